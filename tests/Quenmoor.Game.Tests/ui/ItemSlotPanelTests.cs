/*
 * Tests how items move between the player's bar, the equipment and a chest, both by calling the
 * panels' merge rules directly and by clicking, dragging and pressing keys. Scenes come from
 * ItemPanels; entries are written into the inventory data, the panels are refreshed, and the
 * outcome is read from that data as short text dumps. Compact layout strings, parsed by Setup and
 * SlotOf, let one theory cover many merge cases. A second group of tests covers the chest panel:
 * opening, saving, closing by distance or key, and the death of the chest. Refreshing before a
 * pointer action matters throughout, since slots act on the item they currently hold.
 */
using System.Numerics;
using Quenmoor.Game.Tests.World;
using Quenmoor.Platform;
using Quenmoor.Platform.Input;
using QuenmoorEngine;
using static Quenmoor.Game.Tests.Player.InventoryFixture;

namespace Quenmoor.Game.Tests.UI;

public sealed class ItemSlotPanelTests
{
    /// <summary>"m0=wood3 s1=apple eHand=axe": main, storage and equipment entries.</summary>
    private static void Setup(ItemPanels p, InventoryData storage, string layout)
    {
        // Splits "m0=wood3" into the place m0 and the content wood3. The scan back over trailing
        // digits stops at index 4, giving the id wood and the quantity 3, while plain "axe" has no
        // digits and counts as 1. An id that itself ends in a digit cannot be written in this
        // form.
        foreach (var part in layout.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (where, what) = (part.Split('=')[0], part.Split('=')[1]);
            int digits = what.Length;
            while (digits > 0 && char.IsDigit(what[digits - 1])) digits--;
            string id = what[..digits];
            int qty = digits < what.Length ? int.Parse(what[digits..]) : 1;
            // Equipment ignores the quantity and builds its uid from the item id, while other
            // entries build it from their place, such as u_m0. A letter other than e or m means
            // storage.
            if (where[0] == 'e') p.EquipInv.EquipItem(Enum.Parse<EquipSlot>(where[1..]), id, 10f, "u_" + id);
            else ItemPanels.Put(where[0] == 'm' ? p.MainInv : storage, int.Parse(where[1..]), id, qty, 10f, $"u_{where}");
        }
    }

    /// <summary>
    /// Turns a code such as m0, s1 or eHand into a slot. Anything that starts with neither m nor s
    /// is read as equipment, and an unknown slot name makes the parse throw.
    /// </summary>
    private static ItemSlot SlotOf(ItemPanels p, string code) => code[0] switch
    {
        'm' => p.M(int.Parse(code[1..])),
        's' => p.S(int.Parse(code[1..])),
        _ => p.E(Enum.Parse<EquipSlot>(code[1..])),
    };

    private static string State(ItemPanels p, InventoryData storage) =>
        $"main[{ItemPanels.Dump(p.MainInv)}] equip[{ItemPanels.Dump(p.EquipInv)}] storage[{ItemPanels.Dump(storage)}]";

