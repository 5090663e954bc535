namespace QuenmoorEngine;

/// <summary>A recipe cost counted from a definition's arrays; keys compare by identity.</summary>
public sealed class CraftCostData
{
    public Dictionary<ItemData, int> craft_items = new(ReferenceEqualityComparer.Instance);
    public Dictionary<GroupData, int> craft_fillers = new(ReferenceEqualityComparer.Instance);
    public Dictionary<CraftData, int> craft_requirements = new(ReferenceEqualityComparer.Instance);
    public GroupData? craft_near;
}
