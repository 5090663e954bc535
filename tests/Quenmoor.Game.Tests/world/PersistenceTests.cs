/*
 * Checks what survives a save and a reload, using a small scene with two trees and one stone. Each
 * test changes the world, through the game's objects or by writing the save directly, reloads the
 * scene and then compares live objects with their records. Objects are looked up again by uid
 * after the reload, because references taken before it belong to the old scene. Scene-placed
 * objects come back from the scene builder unless the save marks them removed, while run-time
 * objects come back from their records, filtered by scene name.
 */
using System.Numerics;
using Quenmoor.Platform;
using QuenmoorEngine;
using static Quenmoor.Game.Tests.World.WorldFixture;

namespace Quenmoor.Game.Tests.World;

/// <summary>Saving and reloading through the game's own path: the save is written and read back from disk, the
/// scene is rebuilt with its designer-placed objects and the manager re-creates the run-time objects.</summary>
public sealed class PersistenceTests
{
    /// <summary>
    /// The uids are fixed by hand because save keys are built from them: the hit points of tree1
    /// are stored under tree1_hp. Changing one here breaks the lookups in the tests.
    /// </summary>
    private static void Island()
    {
        Place("world/tree", new Vector3(0, 0, 0), "tree1");
        Place("world/tree", new Vector3(5, 0, 0), "tree2");
        Place("items/stone", new Vector3(-3, 0, 0), "stone1");
    }

    /// <summary>
    /// Single makes the lookup an assertion as well: it throws when no living tree has the uid, and
    /// also when a reload has produced two of them.
    /// </summary>
    private static Destructible TreeByUid(string uid) =>
        Destructible.GetAll().Single(d => d.GetUID() == uid && EngineObject.Alive(d));

    [Fact]
    public void Hit_points_come_back_from_the_save_and_regained_points_are_lost()
    {
        using var world = new WorldFixture(Island);
        world.Host.Step();
        var tree = TreeByUid("tree1");
        tree.TakeDamage(60);
        // 100 - 60 leaves 40, and healing by 0 must not change that.
        tree.Heal(0);
        Assert.Equal(40, tree.hp);
        tree.hp_regen = 10;
        tree.RegenHP(1000f);
        Assert.Equal(50, tree.hp);

        // The live tree stands at 50 here. Only the 40 left by damage and healing is in the save,
        // so that is the figure expected back.
        world.SaveAndReload();

        Assert.Equal(40, TreeByUid("tree1").hp);
        Assert.Equal(100, TreeByUid("tree1").GetMaxHP());
        Assert.Equal(100, TreeByUid("tree2").hp);
    }

    /// <summary>
    /// A negative value is skipped, so the tree keeps its full 100; 250 is cut to the maximum of
    /// 100. Both log one warning. 0 and 100 are the ends of the valid range and are restored
    /// without one.
    /// </summary>
    [Theory]
    [InlineData(-5, 100, true)]
    [InlineData(250, 100, true)]
    [InlineData(0, 0, false)]
    [InlineData(100, 100, false)]
    public void Saved_hit_points_out_of_range_are_skipped_or_clamped_and_logged(int saved, int restored, bool logged)
    {
        using var world = new WorldFixture(Island);
        // The value goes straight into the save in memory and the scene is then loaded, so the
        // tree meets the bad number as it starts.
        Save.SetCustomInt("tree1_hp", saved);
        world.Host.LoadScene(SceneName);
        world.Host.Step();

        Assert.Equal(restored, TreeByUid("tree1").hp);
        Assert.Equal(logged ? 1 : 0, world.Host.Log.At(LogLevel.Warning).Count(m => m.StartsWith("Saved hit points")));
    }

