/*
 * Checks how constructions are placed, saved and taken down: grid snapping, the steps of finishing
 * a build, building mode, and what a reload brings back. Each test has its own WorldFixture, whose
 * static helpers supply templates, players, components and the save data. Player building runs
 * through the BuildPlacer's preview, from StartBuild through MovePreview to FinishBuild, while
 * Construction.Create makes a finished construction at once without the placer. The save's
 * built_constructions link the two, since a construction is known after a reload by its record's
 * uid.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Packages;
using Quenmoor.Platform.Physics;
using QuenmoorEngine;
using static Quenmoor.Game.Tests.World.WorldFixture;

namespace Quenmoor.Game.Tests.World;

public sealed class BuildableTests
{
    private static void Ground()
    {
        var ground = new SceneObject("Ground") { Layer = 9, IsStatic = true };
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, where the tests'
        // downward rays are expected to land.
        ground.AddComponent<BoxCollider>(c => { c.Size = new Vector3(60, 1, 60); c.Center = new Vector3(0, -0.5f, 0); });
    }

    /// <summary>
    /// Sets the grid on a fresh copy, so each test row can use its own cell size.
    /// </summary>
    private static Buildable Grid(float size)
    {
        var b = Get<Buildable>(T("world/post").Instantiate(Vector3.Zero));
        b.grid_size = size;
        return b;
    }

    /// <summary>
    /// The coordinate is divided by the cell size, rounded half to even and multiplied back. For a
    /// cell of 0.5, 0.75 gives 1.5, then 2, then 1, and 1.25 gives 2.5, then 2, then 1 as well. A
    /// NaN cell size leaves the value as it is.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.5f, 2f)]
    [InlineData(1f, 3.5f, 4f)]
    [InlineData(1f, -2.5f, -2f)]
    [InlineData(1f, 0.49f, 0f)]
    [InlineData(0.5f, 0.75f, 1f)]
    [InlineData(0.5f, 1.25f, 1f)]
    [InlineData(2f, 3f, 4f)]
    [InlineData(2f, 5f, 4f)]
    [InlineData(0.1f, 0.27f, 0.3f)]
    [InlineData(0.05f, 2.5f, 2.5f)]
    [InlineData(float.NaN, 2.5f, 2.5f)]
    public void Grid_position_rounds_x_and_z_half_to_even_and_keeps_y(float grid, float v, float expected)
    {
        using var world = new WorldFixture();
        var snapped = Grid(grid).FindGridPosition(new Vector3(v, 7.3f, v));
        Assert.Equal(expected, snapped.X, 4);
        Assert.Equal(expected, snapped.Z, 4);
        Assert.Equal(7.3f, snapped.Y);
    }

    /// <summary>
    /// The yaw is rounded in units of 90 degrees, half to even: 45 is 0.5 and goes to 0, 135 is 1.5
    /// and goes to 180, and 314 is about 3.49 and goes to 270.
    /// </summary>
    [Theory]
    [InlineData(45f, 0f)]
    [InlineData(135f, 180f)]
    [InlineData(-90f, 270f)]
    [InlineData(100f, 90f)]
    [InlineData(314f, 270f)]
    public void Grid_rotation_snaps_yaw_to_quarter_turns(float yaw, float expected)
    {
        using var world = new WorldFixture();
        var rot = Grid(1f).FindGridRotation(Quat.Euler(0, yaw, 0));
        // Measures the angle between the two rotations and not their yaw numbers, so that equal
        // turns such as -90 and 270 match.
        Assert.True(Quat.Angle(Quat.Euler(0, expected, 0), rot) < 0.05f, $"yaw {yaw} gave {Quat.ToEuler(rot).Y}");
    }

    [Fact]
    public void Finishing_a_build_makes_the_record_then_places_the_part_under_its_uid_then_leaves_placing()
    {
        using var world = new WorldFixture(Ground);
        var player = MakePlayer(new Vector3(0, 0, -3));
        var placer = BuildPlacer.GetOrCreate();
        // With pointer following off, only MovePreview moves the preview, and its position is
        // known exactly.
        placer.follow_pointer = false;
        placer.ChangeMode(PlacementMode.Placement);
        Assert.True(placer.SelectPart(T("world/hut")));
        var preview = placer.Preview!;
        var construction = Get<Construction>(preview.SceneObject);
        // The preview was selected straight through the placer, so the test itself gives the
        // construction its data and marks it as spawned.
        construction.data = ConstructionData.Get("hut");
        construction.was_spawned = true;
        var buildable = Get<Buildable>(preview.SceneObject);
        buildable.StartBuild(player);
        // While it is being built the preview cannot be selected and does not count as built.
        Assert.False(Get<Selectable>(preview.SceneObject).Enabled);
        Assert.False(construction.IsBuilt());
        // The ray falls straight down from a height of 10 and meets the ground at (4, 0, 4), the
        // position expected in the record below.
        placer.MovePreview(new Ray(new Vector3(4, 10, 4), -Vector3.UnitY));

        var order = new List<string>();
        // Notes whether the save already holds the record when onBuild fires, which proves the
        // record comes before the event.
        buildable.onBuild += () => order.Add("record " + (Save.built_constructions.Count == 1));
        string placedUid = "";
        BuildPlacer.OnPartPlaced += p => { placedUid = p.uid; order.Add("placed in mode " + placer.Mode); };
        buildable.FinishBuild();
        order.Add("mode " + placer.Mode);
        world.Host.Step();

        // The record must exist first, because the placed part takes its uid from it. The placer
        // is still in Placement mode when the part is reported and leaves it only afterwards.
        Assert.Equal(new[] { "record True", "placed in mode Placement", "mode None" }, order);
        var record = Save.built_constructions.Values.Single();
        Assert.Equal(record.uid, placedUid);
        Assert.False(EngineObject.Alive(preview));
        var placed = Construction.GetAll().Single();
        Assert.Equal(record.uid, placed.GetUID());
        Assert.True(placed.IsBuilt());
        Assert.Equal(new Vector3(4, 0, 4), (Vector3)record.pos);
        Assert.Equal(30f, record.durability);

        // the placed part is what the next load brings back
        world.SaveAndReload();
        // The construction is looked up again because the reload builds the scene anew from the
        // save.
        var back = Construction.GetAll().Single();
        Assert.Equal(record.uid, back.GetUID());
        Assert.Equal(new Vector3(4, 0, 4), back.Transform.Position);
    }

    [Fact]
    public void A_construction_made_at_once_during_build_mode_leaves_the_players_preview_alone()
    {
        using var world = new WorldFixture(Ground);
        var player = MakePlayer(Vector3.Zero);
        var placer = BuildPlacer.GetOrCreate();
        placer.follow_pointer = false;
        placer.ChangeMode(PlacementMode.Placement);
        placer.SelectPart(T("world/hut"));
        Get<Buildable>(placer.Preview!.SceneObject).StartBuild(player);
        placer.MovePreview(new Ray(new Vector3(4, 10, 4), -Vector3.UnitY));
        int placed = 0;
        BuildPlacer.OnPartPlaced += _ => placed++;

        // Made at once, the construction gets its own uid without going through the placer, so no
        // placement is reported and both the mode and the preview stay as they were.
        var loot = Construction.Create(ConstructionData.Get("post"), new Vector3(-5, 0, -5));

        Assert.NotNull(loot);
        Assert.True(loot!.HasUID());
        Assert.Equal(0, placed);
        Assert.Equal(PlacementMode.Placement, placer.Mode);
        Assert.NotNull(placer.Preview);
    }

    [Fact]
    public void A_preview_without_a_destructible_enters_and_leaves_building_mode()
    {
        using var world = new WorldFixture();
        var post = Get<Buildable>(T("world/post").Instantiate(Vector3.Zero));
        // No player is passed, so building mode must work without one.
        post.StartBuild(null);
        Assert.True(post.IsBuilding());
        post.RotateManually(30);
        post.FinishBuild();
        Assert.False(post.IsBuilding());
        Assert.True(Get<Selectable>(post.SceneObject).Enabled);
        // The manual turn is kept after the build is finished.
        Assert.Equal(30f, post.manual_rotate);
        Assert.Equal(2.5f, post.GetBuildRange(MakePlayer(Vector3.Zero, interact_range: 0.5f)));
    }

    [Fact]
    public void A_grid_preview_follows_the_pointer_on_whole_cells_and_quarter_turns()
    {
        using var world = new WorldFixture(Ground);
        var placer = BuildPlacer.GetOrCreate();
        placer.follow_pointer = false;
        placer.ChangeMode(PlacementMode.Placement);
        placer.SelectPart(T("world/post"));
        // 60 degrees is two thirds of a quarter turn and snaps to 90. The ray's 2.4 and 3.6 snap
        // to 2 and 4 in the same way.
        placer.RotatePreview(60);
        placer.MovePreview(new Ray(new Vector3(2.4f, 10, 3.6f), -Vector3.UnitY));
        var t = placer.Preview!.Transform;
        Assert.Equal(new Vector3(2, 0, 4), t.Position);
        Assert.Equal(90f, t.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_built_construction_keeps_its_pose_and_durability_across_a_reload_and_one_taken_down_stays_gone()
    {
        using var world = new WorldFixture();
        var kept = Construction.Create(ConstructionData.Get("hut"), new Vector3(3, 0, -2), Quat.Euler(0, 90, 0))!;
        var gone = Construction.Create(ConstructionData.Get("hut"), new Vector3(-3, 0, 2))!;
        // Changed in the record and not on the object, to a value other than a new hut's 30, so
        // the check after the reload can only pass if the record was saved and read back.
        Save.GetConstructed(kept.GetUID())!.durability = 12.5f;
        string keptUid = kept.GetUID();
        // Taken down and stepped before the save, so that the reload has just one construction to
        // restore.
        gone.GetSelectable()!.Destroy(0f);
        world.Host.Step();

        world.SaveAndReload();

        var back = Construction.GetAll().Single();
        Assert.Equal(keptUid, back.GetUID());
        Assert.Equal(new Vector3(3, 0, -2), back.Transform.Position);
        Assert.Equal(90f, back.Transform.EulerAngles.Y, 2);
        Assert.Equal(12.5f, back.SaveData!.durability);
        Assert.Equal(keptUid, Get<BuildingPart>(back.SceneObject).uid);
    }

    [Fact]
    public void Taking_a_construction_down_counts_a_kill_for_every_player_and_a_construction_without_a_template_is_refused()
    {
        using var world = new WorldFixture();
        var a = MakePlayer(Vector3.Zero, 0);
        var b = MakePlayer(Vector3.One, 1);
        world.Host.Step();
        var hut = Construction.Create(ConstructionData.Get("hut"), Vector3.Zero)!;
        hut.GetSelectable()!.Destroy(0f);
        // Nobody is named as the one who took the hut down, yet both players are credited with a
        // kill under its id.
        Assert.Equal(1, a.SaveData!.GetKillCount("hut"));
        Assert.Equal(1, b.SaveData!.GetKillCount("hut"));
        Assert.Empty(Save.built_constructions);

        var bare = new ConstructionData { id = "bare" };
        // The warnings so far are counted first, so earlier ones do not affect the check that the
        // refused construction adds exactly one.
        int warnings = world.Host.Log.Count(LogLevel.Warning);
        Assert.Null(Construction.Create(bare, Vector3.Zero));
        Assert.Equal(warnings + 1, world.Host.Log.Count(LogLevel.Warning));
    }
}
