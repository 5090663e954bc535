/*
 * Checks baking, point snapping, path status and search quality on small worlds built in code.
 * Most tests lay static boxes in a headless host, bake through a NavMeshBaker, then ask NavMesh
 * for a path and look at its status and corners. Others fill a NavGrid by hand and must call
 * Finish before searching it. Search results are held against slow but exact references, Dijkstra
 * in GridShortest or a scan over all cells. Baked data is read through static NavMesh members, so
 * a path asked for before a bake is invalid.
 */
using System.Numerics;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Navigation;
using Quenmoor.Platform.Physics;
using Quenmoor.Platform.Tests.Physics;

namespace Quenmoor.Platform.Tests.Navigation;

public sealed class NavMeshTests : IDisposable
{
    private const int Floor = 9;
    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with its own host and Dispose
    /// ends it.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Create();
    public void Dispose() => host.Dispose();

    /// <summary>A static floor whose top is at y = 0.</summary>
    private static BoxCollider FloorBox(Vector3 center, float sizeX, float sizeZ) =>
        Make.Box(new(center.X, -0.5f, center.Z), new(sizeX, 1, sizeZ), layer: Floor, isStatic: true);

    private static BoxCollider Wall(Vector3 center, Vector3 size) => Make.Box(center, size, isStatic: true);

    /// <summary>
    /// Returns the baker because the mesh lives only as long as its object; a test can destroy that
    /// object to drop the data.
    /// </summary>
    private static NavMeshBaker Bake()
    {
        var baker = new SceneObject("NavMesh").AddComponent<NavMeshBaker>();
        Assert.True(baker.Bake());
        return baker;
    }

    /// <summary>
    /// The mask is a set of area bits: 1 holds area 0, while 2 leaves it out and gives an invalid
    /// path.
    /// </summary>
    private static NavMeshPath Path(Vector3 from, Vector3 to, int mask = 1)
    {
        var path = new NavMeshPath();
        NavMesh.CalculatePath(from, to, mask, path);
        return path;
    }

    /// <summary>Exact shortest 8-neighbour path cost between two cells, by Dijkstra.</summary>
    private static float GridShortest(NavGrid g, int start, int goal)
    {
        var dist = new float[g.Count];
        // MaxValue marks a cell not reached yet, so the first link into it always improves on it.
        Array.Fill(dist, float.MaxValue);
        var q = new PriorityQueue<int, float>();
        dist[start] = 0f;
        q.Enqueue(start, 0f);
        while (q.TryDequeue(out int c, out float d))
        {
            // The queue cannot lower a priority, so a cell is queued again whenever a cheaper way
            // turns up. The older, dearer entries are skipped here.
            if (d > dist[c]) continue;
            // Entries come out cheapest first, so the goal's cost is final when it is taken out,
            // not when it is first queued.
            if (c == goal) return d;
            foreach (var (n, cost) in g.Neighbours(c))
                if (d + cost < dist[n]) { dist[n] = d + cost; q.Enqueue(n, d + cost); }
        }
        return float.PositiveInfinity;
    }

    /// <summary>
    /// Only x and z pick the cell; the height of the point plays no part.
    /// </summary>
    private static int CellAt(NavGrid g, Vector3 p) => g.Index(g.CellX(p.X), g.CellZ(p.Z));

    /// <summary>
    /// Samples every leg in steps of a hundredth of its length. The comparisons are strict, so a
    /// path may run exactly along the border. A path with fewer than two corners has no legs to
    /// sample, so the caller checks the corners first.
    /// </summary>
    private static void AssertOutside(NavMeshPath path, float minX, float maxX, float minZ, float maxZ)
    {
        var c = path.Corners;
        for (int i = 1; i < c.Length; i++)
            for (float t = 0f; t <= 1f; t += 0.01f)
            {
                var p = Vector3.Lerp(c[i - 1], c[i], t);
                bool inside = p.X > minX && p.X < maxX && p.Z > minZ && p.Z < maxZ;
                Assert.False(inside, $"path crosses the obstacle at {p}");
            }
    }

