/*
 * Runs one player attack at a time as a task: wind-up, a number of strikes, then wind-out.
 * DoAttack and DoAttackNoTarget refuse to start while the character is busy, then hand over to
 * AttackRun, which holds the character's action flag and is_attacking until it ends or
 * CancelAttack clears them. Each strike is either a melee blow, whose damage comes from
 * GetAttackDamage, or a shot, which flies as a task of its own and deals its damage on arrival.
 * The timing and damage methods read the equipped weapon afresh at each call, so a change of
 * weapon during an attack affects the strikes still to come.
 */
using System.Collections;
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Animation;

namespace QuenmoorEngine;

// Attack timing, melee damage, the attack tasks and their strikes.
public sealed partial class PlayerCharacterCombat
{
    /// <summary>Units per second of a shot until projectiles fly on their own.</summary>
    public const float ShotSpeed = 10f;
    /// <summary>Half-angle of the cone in which a shot without a target finds one, degrees.</summary>
    public const float ShotCone = 20f;

    // ---- timing ------------------------------------------------------------------------------

    private float AttackMult() => character_attr?.GetAttackMult() ?? 1f;

    /// <summary>
    /// Seconds that attack_timer must pass before the next automatic attack. The enchantment is
    /// subtracted before the attack multiplier divides: a weapon cooldown of 1.5 with an
    /// enchantment of 1 and a multiplier of 2 gives (1.5 - 1) / 2 = 0.25.
    /// </summary>
    public float GetAttackCooldown()
    {
        // The floor keeps the divisor above zero when the multiplier is zero or negative.
        float m = MathF.Max(AttackMult(), 0.01f);
        var weapon = GetWeapon();
        if (weapon == null) return attack_cooldown / m;
        float cooldown = (weapon.attack_cooldown - GetEnchantNumber(EnchantData.EnchantType.AttackCD)) / m;
        // A weapon cooldown that is not finite falls back to the bare-handed one.
        return float.IsFinite(cooldown) ? cooldown : attack_cooldown / m;
    }

    /// <summary>
    /// Weapon speed times attack multiplier, so 2 and 1.5 give 3. A weapon speed of 0.01 or less
    /// counts as unset and leaves the multiplier alone, which keeps the result above zero for the
    /// divisions in the wind-up and wind-out.
    /// </summary>
    public float GetAttackAnimSpeed()
    {
        float m = MathF.Max(AttackMult(), 0.01f);
        var weapon = GetWeapon();
        return weapon != null && weapon.attack_speed > 0.01f ? weapon.attack_speed * m : m;
    }

    /// <summary>
    /// A higher animation speed shortens the wait: 0.7 seconds at speed 2 become 0.35.
    /// </summary>
    public float GetAttackWindup() => WindupSeconds() / GetAttackAnimSpeed();
    public float GetAttackWindout() => WindoutSeconds() / GetAttackAnimSpeed();

    /// <summary>
    /// A weapon that cannot hit this target, such as a ranged one without projectiles, counts as
    /// the bare hand and strikes once.
    /// </summary>
    public int GetAttackStrikes(Destructible? target)
    {
        var weapon = GetWeapon();
        return weapon != null && CanWeaponHitTarget(target) ? Math.Max(weapon.strike_per_attack, 1) : 1;
    }

    public int GetAttackStrikes()
    {
        var weapon = GetWeapon();
        return weapon != null ? Math.Max(weapon.strike_per_attack, 1) : 1;
    }

    /// <summary>
    /// AttackRun waits this long after each strike; the floor of 0.01 keeps the wait above zero.
    /// </summary>
    public float GetAttackStikesInterval(Destructible? target)
    {
        var weapon = GetWeapon();
        return weapon != null && CanWeaponHitTarget(target) ? MathF.Max(weapon.strike_interval, 0.01f) : 0.01f;
    }

    public float GetAttackStikesInterval()
    {
        var weapon = GetWeapon();
        return weapon != null ? MathF.Max(weapon.strike_interval, 0.01f) : 0.01f;
    }

    // ---- damage ------------------------------------------------------------------------------

    /// <summary>Melee damage: the weapon's (or the hand's), its enchantment, then the attack boosts over the target's groups.</summary>
    public int GetAttackDamage(Destructible? target)
    {
        var weapon = GetWeapon();
        int d = hand_damage;
        // A weapon that cannot hit the target leaves the hand's damage in place.
        if (weapon != null && CanWeaponHitTarget(target))
        {
            d = weapon.damage;
            if (d <= 0) WarnOnce("damage:" + weapon.id, "Weapon " + weapon.id + " has no damage; each strike removes the least a hit can");
        }
        // Added whenever a weapon is equipped, even if the hand's damage was kept above.
        if (GetWeaponEntry() != null) d += GetEnchantNumber(EnchantData.EnchantType.AttackDmg);

        float b = character_attr?.GetBonusEffectTotal(BonusType.AttackBoost, target?.Selectable?.GetGroups()) ?? 0f;
        // The boost is a fraction: damage 10 with an enchantment of 3 and a boost of 0.25 gives
        // 1.25 * 13 = 16.25, rounded to 16.
        float result = (1f + b) * d;
        if (!float.IsFinite(result))
        {
            WarnOnce("boost", "The attack boost is not a number; damage is dealt without it");
            result = d;
        }
        return RoundToInt(result);
    }

