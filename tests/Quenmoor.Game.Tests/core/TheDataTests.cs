/*
 * Checks that TheData stays the only registry, can be found while it is being set up, and fills
 * the catalogues with ordered definitions and resolved recipes. Each test creates a GameHost first
 * and then adds the component, which loads the content at once. The ids, titles and counts
 * asserted here depend on that content and change with it.
 */
using Quenmoor.Platform;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

public sealed class TheDataTests
{
    /// <summary>
    /// Creation runs inside AddComponent, so the catalogues are ready on return and no frame step
    /// is needed.
    /// </summary>
    private static TheData MakeRegistry(string name = "Data") =>
        new SceneObject(name).AddComponent<TheData>();

    [Fact]
    public void Second_registry_removes_itself_and_the_first_stays_registered()
    {
        using var host = GameHost.Create();
        var first = MakeRegistry("First");
        var second = MakeRegistry("Second");

        Assert.Same(first, TheData.Get());
        // No step comes before this, so the second registry must be gone as soon as its creation
        // ends.
        Assert.False(EngineObject.Alive(second.SceneObject));
        Assert.True(EngineObject.Alive(first.SceneObject));
    }

    [Fact]
    public void Registry_found_by_search_before_its_creation_does_not_remove_itself()
    {
        using var host = GameHost.Create();
        TheData? created = null;
        // The early Get() already makes this component the known registry, so the check for a
        // second one must compare instances and not merely ask whether one exists.
        var obj = new SceneObject("Data");
        // Get() runs from inside the component's init, i.e. before its creation step
        created = obj.AddComponent<TheData>(d => Assert.Same(d, TheData.Get()));

        Assert.True(EngineObject.Alive(created.SceneObject));
        Assert.Same(created, TheData.Get());
    }

    [Fact]
    public void Registry_loads_every_catalogue_in_key_order_and_survives_scene_loads()
    {
        using var host = GameHost.Create();
        Scenes.Register("Next", () => { });
        var registry = MakeRegistry();

        // The first fire is the construction; the items axe, fire, wood and wood follow, which
        // makes five entries here and four in ItemData. Both wood entries stay listed although the
        // duplicate id logs an error.
        Assert.Equal(new[] { "fire", "axe", "fire", "wood", "wood" }, CraftData.GetAll().Select(c => c.id));
        Assert.IsType<ConstructionData>(CraftData.Get("fire"));
        Assert.IsType<ItemData>(ItemData.Get("fire"));
        Assert.Equal("Wood", ItemData.Get("wood")!.title);
        Assert.Equal(4, ItemData.GetAll().Count);
        Assert.Single(host.Log.At(LogLevel.Error), "There are two items with this ID: wood");

        host.LoadScene("Next");
        Assert.True(EngineObject.Alive(registry.SceneObject));
        Assert.Same(registry, TheData.Get());
    }

    [Fact]
    public void Loaded_recipe_counts_repeats_and_resolves_groups_to_one_instance()
    {
        using var host = GameHost.Create();
        MakeRegistry();
        var axe = ItemData.Get("axe")!;
        var wood = ItemData.Get("wood")!;

        var cost = axe.GetCraftCost();

        // The recipe names wood twice, which becomes one entry with count 2, while fire is named
        // once.
        Assert.Equal(2, cost.craft_items[wood]);
        Assert.Equal(1, cost.craft_items[ItemData.Get("fire")!]);
        Assert.Same(axe.groups[0], cost.craft_near);
        // A null group counts as no requirement. The cast selects the overload that takes a
        // GroupData.
        Assert.True(axe.HasGroup((GroupData?)null));
        Assert.Single(CraftData.GetAllCraftableInGroup(new PlayerCharacterData(0), axe.groups[0]));
    }
}
