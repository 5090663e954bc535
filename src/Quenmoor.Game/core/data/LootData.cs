namespace QuenmoorEngine;

/// <summary>One possible drop of a destructible.</summary>
public sealed class LootData : QData
{
    public ItemData? item;
    public int quantity = 1;
    public float probability = 1f;
}
