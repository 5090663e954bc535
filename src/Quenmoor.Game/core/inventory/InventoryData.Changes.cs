using Quenmoor.Platform;

namespace QuenmoorEngine;

public sealed partial class InventoryData
{
    /// <summary>Puts the whole quantity on the first stack with room for all of it, else in the lowest empty slot; -1 when there is no room.</summary>
    public int AddItem(string item_id, int quantity, float durability, string uid)
    {
        if (quantity <= 0 || string.IsNullOrEmpty(item_id)) return -1;
        int slot = GetFirstItemSlot(item_id, GetStackMax(item_id) - quantity);
        if (slot >= 0) AddItemAt(item_id, slot, quantity, durability, uid);
        return slot;
    }

    /// <summary>Stacks onto the same item (mean durability, the incoming uid) or fills an empty slot; another item blocks.</summary>
    public void AddItemAt(string item_id, int slot, int quantity, float durability, string uid)
    {
        if (quantity <= 0 || slot < 0 || string.IsNullOrEmpty(item_id)) return;
        if (items.TryGetValue(slot, out var old) && old.item_id == item_id)
        {
            // bags never stack: the stack would keep one uid and lose the other bag's contents
            if (old.quantity > 0 && ItemData.Get(item_id)?.IsBag() == true) return;
            int total = old.quantity + quantity;
            float mean = (old.durability * old.quantity + durability * quantity) / total;
            items[slot] = new InventoryItemData(item_id, total, mean, uid);
        }
        else if (old != null && old.quantity > 0)
        {
            return;
        }
        else
        {
            items[slot] = new InventoryItemData(item_id, quantity, durability, uid);
        }
    }

    public void RemoveItemAt(int slot, int quantity)
    {
        if (slot < 0 || quantity < 0) return;
        if (!items.TryGetValue(slot, out var entry) || entry.quantity <= 0) return;
        if (quantity >= entry.quantity) items.Remove(slot);
        else items[slot] = new InventoryItemData(entry.item_id, entry.quantity - quantity, entry.durability, entry.uid);
    }

    /// <summary>Takes from the stacks in slot order until paid; takes what there is when the inventory holds less.</summary>
    public void RemoveItem(string item_id, int quantity)
    {
        if (quantity <= 0 || string.IsNullOrEmpty(item_id)) return;
        var taken = new List<(int Slot, int Quantity)>();
        int owed = quantity;
        foreach (var (slot, entry) in items)
        {
            if (owed <= 0) break;
            if (entry.item_id != item_id || entry.quantity <= 0) continue;
            int take = Math.Min(owed, entry.quantity);
            taken.Add((slot, take));
            owed -= take;
        }
        foreach (var (slot, take) in taken) RemoveItemAt(slot, take);
    }

    public void SwapItemSlots(int slot1, int slot2)
    {
        items.TryGetValue(slot1, out var entry1);
        items.TryGetValue(slot2, out var entry2);
        Put(slot1, entry2);
        Put(slot2, entry1);
    }

    internal void Put(int slot, InventoryItemData? entry)
    {
        if (entry == null) items.Remove(slot);
        else items[slot] = entry;
    }

    public void AddItemDurability(int slot, float value)
    {
        if (items.TryGetValue(slot, out var entry)) entry.durability += value;
    }

    /// <summary>Wears items over game time; a spent stack becomes its container item, if any.</summary>
    public void UpdateAllDurability(float game_speed_per_sec)
    {
        float hours = EngineTime.Delta * game_speed_per_sec;
        var spent = new List<int>();
        foreach (var (slot, entry) in items)
        {
            var item = entry.GetItem();
            if (item == null) continue;
            if (item.durability_type == DurabilityType.Spoilage
                || (item.durability_type == DurabilityType.UsageTime && type == InventoryType.Equipment))
                entry.durability -= hours;
            if (item.HasDurability() && entry.durability <= 0f) spent.Add(slot);
        }

        foreach (int slot in spent)
        {
            var entry = items[slot];
            var item = entry.GetItem()!;
            RemoveItemAt(slot, entry.quantity);
            EnchantData.RemoveEnchant(entry.uid);
            var container = item.container_data;
            if (container != null)
                AddItemAt(container.id, slot, entry.quantity, container.durability, UniqueID.GenerateUniqueID(11, 17));
        }
    }
}
