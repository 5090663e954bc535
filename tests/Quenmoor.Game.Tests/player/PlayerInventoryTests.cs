/*
 * Pins down the rules by which items move between the main inventory, the equipment, the worn bag
 * and the world. InventoryFixture supplies a player with a four-slot main inventory and helpers
 * that wear a bag or fill the main slots; tests usually set up stacks with fixed uids, make one
 * call and compare counts, uids and durability. Main is tried before the bag, with an exception
 * for bag stacks that have room, and a bag never goes into a bag. What finds no room is left on
 * the ground, or stays worn when it was being taken off. Uid and durability are checked often
 * because they must travel with an item.
 */
using System.Numerics;
using Quenmoor.Platform;
using QuenmoorEngine;
using static Quenmoor.Game.Tests.Player.InventoryFixture;
using static Quenmoor.Platform.EngineObject;

namespace Quenmoor.Game.Tests.Player;

public sealed class PlayerInventoryTests
{
    private static Item Drop(string id, int quantity, Vector3 pos) => Item.Create(Def(id), pos, quantity)!;

    [Fact]
    public void Starting_items_are_given_once_and_the_sizes_written()
    {
        // The starting items are set in the callback, so they are in place before the frames in
        // which the inventory hands them out.
        using (var f = new InventoryFixture(i => i.starting_items = new[] { Def("axe"), Def("wood") }))
        {
            f.Frames();
            Assert.Equal(4, f.Main.size);
            Assert.Equal(99, f.Equip.size);
            Assert.Equal(1, f.Main.CountItem("axe"));
            // A starting item arrives as a full record: the axe has its whole durability of 50 and
            // a uid of its own.
            Assert.Equal(50f, f.Main.GetItem(0)!.durability);
            Assert.False(string.IsNullOrEmpty(f.Main.GetItem(0)!.uid));
            Assert.Equal(1, f.Main.CountItem("wood"));

            // the same save in a new scene: the player already has a main inventory
            f.Host.LoadScene("Island");
            f.Frames();
            // A second axe would mean that the items were given for each new scene instead of for
            // a player who has no main inventory yet.
            Assert.Equal(1, f.Main.CountItem("axe"));
        }
    }

    // ---- where a pick-up or a gain goes --------------------------------------------------------

    [Theory]
    [InlineData(false, "wood", "main")]   // room in the main inventory
    [InlineData(true, "wood", "bag")]     // main full: the bag takes it
    [InlineData(true, "big_bag", "none")] // main full and the item a bag: never into the bag
    public void Pick_up_takes_the_main_inventory_else_the_bag_but_never_a_bag_into_a_bag(bool main_full, string id, string where)
    {
        using var f = new InventoryFixture();
        var bag = f.WearBag();
        if (main_full) f.FillMain();
        f.Frames();
        var item = Drop(id, 1, new Vector3(0.5f, 0f, 0f));
        // The uid is read now because the object may be gone after the take, and it is needed to
        // follow the item into its slot.
        var uid = item.GetUID();

        f.Inv.TakeItem(item);
        f.Seconds(0.3f);
        Assert.True(Alive(item));    // the take lasts 0.4 s
        // Together with the 0.3 s above this makes 0.5 s, which passes the 0.4 s take.
        f.Seconds(0.2f);

        Assert.Equal(where == "main" ? 1 : 0, f.Main.CountItem(id));
        Assert.Equal(where == "bag" ? 1 : 0, bag.CountItem(id));
        Assert.Equal(where == "none", Alive(item));
        if (where != "none")
        {
            var inv = where == "main" ? f.Main : bag;
            // The item keeps its uid in the slot while its dropped record disappears, so the save
            // never holds it in both places.
            Assert.Equal(uid, inv.items.Values.Single(e => e.item_id == id).uid);
            Assert.Null(PlayerData.Get()!.GetDroppedItem(uid));
        }
    }

