using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>Something a player holds, eats, wears or stacks in a slot.</summary>
public sealed class ItemData : CraftData
{
    public ItemType type;
    public int inventory_max = 20;
    public DurabilityType durability_type;
    public float durability;
    public EquipSlot equip_slot;
    public EquipSide equip_side;
    public int armor;
    public int bag_size;
    public BonusEffectData[] equip_bonus = Array.Empty<BonusEffectData>();
    public WeaponType weapon_type;
    public int damage;
    public float range = 1f;
    public float attack_speed = 1f;
    public float attack_cooldown = 1f;
    public int strike_per_attack;
    public float strike_interval;
    public int eat_hp;
    public int eat_hunger;
    public int eat_thirst;
    public int eat_happiness;
    public BonusEffectData[] eat_bonus = Array.Empty<BonusEffectData>();
    public float eat_bonus_duration;
    public QAction?[] actions = Array.Empty<QAction?>();
    public int buy_cost;
    public int sell_cost;
    public ItemData? container_data;
    public PlantData? plant_data;
    public ConstructionData? construction_data;
    public CharacterData? character_data;
    public GroupData? projectile_group;
    public Template? item_prefab;
    public Template? equipped_prefab;
    public Template? projectile_prefab;

    public static List<ItemData> item_data = new();
    public static Dictionary<string, ItemData> item_dict = new(StringComparer.Ordinal);

    static ItemData() => Quenmoor.Platform.StaticState.Register(() => { item_data.Clear(); item_dict.Clear(); });

    public ItemData() => craft_quantity = 1;

    public static new void Load(string folder)
    {
        item_data.Clear();
        item_dict.Clear();
        item_data.AddRange(Assets.LoadAll<ItemData>(folder));
        foreach (var item in item_data)
        {
            if (item_dict.ContainsKey(item.id))
                Quenmoor.Platform.Log.Error("There are two items with this ID: " + item.id);
            else
                item_dict[item.id] = item;
            if (item.actions != null && Array.IndexOf(item.actions, null) >= 0)
                Quenmoor.Platform.Log.Warning("Item " + item.id + " lists an action that is not set; it is skipped");
        }
    }

    public static new ItemData? Get(string? item_id)
    {
        if (item_id == null) return null;
        return item_dict.GetValueOrDefault(item_id);
    }

    public static new List<ItemData> GetAll() => item_data;

    public bool HasDurability() => durability_type != DurabilityType.None && durability >= 0.1f;

    /// <summary>0 to 100, halves rounded to the even neighbour.</summary>
    public int GetDurabilityPercent(float current_durability)
    {
        if (durability <= 0.01f) return 0;
        float ratio = current_durability / durability;
        if (ratio < 0f) return 0;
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
        foreach (var action in actions ?? Array.Empty<QAction?>())
            if (action is AAction auto && auto.CanDoAction(character, slot)) return auto;
        return null;
    }

    /// <summary>The first merge action whose target group the other item has (or that takes any target).</summary>
    public MAction? FindMergeAction(ItemData? other)
    {
        if (other == null) return null;
        foreach (var action in actions ?? Array.Empty<QAction?>())
            if (action is MAction merge && (merge.merge_target == null || other.HasGroup(merge.merge_target))) return merge;
        return null;
    }

    public MAction? FindMergeAction(Selectable? other)
    {
        if (other == null) return null;
        foreach (var action in actions ?? Array.Empty<QAction?>())
            if (action is MAction merge && (merge.merge_target == null || other.HasGroup(merge.merge_target))) return merge;
        return null;
    }

    public bool HasActions() => actions != null && actions.Length > 0;
}
