using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Audio;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// A plant that grows by stages in game time and may bear fruit. Each stage is its own template: reaching the next
/// stage replaces this object with the next stage's. One sown or grown at run time is saved as a sowed-plant record
/// with its stage; its progress and fruit are custom values under its uid (one progress key for growth and fruit).
/// </summary>
public sealed class Plant : WorldObject<Plant, PlantData>
{
    public const float SlowUpdatePeriod = 0.5f;
    public const string ProgressTag = "progress";
    public const string FruitTag = "fruit";

    [DesignerField] public int growth_stage;
    /// <summary>Game hours of progress to the next stage; at 0.001 or less the plant never grows.</summary>
    [DesignerField] public float grow_time = 8f;
    /// <summary>Extra growth speed while watered: speed x (1 + boost).</summary>
    [DesignerField] public float water_grow_boost = 1f;
    /// <summary>Game hours a watering or a rain boost lasts.</summary>
    [DesignerField] public float water_duration = 4f;
    [DesignerField] public bool regrow_on_death;
    [DesignerField] public ItemData? fruit;
    [DesignerField] public float fruit_grow_time;
    /// <summary>Shown exactly while the plant carries a fruit.</summary>
    [DesignerField] public SceneObject? fruit_model;
    [DesignerField] public bool death_on_harvest;
    [DesignerField] public Template? gather_fx;
    [DesignerField] public AudioClip? gather_audio;

    private int nb_stages = 1;
    private float fruit_progress;
    private float growth_progress;
    private bool has_fruit;
    private float boost_mult = 1f;
    private float boost_timer;
    private float update_timer;

    protected override void OnCreate()
    {
        base.OnCreate();
        SaveOnBuildAndDeath();
        // the template carries its own definition: creation runs before the creator can set it
        if (data != null) nb_stages = Math.Max(data.growth_stage_prefabs?.Length ?? 0, 1);
        // spreads the slow updates of plants made in the same frame
        update_timer = Rng.Range(0f, SlowUpdatePeriod);
    }

    protected override void OnStart()
    {
        SyncPartUid();
        if (DestroyIfRemoved()) return;
        var save = PlayerData.Get();
        if (save != null)
        {
            string fruitKey = SubUID(FruitTag), progressKey = SubUID(ProgressTag);
            if (save.HasCustomInt(fruitKey)) has_fruit = save.GetCustomInt(fruitKey) > 0;
            if (save.HasCustomFloat(progressKey))
            {
                // one key for both: the value written last is what both restart from
                float progress = save.GetCustomFloat(progressKey);
                if (float.IsFinite(progress)) growth_progress = fruit_progress = progress;
            }
        }
        RefreshFruitModel();
    }

    // the clock every plant reads, looked up once per frame: a field of crops would otherwise ask for it a thousand times
    private static long clock_frame = -1;
    private static bool clock_paused;
    private static float clock_hours_per_sec;

    private static void ReadClock()
    {
        if (clock_frame == EngineTime.Frame) return;
        clock_frame = EngineTime.Frame;
        var game = TheGame.Get();
        clock_paused = game != null && game.IsPaused();
        clock_hours_per_sec = game?.GetGameTimeSpeedPerSec() ?? (GameData.Get()?.game_time_mult ?? 24f) / 3600f;
    }

    protected override void OnUpdate()
    {
        ReadClock();
        if (clock_paused || (buildable != null && buildable.building_mode)) return;
        float dt = EngineTime.Delta;
        float hours = clock_hours_per_sec * dt;
        growth_progress += hours * boost_mult;
        fruit_progress += hours * boost_mult;
        if (boost_timer > 0f)
        {
            boost_timer -= hours;
            if (boost_timer <= 0.01f) boost_mult = 1f;
        }
        update_timer += dt;
        if (update_timer > SlowUpdatePeriod)
        {
            update_timer = Rng.Range(-0.1f, 0.1f);
            SlowUpdate();
        }
    }

    private void SlowUpdate()
    {
        var save = PlayerData.Get();
        if (growth_stage + 1 < nb_stages && grow_time > 0.001f)
        {
            save?.SetCustomFloat(SubUID(ProgressTag), growth_progress);
            if (growth_progress > grow_time)
            {
                GrowPlant(growth_stage + 1);
                return;
            }
        }
        if (!has_fruit && fruit != null)
        {
            save?.SetCustomFloat(SubUID(ProgressTag), fruit_progress);
            if (fruit_progress > fruit_grow_time)
            {
                GrowFruit();
                return;
            }
        }
        // joins here: the weather system, through TheGame.IsWeather (no rain shows until it exists)
        if (boost_timer <= 0f && TheGame.Get()?.IsWeather(WeatherEffect.Rain) == true) Water();
    }

    // ---- creation -----------------------------------------------------------------------------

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

    protected override void RemoveRecord(PlayerData save, string uid) => save.RemovePlant(uid);

    // ---- growth -------------------------------------------------------------------------------

    public void GrowPlant()
    {
        if (growth_stage + 1 < nb_stages) GrowPlant(growth_stage + 1);
    }

