/*
 * Adds a template and durability settings to the craftable base, with a catalogue separate from
 * the one in CraftData. Load replaces its content, and Get and GetAll read it.
 */
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>Something a player builds in the world.</summary>
public sealed class ConstructionData : CraftData
{
    [DesignerField] public Template? construction_prefab;
    [DesignerField] public ItemData? take_item_data;
    [DesignerField] public DurabilityType durability_type;
    [DesignerField] public float durability;

    private static readonly Catalogue<ConstructionData> catalogue = new();

    public static List<ConstructionData> construction_data => catalogue.Items;

    public ConstructionData() => craft_quantity = 1;

    public static new void Load(string folder) => catalogue.Load(folder);

    public static new ConstructionData? Get(string? id) => catalogue.Get(id);

    public static new List<ConstructionData> GetAll() => construction_data;

    /// <summary>
    /// Needs both a durability kind and a value of at least 0.1, so 0.05 counts as no durability.
    /// </summary>
    public bool HasDurability() => durability_type != DurabilityType.None && durability >= 0.1f;
}
