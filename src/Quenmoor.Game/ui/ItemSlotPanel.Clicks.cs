/*
 * Turns slot clicks, key presses and drags into selection changes and inventory operations.
 * Selecting takes two steps: OnClick marks a filled slot in its panel, and the next click, on
 * whichever panel it lands, passes that slot and the new one to MergeSlots; a drag reaches
 * MergeSlots directly. MergeSlots picks one outcome: item menu, combine, merge action, move one or
 * swap. The selection lives in each panel's fields but is searched and cleared through the static
 * panel list, so one panel's click can finish what another began. Completed operations normally
 * end in CancelPlayerSelection.
 */
using Quenmoor.Platform;

namespace QuenmoorEngine;

// Clicks, drags and the inventory operations they run.
public partial class ItemSlotPanel
{
    public void OnClick(UISlot uslot)
    {
        // Copied before the reset below, since the test that follows needs the old value.
        int right = selected_right_slot;
        // joins here: ActionSelectorUI.Get(GetPlayerID()).Hide(false) closes the item action menu
        selected_right_slot = -1;

        // A plain click on the slot already marked by a right click only clears the mark and
        // selects nothing. The right >= 0 test keeps the "none" value, -1, from matching a slot.
        if (uslot.index == right && right >= 0)
        {
            CancelSelection();
            return;
        }

        var selected = GetSelectedSlotInAllPanels();
        var slot = uslot as ItemSlot;
        if (selected != null)
        {
            // A slot that is not an item slot leaves the pending selection in place.
            if (slot == null) return;
            MergeSlots(selected, slot);
            // Raised whatever MergeSlots did, even when it changed nothing.
            onMergeSlot?.Invoke(selected, slot);
            return;
        }

        if (slot != null && slot.GetItem() is { } item)
        {
            // Must come before the assignment below, because it resets selected_slot to -1 in this
            // panel too.
            CancelSelectionAll();
            selected_slot = slot.index;
            if (GetPlayer() is { } player) item.FindAutoAction(player, slot)?.DoSelectAction(player, slot);
            onSelectSlot?.Invoke(slot);
            // The highlighted slots may sit in other panels, but they are recorded in this panel's
            // activeMergeSlots, so this panel's CancelSelection is what removes the highlight.
            CheckMergeSlots(item, InventoryPanel.Get(0));
            CheckMergeSlots(item, EquipPanel.Get(0));
            CheckMergeSlots(item, BagPanel.Get(0));
            return;
        }

        CancelSelection();
    }

    private void CheckMergeSlots(ItemData item, ItemSlotPanel? panel)
    {
        if (panel != null) CheckMergeSlots(item, panel.slots);
    }

    /// <summary>Highlights the slots holding items that merge with <paramref name="item"/>, either way round.</summary>
    public void CheckMergeSlots(ItemData item, UISlot[] list)
    {
        foreach (var s in list)
        {
            if (s is not ItemSlot slot || !Alive(slot) || slot.GetItem() is not { } other) continue;
            if (item.FindMergeAction(other) != null)
            {
                slot.SelectMergeSlot();
                activeMergeSlots.Add(slot);
            }
            // When both directions match, the slot is listed twice; CancelSelection then just
            // unselects it twice.
            if (other.FindMergeAction(item) != null)
            {
                slot.SelectMergeSlot();
                activeMergeSlots.Add(slot);
            }
        }
    }

    public void MergeSlots(ItemSlot? selected, ItemSlot? clicked)
    {
        var player = GetPlayer();
        if (selected == null || clicked == null || player == null) return;
        var a = selected.GetItem();
        var b = clicked.GetItem();

        if (a != null && b != null)
        {
            // Clicking the selected slot again acts as a right click, so it can run the auto
            // action and mark the slot for the menu.
            if (selected == clicked)
            {
                OnClickRight(selected);
                return;
            }
            if (a == b && !limit_one_item)
            {
                CombineItems(selected, clicked);
                return;
            }
            // The selected item's action is tried first, then the clicked item's with the slots
            // reversed, so the action's owner is passed first. If neither can be done, the code
            // falls through to a move or swap.
            var ab = a.FindMergeAction(b);
            if (ab != null && ab.CanDoAction(player, selected, clicked))
            {
                DoMergeAction(ab, selected, clicked);
                return;
            }
            var ba = b.FindMergeAction(a);
            if (ba != null && ba.CanDoAction(player, clicked, selected))
            {
                DoMergeAction(ba, clicked, selected);
                return;
            }
        }

        // Reached with two empty slots, or with equal items while limit_one_item forbids
        // combining.
        if (a == b) return;

        bool single = selected.GetQuantity() <= 1 && clicked.GetQuantity() < 2;
        // Also true whenever limit_one_item is off. With it on, between two inventories, 5 units
        // onto an empty slot move one, 1 unit onto an empty slot swaps across, and 5 units onto a
        // different item do nothing.
        bool same = !limit_one_item || selected.GetInventory() == clicked.GetInventory();
        if (!same && !single && clicked.GetItem() == null)
            SetOneItem(selected, clicked);
        else if (same || single)
            SwapItems(selected, clicked);
    }

