using System.Numerics;
using Quenmoor.Platform;

namespace QuenmoorEngine;

// Equipping, unequipping, moving stacks, and the models of the equipped items.
public sealed partial class PlayerCharacterInventory
{
    // item id -> the model shown for it (none when the item has no model)
    private readonly Dictionary<string, EquipItem?> equipped_items = new(StringComparer.Ordinal);
    private readonly List<string> removed_ids = new();

    // every key an equipment entry can have, in stored order (0 holds a gained item without an equip slot)
    private static readonly int[] equip_keys = Enum.GetValues<EquipSlot>().Select(s => (int)s).Distinct().Order().ToArray();

    // ---- equipping ---------------------------------------------------------------------------

    public void EquipItem(int islot) => EquipItem(InventoryData, islot);

    /// <summary>An Equipment item goes into its own equip slot; other items are ignored.</summary>
    public void EquipItem(InventoryData? inventory, int islot)
    {
        var item = inventory?.GetItemData(islot);
        if (item != null && item.type == ItemType.Equipment) EquipItemTo(inventory, islot, item.equip_slot);
    }

    public void EquipItemTo(int islot, EquipSlot eslot) => EquipItemTo(InventoryData, islot, eslot);

    /// <summary>Into an empty slot one unit moves; into an occupied one a single Equipment item swaps with the occupant.</summary>
    public void EquipItemTo(InventoryData? inventory, int islot, EquipSlot eslot)
    {
        var entry = inventory?.GetItem(islot);
        if (inventory == null || entry == null || inventory.type == InventoryType.Equipment || entry.quantity <= 0 || (int)eslot <= 0)
            return;
        var item = ItemData.Get(entry.item_id);
        if (item == null) return;
        var equip = EquipData;
        var old = equip.GetEquippedItem(eslot);
        if (old == null || old.quantity <= 0)
        {
            equip.EquipItem(eslot, entry.item_id, entry.durability, entry.uid);
            inventory.RemoveItemAt(islot, 1);
            return;
        }
        if (entry.quantity != 1 || item.type != ItemType.Equipment) return;
        // a bag taken off into a bag inventory would hold itself: it and its contents would be out of reach
        if (inventory.type == InventoryType.Bag && old.GetItem()?.IsBag() == true) return;
        inventory.RemoveItemAt(islot, 1);
        equip.UnequipItem(eslot);
        equip.EquipItem(eslot, entry.item_id, entry.durability, entry.uid);
        inventory.AddItemAt(old.item_id, islot, 1, old.durability, old.uid);
    }

    /// <summary>Into the main inventory, else into the worn bag (never a bag into a bag); else it stays on.</summary>
    public void UnequipItem(EquipSlot eslot)
    {
        var equip = EquipData;
        var entry = equip.GetEquippedItem(eslot);
        if (entry == null) return;
        var main = InventoryData;
        if (main.CanTakeItem(entry.item_id, 1))
        {
            equip.UnequipItem(eslot);
            main.AddItem(entry.item_id, 1, entry.durability, entry.uid);
            return;
        }
        var bag = BagData;
        if (bag != null && entry.GetItem()?.IsBag() != true && bag.CanTakeItem(entry.item_id, 1))
        {
            equip.UnequipItem(eslot);
            bag.AddItem(entry.item_id, 1, entry.durability, entry.uid);
        }
    }

    public void UnequipItemTo(EquipSlot eslot, int islot) => UnequipItemTo(InventoryData, eslot, islot);

    /// <summary>Into an empty slot or onto the same item; onto a single Equipment item of the same slot the two swap.</summary>
    public void UnequipItemTo(InventoryData? inventory, EquipSlot eslot, int islot)
    {
        var equip = EquipData;
        var worn = equip.GetEquippedItem(eslot);
        var item = worn?.GetItem();
        if (inventory == null || worn == null || item == null || inventory.type == InventoryType.Equipment) return;
        if (inventory.type == InventoryType.Bag && item.IsBag()) return;

        var target = inventory.GetItem(islot);
        if (target == null || target.quantity <= 0
            || (target.item_id == worn.item_id && target.quantity < InventoryData.GetStackMax(worn.item_id)))
        {
            equip.UnequipItem(eslot);
        }
        else if (target.quantity == 1 && target.GetItem() is { type: ItemType.Equipment } other && other.equip_slot == item.equip_slot)
        {
            inventory.RemoveItemAt(islot, 1);
            equip.UnequipItem(eslot);
            equip.EquipItem(eslot, target.item_id, target.durability, target.uid);
        }
        else
        {
            return;
        }
        inventory.AddItemAt(worn.item_id, islot, 1, worn.durability, worn.uid);
    }

    /// <summary>The worn item is used up; its container, if any, takes its place.</summary>
    public void RemoveEquipItem(EquipSlot eslot)
    {
        var equip = EquipData;
        var entry = equip.GetEquippedItem(eslot);
        if (entry == null) return;
        equip.UnequipItem(eslot);
        var container = entry.GetItem()?.container_data;
        if (container != null) equip.EquipItem(eslot, container.id, container.durability, UniqueID.GenerateUniqueID(11, 17));
    }

    // ---- moving stacks -----------------------------------------------------------------------

    public void SwapItems(InventoryData? inventory1, int slot1, InventoryData? inventory2, int slot2)
    {
        if (inventory1 == null || inventory2 == null) return;
        PlayerData.Get()?.SwapInventoryItems(inventory1, slot1, inventory2, slot2);
    }

