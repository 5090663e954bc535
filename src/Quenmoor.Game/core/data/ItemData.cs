/*
 * Defines items: their equipment, food, trade and durability values, plus links to what they can
 * become when built. Load fills a catalogue private to this kind, which Get, GetAll, item_data and
 * item_dict then read; the hidden CraftData statics work on a different catalogue. The action
 * searches walk the actions array in its listed order, so that order sets priority.
 */
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>Something a player holds, eats, wears or stacks in a slot.</summary>
public sealed class ItemData : CraftData
{
    [DesignerField] public ItemType type;
    [DesignerField] public int inventory_max = 20;
    [DesignerField] public DurabilityType durability_type;
    [DesignerField] public float durability;
    [DesignerField] public EquipSlot equip_slot;
    [DesignerField] public EquipSide equip_side;
    [DesignerField] public int armor;
    [DesignerField] public int bag_size;
    [DesignerField] public BonusEffectData[] equip_bonus = Array.Empty<BonusEffectData>();
    [DesignerField] public WeaponType weapon_type;
    [DesignerField] public int damage;
    [DesignerField] public float range = 1f;
    [DesignerField] public float attack_speed = 1f;
    [DesignerField] public float attack_cooldown = 1f;
    [DesignerField] public int strike_per_attack;
    [DesignerField] public float strike_interval;
    [DesignerField] public int eat_hp;
    [DesignerField] public int eat_hunger;
    [DesignerField] public int eat_thirst;
    [DesignerField] public int eat_happiness;
    [DesignerField] public BonusEffectData[] eat_bonus = Array.Empty<BonusEffectData>();
    [DesignerField] public float eat_bonus_duration;
    [DesignerField] public QAction?[] actions = Array.Empty<QAction?>();
    [DesignerField] public int buy_cost;
    [DesignerField] public int sell_cost;
    [DesignerField] public ItemData? container_data;
    [DesignerField] public PlantData? plant_data;
    [DesignerField] public ConstructionData? construction_data;
    [DesignerField] public CharacterData? character_data;
    [DesignerField] public GroupData? projectile_group;
    [DesignerField] public Template? item_prefab;
    [DesignerField] public Template? equipped_prefab;
    [DesignerField] public Template? projectile_prefab;

    /// <summary>
    /// The callback runs during Load's indexing. A repeated item stays in item_data, while look-ups
    /// by id give the first one.
    /// </summary>
    private static readonly Catalogue<ItemData> catalogue = new(id => Quenmoor.Platform.Log.Error("There are two items with this ID: " + id));

    public static List<ItemData> item_data => catalogue.Items;
    /// <summary>
    /// Each access rebuilds the index if the number of items has changed, so read it again after
    /// editing item_data rather than keeping the dictionary.
    /// </summary>
    public static Dictionary<string, ItemData> item_dict => catalogue.Index;

    /// <summary>
    /// The base leaves the quantity at 0, and GetAllCraftableInGroup lists only definitions with at
    /// least 1.
    /// </summary>
    public ItemData() => craft_quantity = 1;

    public static new void Load(string folder)
    {
        // Must come first, since the loop below checks the items this call puts in the catalogue.
        catalogue.Load(folder);
        foreach (var item in catalogue.Items)
            if (item.actions != null && Array.IndexOf(item.actions, null) >= 0)
                Quenmoor.Platform.Log.Warning("Item " + item.id + " lists an action that is not set; it is skipped");
    }

    public static new ItemData? Get(string? item_id) => catalogue.Get(item_id);

    public static new List<ItemData> GetAll() => item_data;

    public bool HasDurability() => durability_type != DurabilityType.None && durability >= 0.1f;

    /// <summary>0 to 100, halves rounded to the even neighbour.</summary>
    public int GetDurabilityPercent(float current_durability)
    {
        // Keeps the division below away from a zero or tiny maximum.
        if (durability <= 0.01f) return 0;
        float ratio = current_durability / durability;
        if (ratio < 0f) return 0;
        // The cap holds overfull values at 100. With a maximum of 200, a current 25 gives 12.5 and
        // rounds to 12, while 75 gives 37.5 and rounds to 38.
        return (int)Math.Round(Math.Min(ratio, 1f) * 100.0, MidpointRounding.ToEven);
    }

    public bool IsWeapon() => type == ItemType.Equipment && weapon_type != WeaponType.None;
    public bool IsMeleeWeapon() => type == ItemType.Equipment && weapon_type == WeaponType.WeaponMelee;
    public bool IsRangedWeapon() => type == ItemType.Equipment && weapon_type == WeaponType.WeaponRanged;
    public bool IsBag() => type == ItemType.Equipment && bag_size > 0;

    public bool CanBeDropped() => item_prefab != null;
    public bool CanBeBuilt() => construction_data != null || character_data != null || plant_data != null;

    // ---- actions -----------------------------------------------------------------------------

    /// <summary>The first auto action of the list that this player may do on this slot now.</summary>
    public AAction? FindAutoAction(PlayerCharacter character, ItemSlot slot)
    {
        // An unset entry fails the type test, so it is passed over without a null check.
        foreach (var action in actions ?? Array.Empty<QAction?>())
            if (action is AAction auto && auto.CanDoAction(character, slot)) return auto;
        return null;
    }

    /// <summary>The first merge action whose target group the other item has (or that takes any target).</summary>
    public MAction? FindMergeAction(ItemData? other)
    {
        if (other == null) return null;
        // A merge action without a target accepts any item, so placed early in the list it wins
        // over more specific ones after it.
        foreach (var action in actions ?? Array.Empty<QAction?>())
            if (action is MAction merge && (merge.merge_target == null || other.HasGroup(merge.merge_target))) return merge;
        return null;
    }

    public MAction? FindMergeAction(Selectable? other)
    {
        if (other == null) return null;
        // Same order and rules as the item overload, but the groups tested are those of the
        // selectable.
        foreach (var action in actions ?? Array.Empty<QAction?>())
            if (action is MAction merge && (merge.merge_target == null || other.HasGroup(merge.merge_target))) return merge;
        return null;
    }

    /// <summary>
    /// Looks only at the array's length, so unset entries count too.
    /// </summary>
    public bool HasActions() => actions != null && actions.Length > 0;
}