    [Fact]
    public void A_take_keeps_the_durability_of_the_dropped_record()
    {
        using var f = new InventoryFixture();
        // Durability 12 differs from the axe's full 50, so a take that created a fresh axe would
        // be noticed.
        var item = Item.Create(Def("axe"), Vector3.Zero, 1, 12f, null)!;
        f.Frames();
        // Unlike TakeItem, AutoTakeItem finishes within the call, so no time needs to pass before
        // the checks.
        f.Inv.AutoTakeItem(item);
        Assert.Equal(12f, f.Main.items.Values.Single().durability);
        Assert.False(Alive(item));
    }

    [Fact]
    public void A_second_take_while_the_first_runs_is_ignored()
    {
        using var f = new InventoryFixture();
        f.Frames();
        var a = Drop("wood", 2, Vector3.Zero);
        var b = Drop("berry", 1, Vector3.One);
        f.Inv.TakeItem(a);
        f.Inv.TakeItem(b);
        // One second would be enough for two takes of 0.4 s in a row, so the berry left on the
        // ground shows that the second was refused and not queued.
        f.Seconds(1f);
        Assert.Equal(2, f.Main.CountItem("wood"));
        Assert.Equal(0, f.Main.CountItem("berry"));
        Assert.True(Alive(b));
    }

    [Theory]
    [InlineData(false, false, "main")] // no stack in the bag: the main inventory
    [InlineData(true, false, "bag")]   // an unfilled stack in the bag wins even with room in main
    [InlineData(false, true, "bag")]   // main full
    public void Gain_goes_to_the_main_inventory_unless_the_bag_has_a_stack_with_room_or_main_is_full(bool stack_in_bag, bool main_full, string where)
    {
        using var f = new InventoryFixture();
        var bag = f.WearBag();
        // Three wood in a stack that holds 20 leaves room, which is what makes the bag win over a
        // main inventory that is still empty.
        if (stack_in_bag) bag.AddItemAt("wood", 0, 3, 0f, "w");
        if (main_full) f.FillMain();

        f.Inv.GainItem(Def("wood"), 2);

        Assert.Equal(where == "main" ? 2 : 0, f.Main.CountItem("wood"));
        // The bag is expected to hold what it started with plus the gain: 3 + 2 = 5 with a stack
        // already there, or 0 + 2 = 2 when main is full.
        Assert.Equal((stack_in_bag ? 3 : 0) + (where == "bag" ? 2 : 0), bag.CountItem("wood"));
    }

    [Fact]
    public void A_gained_bag_goes_to_main_even_with_a_bag_stack_and_overflow_drops_whole()
    {
        using var f = new InventoryFixture();
        f.WearBag();
        f.Inv.GainItem(Def("big_bag"), 1);
        Assert.Equal(1, f.Main.CountItem("big_bag"));

        // The second part removes the room in main, so the only place left would be the worn bag,
        // which must refuse another bag.
        f.FillMain();
        f.Inv.GainItem(Def("big_bag"), 1);   // main full: dropped, not put into the bag
        Assert.Equal(0, f.Inv.BagData!.CountItem("big_bag"));
        Assert.Single(Item.GetAllOf(Def("big_bag")));
    }

    [Fact]
    public void Gain_larger_than_any_room_drops_the_whole_stack_as_one_item_with_a_record()
    {
        using var f = new InventoryFixture();
        // All four main slots end up taken. The wood stack has room for 5 of its 20, which is too
        // little for the 8 gained below.
        f.Main.AddItemAt("wood", 0, 15, 0f, "w");
        f.Main.AddItemAt("stone", 1, 1, 0f, "s");
        f.Main.AddItemAt("stone", 2, 1, 0f, "s2");
        f.Main.AddItemAt("stone", 3, 1, 0f, "s3");

        f.Inv.GainItem(Def("cap"), 1);   // no empty slot
        f.Inv.GainItem(Def("wood"), 8);  // 15 + 8 > 20: nothing is split

        Assert.Equal(15, f.Main.CountItem("wood"));
        var wood = Item.GetAllOf(Def("wood")).Single();
        // All 8 lie on the ground as one stack; filling up the 15 first and dropping 3 would be
        // the wrong split.
        Assert.Equal(8, wood.quantity);
        var record = PlayerData.Get()!.GetDroppedItem(wood.GetUID())!;
        Assert.Equal(8, record.quantity);
        var cap = Item.GetAllOf(Def("cap")).Single();
        // A gained item that goes straight to the ground still gets its full starting durability,
        // here 20 for the cap.
        Assert.Equal(20f, PlayerData.Get()!.GetDroppedItem(cap.GetUID())!.durability);
    }

