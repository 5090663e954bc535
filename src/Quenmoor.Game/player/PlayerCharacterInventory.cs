using Quenmoor.Platform;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// The player's use of three saved inventories: the main inventory ("player_" + id), the equipment
/// ("player_equip_" + id) and the bag worn in the equipment. It counts, uses, takes, gains, eats, drops, builds,
/// equips and unequips, and keeps the models of the equipped items on the character. There is no inventory
/// event: the panels re-read the saved inventories.
/// </summary>
public sealed partial class PlayerCharacterInventory : Behaviour
{
    public const int EquipSize = 99;

    [DesignerField] public int inventory_size = 10;
    [DesignerField] public ItemData?[] starting_items = Array.Empty<ItemData?>();

    public event Action<Item>? onTakeItem;
    public event Action<Item>? onDropItem;
#pragma warning disable CS0067 // declared for listeners; nothing raises it
    public event Action<ItemData>? onGainItem;
#pragma warning restore CS0067

    private PlayerCharacter? character;
    private EquipAttach[] equip_attachments = Array.Empty<EquipAttach>();

    private static readonly List<PlayerCharacterInventory> inventory_list = new();

    static PlayerCharacterInventory() => StaticState.Register(() =>
    {
        inventory_list.Clear();
        warned_items.Clear();
    });

    protected override void OnCreate()
    {
        character = GetComponent<PlayerCharacter>();
        equip_attachments = GetComponentsInChildren<EquipAttach>(includeInactive: true);
        inventory_list.Add(this);
    }

    protected override void OnStart()
    {
        var save = PlayerData.Get();
        if (save == null) return;
        int id = PlayerID;
        bool fresh = !save.HasInventory(id);
        save.GetInventory(InventoryType.Inventory, id).size = Math.Clamp(inventory_size, 0, InventoryData.MaxSize);
        save.GetEquipInventory(InventoryType.Equipment, id).size = EquipSize;
        if (!fresh) return;
        foreach (var item in starting_items)
            if (item != null) InventoryData.AddItem(item.id, 1, item.durability, UniqueID.GenerateUniqueID(11, 17));
    }

    protected override void OnDestroyed()
    {
        inventory_list.Remove(this);
        foreach (var model in equipped_items.Values)
            if (Alive(model)) Destroy(model!.SceneObject);
        equipped_items.Clear();
    }

    // ---- look-ups ----------------------------------------------------------------------------

    public static PlayerCharacterInventory? Get(int player_id)
    {
        foreach (var inv in inventory_list)
            if (inv.PlayerID == player_id) return inv;
        return null;
    }

    public static PlayerCharacterInventory? GetFirst()
    {
        var first = PlayerCharacter.GetFirst();
        return first != null ? first.GetComponent<PlayerCharacterInventory>() : null;
    }

    public static IReadOnlyList<PlayerCharacterInventory> GetAll() => inventory_list;

    public PlayerCharacter? GetCharacter() => character;
    public int PlayerID => character != null ? character.player_id : 0;

    // ---- the three inventories ---------------------------------------------------------------

    /// <summary>The main inventory; an empty stand-in without a live save, so callers never meet none.</summary>
    public InventoryData InventoryData =>
        PlayerData.Get()?.GetInventory(InventoryType.Inventory, PlayerID) ?? new InventoryData(InventoryType.Inventory, "") { size = 0 };

    public InventoryData EquipData =>
        PlayerData.Get()?.GetEquipInventory(InventoryType.Equipment, PlayerID) ?? new InventoryData(InventoryType.Equipment, "") { size = 0 };

    /// <summary>The inventory of the best bag worn, none without one. Its size follows the bag's size.</summary>
    public InventoryData? BagData
    {
        get
        {
            var bag = GetBestEquippedBag();
            if (bag == null) return null;
            var inventory = InventoryData.Get(InventoryType.Bag, bag.uid);
            // without the bag panel nothing else writes the bag's slot count
            int size = bag.GetItem()!.bag_size;
            if (inventory != null && inventory.size != size) inventory.size = Math.Clamp(size, 0, InventoryData.MaxSize);
            return inventory;
        }
    }

    /// <summary>The first equipped entry with the strictly largest bag size (a defined item with a uid).</summary>
    public InventoryItemData? GetBestEquippedBag()
    {
        InventoryItemData? best = null;
        int best_size = 0;
        foreach (var entry in EquipData.items.Values)
        {
            var item = entry.GetItem();
            if (item == null || string.IsNullOrEmpty(entry.uid) || item.bag_size <= best_size) continue;
            best = entry;
            best_size = item.bag_size;
        }
        return best;
    }

    public List<InventoryItemData> GetAllEquippedBags()
    {
        var bags = new List<InventoryItemData>();
        foreach (var entry in EquipData.items.Values)
            if (entry.GetItem()?.IsBag() == true && !string.IsNullOrEmpty(entry.uid)) bags.Add(entry);
        return bags;
    }

    // ---- counts ------------------------------------------------------------------------------

    public int CountItem(ItemData? item)
    {
        if (item == null) return 0;
        return InventoryData.CountItem(item.id) + EquipData.CountItem(item.id) + (BagData?.CountItem(item.id) ?? 0);
    }

