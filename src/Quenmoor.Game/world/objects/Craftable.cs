using System.Numerics;
using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>
/// The root of everything made from a craft definition: items, constructions, plants and creatures.
/// Concrete classes run this class' creation and destruction steps first, then their own.
/// </summary>
public abstract class Craftable : QObject
{
    /// <summary>The object's own interaction component; none when it has no Selectable.</summary>
    public Selectable? cselect;

    private static readonly OrderedRegistry<Craftable> craftable_list = new();

    protected override void OnCreate()
    {
        craftable_list.Add(this);
        cselect = GetComponent<Selectable>();
    }

    protected override void OnDestroyed() => craftable_list.Remove(this);

    public new virtual CraftData? GetData() => null;

    /// <summary>Kills with loot when it can die, takes an item away, else destroys through its selectable.</summary>
    public void Destroy()
    {
        var destruct = GetComponent<Destructible>();
        if (destruct != null) destruct.Kill();
        else if (this is Item item) item.DestroyItem();
        else if (cselect != null) cselect.Destroy(0f);
    }

    public static IReadOnlyList<Craftable> GetAll() => craftable_list.Items;

    public static Craftable? GetNearest(Vector3 pos, float range) => craftable_list.Nearest(pos, range);

    public static int CountSceneObjects(CraftData? data) => CountSceneObjects(data, Vector3.Zero, AnyRange);

    public static int CountSceneObjects(CraftData? data, Vector3 pos, float range) => data switch
    {
        null => 0,
        CharacterData character => Character.CountInRange(character, pos, range),
        PlantData plant => Plant.CountInRange(plant, pos, range),
        ConstructionData construction => Construction.CountInRange(construction, pos, range),
        ItemData item => Item.CountInRange(item, pos, range),
        _ => 0,
    };

    public static int CountObjectInRadius(CraftData? data, Vector3 pos, float radius) => CountSceneObjects(data, pos, radius);

    /// <summary>A new list of the scene objects made from <paramref name="data"/>.</summary>
    public static List<SceneObject> GetAllObjectsOf(CraftData? data)
    {
        var list = new List<SceneObject>();
        if (data is ItemData item) foreach (var o in Item.GetAllOf(item)) list.Add(o.SceneObject);
        if (data is PlantData plant) foreach (var o in Plant.GetAllOf(plant)) list.Add(o.SceneObject);
        if (data is ConstructionData construction) foreach (var o in Construction.GetAllOf(construction)) list.Add(o.SceneObject);
        if (data is CharacterData character) foreach (var o in Character.GetAllOf(character)) list.Add(o.SceneObject);
        return list;
    }

    /// <summary>One item, a plant with its template's own stage, a finished construction, or a creature.</summary>
    public static SceneObject? Create(CraftData? data, Vector3 pos) => data switch
    {
        ItemData item => Item.Create(item, pos, 1)?.SceneObject,
        PlantData plant => Plant.Create(plant, pos, -1)?.SceneObject,
        ConstructionData construction => Construction.Create(construction, pos)?.SceneObject,
        CharacterData character => Character.Create(character, pos)?.SceneObject,
        _ => null,
    };
}