    /// <summary>The first stack moves onto the second when both hold the same item and the sum fits.</summary>
    public void CombineItems(InventoryData? inventory1, int slot1, InventoryData? inventory2, int slot2)
    {
        var entry1 = inventory1?.GetItem(slot1);
        var entry2 = inventory2?.GetItem(slot2);
        if (entry1 == null || entry2 == null || entry1.item_id != entry2.item_id) return;
        var item = entry1.GetItem();
        if (item == null || item.inventory_max < entry1.quantity + entry2.quantity) return;
        PlayerData.Get()?.CombineInventoryItems(inventory1!, slot1, inventory2!, slot2);
    }

    // ---- attach points and models ------------------------------------------------------------

    public EquipAttach? GetEquipAttachment(EquipSlot slot, EquipSide side)
    {
        if (slot == EquipSlot.None) return null;
        foreach (var point in equip_attachments)
        {
            if (!Alive(point) || point.slot != slot) continue;
            if (side == EquipSide.Default || point.side == side || point.side == EquipSide.Default) return point;
        }
        return null;
    }

    public EquipItem? GetEquippedWeaponMesh()
    {
        var weapon = EquipData.GetEquippedWeapon();
        return weapon != null ? GetModel(weapon.item_id) : null;
    }

    public EquipItem? GetEquippedItemMesh(EquipSlot eslot)
    {
        var entry = EquipData.GetEquippedItem(eslot);
        return entry != null ? GetModel(entry.item_id) : null;
    }

    private EquipItem? GetModel(string item_id) =>
        equipped_items.TryGetValue(item_id, out var model) && Alive(model) ? model : null;

    // also while paused: the models follow what is worn at all times
    protected override void OnUpdate() => SyncEquippedModels();

    /// <summary>One model per distinct equipped item id: new ids get their model, ids no longer worn lose theirs.</summary>
    public void SyncEquippedModels()
    {
        var save = PlayerData.Get();
        if (save == null) return;
        var inventory = save.GetInventory(InventoryType.Equipment, EquipUID());
        if (inventory == null) return;
        var items = inventory.items;

        // probing the slot keys walks no tree, so an unchanged equipment costs no allocation
        int seen = 0, distinct = 0;
        for (int k = 0; k < equip_keys.Length; k++)
        {
            if (!items.TryGetValue(equip_keys[k], out var entry)) continue;
            seen++;
            if (!equipped_items.ContainsKey(entry.item_id)) EquipAddedItem(entry.item_id);
            if (IsFirstOfId(items, k, entry.item_id)) distinct++;
        }
        if (seen != items.Count)
        {
            // keys outside the slot list come only from edited files
            var ids = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in items.Values)
            {
                ids.Add(entry.item_id);
                if (!equipped_items.ContainsKey(entry.item_id)) EquipAddedItem(entry.item_id);
            }
            distinct = ids.Count;
        }
        // every worn id is recorded by now, so equal counts mean nothing was taken off
        if (equipped_items.Count == distinct) return;

        removed_ids.Clear();
        foreach (var id in equipped_items.Keys)
            if (!IsWorn(items, id)) removed_ids.Add(id);
        foreach (var id in removed_ids) UnequipRemovedItem(id);
    }

    private string equip_uid = "";
    private int equip_uid_player = -1;

    // the uid is text built from the id: made once, so the per-frame sync allocates nothing
    private string EquipUID()
    {
        if (equip_uid_player != PlayerID || equip_uid.Length == 0)
        {
            equip_uid_player = PlayerID;
            equip_uid = PlayerData.GetPlayerEquipUID(equip_uid_player);
        }
        return equip_uid;
    }

    private static bool IsFirstOfId(SortedDictionary<int, InventoryItemData> items, int k, string id)
    {
        for (int j = 0; j < k; j++)
            if (items.TryGetValue(equip_keys[j], out var earlier) && earlier.item_id == id) return false;
        return true;
    }

    private static bool IsWorn(SortedDictionary<int, InventoryItemData> items, string id)
    {
        foreach (var entry in items.Values)
            if (entry.item_id == id) return true;
        return false;
    }

    private void EquipAddedItem(string item_id)
    {
        var item = ItemData.Get(item_id);
        if (item == null)
        {
            WarnOnce("unknown:" + item_id, "Equipment holds " + item_id + ", which is no item; it is kept but not shown");
            equipped_items[item_id] = null;
            return;
        }
        if (item.equipped_prefab == null)
        {
            if (item.type == ItemType.Equipment)
                WarnOnce("model:" + item_id, "Item " + item_id + " has no equipped model; it is worn but not shown");
            equipped_items[item_id] = null;
            return;
        }
        var target = GetEquipAttachment(item.equip_slot, item.equip_side);
        if (target == null)
        {
            WarnOnce("attach:" + item_id, "Item " + item_id + " has no attach point for slot " + item.equip_slot + " on the player; it is worn but not shown");
            equipped_items[item_id] = null;
            return;
        }
        var obj = item.equipped_prefab.Instantiate(GetPosition(), Quaternion.Identity);
        var model = obj.GetComponent<EquipItem>();
        if (model != null)
        {
            model.data = item;
            model.target = target;
            if (model.child_left != null) model.target_left = GetEquipAttachment(item.equip_slot, EquipSide.Left);
            if (model.child_right != null) model.target_right = GetEquipAttachment(item.equip_slot, EquipSide.Right);
        }
        else
        {
            // without the component nothing would follow or remove the model
            WarnOnce("component:" + item_id, "The equipped model of item " + item_id + " has no EquipItem; it is not shown");
            Destroy(obj);
        }
        equipped_items[item_id] = model;
    }

    private void UnequipRemovedItem(string item_id)
    {
        if (equipped_items.TryGetValue(item_id, out var model) && Alive(model)) Destroy(model!.SceneObject);
        equipped_items.Remove(item_id);
    }

    /// <summary>The models shown, by item id; for readers such as the debug view.</summary>
    public IReadOnlyDictionary<string, EquipItem?> GetEquippedModels() => equipped_items;
}
