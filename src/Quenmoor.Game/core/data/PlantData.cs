using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>Something a player sows; one template per growth stage.</summary>
public sealed class PlantData : CraftData
{
    [DesignerField] public Template? plant_prefab;
    [DesignerField] public Template?[] growth_stage_prefabs = Array.Empty<Template?>();

    private static readonly Catalogue<PlantData> catalogue = new();

    public static List<PlantData> plant_data => catalogue.Items;

    public PlantData() => craft_quantity = 1;

    public static new void Load(string folder) => catalogue.Load(folder);

    public static new PlantData? Get(string? id) => catalogue.Get(id);

    public static new List<PlantData> GetAll() => plant_data;

    /// <summary>The template of a growth stage; the plant's own template outside the stages.</summary>
    public Template? GetStagePrefab(int stage)
    {
        if (growth_stage_prefabs != null && stage >= 0 && stage < growth_stage_prefabs.Length) return growth_stage_prefabs[stage];
        return plant_prefab;
    }
}
