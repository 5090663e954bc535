/*
 * Turns follow, escape and attack orders into a target and a move goal, then keeps both current in
 * the frame update. An order fills target and, for an attack, attack_target or attack_player as
 * well. OnUpdate calls UpdateFollowEscape, which moves the goal or halts the chase, and then
 * UpdateAttack, which starts, lands and ends strikes and may override that goal. The walking
 * itself is left to the physics step, which reads move_target and is_moving. attack_timer is both
 * the cooldown between strikes and the clock within one.
 */
using System.Numerics;
using Quenmoor.Platform;

namespace QuenmoorEngine;

// Follow, escape and attack: the orders and the two frame updates that drive them.
public sealed partial class Character
{
    public const float EscapeDistance = 4f;
    public const float CloseInFactor = 0.8f;
    public const float StrikeSoundDistance = 20f;
    public const float StrikeVolume = 0.8f;

    // ---- orders -----------------------------------------------------------------------------

    public void Follow(SceneObject? obj)
    {
        if (obj == null || !Alive(obj)) return;
        BeginChase(obj);
        CalculateNavmesh();
    }

    public void Escape(SceneObject? obj)
    {
        if (obj == null || !Alive(obj)) return;
        target = obj;
        attack_target = null;
        attack_player = null;
        // Mirrors the threat through the creature: standing at x 5 with the threat at x 3, it
        // heads for 2 * 5 - 3 = 7. UpdateFollowEscape soon replaces this with a point at
        // EscapeDistance.
        move_target = 2f * Transform.Position - obj.Transform.Position;
        is_moving = true;
        is_escaping = true;
        direct_move = false;
        move_timer = 0f;
    }

    public void Attack(PlayerCharacter? player)
    {
        if (!attack_enabled || player == null || !Alive(player) || player.IsDead()) return;
        BeginChase(player.SceneObject);
        // Must follow BeginChase, which clears both attack targets.
        attack_player = player;
        CalculateNavmesh();
    }

    public void Attack(Destructible? target_destruct)
    {
        if (!attack_enabled || target_destruct == null || !Alive(target_destruct) || ReferenceEquals(target_destruct, destruct)) return;
        if (target_destruct.attack_group == AttackGroup.CantAttack || target_destruct.IsDead()) return;
        BeginChase(target_destruct.SceneObject);
        attack_target = target_destruct;
        CalculateNavmesh();
    }

    public void StartAttackStrike()
    {
        attack_hit = false;
        is_moving = false;
        is_attacking = true;
        // From here the timer counts the strike, and UpdateAttack compares it with attack_windup
        // and attack_duration.
        attack_timer = 0f;
        onAttack?.Invoke();
    }

    private void BeginChase(SceneObject obj)
    {
        target = obj;
        attack_target = null;
        attack_player = null;
        move_target = obj.Transform.Position;
        is_moving = true;
        is_escaping = false;
        direct_move = false;
        move_timer = 0f;
    }

    // ---- queries ----------------------------------------------------------------------------

    // a destroyed target reads as none
    public bool HasTarget() => target != null && Alive(target);

    public SceneObject? GetAttackTarget()
    {
        if (attack_player != null && Alive(attack_player)) return attack_player.SceneObject;
        if (attack_target != null && Alive(attack_target)) return attack_target.SceneObject;
        return null;
    }

    public bool HasAttackTarget() => attack_enabled && HasTarget() && GetAttackTarget() != null;

    /// <summary>
    /// A destructible adds its own hit_range, so attack_range 1 against a hit_range of 0.5 reaches
    /// 1.5. Against a player attack_range counts alone.
    /// </summary>
    public float GetAttackTargetHitRange() =>
        attack_target != null && Alive(attack_target) && attack_player == null ? attack_range + attack_target.hit_range : attack_range;

    /// <summary>In striking range of the attack target; not whether an attack is under way.</summary>
    public bool IsAttacking() => HasAttackTarget() && Vector3.Distance(Transform.Position, target!.Transform.Position) < GetAttackTargetHitRange();