    /// <summary>Replaces this object with the object of <paramref name="grow_stage"/>, keeping (or making) the saved record.</summary>
    public void GrowPlant(int grow_stage)
    {
        if (data == null || growth_stage < 0 || growth_stage >= nb_stages) return;
        if (grow_stage < 0 || grow_stage >= nb_stages) return;
        var save = PlayerData.Get();
        if (save == null) return;
        string uid = GetUID();
        string scene = Scenes.ActiveName;
        string record_uid;
        if (save.GetSowedPlant(uid) != null)
        {
            save.GrowPlant(uid, grow_stage);
            record_uid = uid;
        }
        else
        {
            // a designer-placed plant becomes a saved one with a fresh uid; the placed one stays gone
            if (!was_spawned) save.RemoveObject(uid);
            record_uid = save.AddPlant(data.id, scene, Transform.Position, Transform.Rotation, grow_stage).uid;
        }
        growth_progress = 0f;
        save.SetCustomFloat(SubUID(ProgressTag), 0f);
        list.Remove(this);
        save.UpdatePlantPosition(record_uid, scene, Transform.Position, Transform.Rotation);
        if (Spawn(record_uid, Transform.Parent) == null) Log.Warning("Plant " + data.id + ": stage " + grow_stage + " could not be created");
        // a plain engine destroy: no death, so no kill count and no fruit drop
        Destroy(SceneObject);
    }

    // ---- fruit --------------------------------------------------------------------------------

    public void GrowFruit()
    {
        fruit_progress = 0f;
        has_fruit = true;
        var save = PlayerData.Get();
        save?.SetCustomInt(SubUID(FruitTag), 1);
        save?.SetCustomFloat(SubUID(ProgressTag), 0f);
        RefreshFruitModel();
    }

    public void RemoveFruit()
    {
        fruit_progress = 0f;
        has_fruit = false;
        var save = PlayerData.Get();
        save?.SetCustomFloat(SubUID(ProgressTag), 0f);
        save?.SetCustomInt(SubUID(FruitTag), 0);
        RefreshFruitModel();
    }

    private void RefreshFruitModel()
    {
        if (Alive(fruit_model) && fruit_model!.ActiveSelf != has_fruit) fruit_model.SetActive(has_fruit);
    }

    /// <summary>The character gains the fruit (nothing when its bags are full); the plant may die of it.</summary>
    public void Harvest(PlayerCharacter? character)
    {
        if (fruit == null || !has_fruit || character == null) return;
        var inventory = character.GetComponent<PlayerCharacterInventory>();
        if (inventory == null || !inventory.CanTakeItem(fruit, 1)) return;
        var source = Alive(fruit_model) ? fruit_model!.Transform.Position : Transform.Position;
        inventory.GainItem(fruit, 1, source);
        RemoveFruit();
        if (death_on_harvest) destruct?.Kill();
        TheAudio.Get()?.PlaySFX("plant", gather_audio, 0.8f, true);
        gather_fx?.Instantiate(Transform.Position, Quaternion.Identity);
    }

    public void Water()
    {
        boost_timer = water_duration;
        boost_mult = 1f + water_grow_boost;
    }

    public bool HasWater() => boost_timer > 0f;

    protected override void AfterDeath()
    {
        if (has_fruit && fruit != null) Item.Create(fruit, Transform.Position, 1);
        has_fruit = false;
        if (data != null && regrow_on_death) Create(data, Transform.Position, Transform.Rotation, 0);
    }

    // ---- queries ------------------------------------------------------------------------------

    public void Kill() => destruct?.Kill();
    public void KillNoLoot() => destruct?.KillNoLoot();

    public bool HasFruit() => has_fruit;
    public bool IsFullyGrown() => growth_stage + 1 >= nb_stages;
    public int StageCount => nb_stages;
    public float GrowthProgress => growth_progress;
    public float FruitProgress => fruit_progress;
    public SowedPlantData? SaveData => PlayerData.Get()?.GetSowedPlant(GetUID());

    /// <summary>The key of one of this plant's saved values; empty (nothing saved) without a uid.</summary>
    public string GetSubUID(string tag) => SubUID(tag);

    // keyed to the uid they were built from, so a uid given after creation never reads a stale key
    private string keys_uid = "";
    private string progress_key = "";
    private string fruit_key = "";

    private string SubUID(string tag)
    {
        string uid = GetUID();
        if (uid.Length == 0) return "";
        if (!ReferenceEquals(uid, keys_uid))
        {
            keys_uid = uid;
            progress_key = uid + "_" + ProgressTag;
            fruit_key = uid + "_" + FruitTag;
        }
        return tag == ProgressTag ? progress_key : tag == FruitTag ? fruit_key : uid + "_" + tag;
    }

    public static new Plant? GetNearest(Vector3 pos, float range) => list.Nearest(pos, range, p => p.IsBuilt());
    public static int CountInRange(Vector3 pos, float range) => list.CountInRange(pos, range, p => p.IsBuilt());
    public static int CountInRange(PlantData? data, Vector3 pos, float range) =>
        list.CountInRange(pos, range, p => ReferenceEquals(p.data, data) && p.IsBuilt());
}
