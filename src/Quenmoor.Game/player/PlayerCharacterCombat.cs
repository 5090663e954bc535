/*
 * Drives automatic attacks and answers what may be attacked and from how far. Each frame OnUpdate
 * advances attack_timer while the character is idle, turns it to a target in reach and calls
 * DoAttack once the cooldown has passed. The range methods build on CanWeaponHitTarget, so a
 * weapon that is of no use against a target gives only the bare hand's reach. The sibling
 * components are fetched at creation and may be missing; most paths then fall back to a default or
 * do nothing.
 */
using Quenmoor.Platform;
using Quenmoor.Platform.Audio;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// The player's combat: whether and how far it may attack a destructible, its attacks as wind-up, strikes and
/// wind-out with the equipped weapon's numbers and enchantment, ranged shots, weapon and armour wear, the damage it
/// takes, and the dead flag with death and revival.
/// </summary>
public sealed partial class PlayerCharacterCombat : Behaviour
{
    [DesignerField] public PlayerAttackBehavior attack_type = PlayerAttackBehavior.AutoAttack;
    [DesignerField] public int hand_damage = 5;
    [DesignerField] public int base_armor;
    [DesignerField] public float attack_range = 1.2f;
    /// <summary>
    /// Bare-handed cooldown in seconds, before the attack multiplier.
    /// </summary>
    [DesignerField] public float attack_cooldown = 1f;
    /// <summary>
    /// Seconds at animation speed 1, used unless the equipped weapon's model overrides the timing.
    /// </summary>
    [DesignerField] public float attack_windup = 0.7f;
    [DesignerField] public float attack_windout = 0.4f;
    [DesignerField] public float attack_energy = 1f;
    [DesignerField] public Template? hit_fx;
    [DesignerField] public Template? death_fx;
    [DesignerField] public AudioClip? hit_sound;
    [DesignerField] public AudioClip? death_sound;

    /// <summary>
    /// Raised before the wind-up with the target, null for an attack without one, and whether the
    /// attack counts as ranged.
    /// </summary>
    public event Action<Destructible?, bool>? onAttack;
    public event Action<Destructible>? onAttackHit;
    public event Action? onDamaged;
    public event Action? onDeath;
    public event Action? OnRevive;

    private PlayerCharacter? character;
    private PlayerCharacterAttribute? character_attr;
    private PlayerCharacterInventory? character_inventory;
    private TaskHandle? attack_routine;
    /// <summary>
    /// Idle seconds since the last attack; -10 while one is under way.
    /// </summary>
    private float attack_timer;
    private bool is_dead;
    private bool is_attacking;

    /// <summary>
    /// Keys of the warnings already logged by this component.
    /// </summary>
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    protected override void OnCreate()
    {
        character = GetComponent<PlayerCharacter>();
        character_attr = GetComponent<PlayerCharacterAttribute>();
        character_inventory = GetComponent<PlayerCharacterInventory>();
    }

    protected override void OnStart()
    {
        // Second try for components that were not found in OnCreate.
        character ??= GetComponent<PlayerCharacter>();
        character_attr ??= GetComponent<PlayerCharacterAttribute>();
        character_inventory ??= GetComponent<PlayerCharacterInventory>();
    }

    protected override void OnUpdate()
    {
        if ((TheGame.Get()?.IsPaused() ?? false) || is_dead || character == null) return;
        if (!character.IsDoingAction()) attack_timer += EngineTime.Delta;

        var target = character.GetAutoAttackTarget();
        if (target == null || character.IsDoingAction() || !IsAttackTargetInRange(target)) return;
        // Facing and stopping happen each frame in reach, even while the cooldown still runs, so
        // the player stands ready.
        character.FaceTorward(target.Transform.Position);
        character.PauseAutoMove();
        if (attack_timer > GetAttackCooldown()) DoAttack(target);
    }

    // ---- what may be attacked ----------------------------------------------------------------

    public bool CanAttack() => attack_type != PlayerAttackBehavior.NoAttack;