    [Fact]
    public void Gain_into_the_equipment_wears_one_in_its_own_slot()
    {
        using var f = new InventoryFixture();
        // The equipment is named as the target but no slot is given; the slot comes from the
        // item's own data.
        f.Inv.GainItem(f.Equip, Def("cap"), 1);
        Assert.Equal("cap", f.Equip.GetEquippedItem(EquipSlot.Head)!.item_id);
        Assert.Equal(20f, f.Equip.GetEquippedItem(EquipSlot.Head)!.durability);
    }

    // ---- counting and using --------------------------------------------------------------------

    [Fact]
    public void Counting_adds_main_equipment_and_the_worn_bag()
    {
        using var f = new InventoryFixture();
        var bag = f.WearBag();
        f.Main.AddItemAt("berry", 0, 2, 0f, "a");
        bag.AddItemAt("berry", 0, 3, 0f, "b");
        bag.AddItemAt("apple", 1, 4, 0f, "c");
        f.Equip.EquipItem(EquipSlot.Hand, "axe", 50f, "x");
        var food = Quenmoor.Platform.Content.Assets.Get<GroupData>("groups/food");

        Assert.Equal(5, f.Inv.CountItem(Def("berry")));
        // The food group counts 2 + 3 berries and 4 apples, 9 in all, across main and bag.
        Assert.Equal(9, f.Inv.CountItemInGroup(food));
        Assert.True(f.Inv.HasItem(Def("axe")));
        Assert.False(f.Inv.HasItem(Def("berry"), 6));
        // Main is searched first, so its berry stack "a" comes before the one in the bag.
        Assert.Equal("a", f.Inv.GetFirstItemInGroup(food)!.uid);
    }

    [Fact]
    public void UseItem_takes_unit_by_unit_from_main_then_equipment_then_bag()
    {
        using var f = new InventoryFixture();
        var bag = f.WearBag();
        f.Main.AddItemAt("ring", 0, 1, 0f, "a");
        f.Equip.EquipItem(EquipSlot.Accessory, "ring", 0f, "b");
        bag.AddItemAt("ring", 0, 4, 0f, "c");

        f.Inv.UseItem(Def("ring"), 1);
        // The tuples read main, equipment, bag. The first unit is taken from main although the
        // other two hold rings as well.
        Assert.Equal((0, 1, 4), (f.Main.CountItem("ring"), f.Equip.CountItem("ring"), bag.CountItem("ring")));
        f.Inv.UseItem(Def("ring"), 3);
        // Main is empty by now, so of three units one comes off the worn slot and two out of the
        // bag: 4 - 2 = 2.
        Assert.Equal((0, 0, 2), (f.Main.CountItem("ring"), f.Equip.CountItem("ring"), bag.CountItem("ring")));
        f.Inv.UseItem(Def("ring"), 5);   // more than held: what there is goes
        Assert.Equal(0, f.Inv.CountItem(Def("ring")));
    }

