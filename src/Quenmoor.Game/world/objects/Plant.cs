using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// A plant that grows by stages. One sown or grown at run time is saved as a sowed-plant record with its stage;
/// one placed in the scene is only marked removed. joins here: the plant's growth and fruit.
/// </summary>
public sealed class Plant : WorldObject<Plant, PlantData>
{
    [DesignerField] public int growth_stage;

    private int nb_stages = 1;

    protected override void OnCreate()
    {
        base.OnCreate();
        SaveOnBuildAndDeath();
        // the template carries its own definition: creation runs before the creator can set it
        if (data != null) nb_stages = Math.Max(data.growth_stage_prefabs?.Length ?? 0, 1);
    }

    protected override void OnStart() => DestroyIfRemoved();

    public static Plant? Create(PlantData? data, Vector3 pos, int stage)
    {
        var plant = CreateBuildMode(data, pos, stage);
        plant?.FinishNow();
        return plant;
    }

    public static Plant? Create(PlantData? data, Vector3 pos, Quaternion rot, int stage)
    {
        var plant = CreateBuildMode(data, pos, stage);
        if (plant == null) return null;
        plant.Transform.Rotation = rot;
        plant.FinishNow();
        return plant;
    }

    /// <summary>The object of <paramref name="stage"/> (the base template outside the stages); not saved yet.</summary>
    public static Plant? CreateBuildMode(PlantData? data, Vector3 pos, int stage)
    {
        if (data == null) return null;
        var prefab = data.GetStagePrefab(stage);
        if (prefab == null)
        {
            Log.Warning("Plant " + data.id + " has no template for stage " + stage);
            return null;
        }
        var plant = Instantiate(prefab, data, "plant", pos);
        if (plant == null) return null;
        int stages = data.growth_stage_prefabs?.Length ?? 0;
        if (stage >= 0 && stage < stages) plant.growth_stage = stage;
        return plant;
    }

    /// <summary>Re-creates a saved plant at its saved stage, in the record's scene only.</summary>
    public static Plant? Spawn(string? uid, Transform? parent)
    {
        var record = PlayerData.Get()?.GetSowedPlant(uid);
        if (record == null || record.scene != Scenes.ActiveName) return null;
        var data = PlantData.Get(record.plant_id);
        var plant = Respawn(data?.GetStagePrefab(record.growth_stage), data, record.uid, record.pos, record.rot, parent);
        if (plant != null) plant.growth_stage = record.growth_stage;
        return plant;
    }

    protected override string? AddRecord(PlayerData save) =>
        save.AddPlant(data!.id, Scenes.ActiveName, Transform.Position, Transform.Rotation, growth_stage).uid;

    // joins here: fruit drop and regrowth on death, with the plant's growth
    protected override void RemoveRecord(PlayerData save, string uid) => save.RemovePlant(uid);

    public void Kill() => destruct?.Kill();
    public void KillNoLoot() => destruct?.KillNoLoot();

    public bool IsFullyGrown() => growth_stage + 1 >= nb_stages;
    public SowedPlantData? SaveData => PlayerData.Get()?.GetSowedPlant(GetUID());

    public static new Plant? GetNearest(Vector3 pos, float range) => list.Nearest(pos, range, p => p.IsBuilt());
    public static int CountInRange(Vector3 pos, float range) => list.CountInRange(pos, range, p => p.IsBuilt());
    public static int CountInRange(PlantData? data, Vector3 pos, float range) =>
        list.CountInRange(pos, range, p => ReferenceEquals(p.data, data) && p.IsBuilt());
}
