using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Packages;

namespace QuenmoorEngine;

/// <summary>
/// A built structure. One built at run time is saved as a built-construction record under its uid; one placed in
/// the scene is only marked removed once destroyed.
/// </summary>
public sealed class Construction : WorldObject<Construction, ConstructionData>
{
    protected override void OnCreate()
    {
        base.OnCreate();
        SaveOnBuildAndDeath();
    }

    protected override void OnStart()
    {
        SyncPartUid();
        DestroyIfRemoved();
    }

    /// <summary>Placed and finished at once, so it is saved at once.</summary>
    public static Construction? Create(ConstructionData? data, Vector3 pos)
    {
        var construction = CreateBuildMode(data, pos);
        construction?.FinishNow();
        return construction;
    }

    public static Construction? Create(ConstructionData? data, Vector3 pos, Quaternion rot)
    {
        var construction = CreateBuildMode(data, pos);
        if (construction == null) return null;
        construction.Transform.Rotation = rot;
        construction.FinishNow();
        return construction;
    }

    /// <summary>A new construction with the template's own rotation; not saved until it is finished.</summary>
    public static Construction? CreateBuildMode(ConstructionData? data, Vector3 pos)
    {
        if (data?.construction_prefab == null)
        {
            if (data != null) Log.Warning("Construction " + data.id + " has no template");
            return null;
        }
        return Instantiate(data.construction_prefab, data, "construction", pos);
    }

    /// <summary>Re-creates a saved construction, in the record's scene only.</summary>
    public static Construction? Spawn(string? uid, Transform? parent)
    {
        var record = PlayerData.Get()?.GetConstructed(uid);
        if (record == null || record.scene != Scenes.ActiveName) return null;
        var data = ConstructionData.Get(record.construction_id);
        return Respawn(data?.construction_prefab, data, record.uid, record.pos, record.rot, parent);
    }

    protected override string? AddRecord(PlayerData save) =>
        save.AddConstruction(data!.id, Scenes.ActiveName, Transform.Position, Transform.Rotation, data.durability).uid;

    protected override void RemoveRecord(PlayerData save, string uid) => save.RemoveConstruction(uid);

    public void Kill()
    {
        if (destruct != null) destruct.Kill();
        else if (selectable != null) selectable.Destroy(0f);
        else Destroy(SceneObject);
    }

    public BuiltConstructionData? SaveData => PlayerData.Get()?.GetConstructed(GetUID());

    public static new Construction? GetNearest(Vector3 pos, float range) => list.Nearest(pos, range, c => c.IsBuilt());
    public static int CountInRange(Vector3 pos, float range) => list.CountInRange(pos, range, c => c.IsBuilt());
    public static int CountInRange(ConstructionData? data, Vector3 pos, float range) =>
        list.CountInRange(pos, range, c => ReferenceEquals(c.data, data) && c.IsBuilt());
}