    /// <summary>
    /// Storage takes one item per slot here. Clicking the same slot changes nothing, equal items
    /// stack in the clicked slot (3 + 2 = 5), and a merge action on either item runs instead of a
    /// swap. Otherwise different items swap, and an empty slot takes the stack. Limited storage
    /// takes a single unit into an empty slot, leaving 2 of 3 behind, and refuses an occupied one,
    /// whether the item is equal or different. The axe goes into equipment entry 10 for the hand
    /// and comes back out.
    /// </summary>
    [Theory]
    // setup, selected, clicked, panel that merges (m or s), item carrying a merge action, expected state, merge runs
    [InlineData("m0=wood3", "m0", "m0", "m", "", "main[0:woodx3] equip[] storage[]", 0)]
    [InlineData("m0=wood3 m1=wood2", "m0", "m1", "m", "", "main[1:woodx5] equip[] storage[]", 0)]
    [InlineData("m0=wood3 s0=wood2", "m0", "s0", "s", "", "main[0:woodx3] equip[] storage[0:woodx2]", 0)]
    [InlineData("m0=wood3 m1=apple2", "m0", "m1", "m", "wood", "main[0:woodx3 1:applex2] equip[] storage[]", 1)]
    [InlineData("m0=wood3 m1=apple2", "m0", "m1", "m", "apple", "main[0:woodx3 1:applex2] equip[] storage[]", 1)]
    [InlineData("m0=wood3 m1=apple2", "m0", "m1", "m", "", "main[0:applex2 1:woodx3] equip[] storage[]", 0)]
    [InlineData("m0=wood", "m0", "m2", "m", "", "main[2:woodx1] equip[] storage[]", 0)]
    [InlineData("m0=wood3", "m0", "m2", "m", "", "main[2:woodx3] equip[] storage[]", 0)]
    [InlineData("m0=wood3", "m0", "s1", "s", "", "main[0:woodx2] equip[] storage[1:woodx1]", 0)]
    [InlineData("m0=wood3 s0=apple2", "m0", "s0", "s", "", "main[0:woodx3] equip[] storage[0:applex2]", 0)]
    [InlineData("m0=axe", "m0", "eHand", "m", "", "main[] equip[10:axex1] storage[]", 0)]
    [InlineData("eHand=axe", "eHand", "m1", "m", "", "main[1:axex1] equip[] storage[]", 0)]
    public void MergeSlots_runs_the_first_rule_that_applies(string setup, string sel, string clicked, string panel, string merge_item, string expected, int runs)
    {
        using var p = new ItemPanels(storage_limit_one: true);
        var storage = p.OpenStorage();
        Setup(p, storage, setup);
        var action = new CountingMerge();
        // The action is attached to the definition of whichever item the case names, so the two
        // apple and wood cases cover a merge started from the selected side and from the clicked
        // side.
        if (merge_item != "") Def(merge_item).actions = new QAction?[] { action };
        p.Refresh();
        // The clicked slot's own panel runs the merge, except when the target is an equipment
        // slot, where the main panel is used.
        var merger = panel == "m" ? (ItemSlotPanel)p.Main : p.Storage;
        // Calling the rule directly keeps pointer handling out of these cases, so a failure points
        // at the merge rules and not at the input.
        merger.MergeSlots(SlotOf(p, sel), SlotOf(p, clicked));
        Assert.Equal(expected, State(p, storage));
        Assert.Equal(runs, action.item_runs);
    }

    [Fact]
    public void SetOneItem_moves_one_unit_with_a_fresh_uid_and_keeps_the_source_selected_until_it_empties()
    {
        using var p = new ItemPanels(storage_limit_one: true);
        var storage = p.OpenStorage();
        // Two units are the smallest stack that shows both outcomes: the first click splits the
        // stack and the second moves what is left of it.
        string uid = ItemPanels.Put(p.MainInv, 0, "wood", 2, 7f);
        p.Refresh();
        p.Click(p.M(0));
        Assert.Equal(0, p.Main.selected_slot);

        p.Click(p.S(0));
        Assert.Equal("0:woodx1", ItemPanels.Dump(storage));
        // After the split two entries exist at once, so the moved unit may not share the stack's
        // uid, but it does keep the durability of 7.
        Assert.NotEqual(uid, storage.GetItem(0)!.uid);
        Assert.Equal(7f, storage.GetItem(0)!.durability);
        Assert.Equal(0, p.Main.selected_slot);

        // The source slot must show the remaining unit before the next click uses it.
        p.Refresh();
        p.Click(p.S(1));
        // the last unit keeps the stack's own uid and ends the selection
        Assert.Equal("0:woodx1 1:woodx1", ItemPanels.Dump(storage));
        Assert.Equal(uid, storage.GetItem(1)!.uid);
        Assert.Equal("", ItemPanels.Dump(p.MainInv));
        Assert.Equal(-1, p.Main.selected_slot);
        Assert.Null(ItemSlotPanel.GetSelectedSlotInAllPanels());
    }

