using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>A chest: keeps a saved storage inventory under its uid, filled once with its starting items.</summary>
public sealed class Storage : SavedBehaviour
{
    [DesignerField] public int storage_size = 10;
    /// <summary>Each an ItemData (one of it) or a LootData (its stack, when its roll passes).</summary>
    [DesignerField] public QData?[] starting_items = Array.Empty<QData?>();

    private static readonly OrderedRegistry<Storage> storage_list = new();

    protected override void OnCreate()
    {
        storage_list.Add(this);
    }

    protected override void OnStart()
    {
        var uid = GetUID();
        // once per uid: a storage emptied by the player stays empty
        if (string.IsNullOrEmpty(uid) || InventoryData.Exists(uid)) return;
        var inventory = InventoryData.Get(InventoryType.Storage, uid);
        if (inventory == null) return;
        foreach (var entry in starting_items ?? Array.Empty<QData?>())
        {
            if (entry is ItemData item)
            {
                inventory.AddItem(item.id, 1, item.durability, UniqueID.GenerateUniqueID(11, 17));
            }
            else if (entry is LootData loot && Rng.Value <= loot.probability && loot.item != null)
            {
                inventory.AddItem(loot.item.id, loot.quantity, loot.item.durability, UniqueID.GenerateUniqueID(11, 17));
            }
        }
    }

    protected override void OnDestroyed() => storage_list.Remove(this);

    public void OpenStorage(PlayerCharacter player)
    {
        if (string.IsNullOrEmpty(GetUID()))
        {
            Log.Error("You must generate the UID to use the storage feature.");
            return;
        }
        StoragePanel.Get(player.player_id)?.ShowStorage(player, GetUID(), storage_size);
    }

    public static Storage? GetNearest(Vector3 pos, float range) => storage_list.Nearest(pos, range);
    public static IReadOnlyList<Storage> GetAll() => storage_list.Items;
}
