/*
 * Checks how removed objects come back through the regrowth records kept in the save. A test
 * places an object in an otherwise empty world, kills it, and looks its record up by the uid the
 * object had. Records count down as the host steps, so TimeUp cuts the remaining time to almost
 * nothing instead of stepping through the whole wait. When the time is out, the test looks for a
 * living object with Standing and checks whether the record is gone, started over or still
 * running. The world has to exist before anything is planted, since Save and the spawned objects
 * belong to it.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Physics;
using QuenmoorEngine;
using static Quenmoor.Game.Tests.World.IslandGrid;

namespace Quenmoor.Game.Tests.World;

/// <summary>Removed objects with a regrowth come back at their place once their game time is up and the place is free.</summary>
public sealed class RegrowthTests
{
    private static IslandGrid EmptyWorld()
    {
        // With no spawns and no main spawns, the counts taken later cover just what a test places
        // itself; a generated tree or sapling would upset them.
        var grid = new IslandGrid(g => { g.width = 1; g.height = 1; g.spawns = null; g.mainSpawns = Array.Empty<Template?>(); });
        grid.Host.Log.Clear();
        return grid;
    }

    private static Spawnable Plant(string id, Vector3 pos, float yaw = 0f) =>
        Spawnable.Create(SpawnData.Get(id), pos, Quat.Euler(0, yaw, 0), 1f)!.GetComponent<Spawnable>()!;

    /// <summary>
    /// Objects whose Destructible is dead are left out, so a felled object that is still registered
    /// does not pass for a regrown one. Every object of this id needs a Destructible, or the lookup
    /// throws.
    /// </summary>
    private static List<Spawnable> Standing(string id) => Spawnable.GetAllOf(SpawnData.Get(id)).Where(s => !s.GetComponent<Destructible>()!.IsDead()).ToList();

    /// <summary>Runs the record of <paramref name="uid"/> out and steps one frame.</summary>
    private static void TimeUp(IslandGrid grid, string uid)
    {
        // Still positive, but less than one frame takes off, so the next step carries the time
        // below zero. The record must exist already.
        Save.GetWorldRegrowth(uid)!.time = 1e-6f;
        grid.Host.Step();
    }

    [Fact]
    public void A_felled_tree_grows_back_at_its_pose_after_its_time_and_a_blocked_place_waits()
    {
        using var grid = EmptyWorld();
        var pos = new Vector3(100, 0, 100);
        var tree = Plant("tree", pos, 30f);
        grid.Host.Step();
        string uid = tree.GetUID();
        // A tree gets its record when it is removed; the sapling in the next test has one while it
        // still stands.
        Assert.Null(Save.GetWorldRegrowth(uid));

        tree.GetComponent<Destructible>()!.Kill();
        var record = Save.GetWorldRegrowth(uid)!;
        Assert.Equal(("tree", 2f, 2f, 1), (record.data_id, record.spawnTime, record.time, record.hitLayers));
        // the half size of the turned box's world bounds
        float half = 0.5f * (MathF.Cos(MathF.PI / 6) + MathF.Sin(MathF.PI / 6));
        // For a box one unit wide turned by 30 degrees, half is 0.5 * (0.866 + 0.5), about 0.683.
        // The yaw leaves the half height at 2.
        Assert.True(Vector3.Distance(new Vector3(half, 2f, half), record.halfExtents) < 1e-4f);
        Assert.Equal(new Vector3(0, 2, 0), (Vector3)record.collCenter);
        Assert.Null(Save.GetSpawnedObject(uid));
        grid.Host.Step();
        Assert.InRange(record.time, 1.9f, 1.99999f);

        // something solid stands in the tree's box: the record starts over
        var blocker = new SceneObject("Crate");
        // The box reaches from height 0 to 4 (centre 2, half height 2), so a crate at height 1
        // lies inside it.
        blocker.Transform.Position = pos + new Vector3(0, 1, 0);
        blocker.AddComponent<BoxCollider>();
        TimeUp(grid, uid);
        Assert.Empty(Standing("tree"));
        // A blocked record goes back to its full spawnTime of 2, so the next attempt comes only
        // after another whole wait.
        Assert.Equal(2f, Save.GetWorldRegrowth(uid)!.time);

        EngineObject.Destroy(blocker);
        grid.Host.Step();
        TimeUp(grid, uid);
        var regrown = Assert.Single(Standing("tree"));
        Assert.Null(Save.GetWorldRegrowth(uid));
        Assert.Equal(pos, regrown.Transform.Position);
        Assert.Equal(30f, Quat.ToEuler(regrown.Transform.Rotation).Y, 2);
        grid.Host.Step();
        // the new tree is a new spawned object that takes part again
        Assert.NotEqual(uid, regrown.GetUID());
        Assert.Equal("tree", Save.GetSpawnedObject(regrown.GetUID())!.id);
    }

    [Fact]
    public void An_on_create_object_waits_while_it_stands_and_comes_back_once_when_removed()
    {
        using var grid = EmptyWorld();
        var sapling = Plant("sapling", new Vector3(50, 0, 50));
        grid.Host.Step();
        string uid = sapling.GetUID();
        Assert.NotNull(Save.GetWorldRegrowth(uid));

        // no box blocks it, yet the original still stands: no copy grows
        TimeUp(grid, uid);
        Assert.Single(Standing("sapling"));
        // The record is not used up by the refusal, so it can still bring the sapling back after a
        // later removal.
        Assert.Equal(2f, Save.GetWorldRegrowth(uid)!.time);

        sapling.GetComponent<Destructible>()!.Kill();
        grid.Host.Step(2);
        TimeUp(grid, uid);
        var regrown = Assert.Single(Standing("sapling"));
        Assert.NotEqual(uid, regrown.GetUID());
        grid.Host.Step();
        // The old record ends with the regrowth and the new sapling makes one under its own uid,
        // so the count stays at one.
        Assert.Single(Save.world_regrowth);
        Assert.NotNull(Save.GetWorldRegrowth(regrown.GetUID()));
    }

    [Fact]
    public void No_record_for_an_empty_uid_nor_for_an_on_create_uid_already_removed()
    {
        using var grid = EmptyWorld();
        Save.RemoveObject("gone1");
        var removed = T("world/sapling").Instantiate(Vector3.Zero);
        removed.GetComponent<UniqueID>()!.unique_id = "gone1";
        T("world/sapling").Instantiate(Vector3.One);
        grid.Host.Step();

        Assert.Empty(Save.world_regrowth);
    }

    [Fact]
    public void A_record_of_another_scene_keeps_running_and_regrows_only_in_its_scene()
    {
        using var grid = EmptyWorld();
        var record = Regrowth.CreateRegrowthData("far1", "tree", "Elsewhere", new Vector3(5, 0, 5), Quaternion.Identity,
            Vector3.Zero, Vector3.Zero, 1, 0.0001f);
        grid.Host.Step(3);

        // Out of its scene the record runs on below zero and is not set back to spawnTime, as a
        // blocked one would be.
        Assert.True(record.time < 0f);
        Assert.Same(record, Save.GetWorldRegrowth("far1"));
        Assert.Empty(Standing("tree"));
        Assert.Null(Regrowth.SpawnRegrowth(record));
    }

    [Fact]
    public void A_regrown_construction_is_saved_facing_the_way_it_stood()
    {
        using var world = new WorldFixture();
        var rot = Quat.Euler(0, 90, 0);
        var record = Regrowth.CreateRegrowthData("c1", "crate", WorldFixture.SceneName, new Vector3(3, 0, 3), rot,
            Vector3.Zero, Vector3.Zero, 1, 1f);

        var obj = Regrowth.SpawnRegrowth(record)!;

        var built = WorldFixture.Save.built_constructions[obj.GetComponent<Construction>()!.GetUID()];
        // A dot product of 0.9999 allows about 1.6 degrees between the two rotations, so a
        // construction saved without its quarter turn fails.
        Assert.True(Quaternion.Dot(rot, built.rot) > 0.9999f);
        Assert.True(Quaternion.Dot(rot, obj.Transform.Rotation) > 0.9999f);
    }
}