    private bool HasAttackTargetSet() => (attack_target != null && Alive(attack_target)) || (attack_player != null && Alive(attack_player));

    // ---- frame updates ----------------------------------------------------------------------

    private void UpdateFollowEscape()
    {
        // A strike under way holds the chase; UpdateAttack pins the goal to the creature's own
        // position meanwhile.
        if (!HasTarget() || is_attacking) return;
        var pos = Transform.Position;
        var tpos = target!.Transform.Position;
        float h = Horizontal(tpos - pos).Length();

        if (is_escaping)
        {
            var away = MathX.SafeNormalize(Horizontal(tpos - pos));
            // The vector points at the target, so subtracting it gives a goal 4 units on the
            // opposite side. It is recomputed from the current position, so the goal stays ahead
            // and the escape has no arrival.
            move_target = pos - EscapeDistance * away;
            return;
        }

        bool chasing = HasAttackTargetSet();
        // a chaser that stopped short before its cooldown passed goes after a target that stepped out of reach
        if (!is_moving && chasing && h >= GetAttackTargetHitRange())
        {
            is_moving = true;
            move_target = tpos;
        }
        // A follower that has halted stays halted until a new order sets is_moving; only a chaser
        // is restarted above.
        if (!is_moving) return;

        move_target = tpos;
        // Halting below 0.8 of the range but restarting only at the full range leaves a gap, 0.8
        // to 1 for a range of 1, that keeps the creature from stuttering at the edge.
        if (chasing && h < CloseInFactor * GetAttackTargetHitRange())
        {
            move_target = pos;
            is_moving = false;
        }
        else if (!chasing && HasReachedMoveTarget(follow_distance))
        {
            move_target = pos;
            is_moving = false;
        }
    }

    private void UpdateAttack()
    {
        if (is_attacking && !HasAttackTarget()) Stop();
        if (attack_timer > 4f * attack_cooldown) is_stuck = true;
        if (!HasAttackTarget()) return;

        var pos = Transform.Position;
        var tpos = target!.Transform.Position;
        float d = Vector3.Distance(pos, tpos);

        if (!is_attacking && attack_timer > attack_cooldown && d < GetAttackTargetHitRange()) StartAttackStrike();

        if (is_attacking)
        {
            move_target = move_target_avoid = pos;
            FaceTorward(tpos);
            // Tested before the end of the strike, so a long frame that passes both windup and
            // duration still lands the hit.
            if (!attack_hit && attack_timer > attack_windup) Strike();
            if (attack_timer > attack_duration)
            {
                is_moving = true;
                // Starts the cooldown. With a duration of 1 and a cooldown of 3, strikes begin
                // about 4 seconds apart.
                attack_timer = 0f;
                is_attacking = false;
                // Copied first because Attack clears both fields through BeginChase. The order is
                // refused for a target the strike has just killed, and the checks below then call
                // Stop.
                var again_target = attack_target;
                var again_player = attack_player;
                if (again_target != null) Attack(again_target);
                if (again_player != null) Attack(again_player);
            }
        }

        if (attack_target != null && Alive(attack_target) && attack_target.IsDead()) Stop();
        if (attack_player != null && Alive(attack_player) && attack_player.IsDead()) Stop();
        // Cancels the is_moving set at the end of a strike while the target is still close.
        if (HasTarget() && d < CloseInFactor * GetAttackTargetHitRange()) StopMove();
    }

    private void Strike()
    {
        if (HasTarget() && Vector3.Distance(Transform.Position, target!.Transform.Position) < GetAttackTargetHitRange())
        {
            if (attack_target != null && Alive(attack_target)) attack_target.TakeDamage(this, attack_damage);
            else if (attack_player != null && Alive(attack_player)) attack_player.Combat?.TakeDamage(attack_damage);
        }
        // Set on a miss too, so a strike gets one attempt even if the target stepped out of range
        // during the windup.
        attack_hit = true;
        if (selectable != null && selectable.IsNearCamera(StrikeSoundDistance)) TheAudio.SFX("character", attack_audio, StrikeVolume);
    }
}
