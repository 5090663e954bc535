/*
 * Looks up inventories on the live save and answers what one holds; equipping and unequipping are
 * the writes here. The static look-ups give null or false when PlayerData.Get() finds no save.
 * Searches over items run in ascending slot order, so the lowest matching slot wins. AddItem and
 * CanTakeItem both call GetFirstItemSlot with the same limit, so the check and a later add agree
 * as long as nothing changes in between. Equipment uses the same items map, with the EquipSlot
 * number as its key.
 */
namespace QuenmoorEngine;

public sealed partial class InventoryData
{
    /// <summary>Stack size for an unknown item id.</summary>
    public const int UnknownItemMax = 999;

    // ---- look-ups on the live save ----------------------------------------------------------

    public static InventoryData? Get(InventoryType type, string? uid) => PlayerData.Get()?.GetInventory(type, uid);
    public static InventoryData? Get(InventoryType type, int player_id) => PlayerData.Get()?.GetInventory(type, player_id);
    public static InventoryData? GetEquip(InventoryType type, int player_id) => PlayerData.Get()?.GetEquipInventory(type, player_id);
    public static bool Exists(string? uid) => PlayerData.Get()?.HasInventory(uid) ?? false;

    /// <summary>Largest stack of an item in one slot. A bag is always alone in its slot: its uid names its contents.</summary>
    public static int GetStackMax(string? item_id)
    {
        var item = ItemData.Get(item_id);
        if (item == null) return UnknownItemMax;
        // For one incoming bag the room limit is 1 - 1 = 0, so a bag already held never counts as
        // a stack with room.
        return item.IsBag() ? 1 : item.inventory_max;
    }

    // ---- queries ----------------------------------------------------------------------------

    public InventoryItemData? GetItem(int slot) => items.GetValueOrDefault(slot);
    public ItemData? GetItemData(int slot) => GetItem(slot)?.GetItem();

    public bool HasItemIn(int slot) => GetItem(slot) is { quantity: > 0 };
    public bool IsItemIn(string item_id, int slot) => GetItem(slot) is { quantity: > 0 } entry && entry.item_id == item_id;

    /// <summary>
    /// Counts through slot numbers rather than entries, because a free slot may have no entry; one
    /// with quantity 0 also counts as free. With slots 0, 1 and 3 filled it gives 2, and -1 once
    /// every slot below size is taken.
    /// </summary>
    public int GetFirstEmptySlot()
    {
        for (int slot = 0; slot < size; slot++)
        {
            if (!items.TryGetValue(slot, out var entry) || entry.quantity <= 0) return slot;
        }
        return -1;
    }

    public bool HasEmptySlot() => GetFirstEmptySlot() >= 0;

    /// <summary>
    /// slot_max is the most a stack may already hold: with a stack size of 20 and 5 to add it is
    /// 15, so a stack of 15 is chosen and one of 16 is passed over. An empty slot is the fallback
    /// when no stack fits.
    /// </summary>
    public int GetFirstItemSlot(string item_id, int slot_max)
    {
        foreach (var (slot, entry) in items)
            if (entry.item_id == item_id && entry.quantity <= slot_max) return slot;
        return GetFirstEmptySlot();
    }

    public bool CanTakeItem(string item_id, int quantity) => GetFirstItemSlot(item_id, GetStackMax(item_id) - quantity) >= 0;

    /// <summary>
    /// Looks only at stacks already begun; unlike in CanTakeItem, an empty slot does not make it
    /// true.
    /// </summary>
    public bool HasUnfilledSlot(string item_id, int quantity)
    {
        int max = GetStackMax(item_id);
        foreach (var entry in items.Values)
            if (entry.item_id == item_id && entry.quantity <= max - quantity) return true;
        return false;
    }

    public int CountItem(string item_id)
    {
        int count = 0;
        foreach (var entry in items.Values)
            if (entry.item_id == item_id) count += entry.quantity;
        return count;
    }

    public bool HasItem(string item_id, int quantity = 1) => CountItem(item_id) >= quantity;

    public int CountItemInGroup(GroupData? group)
    {
        int count = 0;
        foreach (var entry in items.Values)
        {
            var item = entry.GetItem();
            if (item != null && item.HasGroup(group)) count += entry.quantity;
        }
        return count;
    }

    public bool HasItemInGroup(GroupData? group, int quantity = 1) => CountItemInGroup(group) >= quantity;

    public InventoryItemData? GetFirstItemInGroup(GroupData? group)
    {
        foreach (var entry in items.Values)
        {
            var item = entry.GetItem();
            if (item != null && entry.quantity > 0 && item.HasGroup(group)) return entry;
        }
        return null;
    }

    // ---- equipment --------------------------------------------------------------------------

    public void EquipItem(EquipSlot equip_slot, string item_id, float durability, string uid) =>
        items[(int)equip_slot] = new InventoryItemData(item_id, 1, durability, uid);

    public void UnequipItem(EquipSlot equip_slot) => items.Remove((int)equip_slot);
    /// <summary>
    /// Tests for the key alone, not the quantity: EquipItem stores 1 and UnequipItem removes the
    /// entry.
    /// </summary>
    public bool HasEquippedItem(EquipSlot equip_slot) => items.ContainsKey((int)equip_slot);
    public InventoryItemData? GetEquippedItem(EquipSlot equip_slot) => GetItem((int)equip_slot);
    public ItemData? GetEquippedItemData(EquipSlot equip_slot) => GetItemData((int)equip_slot);

    public InventoryItemData? GetEquippedWeapon()
    {
        foreach (var entry in items.Values)
            if (entry.GetItem()?.IsWeapon() == true) return entry;
        return null;
    }

    public int GetEquippedWeaponSlot()
    {
        foreach (var (slot, entry) in items)
            if (entry.GetItem()?.IsWeapon() == true) return slot;
        return 0;
    }

    public ItemData? GetEquippedWeaponData() => GetEquippedWeapon()?.GetItem();
}
