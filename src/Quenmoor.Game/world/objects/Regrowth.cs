using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Physics;

namespace QuenmoorEngine;

/// <summary>When a regrowth record is made: when the object is removed, or as soon as it exists.</summary>
public enum RegrowthType
{
    OnDeath = 0,
    OnCreate = 10,
}

/// <summary>
/// Makes its object come back some game hours after it is removed (or, on create, whenever it is missing): a
/// record keeps the object's pose and collision box, and the game-time tick re-creates it once the place is free.
/// </summary>
public sealed class Regrowth : SavedBehaviour
{
    /// <summary>Layers whose solid colliders block the place.</summary>
    [DesignerField] public int hitMask = 1;
    /// <summary>The box that must be free before regrowing; none = never blocked.</summary>
    [DesignerField] public BoxCollider? boxCollider;
    [DesignerField] public RegrowthType type = RegrowthType.OnDeath;
    /// <summary>The definition to re-create; none = the object's own.</summary>
    [DesignerField] public IdData? spawn_data;
    /// <summary>Game hours before the object comes back.</summary>
    [DesignerField] public float duration = 48f;

    private QObject? sobject;
    private Destructible? destruct;
    private Item? item;
    private Vector3 origPosition;
    private Vector3 collCenter;
    private Quaternion origRotation = Quaternion.Identity;
    private Vector3 halfExtents;

    protected override void OnCreate()
    {
        sobject = GetComponent<QObject>();
        destruct = GetComponent<Destructible>();
        item = GetComponent<Item>();
        if (type != RegrowthType.OnDeath) return;
        if (destruct != null) destruct.onDeath += CreateRegrowth;
        if (item != null) item.onDestroy += CreateRegrowth;
    }

    protected override void OnStart()
    {
        origRotation = Transform.Rotation;
        origPosition = Transform.Position;
        if (boxCollider != null)
        {
            collCenter = boxCollider.Center;
            halfExtents = boxCollider.Bounds.Extents;
        }
        if (type == RegrowthType.OnCreate) CreateRegrowth();
    }

    protected override void OnDestroyed()
    {
        if (destruct != null) destruct.onDeath -= CreateRegrowth;
        if (item != null) item.onDestroy -= CreateRegrowth;
    }

    public void CreateRegrowth()
    {
        var data = spawn_data ?? sobject?.GetData();
        var save = PlayerData.Get();
        string uid = GetUID();
        if (data == null || save == null || string.IsNullOrEmpty(uid) || save.HasWorldRegrowth(uid)) return;
        // an on-create original that was removed must not make its record again on every load
        if (type == RegrowthType.OnCreate && save.IsObjectRemoved(uid)) return;
        CreateRegrowthData(uid, data.id, SceneNav.GetCurrentScene(), origPosition, origRotation, collCenter, halfExtents, hitMask, duration);
    }

    public static RegrowthData CreateRegrowthData(string uid, string id, string scene, Vector3 pos, Quaternion rot,
        Vector3 center, Vector3 halfExtents, int mask, float duration)
    {
        var record = new RegrowthData
        {
            data_id = id,
            uid = uid,
            scene = scene,
            pos = pos,
            rot = rot,
            collCenter = center,
            halfExtents = halfExtents,
            hitLayers = mask,
            spawnTime = duration,
            time = duration,
        };
        PlayerData.Get()?.AddWorldRegrowth(uid, record);
        return record;
    }

    /// <summary>True when no solid collider of <paramref name="mask"/> is in the box; always true without a box.</summary>
    public static bool IsPositionValid(Vector3 pos, Quaternion rot, Vector3 center, Vector3 extents, int mask)
    {
        if (extents.LengthSquared() < 1e-10f) return true;
        foreach (var collider in Physics.OverlapBox(pos + center, extents, rot, mask))
            if (!collider.IsTrigger) return false;
        return true;
    }

    /// <summary>The object again, from its definition, at the record's pose; none when the definition is gone or the
    /// record belongs to another scene.</summary>
    public static SceneObject? SpawnRegrowth(RegrowthData data)
    {
        if (data.scene != SceneNav.GetCurrentScene()) return null;
        Vector3 pos = data.pos;
        Quaternion rot = data.rot;
        switch (CraftData.Get(data.data_id))
        {
            // made at the record's rotation, so the saved record holds it too
            case ConstructionData construction: return Construction.Create(construction, pos, rot)?.SceneObject;
            case PlantData plant: return Plant.Create(plant, pos, rot, -1)?.SceneObject;
            case CharacterData character: return Character.Create(character, pos, rot)?.SceneObject;
            case ItemData itemData:
                var regrown = Item.Create(itemData, pos, 1);
                if (regrown != null) regrown.Transform.Rotation = rot;
                return regrown?.SceneObject;
        }
        var spawn = SpawnData.Get(data.data_id);
        return spawn != null ? Spawnable.Create(spawn, pos, rot, 1f) : null;
    }

    /// <summary>Whether an object standing now carries <paramref name="uid"/>: its on-create record then waits.</summary>
    public static bool IsStanding(string uid)
    {
        var obj = UniqueID.GetByID(uid);
        if (!EngineObject.Alive(obj)) return false;
        var life = obj!.GetComponent<Destructible>();
        return life == null || !life.IsDead();
    }
}
