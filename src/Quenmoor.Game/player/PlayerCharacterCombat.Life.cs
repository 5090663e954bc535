/*
 * Turns incoming blows into lost health and keeps the is_dead flag. TakeDamage reduces a blow by
 * GetArmor and the invulnerability bonus, then lowers health, wears the equipment and raises
 * onDamaged; it does not call Kill itself. Kill and Revive switch the flag, which also stops
 * OnUpdate and further damage.
 */
using System.Numerics;
using Quenmoor.Platform;

namespace QuenmoorEngine;

// Armour, damage taken, death and revival.
public sealed partial class PlayerCharacterCombat
{
    /// <summary>
    /// A missing attribute component or a value that is not finite counts as 0, so callers can
    /// calculate without checks.
    /// </summary>
    private float Bonus(BonusType type)
    {
        float value = character_attr?.GetBonusEffectTotalSingle(type, null) ?? 0f;
        if (float.IsFinite(value)) return value;
        WarnOnce("bonus:" + type, "The " + type + " bonus is not a number; it counts as none");
        return 0f;
    }

    /// <summary>Base armour plus every equipped item's, raised by the armour boost; never below 0.</summary>
    public int GetArmor()
    {
        int a = base_armor;
        var equip = Equipment;
        if (equip != null)
            foreach (var entry in equip.items.Values)
                a += entry?.GetItem()?.armor ?? 0;
        // The boost is a fraction of the sum: armour 10 with 0.25 adds 2.5, rounded to 2.
        a += RoundToInt(Bonus(BonusType.ArmorBoost) * a);
        if (a < 0)
        {
            // negative armour would add to every blow
            WarnOnce("armor", "The player's armour adds up to " + a + "; it counts as 0");
            a = 0;
        }
        return a;
    }

    /// <summary>A blow of <paramref name="damage"/> through armour (at least 1 passes) and invulnerability.</summary>
    public void TakeDamage(int damage)
    {
        if (is_dead || character == null) return;
        float invulnerable = Bonus(BonusType.Invulnerable);
        if (invulnerable > 0.5f) return;

        int d = damage - GetArmor();
        if (d < 2) d = 1;
        // Below the 0.5 cut-off the bonus works as a fraction: damage 10 against armour 4 leaves
        // 6, and 0.3 takes off 1.8, rounded to 2, so 4 is lost.
        d -= RoundToInt(invulnerable * d);
        if (d <= 0) return;

        character_attr?.AddAttribute(AttributeType.Health, -d);
        WearEquipped(weapons: false);
        character.StopSleep();
        TheCamera.Get()?.Shake(2f, 0.5f);
        TheAudio.SFX("player", hit_sound, 0.8f);
        if (hit_fx != null) hit_fx.Instantiate(character.GetPosition(), Quaternion.Identity);
        onDamaged?.Invoke();
    }

    public void Kill()
    {
        if (is_dead) return;
        character?.StopMove();
        // Set before the event, so a listener that calls Kill again returns at once.
        is_dead = true;
        TheAudio.SFX("player", death_sound, 0.8f);
        if (death_fx != null && character != null) death_fx.Instantiate(character.GetPosition(), Quaternion.Identity);
        onDeath?.Invoke();
    }

    public void Revive()
    {
        is_dead = false;
        // Health is full before listeners hear of the revival.
        character_attr?.SetAttributeToMax(AttributeType.Health);
        OnRevive?.Invoke();
    }
}
