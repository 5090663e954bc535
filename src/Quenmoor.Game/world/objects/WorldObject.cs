using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// The shared plumbing of a world object made from one kind of craft definition: its class list, its cached
/// siblings, creation from a template or a saved record, and saving itself once built and forgetting itself on death.
/// A new kind is <c>sealed class Thing : WorldObject&lt;Thing, ThingData&gt;</c> plus its own record calls.
/// </summary>
public abstract class WorldObject<TSelf, TData> : Craftable
    where TSelf : WorldObject<TSelf, TData>
    where TData : CraftData
{
    [DesignerField] public TData? data;
    public bool was_spawned;

    protected Selectable? selectable;
    protected Destructible? destruct;
    protected Buildable? buildable;

    // one list per concrete kind, as each closed generic type has its own statics
    protected static readonly OrderedRegistry<TSelf> list = new();

    private TSelf Self => (TSelf)this;

    protected override void OnCreate()
    {
        base.OnCreate();
        list.Add(Self);
        selectable = GetComponent<Selectable>();
        buildable = GetComponent<Buildable>();
        destruct = GetComponent<Destructible>();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        list.Remove(Self);
    }

    public override CraftData? GetData() => data;

    // ---- saving -----------------------------------------------------------------------------

    /// <summary>For kinds that save themselves when built and forget their record when they die.</summary>
    protected void SaveOnBuildAndDeath()
    {
        if (buildable != null) buildable.onBuild += OnBuild;
        if (selectable != null) selectable.onDestroy += OnDeath;
    }

    /// <summary>The record of a newly built object; its uid becomes the object's. None when the kind keeps none.</summary>
    protected virtual string? AddRecord(PlayerData save) => null;

    protected virtual void RemoveRecord(PlayerData save, string uid) { }

    /// <summary>A scene-placed object the save marks removed goes at start; true when it went.</summary>
    protected bool DestroyIfRemoved()
    {
        if (was_spawned || PlayerData.Get()?.IsObjectRemoved(GetUID()) != true) return false;
        Destroy(SceneObject);
        return true;
    }

    protected void FinishNow()
    {
        if (buildable != null) buildable.FinishBuild();
        else OnBuild();
    }

    private void OnBuild()
    {
        if (data == null) return;
        var save = PlayerData.Get();
        if (save == null) return;
        SetUID(AddRecord(save));
    }

    private void OnDeath()
    {
        var save = PlayerData.Get();
        if (data != null)
            foreach (var player in PlayerCharacter.GetAll()) player.SaveData?.AddKillCount(data.id, 1);
        if (save != null)
        {
            RemoveRecord(save, GetUID());
            if (!was_spawned) save.RemoveObject(GetUID());
        }
        AfterDeath();
    }

    /// <summary>What a kind does once its death is booked (records gone), before its object goes.</summary>
    protected virtual void AfterDeath() { }

    /// <summary>
    /// A freshly placed building part gives its uid to this object; a re-created one gives its uid to its part.
    /// </summary>
    protected void SyncPartUid()
    {
        var part = GetComponent<Quenmoor.Platform.Packages.BuildingPart>();
        if (part != null) BuildingGroup.TakePartUid(part);
    }

    // ---- creation ---------------------------------------------------------------------------

    /// <summary>The object of <paramref name="data"/> built from <paramref name="prefab"/>, marked spawned; none,
    /// with a warning naming <paramref name="kind"/>, when the template lacks this component.</summary>
    protected static TSelf? Instantiate(Template prefab, TData data, string kind, Vector3 pos, Quaternion? rot = null) =>
        Build(prefab, data, kind, pos, rot, null);

    /// <summary>Re-creates an object from its saved record under the record's uid; none, silently, when it cannot.</summary>
    protected static TSelf? Respawn(Template? prefab, TData? data, string uid, Vector3 pos, Quaternion? rot, Transform? parent)
    {
        if (data == null || prefab == null) return null;
        var created = Build(prefab, data, null, pos, rot, parent);
        created?.SetUID(uid);
        return created;
    }

    private static TSelf? Build(Template prefab, TData data, string? kind, Vector3 pos, Quaternion? rot, Transform? parent)
    {
        var obj = rot is { } r ? prefab.Instantiate(pos, r) : prefab.Instantiate(pos);
        if (parent != null) obj.Transform.SetParent(parent, true);
        var created = obj.GetComponent<TSelf>();
        if (created == null)
        {
            if (kind != null) Log.Warning("The template of " + kind + " " + data.id + " has no " + typeof(TSelf).Name);
            return null;
        }
        created.data = data;
        created.was_spawned = true;
        return created;
    }

    // ---- queries ----------------------------------------------------------------------------

    public Selectable? GetSelectable() => selectable;
    public Destructible? GetDestructible() => destruct;
    public Buildable? GetBuildable() => buildable;
    public bool IsDead() => destruct != null && destruct.IsDead();
    public bool IsBuilt() => !IsDead() && (buildable == null || !buildable.IsBuilding());
    public bool HasGroup(GroupData? group) => (data != null && data.HasGroup(group)) || (selectable != null && selectable.HasGroup(group));

    public static new IReadOnlyList<TSelf> GetAll() => list.Items;
    public static TSelf? GetByUID(string? uid) => list.ByUID(uid, o => o.GetUID());
    public static List<TSelf> GetAllOf(TData? data) => list.AllOf(o => ReferenceEquals(o.data, data));
}
