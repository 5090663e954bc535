namespace QuenmoorEngine;

/// <summary>Saved and authored as its number.</summary>
public enum EquipSlot
{
    None = 0,
    Hand = 10,
    Backpack = 20,
    Shield = 30,
    Body = 40,
    Feet = 50,
    Head = 60,
    Accessory = 70,
    Slot8 = 80,
    Slot9 = 90,
    Slot10 = 100,
}