    public void CombineItems(ItemSlot slot1, ItemSlot slot2)
    {
        var inv1 = slot1.GetInventory();
        var inv2 = slot2.GetInventory();
        var player = GetPlayerInventory();
        if (inv1 == null || inv2 == null || player == null) return;
        if (inv1.type == InventoryType.Equipment || inv2.type == InventoryType.Equipment) return;
        player.CombineItems(inv1, slot1.index, inv2, slot2.index);
        CancelPlayerSelection();
    }

    /// <summary>
    /// Does not test CanDoAction itself; MergeSlots does so before calling.
    /// </summary>
    public void DoMergeAction(MAction? action, ItemSlot? slot, ItemSlot? other)
    {
        var player = GetPlayer();
        if (action == null || slot == null || other == null || player == null) return;
        action.DoAction(player, slot, other);
        CancelPlayerSelection();
    }

    public void SwapItems(ItemSlot source, ItemSlot target)
    {
        var src = source.GetInventory();
        var dst = target.GetInventory();
        var player = GetPlayerInventory();
        if (src == null || dst == null || player == null) return;
        // Equipment as target is tested first, and EquipItem receives only the source, not the
        // clicked equipment index.
        if (dst.type == InventoryType.Equipment)
            player.EquipItem(src, source.index);
        else if (src.type == InventoryType.Equipment && source is EquipSlotUI equip)
            player.UnequipItemTo(dst, equip.equip_slot, target.index);
        else
            player.SwapItems(src, source.index, dst, target.index);
        CancelPlayerSelection();
    }

    /// <summary>Moves one unit onto an empty slot; the source stays selected while units remain.</summary>
    public void SetOneItem(ItemSlot source, ItemSlot target)
    {
        var src = source.GetInventory();
        var dst = target.GetInventory();
        var player = GetPlayerInventory();
        if (src == null || dst == null || player == null) return;
        var entry = src.GetItem(source.index);
        if (entry == null || entry.quantity <= 0 || dst.HasItemIn(target.index)) return;
        // Read before the removal below, which may change the entry.
        bool was_single = entry.quantity == 1;

        if (dst.type == InventoryType.Equipment)
            player.EquipItem(src, source.index);
        else if (src.type == InventoryType.Equipment && source is EquipSlotUI equip)
            player.UnequipItemTo(dst, equip.equip_slot, target.index);
        else
        {
            string id = entry.item_id;
            float durability = entry.durability;
            // The last unit keeps its uid; a unit split off a larger stack gets a new one, so the
            // two entries do not share an identity.
            string uid = was_single ? entry.uid : UniqueID.GenerateUniqueID(11, 17);
            src.RemoveItemAt(source.index, 1);
            dst.AddItemAt(id, target.index, 1, durability, uid);
        }

        // Keeping the selection lets 3 units be spread by clicking three empty slots: two clicks
        // come through here, leaving 2 and then 1, and the third goes through SwapItems, which
        // clears the selection.
        if (was_single) CancelPlayerSelection();
    }

    public void OnClickRight(UISlot uslot)
    {
        selected_slot = -1;
        selected_right_slot = -1;
        // joins here: ActionSelectorUI.Get(GetPlayerID()).Hide(false) closes the item action menu
        if (uslot is not ItemSlot slot || slot.GetItem() is not { } item) return;
        var player = GetPlayer();
        if (player != null) item.FindAutoAction(player, slot)?.DoAction(player, slot);
        // Tested after the auto action has run, so a slot it emptied is not marked.
        if (slot.GetInventoryItem() != null && item.HasActions())
        {
            selected_right_slot = slot.index;
            // joins here: ActionSelectorUI.Get(GetPlayerID()).Show(slot) opens the item action menu
        }
    }

    // the drag handlers override the base forwarders (same names), which raise the panel events first
    public override void OnDragStart(UISlot slot)
    {
        base.OnDragStart(slot);
        CancelSelection();
    }

    public override void OnDragTo(UISlot from, UISlot to)
    {
        base.OnDragTo(from, to);
        var a = from as ItemSlot;
        var b = to as ItemSlot;
        // Slots that are not item slots arrive as null, which MergeSlots ignores.
        MergeSlots(a, b);
        if (a != null && b != null) onMergeSlot?.Invoke(a, b);
    }

    /// <summary>A drop off every panel: the dragged item's merge action on the world object under the pointer.</summary>
    public override void OnDragEnd(UISlot uslot)
    {
        base.OnDragEnd(uslot);
        var mouse = PlayerControlsMouse.Get();
        if (mouse == null) return;
        var p = mouse.GetMousePosition();
        // Drops over the UI stop here; only a drop on the world goes on to the raycast.
        if (mouse.IsMouseOverUI(new System.Numerics.Vector2(p.X, p.Y))) return;
        if (uslot is not ItemSlot slot || slot.GetItem() is not { } item) return;
        // the rays only follow world clicks, so they are cast again for this drop
        mouse.MobileCheckRaycast();
        var target = mouse.GetNearestRaycastList(mouse.GetPointingPos());
        var action = item.FindMergeAction(target);
        var player = GetPlayer();
        if (player == null || action == null || target == null) return;
        // Out of use range the drop does nothing, and the item stays where it was.
        if (target.IsInUseRange(player) && action.CanDoAction(player, slot, target))
            action.DoAction(player, slot, target);
    }

    public virtual void OnCancel(UISlot slot)
    {
        // Clears every panel, as the selected slot may belong to a different one.
        CancelSelectionAll();
        UnfocusAll();
    }
}
