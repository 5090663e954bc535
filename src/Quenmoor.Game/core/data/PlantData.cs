using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>Something a player sows; one template per growth stage.</summary>
public sealed class PlantData : CraftData
{
    public Template? plant_prefab;
    public Template?[] growth_stage_prefabs = Array.Empty<Template?>();

    public static List<PlantData> plant_data = new();

    static PlantData() => Quenmoor.Platform.StaticState.Register(() => plant_data.Clear());

    public PlantData() => craft_quantity = 1;

    public static new void Load(string folder)
    {
        plant_data.Clear();
        plant_data.AddRange(Assets.LoadAll<PlantData>(folder));
    }

    public static new PlantData? Get(string id)
    {
        foreach (var data in plant_data)
            if (data.id == id) return data;
        return null;
    }

    public static new List<PlantData> GetAll() => plant_data;

    /// <summary>The template of a growth stage; the plant's own template outside the stages.</summary>
    public Template? GetStagePrefab(int stage)
    {
        if (growth_stage_prefabs != null && stage >= 0 && stage < growth_stage_prefabs.Length) return growth_stage_prefabs[stage];
        return plant_prefab;
    }
}