    [Fact]
    public void Click_select_then_click_swap_and_drag_move_through_the_pointer()
    {
        using var p = new ItemPanels();
        ItemPanels.Put(p.MainInv, 0, "wood", 3);
        ItemPanels.Put(p.MainInv, 1, "apple", 2);
        p.Refresh();

        p.Click(p.M(0));
        Assert.Same(p.M(0), ItemSlotPanel.GetSelectedSlotInAllPanels());
        // Clicking a second slot completes the move and clears the selection, so the next click
        // would start a new one. Without a merge action the two stacks simply trade places.
        p.Click(p.M(1));
        Assert.Equal("0:applex2 1:woodx3", ItemPanels.Dump(p.MainInv));
        Assert.Null(ItemSlotPanel.GetSelectedSlotInAllPanels());

        p.Refresh();
        p.Drag(p.M(1), p.M(3));
        Assert.Equal("0:applex2 3:woodx3", ItemPanels.Dump(p.MainInv));
    }

    [Fact]
    public void A_drag_carries_the_item_icon_under_the_pointer_until_the_release()
    {
        using var p = new ItemPanels();
        var icon = Quenmoor.Platform.Rendering.Sprite.Create(new Quenmoor.Platform.Rendering.Texture(4, 4), "wood icon");
        Def("wood").icon = icon;
        ItemPanels.Put(p.MainInv, 0, "wood", 2);
        p.Refresh();
        var a = p.PointOf(p.M(0));
        p.Input.MovePointer(a);
        p.F.Frames();
        p.Input.PressButton();
        p.F.Frames();
        // The pointer moves well away from the slot with the button still held, which is what
        // turns the press into a drag.
        p.Input.MovePointer(a + new Vector2(30, 80));
        p.F.Frames(2);
        Assert.Same(p.M(0), ItemSlotPanel.GetDragSlotInAllPanels());
        Assert.Same(icon, Quenmoor.Platform.UI.UiDragIcon.Sprite);
        // The last draw command lies on top of the others, so the dragged icon must be there,
        // centred on the pointer and not on the slot it came from.
        var cmd = Quenmoor.Platform.UI.UiDrawList.Commands[^1];
        Assert.Same(icon, cmd.Sprite);
        Assert.Equal(a + new Vector2(30, 80), cmd.Rect.Center);
        p.Input.ReleaseButton();
        p.F.Frames(2);
        Assert.Null(Quenmoor.Platform.UI.UiDragIcon.Sprite);
        // Ending the drag here must leave the stack whole in its slot.
        Assert.Equal("0:woodx2", ItemPanels.Dump(p.MainInv));
    }

    [Fact]
    public void Dragging_the_axe_onto_its_equipment_slot_equips_it_and_back_takes_it_off()
    {
        using var p = new ItemPanels();
        ItemPanels.Put(p.MainInv, 2, "axe", 1, 40f, "axe1");
        p.Refresh();
        // The same uid is checked after each direction, so equipping must move the existing item
        // and not create a new one.
        p.Drag(p.M(2), p.E(EquipSlot.Hand));
        Assert.Equal("", ItemPanels.Dump(p.MainInv));
        Assert.Equal("axe1", p.EquipInv.GetEquippedItem(EquipSlot.Hand)!.uid);

        p.Refresh();
        // The inventory already holds the axe, but the slot reports it only after the refresh
        // above, and the drag back needs the slot to know its item.
        Assert.Same(Def("axe"), p.E(EquipSlot.Hand).GetItem());
        p.Drag(p.E(EquipSlot.Hand), p.M(0));
        Assert.Equal("0:axex1", ItemPanels.Dump(p.MainInv));
        Assert.Equal("axe1", p.MainInv.GetItem(0)!.uid);
    }

