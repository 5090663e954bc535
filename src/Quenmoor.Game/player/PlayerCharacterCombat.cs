using System.Collections;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// The player's combat: whether it may attack a destructible, its melee attacks as wind-up, strike and wind-out,
/// the damage it takes, and the dead flag. Weapons, armour, projectiles and bonuses join with the inventory
/// and the attributes.
/// </summary>
public sealed partial class PlayerCharacterCombat : Behaviour
{
    [DesignerField] public PlayerAttackBehavior attack_type = PlayerAttackBehavior.AutoAttack;
    [DesignerField] public int hand_damage = 5;
    [DesignerField] public int base_armor;
    [DesignerField] public float attack_range = 1.2f;
    [DesignerField] public float attack_cooldown = 1f;
    [DesignerField] public float attack_windup = 0.7f;
    [DesignerField] public float attack_windout = 0.4f;
    [DesignerField] public float attack_energy = 1f;
    [DesignerField] public Template? hit_fx;
    [DesignerField] public Template? death_fx;

    public event Action<Destructible?, bool>? onAttack;
    public event Action<Destructible>? onAttackHit;
    public event Action? onDamaged;
    public event Action? onDeath;
    public event Action? OnRevive;

    private PlayerCharacter? character;
    private PlayerCharacterAttribute? character_attr;
    private TaskHandle? attack_routine;
    private float attack_timer;
    private bool is_dead;
    private bool is_attacking;

    protected override void OnCreate()
    {
        character = GetComponent<PlayerCharacter>();
        character_attr = GetComponent<PlayerCharacterAttribute>();
    }

    protected override void OnStart()
    {
        character ??= GetComponent<PlayerCharacter>();
        character_attr ??= GetComponent<PlayerCharacterAttribute>();
    }

    protected override void OnUpdate()
    {
        if ((TheGame.Get()?.IsPaused() ?? false) || is_dead || character == null) return;
        if (!character.IsDoingAction()) attack_timer += EngineTime.Delta;

        var target = character.GetAutoAttackTarget();
        if (target == null || character.IsDoingAction() || !IsAttackTargetInRange(target)) return;
        character.FaceTorward(target.Transform.Position);
        character.PauseAutoMove();
        if (attack_timer > GetAttackCooldown()) DoAttack(target);
    }

    // ---- what may be attacked ----------------------------------------------------------------

    public bool CanAttack() => attack_type != PlayerAttackBehavior.NoAttack;

    public bool CanAttack(Destructible? target)
    {
        if (attack_type == PlayerAttackBehavior.NoAttack || !Alive(target) || !target!.CanBeAttacked()) return false;
        if (target.required_item == null) return target.attack_group != AttackGroup.Ally;
        return HasRequiredItem(target);
    }

