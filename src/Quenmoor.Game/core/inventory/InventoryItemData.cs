using System.Text.Json.Serialization;

namespace QuenmoorEngine;

/// <summary>One stack in a slot. Its uid keys its enchantment and, for a bag, the bag's own inventory.</summary>
public sealed class InventoryItemData
{
    public string item_id = "";
    public int quantity;
    public float durability;
    public string uid = "";

    [JsonConstructor]
    public InventoryItemData() { }

    public InventoryItemData(string item_id, int quantity, float durability, string uid)
    {
        this.item_id = item_id;
        this.quantity = quantity;
        this.durability = durability;
        this.uid = uid;
    }

    public ItemData? GetItem() => ItemData.Get(item_id);
}