    /// <summary>
    /// The label appears for usage types as soon as the value is below the maximum: 10 of 10 hides
    /// it and 9.9 shows it. With a maximum of 100 the spoilage values are percentages: 51 shows
    /// nothing, 45 shows the label alone, 40 and 30 add filter level 1, and 20 and 15 add level 2.
    /// The values 40 and 20 belong to the stronger level; the exact cutoff between 45 and 51 is not
    /// pinned down.
    /// </summary>
    [Theory]
    // durability type, max, current -> label shown, filter level
    [InlineData(DurabilityType.None, 0f, 0f, false, 0)]
    [InlineData(DurabilityType.UsageCount, 10f, 10f, false, 0)]
    [InlineData(DurabilityType.UsageCount, 10f, 9.9f, true, 0)]
    [InlineData(DurabilityType.UsageTime, 10f, 0f, true, 0)]
    [InlineData(DurabilityType.Spoilage, 100f, 51f, false, 0)]
    [InlineData(DurabilityType.Spoilage, 100f, 45f, true, 0)]
    [InlineData(DurabilityType.Spoilage, 100f, 40f, true, 1)]
    [InlineData(DurabilityType.Spoilage, 100f, 30f, true, 1)]
    [InlineData(DurabilityType.Spoilage, 100f, 20f, true, 2)]
    [InlineData(DurabilityType.Spoilage, 100f, 15f, true, 2)]
    public void Refresh_shows_durability_and_spoilage_by_the_thresholds(DurabilityType type, float max, float current, bool label, int filter)
    {
        using var p = new ItemPanels();
        var apple = Def("apple");
        // Durability settings live on the item definition, so they are set before the entry is
        // added and drawn.
        apple.durability_type = type;
        apple.durability = max;
        ItemPanels.Put(p.MainInv, 0, "apple", 1, current);
        p.Refresh();
        var slot = p.M(0);
        Assert.Equal(label, slot.dura!.Enabled);
        Assert.Equal(filter > 0, slot.filter!.Enabled);
        if (label) Assert.Equal($"{apple.GetDurabilityPercent(current)}%", slot.dura.text);
        if (filter > 0)
        {
            var ui = TheUI.Get();
            // Level 1 is a yellow tint and level 2 a red one that is slightly more opaque.
            Assert.Equal(filter == 1 ? new Color(1f, 0.85f, 0.2f, 0.4f) : new Color(1f, 0.2f, 0.2f, 0.45f), slot.filter.color);
        }
    }

    [Fact]
    public void Refresh_hides_slots_past_the_size_shows_quantities_and_cancels_a_vanished_selection()
    {
        using var p = new ItemPanels(main_slots: 6);
        // the bar binds with the player's 4 slots: the last two are hidden
        Assert.Equal(4, p.Main.inventory_size);
        ItemPanels.Put(p.MainInv, 1, "wood", 5);
        p.Refresh();
        Assert.False(p.Main.slots[4].SceneObject.ActiveSelf);
        Assert.False(p.Main.slots[5].SceneObject.ActiveSelf);
        Assert.True(p.M(3).SceneObject.ActiveSelf);
        Assert.True(p.M(1).value!.Enabled);
        Assert.Equal("5", p.M(1).value!.text);
        Assert.False(p.M(0).icon!.Enabled);
        Assert.True(p.M(0).default_icon!.Enabled);

        p.Click(p.M(1));
        Assert.Equal(1, p.Main.selected_slot);
        Assert.True(p.M(1).title!.Enabled);
        // Removes the stack from the data without going through the panel. The panel must notice
        // on its next refresh that the selected slot is empty and reset the selection to -1.
        p.MainInv.RemoveItemAt(1, 5);
        p.Refresh();
        Assert.Equal(-1, p.Main.selected_slot);
    }

    [Fact]
    public void Selecting_an_item_highlights_its_merge_partners_until_the_selection_ends()
    {
        using var p = new ItemPanels();
        // Only wood carries the merge action and the apple has none, so the apple becomes a
        // partner because of the selected item.
        Def("wood").actions = new QAction?[] { new CountingMerge() };
        ItemPanels.Put(p.MainInv, 0, "wood", 2);
        ItemPanels.Put(p.MainInv, 1, "apple", 1);
        p.Refresh();
        p.Click(p.M(0));
        Assert.True(p.M(1).IsSelectedMerge());
        // Being a partner is known right after the click, but the highlight graphic is switched on
        // one frame later. ItemPanels assigns no merge highlight, so the slot has to supply its
        // own.
        p.F.Frames();
        Assert.True(p.M(1).highlightMerge!.Enabled);
        Assert.Equal("Merge Highlight", p.M(1).highlightMerge!.SceneObject.Name);
        p.Main.CancelSelection();
        Assert.False(p.M(1).IsSelectedMerge());
    }

