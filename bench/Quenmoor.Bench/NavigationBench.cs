/*
 * Times a full navigation bake, path queries and local re-bakes in one host. Run lays a floor with
 * rotated boxes, bakes once untimed and once timed, then collects 500 point pairs from the baked
 * mesh and times a path for each. RebakeWalls comes last and works on the mesh and the random
 * stream that Run leaves behind. The results are only printed; the exit code does not depend on
 * them.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Navigation;
using Quenmoor.Platform.Physics;

namespace Quenmoor.Bench;

/// <summary>Baking a 200 x 200 unit map with obstacles, 100-unit path queries across it, and local re-bakes under placed walls.</summary>
internal static class NavigationBench
{
    public static int Run()
    {
        using var host = HeadlessHost.Create();
        // A fixed seed gives the same map and queries on each run. All draws share one stream, so
        // an extra draw shifts every position after it.
        Rng.Seed(5);
        var floor = new SceneObject("floor") { IsStatic = true, Layer = 9 };
        // A box 1 unit high centred at -0.5 has its top at y = 0, the height of the query points
        // below.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(200, 1, 200));
        for (int i = 0; i < 600; i++)
        {
            var o = new SceneObject("rock") { IsStatic = true };
            o.Transform.Position = new Vector3(Rng.Range(-95f, 95f), 1f, Rng.Range(-95f, 95f));
            o.Transform.Rotation = Quat.Euler(0, Rng.Range(0f, 360f), 0);
            o.AddComponent<BoxCollider>(c => c.Size = new Vector3(Rng.Range(1f, 6f), 2f, Rng.Range(1f, 6f)));
        }
        var baker = new SceneObject("NavMesh").AddComponent<NavMeshBaker>();
        baker.Bake(); // warm-up
        double bakeMs = Timing.Millis(() => baker.Bake());
        Console.WriteLine($"navigation: bake of a 200 x 200 unit map, 600 obstacles, 0.5-unit cells: {bakeMs:F0} ms ({NavMesh.WalkableCells.Count} walkable cells)");

        var path = new NavMeshPath();
        var pairs = new List<(Vector3, Vector3)>();
        // Draws until 500 pairs pass the checks; a rejected pair is dropped and drawn anew.
        while (pairs.Count < 500)
        {
            var a = new Vector3(Rng.Range(-90f, 90f), 0, Rng.Range(-90f, 90f));
            float ang = Rng.Range(0f, MathF.PI * 2f);
            // b lies exactly 100 units from a. From x = -50 at angle 0 it lands at x = 50 and is
            // kept; from x = 20 it would land at 120 and be refused by the bounds check.
            var b = a + new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang)) * 100f;
            if (MathF.Abs(b.X) > 90f || MathF.Abs(b.Z) > 90f) continue;
            // Both ends need walkable ground within 0.1 units, which rules out points deep inside
            // an obstacle.
            if (!NavMesh.SamplePosition(a, out _, 0.1f) || !NavMesh.SamplePosition(b, out _, 0.1f)) continue;
            pairs.Add((a, b));
        }
        Timing.WarmUp(() => { foreach (var (a, b) in pairs) NavMesh.CalculatePath(a, b, 1, path); });
        var times = new List<double>();
        int complete = 0;
        foreach (var (a, b) in pairs)
        {
            times.Add(Timing.Millis(() => NavMesh.CalculatePath(a, b, 1, path)));
            // The same path object is reused by all queries, so its status must be read before the
            // next one overwrites it.
            if (path.Status == NavMeshPathStatus.Complete) complete++;
        }
        Console.WriteLine($"navigation: 100-unit paths ({complete} of {pairs.Count} complete): median {Timing.Median(times):F3} ms, p95 {Timing.Percentile(times, 0.95):F3} ms, max {times.Max():F3} ms (budget <= 1 ms)");
        RebakeWalls();
        return 0;
    }

    /// <summary>A construction-sized wall placed and removed at random spots, each followed by the local re-bake.</summary>
    private static void RebakeWalls()
    {
        SceneObject Place()
        {
            // A wall 2.5 units high centred at 1.25 stands on the floor. It may overlap the boxes
            // already there, as its spot is not checked.
            var o = new SceneObject("wall") { IsStatic = true };
            o.Transform.Position = new Vector3(Rng.Range(-90f, 90f), 1.25f, Rng.Range(-90f, 90f));
            o.Transform.Rotation = Quat.Euler(0, Rng.Range(0f, 360f), 0);
            o.AddComponent<BoxCollider>(c => c.Size = new Vector3(4f, 2.5f, 0.3f));
            return o;
        }
        Timing.WarmUp(() =>
        {
            var w = Place();
            NavMesh.RebakeUnder(w);
            EngineObject.Destroy(w);
            NavMesh.RebakeUnder(w);
        });
        var placed = new List<double>();
        var removed = new List<double>();
        for (int i = 0; i < 200; i++)
        {
            var w = Place();
            placed.Add(Timing.Millis(() => NavMesh.RebakeUnder(w)));
            // The wall goes before the second re-bake, so that this one measures giving the ground
            // back. It also keeps walls from piling up over the 200 rounds.
            EngineObject.Destroy(w);
            removed.Add(Timing.Millis(() => NavMesh.RebakeUnder(w)));
        }
        Console.WriteLine($"navigation: local re-bake under one placed 4 x 2.5 x 0.3 wall: median {Timing.Median(placed):F3} ms, p95 {Timing.Percentile(placed, 0.95):F3} ms; removed: median {Timing.Median(removed):F3} ms, p95 {Timing.Percentile(removed, 0.95):F3} ms (budget < 2 ms)");
    }
}
