/*
 * Checks moves between two inventories of one save: SwapInventoryItems trades two slots,
 * CombineInventoryItems pours the first stack onto the second. Items are registered through
 * TestItems where their definition matters, then placed with AddItemAt under known uids. The uids
 * show which entry ended up where, which item ids alone couldn't. They matter beyond that for
 * bags, whose contents are kept in an inventory named by the bag's uid.
 */
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

public sealed class InventoryExchangeTests
{
    [Theory]
    [InlineData(InventoryType.Inventory, InventoryType.Bag, true, false, false)]
    [InlineData(InventoryType.Bag, InventoryType.Inventory, false, true, false)]
    [InlineData(InventoryType.Inventory, InventoryType.Bag, false, true, true)]
    [InlineData(InventoryType.Inventory, InventoryType.Storage, true, false, true)]
    [InlineData(InventoryType.Equipment, InventoryType.Inventory, true, false, true)]
    public void Swap_across_inventories_never_puts_a_bag_into_a_bag(InventoryType type1, InventoryType type2, bool bagInFirst, bool bagInSecond, bool swapped)
    {
        using var host = GameHost.Create();
        var save = PlayerData.NewGame("player");
        TestItems.Bag();
        TestItems.Add("stone");
        var first = save.GetInventory(type1, "one")!;
        var second = save.GetInventory(type2, "two")!;
        first.AddItemAt(bagInFirst ? "bag" : "stone", 0, 1, 0f, "e1");
        second.AddItemAt(bagInSecond ? "bag" : "stone", 4, 1, 0f, "e2");

        // The refusal depends on where the bag would land, not on a bag inventory taking part: in
        // the third case the bag leaves one for the main inventory and the swap goes through.
        save.SwapInventoryItems(first, 0, second, 4);

        Assert.Equal(swapped ? "e2" : "e1", first.GetItem(0)!.uid);
        Assert.Equal(swapped ? "e1" : "e2", second.GetItem(4)!.uid);
    }

    [Fact]
    public void Swap_onto_an_empty_slot_moves_the_entry_and_deletes_the_source_key()
    {
        using var host = GameHost.Create();
        var save = PlayerData.NewGame("player");
        var first = save.GetInventory(InventoryType.Inventory, 0);
        var second = save.GetInventory(InventoryType.Storage, "chest")!;
        first.AddItemAt("stone", 2, 3, 0f, "s");

        save.SwapInventoryItems(first, 2, second, 7);

        // The key itself must be gone; an entry left behind with no item wouldn't pass.
        Assert.False(first.items.ContainsKey(2));
        Assert.Equal("s", second.GetItem(7)!.uid);
    }

    [Fact]
    public void Combine_moves_the_whole_first_stack_onto_the_same_item_with_its_uid()
    {
        using var host = GameHost.Create();
        var save = PlayerData.NewGame("player");
        TestItems.Add("wood");
        var first = save.GetInventory(InventoryType.Inventory, 0);
        var second = save.GetInventory(InventoryType.Storage, "chest")!;
        first.AddItemAt("wood", 0, 15, 0f, "a");
        second.AddItemAt("wood", 3, 15, 0f, "b");
        second.AddItemAt("stone", 4, 1, 0f, "c");

        // Wood onto stone: different items don't combine, so the first stack keeps its 15.
        save.CombineInventoryItems(first, 0, second, 4);
        Assert.Equal(15, first.GetItem(0)!.quantity);

        save.CombineInventoryItems(first, 0, second, 3);
        Assert.False(first.items.ContainsKey(0));
        // 15 + 15 lands whole at 30, with nothing left in the source slot. The uid "b" of the
        // target is given up for the incoming "a".
        Assert.Equal(30, second.GetItem(3)!.quantity);
        Assert.Equal("a", second.GetItem(3)!.uid);
    }

    [Fact]
    public void Two_bags_of_one_kind_never_combine_so_neither_loses_its_contents()
    {
        using var host = GameHost.Create();
        var save = PlayerData.NewGame("player");
        TestItems.Bag();
        var main = save.GetInventory(InventoryType.Inventory, 0);
        main.AddItemAt("bag", 0, 1, 0f, "bagA");
        main.AddItemAt("bag", 1, 1, 0f, "bagB");
        // The contents hang on the uid "bagA". Combining keeps just one of two uids, so the other
        // bag's contents could no longer be reached through it.
        save.GetInventory(InventoryType.Bag, "bagA")!.AddItemAt("stone", 0, 4, 0f, "s");

        save.CombineInventoryItems(main, 0, main, 1);

        Assert.Equal("bagA", main.GetItem(0)!.uid);
        Assert.Equal("bagB", main.GetItem(1)!.uid);
    }

    [Fact]
    public void Combine_ignores_the_stack_limit_of_other_items()
    {
        using var host = GameHost.Create();
        var save = PlayerData.NewGame("player");
        TestItems.Add("torch", i => i.inventory_max = 1);
        var main = save.GetInventory(InventoryType.Inventory, 0);
        main.AddItemAt("torch", 0, 1, 2f, "a");
        main.AddItemAt("torch", 1, 1, 4f, "b");

        save.CombineInventoryItems(main, 0, main, 1);

        Assert.False(main.items.ContainsKey(0));
        // Quantity 2 passes the limit of 1. Durability is the mean weighted by quantity, (1 x 2 +
        // 1 x 4) / 2 = 3.
        Assert.Equal((2, 3f, "a"), (main.GetItem(1)!.quantity, main.GetItem(1)!.durability, main.GetItem(1)!.uid));
    }
}
