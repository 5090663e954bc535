using Quenmoor.Platform.Content;
namespace QuenmoorEngine;

/// <summary>One possible drop of a destructible.</summary>
public sealed class LootData : QData
{
    [DesignerField] public ItemData? item;
    [DesignerField] public int quantity = 1;
    [DesignerField] public float probability = 1f;
}
