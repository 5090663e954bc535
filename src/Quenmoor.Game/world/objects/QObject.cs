using System.Numerics;
using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>The root of every world object made from a definition.</summary>
public abstract class QObject : SavedBehaviour
{
    /// <summary>Large enough to count an object anywhere in the scene.</summary>
    public const float AnyRange = float.MaxValue;

    /// <summary>The spawn definition of a spawnable, the craft definition of a craftable.</summary>
    public IdData? GetData() => this switch
    {
        Spawnable spawnable => spawnable.data,
        Craftable craftable => craftable.GetData(),
        _ => null,
    };

    public static int CountSceneObjects(IdData? data) => CountSceneObjects(data, Vector3.Zero, AnyRange);

    public static int CountSceneObjects(IdData? data, Vector3 pos, float range)
    {
        if (data == null) return 0;
        int count = 0;
        if (data is CraftData craft) count += Craftable.CountSceneObjects(craft, pos, range);
        if (data is SpawnData spawn) count += Spawnable.CountInRange(spawn, pos, range);
        return count;
    }

    /// <summary>Creates an object of any definition kind; a loot entry rolls its probability first.</summary>
    public static SceneObject? Create(QData? data, Vector3 pos)
    {
        switch (data)
        {
            case CraftData craft:
                return Craftable.Create(craft, pos);
            case SpawnData spawn:
                return Spawnable.Create(spawn, pos);
            case LootData loot:
                if (Rng.Value <= loot.probability && loot.item != null)
                    return Item.Create(loot.item, pos, loot.quantity)?.SceneObject;
                return null;
            default:
                return null;
        }
    }
}