    [Fact]
    public void A_number_key_presses_its_bar_slot_and_one_past_the_bar_does_nothing()
    {
        using var p = new ItemPanels();
        ItemPanels.Put(p.MainInv, 2, "wood", 2);
        p.Refresh();
        var before = ItemPanels.CountAll();
        // Key 3 means slot index 2, because keys count from one and slots from zero. Key 9 would
        // be index 8, past the four slots of this bar, and must neither select nor move anything.
        p.Input.PressKey(Key.Alpha3);
        p.F.Frames();
        p.Input.ReleaseKey(Key.Alpha3);
        p.F.Frames();
        Assert.Equal(2, p.Main.selected_slot);
        p.Main.CancelSelection();
        p.Input.PressKey(Key.Alpha9);
        p.F.Frames();
        p.Input.ReleaseKey(Key.Alpha9);
        p.F.Frames();
        Assert.Equal(-1, p.Main.selected_slot);
        Assert.Equal(before, ItemPanels.CountAll());
    }

    [Fact]
    public void Bad_input_loses_and_duplicates_nothing()
    {
        using var p = new ItemPanels();
        // One valid stack and one with an id that has no definition are counted before and after a
        // run of awkward actions. Comparing totals by id catches both a lost unit and a duplicated
        // one, wherever the stacks end up.
        ItemPanels.Put(p.MainInv, 0, "wood", 3);
        ItemPanels.Put(p.MainInv, 1, "ghost_item", 2);
        p.Refresh();
        var before = ItemPanels.CountAll();

        // an entry naming an unknown item shows as empty and cannot be picked up or overwritten
        Assert.Null(p.M(1).GetItem());
        p.Click(p.M(0));
        p.Click(p.M(1));
        // a drag released off every slot and off the world
        p.Drag(p.M(0), new Vector2(640, 600));
        p.Drag(p.M(0), new Vector2(-50, -50));
        // a storage slot whose chest vanished
        p.Storage.ShowStorage(p.F.Player, "gone_chest", 4);
        p.Storage.MergeSlots(p.S(0), p.M(0));
        p.Main.MergeSlots(p.M(0), p.S(0));
        Assert.Equal(before, ItemPanels.CountAll());
    }
}

/// <summary>
/// Covers the chest panel's life from opening to closing, and what becomes of the stored items when
/// the data is reloaded or the chest is destroyed.
/// </summary>
public sealed class StoragePanelTests
{
    [Fact]
    public void Using_the_chest_opens_its_panel_and_writes_the_size()
    {
        using var p = new ItemPanels();
        var chest = p.Chest("chest7", p.F.Player.GetPosition() + new Vector3(1f, 0f, 0f), size: 3);
        var select = chest.GetComponent<Selectable>()!;
        // The panel opens through the chest's own use action here, not through OpenStorage, so the
        // size of 3 has to travel from the chest into the saved inventory.
        select.actions = new QAction?[] { new ActionStorage() };
        select.Use(p.F.Player, select.GetPosition());
        Assert.True(p.Storage.IsVisible());
        Assert.True(StoragePanel.IsAnyVisible());
        // Accepts a scene without a UI root, where no blocking panel could be reported.
        Assert.True(TheUI.IsAnyBlockingPanelOpened() || TheUI.Get() == null);
        Assert.Equal("chest7", p.Storage.GetStorageUID());
        Assert.Equal(3, InventoryData.Get(InventoryType.Storage, "chest7")!.size);
        p.Refresh();
        // The panel was built with four slots, so index 3 is the one beyond a chest of size 3.
        Assert.False(p.S(3).SceneObject.ActiveSelf);
    }