    public bool CanAttack(Destructible? target)
    {
        if (attack_type == PlayerAttackBehavior.NoAttack || !Alive(target) || !target!.CanBeAttacked()) return false;
        // Without a required item anything but an ally may be attacked. With one, the group no
        // longer matters: the item must be equipped, not just carried.
        if (target.required_item == null) return target.attack_group != AttackGroup.Ally;
        return Equipment?.HasItemInGroup(target.required_item, 1) ?? false;
    }

    public bool HasRequiredItem(Destructible? target) =>
        Alive(target) && target!.required_item != null && (Equipment?.HasItemInGroup(target.required_item, 1) ?? false);

    /// <summary>
    /// Stricter than CanAttack. Holding the required item is enough reason to attack; otherwise
    /// enemies qualify, and other targets only if they have no selectable that offers an automatic
    /// interaction instead.
    /// </summary>
    public bool CanAutoAttack(Destructible? target)
    {
        if (HasRequiredItem(target)) return CanAttack(target);
        if (!CanAttack(target)) return false;
        if (target!.attack_group == AttackGroup.Enemy) return true;
        var select = target.Selectable;
        return select == null || !select.CanAutoInteract();
    }

    public bool IsAttackTargetInRange(Destructible? target)
    {
        if (!Alive(target) || character == null) return false;
        // Measured from the player's interaction centre to the target's position; a target exactly
        // at the limit is out of range.
        return System.Numerics.Vector3.Distance(target!.Transform.Position, character.GetInteractCenter()) < GetTargetAttackRange(target);
    }

    /// <summary>
    /// The target's own hit_range widens the reach: 1.2 plus 0.5 lets a blow land below 1.7.
    /// </summary>
    public float GetTargetAttackRange(Destructible target) => GetAttackRange(target) + target.hit_range;

    public float GetAttackRange(Destructible? target)
    {
        var weapon = GetWeapon();
        // A weapon can only extend the reach: a range of 0.8 still gives the default 1.2.
        return weapon != null && CanWeaponHitTarget(target) ? MathF.Max(weapon.range, attack_range) : attack_range;
    }

    public float GetAttackRange()
    {
        var weapon = GetWeapon();
        // A ranged weapon without projectiles reaches no further than the hand.
        if (weapon == null || (weapon.IsRangedWeapon() && !HasRangedProjectile())) return attack_range;
        return MathF.Max(weapon.range, attack_range);
    }

    /// <summary>
    /// A melee weapon gives true without looking at the target, even for null; a ranged one needs a
    /// live target open to ranged attacks and a projectile in the inventory.
    /// </summary>
    public bool CanWeaponHitTarget(Destructible? target)
    {
        var weapon = GetWeapon();
        if (weapon == null) return false;
        if (weapon.IsMeleeWeapon()) return true;
        return weapon.IsRangedWeapon() && CanWeaponAttackRanged(target);
    }

    public bool CanWeaponAttackRanged(Destructible? target) => Alive(target) && target!.CanAttackRanged() && HasRangedProjectile();

    public bool HasRangedProjectile() => GetWeapon()?.IsRangedWeapon() == true && GetProjectile() != null;
    public bool HasRangedWeapon() => GetWeapon()?.IsRangedWeapon() == true;
    /// <summary>
    /// True for bare hands and melee weapons; only a ranged weapon can lack what it needs.
    /// </summary>
    public bool CanWeaponAttack() => !HasRangedWeapon() || HasRangedProjectile();

    // ---- queries -----------------------------------------------------------------------------

    public bool IsDead() => is_dead;
    public bool IsAttacking() => is_attacking;
    public PlayerCharacter? GetCharacter() => character;

    /// <summary>
    /// Gives 0 when the data, the character or the player's record is missing.
    /// </summary>
    public int CountTotalKilled(CraftData? data) =>
        data != null && character != null ? PlayerCharacterData.Get(character.player_id)?.GetKillCount(data.id) ?? 0 : 0;

    public void ResetKillCount(CraftData? data)
    {
        if (data != null && character != null) PlayerCharacterData.Get(character.player_id)?.ResetKillCount(data.id);
    }

    public void ResetKillCount()
    {
        if (character != null) PlayerCharacterData.Get(character.player_id)?.ResetKillCount();
    }

    private void WarnOnce(string key, string message)
    {
        // Add returns false for a known key, so a fault met every frame is logged once.
        if (warned.Add(key)) Log.Warning(message);
    }
}
