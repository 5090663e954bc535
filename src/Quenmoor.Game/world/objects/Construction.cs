using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Packages;

namespace QuenmoorEngine;

/// <summary>
/// A built structure. One built at run time is saved as a built-construction record under its uid; one placed in
/// the scene is only marked removed once destroyed.
/// </summary>
public sealed class Construction : Craftable
{
    public ConstructionData? data;
    public bool was_spawned;

    private Selectable? selectable;
    private Destructible? destruct;
    private Buildable? buildable;
    private UniqueID? unique_id;

    private static readonly OrderedRegistry<Construction> construct_list = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        construct_list.Add(this);
        selectable = GetComponent<Selectable>();
        buildable = GetComponent<Buildable>();
        destruct = GetComponent<Destructible>();
        unique_id = GetComponent<UniqueID>();
        if (buildable != null) buildable.onBuild += OnBuild;
        if (selectable != null) selectable.onDestroy += OnDeath;
    }

    protected override void OnStart()
    {
        SyncPartUid();
        if (!was_spawned && PlayerData.Get()?.IsObjectRemoved(GetUID()) == true) Destroy(SceneObject);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        construct_list.Remove(this);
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
        var obj = data.construction_prefab.Instantiate(pos);
        var construction = obj.GetComponent<Construction>();
        if (construction == null)
        {
            Log.Warning("The template of construction " + data.id + " has no Construction");
            return null;
        }
        construction.data = data;
        construction.was_spawned = true;
        return construction;
    }

    /// <summary>Re-creates a saved construction, in the record's scene only.</summary>
    public static Construction? Spawn(string? uid, Transform? parent)
    {
        var record = PlayerData.Get()?.GetConstructed(uid);
        if (record == null || record.scene != Scenes.ActiveName) return null;
        var data = ConstructionData.Get(record.construction_id);
        if (data?.construction_prefab == null) return null;
        var obj = data.construction_prefab.Instantiate(record.pos, record.rot);
        if (parent != null) obj.Transform.SetParent(parent, true);
        var construction = obj.GetComponent<Construction>();
        if (construction == null) return null;
        construction.was_spawned = true;
        construction.data = data;
        if (construction.unique_id != null) construction.unique_id.unique_id = record.uid;
        return construction;
    }

    /// <summary>
    /// A freshly placed building part gives its uid to this construction; a re-created one gives its uid to its part.
    /// </summary>
    private void SyncPartUid()
    {
        var part = GetComponent<BuildingPart>();
        if (part == null || unique_id == null) return;
        if (string.IsNullOrEmpty(part.uid)) part.uid = unique_id.unique_id;
        else unique_id.unique_id = part.uid;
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
        var record = save.AddConstruction(data.id, Scenes.ActiveName, Transform.Position, Transform.Rotation, data.durability);
        if (unique_id != null) unique_id.unique_id = record.uid;
    }

    private void OnDeath()
    {
        var save = PlayerData.Get();
        if (data != null)
            foreach (var player in PlayerCharacter.GetAll()) player.SaveData?.AddKillCount(data.id, 1);
        save?.RemoveConstruction(GetUID());
        if (!was_spawned) save?.RemoveObject(GetUID());
    }

    public void Kill()
    {
        if (destruct != null) destruct.Kill();
        else if (selectable != null) selectable.Destroy(0f);
        else Destroy(SceneObject);
    }

    public string GetUID() => unique_id != null ? unique_id.unique_id : "";
    public bool HasUID() => !string.IsNullOrEmpty(GetUID());
    public Selectable? GetSelectable() => selectable;
    public Destructible? GetDestructible() => destruct;
    public Buildable? GetBuildable() => buildable;
    public bool IsDead() => destruct != null && destruct.IsDead();
    public bool IsBuilt() => !IsDead() && (buildable == null || !buildable.IsBuilding());
    public bool HasGroup(GroupData? group) => (data != null && data.HasGroup(group)) || (selectable != null && selectable.HasGroup(group));
    public BuiltConstructionData? SaveData => PlayerData.Get()?.GetConstructed(GetUID());

    public static new IReadOnlyList<Construction> GetAll() => construct_list.Items;
    public static new Construction? GetNearest(Vector3 pos, float range) => construct_list.Nearest(pos, range, c => c.IsBuilt());
    public static int CountInRange(Vector3 pos, float range) => construct_list.CountInRange(pos, range, c => c.IsBuilt());
    public static int CountInRange(ConstructionData? data, Vector3 pos, float range) =>
        construct_list.CountInRange(pos, range, c => ReferenceEquals(c.data, data) && c.IsBuilt());
    public static Construction? GetByUID(string? uid) => construct_list.ByUID(uid, c => c.GetUID());
    public static List<Construction> GetAllOf(ConstructionData? data) => construct_list.AllOf(c => ReferenceEquals(c.data, data));
}