    [Fact]
    public void A_felled_scene_tree_and_a_taken_scene_item_stay_removed_after_saving_and_loading()
    {
        using var world = new WorldFixture(Island);
        world.Host.Step();
        TreeByUid("tree1").Kill();
        Item.GetByUID("stone1")!.TakeItem();
        world.Host.Step();

        world.SaveAndReload();
        world.Host.Step();

        // Checked on the whole list, not through TreeByUid, which would throw when the tree is
        // missing.
        Assert.DoesNotContain(Destructible.GetAll(), d => d.GetUID() == "tree1");
        Assert.Contains(Destructible.GetAll(), d => d.GetUID() == "tree2");
        Assert.Null(Item.GetByUID("stone1"));
        // the felled tree's loot was made at run time and comes back from its records
        Assert.Equal(3, Item.GetAllOf(ItemDef("wood")).Sum(i => i.quantity));
        // Three wood lie in two records. The taken stone was placed by the scene, so it adds no
        // record here.
        Assert.Equal(2, Save.dropped_items.Count);
    }

    [Fact]
    public void Dropped_items_come_back_with_their_quantity_durability_uid_and_place()
    {
        using var world = new WorldFixture(Island);
        var berries = Item.Create(ItemDef("berry"), new Vector3(2, 0, 2), 6, 7.5f, "berryA")!;
        var pos = berries.Transform.Position;
        // Eating one takes the stack from 6 to 5, which shows that the record follows changes made
        // after creation.
        berries.EatItem();

        world.SaveAndReload();

        var back = Item.GetByUID("berryA")!;
        Assert.Equal(5, back.quantity);
        Assert.Equal(7.5f, back.SaveData!.durability, 2);   // spoiling only for the few frames of the reload
        Assert.True(back.was_spawned);
        Assert.Same(ItemDef("berry"), back.data);
        Assert.Equal(pos, back.Transform.Position);
    }

    [Fact]
    public void Run_time_objects_come_back_only_in_the_scene_their_record_names()
    {
        using var world = new WorldFixture(Island);
        Item.Create(ItemDef("wood"), new Vector3(1, 0, 1), 2);
        Construction.Create(ConstructionData.Get("crate"), new Vector3(2, 0, 2));
        Plant.Create(PlantData.Get("sprout"), new Vector3(3, 0, 3), 0);
        Spawnable.Create(SpawnData.Get("stump"), new Vector3(4, 0, 4));

        world.SaveAndReload();
        // The records name the first scene, so in the cave they must be passed over without being
        // deleted; the counts below check both.
        TheGame.GoToScene("Cave", 0);
        world.WaitForSpawning();

        Assert.Empty(Item.GetAll());   // the cave has no scene-placed items either
        Assert.Empty(Construction.GetAll());
        Assert.Empty(Plant.GetAll());
        Assert.Empty(Spawnable.GetAll());
        Assert.Single(Save.dropped_items);
        Assert.Single(Save.built_constructions);

        // Going back shows that the records are still usable after a visit elsewhere, with the
        // same uids.
        TheGame.GoToScene(SceneName, 0);
        world.WaitForSpawning();

        Assert.Equal(2, Item.GetAllOf(ItemDef("wood")).Single().quantity);
        Assert.Equal(Save.built_constructions.Keys.Single(), Construction.GetAll().Single().GetUID());
        Assert.Equal(Save.sowed_plants.Keys.Single(), Plant.GetAll().Single().GetUID());
        Assert.Equal(Save.spawned_objects.Keys.Single(), Spawnable.GetAll().Single().GetUID());
        Assert.Equal(new Vector3(4, 0, 4), Spawnable.GetAll().Single().Transform.Position);
    }

    [Fact]
    public void A_killed_run_time_object_deletes_its_record_and_does_not_come_back()
    {
        using var world = new WorldFixture(Island);
        var stump = Get<Destructible>(Spawnable.Create(SpawnData.Get("stump"), new Vector3(4, 0, 4))!);
        var crate = Construction.Create(ConstructionData.Get("crate"), Vector3.One)!;
        stump.Kill();
        crate.Kill();
        // A frame runs before saving so that both deaths have taken effect by the time the save is
        // written.
        world.Host.Step();

        world.SaveAndReload();

        Assert.Empty(Save.spawned_objects);
        Assert.Empty(Save.built_constructions);
        Assert.Empty(Spawnable.GetAll());
        Assert.Empty(Construction.GetAll());
    }
}
