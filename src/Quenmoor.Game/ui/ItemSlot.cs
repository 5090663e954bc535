using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>
/// The slot showing one inventory entry, and the handle through which item actions reach that entry. Only the
/// handle is here. joins here: the inventory panels, which draw the slot and take over <see cref="SetInventory"/>
/// from the panel they belong to.
/// </summary>
public partial class ItemSlot : Behaviour
{
    public int index;
    public int quantity;

    private CraftData? item;
    private InventoryType inventory_type;
    private string inventory_uid = "";

    public void SetSlot(CraftData? item, int quantity)
    {
        this.item = item;
        this.quantity = item != null ? quantity : 0;
    }

    public void SetInventory(InventoryType type, string uid)
    {
        inventory_type = type;
        inventory_uid = uid ?? "";
    }

    public CraftData? GetCraftable() => item;
    public ItemData? GetItem() => item?.GetItem();
    public int GetQuantity() => quantity;
    public string GetInventoryUID() => inventory_uid;
    public InventoryData? GetInventory() => inventory_type == InventoryType.None ? null : InventoryData.Get(inventory_type, inventory_uid);
    public InventoryItemData? GetInventoryItem() => GetInventory()?.GetItem(index);
}
