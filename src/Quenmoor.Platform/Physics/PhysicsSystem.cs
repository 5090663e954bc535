using System.Numerics;

namespace Quenmoor.Platform.Physics;

/// <summary>
/// The physics step: after every behaviour's fixed update, move the bodies, then send trigger events.
/// Designer fields changed by code are looked for in each step and at the end of each frame.
/// </summary>
internal sealed class PhysicsSystem : EngineSystem
{
    private const int PushIterations = 6;
    private const int MaxSubsteps = 8;
    private readonly List<Collider> candidates = new();
    private readonly List<Rigidbody> stepping = new();

    public override void FixedStep()
    {
        PhysicsWorld.CheckFields();
        Integrate(EngineTime.FixedStep);
        Triggers.Step();
    }

    public override void EndOfFrame() => PhysicsWorld.CheckFields();

    internal void Integrate(float dt)
    {
        PhysicsWorld.Sync();
        // a copy: a body may leave the world while the others move
        stepping.Clear();
        stepping.AddRange(PhysicsWorld.Bodies);
        foreach (var body in stepping)
        {
            if (!body.InWorld) continue;
            var t = body.Transform;
            if (body.PendingRotation is { } r) { body.PendingRotation = null; t.Rotation = r; }
            if (body.PendingPosition is { } p) { body.PendingPosition = null; t.Position = p; }
            if (body.IsKinematic) continue;

            var v = body.Velocity;
            if (body.UseGravity) v += Physics.Gravity * dt;
            v = Freeze(v, body.Constraints);
            var solids = body.SolidColliders();
            var delta = v * dt;
            int steps = 1;
            if (solids.Count > 0)
            {
                float thinnest = float.MaxValue;
                foreach (var c in solids)
                {
                    var e = c.WorldBounds.Extents;
                    thinnest = MathF.Min(thinnest, MathF.Min(e.X, MathF.Min(e.Y, e.Z)));
                }
                // move at most half the thinnest extent at a time so fast bodies do not pass through walls
                if (thinnest > 1e-4f) steps = Math.Clamp((int)MathF.Ceiling(delta.Length() / thinnest), 1, MaxSubsteps);
            }
            for (int s = 0; s < steps; s++)
            {
                t.Position += delta / steps;
                if (solids.Count > 0) Resolve(body, solids, ref v);
            }
            body.Velocity = v;
        }
        stepping.Clear();
    }

    private static Vector3 Freeze(Vector3 v, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    /// <summary>Pushes the body out of static and kinematic colliders, deepest contact first, and drops the velocity into them.</summary>
    private void Resolve(Rigidbody body, List<Collider> solids, ref Vector3 v)
    {
        for (int iter = 0; iter < PushIterations; iter++)
        {
            PhysicsWorld.Sync();
            Vector3 deepest = default; float deepestLen = 0f;
            foreach (var own in solids)
            {
                if (!own.InWorld || own.IsTrigger || !own.Valid || own.AsProbe is not { } probe) continue;
                candidates.Clear();
                PhysicsWorld.Candidates(probe.Bounds, candidates);
                foreach (var other in candidates)
                {
                    if (other.IsTrigger || other == own) continue;
                    var ob = other.Body;
                    if (ob == body || (ob != null && !ob.IsKinematic)) continue;
                    if (!Layers.GetCollision(own.Layer, other.Layer)) continue;
                    if (!other.PushOut(probe, out var push)) continue;
                    float len = push.LengthSquared();
                    if (len > deepestLen) { deepestLen = len; deepest = push; }
                }
            }
            candidates.Clear();
            if (deepestLen < 1e-12f) return;
            deepest = Freeze(deepest, body.Constraints);
            if (deepest.LengthSquared() < 1e-12f) return;
            body.Transform.Position += deepest;
            var n = Vector3.Normalize(deepest);
            float into = Vector3.Dot(v, n);
            if (into < 0f) v -= n * into;
        }
    }
}
