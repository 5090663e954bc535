/*
 * Checks the rules of a single InventoryData: stacking, slot order, removal, groups, equipment and
 * bags. Most tests build a loose inventory with the Inventory helper, fill exact slots with
 * AddItemAt, then call the method under test and compare entries through Entry. AddItem picks the
 * slot itself and returns it, or -1 when nothing was added. Item limits, groups and types come
 * from the definitions registered through TestItems, so these must be registered before the calls
 * that look them up.
 */
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

public sealed class InventoryTests
{
    private static InventoryData Inventory(InventoryType type = InventoryType.Inventory, int size = 10) =>
        new(type, "inv") { size = size };

    /// <summary>
    /// Gives the whole entry as one tuple, so a single assert covers all four values. The slot must
    /// be filled, as an empty one would throw here.
    /// </summary>
    private static (string Id, int Qty, float Dur, string Uid) Entry(InventoryData inv, int slot)
    {
        var e = inv.GetItem(slot)!;
        return (e.item_id, e.quantity, e.durability, e.uid);
    }

    [Fact]
    public void AddItem_never_splits_and_goes_to_an_empty_slot_when_the_stack_has_no_room()
    {
        using var host = GameHost.Create();
        TestItems.Add("wood");
        var inv = Inventory();
        inv.AddItemAt("wood", 0, 16, 0f, "a");

        // The limit is 20: 16 + 5 is too many, so all 5 go to slot 1, while the next 4 fit exactly
        // and fill slot 0 to 20.
        Assert.Equal(1, inv.AddItem("wood", 5, 0f, "b"));
        Assert.Equal(0, inv.AddItem("wood", 4, 0f, "c"));

        Assert.Equal(("wood", 20, 0f, "c"), Entry(inv, 0));
        Assert.Equal(5, inv.GetItem(1)!.quantity);
        Assert.Equal(25, inv.CountItem("wood"));
    }

    [Fact]
    public void AddItem_over_the_stack_limit_still_lands_whole_in_an_empty_slot()
    {
        using var host = GameHost.Create();
        TestItems.Add("wood");
        var inv = Inventory();

        // The limit decides whether to join a stack, not how much an empty slot may hold.
        Assert.Equal(0, inv.AddItem("wood", 50, 0f, "a"));
        Assert.Equal(50, inv.GetItem(0)!.quantity);
    }

    [Theory]
    [InlineData(0, "wood")]
    [InlineData(-2, "wood")]
    [InlineData(3, "")]
    public void AddItem_refuses_an_empty_quantity_or_id(int quantity, string id)
    {
        using var host = GameHost.Create();
        var inv = Inventory();
        Assert.Equal(-1, inv.AddItem(id, quantity, 0f, "a"));
        Assert.Empty(inv.items);
    }

    [Fact]
    public void Full_inventory_and_size_zero_have_no_room()
    {
        using var host = GameHost.Create();
        TestItems.Add("wood");
        TestItems.Add("stone");
        var inv = Inventory(size: 2);
        inv.AddItemAt("stone", 0, 1, 0f, "a");
        inv.AddItemAt("stone", 1, 1, 0f, "b");

        Assert.Equal(-1, inv.GetFirstEmptySlot());
        Assert.False(inv.CanTakeItem("wood", 1));
        // Both slots hold stone, so wood finds neither a stack to join nor an empty slot.
        Assert.Equal(-1, inv.AddItem("wood", 1, 0f, "c"));
        Assert.Equal(-1, Inventory(size: 0).GetFirstEmptySlot());
    }

