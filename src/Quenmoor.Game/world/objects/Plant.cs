using System.Numerics;
using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>
/// A plant that grows by stages. One sown or grown at run time is saved as a sowed-plant record with its stage;
/// one placed in the scene is only marked removed. Growth and fruit come with the plant's own behaviour.
/// </summary>
public sealed class Plant : Craftable
{
    public PlantData? data;
    public int growth_stage;
    public bool was_spawned;

    private Selectable? selectable;
    private Buildable? buildable;
    private Destructible? destruct;
    private UniqueID? unique_id;
    private int nb_stages = 1;

    private static readonly OrderedRegistry<Plant> plant_list = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        plant_list.Add(this);
        selectable = GetComponent<Selectable>();
        buildable = GetComponent<Buildable>();
        destruct = GetComponent<Destructible>();
        unique_id = GetComponent<UniqueID>();
        if (selectable != null) selectable.onDestroy += OnDeath;
        if (buildable != null) buildable.onBuild += OnBuild;
        // the template carries its own definition: creation runs before the creator can set it
        if (data != null) nb_stages = Math.Max(data.growth_stage_prefabs?.Length ?? 0, 1);
    }

    protected override void OnStart()
    {
        if (!was_spawned && PlayerData.Get()?.IsObjectRemoved(GetUID()) == true) Destroy(SceneObject);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        plant_list.Remove(this);
    }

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
        var plant = prefab.Instantiate(pos).GetComponent<Plant>();
        if (plant == null)
        {
            Log.Warning("The template of plant " + data.id + " has no Plant");
            return null;
        }
        plant.was_spawned = true;
        plant.data = data;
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
        var prefab = data?.GetStagePrefab(record.growth_stage);
        if (data == null || prefab == null) return null;
        var obj = prefab.Instantiate(record.pos, record.rot);
        if (parent != null) obj.Transform.SetParent(parent, true);
        var plant = obj.GetComponent<Plant>();
        if (plant == null) return null;
        plant.data = data;
        plant.was_spawned = true;
        plant.growth_stage = record.growth_stage;
        if (plant.unique_id != null) plant.unique_id.unique_id = record.uid;
        return plant;
    }

    private void FinishNow()
    {
        if (buildable != null) buildable.FinishBuild();
        else OnBuild();
    }

    private void OnBuild()
    {
        if (data == null) return;
        var save = PlayerData.Get();
        if (save == null) return;
        var record = save.AddPlant(data.id, Scenes.ActiveName, Transform.Position, Transform.Rotation, growth_stage);
        if (unique_id != null) unique_id.unique_id = record.uid;
    }

    private void OnDeath()
    {
        var save = PlayerData.Get();
        if (data != null)
            foreach (var player in PlayerCharacter.GetAll()) player.SaveData?.AddKillCount(data.id, 1);
        save?.RemovePlant(GetUID());
        if (!was_spawned) save?.RemoveObject(GetUID());
        // Fruit drop and regrowth on death come with the plant's growth.
    }

    public void Kill() => destruct?.Kill();
    public void KillNoLoot() => destruct?.KillNoLoot();

    public string GetUID() => unique_id != null ? unique_id.unique_id : "";
    public bool HasUID() => !string.IsNullOrEmpty(GetUID());
    public Selectable? GetSelectable() => selectable;
    public Destructible? GetDestructible() => destruct;
    public Buildable? GetBuildable() => buildable;
    public bool IsDead() => destruct != null && destruct.IsDead();
    public bool IsBuilt() => !IsDead() && (buildable == null || !buildable.IsBuilding());
    public bool IsFullyGrown() => growth_stage + 1 >= nb_stages;
    public bool HasGroup(GroupData? group) => (data != null && data.HasGroup(group)) || (selectable != null && selectable.HasGroup(group));
    public SowedPlantData? SaveData => PlayerData.Get()?.GetSowedPlant(GetUID());

    public static new IReadOnlyList<Plant> GetAll() => plant_list.Items;
    public static new Plant? GetNearest(Vector3 pos, float range) => plant_list.Nearest(pos, range, p => p.IsBuilt());
    public static int CountInRange(Vector3 pos, float range) => plant_list.CountInRange(pos, range, p => p.IsBuilt());
    public static int CountInRange(PlantData? data, Vector3 pos, float range) =>
        plant_list.CountInRange(pos, range, p => ReferenceEquals(p.data, data) && p.IsBuilt());
    public static Plant? GetByUID(string? uid) => plant_list.ByUID(uid, p => p.GetUID());
    public static List<Plant> GetAllOf(PlantData? data) => plant_list.AllOf(p => ReferenceEquals(p.data, data));
}
