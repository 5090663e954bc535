/*
 * Measures ray casts and moving bodies in two separate benchmarks, each with its own host and
 * seed. Rays casts through scattered static shapes with the broad phase on and then off, and
 * compares the cost per ray. Walkers steps the engine while 100 bodies, steered by the nested
 * Wander behaviour, cross a similar field. Both rely on Scatter, which draws from the shared Rng,
 * so the seed has to be set first. The budget is printed, not enforced.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Physics;
using P = Quenmoor.Platform.Physics.Physics;

namespace Quenmoor.Bench;

/// <summary>Ray casts against 10,000 static colliders with and without the broad phase, and the step cost of 100 walking bodies.</summary>
internal static class PhysicsBench
{
    public static int Run()
    {
        Rays();
        Walkers();
        return 0;
    }

    /// <summary>
    /// Spreads static colliders over a square of side 2 * half, taking box, sphere and capsule in
    /// turn. A count of 10,000 gives 3,334 boxes and 3,333 of each other shape.
    /// </summary>
    private static void Scatter(int count, float half)
    {
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("static") { IsStatic = true };
            o.Transform.Position = new Vector3(Rng.Range(-half, half), Rng.Range(0f, 4f), Rng.Range(-half, half));
            o.Transform.Rotation = Quat.Euler(0, Rng.Range(0f, 360f), 0);
            switch (i % 3)
            {
                case 0: o.AddComponent<BoxCollider>(c => c.Size = new Vector3(Rng.Range(0.5f, 3f), Rng.Range(0.5f, 3f), Rng.Range(0.5f, 3f))); break;
                case 1: o.AddComponent<SphereCollider>(c => c.Radius = Rng.Range(0.3f, 1.5f)); break;
                default: o.AddComponent<CapsuleCollider>(c => { c.Radius = Rng.Range(0.2f, 0.8f); c.Height = Rng.Range(1f, 4f); }); break;
            }
        }
    }

    private static (Vector3 O, Vector3 D, float L)[] MakeRays(int n, float half)
    {
        var rays = new (Vector3, Vector3, float)[n];
        for (int i = 0; i < n; i++)
        {
            // For the downward rays this point is raised by 5, so they start at y 5.5 to 8 and,
            // with a length of 20, end at -12 or lower, below the scattered shapes.
            var o = new Vector3(Rng.Range(-half, half), Rng.Range(0.5f, 3f), Rng.Range(-half, half));
            // half of them like obstacle probes (short, level), half like ground probes (down)
            rays[i] = i % 2 == 0
                ? (o, Vector3.Normalize(new Vector3(Rng.Range(-1f, 1f), Rng.Range(-0.1f, 0.1f), Rng.Range(-1f, 1f))), Rng.Range(2f, 50f))
                : (o + Vector3.UnitY * 5f, -Vector3.UnitY, 20f);
        }
        return rays;
    }

    private static void Rays()
    {
        using var host = HeadlessHost.Create();
        Rng.Seed(1);
        const float half = 250f;
        Scatter(10_000, half);
        var rays = MakeRays(20_000, half);
        int hitsGrid = 0, hitsBrute = 0;

        PhysicsWorld.UseBroadPhase = true;
        P.Raycast(Vector3.Zero, Vector3.UnitX, 1f); // sync once before timing
        Timing.WarmUp(() => { foreach (var r in rays.Take(5000)) P.Raycast(r.O, r.D, r.L); });
        double gridMs = Timing.Millis(() => { foreach (var r in rays) if (P.Raycast(r.O, r.D, r.L)) hitsGrid++; });

        // From here on the same world is queried without the grid, so only the search method
        // differs between the two figures.
        PhysicsWorld.UseBroadPhase = false;
        // A tenth of the rays keeps the slow pass short. Level and downward rays alternate, so the
        // first 2,000 hold the same even mix, and the per-ray averages can be compared.
        var bruteRays = rays.Take(2000).ToArray();
        Timing.WarmUp(() => { foreach (var r in bruteRays.Take(300)) P.Raycast(r.O, r.D, r.L); });
        double bruteMs = Timing.Millis(() => { foreach (var r in bruteRays) if (P.Raycast(r.O, r.D, r.L)) hitsBrute++; });
        // The switch is static and Walkers runs next, so it has to be turned back on here.
        PhysicsWorld.UseBroadPhase = true;

        // Milliseconds become microseconds per ray: 40 ms over 20,000 rays is 2 us, printed as
        // 500,000 rays/s.
        double gridPer = gridMs * 1000.0 / rays.Length, brutePer = bruteMs * 1000.0 / bruteRays.Length;
        Console.WriteLine("physics: ray casts against 10,000 static colliders");
        Console.WriteLine($"  broad phase : {gridPer:F2} us per ray, {1e6 / gridPer:F0} rays/s ({hitsGrid} of {rays.Length} hit)");
        Console.WriteLine($"  brute force : {brutePer:F2} us per ray ({hitsBrute} of {bruteRays.Length} hit)");
        Console.WriteLine($"  ratio       : {brutePer / gridPer:F1}x (budget >= 20x)");
    }

    /// <summary>Sets its body's velocity towards a wandering target every physics step, like a creature.</summary>
    private sealed class Wander : Behaviour
    {
        private Rigidbody? body;
        /// <summary>
        /// Starts at the origin, so a walker first heads for the middle of the field.
        /// </summary>
        private Vector3 target;

        protected override void OnStart() => body = GetComponent<Rigidbody>();

        protected override void OnFixedUpdate()
        {
            if (body == null) return;
            var p = Transform.Position;
            // Height is left out, so arrival means within 1 unit on the ground plane. The random
            // draw, about one step in 200, also gives a new target to a walker held up by a
            // collider.
            if (Vector3.DistanceSquared(new Vector3(p.X, 0, p.Z), target) < 1f || Rng.Range(0, 200) == 0)
                target = new Vector3(Rng.Range(-60f, 60f), 0, Rng.Range(-60f, 60f));
            var dir = MathX.SafeNormalize(new Vector3(target.X - p.X, 0, target.Z - p.Z));
            // Only the level part is set, at 4 units per second; the vertical speed is kept so
            // that falling is not cancelled.
            body.Velocity = new Vector3(dir.X * 4f, body.Velocity.Y, dir.Z * 4f);
            // a creature probes the ground and the way ahead every step
            P.Raycast(p + Vector3.UnitY, -Vector3.UnitY, 1.2f);
            P.Raycast(p + Vector3.UnitY * 0.5f, dir, 1.5f);
        }
    }

    private static void Walkers()
    {
        using var host = HeadlessHost.Create();
        Rng.Seed(2);
        var floor = new SceneObject("floor") { IsStatic = true, Layer = 9 };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(400, 1, 400));
        Scatter(5_000, 150f);
        for (int i = 0; i < 100; i++)
        {
            var o = new SceneObject("walker");
            // A capsule 1.8 high centred at 1.1 starts 0.2 above the floor's top, and the untimed
            // steps below let it drop.
            o.Transform.Position = new Vector3(Rng.Range(-60f, 60f), 1.1f, Rng.Range(-60f, 60f));
            o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.8f; c.Center = new Vector3(0, 0, 0); });
            o.AddComponent<Rigidbody>();
            o.AddComponent<Wander>();
        }
        Timing.WarmUp(() => { for (int i = 0; i < 100; i++) Engine.Step(EngineTime.FixedStep); });
        var times = new List<double>();
        // Passing the fixed step as the frame time makes each sample cover one physics step.
        for (int i = 0; i < 500; i++) times.Add(Timing.Millis(() => Engine.Step(EngineTime.FixedStep)));
        Console.WriteLine("physics: 100 bodies walking among 5,000 static colliders (one fixed step per frame, probes included)");
        Console.WriteLine($"  fixed step  : median {Timing.Median(times):F3} ms, p95 {Timing.Percentile(times, 0.95):F3} ms");
    }
}