    /// <summary>
    /// The clamp comes before the rounding so that large values stay inside the int range. Halves
    /// go to the even neighbour: 12.5 becomes 12 and 13.5 becomes 14.
    /// </summary>
    private static int RoundToInt(float value) => MathX.RoundHalfEven(Math.Clamp(value, -1_000_000_000f, 1_000_000_000f));

    // ---- attacks -----------------------------------------------------------------------------

    public void Attack(Destructible target) => DoAttack(target);
    public void Attack() => DoAttackNoTarget();

    /// <summary>
    /// Found on the first strike and looked up again once it is no longer alive.
    /// </summary>
    private Animator? strike_animator;

    public void DoAttack(Destructible target)
    {
        if (character == null || character.IsDoingAction()) return;
        // Keeps the timer well below the cooldown until AttackRun sets it to 0 after the last
        // strike.
        attack_timer = -10f;
        attack_routine = StartTask(AttackRun(target, aimed: true));
    }

    public void DoAttackNoTarget()
    {
        if (character == null || character.IsDoingAction()) return;
        attack_timer = -10f;
        attack_routine = StartTask(AttackRun(null, aimed: false));
    }

    /// <summary>
    /// Does the clean-up that AttackRun would do at its end, because a stopped task never gets
    /// there. The cooldown restarts from 0. A shot already in flight is a separate task whose
    /// handle is not kept, so this does not stop it.
    /// </summary>
    public void CancelAttack()
    {
        if (!is_attacking || character == null) return;
        attack_timer = 0f;
        is_attacking = false;
        character.SetDoingAction(false);
        character.StopAutoMove();
        StopTask(attack_routine);
    }

    /// <summary>The attack task: aimed at <paramref name="target"/>, or without one (<paramref name="aimed"/> false).</summary>
    private IEnumerator AttackRun(Destructible? target, bool aimed)
    {
        character!.SetDoingAction(true);
        is_attacking = true;
        if (!aimed && (TheCamera.Get()?.IsFreeRotation() ?? false)) character.FaceFront();
        // Decided once for the whole attack. An attack without a target is reported as ranged
        // whatever the weapon; DoAttackStrikeNoTarget chooses by weapon itself.
        bool ranged = !aimed || CanWeaponAttackRanged(target);
        onAttack?.Invoke(target, ranged);
        // Checked after the event, since a listener may have destroyed the target.
        if (aimed && Alive(target)) character.FaceTorward(target!.Transform.Position);
        yield return Wait.Seconds(GetAttackWindup());

        // Wear is taken once per attack, not per strike, and only after the wind-up, so an attack
        // cancelled before this point costs none.
        WearEquipped(weapons: true);
        int n = aimed ? GetAttackStrikes(target) : GetAttackStrikes();
        float interval = aimed ? GetAttackStikesInterval(target) : GetAttackStikesInterval();
        while (n > 0)
        {
            PlayStrikeLunge();
            if (aimed) DoAttackStrike(target, ranged);
            else DoAttackStrikeNoTarget();
            // The wait also follows the last strike: three strikes at an interval of 0.2 land at
            // 0, 0.2 and 0.4, and the wind-out begins at 0.6.
            yield return Wait.Seconds(interval);
            n--;
        }

        // OnUpdate does not advance the timer while the character is busy, so the cooldown really
        // starts counting after the wind-out.
        attack_timer = 0f;
        yield return Wait.Seconds(GetAttackWindout());
        character.SetDoingAction(false);
        is_attacking = false;
        // one attack per command
        if (aimed && attack_type == PlayerAttackBehavior.ClickToHit) character.StopAutoMove();
    }

    private void DoAttackStrike(Destructible? target, bool ranged)
    {
        var weapon = GetWeapon();
        if (Alive(target) && ranged && weapon != null)
        {
            // A shot carries weapon damage plus enchantment; the attack boost is applied only in
            // GetAttackDamage, for melee.
            int damage = GetEnchantNumber(EnchantData.EnchantType.AttackDmg) + weapon.damage;
            var projectile = GetProjectile();
            // Checked at each strike because an earlier one may have used the last projectile; the
            // strike is then dropped, with no melee blow instead.
            if (projectile == null || !CanWeaponAttackRanged(target)) return;
            var from = GetProjectileSpawnPos();
            Shoot(projectile, from, MathX.SafeNormalize(target!.GetCenter() - from), damage, target);
            UseProjectile(projectile);
            return;
        }
        // The range is tested again since the target may have moved or gone during the wind-up;
        // the test is false for null, so Strike gets a live target.
        if (IsAttackTargetInRange(target)) Strike(target!);
    }

