namespace QuenmoorEngine;

/// <summary>Saved and authored as its number.</summary>
public enum InventoryType
{
    None = 0,
    Inventory = 5,
    Equipment = 10,
    Storage = 15,
    Bag = 20,
}