    [Fact]
    public void Using_a_contained_item_gives_its_container_back_and_groups_book_across_stacks()
    {
        using var f = new InventoryFixture();
        f.Main.AddItemAt("soup", 0, 2, 3f, "a");
        // UseItem spends whole units whatever uses they have left, so two soups give back two
        // bowls even though each could feed three times.
        f.Inv.UseItem(f.Main, Def("soup"), 2);
        Assert.Equal(0, f.Main.CountItem("soup"));
        Assert.Equal(2, f.Main.CountItem("bowl"));

        var food = Quenmoor.Platform.Content.Assets.Get<GroupData>("groups/food");
        f.Main.AddItemAt("berry", 1, 1, 0f, "b");
        f.Main.AddItemAt("apple", 2, 2, 0f, "c");
        f.Main.AddItemAt("berry", 3, 5, 0f, "d");
        f.Inv.UseItemInGroup(f.Main, food, 3);   // slot order: 1 berry, 2 apples
        Assert.Equal((5, 0), (f.Main.CountItem("berry"), f.Main.CountItem("apple")));
    }

    [Fact]
    public void Usage_wear_touches_only_the_weapon_or_only_the_rest()
    {
        using var f = new InventoryFixture();
        f.Equip.EquipItem(EquipSlot.Hand, "axe", 50f, "a");
        f.Equip.EquipItem(EquipSlot.Head, "cap", 20f, "b");
        // True wears down only the weapon and false only the other equipment. If the two calls
        // overlapped, both items would lose 3 instead of 1 and 2.
        f.Inv.UpdateAllEquippedItemsDurability(true, -1f);
        f.Inv.UpdateAllEquippedItemsDurability(false, -2f);
        Assert.Equal(49f, f.Equip.GetEquippedItem(EquipSlot.Hand)!.durability);
        Assert.Equal(18f, f.Equip.GetEquippedItem(EquipSlot.Head)!.durability);
    }

    [Fact]
    public void The_best_bag_is_the_first_strictly_largest()
    {
        using var f = new InventoryFixture();
        f.Equip.EquipItem(EquipSlot.Backpack, "bag", 0f, "small");
        f.Equip.EquipItem(EquipSlot.Slot9, "big_bag", 0f, "");      // no uid: no bag
        Assert.Equal("small", f.Inv.GetBestEquippedBag()!.uid);
        f.Equip.EquipItem(EquipSlot.Slot10, "big_bag", 0f, "big");
        Assert.Equal("big", f.Inv.GetBestEquippedBag()!.uid);
        // BagData follows the best bag, so its size of 5 belongs to the big bag just put on.
        Assert.Equal(5, f.Inv.BagData!.size);
        // Three bags are worn, but the one without a uid has no storage to refer to and is left
        // out of the count.
        Assert.Equal(2, f.Inv.GetAllEquippedBags().Count);
    }

    // ---- eating ----------------------------------------------------------------------------------

    [Fact]
    public void Eating_a_three_use_soup_feeds_three_times_then_leaves_its_bowl()
    {
        using var f = new InventoryFixture();
        f.Frames();
        f.Main.AddItemAt("soup", 0, 2, 3f, "a");
        var data = f.Player.SaveData!;
        // Hunger starts at 0 out of 100, so the 30 checked below comes from eating alone, at 10
        // per portion.
        data.SetAttributeValue(AttributeType.Hunger, 0f, 100f);

        for (int i = 0; i < 3; i++) f.Inv.EatItem(0);

        Assert.Equal(30f, data.GetAttributeValue(AttributeType.Hunger));
        // The soup's durability counts portions: three meals empty one unit, and only then does a
        // single bowl come back.
        Assert.Equal(1, f.Main.CountItem("bowl"));
        var rest = f.Main.GetItem(0)!;
        Assert.Equal((1, 3f), (rest.quantity, rest.durability));   // the next unit starts fresh
        Assert.Equal(4f, data.timed_bonus_effects[BonusType.ColdResist].time);
    }

    [Theory]
    [InlineData("wood")]   // not a consumable
    [InlineData("")]       // an empty slot
    public void Eating_anything_but_a_consumable_changes_nothing(string id)
    {
        using var f = new InventoryFixture();
        f.Frames();
        if (id != "") f.Main.AddItemAt(id, 0, 2, 0f, "a");
        // A starting value of 10 leaves room for a change in either direction, so an accidental
        // meal could not be hidden by a limit.
        f.Player.SaveData!.SetAttributeValue(AttributeType.Hunger, 10f, 100f);
        f.Inv.EatItem(0);
        Assert.Equal(10f, f.Player.SaveData!.GetAttributeValue(AttributeType.Hunger));
        Assert.Equal(id == "" ? 0 : 2, f.Main.CountItem(id));
    }

