using System.Collections;
using System.Numerics;
using Quenmoor.Platform;

namespace QuenmoorEngine;

// Death, loot and the storage drop.
public sealed partial class Destructible
{
    public const float LootRadiusMin = 0.5f;
    public const float LootRadiusMax = 1f;

    private static readonly HashSet<string> warned = new(StringComparer.Ordinal);

    static Destructible() => StaticState.Register(() => warned.Clear());

    /// <summary>Death with loot, experience, the storage's contents and effects.</summary>
    public void Kill()
    {
        if (dead) return;
        foreach (var entry in loots ?? Array.Empty<QData?>()) SpawnLoot(entry, 1);
        foreach (var player in PlayerCharacter.GetAll().ToArray())
            if (Alive(player)) player.Attributes?.GainXP(xp_type, xp);
        DropStorage();
        if (select != null && select.IsActive() && select.IsNearCamera(EffectDistance))
        {
            death_fx?.Instantiate(Transform.Position, Quaternion.Identity);
            TheAudio.SFX("destruct", death_sound, 0.8f);
        }
        KillNoLoot();
    }

    /// <summary>Death without loot, experience, storage drop or effects.</summary>
    public void KillNoLoot()
    {
        if (dead) return;
        hp = 0;
        dead = true;
        foreach (var collider in colliders)
            if (Alive(collider)) collider.Enabled = false;

        var save = PlayerData.Get();
        if (save != null && HasUID())
        {
            var uid = GetUID();
            save.RemoveObject(uid);
            save.RemoveSpawnedObject(uid);
            save.RemoveCustomInt(GetHpUID());
            save.RemoveCustomInt(uid + "_amount");
            save.RemoveChildInGroup(uid);
        }
        onDeath?.Invoke();
        if (select != null) select.Destroy(destroy_delay);
        else Destroy(SceneObject, destroy_delay);
    }

    /// <summary>Kills after <paramref name="delay"/> seconds of engine time; the game's pause does not hold it.</summary>
    public void KillIn(float delay) => StartTask(KillAfter(delay));

    private IEnumerator KillAfter(float delay)
    {
        yield return Wait.Seconds(delay);
        Kill();
    }

    /// <summary>Drops <paramref name="item"/>: a stack of <paramref name="quantity"/> items, or one object of another
    /// kind; a loot entry rolls its probability and drops its own item.</summary>
    public void SpawnLoot(QData? item, int quantity)
    {
        while (item != null && quantity >= 1)
        {
            var pos = GetLootPosition();
            switch (item)
            {
                case ItemData data:
                    Item.Create(data, pos, quantity);
                    return;
                case ConstructionData construction:
                    Construction.Create(construction, pos);
                    return;
                case PlantData plant:
                    Plant.Create(plant, pos, 0);
                    return;
                case SpawnData spawn:
                    Spawnable.Create(spawn, pos);
                    return;
                case LootData loot:
                    if (Rng.Value > loot.probability) return;
                    if (loot.item == null) WarnOnce("loot:" + loot.AssetKey, "Loot " + loot.AssetKey + " names no item; nothing dropped");
                    item = loot.item;
                    quantity = loot.quantity;
                    break;
                default:
                    return;
            }
        }
    }

    /// <summary>A point 0.5 to 1 away on the horizontal plane, at the object's own height.</summary>
    public Vector3 GetLootPosition()
    {
        float radius = Rng.Range(LootRadiusMin, LootRadiusMax);
        float angle = Rng.Range(0f, 360f) * MathF.PI / 180f;
        return Transform.Position + radius * new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
    }

    // The contents of a storage kept under this object's uid fall out as items with their own durability and uid.
    private void DropStorage()
    {
        var save = PlayerData.Get();
        if (save == null || !save.HasInventory(GetUID())) return;
        var inventory = save.GetInventory(InventoryType.Storage, GetUID());
        if (inventory == null || inventory.type != InventoryType.Storage) return;
        foreach (var (slot, entry) in inventory.items.ToArray())
        {
            if (entry == null) continue;
            var data = ItemData.Get(entry.item_id);
            if (data == null || entry.quantity <= 0)
            {
                WarnOnce("storage:" + GetUID() + ":" + slot,
                    "Storage " + GetUID() + " slot " + slot + " holds '" + entry.item_id + "' x" + entry.quantity + "; skipped");
                continue;
            }
            var uid = string.IsNullOrEmpty(entry.uid) ? null : entry.uid;
            Item.Create(data, GetLootPosition(), entry.quantity, entry.durability, uid);
        }
    }

    private static void WarnOnce(string key, string message)
    {
        if (warned.Add(key)) Log.Warning(message);
    }
}
