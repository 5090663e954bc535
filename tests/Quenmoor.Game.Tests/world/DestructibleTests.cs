/*
 * Exercises damage, death, drops and regeneration of destructible objects, mostly through a tree
 * placed in a fresh WorldFixture. Tree places it under a uid and lets a test tune its fields
 * before the first hit. That uid ties the object to its saved values, such as "tree1_hp", to its
 * storage and to its removed mark, so many tests check the live object and the save together. Time
 * passes only when a test steps the host, which lets the shake, regeneration and delayed-kill
 * tests count frames exactly.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Physics;
using Quenmoor.Platform.Rendering;
using QuenmoorEngine;
using static Quenmoor.Game.Tests.World.WorldFixture;

namespace Quenmoor.Game.Tests.World;

public sealed class DestructibleTests
{
    /// <summary>
    /// The tuning runs after the tree has been placed, so it overrides values the template
    /// supplied. Untuned, the tree has 100 hp, which the expected numbers below build on. Two trees
    /// in one world need different uids, or they would share saved values.
    /// </summary>
    private static Destructible Tree(Vector3 pos, string uid = "tree1", Action<Destructible>? tune = null)
    {
        var d = Get<Destructible>(Place("world/tree", pos, uid));
        tune?.Invoke(d);
        return d;
    }

    /// <summary>
    /// The loss is damage minus armour, but at least 1. Armour 5 against 10 takes 5 and leaves 95;
    /// armour 50 against 10 would give -40, so 1 is taken and 99 remain. Zero and negative damage
    /// end at the same floor, so a hit cannot heal.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 90)]   // no armour
    [InlineData(5, 10, 95)]   // below the damage
    [InlineData(10, 10, 99)]  // at the damage: still 1
    [InlineData(50, 10, 99)]  // above: still 1
    [InlineData(0, 0, 99)]
    [InlineData(0, -7, 99)]
    public void Damage_goes_through_armour_and_always_removes_at_least_one_point(int armor, int damage, int hpAfter)
    {
        using var world = new WorldFixture();
        var tree = Tree(Vector3.Zero, tune: d => d.armor = armor);

        tree.TakeDamage(damage);

        Assert.Equal(hpAfter, tree.hp);
        Assert.Equal(hpAfter, Save.GetCustomInt("tree1_hp"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hit_shakes_an_object_that_stays_put_and_it_comes_to_rest_where_it_stood(bool secondHitMidway)
    {
        using var world = new WorldFixture();
        var place = new Vector3(3, 0, 4);
        var tree = Tree(place, tune: d => d.hp = 50);
        world.Host.Step();

        tree.TakeDamage(1);
        float furthest = 0f;
        for (int f = 0; f < 30; f++)
        {
            // The second hit lands while the first shake is still displacing the tree. The rest
            // position must remain the original place and not the offset pose of that moment, or
            // the tree would creep with each hit.
            if (secondHitMidway && f == 5) tree.TakeDamage(1);
            world.Host.Step();
            furthest = MathF.Max(furthest, Vector3.Distance(place, tree.Transform.Position));
        }

        // The lower bound proves that the tree moved at all; the upper one allows the amplitude
        // plus a little float error, also when two shakes overlap.
        Assert.InRange(furthest, 0.005f, Destructible.ShakeAmplitude + 1e-4f);
        Assert.Equal(place, tree.Transform.Position);
        Assert.False(tree.is_shaking);
    }

    [Fact]
    public void A_hit_does_not_shake_an_object_with_a_body_of_its_own()
    {
        using var world = new WorldFixture();
        var place = new Vector3(3, 0, 4);
        var tree = Tree(place, tune: d => d.hp = 50);
        // Kinematic and without gravity, the body does not move the tree by itself, so any change
        // of position would come from the shake.
        tree.SceneObject.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        world.Host.Step();

        tree.TakeDamage(1);
        world.Host.Step(5);

        Assert.Equal(place, tree.Transform.Position);
    }

    [Fact]
    public void A_killing_hit_raises_its_events_then_drops_loot_then_storage_then_dies_in_order()
    {
        using var world = new WorldFixture();
        // The camera stands 5 units from the tree because hit effects are shown only near a
        // camera, and the death line below counts them.
        new SceneObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -5);
        var player = MakePlayer(new Vector3(0, 0, -1));
        var tree = Tree(Vector3.Zero, tune: d => d.hp = 5);
        Save.GetInventory(InventoryType.Storage, "tree1")!.AddItemAt("stone", 0, 4, 0f, "stored1");
        var collider = tree.GetComponent<BoxCollider>()!;
        var log = new List<string>();
        tree.onDamaged += () => log.Add("damaged");
        tree.onDamagedByPlayer += p => log.Add("by player " + p.player_id);
        // The handler notes what exists at the moment it is called. Finding the looted wood and
        // the stored stone there proves that both were dropped before onDeath was raised.
        tree.onDeath += () => log.Add($"death: items {string.Join(",", Item.GetAll().Select(i => i.data!.id + i.quantity))}, fx {Scenes.FindAll<Transform>().Count(t => t.SceneObject.Name == "Spark")}");
        tree.Selectable!.onDestroy += () => log.Add("destroy");

        tree.TakeDamage(player, 50);

        Assert.Equal(new[] { "damaged", "by player 0", "death: items wood1,wood2,stone4, fx 2", "destroy" }, log);
        Assert.True(tree.IsDead());
        // 50 damage against 5 hp ends at 0, not at a negative value.
        Assert.Equal(0, tree.hp);
        Assert.False(collider.Enabled);
        Assert.False(EngineObject.Alive(tree.SceneObject));
        Assert.True(Save.IsObjectRemoved("tree1"));
        Assert.False(Save.HasCustomInt("tree1_hp"));
    }

    [Fact]
    public void Kill_without_loot_drops_nothing_and_cleans_the_saved_values_of_the_uid()
    {
        using var world = new WorldFixture();
        var tree = Tree(Vector3.Zero);
        // Plants an entry in several saved collections under the tree's uid, so the checks below
        // can show that death clears each of them.
        Save.SetCustomInt("tree1_amount", 3);
        Save.SetCustomInt("tree1_hp", 20);
        Save.spawned_objects["tree1"] = new SpawnedData { uid = "tree1", id = "stump" };
        Save.SetGroupChild("tree1", new SceneObjectData { uid = "g" });
        int deaths = 0;
        tree.onDeath += () => deaths++;

        tree.KillNoLoot();
        // A dead object ignores further kills and hits: deaths stays at 1, and the later Kill,
        // which would normally drop loot, drops nothing.
        tree.KillNoLoot();
        tree.Kill();
        tree.TakeDamage(10);

        Assert.Equal(1, deaths);
        Assert.Empty(Item.GetAll());
        Assert.True(Save.IsObjectRemoved("tree1"));
        Assert.False(Save.HasCustomInt("tree1_amount"));
        Assert.False(Save.HasCustomInt("tree1_hp"));
        Assert.Null(Save.GetSpawnedObject("tree1"));
        Assert.False(Save.HasGroup("tree1"));
    }

    [Fact]
    public void Without_a_uid_death_marks_nothing_in_the_save()
    {
        using var world = new WorldFixture();
        var tree = Tree(Vector3.Zero, uid: "");
        // The hit comes before the kill because a hit normally stores the hp under the uid;
        // without a uid that write has to be left out as well.
        tree.TakeDamage(40);
        tree.Kill();

        Assert.Empty(Save.removed_objects);
        Assert.Empty(Save.unique_ids);
    }

    [Fact]
    public void Storage_contents_fall_out_with_their_quantities_durabilities_and_uids_and_bad_entries_are_skipped()
    {
        using var world = new WorldFixture();
        var chest = Get<Destructible>(Place("world/chest", new Vector3(3, 0, 3), "chest1"));
        var storage = Save.GetInventory(InventoryType.Storage, "chest1")!;
        storage.items[0] = new InventoryItemData("berry", 3, 12.5f, "berries1");
        // Slot 1 names an unknown item and slot 2 has a quantity of zero. Each is skipped with a
        // warning of its own, while slots 0 and 4 still drop, so neither a bad entry nor the gap
        // at 3 stops the walk.
        storage.items[1] = new InventoryItemData("nothing", 2, 0f, "bad1");
        storage.items[2] = new InventoryItemData("wood", 0, 0f, "bad2");
        storage.items[4] = new InventoryItemData("stone", 5, 0f, "stones1");

        chest.Kill();
        // A second kill must not drop the contents again.
        chest.Kill();

        var dropped = Item.GetAll().Select(i => (i.data!.id, i.quantity, i.SaveData!.durability, i.GetUID())).ToArray();
        Assert.Equal(new[] { ("berry", 3, 12.5f, "berries1"), ("stone", 5, 0f, "stones1") }, dropped);
        foreach (var item in Item.GetAll())
        {
            float d = Vector3.Distance(item.Transform.Position, new Vector3(3, 0, 3));
            // Dropped items land in a ring between 0.5 and 1 unit from the chest; the small slack
            // covers float rounding.
            Assert.InRange(d, 0.5f - 1e-4f, 1f + 1e-4f);
        }
        Assert.Equal(2, world.Host.Log.At(LogLevel.Warning).Count(m => m.StartsWith("Storage chest1")));
    }

    [Fact]
    public void An_object_without_storage_gets_no_inventory_made_for_it()
    {
        using var world = new WorldFixture();
        Tree(Vector3.Zero).Kill();
        Assert.False(Save.HasInventory("tree1"));
    }

    [Fact]
    public void Loot_rolls_follow_the_seeded_generator_and_each_entry_rolls_on_its_own()
    {
        using var world = new WorldFixture();
        var rare = Assets.Get<LootData>("loot/rare_stone")!;
        int RunKills(int seed)
        {
            // Reseeding at the start makes two runs with the same seed draw the same sequence. The
            // method returns the growth in item count, since items from an earlier run still lie
            // in the world.
            Rng.Seed(seed);
            int before = Item.GetAll().Count;
            for (int i = 0; i < 200; i++)
            {
                var d = Tree(new Vector3(i, 0, 0), "t" + seed + "_" + i, t => t.loots = new QData?[] { rare, rare });
                d.Kill();
            }
            return Item.GetAll().Count - before;
        }

        int first = RunKills(7);
        int again = RunKills(7);
        Assert.Equal(first, again);
        // two 30 % entries over 200 kills: about 120 stacks
        Assert.InRange(first, 90, 150);
    }

    [Fact]
    public void Loot_of_every_kind_lands_around_the_object()
    {
        using var world = new WorldFixture();
        // The tree stands at y = 2 so that the last check can tell the object's own height from
        // ground level. The null entry must be passed over without stopping the others.
        var tree = Tree(new Vector3(10, 2, 0), tune: d => d.loots = new QData?[]
        {
            ItemDef("stone"), ConstructionData.Get("crate"), PlantData.Get("sprout"), SpawnData.Get("stump"),
            Assets.Get<LootData>("loot/wood_pair"), null,
        });

        tree.Kill();

        Assert.Single(Item.GetAllOf(ItemDef("stone")));
        Assert.Equal(2, Item.GetAllOf(ItemDef("wood")).Single().quantity);
        Assert.Single(Construction.GetAll());
        Assert.Equal(0, Plant.GetAll().Single().growth_stage);
        Assert.Single(Spawnable.GetAll());
        // Each kind of placed loot is recorded in its own saved collection, so the drops are known
        // to the save and not just to the scene.
        Assert.Single(Save.built_constructions);
        Assert.Single(Save.sowed_plants);
        Assert.Single(Save.spawned_objects);
        foreach (var obj in Craftable.GetAll().Select(c => c.Transform).Concat(Spawnable.GetAll().Select(s => s.Transform)))
            Assert.Equal(2f, obj.Position.Y, 3);
    }

    [Fact]
    public void A_loot_entry_naming_a_missing_item_drops_nothing_and_is_logged_once()
    {
        using var world = new WorldFixture();
        var broken = Assets.Get<LootData>("loot/broken")!;
        Assert.Null(broken.item);
        // Three trees share one broken entry, so a warning per kill would make three; a single one
        // is expected.
        for (int i = 0; i < 3; i++) Tree(new Vector3(i, 0, 0), "t" + i, d => d.loots = new QData?[] { broken }).Kill();

        Assert.Empty(Item.GetAll());
        Assert.Single(world.Host.Log.At(LogLevel.Warning), m => m.StartsWith("Loot loot/broken"));
    }

    [Fact]
    public void Hit_effects_show_only_strictly_within_twenty_of_the_camera()
    {
        using var world = new WorldFixture();
        new SceneObject("Camera").AddComponent<Camera>();
        var at20 = Tree(new Vector3(20, 0, 0), "a");
        // The camera is at the origin. A distance of exactly 20 shows nothing, while 19.9 does.
        var near = Tree(new Vector3(0, 0, 19.9f), "b");

        at20.TakeDamage(1);
        Assert.Equal(0, Sparks());
        near.TakeDamage(1);
        Assert.Equal(1, Sparks());
    }

    private static int Sparks() => Scenes.FindAll<Transform>().Count(t => t.SceneObject.Name == "Spark" && EngineObject.Alive(t));

    [Fact]
    public void Regeneration_adds_its_points_once_per_game_hour_without_saving_and_stops_at_the_maximum()
    {
        using var world = new WorldFixture();
        var tree = Tree(Vector3.Zero, tune: d => d.hp_regen = 30);
        new SceneObject("World").AddComponent<WorldUpdate>();
        world.Host.Step();
        tree.TakeDamage(50);
        int regens = 0;
        // Regeneration raises onDamaged as well. Subscribing after the hit keeps that hit out of
        // the count.
        tree.onDamaged += () => regens++;

        // 24 game hours per real hour: one game hour is 150 s, that is 75 ticks of 2 s; ticks need more than 2 s
        var steps = new List<int>();
        for (int second = 0; second < 600; second++)
        {
            // Ten steps of 0.1 s make one second per entry, so an index in steps is a time in
            // seconds.
            world.Host.Step(10, 0.1f);
            steps.Add(tree.hp);
        }

        Assert.Equal(2, regens);   // 50 -> 80 -> 100 (capped); no counting at the maximum
        Assert.Equal(100, tree.hp);
        // The save still holds the value from the hit: regenerated points stay in the live object
        // until something else stores them.
        Assert.Equal(50, Save.GetCustomInt("tree1_hp"));
        int firstRise = steps.FindIndex(h => h > 50);
        // With 0.1 s steps a tick that needs more than 2 s comes after about 2.1 s, and 75 of them
        // take about 157.5 s.
        Assert.InRange(firstRise, 150, 160);
        Assert.Equal(80, steps[firstRise]);
    }

    [Fact]
    public void Regeneration_goes_on_while_the_game_is_paused()
    {
        using var world = new WorldFixture();
        var tree = Tree(Vector3.Zero, tune: d => d.hp_regen = 5);
        new SceneObject("World").AddComponent<WorldUpdate>();
        world.Host.Step();
        tree.TakeDamage(10);
        TheGame.Get()!.Pause();

        // 1700 steps of 0.1 s are 170 s, enough for one game hour but not two: 100 - 10 + 5 = 95.
        world.Host.Step(170 * 10, 0.1f);

        Assert.Equal(95, tree.hp);
    }

    [Fact]
    public void KillIn_waits_in_engine_time_also_while_paused()
    {
        using var world = new WorldFixture();
        var tree = Tree(Vector3.Zero);
        TheGame.Get()!.Pause();
        tree.KillIn(0.5f);

        // At 60 steps a second, 20 steps are about 0.33 s, short of the 0.5 s delay, and 40 are
        // about 0.67 s, past it.
        world.Host.Step(20);
        Assert.False(tree.IsDead());
        world.Host.Step(20);
        Assert.True(tree.IsDead());
        // KillIn ends in a normal kill with loot: the tree's two wood stacks lie on the ground.
        Assert.Equal(2, Item.GetAll().Count);
    }

    [Fact]
    public void Nearest_destructible_walks_the_active_selectables_only()
    {
        using var world = new WorldFixture();
        var a = Tree(new Vector3(1, 0, 0), "a");
        var b = Tree(new Vector3(2, 0, 0), "b");
        a.Selectable!.SetActive(false, false);

        Assert.Same(b, Destructible.GetNearest(Vector3.Zero, 5f));
        // The range is exclusive: b stands exactly 2 away and is not found, and the nearer tree a
        // is skipped as inactive.
        Assert.Null(Destructible.GetNearest(Vector3.Zero, 2f));
    }
}