    // ---- dropping --------------------------------------------------------------------------------

    [Fact]
    public void Dropping_a_stack_drops_all_of_it_as_one_item_keeping_uid_and_durability()
    {
        using var f = new InventoryFixture();
        f.Frames();
        Item? dropped = null;
        f.Inv.onDropItem += i => dropped = i;
        // The uid and the partly used durability are unusual on purpose, since a drop that built a
        // new item would lose both.
        f.Main.AddItemAt("soup", 1, 5, 2f, "soup-uid");

        f.Inv.DropItem(1);

        Assert.Null(f.Main.GetItem(1));
        Assert.NotNull(dropped);
        Assert.Equal(5, dropped!.quantity);
        Assert.Equal("soup-uid", dropped.GetUID());
        // The saved record is found under the stack's old uid, so the item can be traced from slot
        // to ground without a new identity.
        Assert.Equal(2f, PlayerData.Get()!.GetDroppedItem("soup-uid")!.durability);
    }

    // ---- equipping -------------------------------------------------------------------------------

    [Fact]
    public void Equipping_into_an_empty_slot_moves_one_unit()
    {
        using var f = new InventoryFixture();
        f.Main.AddItemAt("ring", 0, 2, 0f, "r");
        f.Inv.EquipItem(0);
        // Only one ring of the two is worn, and the other stays in the slot it came from.
        Assert.Equal(1, f.Main.GetItem(0)!.quantity);
        Assert.Equal(("ring", 1), (f.Equip.GetEquippedItem(EquipSlot.Accessory)!.item_id, f.Equip.GetEquippedItem(EquipSlot.Accessory)!.quantity));
    }

    [Theory]
    [InlineData("sword", 1, true)]    // a single equipment item swaps
    [InlineData("ring", 2, false)]    // a stack of 2 does not
    [InlineData("berry", 1, false)]   // not equipment
    public void Equipping_into_an_occupied_slot_swaps_only_a_single_equipment_item(string id, int quantity, bool swaps)
    {
        using var f = new InventoryFixture();
        // The worn axe has a durability of 7 and its own uid, which makes it possible to see that
        // a swap moves the record itself.
        f.Equip.EquipItem(EquipSlot.Hand, "axe", 7f, "axe-uid");
        f.Main.AddItemAt(id, 2, quantity, 1f, "new-uid");

        f.Inv.EquipItemTo(2, EquipSlot.Hand);

        var worn = f.Equip.GetEquippedItem(EquipSlot.Hand)!;
        var slot = f.Main.GetItem(2)!;
        if (swaps)
        {
            Assert.Equal(("sword", "new-uid"), (worn.item_id, worn.uid));
            // The axe lands in the very slot the sword left, so a swap needs no free space
            // elsewhere.
            Assert.Equal(("axe", 1, 7f, "axe-uid"), (slot.item_id, slot.quantity, slot.durability, slot.uid));
        }
        else
        {
            Assert.Equal("axe", worn.item_id);
            // On a refusal both sides stay as they were. A stack of two cannot swap, as the worn
            // item would have no emptied slot to go to.
            Assert.Equal((id, quantity), (slot.item_id, slot.quantity));
        }
    }

    [Fact]
    public void A_bag_in_the_worn_bag_never_swaps_with_the_worn_bag()
    {
        using var f = new InventoryFixture();
        var bag = f.WearBag();
        bag.AddItemAt("big_bag", 0, 1, 0f, "inner");
        // A swap here would put the worn bag into its own storage, so the call has to leave both
        // bags where they are.
        f.Inv.EquipItemTo(bag, 0, EquipSlot.Backpack);
        Assert.Equal("bag1", f.Equip.GetEquippedItem(EquipSlot.Backpack)!.uid);
        Assert.Equal("inner", bag.GetItem(0)!.uid);
    }

