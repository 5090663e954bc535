/*
 * Checks recipes and the lookups shared by the craftable kinds: what GetCraftCost totals, which
 * definitions a player's crafting list shows, how groups are matched, and what the kind accessors
 * return. The tests build small definitions by hand within a GameHost, and those that search by id
 * or list by group first add them to CraftData.craft_data.
 */
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

public sealed class CraftDataTests
{
    [Fact]
    public void Craft_cost_counts_repeated_entries_and_keeps_craft_near()
    {
        using var host = GameHost.Create();
        var wood = new ItemData { id = "wood" };
        var stone = new ItemData { id = "stone" };
        var fuel = new GroupData();
        var fire = new GroupData();
        var bench = new ConstructionData { id = "bench" };
        // Wood stands in the array three times, not side by side, so the cost must count 3 of it
        // wherever the entries lie. Fuel twice gives 2 fillers.
        var axe = new ItemData
        {
            id = "axe",
            craft_items = new[] { wood, stone, wood, wood },
            craft_fillers = new[] { fuel, fuel },
            craft_requirements = new CraftData[] { bench },
            craft_near = fire,
        };

        var cost = axe.GetCraftCost();

        Assert.Equal(3, cost.craft_items[wood]);
        Assert.Equal(1, cost.craft_items[stone]);
        Assert.Equal(2, cost.craft_fillers[fuel]);
        Assert.Equal(1, cost.craft_requirements[bench]);
        Assert.Same(fire, cost.craft_near);
    }

    [Fact]
    public void Empty_recipe_costs_nothing()
    {
        using var host = GameHost.Create();
        // A new item has no recipe set, yet its cost has empty collections rather than null ones.
        var cost = new ItemData().GetCraftCost();
        Assert.Empty(cost.craft_items);
        Assert.Empty(cost.craft_fillers);
        Assert.Empty(cost.craft_requirements);
        Assert.Null(cost.craft_near);
    }

    [Fact]
    public void Cost_keys_are_the_definitions_not_their_ids()
    {
        using var host = GameHost.Create();
        var a = new ItemData { id = "same" };
        var b = new ItemData { id = "same" };
        var cost = new ItemData { craft_items = new[] { a, b } }.GetCraftCost();
        // Counting by id would merge the two into one key with a count of 2.
        Assert.Equal(2, cost.craft_items.Count);
    }

    [Fact]
    public void Get_returns_the_first_loaded_of_two_kinds_with_one_id()
    {
        using var host = GameHost.Create();
        var item = new ItemData { id = "fire" };
        var construction = new ConstructionData { id = "fire" };
        CraftData.craft_data.AddRange(new CraftData[] { item, construction });

        // The item was added first, so it wins over the construction. Ids match with exact case,
        // which is why Fire finds nothing.
        Assert.Same(item, CraftData.Get("fire"));
        Assert.Null(CraftData.Get("Fire"));
    }

    /// <summary>
    /// An unlock replaces the craftable flag but not the quantity: not craftable with quantity 1 is
    /// listed once unlocked, while quantity 0 stays hidden either way.
    /// </summary>
    [Theory]
    [InlineData(true, 1, false, true)]
    [InlineData(true, 0, false, false)]
    [InlineData(false, 1, false, false)]
    [InlineData(false, 1, true, true)]
    [InlineData(false, 0, true, false)]
    public void Craft_menu_lists_craftable_or_unlocked_definitions_with_a_quantity(bool craftable, int quantity, bool unlocked, bool listed)
    {
        using var host = GameHost.Create();
        var tools = new GroupData();
        var data = new ItemData { id = "axe", craftable = craftable, craft_quantity = quantity, groups = new GroupData?[] { tools } };
        // This one is craftable and keeps the default quantity of 1, so its different group is
        // what keeps it out.
        var other = new ItemData { id = "rope", craftable = true, groups = new GroupData?[] { new GroupData() } };
        CraftData.craft_data.AddRange(new CraftData[] { data, other });
        var player = new PlayerCharacterData(0);
        var stranger = new PlayerCharacterData(1);
        if (unlocked) player.unlocked_ids["axe"] = true;

        Assert.Equal(listed, CraftData.GetAllCraftableInGroup(player, tools).Contains(data));
        // The stranger has no unlocks, which shows that an unlock belongs to one player: the
        // result must depend on the flag and quantity alone.
        Assert.Equal(craftable && quantity >= 1, CraftData.GetAllCraftableInGroup(stranger, tools).Contains(data));
        Assert.DoesNotContain(other, CraftData.GetAllCraftableInGroup(player, tools));
    }

    [Fact]
    public void HasGroup_compares_by_identity_and_none_matches_only_an_unset_entry()
    {
        using var host = GameHost.Create();
        var tools = new GroupData { group_id = "tools" };
        var lookalike = new GroupData { group_id = "tools" };
        var plain = new ItemData { groups = new GroupData?[] { tools } };
        var holed = new ItemData { groups = new GroupData?[] { tools, null } };

        Assert.True(plain.HasGroup(tools));
        Assert.False(plain.HasGroup(lookalike));
        Assert.False(plain.HasGroup((GroupData?)null));
        // Null is compared like any other entry, so it matches an array with a hole. Callers that
        // treat null as no group must test for it first.
        Assert.True(holed.HasGroup((GroupData?)null));
        // Given several groups, one match is enough.
        Assert.True(plain.HasGroup(new GroupData?[] { lookalike, tools }));
        Assert.False(plain.HasGroup(new GroupData?[] { lookalike }));
    }

    [Fact]
    public void Kind_accessors_answer_only_for_their_kind()
    {
        using var host = GameHost.Create();
        CraftData item = new ItemData();
        CraftData plant = new PlantData();
        Assert.Same(item, item.GetItem());
        Assert.Null(item.GetPlant());
        Assert.Same(plant, plant.GetPlant());
        Assert.Null(plant.GetConstruction());
        Assert.Null(plant.GetCharacter());
        Assert.Equal(1, item.craft_quantity);
    }
}
