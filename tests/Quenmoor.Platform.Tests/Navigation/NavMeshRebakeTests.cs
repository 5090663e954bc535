/*
 * Checks that re-baking part of a navigation grid gives the same result as baking it whole, and
 * that each agent type walks a grid of its own. A test lays static boxes in a headless host, calls
 * Bake, then adds or destroys a wall and calls RebakeUnder with that wall's object. Results are
 * read back as paths, as NavMesh.Version or as the raw grid arrays. The baked grid is reached
 * through static NavMesh members, so Bake has to run before Path, and the host is disposed after
 * every test.
 */
using System.Numerics;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Navigation;
using Quenmoor.Platform.Physics;
using Quenmoor.Platform.Tests.Physics;

namespace Quenmoor.Platform.Tests.Navigation;

/// <summary>Local re-bakes under changed static colliders, and grids per agent size.</summary>
public sealed class NavMeshRebakeTests : IDisposable
{
    private const int Floor = 9;
    private readonly HeadlessHost host = HeadlessHost.Create();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The box is 1 high and centred at y = -0.5, so its top is at y = 0, the height used for the
    /// path ends.
    /// </summary>
    private static BoxCollider FloorBox(float sizeX, float sizeZ) =>
        Make.Box(new(0, -0.5f, 0), new(sizeX, 1, sizeZ), layer: Floor, isStatic: true);

    private static BoxCollider Wall(Vector3 center, Vector3 size) => Make.Box(center, size, isStatic: true);

    /// <summary>
    /// Asserts success here, so a failed bake shows up at once and not later as a puzzling path.
    /// </summary>
    private static void Bake(float radius = 0.5f, int agentType = 0) =>
        Assert.True(NavMesh.Bake(new NavMeshBuildSettings { AgentRadius = radius, AgentTypeID = agentType }));

    /// <summary>
    /// The outcome is read from the path's Status and Corners; the return value of CalculatePath is
    /// dropped.
    /// </summary>
    private static NavMeshPath Path(Vector3 from, Vector3 to, int agentType = 0)
    {
        var path = new NavMeshPath();
        NavMesh.CalculatePath(from, to, 1, path, agentType);
        return path;
    }

    /// <summary>
    /// With both ends on z = 0, this is how far the path swings sideways. Max throws on a path
    /// without corners.
    /// </summary>
    private static float Widest(NavMeshPath path) => path.Corners.Max(c => MathF.Abs(c.Z));

    [Fact]
    public void A_wall_placed_across_the_way_turns_the_next_path_and_removing_it_opens_the_way_again()
    {
        FloorBox(20, 12);
        Bake();
        var from = new Vector3(-8, 0, 0);
        var to = new Vector3(8, 0, 0);
        // Two corners are just the start and the end, so the path is one straight leg.
        Assert.Equal(2, Path(from, to).Corners.Length);
        int version = NavMesh.Version;

        // The wall covers z from -3 to 3 on a floor reaching 6 either way, which leaves room to
        // pass beyond each end.
        var wall = Wall(new Vector3(0, 1, 0), new Vector3(0.5f, 2, 6));
        Assert.True(NavMesh.RebakeUnder(wall.SceneObject));
        var around = Path(from, to);
        Assert.Equal(NavMeshPathStatus.Complete, around.Status);
        Assert.True(Widest(around) > 3f, "the path goes round the end of the wall");
        Assert.NotEqual(version, NavMesh.Version);

        EngineObject.Destroy(wall.SceneObject);
        // The object is already destroyed and no frame has run since, so RebakeUnder must still
        // find the area it covered and leave its collider out.
        Assert.True(NavMesh.RebakeUnder(wall.SceneObject));
        var open = Path(from, to);
        Assert.Equal(NavMeshPathStatus.Complete, open.Status);
        Assert.Equal(2, open.Corners.Length);
    }

    [Fact]
    public void A_wall_closing_the_whole_way_leaves_a_partial_path_to_its_near_side()
    {
        FloorBox(20, 12);
        Bake();
        // At 14 long on a floor 12 wide, the wall overhangs both edges and leaves no way round.
        var wall = Wall(new Vector3(0, 1, 0), new Vector3(0.5f, 2, 14));
        NavMesh.RebakeUnder(wall.SceneObject);

        var path = Path(new Vector3(-8, 0, 0), new Vector3(8, 0, 0));
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        // The wall stands at x = 0, so a negative x is the side the path started from.
        Assert.True(path.Corners[^1].X < 0f);
    }