    [Fact]
    public void Unequipping_goes_to_main_then_the_bag_never_a_bag_into_a_bag_else_stays_on()
    {
        using var f = new InventoryFixture();
        var bag = f.WearBag();
        f.Equip.EquipItem(EquipSlot.Hand, "axe", 9f, "axe-uid");
        // The second bag has a uid and is larger than the first, so from here on it is the one
        // that BagData refers to.
        f.Equip.EquipItem(EquipSlot.Slot9, "big_bag", 0f, "second");

        f.Inv.UnequipItem(EquipSlot.Hand);
        // Main still has free slots, so the axe goes there and not into either bag.
        Assert.Equal("axe-uid", f.Main.GetItem(0)!.uid);

        f.FillMain();
        f.Equip.EquipItem(EquipSlot.Head, "cap", 5f, "cap-uid");
        f.Inv.UnequipItem(EquipSlot.Head);
        // big_bag is the best bag now: the cap goes there
        Assert.Equal("cap-uid", f.Inv.BagData!.GetItem(0)!.uid);

        f.Inv.UnequipItem(EquipSlot.Backpack);   // a bag: not into a bag, and main is full
        Assert.Equal("bag1", f.Equip.GetEquippedItem(EquipSlot.Backpack)!.uid);
        _ = bag;
    }

    [Fact]
    public void Unequipping_with_everything_full_leaves_the_item_on()
    {
        using var f = new InventoryFixture();
        // No bag is worn in this test, so once main is full there is nowhere left to put the cap.
        f.FillMain();
        f.Equip.EquipItem(EquipSlot.Head, "cap", 5f, "cap-uid");
        f.Inv.UnequipItem(EquipSlot.Head);
        Assert.NotNull(f.Equip.GetEquippedItem(EquipSlot.Head));
    }

    [Theory]
    [InlineData("", true)]        // empty target slot
    [InlineData("sword", true)]   // a single item of the same equip slot: swap
    [InlineData("cap", false)]    // another equip slot
    [InlineData("wood", false)]   // another item
    public void UnequipItemTo_takes_off_into_an_empty_slot_or_swaps_with_the_same_kind(string occupant, bool moves)
    {
        using var f = new InventoryFixture();
        f.Equip.EquipItem(EquipSlot.Hand, "axe", 9f, "axe-uid");
        // The occupant sits in slot 1 under the uid "other", which tells it apart from the axe
        // after a swap.
        if (occupant != "") f.Main.AddItemAt(occupant, 1, 1, 4f, "other");

        f.Inv.UnequipItemTo(f.Main, EquipSlot.Hand, 1);

        var slot = f.Main.GetItem(1)!;
        if (moves)
        {
            Assert.Equal(("axe", "axe-uid"), (slot.item_id, slot.uid));
            var worn = f.Equip.GetEquippedItem(EquipSlot.Hand);
            // An empty target leaves the hand bare, so worn is null; with the sword as occupant,
            // the sword is now in the hand.
            Assert.Equal(occupant == "" ? null : "other", worn?.uid);
        }
        else
        {
            Assert.Equal(occupant, slot.item_id);
            Assert.Equal("axe-uid", f.Equip.GetEquippedItem(EquipSlot.Hand)!.uid);
        }
    }

    [Fact]
    public void Removing_a_used_up_equipped_item_leaves_its_container_in_the_slot()
    {
        using var f = new InventoryFixture();
        f.Equip.EquipItem(EquipSlot.Hand, "soup", 1f, "s");
        // The soup is taken out as used up, not moved to another inventory, and its bowl takes
        // over the hand slot.
        f.Inv.RemoveEquipItem(EquipSlot.Hand);
        Assert.Equal("bowl", f.Equip.GetEquippedItem(EquipSlot.Hand)!.item_id);
    }

