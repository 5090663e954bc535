using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>A world object made from a spawn definition (trees, rocks, debris placed by world generation).</summary>
public sealed class Spawnable : QObject
{
    /// <summary>Set on the template: the definition this object belongs to.</summary>
    [DesignerField] public SpawnData? data;

    private static readonly OrderedRegistry<Spawnable> spawnable_list = new();

    protected override void OnCreate() => spawnable_list.Add(this);

    protected override void OnDestroyed() => spawnable_list.Remove(this);

    /// <summary>Facing backwards at unit scale, as spawned objects stand by default.</summary>
    public static SceneObject? Create(SpawnData? data, Vector3 pos) => Create(data, pos, Quat.Euler(0f, 180f, 0f), 1f);

    /// <summary>Records the object as spawned under a fresh uid, then builds it.</summary>
    public static SceneObject? Create(SpawnData? data, Vector3 pos, Quaternion rot, float scale)
    {
        if (data == null) return null;
        if (data.prefab == null)
        {
            Log.Warning("Spawn definition " + data.id + " has no template");
            return null;
        }
        return Place(data.id, data.prefab, pos, rot, scale, null);
    }

    /// <summary>Records a spawned object of <paramref name="id"/> first, then builds <paramref name="prefab"/> at the pose
    /// (under <paramref name="parent"/> when set) with the record's uid, before its first frame.</summary>
    public static SceneObject Place(string id, Template prefab, Vector3 pos, Quaternion rot, float scale, Transform? parent)
    {
        var record = PlayerData.Get()?.AddSpawnedObject(id, Scenes.ActiveName, pos, rot, scale);
        var obj = prefab.Instantiate(pos, rot, parent);
        obj.Transform.LocalScale *= scale;
        var uid = obj.GetComponent<UniqueID>();
        if (uid != null && record != null) uid.unique_id = record.uid;
        return obj;
    }

    /// <summary>Re-creates a spawned object from its record, in the record's scene only.</summary>
    public static SceneObject? Spawn(string? uid, Transform? parent)
    {
        var record = PlayerData.Get()?.GetSpawnedObject(uid);
        if (record == null || record.scene != Scenes.ActiveName) return null;
        var data = SpawnData.Get(record.id);
        if (data?.prefab == null) return null;
        var obj = data.prefab.Instantiate(record.pos, record.rot);
        if (parent != null) obj.Transform.SetParent(parent, true);
        obj.Transform.LocalScale *= record.scale;
        var id = obj.GetComponent<UniqueID>();
        if (id != null) id.unique_id = record.uid;
        return obj;
    }

    public static IReadOnlyList<Spawnable> GetAll() => spawnable_list.Items;

    public static Spawnable? GetByUID(string? uid) => spawnable_list.ByUID(uid, s => s.GetUID());

    public static List<Spawnable> GetAllOf(SpawnData? data) => spawnable_list.AllOf(s => ReferenceEquals(s.data, data));

    public static int CountInRange(SpawnData? data, Vector3 pos, float range) =>
        spawnable_list.CountInRange(pos, range, s => ReferenceEquals(s.data, data));
}
