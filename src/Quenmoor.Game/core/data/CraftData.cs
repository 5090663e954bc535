using Quenmoor.Platform.Audio;
using Quenmoor.Platform.Rendering;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// Base of everything a player can craft, build, sow or train, with its recipe. The catalogue holds
/// every kind together, in load order.
/// </summary>
public abstract class CraftData : IdData
{
    [DesignerField] public string title = "";
    /// <summary>The slot and menu icon.</summary>
    [DesignerField] public Sprite? icon;
    [DesignerField] public string desc = "";
    [DesignerField] public GroupData?[] groups = Array.Empty<GroupData?>();
    [DesignerField] public bool craftable;
    [DesignerField] public int craft_quantity;
    [DesignerField] public float craft_duration;
    [DesignerField] public int craft_sort_order;
    [DesignerField] public GroupData? craft_near;
    [DesignerField] public ItemData[] craft_items = Array.Empty<ItemData>();
    [DesignerField] public GroupData[] craft_fillers = Array.Empty<GroupData>();
    [DesignerField] public CraftData[] craft_requirements = Array.Empty<CraftData>();
    [DesignerField] public int craft_xp;
    [DesignerField] public string craft_xp_type = "";
    /// <summary>Key of the clip played on the "craft" channel when crafted.</summary>
    [DesignerField] public AudioClip? craft_sound;

    private static readonly Catalogue<CraftData> catalogue = new();

    public static List<CraftData> craft_data => catalogue.Items;

    public static void Load(string folder) => catalogue.Load(folder);

    public static List<CraftData> GetAll() => craft_data;

    public static CraftData? Get(string? id) => catalogue.Get(id);

    public static List<CraftData> GetAllInGroup(GroupData? group)
    {
        var list = new List<CraftData>();
        foreach (var data in craft_data)
            if (data.HasGroup(group)) list.Add(data);
        return list;
    }

    /// <summary>The definitions the crafting menu lists for a player in one group.</summary>
    public static List<CraftData> GetAllCraftableInGroup(PlayerCharacterData character, GroupData? group)
    {
        var list = new List<CraftData>();
        foreach (var data in craft_data)
        {
            if (data.craft_quantity >= 1 && data.HasGroup(group) && (data.craftable || character.IsIDUnlocked(data.id)))
                list.Add(data);
        }
        return list;
    }

    public static List<CraftData> GetAllCraftableInGroup(PlayerCharacter? character, GroupData? group) =>
        character?.SaveData is { } data ? GetAllCraftableInGroup(data, group) : new List<CraftData>();

    public static int CountSceneObjects(CraftData? data) => Craftable.CountSceneObjects(data);
    public static int CountSceneObjects(CraftData? data, System.Numerics.Vector3 pos, float range) => Craftable.CountSceneObjects(data, pos, range);
    public static int CountObjectInRadius(CraftData? data, System.Numerics.Vector3 pos, float radius) => Craftable.CountObjectInRadius(data, pos, radius);
    public static List<Quenmoor.Platform.SceneObject> GetAllObjectsOf(CraftData? data) => Craftable.GetAllObjectsOf(data);
    public static Quenmoor.Platform.SceneObject? Create(CraftData? data, System.Numerics.Vector3 pos) => Craftable.Create(data, pos);

    public bool HasGroup(GroupData? group)
    {
        if (groups == null) return false;
        foreach (var g in groups)
            if (ReferenceEquals(g, group)) return true;
        return false;
    }

    public bool HasGroup(GroupData?[]? other)
    {
        if (other == null) return false;
        foreach (var g in other)
            if (HasGroup(g)) return true;
        return false;
    }

    /// <summary>The recipe names an item, group or requirement that content does not have.</summary>
    public bool HasMissingCost() =>
        (craft_items?.Any(i => i == null) ?? false) || (craft_fillers?.Any(g => g == null) ?? false) || (craft_requirements?.Any(r => r == null) ?? false);

    public ItemData? GetItem() => this as ItemData;
    public ConstructionData? GetConstruction() => this as ConstructionData;
    public PlantData? GetPlant() => this as PlantData;
    public CharacterData? GetCharacter() => this as CharacterData;

    /// <summary>Counts each recipe entry as one unit, so a repeated item costs more.</summary>
    public CraftCostData GetCraftCost()
    {
        var cost = new CraftCostData();
        // a missing entry (already warned about at load) is skipped here; HasMissingCost refuses the recipe
        foreach (var item in craft_items ?? Array.Empty<ItemData>())
            if (item != null) cost.craft_items[item] = cost.craft_items.GetValueOrDefault(item) + 1;
        foreach (var group in craft_fillers ?? Array.Empty<GroupData>())
            if (group != null) cost.craft_fillers[group] = cost.craft_fillers.GetValueOrDefault(group) + 1;
        foreach (var req in craft_requirements ?? Array.Empty<CraftData>())
            if (req != null) cost.craft_requirements[req] = cost.craft_requirements.GetValueOrDefault(req) + 1;
        if (craft_near != null) cost.craft_near = craft_near;
        return cost;
    }
}
