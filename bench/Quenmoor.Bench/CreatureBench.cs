/*
 * Measures what a crowd of wild animals adds to the frame by timing a baked island with and
 * without them. Run warms up both cases, takes the best of three Measure calls for each, and turns
 * the difference and the path request count into a pass or fail result. Measure creates the host,
 * seeds the random numbers, builds the island, bakes the navigation mesh and only then adds
 * animals.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Navigation;
using Quenmoor.Platform.Physics;
using QuenmoorEngine;

namespace Quenmoor.Bench;

/// <summary>
/// 200 wild animals wandering and avoiding among 300 trees on a baked island of 100 x 100 units, half of them on
/// navigation paths: the frame cost they add (their updates, their physics steps and their bodies) against the
/// same island without them, and the path requests against the one-per-half-second limit.
/// </summary>
internal static class CreatureBench
{
    private const int Count = 200;
    private const int Frames = 1200;
    private const float Dt = 1f / 60f;
    private const double BudgetMs = 1.0;

    public static int Run()
    {
        Measure(Count, out _, out _); // warm-up
        Measure(0, out _, out _);
        double empty = Best(0, out _, out _);
        double full = Best(Count, out long requests, out float seconds);
        double cost = full - empty;
        // Allows each path user one request per interval plus one at the start of the window. With
        // an interval of 0.5 s, the 20 s window allows 41 requests each, or 4,100 for 100 users.
        long limit = (long)(Count / 2 * (seconds / Character.PathRequestInterval + 1));
        Console.WriteLine($"creatures: island without creatures: median frame {empty:F3} ms");
        Console.WriteLine($"creatures: {Count} wandering and avoiding: median frame {full:F3} ms, creatures' share {cost:F3} ms (budget {BudgetMs} ms)");
        Console.WriteLine($"creatures: {requests} path requests in {seconds:F0} s by {Count / 2} path users (limit {limit})");
        // A nonzero result means that the cost or the number of path requests went over its limit.
        return cost <= BudgetMs && requests <= limit ? 0 : 1;
    }

    /// <summary>
    /// Keeps the fastest median but the highest request count, so the limit is checked against the
    /// worst run.
    /// </summary>
    private static double Best(int count, out long requests, out float seconds)
    {
        double best = double.MaxValue;
        requests = 0;
        seconds = 0;
        for (int i = 0; i < 3; i++)
        {
            double m = Measure(count, out var r, out var s);
            if (m < best) best = m;
            requests = Math.Max(requests, r);
            seconds = s;
        }
        return best;
    }

    private static double Measure(int count, out long requests, out float seconds)
    {
        using var host = HeadlessHost.Create(gameAssemblies: new[] { GameAssembly.Assembly });
        // The fixed seed makes runs repeatable. The trees draw their positions before any animal
        // does, so they stand in the same places with 0 animals as with 200.
        Rng.Seed(11);
        BuildIsland();
        // The bake has to follow BuildIsland, whose ground and trees it should cover. Its agent
        // radius matches the animals' capsule radius of 0.35.
        NavMesh.Bake(new NavMeshBuildSettings { AgentRadius = 0.35f });
        // Even indices use navigation paths, which gives the Count / 2 path users that Run bases
        // its limit on.
        for (int i = 0; i < count; i++) Animal(new Vector3(Rng.Range(-45f, 45f), 0f, Rng.Range(-45f, 45f)), i % 2 == 0);
        host.Step(30, Dt);

        // The counter is static and keeps growing across runs, so only the difference over the
        // timed frames counts; requests from the 30 settling frames are left out.
        long before = Character.path_requests;
        var times = Timing.Frames(Frames, Dt);
        requests = Character.path_requests - before;
        seconds = Frames * Dt;
        return Timing.Median(times);
    }

    private static void BuildIsland()
    {
        var floor = new SceneObject("Island") { IsStatic = true, Layer = 9 };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(100f, 1f, 100f));
        for (int i = 0; i < 300; i++)
        {
            var tree = new SceneObject("Tree") { IsStatic = true };
            // A trunk 3 units high centred at 1.5 stands on the island's surface at y = 0.
            tree.Transform.Position = new Vector3(Rng.Range(-48f, 48f), 1.5f, Rng.Range(-48f, 48f));
            tree.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 3f; });
        }
    }

    private static void Animal(Vector3 at, bool paths)
    {
        var o = new SceneObject("Animal");
        o.Transform.Position = at;
        // Without gravity and with rotation frozen, the bodies neither fall nor tip over.
        o.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Constraints = RigidbodyConstraints.FreezeRotation; });
        o.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0f, 0.45f, 0f); c.Radius = 0.35f; c.Height = 0.9f; });
        o.AddComponent<Selectable>();
        o.AddComponent<UniqueID>();
        o.AddComponent<Destructible>(d => { d.hp = 50; d.attack_group = AttackGroup.Enemy; });
        o.AddComponent<Character>(c => { c.use_navmesh = paths; c.move_speed = 2f; });
        o.AddComponent<AnimalWild>(w =>
        {
            w.behavior = AnimalBehavior.Escape;
            w.wander = WanderBehavior.WanderFar;
            w.wander_interval = 2f;
            w.wander_range = 8f;
        });
    }
}
