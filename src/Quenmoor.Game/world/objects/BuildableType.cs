namespace QuenmoorEngine;

/// <summary>Saved and authored as its number.</summary>
public enum BuildableType
{
    Default = 0,
    Grid = 10,
}