    [Fact]
    public void Path_goes_around_an_obstacle_and_is_no_longer_than_the_exact_grid_path()
    {
        FloorBox(Vector3.Zero, 40, 40);
        Wall(new(0, 1, 0), new(4, 2, 10));
        Bake();
        // Both ends lie at z = 0.25, so the way round the wall's positive z end is the shorter
        // one. The lower bound below is measured round that end: two slanted legs of about 7.79
        // plus 5 along the wall, about 20.57.
        var from = new Vector3(-8.25f, 0, 0.25f);
        var to = new Vector3(8.25f, 0, 0.25f);
        var path = Path(from, to);

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Make.AssertNear(from, path.Corners[0]);
        Make.AssertNear(to, path.Corners[^1]);
        Assert.True(path.Corners.Length >= 3);
        // the wall grown by the agent radius: no part of the path may enter it
        AssertOutside(path, -2.5f, 2.5f, -5.5f, 5.5f);

        // never shorter than the true shortest way around the grown wall, never much longer than the best grid walk
        float around = Vector3.Distance(from, new Vector3(-2.5f, 0, 5.5f)) + 5f + Vector3.Distance(new Vector3(2.5f, 0, 5.5f), to);
        var g = NavMesh.Grid!;
        float grid = GridShortest(g, CellAt(g, from), CellAt(g, to));
        Assert.True(path.Length >= around - 1e-3f, $"{path.Length} < {around}");
        // The search may cost up to HeuristicWeight times the best grid walk, and straightening
        // may only shorten it, so the product bounds the final length.
        Assert.True(path.Length <= grid * NavPathfinder.HeuristicWeight + 1e-3f, $"{path.Length} > grid {grid}");
        Assert.True(path.Length <= around * 1.1f, $"{path.Length} is far from the best {around}");
    }