    [Fact]
    public void Stacking_averages_durability_and_carries_the_incoming_uid_so_the_old_enchantment_is_lost()
    {
        using var host = GameHost.Create();
        var save = PlayerData.NewGame("player");
        TestItems.Add("axe");
        var sharp = new EnchantData { ench_id = "sharp" };
        EnchantData.ench_dict["sharp"] = sharp;
        var inv = save.GetInventory(InventoryType.Inventory, 0);
        inv.AddItemAt("axe", 0, 6, 2f, "old");
        EnchantData.Set("old", sharp);

        inv.AddItemAt("axe", 0, 2, 10f, "new");

        // Durability is weighted by quantity: (6 x 2 + 2 x 10) / 8 = 4. The enchantment stays
        // registered under "old", but the stack now bears "new" and no longer finds it.
        Assert.Equal(("axe", 8, 4f, "new"), Entry(inv, 0));
        Assert.Null(EnchantData.GetItemEnchant(inv.GetItem(0)!.uid));
        Assert.Same(sharp, EnchantData.GetItemEnchant("old"));
    }

    [Fact]
    public void AddItemAt_onto_another_item_does_nothing_but_fills_an_emptied_entry()
    {
        using var host = GameHost.Create();
        var inv = Inventory();
        inv.AddItemAt("stone", 0, 3, 0f, "s");
        // Written straight into the dictionary to get an entry with quantity 0. Such a slot counts
        // as free, even for another item.
        inv.items[1] = new InventoryItemData("stone", 0, 0f, "ghost");

        inv.AddItemAt("wood", 0, 2, 0f, "w");
        inv.AddItemAt("wood", 1, 2, 5f, "w2");

        Assert.Equal(("stone", 3, 0f, "s"), Entry(inv, 0));
        Assert.Equal(("wood", 2, 5f, "w2"), Entry(inv, 1));
    }

    [Fact]
    public void RemoveItemAt_deletes_an_emptied_slot_and_keeps_the_uid_of_what_remains()
    {
        using var host = GameHost.Create();
        var inv = Inventory();
        inv.AddItemAt("stone", 0, 3, 0f, "a");
        inv.AddItemAt("stone", 1, 5, 1f, "b");
        // Kept to show that a removal puts a new entry object in the slot: a reference taken
        // earlier doesn't follow the change.
        var before = inv.GetItem(1);

        inv.RemoveItemAt(0, 3);
        inv.RemoveItemAt(1, 3);

        Assert.False(inv.items.ContainsKey(0));
        Assert.Equal(("stone", 2, 1f, "b"), Entry(inv, 1));
        Assert.NotSame(before, inv.GetItem(1));
    }

    [Fact]
    public void RemoveItem_pays_from_the_lowest_slots_first_and_takes_what_there_is()
    {
        using var host = GameHost.Create();
        var inv = Inventory();
        inv.AddItemAt("stone", 7, 4, 0f, "c");
        inv.AddItemAt("stone", 1, 2, 0f, "a");
        inv.AddItemAt("wood", 3, 9, 0f, "w");

        // Takes 2 from slot 1 and 1 from slot 7, although slot 7 was filled first.
        inv.RemoveItem("stone", 3);
        Assert.False(inv.items.ContainsKey(1));
        Assert.Equal(3, inv.GetItem(7)!.quantity);

        // Only 3 are left. Asking for 50 takes those and leaves the wood alone.
        inv.RemoveItem("stone", 50);
        Assert.Equal(0, inv.CountItem("stone"));
        Assert.Equal(9, inv.CountItem("wood"));
    }

    [Fact]
    public void Entries_are_visited_in_slot_order_whatever_the_order_they_were_added()
    {
        using var host = GameHost.Create();
        TestItems.Add("stone");
        var inv = Inventory();
        inv.AddItemAt("stone", 5, 2, 0f, "late");
        inv.AddItemAt("stone", 3, 2, 0f, "early");

        // Both stacks have room and slot 5 was filled first, yet the lower slot 3 gets the stone.
        Assert.Equal(3, inv.AddItem("stone", 1, 0f, "x"));
        Assert.Equal(new[] { 3, 5 }, inv.items.Keys);
    }