    private void DoAttackStrikeNoTarget()
    {
        var weapon = GetWeapon();
        if (weapon == null || !weapon.IsRangedWeapon())
        {
            // Without a ranged weapon the nearest candidate is taken, but it is struck only when
            // it is within normal reach.
            var target = Destructible.GetNearestAutoAttack(character!, character!.GetInteractCenter(), 10f);
            if (target != null && IsAttackTargetInRange(target)) Strike(target);
            return;
        }

        int damage = GetEnchantNumber(EnchantData.EnchantType.AttackDmg) + weapon.damage;
        var projectile = GetProjectile();
        if (projectile == null) return;
        // The projectile is spent even when no target is found and Shoot does nothing.
        UseProjectile(projectile);
        var from = GetProjectileSpawnPos();
        var cam = TheCamera.Get();
        var dir = cam != null && cam.IsFreeRotation() ? cam.GetFacingDir() : character!.Transform.Forward;
        dir = MathX.SafeNormalize(dir);
        Shoot(projectile, from, dir, damage, FindShotTarget(from, dir, weapon.range));
    }

    // stand-in until the player's own animation: each strike plays the model's procedural lunge, so it reads;
    // the struck object shakes and plays its own hit sound
    private void PlayStrikeLunge()
    {
        if (!Alive(strike_animator)) strike_animator = character?.GetComponentInChildren<Animator>();
        strike_animator?.SetTrigger("Attack");
    }

    private void Strike(Destructible target)
    {
        // Damage comes first, so listeners of onAttackHit see the target as the blow left it.
        target.TakeDamage(character!, GetAttackDamage(target));
        onAttackHit?.Invoke(target);
    }

    // ---- shots -------------------------------------------------------------------------------

    // joins here: Projectile (its own flight, gravity and trigger hits); meanwhile the shot's model, when the item
    // has one, glides to the target, which takes the damage on arrival.
    private void Shoot(ItemData projectile, Vector3 from, Vector3 dir, int damage, Destructible? target)
    {
        // Only a shot with a target flies. The direction just turns the model; the flight itself
        // leads to the target.
        if (target == null) return;
        SceneObject? model = projectile.projectile_prefab?.Instantiate(from, Quat.LookRotation(dir, Vector3.UnitY));
        StartTask(ShotFlight(model, from, target, damage));
    }

    private IEnumerator ShotFlight(SceneObject? model, Vector3 from, Destructible target, int damage)
    {
        // Fixed at launch: a target 5 units away is reached after 5 / 10 = 0.5 seconds.
        float flight = Vector3.Distance(from, target.GetCenter()) / ShotSpeed;
        for (float t = 0f; t < flight; t += EngineTime.Delta)
        {
            if (!Alive(target)) break;
            // Aims at the target's present centre, so a moving target is still met at the end. A
            // flight of zero length skips the loop, which avoids dividing by zero.
            if (Alive(model)) model!.Transform.Position = Vector3.Lerp(from, target.GetCenter(), t / flight);
            yield return null;
        }
        if (Alive(model)) Destroy(model!);
        // Target and player may both have gone during the flight, so both are checked before the
        // damage.
        if (Alive(target) && !target.IsDead() && Alive(character)) target.TakeDamage(character!, damage);
    }

    /// <summary>The nearest destructible a ranged shot may hit within range and a narrow cone along the aim.</summary>
    private Destructible? FindShotTarget(Vector3 from, Vector3 dir, float range)
    {
        if (dir == Vector3.Zero) return null;
        // Comparing cosines avoids an angle per candidate; it needs dir at unit length. The limit
        // is about 0.94: a target 4 ahead and 1 aside gives 0.97 and passes, one 2 aside gives
        // 0.89 and does not.
        float cos = MathF.Cos(ShotCone * MathF.PI / 180f);
        Destructible? best = null;
        float bestDist = range;
        foreach (var d in Destructible.GetAll())
        {
            if (!Alive(d) || !d.CanAttackRanged()) continue;
            var to = d.GetCenter() - from;
            float dist = to.Length();
            // bestDist starts at the range, so one test enforces both range and nearest. The tiny
            // minimum protects the division by dist.
            if (dist >= bestDist || dist < 0.0001f || Vector3.Dot(to / dist, dir) < cos) continue;
            best = d;
            bestDist = dist;
        }
        return best;
    }
}
