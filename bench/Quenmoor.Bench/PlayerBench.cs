/*
 * Works out what a player adds to a frame by timing the same seeded island without one, with one
 * standing, walking by keys and walking along paths. Run measures each mode once as warm-up, then
 * takes the best of three through Best and prints the differences from the run without a player.
 * Measure builds the whole scene in a new host for each call, drives it frame by frame and returns
 * the median. ProbeMicros then times the player's ray probes alone, outside the frames.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.Navigation;
using Quenmoor.Platform.Physics;
using Quenmoor.Platform.Rendering;
using QuenmoorEngine;

namespace Quenmoor.Bench;

/// <summary>
/// One player among 50 wandering bodies on an island of 100 x 100 units with 300 trees: the frame cost with
/// the player standing, walking by keys and walking along paths, against the same island without a player.
/// </summary>
internal static class PlayerBench
{
    /// <summary>
    /// At 1/60 s a frame this is 20 seconds of simulated time.
    /// </summary>
    private const int Frames = 1200;
    private const float Dt = 1f / 60f;

    public static int Run()
    {
        // Going through the enum's values means a mode added later is warmed up too.
        foreach (var m in Enum.GetValues<PlayerMode>()) Measure(m, out _, out _); // warm-up
        double none = Best(PlayerMode.None, out _, out _);
        double idle = Best(PlayerMode.Idle, out _, out var probeUs);
        double keys = Best(PlayerMode.Keys, out var walked, out _);
        double paths = Best(PlayerMode.Paths, out var arrivals, out _);
        Console.WriteLine($"player: 50 wandering bodies, 300 trees, no player: median frame {none:F3} ms");
        Console.WriteLine($"player: + standing player: median frame {idle:F3} ms (player {idle - none:+0.000;-0.000} ms)");
        Console.WriteLine($"player: + walking by keys: median frame {keys:F3} ms (player {keys - none:+0.000;-0.000} ms, walked {walked:F0} units)");
        Console.WriteLine($"player: + walking along paths: median frame {paths:F3} ms (player {paths - none:+0.000;-0.000} ms, {arrivals:F0} targets reached)");
        Console.WriteLine($"player: ground and front probes (8 rays) of one physics step: {probeUs:F2} us");
        return 0;
    }

    // the smallest of three medians: the others carry the machine's noise
    private static double Best(PlayerMode mode, out float stat, out double probeUs)
    {
        double best = double.MaxValue;
        stat = 0f;
        probeUs = double.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            double m = Measure(mode, out var st, out var pr);
            // The statistic is taken from the run with the best time, so the two belong together;
            // the probe time below has its own minimum over the three runs.
            if (m < best) { best = m; stat = st; }
            probeUs = Math.Min(probeUs, pr);
        }
        return best;
    }

    private enum PlayerMode { None, Idle, Keys, Paths }

    /// <summary>
    /// Returns the median frame time in milliseconds. stat is the number of targets for Paths and
    /// the distance walked for the other modes, which is 0 without a player. probeUs is 0 without a
    /// player.
    /// </summary>
    private static double Measure(PlayerMode mode, out float stat, out double probeUs)
    {
        using var host = HeadlessHost.Create(gameAssemblies: new[] { GameAssembly.Assembly });
        // Must come after the host is created, and needs the input source to be a ScriptedInput;
        // with another kind the cast throws.
        var input = (ScriptedInput)Input.Source;
        // The same seed gives each mode the same trees and starting places. Paths also draws its
        // targets from this stream, so there the creatures' headings part from the other modes
        // once the first target is drawn.
        Rng.Seed(7);
        BuildIsland();
        // Baked before the creatures and the player exist, so only the floor and the trees shape
        // the mesh. The radius equals that of the player's capsule.
        NavMesh.Bake(new NavMeshBuildSettings { AgentRadius = 0.4f });

        var controls = new SceneObject("Controls");
        controls.AddComponent<PlayerControls>();
        controls.AddComponent<PlayerControlsMouse>();
        var cam = new SceneObject("Main Camera");
        cam.Transform.SetPositionAndRotation(new Vector3(0f, 12f, -14f), Quat.Euler(40f, 0f, 0f));
        cam.AddComponent<Camera>();
        cam.AddComponent<TheCamera>(c => c.follow_offset = new Vector3(0f, 12f, -14f));

        for (int i = 0; i < 50; i++) Wanderer(new Vector3(Rng.Range(-40f, 40f), 0f, Rng.Range(-40f, 40f)));

        PlayerCharacter? player = mode == PlayerMode.None ? null : Player();
        // Half a second passes untimed, so that the bodies settle and start-up work stays out of
        // the samples.
        host.Step(30, Dt);
        float arrivals = 0;
        float walked = 0f;

        var times = new List<double>(Frames);
        for (int f = 0; f < Frames; f++)
        {
            if (mode == PlayerMode.Keys)
            {
                // a slow square: a quarter turn of the keys every two seconds
                var key = (f / 120 % 4) switch { 0 => Key.W, 1 => Key.D, 2 => Key.S, _ => Key.A };
                // The old key is released first so that only one is held. Frame 130 gives 130 /
                // 120 = 1, which is D; a full square takes 480 frames.
                input.ReleaseAllKeys().PressKey(key);
            }
            else if (mode == PlayerMode.Paths && player != null && !player.IsAutoMove())
            {
                arrivals++;
                // Reached only while no automatic move is running, so the player gets a fresh
                // target as soon as the last move ends.
                player.MoveTo(new Vector3(Rng.Range(-40f, 40f), 0f, Rng.Range(-40f, 40f)));
            }
            // Positions are read outside the timed call, so this bookkeeping does not count
            // towards the frame.
            var before = player?.GetPosition() ?? Vector3.Zero;
            times.Add(Timing.Millis(() => host.Step(1, Dt)));
            // Adds up the distance frame by frame, because a walk round a square would end near
            // its start and show almost nothing.
            if (player != null) walked += Vector3.Distance(before, player.GetPosition());
        }
        stat = mode == PlayerMode.Paths ? arrivals : walked;
        probeUs = player == null ? 0 : ProbeMicros(player);
        // The first 100 samples are left out, so the median covers 1,100 frames; the distance and
        // the targets still include them.
        return Timing.Median(times.Skip(100).ToList());
    }

    /// <summary>
    /// Repeats one physics step's set of probes from a fixed position, with the world standing
    /// still, and returns the mean microseconds per set: 100 ms over 20,000 sets is 5 us.
    /// </summary>
    private static double ProbeMicros(PlayerCharacter p)
    {
        const int n = 20_000;
        var center = p.GetColliderCenter();
        float h = p.GetColliderHeightRadius(), r = p.GetColliderRadius();
        // The reach grows with the body: a radius of 0.4 scales the facing by 0.9, which leaves
        // 0.5 beyond the capsule's side.
        var front = p.GetFacing() * (0.5f + r);
        double ms = Timing.Millis(() =>
        {
            for (int i = 0; i < n; i++)
            {
                PhysicsTool.DetectGround(p.Transform, center, h, r * 0.9f, ~0, out _, out _);
                PhysicsTool.RaycastCollision(center, front, out _);
                PhysicsTool.RaycastCollision(center + Vector3.UnitY * 0.88f, front, out _);
                PhysicsTool.RaycastCollision(center - Vector3.UnitY * 0.88f, front, out _);
            }
        });
        return ms * 1000.0 / n;
    }

    private static void BuildIsland()
    {
        var floor = new SceneObject("Island") { IsStatic = true, Layer = 9 };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(100f, 1f, 100f));
        for (int i = 0; i < 300; i++)
        {
            var pos = new Vector3(Rng.Range(-48f, 48f), 1.5f, Rng.Range(-48f, 48f));
            // Keeps trees at least 3 units from the centre, where the player starts. A tree at (2,
            // 2) gives 8 and is skipped; one at (3, 0) gives 9 and stays. A skipped try is not
            // repeated.
            if (pos.X * pos.X + pos.Z * pos.Z < 9f) continue;
            var tree = new SceneObject("Tree") { IsStatic = true };
            tree.Transform.Position = pos;
            tree.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 3f; });
        }
    }

    private static void Wanderer(Vector3 at)
    {
        var o = new SceneObject("Creature") { Layer = 12 };
        o.Transform.Position = at;
        o.AddComponent<Rigidbody>();
        // The centre lies half the height above the object's position, so the position is the
        // creature's foot point.
        o.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0f, 0.5f, 0f); c.Radius = 0.4f; c.Height = 1f; });
        o.AddComponent<Wander>();
    }

    /// <summary>
    /// Sets no position, so the player stands at the origin, in the clearing that BuildIsland
    /// leaves. The body and the collider are added before the character component, so they are
    /// there when it is created.
    /// </summary>
    private static PlayerCharacter Player()
    {
        var o = new SceneObject("Player") { Layer = 8 };
        o.AddComponent<Rigidbody>();
        o.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0f, 0.9f, 0f); c.Radius = 0.4f; c.Height = 1.8f; });
        var p = o.AddComponent<PlayerCharacter>(p => p.use_navmesh = true);
        o.AddComponent<PlayerCharacterCombat>();
        return p;
    }

    /// <summary>Picks a new heading every few seconds and walks it, as the island's animals would.</summary>
    public sealed class Wander : Behaviour
    {
        private Rigidbody? body;
        private Vector3 heading;
        /// <summary>
        /// Starts at 0, so the first fixed step already picks a heading.
        /// </summary>
        private float timer;

        protected override void OnCreate() => body = GetComponent<Rigidbody>();

        protected override void OnFixedUpdate()
        {
            timer -= EngineTime.FixedDelta;
            if (timer <= 0f)
            {
                timer = Rng.Range(1f, 4f);
                var c = Rng.InsideUnitCircle;
                // The point is not normalised, so speed varies as well as direction: a point 0.5
                // from the centre gives 1 unit per second, and 2 is the upper limit.
                heading = new Vector3(c.X, 0f, c.Y) * 2f;
            }
            // The vertical speed is passed through, which leaves falling to the physics.
            if (body != null) body.Velocity = new Vector3(heading.X, body.Velocity.Y, heading.Z);
        }
    }
}
