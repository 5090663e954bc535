using System.Numerics;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.Rendering;

/// <summary>
/// A puff of small cubes thrown out from the object when it starts (chips from a hit, sparks, dust), falling
/// and fading over their lifetime. Drawn by the renderer; uses its own random numbers, so an effect never
/// shifts the game's shared sequence.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    private static readonly List<ParticleBurst> live = new();
    private static uint seedCounter = 0x9E3779B9u;

    [DesignerField] public int count = 12;
    /// <summary>Start speed in units per second.</summary>
    [DesignerField] public float speed = 3f;
    /// <summary>Half-angle of the cone around the object's up axis that particles leave in, in degrees (180: every way).</summary>
    [DesignerField] public float spread = 60f;
    /// <summary>Times world gravity (9.81 down).</summary>
    [DesignerField] public float gravity = 1f;
    [DesignerField] public float lifetime = 0.8f;
    [DesignerField] public float size = 0.12f;
    [DesignerField] public Color color = Color.White;
    /// <summary>The colour at the end of a particle's life; its alpha fades the particle out.</summary>
    [DesignerField] public Color colorEnd = new(1, 1, 1, 0);
    [DesignerField] public bool emitOnStart = true;
    /// <summary>Destroys the object once the last particle is gone.</summary>
    [DesignerField] public bool destroyWhenDone;

    internal struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Spin;
    }

    private Particle[] particles = Array.Empty<Particle>();
    private int alive;
    private uint rng;

    static ParticleBurst() => StaticState.Register(() => { live.Clear(); seedCounter = 0x9E3779B9u; });

    internal static IReadOnlyList<ParticleBurst> AllLive => live;
    internal ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);
    public int AliveCount => alive;

    protected override void OnStart()
    {
        if (emitOnStart) Emit();
    }

    /// <summary>Throws out a new burst of <see cref="count"/> particles, replacing any still flying.</summary>
    public void Emit()
    {
        rng = unchecked(seedCounter += 0x6D2B79F5u) | 1u;
        int n = Math.Clamp(count, 0, 1000);
        if (particles.Length < n) particles = new Particle[n];
        var up = Transform.Up;
        var origin = Transform.Position;
        var cone = Math.Clamp(spread, 0f, 180f) * MathX.Deg2Rad;
        var side = MathF.Abs(up.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(up, Vector3.UnitY)) : Vector3.UnitX;
        var side2 = Vector3.Cross(up, side);
        for (int i = 0; i < n; i++)
        {
            // uniform over the cone's cap
            float cosT = 1f - Next() * (1f - MathF.Cos(cone));
            float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
            float phi = Next() * MathF.Tau;
            var dir = up * cosT + (side * MathF.Cos(phi) + side2 * MathF.Sin(phi)) * sinT;
            particles[i] = new Particle { Position = origin, Velocity = dir * speed * (0.6f + 0.4f * Next()), Age = 0f, Spin = Next() * 360f };
        }
        alive = n;
    }

    protected override void OnUpdate()
    {
        if (alive == 0) return;
        float dt = EngineTime.Delta;
        var g = new Vector3(0, -9.81f * gravity, 0);
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= lifetime)
            {
                particles[i--] = particles[--alive];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
        }
        if (alive == 0 && destroyWhenDone) Destroy(SceneObject);
    }

    internal Color ColorAt(float age) => Color.Lerp(color, colorEnd, lifetime > 0f ? age / lifetime : 1f);

    private float Next()
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng >> 8) / 16777216f;
    }

    internal override void EngineEnable()
    {
        if (!live.Contains(this)) live.Add(this);
    }

    internal override void EngineDisable() => live.Remove(this);
}
