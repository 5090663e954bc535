namespace QuenmoorEngine;

public sealed partial class PlayerData
{
    /// <summary>Exchanges two entries across inventories; a bag never goes into a bag inventory.</summary>
    public void SwapInventoryItems(InventoryData inventory1, int slot1, InventoryData inventory2, int slot2)
    {
        var entry1 = inventory1.GetItem(slot1);
        var entry2 = inventory2.GetItem(slot2);
        if (entry1?.GetItem()?.IsBag() == true && inventory2.type == InventoryType.Bag) return;
        if (entry2?.GetItem()?.IsBag() == true && inventory1.type == InventoryType.Bag) return;
        inventory1.Put(slot1, entry2);
        inventory2.Put(slot2, entry1);
    }

    /// <summary>Moves the whole first stack onto the second when both hold the same item; bags never combine.</summary>
    public void CombineInventoryItems(InventoryData inventory1, int slot1, InventoryData inventory2, int slot2)
    {
        var entry1 = inventory1.GetItem(slot1);
        var entry2 = inventory2.GetItem(slot2);
        if (entry1 == null || entry2 == null || entry1.item_id != entry2.item_id) return;
        if (ReferenceEquals(entry1, entry2)) return;
        if (entry1.GetItem()?.IsBag() == true) return;
        inventory1.RemoveItemAt(slot1, entry1.quantity);
        inventory2.AddItemAt(entry1.item_id, slot2, entry1.quantity, entry1.durability, entry1.uid);
    }
}