    [Fact]
    public void Search_stays_within_its_bound_of_the_exact_shortest_grid_path_among_random_obstacles()
    {
        FloorBox(Vector3.Zero, 30, 30);
        // A fixed seed gives the same obstacles and cell pairs on every run.
        Rng.Seed(3);
        for (int i = 0; i < 25; i++)
            Wall(new(Rng.Range(-12f, 12f), 1, Rng.Range(-12f, 12f)), new(Rng.Range(0.5f, 4f), 2, Rng.Range(0.5f, 4f)));
        Bake();
        var g = NavMesh.Grid!;
        var finder = new NavPathfinder(g);
        int compared = 0;
        for (int k = 0; k < 40; k++)
        {
            int a = Rng.Range(0, g.Count), b = Rng.Range(0, g.Count);
            // A pair on blocked cells or in different regions has no walk to compare. Within one
            // region FindCells must succeed, which is why its result is used without a null check.
            if (!g.Walkable[a] || !g.Walkable[b] || g.Region[a] != g.Region[b]) continue;
            var cells = finder.FindCells(a, b)!;
            // The floor is flat, so the distance between cell centres can stand for the cost of a
            // step.
            float cost = 0f;
            for (int i = 1; i < cells.Count; i++) cost += Vector3.Distance(g.Center(cells[i - 1]), g.Center(cells[i]));
            float exact = GridShortest(g, a, b);
            // No walk can beat Dijkstra, and the weighted search may exceed it only by its weight.
            // The 1e-3 absorbs float rounding.
            Assert.InRange(cost, exact - 1e-3f, exact * NavPathfinder.HeuristicWeight + 1e-3f);
            // The same pair now goes through the public call, whose straightened path must fall
            // between the direct distance and the cell walk.
            var path = Path(g.Center(a), g.Center(b));
            Assert.Equal(NavMeshPathStatus.Complete, path.Status);
            Assert.True(path.Length <= cost + 1e-3f, "string pulling made the path longer");
            Assert.True(path.Length >= Vector3.Distance(g.Center(a), g.Center(b)) - 1e-3f);
            // Straightening cuts corners, so each leg is tested again for a clear line over
            // walkable cells.
            Assert.All(Enumerable.Range(1, path.Corners.Length - 1), i =>
                Assert.True(finder.Visible(path.Corners[i - 1], CellAt(g, path.Corners[i - 1]), path.Corners[i], CellAt(g, path.Corners[i])), "a leg leaves the walkable cells"));
            compared++;
        }
        // Many of the 40 random pairs are skipped; without this the test could pass having
        // compared nothing.
        Assert.True(compared >= 10);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public void Search_keeps_its_bound_on_ramps_where_steps_cut_some_links(int seed)
    {
        // built by hand: scattered blocked cells on crossing ramps, steep enough that some neighbours are walkable but not linked
        var g = new NavGrid(0f, 0f, 0.5f, 40, 30, 0.4f);
        var rng = new Random(seed);
        for (int z = 0; z < g.Depth; z++)
            for (int x = 0; x < g.Width; x++)
            {
                int i = g.Index(x, z);
                // Blocks about one cell in five.
                g.Walkable[i] = rng.NextDouble() > 0.2;
                // Integer division splits the grid into bands: every second band of 5 rows climbs
                // with x, and every second band of 8 columns climbs with z. At x = 9, row 4 gives
                // 0 + 1.2 = 1.2 and row 5 gives 2.25 + 1.5 = 3.75, a jump of 2.55 between
                // neighbours.
                g.Height[i] = x * 0.25f * (z / 5 % 2) + z * 0.3f * (x / 8 % 2);
            }
        // Must follow the filling of Walkable and Height, and come before the finder is built or
        // Region and Neighbours are read.
        g.Finish();
        var finder = new NavPathfinder(g);
        int compared = 0;
        // Random pairs often land on blocked cells or in separate regions, so up to 4000 draws are
        // allowed to reach 40 comparisons.
        for (int k = 0; k < 4000 && compared < 40; k++)
        {
            int a = rng.Next(g.Count), b = rng.Next(g.Count);
            if (!g.Walkable[a] || !g.Walkable[b] || g.Region[a] != g.Region[b]) continue;
            var cells = finder.FindCells(a, b);
            Assert.NotNull(cells);
            Assert.Equal(a, cells[0]);
            Assert.Equal(b, cells[^1]);
            float cost = 0f;
            for (int i = 1; i < cells.Count; i++)
            {
                // Exactly one match is wanted: none means the walk jumped over a cut link, two
                // would mean a link listed twice.
                var step = g.Neighbours(cells[i - 1]).Where(n => n.Cell == cells[i]).ToList();
                Assert.True(step.Count == 1, $"cells {cells[i - 1]} and {cells[i]} are not one move apart");
                // Adds the link's own cost, the same figure GridShortest uses, since heights
                // differ here.
                cost += step[0].Cost;
            }
            float exact = GridShortest(g, a, b);
            Assert.InRange(cost, exact - 1e-3f, exact * NavPathfinder.HeuristicWeight + 1e-3f);
            compared++;
        }
        Assert.True(compared >= 20);
    }

    [Fact]
    public void Target_on_an_unreachable_island_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        FloorBox(Vector3.Zero, 20, 20);          // x from -10 to 10
        FloorBox(new(20, 0, 0), 6, 6);          // an island from x = 17 to 23
        Bake();
        var path = Path(new(0, 0, 0), new(20, 0, 0));
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        var end = path.Corners[^1];
        Assert.InRange(end.X, 8.9f, 9.5f); // the main floor's eroded edge nearest the island
        Assert.InRange(end.Z, -0.3f, 0.3f);
        // Shows that the target itself lies on baked mesh, so the partial status comes from the
        // missing connection and not from a missing floor.
        Assert.True(NavMesh.SamplePosition(new(20, 0, 0), out _, 0.5f));
    }

    /// <summary>
    /// Each row fails for a different reason. The wall row aims at the middle of a 4 by 4 box, at
    /// least 2 units from open floor, which is too far to snap.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, int> Invalids => new()
    {
        // what, from, to, area mask
        { "target far off the mesh", new(0, 0, 0), new(100, 0, 100), 1 },
        { "start far off the mesh", new(-60, 0, 0), new(0, 0, 0), 1 },
        { "target high above the floor", new(0, 0, 0), new(2, 30, 2), 1 },
        { "target inside the wall", new(0, 0, 0), new(6, 0, 0), 1 },
        { "area mask without area 0", new(0, 0, 0), new(3, 0, 3), 2 },
        { "NaN target", new(0, 0, 0), new(float.NaN, 0, 0), 1 },
    };