    [Fact]
    public void Items_moved_into_the_chest_and_back_keep_uid_and_durability_across_a_save()
    {
        using var p = new ItemPanels();
        var storage = p.OpenStorage();
        ItemPanels.Put(p.MainInv, 0, "axe", 1, 33f, "axe_uid");
        ItemPanels.Put(p.MainInv, 1, "wood", 4, 0f, "wood_uid");
        p.Refresh();
        p.Drag(p.M(0), p.S(2));
        p.Drag(p.M(1), p.S(0));
        Assert.Equal("0:woodx4 2:axex1", ItemPanels.Dump(storage));

        Assert.True(PlayerData.Save("chestsave", PlayerData.Get()));
        // The data in memory is dropped after saving, so the checks that follow rest on what was
        // written and read back and not on the old objects.
        PlayerData.player_data = null;
        PlayerData.file_loaded = "";
        var loaded = PlayerData.Load("chestsave")!;
        var chest = loaded.GetInventory(InventoryType.Storage, "chest1")!;
        Assert.Equal(("axe_uid", 33f), (chest.GetItem(2)!.uid, chest.GetItem(2)!.durability));
        Assert.Equal("wood_uid", chest.GetItem(0)!.uid);

        p.Refresh();
        // The panels were opened on the old data. The refresh before this drag must bring them
        // onto the loaded data, or the axe would not arrive in the loaded inventory checked below.
        p.Drag(p.S(2), p.M(3));
        var back = loaded.GetInventory(InventoryType.Inventory, 0)!.GetItem(3)!;
        Assert.Equal(("axe", "axe_uid", 33f), (back.item_id, back.uid, back.durability));
    }

    [Fact]
    public void Walking_beyond_the_use_range_or_cancelling_closes_the_panel_and_clears_its_selection()
    {
        using var p = new ItemPanels();
        var storage = p.OpenStorage();
        ItemPanels.Put(storage, 0, "wood", 2);
        p.Refresh();
        p.Click(p.S(0));
        Assert.Equal(0, p.Storage.selected_slot);
        // use range 1 plus the player's interact range; 1.2 times that closes it
        var select = Selectable.GetByUID("chest1")!;
        // The positions tested lie 0.05 on either side of the limit. With a use range of 2, for
        // example, the limit is 2.4: at 2.35 the panel stays open and at 2.45 it closes.
        float limit = 1.2f * select.GetUseRange(p.F.Player);
        p.F.Player.Transform.Position = select.GetPosition() + new Vector3(limit - 0.05f, 0f, 0f);
        p.Refresh();
        Assert.True(p.Storage.IsVisible());
        p.F.Player.Transform.Position = select.GetPosition() + new Vector3(limit + 0.05f, 0f, 0f);
        p.Refresh();
        Assert.False(p.Storage.IsVisible());
        Assert.Equal(-1, p.Storage.selected_slot);
        Assert.Equal("", p.Storage.GetStorageUID());

        // The player goes back into range first; from beyond the limit the reopened panel would
        // close by distance and the key would prove nothing.
        p.F.Player.Transform.Position = select.GetPosition() + new Vector3(1f, 0f, 0f);
        p.OpenStorage();
        p.Input.PressKey(Key.Backspace);
        p.F.Frames(2);
        p.Input.ReleaseKey(Key.Backspace);
        Assert.False(p.Storage.IsVisible());
    }

    [Fact]
    public void A_destroyed_chest_closes_the_panel_and_drops_its_contents_none_lost()
    {
        using var p = new ItemPanels();
        var storage = p.OpenStorage();
        ItemPanels.Put(p.MainInv, 0, "wood", 5, 0f, "w");
        p.Refresh();
        p.Drag(p.M(0), p.S(1));
        Assert.Equal("1:woodx5", ItemPanels.Dump(storage));
        ItemPanels.Put(p.MainInv, 1, "apple", 2, 0f, "a");
        p.Refresh();

        Selectable.GetByUID("chest1")!.GetComponent<Destructible>()!.Kill();
        // between the death and the destruction nothing more may go in
        p.Storage.MergeSlots(p.M(1), p.S(2));
        p.F.Frames(2);
        Assert.False(p.Storage.IsVisible());
        Assert.Equal("1:applex2", ItemPanels.Dump(p.MainInv));
        // The chest is removed some frames after its death, so the dropped items are looked for
        // only once it can no longer be found.
        p.F.Frames(30);
        Assert.Null(Selectable.GetByUID("chest1"));
        var dropped = PlayerData.Get()!.dropped_items.Values.Where(d => d.item_id == "wood").ToList();
        // The quantities are summed because the wood may lie in more than one pile; one of them
        // must still carry the stack's uid.
        Assert.Equal(5, dropped.Sum(d => d.quantity));
        Assert.Contains(dropped, d => d.uid == "w");
    }
}
