using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Audio;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Physics;

namespace QuenmoorEngine;

/// <summary>
/// An item lying in the world. One made at run time is saved as a dropped-item record (quantity and durability)
/// under its uid; one placed in the scene is only marked removed once taken.
/// </summary>
public sealed class Item : WorldObject<Item, ItemData>
{
    [DesignerField] public int quantity = 1;
    /// <summary>A player this near collects it; at 0.1 or less nobody does.</summary>
    [DesignerField] public float auto_collect_range;
    [DesignerField] public bool snap_to_ground = true;
    /// <summary>Key of the clip played on the "item" channel when taken.</summary>
    [DesignerField] public AudioClip? take_audio;
    [DesignerField] public Template? take_fx;

    public event Action? onTake;
    public event Action? onDestroy;

    private bool destroyed;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (selectable != null) selectable.onUse += OnUse;
    }

    protected override void OnStart()
    {
        if (DestroyIfRemoved()) return;
        if (snap_to_ground && !DetectGrounded(out float dist)) Transform.Position -= Vector3.UnitY * dist;
    }

    protected override void OnUpdate()
    {
        if (TheGame.Get()?.IsPaused() == true) return;
        if (was_spawned && selectable != null && selectable.IsActive())
        {
            var record = SaveData;
            if (record != null && data != null && data.HasDurability() && record.durability <= 0f)
            {
                DestroyItem();
                return;
            }
        }
        if (auto_collect_range > 0.1f)
        {
            var player = PlayerCharacter.GetNearest(Transform.Position, auto_collect_range);
            player?.GetComponent<PlayerCharacterInventory>()?.AutoTakeItem(this);
        }
    }

    // ---- creation ---------------------------------------------------------------------------

    public static Item? Create(ItemData? data, Vector3 pos, int quantity) =>
        data == null ? null : Create(data, pos, quantity, data.durability, null);

    /// <summary>A dropped stack with its own durability and uid (a fresh uid when none or empty); a record under that uid is replaced.</summary>
    public static Item? Create(ItemData? data, Vector3 pos, int quantity, float durability, string? uid)
    {
        if (data == null) return null;
        // without a template the record would come back on every load and never show
        if (data.item_prefab == null)
        {
            Log.Warning("Item " + data.id + " has no template to lie in the world");
            return null;
        }
        // an entry picked up from a scene item without a uid has none: two such stacks must not share one record
        if (string.IsNullOrEmpty(uid)) uid = null;
        var record = PlayerData.Get()?.AddDroppedItem(data.id, Scenes.ActiveName, pos, quantity, durability, uid);
        var item = Instantiate(data.item_prefab, data, "item", pos);
        if (item == null)
        {
            PlayerData.Get()?.RemoveDroppedItem(record?.uid);
            return null;
        }
        item.quantity = quantity;
        item.SetUID(record?.uid);
        return item;
    }

    /// <summary>Re-creates a dropped item from its record, in the record's scene only.</summary>
    public static Item? Spawn(string? uid, Transform? parent)
    {
        var record = PlayerData.Get()?.GetDroppedItem(uid);
        if (record == null || record.scene != Scenes.ActiveName) return null;
        var data = ItemData.Get(record.item_id);
        // the template's own rotation: a dropped stack keeps no pose
        var item = Respawn(data?.item_prefab, data, record.uid, record.pos, null, parent);
        if (item != null) item.quantity = record.quantity;
        return item;
    }

    // ---- ends of an item --------------------------------------------------------------------

    private void OnUse(PlayerCharacter character) => character.GetComponent<PlayerCharacterInventory>()?.TakeItem(this);

    public void TakeItem()
    {
        onTake?.Invoke();
        DestroyItem();
        TheAudio.SFX("item", take_audio, 0.8f);
        take_fx?.Instantiate(Transform.Position, Quaternion.Identity);
    }

    /// <summary>Deletes its record, or marks a scene-placed item removed, and destroys it.</summary>
    public void DestroyItem()
    {
        if (destroyed) return;
        destroyed = true;
        var save = PlayerData.Get();
        if (was_spawned) save?.RemoveDroppedItem(GetUID());
        else save?.RemoveObject(GetUID());
        list.Remove(this);
        onDestroy?.Invoke();
        Destroy(SceneObject);
    }

    /// <summary>Leaves its container (a bottle of a drink) in a stack of the same size.</summary>
    public void SpoilItem()
    {
        if (data?.container_data != null) Create(data.container_data, Transform.Position, quantity);
        DestroyItem();
    }

    public void EatItem()
    {
        quantity -= 1;
        var record = SaveData;
        if (record != null) record.quantity = quantity;
        if (quantity <= 0) DestroyItem();
    }

    // ---- queries ----------------------------------------------------------------------------

    public DroppedItemData? SaveData => PlayerData.Get()?.GetDroppedItem(GetUID());

    /// <summary>Whether ground lies within 0.1 below; <paramref name="dist"/> is how far down the ground is
    /// (negative when it lies up to 5 above), 0 when none is found.</summary>
    public bool DetectGrounded(out float dist)
    {
        var pos = Transform.Position;
        var down = -Vector3.UnitY;
        var near = pos + Vector3.UnitY * 0.5f;
        var high = pos + Vector3.UnitY * 5f;
        bool grounded = Physics.Raycast(near, down, 0.6f, Physics.AllLayers, QueryTriggers.Ignore);
        bool below = Physics.Raycast(near, down, out var hitBelow, 20.5f, Physics.AllLayers, QueryTriggers.Ignore);
        bool above = Physics.Raycast(high, down, out var hitAbove, 5.1f, Physics.AllLayers, QueryTriggers.Ignore);
        dist = below ? hitBelow.Distance - 0.5f : above ? hitAbove.Distance - 5f : 0f;
        return grounded;
    }

    public static new Item? GetNearest(Vector3 pos, float range) => list.Nearest(pos, range);
    public static int CountInRange(Vector3 pos, float range) => list.CountInRange(pos, range);
    public static int CountInRange(ItemData? data, Vector3 pos, float range) =>
        list.CountInRange(pos, range, i => ReferenceEquals(i.data, data));
}
