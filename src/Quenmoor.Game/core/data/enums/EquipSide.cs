namespace QuenmoorEngine;

/// <summary>Saved and authored as its number.</summary>
public enum EquipSide
{
    Default = 0,
    Right = 2,
    Left = 4,
}
