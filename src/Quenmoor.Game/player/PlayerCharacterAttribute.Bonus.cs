/*
 * Adds up the player's bonuses of one type afresh on each call, so no cached total can go stale.
 * GetBonusEffectTotalSingle counts only entries made for exactly the given group, and
 * GetBonusEffectTotal combines the untargeted total with that of each group. Without a character
 * or saved data the result is 0.
 */
using System.Numerics;

namespace QuenmoorEngine;

// Bonus totals: current levels, equipped items, auras in range and timed bonuses. Targets compare by identity.
public sealed partial class PlayerCharacterAttribute
{
    public float GetBonusEffectTotalSingle(BonusType type, GroupData? target)
    {
        var data = CharacterData;
        if (data == null || character == null) return 0f;

        float total = data.GetLevelBonusValue(type, target);

        var equip = GetEquipment();
        if (equip != null)
        {
            foreach (var entry in equip.items.Values)
            {
                var item = entry?.GetItem();
                if (item?.equip_bonus == null) continue;
                foreach (var bonus in item.equip_bonus)
                    if (bonus != null && bonus.type == type && ReferenceEquals(bonus.target, target)) total += bonus.value;
            }
        }

        var pos = character.GetPosition();
        foreach (var aura in BonusAura.GetAll())
        {
            var effect = aura.effect;
            if (effect == null || effect.type != type || !ReferenceEquals(effect.target, target)) continue;
            // The distance must be below the range; exactly at the edge the aura adds nothing.
            if (aura.range > Vector3.Distance(aura.Transform.Position, pos)) total += effect.value;
        }

        // Timed bonuses have no target, so they count only here; otherwise GetBonusEffectTotal
        // would add them again for each group.
        if (target == null) total += data.GetTotalTimedBonus(type);
        return total;
    }

    public float GetBonusEffectTotal(BonusType type, IReadOnlyList<GroupData?>? targets)
    {
        // For example, 0.1 untargeted and 0.2 for one group give 0.3. Null groups are skipped
        // because they would add the untargeted part twice.
        float total = GetBonusEffectTotalSingle(type, null);
        if (targets == null) return total;
        foreach (var group in targets)
            if (group != null) total += GetBonusEffectTotalSingle(type, group);
        return total;
    }

    // Read straight from the save: a look-up must not create the player's equipment record.
    private InventoryData? GetEquipment()
    {
        var save = PlayerData.Get();
        if (save == null || character == null || !save.HasEquipInventory(character.player_id)) return null;
        return save.GetEquipInventory(InventoryType.Equipment, character.player_id);
    }
}
