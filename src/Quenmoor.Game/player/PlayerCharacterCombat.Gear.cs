using System.Numerics;

namespace QuenmoorEngine;

// The equipped weapon with its enchantment, its model's timing, projectiles, wear and attach points.
public sealed partial class PlayerCharacterCombat
{
    private PlayerCharacterInventory? Inventory => character_inventory;
    private InventoryData? Equipment => character_inventory?.EquipData;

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

    /// <summary>The item of the first stack the player holds in the equipped ranged weapon's projectile group.</summary>
    private ItemData? GetProjectile()
    {
        var weapon = GetWeapon();
        var inventory = Inventory;
        if (weapon?.projectile_group == null || inventory == null) return null;
        var item = inventory.GetFirstItemInGroup(weapon.projectile_group)?.GetItem();
        return item != null && inventory.HasItem(item, 1) ? item : null;
    }

    private void UseProjectile(ItemData projectile) => Inventory?.UseItem(projectile, 1);

    /// <summary>Every equipped weapon (or every other equipped item) that counts its uses loses one.</summary>
    private void WearEquipped(bool weapons) => Inventory?.UpdateAllEquippedItemsDurability(weapons, -1f);

    private EquipItem? TimingModel()
    {
        if (GetWeaponEntry() == null) return null;
        var mesh = Inventory?.GetEquippedWeaponMesh();
        return mesh != null && mesh.override_timing ? mesh : null;
    }

    private float WindupSeconds() => TimingModel()?.attack_windup ?? attack_windup;
    private float WindoutSeconds() => TimingModel()?.attack_windout ?? attack_windout;

    public Vector3 GetProjectileSpawnPos()
    {
        var weapon = GetWeapon();
        var attach = weapon != null ? Inventory?.GetEquipAttachment(weapon.equip_slot, weapon.equip_side) : null;
        if (attach != null && Alive(attach)) return attach.Transform.Position;
        return (character != null ? character.GetPosition() : Transform.Position) + Vector3.UnitY;
    }
}