    [Fact]
    public void An_area_that_misses_the_grid_changes_nothing()
    {
        FloorBox(10, 10);
        Bake();
        int version = NavMesh.Version;
        Assert.False(NavMesh.RebakeArea(new Bounds(new Vector3(100, 0, 100), Vector3.One)));
        // An object without a collider covers no area, so this must report false just as the
        // distant bounds do.
        Assert.False(NavMesh.RebakeUnder(new SceneObject("bare")));
        Assert.Equal(version, NavMesh.Version);
    }

    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.3f)]
    [InlineData(3, 0f)]
    [InlineData(4, 1.2f)]
    [InlineData(5, 0.5f)]
    [InlineData(6, 0.5f)]
    public void Local_rebakes_leave_the_grid_exactly_as_a_full_bake_of_the_same_world(int seed, float radius)
    {
        var rng = new Random(seed);
        FloorBox(24, 18);
        var walls = new List<BoxCollider>();
        // Centres stay within 10 by 7 of the middle and a wall reaches at most 1.65 from its
        // centre, so each one stands wholly on the 24 by 18 floor.
        Vector3 Somewhere() => new((float)(rng.NextDouble() * 20 - 10), 1, (float)(rng.NextDouble() * 14 - 7));
        Vector3 Size() => new((float)(0.3 + rng.NextDouble() * 3), 2, (float)(0.3 + rng.NextDouble() * 3));
        for (int i = 0; i < 12; i++) walls.Add(Wall(Somewhere(), Size()));
        Bake(radius);

        // Each round adds one wall and removes one, possibly the one just added, so the count
        // stays at 12 while the local changes pile up.
        for (int i = 0; i < 6; i++)
        {
            var added = Wall(Somewhere(), Size());
            walls.Add(added);
            NavMesh.RebakeUnder(added.SceneObject);
            var gone = walls[rng.Next(walls.Count)];
            walls.Remove(gone);
            EngineObject.Destroy(gone.SceneObject);
            NavMesh.RebakeUnder(gone.SceneObject);
        }
        // Taken before the full bake, because NavMesh.Grid is read again afterwards for the other
        // side of the comparison.
        var local = NavMesh.Grid!;
        host.Step();
        Bake(radius);
        var full = NavMesh.Grid!;

        Assert.Equal(full.Walkable, local.Walkable);
        Assert.Equal(full.Height, local.Height);
        // Region numbers may differ between the two bakes, so only the grouping is compared; the
        // other arrays must match element by element.
        SamePartition(full.Region, local.Region);
        Assert.Equal(full.Moves, local.Moves);
        Assert.Equal(full.Plain, local.Plain);
    }

    /// <summary>The two numberings split the cells into the same regions, whatever numbers they use.</summary>
    private static void SamePartition(int[] expected, int[] actual)
    {
        var forth = new Dictionary<int, int>();
        var back = new Dictionary<int, int>();
        for (int i = 0; i < expected.Length; i++)
        {
            // A negative number marks a cell outside every region, and both sides must agree on
            // those.
            Assert.Equal(expected[i] < 0, actual[i] < 0);
            if (expected[i] < 0) continue;
            // A number seen for the first time falls back to the current pair and passes; later it
            // must repeat its earlier partner. Both directions are needed: with expected 0, 0, 1
            // and actual 4, 4, 4 the forward check passes, but at the third cell back[4] is 0 and
            // not 1, so the merged region is caught.
            Assert.Equal(forth.GetValueOrDefault(expected[i], actual[i]), actual[i]);
            Assert.Equal(back.GetValueOrDefault(actual[i], expected[i]), expected[i]);
            forth[expected[i]] = actual[i];
            back[actual[i]] = expected[i];
        }
    }

    [Fact]
    public void Closing_a_ring_of_walls_makes_its_inside_a_region_of_its_own_and_opening_it_joins_them_again()
    {
        FloorBox(24, 18);
        // Three sides of a square, open towards positive x. The walls are 6.5 long but only 6
        // apart, so they overlap at the corners and leave no slit once the gate stands.
        Wall(new Vector3(0, 1, 3), new Vector3(6.5f, 2, 0.5f));
        Wall(new Vector3(0, 1, -3), new Vector3(6.5f, 2, 0.5f));
        Wall(new Vector3(-3, 1, 0), new Vector3(0.5f, 2, 6.5f));
        Bake(0.3f);
        var inside = new Vector3(0, 0, 0);
        var outside = new Vector3(9, 0, 0);
        Assert.Equal(NavMeshPathStatus.Complete, Path(inside, outside).Status);

        var gate = Wall(new Vector3(3, 1, 0), new Vector3(0.5f, 2, 6.5f));
        NavMesh.RebakeUnder(gate.SceneObject);
        Assert.Equal(NavMeshPathStatus.Partial, Path(inside, outside).Status);

        EngineObject.Destroy(gate.SceneObject);
        NavMesh.RebakeUnder(gate.SceneObject);
        Assert.Equal(NavMeshPathStatus.Complete, Path(inside, outside).Status);
    }

    [Fact]
    public void A_large_agent_keeps_clear_of_a_gap_the_default_agent_walks_through()
    {
        FloorBox(20, 12);
        // one wall across the floor with a 2.5-unit gap in the middle
        Wall(new Vector3(0, 1, 4.25f), new Vector3(0.5f, 2, 6));
        Wall(new Vector3(0, 1, -4.25f), new Vector3(0.5f, 2, 6));
        Bake(0.3f);
        // Baked second on purpose of the check below: the grid of type 1 must not replace the one
        // of type 0.
        Bake(1f, agentType: 1);
        var from = new Vector3(-8, 0, 0);
        var to = new Vector3(8, 0, 0);

        Assert.Equal(NavMeshPathStatus.Complete, Path(from, to).Status);
        Assert.Equal(NavMeshPathStatus.Partial, Path(from, to, agentType: 1).Status);
        // a type that was never baked walks the default grid
        Assert.Equal(NavMeshPathStatus.Complete, Path(from, to, agentType: 7).Status);
        // A wider agent is kept further from walls and edges, so fewer cells remain for it.
        Assert.True(NavMesh.WalkableCellsOf(1).Count < NavMesh.WalkableCellsOf(0).Count);
    }
}
