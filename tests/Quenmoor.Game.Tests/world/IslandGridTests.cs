/*
 * Runs the grid generator through the IslandGrid fixture and compares its records, placed copies,
 * progress reports and log with worked results. Where draws are scripted, ScriptedRandom hands
 * them out in order, and an empty Faults with Left at 0 proves that both the sequence and the
 * number of draws match. A cell draws two offsets, a distance if its displacement is under 20, a
 * yaw, a value for island or rock and, for an island, a template index. After the last cell one
 * more index picks the player's spawn point. Changing that order in the generator means rewriting
 * the scripts.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using QuenmoorEngine;
using static Quenmoor.Game.Tests.World.IslandGrid;

namespace Quenmoor.Game.Tests.World;

/// <summary>The island-grid generator of a new game, cell by cell, against scripted draws.</summary>
public sealed class IslandGridTests
{
    /// <summary>
    /// Compares by distance with a tolerance of 0.001, since positions come out of float rotation
    /// and scaling.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Folds the angle into 0 up to 360, so that a yaw read back as -1 compares as 359: -1 % 360 is
    /// -1, plus 360 gives 359.
    /// </summary>
    private static float YawOf(Quaternion q) => (Quat.ToEuler(q).Y % 360f + 360f) % 360f;

    [Fact]
    public void A_2x2_grid_places_debris_islands_and_rocks_in_draw_order_and_puts_the_player_on_a_spawn_point()
    {
        // With cell size 10 an offset draw u moves D from the cell centre W by 4 * u along its
        // axis, so 0.5 gives 2 and 1 gives 4. The drawn distance n then replaces the length of v =
        // D - W for the debris, which goes to the other side of W: in cell (0,0), 5 - 20 = -15 on
        // x. The island or rock stands at D itself.
        var random = new ScriptedRandom(
            // cell (0,0): W (5,0,5); D (7,0,5); |v| 2 -> 20; yaw 90; island, template 1 (no spawn point)
            0.5f, 0f, 20, 90, 0.1f, 1,
            // cell (0,1): W (5,0,15); D (5,0,19); |v| 4 -> 24; yaw 0; rock
            0f, 1f, 24, 0, 0.9f,
            // cell (1,0): W (15,0,5); D (19,0,9); |v| 5.66 -> 22; yaw 359; u3 says rock, the rock forces an island
            1f, 1f, 22, 359, 0.99f, 1,
            // cell (1,1): W (15,0,15); D = W, v is zero whatever n; yaw 180; island, template 0 (spawn point)
            0f, 0f, 21, 180, 0.2f, 0,
            // the player's spawn point among the one found
            0);
        using var grid = new IslandGrid(g => g.mainSpawns = new Template?[] { T("world/isle"), T("world/isle_bare") }, random);

        Assert.Empty(random.Faults);
        Assert.Equal(0, random.Left);
        // Cell (1,0) is displaced equally on x and z, so its distance of 22 splits into 22 /
        // sqrt(2), about 15.56, on each axis. Its debris lies near (-0.56, 0, -10.56).
        float d = 22f / MathF.Sqrt(2f);
        var expected = new (string id, Vector3 pos, float yaw)[]
        {
            ("debris", new(-15, 0, 5), 90), ("isle_bare", new(7, 0, 5), 90),
            ("debris", new(5, 0, -9), 0), ("rock", new(5, 0, 19), 0),
            ("debris", new(15 - d, 0, 5 - d), 359), ("isle_bare", new(19, 0, 9), 359),
            ("debris", new(15, 0, 15), 180), ("isle", new(15, 0, 15), 180),
        };
        var records = Records();
        // Records keep the order of placement, with a cell's debris before its island or rock, so
        // the expected list can be compared index by index.
        Assert.Equal(expected.Select(e => e.id), records.Select(r => r.id));
        for (int i = 0; i < expected.Length; i++)
        {
            Near(expected[i].pos, records[i].pos);
            Assert.Equal(expected[i].yaw, YawOf(records[i].rot), 2);
            Assert.Equal((SceneName, 1f), (records[i].scene, records[i].scale));
        }

        // each copy stands under the generator at its record's pose and registers under its record's uid
        var copies = Grid.Transform.ChildCount;
        Assert.Equal(8, copies);
        foreach (var record in records)
        {
            var obj = UniqueID.GetByID(record.uid);
            Assert.NotNull(obj);
            Assert.Same(Grid.Transform, obj!.Transform.Parent);
            Near(record.pos, obj.Transform.Position);
        }

        // One report comes after each of the four cells, so progress climbs by 1/4 and reaches
        // exactly 1.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, grid.Progress.Select(p => p.progress));
        Assert.All(grid.Progress, p => Assert.True(p.worldGen));
        // Spawning ends one frame after the last report, and the three gaps of 1 checked next show
        // that generation spreads over frames, one cell to a frame.
        Assert.Equal(grid.Progress[^1].frame + 1, grid.EndFrame);
        Assert.Equal(new[] { 1L, 1L, 1L }, grid.Progress.Zip(grid.Progress.Skip(1), (a, b) => b.frame - a.frame));
        // The island at (15, 0, 15) has yaw 180, which negates x and z: a spawn point at local (2,
        // 1, 0) lands at (13, 1, 15).
        Near(new Vector3(13, 1, 15), grid.Player.Transform.Position);
        Assert.True(WorldGridInstancer.IsWorldGen());
        Assert.False(TheGame.Get()!.IsPaused());
        Assert.Contains("World Gen started", Host(grid).Log.At(LogLevel.Info));
    }

    private static Quenmoor.Platform.Hosting.HeadlessHost Host(IslandGrid grid) => grid.Host;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_cells_length_and_kind_reach_the_log_only_while_the_debug_view_is_on(bool debug)
    {
        // The flag is switched in the configure callback because that runs while the scene is
        // being built, before generation has logged any cell.
        using var grid = new IslandGrid(_ => Quenmoor.Platform.Input.DebugView.On = debug);
        var log = grid.Host.Log;
        Assert.DoesNotContain("debris", log.At(LogLevel.Info));
        Assert.Contains("World Gen started", log.At(LogLevel.Info));
        var detail = log.At(LogLevel.Debug).ToList();
        // four cells: a length and a debris each, and a rock for each cell without an island
        int rocks = Records().Count(r => r.id == "rock");
        // The draws are not scripted here, so the number of rocks is taken from the records. With
        // two rocks, for example, 8 + 2 = 10 debug lines are expected.
        Assert.Equal(debug ? 8 + rocks : 0, detail.Count);
        Assert.Equal(debug ? 4 : 0, detail.Count(l => l == "debris"));
    }

    [Fact]
    public void With_probability_0_cells_alternate_rock_and_island()
    {
        // The kind draw of 0.5 fails against probability 0 and gives a rock, but a cell that
        // follows a rock must be an island. Cells 1, 3 and 5 therefore draw a template index as
        // well, which makes 6 * 5 + 3 draws before the final one.
        var script = new List<object>();
        for (int cell = 0; cell < 6; cell++)
        {
            script.AddRange(new object[] { 0.5f, 0.5f, 20, 0, 0.5f });
            if (cell % 2 == 1) script.Add(0);
        }
        // Three islands bring three spawn points, and index 2 takes the last of them.
        script.Add(2);
        var random = new ScriptedRandom(script.ToArray());
        using var grid = new IslandGrid(g => { g.width = 2; g.height = 3; g.probability = 0f; }, random);

        Assert.Empty(random.Faults);
        Assert.Equal(0, random.Left);
        Assert.Equal(new[] { "rock", "isle", "rock", "isle", "rock", "isle" },
            Records().Where(r => r.id != "debris").Select(r => r.id));
        Assert.Equal(3, Grid.playerSpawns.Count);
        Near(Grid.playerSpawns[2].Position, grid.Player.Transform.Position);
    }

    [Fact]
    public void A_displacement_of_20_or_more_is_kept_without_drawing_a_distance()
    {
        // cell size 100: D = W + (40, 0, 40), so |v| is 56.6 and no distance is drawn
        var random = new ScriptedRandom(1f, 1f, 45, 0.1f, 0, 0);
        using var grid = new IslandGrid(g => { g.width = 1; g.height = 1; g.cellSize = 100; }, random);

        Assert.Empty(random.Faults);
        Assert.Equal(0, random.Left);
        var records = Records();
        // The debris mirrors the displacement with its full length kept: the centre (50, 0, 50)
        // minus (40, 0, 40).
        Near(new Vector3(50 - 40, 0, 50 - 40), records[0].pos);
        Near(new Vector3(90, 0, 90), records[1].pos);
    }

    /// <summary>
    /// Pairs a fault name with the exact warning it must cause. The name also selects a case in the
    /// test's switch, so a new row needs a matching case there.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "no island template", "World grid has no island template: every cell gets a rock" },
        { "no spawn point", "World grid has no player spawn point: the player stays where it stands" },
        { "a missing template", "World grid island templates: missing ones are skipped" },
        { "no debris or rock", "World grid has no debris template: no debris is placed" },
        { "zero width", "World grid of 0 x 2 cells: each side is at least 1" },
        { "negative height", "World grid of 2 x -3 cells: each side is at least 1" },
        { "probability above 1", "World grid island probability 2 is outside 0..1: 1 is used" },
        { "probability below 0", "World grid island probability -0.5 is outside 0..1: 0 is used" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Bad_grid_data_gives_one_warning_and_generation_still_ends_with_a_playable_game(string fault, string warning)
    {
        // These runs use the normal random source, and the seed makes them repeat.
        Rng.Seed(4);
        using var grid = new IslandGrid(g =>
        {
            switch (fault)
            {
                case "no island template": g.mainSpawns = Array.Empty<Template?>(); break;
                case "no spawn point": g.mainSpawns = new Template?[] { T("world/isle_bare") }; break;
                case "a missing template": g.mainSpawns = new Template?[] { null, T("world/isle") }; break;
                case "no debris or rock": g.spawns = null; break;
                case "zero width": g.width = 0; break;
                case "negative height": g.height = -3; break;
                case "probability above 1": g.probability = 2f; break;
                case "probability below 0": g.probability = -0.5f; break;
            }
        });

        // The whole text is compared and must occur once, so a warning repeated for every cell
        // would fail the test.
        Assert.Equal(1, grid.Host.Log.At(LogLevel.Warning).Count(w => w == warning));
        Assert.True(grid.EndFrame > 0);
        Assert.False(TheGame.Get()!.IsPaused());
        Assert.Equal(1f, grid.Progress[^1].progress);
        // Mirrors the clamp named in the warnings: 0 x 2 becomes 1 x 2 and 2 x -3 becomes 2 x 1,
        // so both give two reports. Taking the maximum here works whether or not the generator
        // writes the clamped size back.
        int cells = Math.Max(1, Grid.width) * Math.Max(1, Grid.height);
        Assert.Equal(cells, grid.Progress.Count);
        if (fault == "no island template") Assert.All(Records(), r => Assert.True(r.id is "rock" or "debris"));
        // (-50, 0, -50) is where the fixture puts the player before generation, so being there
        // still means it was never moved.
        if (fault is "no spawn point" or "no island template") Near(new Vector3(-50, 0, -50), grid.Player.Transform.Position);
        else if (fault != "no debris or rock") Assert.Contains(Grid.playerSpawns, p => Vector3.Distance(p.Position, grid.Player.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_fault_inside_generation_still_ends_the_script_pause()
    {
        var random = new ThrowingRandom();
        using var grid = new IslandGrid(null, random);

        // EndFrame starts at -1 and is set by OnEndSpawning, so a positive value shows the event
        // was raised although the first draw threw.
        Assert.True(grid.EndFrame > 0);
        Assert.False(TheGame.Get()!.IsPaused());
    }

    /// <summary>
    /// Fails on the first draw of either kind, which breaks generation off before a cell can be
    /// finished.
    /// </summary>
    private sealed class ThrowingRandom : IRandom
    {
        public float Value() => throw new InvalidOperationException("no draws left");
        public int Range(int min, int maxExclusive) => throw new InvalidOperationException("no draws left");
    }

    [Fact]
    public void Grid_helpers_map_between_cells_and_world_points()
    {
        using var grid = new IslandGrid(g => { g.cellSize = 4; g.originPosition = new Vector3(10, 2, -8); }, run: false);
        var g = Grid;

        // Origin plus cell index times cell size: 10 + 2 * 4 = 18 on x and -8 + 3 * 4 = 4 on z,
        // with y taken from the origin.
        Assert.Equal(new Vector3(18, 2, 4), g.GetWorldPosition(2, 3f));
        // Indices are rounded down, not towards zero: x is 7.9 / 4 = 1.975, giving 1, and z is
        // -0.1 / 4 = -0.025, giving -1. Truncation would put points just outside the grid into
        // cell 0.
        g.GetXZ(new Vector3(17.9f, 0, -8.1f), out int x, out int z);
        Assert.Equal((1, -1), (x, z));
        // The point falls in cell (1, 0), whose corner is (14, 2, -8); half a cell more on x and z
        // gives the centre. The point's own y of 0 is dropped for the origin's 2.
        Assert.Equal(new Vector3(16, 2, -6), g.GetCellCenterWorldPosition(new Vector3(15, 0, -7)));
        Assert.Equal(2f, g.offset);
        Assert.Equal(new Vector3(2, 0, 2), g.centerOffset);
        var points = new List<Vector3>();
        g.TraverseGrid(points.Add);
        // z runs fastest within a fixed x, the same cell order that the scripted draws rely on.
        Assert.Equal(new[] { new Vector3(10, 2, -8), new Vector3(10, 2, -4), new Vector3(14, 2, -8), new Vector3(14, 2, -4) }, points);
        Assert.Equal(-1f, WorldGridInstancer.MapValue(0f));
    }
}
