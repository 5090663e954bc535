using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>Something a player builds in the world.</summary>
public sealed class ConstructionData : CraftData
{
    public Template? construction_prefab;
    public ItemData? take_item_data;
    public DurabilityType durability_type;
    public float durability;

    public static List<ConstructionData> construction_data = new();

    static ConstructionData() => Quenmoor.Platform.StaticState.Register(() => construction_data.Clear());

    public ConstructionData() => craft_quantity = 1;

    public static new void Load(string folder)
    {
        construction_data.Clear();
        construction_data.AddRange(Assets.LoadAll<ConstructionData>(folder));
    }

    public static new ConstructionData? Get(string id)
    {
        foreach (var data in construction_data)
            if (data.id == id) return data;
        return null;
    }

    public static new List<ConstructionData> GetAll() => construction_data;

    public bool HasDurability() => durability_type != DurabilityType.None && durability >= 0.1f;
}