    // The equipment inventory answers whether an item of the required group is equipped, once it exists.
    public bool HasRequiredItem(Destructible? target) => false;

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
        return System.Numerics.Vector3.Distance(target!.Transform.Position, character.GetInteractCenter()) < GetTargetAttackRange(target);
    }

    public float GetTargetAttackRange(Destructible target) => GetAttackRange(target) + target.hit_range;

    // A usable weapon's own range joins here with the equipment.
    public float GetAttackRange(Destructible? target) => attack_range;
    public float GetAttackRange() => attack_range;

    // ---- timing and damage -------------------------------------------------------------------

    // A weapon's cooldown, speed and enchantments join here with the equipment.
    private float AttackMult() => character_attr?.GetAttackMult() ?? 1f;

    private float Bonus(BonusType type) => character_attr?.GetBonusEffectTotalSingle(type, null) ?? 0f;

    public float GetAttackCooldown() => attack_cooldown / MathF.Max(AttackMult(), 0.01f);
    public float GetAttackAnimSpeed() => MathF.Max(AttackMult(), 0.01f);
    public float GetAttackWindup() => attack_windup / GetAttackAnimSpeed();
    public float GetAttackWindout() => attack_windout / GetAttackAnimSpeed();
    public int GetAttackStrikes(Destructible? target) => 1;
    public float GetAttackStikesInterval(Destructible? target) => 0.01f;

    public int GetAttackDamage(Destructible? target)
    {
        float bonus = character_attr?.GetBonusEffectTotal(BonusType.AttackBoost, target?.Selectable?.GetGroups()) ?? 0f;
        return MathX.RoundHalfEven((1f + bonus) * hand_damage);
    }

    public int GetArmor() => base_armor;

    // ---- attacks -----------------------------------------------------------------------------

    public void DoAttack(Destructible target)
    {
        if (character == null || character.IsDoingAction()) return;
        attack_timer = -10f;
        attack_routine = StartTask(AttackRun(target));
    }

    public void DoAttackNoTarget()
    {
        if (character == null || character.IsDoingAction()) return;
        attack_timer = -10f;
        attack_routine = StartTask(AttackRunNoTarget());
    }

    public void CancelAttack()
    {
        if (!is_attacking || character == null) return;
        attack_timer = 0f;
        is_attacking = false;
        character.SetDoingAction(false);
        character.StopAutoMove();
        StopTask(attack_routine);
    }

    private IEnumerator AttackRun(Destructible target)
    {
        character!.SetDoingAction(true);
        is_attacking = true;
        onAttack?.Invoke(target, false);
        if (Alive(target)) character.FaceTorward(target.Transform.Position);
        yield return Wait.Seconds(GetAttackWindup());

        // Weapons wear here (UpdateAllEquippedItemsDurability) once the inventory exists.
        int n = GetAttackStrikes(target);
        float interval = GetAttackStikesInterval(target);
        while (n > 0)
        {
            DoAttackStrike(target);
            yield return Wait.Seconds(interval);
            n--;
        }

        attack_timer = 0f;
        yield return Wait.Seconds(GetAttackWindout());
        character.SetDoingAction(false);
        is_attacking = false;
        if (attack_type == PlayerAttackBehavior.ClickToHit) character.StopAutoMove();
    }

    private IEnumerator AttackRunNoTarget()
    {
        character!.SetDoingAction(true);
        is_attacking = true;
        if (TheCamera.Get()?.IsFreeRotation() ?? false) character.FaceFront();
        onAttack?.Invoke(null, true);
        yield return Wait.Seconds(GetAttackWindup());

        var target = Destructible.GetNearestAutoAttack(character, character.GetInteractCenter(), 10f);
        if (target != null && IsAttackTargetInRange(target)) Strike(target);

        attack_timer = 0f;
        yield return Wait.Seconds(GetAttackWindout());
        character.SetDoingAction(false);
        is_attacking = false;
    }

    // Ranged weapons fire their projectiles here once the inventory and projectiles exist.
    private void DoAttackStrike(Destructible target)
    {
        if (IsAttackTargetInRange(target)) Strike(target);
    }

    private void Strike(Destructible target)
    {
        target.TakeDamage(character!, GetAttackDamage(target));
        onAttackHit?.Invoke(target);
    }

    // ---- life --------------------------------------------------------------------------------

    public void TakeDamage(int damage)
    {
        if (is_dead || character == null) return;
        float invulnerable = Bonus(BonusType.Invulnerable);
        if (invulnerable > 0.5f) return;
        int d = damage - GetArmor();
        if (d < 2) d = 1;
        d -= MathX.RoundHalfEven(invulnerable * d);
        if (d <= 0) return;
        character_attr?.AddAttribute(AttributeType.Health, -d);
        // Armour wears here (UpdateAllEquippedItemsDurability) once the inventory exists.
        character.StopSleep();
        TheCamera.Get()?.Shake(2f, 0.5f);
        if (hit_fx != null) hit_fx.Instantiate(character.GetPosition(), System.Numerics.Quaternion.Identity);
        onDamaged?.Invoke();
    }

    public void Kill()
    {
        if (is_dead) return;
        character?.StopMove();
        is_dead = true;
        if (death_fx != null && character != null) death_fx.Instantiate(character.GetPosition(), System.Numerics.Quaternion.Identity);
        onDeath?.Invoke();
    }

    public void Revive()
    {
        is_dead = false;
        character_attr?.SetAttributeToMax(AttributeType.Health);
        OnRevive?.Invoke();
    }

    public bool IsDead() => is_dead;
    public bool IsAttacking() => is_attacking;
    public PlayerCharacter? GetCharacter() => character;
}