    public int CountItemInGroup(GroupData? group) =>
        InventoryData.CountItemInGroup(group) + EquipData.CountItemInGroup(group) + (BagData?.CountItemInGroup(group) ?? 0);

    public bool HasItem(ItemData? item, int quantity = 1) => CountItem(item) >= quantity;
    public bool HasItemInGroup(GroupData? group, int quantity = 1) => CountItemInGroup(group) >= quantity;

    public bool HasEmptySlot() => InventoryData.HasEmptySlot() || (BagData?.HasEmptySlot() ?? false);

    public InventoryItemData? GetFirstItemInGroup(GroupData? group) =>
        InventoryData.GetFirstItemInGroup(group) ?? EquipData.GetFirstItemInGroup(group) ?? BagData?.GetFirstItemInGroup(group);

    public bool CanTakeItem(ItemData? item, int quantity)
    {
        if (item == null) return false;
        return InventoryData.CanTakeItem(item.id, quantity) || (BagData?.CanTakeItem(item.id, quantity) ?? false);
    }

    public InventoryData? GetValidInventory(ItemData? item, int quantity)
    {
        if (item == null) return null;
        var main = InventoryData;
        if (main.CanTakeItem(item.id, quantity)) return main;
        var bag = BagData;
        return bag != null && bag.CanTakeItem(item.id, quantity) ? bag : null;
    }

    // ---- using items -------------------------------------------------------------------------

    /// <summary>Unit by unit: from the main inventory, else the equipment, else the bag.</summary>
    public void UseItem(ItemData? item, int quantity = 1)
    {
        if (item == null) return;
        for (int i = 0; i < quantity; i++)
        {
            var from = FirstHolding(inv => inv.HasItem(item.id));
            if (from != null) UseItem(from, item, 1);
        }
    }

    public void RemoveItem(ItemData? item, int quantity = 1) => UseItem(item, quantity);

    /// <summary>Removes the quantity over as many stacks as needed; a container item comes back for each.</summary>
    public void UseItem(InventoryData? inventory, ItemData? item, int quantity = 1)
    {
        if (inventory == null || item == null || quantity <= 0) return;
        inventory.RemoveItem(item.id, quantity);
        var container = item.container_data;
        if (container != null)
            AddOrDrop(inventory, container, quantity, container.durability, UniqueID.GenerateUniqueID(11, 17));
    }

    public void UseItemInGroup(GroupData? group, int quantity = 1)
    {
        for (int i = 0; i < quantity; i++)
        {
            var from = FirstHolding(inv => inv.HasItemInGroup(group));
            if (from != null) UseItemInGroup(from, group, 1);
        }
    }

    /// <summary>Books what each stack of the group pays in slot order, then uses each booked item, containers included.</summary>
    public void UseItemInGroup(InventoryData? inventory, GroupData? group, int quantity = 1)
    {
        if (inventory == null || quantity <= 0) return;
        var booked = new List<(ItemData Item, int Amount)>();
        int remaining = quantity;
        foreach (var entry in inventory.items.Values)
        {
            if (remaining <= 0) break;
            var item = entry.GetItem();
            if (item == null || entry.quantity <= 0 || !item.HasGroup(group)) continue;
            int take = Math.Min(remaining, entry.quantity);
            int at = booked.FindIndex(b => ReferenceEquals(b.Item, item));
            if (at >= 0) booked[at] = (item, booked[at].Amount + take);
            else booked.Add((item, take));
            remaining -= take;
        }
        foreach (var (item, amount) in booked) UseItem(inventory, item, amount);
    }

    /// <summary>Wears the equipped weapons (or the other equipped items) that count their uses.</summary>
    public void UpdateAllEquippedItemsDurability(bool weapon, float value)
    {
        foreach (var entry in EquipData.items.Values)
        {
            var item = entry.GetItem();
            if (item != null && item.IsWeapon() == weapon && item.durability_type == DurabilityType.UsageCount)
                entry.durability += value;
        }
    }

    private InventoryData? FirstHolding(Func<InventoryData, bool> holds)
    {
        var main = InventoryData;
        if (holds(main)) return main;
        var equip = EquipData;
        if (holds(equip)) return equip;
        var bag = BagData;
        return bag != null && holds(bag) ? bag : null;
    }

    /// <summary>Adds a stack; when the inventory has no room it lies at the player's feet instead of being lost.</summary>
    private void AddOrDrop(InventoryData inventory, ItemData item, int quantity, float durability, string uid)
    {
        if (inventory.AddItem(item.id, quantity, durability, uid) >= 0) return;
        Item.Create(item, GetPosition(), quantity, durability, uid);
    }

    private System.Numerics.Vector3 GetPosition() => character != null ? character.GetPosition() : Transform.Position;

    // ---- bad content, reported once per definition -------------------------------------------

    private static readonly HashSet<string> warned_items = new(StringComparer.Ordinal);

    private static void WarnOnce(string key, string message)
    {
        if (warned_items.Add(key)) Log.Warning(message);
    }
}
