/*
 * Checks what happens to a creature's saved record as it is created, moved, killed, placed or
 * removed. Most tests run a WorldFixture whose Island builder puts down a floor and one deer with
 * a fixed uid, and two of them reload the save to see what comes back. Creatures made at run time
 * are restored from their record, while the placed deer is built again by the scene and then
 * matched to the save by its uid.
 */
using System.Numerics;
using Quenmoor.Game.Tests.Player;
using Quenmoor.Platform;
using QuenmoorEngine;
using static Quenmoor.Game.Tests.World.WorldFixture;

namespace Quenmoor.Game.Tests.World.Creatures;

public class CharacterLifeTests
{
    private static CharacterData Deer => CharacterData.Get("deer")!;

    /// <summary>
    /// Runs at each load of the Island scene, before the saved state is applied, so the deer starts
    /// here again every time. Its uid has to stay the same for the save to find it.
    /// </summary>
    private static void Island()
    {
        PlayerScene.Floor(Vector3.Zero, new Vector3(60f, 1f, 60f));
        Place("world/deer", new Vector3(4, 0, 4), "deer_scene");
    }

    private static Character? SceneDeer() => Character.GetByUID("deer_scene");

    [Fact]
    public void A_moved_creature_comes_back_where_it_was_and_only_in_its_own_scene()
    {
        using var world = new WorldFixture(Island);
        var deer = Character.Create(Deer, new Vector3(1, 0, 1))!;
        // The uid is kept as a string because the reload replaces the creature object.
        string uid = deer.GetUID();
        Assert.NotEqual("", uid);
        world.Host.Step();
        deer.Transform.Position = new Vector3(-7, 0, 3);
        SceneDeer()!.Transform.Position = new Vector3(9, 0, -2);

        world.SaveAndReload();
        var back = Character.GetByUID(uid)!;
        Assert.Equal(new Vector3(-7, 0, 3), back.Transform.Position);
        Assert.Same(Deer, back.data);
        Assert.True(back.was_spawned);
        Assert.Equal(new Vector3(9, 0, -2), SceneDeer()!.Transform.Position);
        // Two creatures, the created one and the placed one, show that the reload duplicated
        // neither.
        Assert.Equal(2, Character.GetAll().Count);

        TheGame.GoToScene("Cave", 0);
        world.WaitForSpawning();
        Assert.Empty(Character.GetAll());
        // The record still exists but belongs to the Island, so spawning it in the Cave gives
        // null.
        Assert.Null(Character.Spawn(uid, null));
    }

    [Fact]
    public void A_killed_scene_creature_stays_dead_and_every_player_counts_the_kill()
    {
        using var world = new WorldFixture(Island);
        MakePlayer(new Vector3(20, 0, 20), 0);
        MakePlayer(new Vector3(-20, 0, 20), 1);
        world.Host.Step();
        var deer = SceneDeer()!;
        deer.Kill();
        Assert.True(deer.IsDead());
        Assert.Equal(1, Save.GetPlayerCharacter(0).GetKillCount("deer"));
        Assert.Equal(1, Save.GetPlayerCharacter(1).GetKillCount("deer"));
        world.Host.Step(10);

        // The scene builder puts the deer down again, so its absence shows that the death was read
        // from the save.
        world.SaveAndReload();
        Assert.Null(SceneDeer());
    }

    [Fact]
    public void A_corpse_is_still_the_nearest_creature_but_is_not_counted()
    {
        using var scene = new CreatureScene();
        // The five-second delay keeps the corpse in the world for the lookups below.
        var near = Creatures.Make(new Vector3(1, 0, 0), life: d => d.destroy_delay = 5f);
        var far = Creatures.Make(new Vector3(3, 0, 0));
        scene.Host.Step();
        near.Kill();
        scene.Host.Step();
        Assert.Same(near, Character.GetNearest(Vector3.Zero, 5f));
        Assert.Equal(1, Character.CountInRange(Vector3.Zero, 5f));
        // The corpse is 2 units from this centre, outside the radius of 1, so the living creature
        // is found.
        Assert.Same(far, Character.GetNearest(new Vector3(3, 0, 0), 1f));
    }

    [Fact]
    public void A_creature_placed_in_build_mode_is_saved_only_when_the_placement_finishes()
    {
        using var world = new WorldFixture(Island);
        var placed = Character.CreateBuildMode(Deer, new Vector3(2, 0, -2))!;
        var cancelled = Character.CreateBuildMode(Deer, new Vector3(-2, 0, -2))!;
        // Creating in build mode writes no record yet. Only finishing does, so the cancelled
        // creature leaves nothing behind to clean up.
        Assert.Empty(Save.trained_characters);

        placed.GetBuildable()!.FinishBuild();
        EngineObject.Destroy(cancelled.SceneObject);
        world.Host.Step();

        var record = Assert.Single(Save.trained_characters).Value;
        Assert.Equal(placed.GetUID(), record.uid);
        Assert.Equal("deer", record.character_id);
    }

    [Fact]
    public void A_creature_removed_from_the_world_drops_its_record()
    {
        using var world = new WorldFixture(Island);
        var deer = Character.Create(Deer, new Vector3(1, 0, 1))!;
        world.Host.Step();
        // Removal through the Selectable also deletes the saved record; otherwise the deer would
        // return on the next load.
        deer.GetSelectable()!.Destroy(0f);
        world.Host.Step(2);
        Assert.Empty(Save.trained_characters);
    }
}