    [Fact]
    public void SwapItemSlots_moves_entries_with_their_uids_and_deletes_an_emptied_key()
    {
        using var host = GameHost.Create();
        var inv = Inventory();
        inv.AddItemAt("stone", 0, 1, 0f, "a");
        inv.AddItemAt("wood", 1, 1, 0f, "b");

        inv.SwapItemSlots(0, 1);
        Assert.Equal("b", inv.GetItem(0)!.uid);
        Assert.Equal("a", inv.GetItem(1)!.uid);

        inv.SwapItemSlots(1, 4);
        // Slot 4 was empty, so nothing comes back to slot 1 and its key is deleted.
        Assert.False(inv.items.ContainsKey(1));
        Assert.Equal("a", inv.GetItem(4)!.uid);
    }

    [Fact]
    public void Group_counts_see_only_known_items()
    {
        using var host = GameHost.Create();
        var food = new GroupData();
        TestItems.Add("berry", i => i.groups = new GroupData?[] { food });
        var inv = Inventory();
        inv.AddItemAt("ghost", 0, 5, 0f, "g");
        inv.AddItemAt("berry", 1, 0, 0f, "empty");
        // Puts an empty berry entry in a lower slot than the real one, so the group lookup has to
        // skip it to find "b".
        inv.items[1] = new InventoryItemData("berry", 0, 0f, "empty");
        inv.AddItemAt("berry", 2, 3, 0f, "b");

        Assert.Equal(3, inv.CountItemInGroup(food));
        Assert.Equal("b", inv.GetFirstItemInGroup(food)!.uid);
        // No definition is registered for "ghost", so it belongs to no group, but counting by id
        // needs none and still sees 5.
        Assert.Equal(5, inv.CountItem("ghost"));
        Assert.True(inv.HasItemInGroup(food, 3));
        Assert.False(inv.HasItemInGroup(food, 4));
    }

    [Fact]
    public void Equipment_keeps_one_item_per_slot_and_finds_the_weapon()
    {
        using var host = GameHost.Create();
        TestItems.Add("helmet", i => { i.type = ItemType.Equipment; i.equip_slot = EquipSlot.Head; });
        TestItems.Add("spear", i => { i.type = ItemType.Equipment; i.weapon_type = WeaponType.WeaponMelee; });
        var equip = Inventory(InventoryType.Equipment);

        Assert.Null(equip.GetEquippedWeapon());
        // Slot 0 is also the answer when no weapon is worn, so check for a weapon before relying
        // on this number.
        Assert.Equal(0, equip.GetEquippedWeaponSlot());
        equip.EquipItem(EquipSlot.Head, "helmet", 5f, "h");
        equip.EquipItem(EquipSlot.Hand, "spear", 9f, "s1");
        equip.EquipItem(EquipSlot.Hand, "spear", 3f, "s2");

        // The second spear replaces the first: the quantity stays 1 and the durability is 3, not
        // the average of 9 and 3.
        Assert.Equal(("spear", 1, 3f, "s2"), Entry(equip, (int)EquipSlot.Hand));
        Assert.Equal((int)EquipSlot.Hand, equip.GetEquippedWeaponSlot());
        Assert.Equal("spear", equip.GetEquippedWeaponData()!.id);
        equip.UnequipItem(EquipSlot.Hand);
        Assert.False(equip.HasEquippedItem(EquipSlot.Hand));
    }

    [Fact]
    public void Bags_never_stack_in_any_inventory()
    {
        using var host = GameHost.Create();
        TestItems.Bag();
        var inv = Inventory();
        inv.AddItemAt("bag", 0, 1, 0f, "bag1");

        Assert.Equal(1, inv.AddItem("bag", 1, 0f, "bag2"));
        inv.AddItemAt("bag", 0, 1, 0f, "bag3");

        Assert.Equal("bag1", inv.GetItem(0)!.uid);
        Assert.Equal("bag2", inv.GetItem(1)!.uid);
        // Slots 2 to 9 are empty, so this asks about room in an existing stack, not about empty
        // slots.
        Assert.False(inv.HasUnfilledSlot("bag", 1));
        Assert.Equal(1, InventoryData.GetStackMax("bag"));
        Assert.Equal(InventoryData.UnknownItemMax, InventoryData.GetStackMax("nothing"));
    }
}
