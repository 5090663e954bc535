namespace QuenmoorEngine;

/// <summary>Saved and authored as its number.</summary>
public enum ItemType
{
    Basic = 0,
    Consumable = 10,
    Equipment = 20,
}