    [Theory]
    [MemberData(nameof(Invalids))]
    public void Points_off_the_mesh_give_an_invalid_path(string what, Vector3 from, Vector3 to, int mask)
    {
        // The text only labels the case in the test results.
        _ = what;
        FloorBox(Vector3.Zero, 20, 20);
        Wall(new(6, 1, 0), new(4, 2, 4));
        Bake();
        var path = Path(from, to, mask);
        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
        Assert.Empty(path.Corners);
    }

    [Fact]
    public void Points_just_off_the_mesh_snap_onto_it()
    {
        FloorBox(Vector3.Zero, 20, 20);
        Bake();
        // the eroded edge is at x = 9.5; 0.8 beyond it, and 0.7 above the floor, still snaps
        var path = Path(new(0, 0.7f, 0), new(10.3f, 0, 2));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // The start keeps its x and z and only drops from 0.7 to the floor.
        Make.AssertNear(new Vector3(0, 0, 0), path.Corners[0]);
        Assert.InRange(path.Corners[^1].X, 9.0f, 9.5f);
        Assert.Equal(2, path.Corners.Length);
    }

    [Fact]
    public void Nothing_baked_gives_invalid()
    {
        // A floor collider alone is no mesh: both calls must report failure and not throw. This
        // also needs the static NavMesh to hold no grid from an earlier test.
        FloorBox(Vector3.Zero, 20, 20);
        var path = Path(Vector3.Zero, new(3, 0, 3));
        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 5f));
    }

    public static TheoryData<string, bool> Blockers => new()
    {
        // a box across the way, and whether the path must bend around it
        { "static solid", true },
        { "trigger", false },
        { "not static", false },
        { "disabled", false },
        { "high above the agent", false },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Only_static_solid_colliders_within_the_agent_height_block(string kind, bool blocks)
    {
        FloorBox(Vector3.Zero, 30, 30);
        // The usual box fills y from 0 to 2; the high one starts at 2.5. It is 20 long on a floor
        // of 30, so a way round exists and the status is Complete in every case. Only the number
        // of corners tells whether the box blocked.
        var b = Make.Box(new(0, kind == "high above the agent" ? 3.5f : 1f, 0), new(2, 2, 20), trigger: kind == "trigger", isStatic: kind != "not static");
        // Has to be set before the bake, which is when colliders are read.
        if (kind == "disabled") b.Enabled = false;
        Bake();
        var path = Path(new(-6, 0, 0.25f), new(6, 0, 0.25f));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(blocks, path.Corners.Length > 2);
    }

    public static TheoryData<float, bool> Steps => new()
    {
        // height of a platform beside the floor, reachable with the default step height of 0.4
        { 0.3f, true },
        { 0.6f, false },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Step_height_decides_whether_a_platform_can_be_climbed(float height, bool reachable)
    {
        FloorBox(Vector3.Zero, 20, 20);
        // Centred at half its height, the platform stands on y = 0 with its top at the given
        // height, covering x from 2 to 8.
        Make.Box(new(5, height / 2f, 0), new(6, height, 6), layer: Floor, isStatic: true);
        Bake();
        var path = Path(new(-5, 0, 0), new(5, height, 0));
        Assert.Equal(reachable ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial, path.Status);
        // The height of the last corner tells whether the path ended on the platform or stayed on
        // the floor.
        Assert.Equal(reachable ? height : 0f, path.Corners[^1].Y, 3);
        // The platform's edge is 3 from its centre and the agent radius adds about 0.5, hence the
        // range from 3 to 4.
        if (!reachable) Assert.InRange(Vector2.Distance(new(path.Corners[^1].X, path.Corners[^1].Z), new(5, 0)), 3f, 4f); // beside the platform
    }

    /// <summary>
    /// The angles 44 and 50 close in on the limit from both sides.
    /// </summary>
    public static TheoryData<float, bool> Slopes => new()
    {
        { 30f, true },
        { 44f, true },
        { 50f, false },
        { 70f, false },
    };

    [Theory]
    [MemberData(nameof(Slopes))]
    public void Surfaces_steeper_than_the_maximum_slope_are_not_walkable(float angle, bool walkable)
    {
        // a wide tilted slab, seen from above
        Make.Box(Vector3.Zero, new(6, 0.2f, 6), euler: new(0, 0, angle), layer: Floor, isStatic: true);
        // At 70 degrees the slab is only about 2 wide seen from above. A small radius keeps edge
        // erosion from emptying it, so missing cells point to the slope.
        var baker = new SceneObject("NavMesh").AddComponent<NavMeshBaker>(b => b.AgentRadius = 0.1f);
        // A failed bake and a bake without cells both count as not walkable; the cells are read
        // only after a successful bake.
        Assert.Equal(walkable, baker.Bake() && NavMesh.WalkableCells.Count > 0);
    }

    [Fact]
    public void Baked_mesh_follows_a_mesh_floor_and_goes_with_its_baker()
    {
        var quad = Make.Quad(new(0, 2, 0), 10f, layer: Floor, isStatic: true);
        _ = quad;
        var baker = Bake();
        // The point is 0.5 above the floor and within the range of 1; the one at y = 5 below is 3
        // above it and must miss.
        Assert.True(NavMesh.SamplePosition(new(1, 2.5f, 1), out var hit, 1f));
        Make.AssertNear(new Vector3(1, 2, 1), hit.Position);
        Assert.Equal(0.5f, hit.Distance, 3);
        Assert.False(NavMesh.SamplePosition(new(1, 5, 1), out _, 1f));
        Assert.All(NavMesh.WalkableCells, c => Assert.Equal(2f, c.Y, 3));

        EngineObject.Destroy(baker.SceneObject);
        // The data is checked after a frame has run, not right after Destroy.
        host.Step();
        Assert.False(NavMesh.HasData);
    }

    [Fact]
    public void A_baker_set_to_bake_on_start_bakes_before_the_first_frame()
    {
        Make.Quad(new(0, 0, 0), 10f, layer: Floor, isStatic: true);
        new SceneObject("NavMesh").AddComponent<NavMeshBaker>(b => b.BakeOnStart = true);
        // Adding the component must not bake by itself; the first Step does.
        Assert.False(NavMesh.HasData);
        host.Step();
        Assert.True(NavMesh.HasData);
        Assert.Equal(NavMeshPathStatus.Complete, Path(new(-3, 0, -3), new(3, 0, 3)).Status);
    }

    [Fact]
    public void The_nearest_reachable_cell_of_a_region_matches_a_full_scan()
    {
        // Covers x from -3 to 27 and z from 2 to 24.5, while the targets range over x from -25 to
        // 55 and z from -20 to 50, so they overshoot on every side.
        var g = new NavGrid(-3f, 2f, 0.5f, 60, 45, 0.4f);
        var rng = new Random(11);
        for (int i = 0; i < g.Count; i++) g.Walkable[i] = rng.NextDouble() > 0.45;
        g.Finish();
        for (int k = 0; k < 300; k++)
        {
            // targets inside, on the edge of and far outside the grid
            var target = new Vector3((float)(rng.NextDouble() * 80 - 25), 0, (float)(rng.NextDouble() * 70 - 20));
            // Picking a cell and taking its region favours large regions; a blocked cell gives a
            // negative number and the round is skipped.
            int region = g.Region[rng.Next(g.Count)];
            if (region < 0) continue;
            // The strict comparison keeps the lowest index among equally near cells.
            // NearestInRegion must settle ties the same way, because the index itself is compared.
            int expected = -1; float bestD = float.MaxValue;
            for (int i = 0; i < g.Count; i++)
            {
                if (g.Region[i] != region) continue;
                var c = g.Center(i);
                float d = (c.X - target.X) * (c.X - target.X) + (c.Z - target.Z) * (c.Z - target.Z);
                if (d < bestD) { bestD = d; expected = i; }
            }
            Assert.Equal(expected, NavMesh.NearestInRegion(g, region, target));
        }
    }
}
