/*
 * Loads a fixture island over the game's content and checks how its trees, chest, items and debug
 * tool behave, and whether the content's templates fit the world objects. The tests start from
 * LoadIsland, which sets up a fresh save before the scene loads and runs one frame. After that
 * they act on live objects directly or through scripted keys and read the outcome from the scene,
 * the log and the save. Several of them depend on uids and positions authored in the fixture
 * scene.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Input;
using Quenmoor.Game.Tests.Core;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.World;

/// <summary>The game scene with a hand-made island (a test fixture over the game's content), loaded headless.</summary>
public sealed class IslandSceneTests
{
    /// <summary>
    /// The new game has to exist before the island scene loads, because its objects look up and
    /// write records in the current save. The caller owns the returned host and disposes it.
    /// </summary>
    private static HeadlessHost LoadIsland()
    {
        var host = HeadlessHost.Create(Path.Combine(GameHost.RepoRoot(), "content"), new[] { typeof(TheData).Assembly });
        host.LoadScene("MainMenu");
        PlayerData.NewGame("island");
        host.LoadScene(Quenmoor.Game.Tests.Core.FixtureScenes.Register(host));
        host.Step();
        return host;
    }

    [Fact]
    public void Island_loads_without_warnings_and_its_objects_register_with_their_authored_uids()
    {
        using var host = LoadIsland();

        Assert.Empty(host.Log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text));
        var uids = Destructible.GetAll().Select(d => d.GetUID()).ToList();
        Assert.True(uids.Count(u => u.StartsWith("fresh_tree_")) >= 10);
        Assert.True(uids.Count(u => u.StartsWith("fresh_rock_")) >= 5);
        // Removed objects and inventories are looked up in the save by uid, so two objects sharing
        // one would share their state.
        Assert.Equal(uids.Count, uids.Distinct().Count());
        Assert.All(Item.GetAll(), i => Assert.False(i.was_spawned));
        var chest = Storage.GetAll().Single();
        Assert.True(InventoryData.Exists(chest.GetUID()));
        Assert.NotEmpty(InventoryData.Get(InventoryType.Storage, chest.GetUID())!.items);
        // Items listed in ItemsAwaitingTemplate are exempt; an entry that gains a template should
        // leave that list to be covered here.
        foreach (var data in ItemData.GetAll().Where(d => !ContentRulesTests.ItemsAwaitingTemplate.Contains(d.id)))
            Assert.True(data.CanBeDropped(), data.id + " has no item template");
    }

    [Fact]
    public void A_felled_tree_leaves_its_wood_lying_on_the_island_floor()
    {
        using var host = LoadIsland();
        var tree = Destructible.GetAll().First(d => d.GetUID() == "fresh_tree_01");
        var at = tree.Transform.Position;

        while (!tree.IsDead()) tree.TakeDamage(25);
        // The wood is checked after 30 frames, by which time the tree's object must be gone and
        // its drops must lie on the ground.
        host.Step(30);

        Assert.False(EngineObject.Alive(tree.SceneObject));
        var wood = Item.GetAllOf(ItemData.Get("wood")!).Where(i => i.was_spawned).ToList();
        // Quantities are summed because the four units may lie in any number of stacks.
        Assert.Equal(4, wood.Sum(i => i.quantity));
        // Drops scatter between 0.5 and 1 from the tree, with 0.01 allowed at either end for
        // rounding.
        Assert.All(wood, i => Assert.InRange(Vector3.Distance(i.Transform.Position, at), 0.49f, 1.01f));
        Assert.All(wood, i => Assert.Equal(0f, i.Transform.Position.Y, 3));
        Assert.True(PlayerData.Get()!.IsObjectRemoved("fresh_tree_01"));
    }

    [Fact]
    public void The_chest_drops_its_starting_items_when_broken()
    {
        using var host = LoadIsland();
        var chest = Storage.GetAll().Single().GetComponent<Destructible>()!;
        // The contents are copied into a list before the chest is broken, so the comparison does
        // not depend on what becomes of its inventory.
        var stored = InventoryData.Get(InventoryType.Storage, chest.GetUID())!.items.Values.Select(e => (e.item_id, e.quantity, e.uid)).ToList();

        chest.Kill();

        var dropped = Item.GetAll().Where(i => i.was_spawned && i.GetUID() != "").Select(i => (i.data!.id, i.quantity, i.GetUID())).ToList();
        // The chest may drop more than it stored, so the stored entries need only be a subset.
        // Uids are part of the comparison, which means a stack must keep its uid when it leaves
        // the chest.
        Assert.Superset(stored.ToHashSet(), dropped.ToHashSet());
    }

    [Fact]
    public void Debug_tool_stays_off_until_F3_and_then_hits_what_the_view_centre_is_nearest_to()
    {
        using var host = LoadIsland();
        var input = (ScriptedInput)Input.Source;
        var hurt = new List<string>();
        // Listening on all destructibles lets the final comparison show that one object was hit,
        // once, and no other.
        foreach (var d in Destructible.GetAll()) { var dd = d; d.onDamaged += () => hurt.Add(dd.GetUID()); }

        // The key is held for one frame and released for another, so that the later press of F4
        // counts as a new one.
        input.PressKey(Key.F4); host.Step(); input.ReleaseKey(Key.F4); host.Step();
        Assert.Empty(hurt);

        input.PressKey(Key.F3); host.Step(); input.ReleaseKey(Key.F3); host.Step();
        input.PressKey(Key.F4); host.Step(); input.ReleaseKey(Key.F4); host.Step();
        // The expected tree follows from the fixture's layout and view; moving either can change
        // which uid is right.
        Assert.Equal(new[] { "fresh_tree_11" }, hurt);
    }

    [Fact]
    public void Shipped_world_templates_keep_the_rules_the_world_objects_rely_on()
    {
        using var host = LoadIsland();
        var broken = new List<string>();
        // Gathers the templates of items, spawns and constructions, paired with the key of the
        // definition that names them. Definitions without a template are left out.
        var templates = ItemData.GetAll().Select(d => (d.AssetKey, d.item_prefab))
            .Concat(SpawnData.GetAll().Select(d => (d.AssetKey, d.prefab)))
            .Concat(ConstructionData.GetAll().Select(d => (d.AssetKey, d.construction_prefab)))
            .Where(t => t.Item2 != null);
        // Broken rules are collected over all templates and reported together, so one run shows
        // the full list.
        foreach (var (key, template) in templates)
        {
            var obj = template!.Instantiate(new Vector3(0, 50, 0));
            // the ground probe of an item must not stop at the item's own collider
            if (obj.GetComponent<Item>() != null && obj.GetComponentsInChildren<Quenmoor.Platform.Physics.Collider>().Any(c => !c.IsTrigger))
                broken.Add($"{template.Key}: a dropped item's colliders must be triggers");
            // run-time objects take the uid of their record
            if (obj.GetComponent<UniqueID>() is { } uid && uid.unique_id != "")
                broken.Add($"{template.Key}: the template carries a uid");
            if (obj.GetComponent<Destructible>() != null && (obj.GetComponent<Selectable>() == null || obj.GetComponent<UniqueID>() == null))
                broken.Add($"{template.Key}: a destructible needs a Selectable and a UniqueID");
            // The data on the template must lead back to the definition that names it. This
            // catches a template copied from another one that still carries the old data.
            if (obj.GetComponent<QObject>() is { } q && q.GetData() is { } data && data.AssetKey != key)
                broken.Add($"{template.Key}: belongs to {data.AssetKey}, not to {key}");
        }
        Assert.Empty(broken);
    }
}