    [Fact]
    public void Combine_moves_the_first_stack_only_when_the_sum_fits()
    {
        using var f = new InventoryFixture();
        f.Main.AddItemAt("wood", 0, 12, 0f, "a");
        f.Main.AddItemAt("wood", 1, 9, 0f, "b");
        // The sum is 12 + 9 = 21, one above the stack limit of 20, and nothing moves at all, not
        // even the 11 that would fit.
        f.Inv.CombineItems(f.Main, 0, f.Main, 1);   // 21 > 20
        Assert.Equal((12, 9), (f.Main.GetItem(0)!.quantity, f.Main.GetItem(1)!.quantity));
        // Taking 4 away leaves 8, and 8 + 9 = 17 fits, so the whole first stack moves and its slot
        // is emptied.
        f.Main.RemoveItemAt(0, 4);
        f.Inv.CombineItems(f.Main, 0, f.Main, 1);
        Assert.Null(f.Main.GetItem(0));
        Assert.Equal(17, f.Main.GetItem(1)!.quantity);
    }

    [Fact]
    public void Attach_point_look_up_matches_the_side_or_a_default_side()
    {
        using var f = new InventoryFixture();
        Assert.Equal("RightHand", f.Inv.GetEquipAttachment(EquipSlot.Hand, EquipSide.Right)!.SceneObject.Name);
        Assert.Equal("LeftHand", f.Inv.GetEquipAttachment(EquipSlot.Hand, EquipSide.Left)!.SceneObject.Name);
        // The hand has a point for each side, and asking for the default side gives the right one.
        Assert.Equal("RightHand", f.Inv.GetEquipAttachment(EquipSlot.Hand, EquipSide.Default)!.SceneObject.Name);
        // The head has one point that serves any side, so asking for the left still finds it.
        Assert.Equal("Head", f.Inv.GetEquipAttachment(EquipSlot.Head, EquipSide.Left)!.SceneObject.Name);
        Assert.Null(f.Inv.GetEquipAttachment(EquipSlot.None, EquipSide.Default));
        // A real slot without an attach point gives null just as None does, so callers must be
        // ready for it.
        Assert.Null(f.Inv.GetEquipAttachment(EquipSlot.Feet, EquipSide.Default));
    }

    // ---- in the world ----------------------------------------------------------------------------

    [Fact]
    public void Using_a_dropped_item_takes_it_and_an_auto_collect_item_comes_by_itself()
    {
        using var f = new InventoryFixture();
        f.Frames();
        var wood = Drop("wood", 3, new Vector3(0.5f, 0f, 0f));
        f.Frames();
        wood.GetSelectable()!.Use(f.Player, wood.Transform.Position);
        // Using the item starts the timed take, and half a second covers its 0.4 s.
        f.Seconds(0.5f);
        Assert.Equal(3, f.Main.CountItem("wood"));

        var near = Drop("berry", 1, new Vector3(1f, 0f, 0f));
        // Both items get a range of 2; the berry at distance 1 is inside it and the apple at 5 is
        // outside.
        near.auto_collect_range = 2f;
        var far = Drop("apple", 1, new Vector3(5f, 0f, 0f));
        far.auto_collect_range = 2f;
        // Nothing is called on the inventory here: the frames alone must bring the berry in.
        f.Frames(2);
        Assert.Equal(1, f.Main.CountItem("berry"));
        Assert.True(Alive(far));
    }

    [Fact]
    public void A_taken_item_plays_its_sound_on_the_item_channel()
    {
        using var f = new InventoryFixture();
        var audio = new SceneObject("TheAudio").AddComponent<TheAudio>();
        // A frame runs after the audio object is created, so that it has started before the take
        // asks it for a sound.
        f.Frames();
        var wood = Drop("wood", 1, Vector3.Zero);
        var clip = new Quenmoor.Platform.Audio.AudioClip("take", new float[500], 1000);
        wood.take_audio = clip;
        f.Inv.AutoTakeItem(wood);
        // Compares the clip by reference, so its silent samples do not matter; the channel must
        // hold this very object.
        Assert.Same(clip, audio.GetChannel("item")!.clip);
    }
}
