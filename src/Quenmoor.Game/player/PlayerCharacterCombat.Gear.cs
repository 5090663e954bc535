using System.Numerics;

namespace QuenmoorEngine;

// The equipped weapon with its enchantment, projectiles, wear and attach points.
public sealed partial class PlayerCharacterCombat
{
    // Read straight from the save: a look-up must not create the player's equipment record.
    private InventoryData? Equipment
    {
        get
        {
            var save = PlayerData.Get();
            if (save == null || character == null || !save.HasEquipInventory(character.player_id)) return null;
            return save.GetEquipInventory(InventoryType.Equipment, character.player_id);
        }
    }

    private InventoryData? Inventory
    {
        get
        {
            var save = PlayerData.Get();
            if (save == null || character == null || !save.HasInventory(character.player_id)) return null;
            return save.GetInventory(InventoryType.Inventory, character.player_id);
        }
    }

    private InventoryItemData? GetWeaponEntry() => Equipment?.GetEquippedWeapon();
    private ItemData? GetWeapon() => GetWeaponEntry()?.GetItem();

    /// <summary>The whole-number value of the equipped weapon's enchantment of that type; 0 without one.</summary>
    private int GetEnchantNumber(EnchantData.EnchantType type)
    {
        var entry = GetWeaponEntry();
        if (entry == null) return 0;
        var ench = EnchantData.GetItemEnchant(entry.uid);
        if (ench == null || ench.enchantType != type) return 0;
        if (!float.IsFinite(ench.value))
        {
            WarnOnce("ench:" + ench.ench_id, "Enchantment " + ench.ench_id + " has a value that is not a number; it adds nothing");
            return 0;
        }
        return (int)Math.Clamp(MathF.Truncate(ench.value), -1_000_000f, 1_000_000f);
    }

    /// <summary>The item of the first inventory stack in the equipped ranged weapon's projectile group.</summary>
    private ItemData? GetProjectile()
    {
        var weapon = GetWeapon();
        if (weapon?.projectile_group == null) return null;
        var inventory = Inventory;
        var item = inventory?.GetFirstItemInGroup(weapon.projectile_group)?.GetItem();
        return item != null && inventory!.HasItem(item.id, 1) ? item : null;
    }

    private void UseProjectile(ItemData projectile) => Inventory?.RemoveItem(projectile.id, 1);

    /// <summary>Every equipped weapon (or every other equipped item) that counts its uses loses one.</summary>
    private void WearEquipped(bool weapons)
    {
        var equip = Equipment;
        if (equip == null) return;
        foreach (var entry in equip.items.Values)
        {
            var item = entry?.GetItem();
            if (item != null && item.IsWeapon() == weapons && item.durability_type == DurabilityType.UsageCount)
                entry!.durability -= 1f;
        }
    }

    // joins here: PlayerCharacterInventory.GetEquippedWeaponMesh, whose model overrides the timing
    private float WindupSeconds() => attack_windup;
    private float WindoutSeconds() => attack_windout;

    // joins here: PlayerCharacterInventory.GetEquipAttachment, the weapon's attach point, is the spawn point
    public Vector3 GetProjectileSpawnPos() =>
        character != null ? character.GetPosition() + Vector3.UnitY : Transform.Position + Vector3.UnitY;
}
