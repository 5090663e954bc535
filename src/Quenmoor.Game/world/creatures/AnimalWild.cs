/*
 * Drives a creature as a state machine. OnFixedUpdate decides whether the animal is awake,
 * OnUpdate advances the timers and runs the current state through UpdateState, and about twice a
 * second SlowUpdate scans for threats. DetectThreat, the damage handlers and the outside attack
 * and escape orders fill either player_target or attack_target and clear the other; GetTarget
 * reads that pair and ReactToThreat turns it into an attack or an escape. Apart from death, states
 * change through ChangeState, which restarts state_timer, the one clock behind wander picks,
 * reaction delay, action length and hurt grace.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Animation;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Packages;
using Quenmoor.Platform.Physics;

namespace QuenmoorEngine;

/// <summary>
/// A wild animal's behaviour: it wanders, detects threats in a cone in front of it and runs away or attacks by its
/// behaviour; passive ones react only when hurt. Lures draw it while it wanders. Far from the camera and idle it
/// goes dormant. It gives its <see cref="Character"/> the orders.
/// </summary>
public sealed class AnimalWild : Behaviour
{
    public const float LureInterestStart = 8f;
    public const float ReactGrace = 2f;
    public const float DetectInterval = 0.5f;
    /// <summary>
    /// Every layer but number 2. IsWalkable casts against this instead of walkMaskLayer, so ground
    /// the animal may not walk on still stops the ray.
    /// </summary>
    private const int DefaultRayLayers = ~(1 << 2);

    [DesignerField] public WanderBehavior wander = WanderBehavior.WanderNear;
    [DesignerField] public AnimalBehavior behavior = AnimalBehavior.PassiveEscape;
    /// <summary>
    /// The default ~0 means no ground limit: IsAttackable then accepts any position and
    /// FindWanderTarget skips its ground test.
    /// </summary>
    [DesignerField] public int walkMaskLayer = ~0;
    [DesignerField] public float wander_speed = 2f;
    [DesignerField] public float run_speed = 5f;
    [DesignerField] public float wander_range = 10f;
    [DesignerField] public float wander_interval = 10f;
    [DesignerField] public float detect_range = 5f;
    /// <summary>
    /// Full width of the cone in degrees; IsSeen compares with half of it, so 90 sees 45 to either
    /// side.
    /// </summary>
    [DesignerField] public float detect_angle = 360f;
    /// <summary>
    /// Closer than this a threat is noticed whatever its direction.
    /// </summary>
    [DesignerField] public float detect_360_range = 1f;
    [DesignerField] public float reaction_time = 0.5f;
    [DesignerField] public string[] attackAnims = { "Attack" };
    /// <summary>
    /// Seconds an unforced escape or attack lasts at least while its target remains; only after
    /// that do the distance tests in UpdateState end it.
    /// </summary>
    [DesignerField] public float action_duration = 10f;

    public event Action? onAttack;
    public event Action? onDamaged;
    public event Action? onDeath;

    public AnimalState state = AnimalState.Wander;
    public Character? character;
    public Selectable? selectable;
    public Destructible? destruct;
    public Animator? animator;
    /// <summary>
    /// Home: the centre for wandering unless wander is WanderFar, and the point from which an
    /// attack may not stray for long.
    /// </summary>
    public Vector3 start_pos;
    public PlayerCharacter? player_target;
    public Destructible? attack_target;
    public Vector3 wander_target;
    public bool is_running;
    /// <summary>
    /// Seconds awake since the last state change or wander pick. Starting at 99 makes the first
    /// pick come at once for any wander_interval below that, and lets a hit right after creation
    /// pass ReactGrace.
    /// </summary>
    public float state_timer = 99f;
    public bool is_active;
    /// <summary>
    /// Falls by half with each wander pick near a lure, drawing the animal closer; see
    /// FindWanderTarget.
    /// </summary>
    public float lure_interest = LureInterestStart;
    /// <summary>
    /// Set by orders from outside. While true, neither time nor distance ends an attack or escape;
    /// only StopAction clears it.
    /// </summary>
    public bool force_action;
    public float update_timer;

    protected override void OnCreate()
    {
        character = GetComponent<Character>();
        selectable = GetComponent<Selectable>();
        destruct = GetComponent<Destructible>();
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        start_pos = Transform.Position;
        // home is the first "previous target", so a dropped first candidate keeps the animal where it lives
        wander_target = start_pos;
        state_timer = 99f;
        // The random start keeps animals created together from all scanning in the same frame.
        update_timer = Rng.Range(-1f, 1f);
        if (wander != WanderBehavior.None)
        {
            Transform.Rotation = Quat.Euler(0f, Rng.Range(0f, 360f), 0f);
            // the creature would turn straight back to the facing it took at its own creation
            if (character != null) character.facing = Transform.Forward;
        }
        if (character == null) Log.Warning("Wild animal " + SceneObject.Name + " has no Character; it does nothing");
    }

    /// <summary>
    /// The handlers added here must match those removed in OnDestroyed; removing one that was never
    /// added does nothing, so an animal destroyed before its start is no special case.
    /// </summary>
    protected override void OnStart()
    {
        if (character != null) character.onAttack += OnAttackStart;
        if (destruct != null)
        {
            destruct.onDamaged += OnDamagedAny;
            destruct.onDamagedByCharacter += OnDamagedByCharacter;
            destruct.onDamagedByPlayer += OnDamagedByPlayer;
            destruct.onDeath += OnDeathAnimal;
        }
    }

    protected override void OnDestroyed()
    {
        if (character != null) character.onAttack -= OnAttackStart;
        if (destruct == null) return;
        destruct.onDamaged -= OnDamagedAny;
        destruct.onDamagedByCharacter -= OnDamagedByCharacter;
        destruct.onDamagedByPlayer -= OnDamagedByPlayer;
        destruct.onDeath -= OnDeathAnimal;
    }

    // ---- activity ---------------------------------------------------------------------------

    protected override void OnFixedUpdate()
    {
        if (IsPaused() || character == null) return;
        // An animal that is alerted, fleeing, attacking or under a move order stays awake at any
        // distance, so the action can run to its end.
        if (state != AnimalState.Wander && state != AnimalState.Dead)
        {
            is_active = true;
            return;
        }
        var cam = TheCamera.Get();
        // without a camera nothing is far from it
        if (cam == null)
        {
            is_active = true;
            return;
        }
        float active_range = selectable != null ? selectable.active_range : 40f;
        // With the defaults and no Selectable this is max(2 * 5, 0.8 * 40) = 32 units. A longer
        // detect_range widens it, so the animal is awake well before the camera's target comes
        // into its sight.
        float reach = MathF.Max(2f * detect_range, 0.8f * active_range);
        is_active = Vector3.Distance(cam.GetTargetPos(), Transform.Position) < reach || character.IsMoving();
    }

    // ---- frame update -----------------------------------------------------------------------

    protected override void OnUpdate()
    {
        bool paused = IsPaused();
        // Written only when the value has to change. This runs before the early return below,
        // since the animator must also be stopped during a pause.
        if (animator != null && animator.Enabled == paused) animator.Enabled = !paused;
        // Nothing below runs while paused or dormant, so state_timer and update_timer count awake
        // time only.
        if (paused || character == null || state == AnimalState.Dead || behavior == AnimalBehavior.None || !is_active) return;

        float dt = EngineTime.Delta;
        state_timer += dt;
        // A MoveTo order keeps the pace MoveToTarget chose; every other state sets it afresh each
        // frame.
        if (state is AnimalState.Escape or AnimalState.Attack) is_running = true;
        else if (state != AnimalState.MoveTo) is_running = false;
        character.move_speed = is_running ? run_speed : wander_speed;

        // A lost target has just sent the animal back to Wander, so the scan and the animator
        // flags wait for the next frame.
        if (!UpdateState()) return;

        update_timer += dt;
        if (update_timer > DetectInterval)
        {
            // Restarting between -0.1 and 0.1 puts the scans 0.4 to 0.6 s apart, so animals drift
            // out of step.
            update_timer = Rng.Range(-0.1f, 0.1f);
            SlowUpdate();
        }

        if (animator != null && animator.Enabled)
        {
            animator.SetBool("Move", character.IsMoving() && is_active);
            animator.SetBool("Run", IsRunning() && is_active);
        }
    }

    // false when the update ends here
    private bool UpdateState()
    {
        var c = character!;
        switch (state)
        {
            case AnimalState.Wander:
                if (state_timer > wander_interval)
                {
                    if (c.move_enabled && wander != WanderBehavior.None)
                    {
                        // When the pick is rejected, wander_target keeps its old value and
                        // state_timer is not restarted, so the animal heads for the old target and
                        // tries again next frame.
                        FindWanderTarget();
                        c.MoveTo(wander_target);
                    }
                    else if (!c.move_enabled)
                    {
                        // A creature that cannot move only turns towards a random point at each
                        // interval. Here state_timer has to be reset by hand, as FindWanderTarget
                        // is not called.
                        var p = Rng.InsideUnitSphere * wander_range;
                        c.FaceTorward(Transform.Position + new Vector3(p.X, 0f, p.Z));
                        state_timer = 0f;
                    }
                }
                if (c.is_stuck) c.Stop();
                break;

            case AnimalState.Alerted:
            {
                var t = GetTarget();
                if (t == null)
                {
                    c.Stop();
                    ChangeState(AnimalState.Wander);
                    return false;
                }
                // The animal faces the threat for reaction_time seconds before it acts, which
                // gives the threat that long to get out of reach.
                c.FaceTorward(t.Transform.Position);
                if (state_timer > reaction_time) ReactToThreat();
                break;
            }

            case AnimalState.Escape:
            {
                var t = GetTarget();
                if (t == null)
                {
                    StopAction();
                    return false;
                }
                // Both conditions must hold: with the defaults it runs for over 10 s, and on until
                // the threat is more than 5 units away. Height is ignored, so a threat straight
                // above still counts as near.
                if (!force_action && state_timer > action_duration && HorizontalDistance(t.Transform.Position) > detect_range) StopAction();
                break;
            }

            case AnimalState.Attack:
            {
                var t = GetTarget();
                if (t == null)
                {
                    StopAction();
                    return false;
                }
                // VeryAggressive never gives up by time or distance, only when GetTarget finds
                // nothing. The others stop after action_duration once the target is beyond
                // detect_range or the animal itself is that far from home.
                if (!force_action && behavior != AnimalBehavior.VeryAggressive && state_timer > action_duration)
                {
                    if (Vector3.Distance(Transform.Position, t.Transform.Position) > detect_range) StopAction();
                    else if (Vector3.Distance(start_pos, Transform.Position) > detect_range) StopAction();
                }
                break;
            }

            case AnimalState.MoveTo:
                if (c.HasReachedMoveTarget()) StopAction();
                break;
        }
        return true;
    }

    /// <summary>
    /// PassiveEscape and PassiveDefense are left out of the scan, so they reach a reaction only
    /// through the damage handlers or outside orders.
    /// </summary>
    private void SlowUpdate()
    {
        var c = character!;
        if (state == AnimalState.Wander && behavior is AnimalBehavior.Escape or AnimalBehavior.Aggressive or AnimalBehavior.VeryAggressive)
        {
            DetectThreat(detect_range);
            if (GetTarget() != null)
            {
                c.Stop();
                ChangeState(AnimalState.Alerted);
            }
        }
        // An attacker that cannot get through looks for a nearer or reachable threat. If the scan
        // finds none it clears both targets, ReactToThreat does nothing, and the next UpdateState
        // ends the attack. Otherwise state_timer restarts, so this repeats after another second at
        // the earliest.
        if (state == AnimalState.Attack && c.is_stuck && !c.IsAttacking() && state_timer > 1f)
        {
            DetectThreat(detect_range);
            ReactToThreat();
        }
    }

    // ---- threats ----------------------------------------------------------------------------

    /// <summary>The nearest threat seen within <paramref name="range"/> becomes the target; none clears both.</summary>
    public void DetectThreat(float range)
    {
        // Shrinks to the distance of each accepted threat, so later candidates must be strictly
        // nearer. With range 5, a player at 3 is kept against an object at 4 but loses to one at
        // 2.
        float best = range;
        var pos = Transform.Position;
        foreach (var player in PlayerCharacter.GetAll())
        {
            // a fallen player is no threat, as a corpse is none
            if (!Alive(player) || player.IsDead()) continue;
            var ppos = player.GetPosition();
            float d = Vector3.Distance(pos, ppos);
            if (d < best && IsAttackable(ppos) && IsSeen(ppos, d))
            {
                player_target = player;
                attack_target = null;
                best = d;
            }
        }

        // Asked once for the whole scan; while a part is being placed, players can still become
        // targets but no selectable can.
        bool placing = IsPlacingPart();
        var own_team = destruct?.team_group;
        foreach (var s in Selectable.GetAllActive())
        {
            if (ReferenceEquals(s.SceneObject, SceneObject) || s.IsDestroyed) continue;
            var spos = s.GetPosition();
            float d = Vector3.Distance(pos, spos);
            if (!(d < best)) continue;
            var sd = s.GetDestructible() ?? s.GetComponent<Destructible>();
            // corpses and the untouchable are no targets
            if (sd == null || placing || !sd.CanBeAttacked() || sd.attack_group == AttackGroup.Neutral) continue;
            if (!IsAttackable(spos) || !IsSeen(spos, d)) continue;
            bool taken;
            // Attackers go for the Ally group and for Enemy objects of another team. Teams are
            // compared by reference, so two null teams count as the same one.
            if (HasAttackBehavior())
                taken = sd.attack_group == AttackGroup.Ally || (sd.attack_group == AttackGroup.Enemy && !ReferenceEquals(sd.team_group, own_team));
            else if (HasEscapeBehavior())
            {
                var other = s.GetCharacter() ?? s.GetComponent<Character>();
                // A fleeing animal fears only characters that can attack and belong to another
                // team, not plain objects.
                taken = other != null && other.attack_enabled && !ReferenceEquals(sd.team_group, own_team);
            }
            else taken = false;
            if (!taken) continue;
            attack_target = sd;
            player_target = null;
            best = d;
        }

        // Accepting a threat needs d < best, which always lowers best below range; equality
        // therefore means nothing was accepted, and the exact float comparison holds.
        if (best == range)
        {
            player_target = null;
            attack_target = null;
        }
    }

    private bool IsSeen(Vector3 at, float d)
    {
        if (d < detect_360_range) return true;
        var dir = at - Transform.Position;
        return MathX.Angle(Transform.Forward, dir) < detect_angle * 0.5f;
    }

    private static bool IsPlacingPart()
    {
        var placer = BuildPlacer.Instance;
        if (placer != null && placer.Mode == PlacementMode.Placement && placer.Preview != null) return true;
        foreach (var player in PlayerCharacter.GetAll())
            if (Alive(player) && player.GetComponent<PlayerCharacterCraft>() is { } craft && craft.IsBuildMode()) return true;
        return false;
    }

    /// <summary>
    /// Does nothing when GetTarget finds no reachable target or the behaviour is None. Otherwise it
    /// restarts state_timer even if the state stays the same, so a new hit prolongs a running fight
    /// or flight.
    /// </summary>
    public void ReactToThreat()
    {
        var t = GetTarget();
        if (t == null || IsDead() || character == null) return;
        if (HasAttackBehavior())
        {
            ChangeState(AnimalState.Attack);
            if (player_target != null) character.Attack(player_target);
            else if (attack_target != null) character.Attack(attack_target);
        }
        else if (HasEscapeBehavior())
        {
            ChangeState(AnimalState.Escape);
            character.Escape(t);
        }
    }

    /// <summary>The threat's object; none when there is none or it stands where this animal cannot reach.</summary>
    public SceneObject? GetTarget()
    {
        SceneObject? t = null;
        if (player_target != null && Alive(player_target)) t = player_target.SceneObject;
        else if (attack_target != null && Alive(attack_target)) t = attack_target.SceneObject;
        if (t == null || !IsAttackable(t.Transform.Position)) return null;
        return t;
    }

    // ---- damage reactions -------------------------------------------------------------------

    private void OnDamagedByPlayer(PlayerCharacter player)
    {
        // The grace counts from the last state change or wander pick, so a volley of hits does not
        // restart the reaction each time.
        if (IsDead() || state_timer < ReactGrace) return;
        player_target = player;
        attack_target = null;
        ReactToThreat();
    }

    private void OnDamagedByCharacter(Character attacker)
    {
        if (IsDead() || state_timer < ReactGrace || attacker == null) return;
        attack_target = attacker.GetDestructible();
        player_target = null;
        ReactToThreat();
    }

    private void OnDamagedAny()
    {
        if (IsDead()) return;
        onDamaged?.Invoke();
        animator?.SetTrigger("Damaged");
    }

    private void OnDeathAnimal()
    {
        // Set directly, not through ChangeState; OnUpdate then stops at its Dead check, so no
        // later state can start from there.
        state = AnimalState.Dead;
        onDeath?.Invoke();
        animator?.SetTrigger("Death");
    }

    private void OnAttackStart()
    {
        onAttack?.Invoke();
        if (attackAnims is { Length: > 0 }) animator?.SetTrigger(attackAnims[Rng.Range(0, attackAnims.Length)]);
    }

    // ---- wandering --------------------------------------------------------------------------

    public void FindWanderTarget()
    {
        float r = Rng.Range(0f, wander_range);
        float a = Rng.Range(0f, 360f);
        var pos = Transform.Position;
        var centre = wander == WanderBehavior.WanderFar ? pos : start_pos;
        var p = Rng.InsideUnitSphere;
        // Both factors are random, r up to wander_range and p inside the unit sphere, so the point
        // lies within wander_range of the centre and mostly well inside it. Height stays the
        // animal's own.
        var candidate = new Vector3(centre.X + r * p.X, pos.Y, centre.Z + r * p.Z);
        if (walkMaskLayer != ~0 && !IsWalkable(candidate)) return;

        state_timer = Rng.Range(-1f, 1f);
        wander_target = candidate;

        var lure = Lure.GetNearestInRange(pos);
        if (lure == null) return;
        var lpos = lure.Transform.Position;
        var flat = new Vector3(lpos.X - pos.X, 0f, lpos.Z - pos.Z);
        float h = flat.Length();
        var u = MathX.SafeNormalize(flat);
        // Interest runs 8, 4, 2, 1, 0.5, 0.25 over successive picks. At 8 and 4 the circle is
        // centred halfway to the lure, from 2 down on the lure itself.
        var centre2 = lure_interest < 4f ? lpos : pos + u * h * 0.5f;
        // With wander_range 10 the radii are 8, 4, 2, 1, 1, 1. The inner Max is needed because
        // Math.Clamp throws when its upper bound is below its lower one.
        float radius = Math.Clamp(lure_interest, 1f, MathF.Max(1f, wander_range));
        float rad = a * MathX.Deg2Rad;
        wander_target = centre2 + new Vector3(MathF.Cos(rad), 0f, MathF.Sin(rad)) * radius;
        float half = lure_interest * 0.5f;
        // After 0.25 the half is 0.125, under the limit, so interest returns to 8 and the animal
        // drifts off before closing in again.
        lure_interest = half <= 0.2f ? LureInterestStart : half;
    }

    /// <summary>The animal may reach a target standing at <paramref name="pos"/>.</summary>
    public bool IsAttackable(Vector3 pos)
    {
        if (walkMaskLayer == ~0) return true;
        // The ray runs from 0.8 above the position to 0.2 below it, so a target high in the air or
        // over other ground is out of reach.
        return Physics.Raycast(pos + new Vector3(0f, 0.8f, 0f), -Vector3.UnitY, 1f, walkMaskLayer, QueryTriggers.Ignore);
    }

    /// <summary>The first thing under <paramref name="pos"/> is ground this animal walks on.</summary>
    public bool IsWalkable(Vector3 pos)
    {
        if (!Physics.Raycast(pos + Vector3.UnitY, -Vector3.UnitY, out var hit, 10000f, DefaultRayLayers, QueryTriggers.Ignore)) return false;
        return PhysicsTool.IsLayerInLayerMask(hit.SceneObject.Layer, walkMaskLayer);
    }

    // ---- orders from outside ----------------------------------------------------------------

    public void AttackTarget(PlayerCharacter? target)
    {
        if (target == null) return;
        Force(AnimalState.Attack);
        player_target = target;
        attack_target = null;
        character?.Attack(target);
    }

    public void AttackTarget(Destructible? target)
    {
        if (target == null) return;
        Force(AnimalState.Attack);
        attack_target = target;
        player_target = null;
        character?.Attack(target);
    }

    public void EscapeTarget(PlayerCharacter? target)
    {
        if (target == null) return;
        Force(AnimalState.Escape);
        player_target = target;
        attack_target = null;
        character?.Escape(target.SceneObject);
    }

    public void EscapeTarget(Destructible? target)
    {
        if (target == null) return;
        Force(AnimalState.Escape);
        attack_target = target;
        player_target = null;
        character?.Escape(target.SceneObject);
    }

    public void MoveToTarget(Vector3 pos, bool run)
    {
        is_running = run;
        Force(AnimalState.MoveTo);
        character?.MoveTo(pos);
    }

    /// <summary>
    /// ChangeState does not touch is_running or the targets, so callers may set them before or
    /// after this.
    /// </summary>
    private void Force(AnimalState next)
    {
        ChangeState(next);
        force_action = true;
    }

    public void StopAction()
    {
        character?.Stop();
        force_action = false;
        is_running = false;
        player_target = null;
        attack_target = null;
        ChangeState(AnimalState.Wander);
    }

    /// <summary>
    /// Resetting the interest here means that an animal disturbed near a lure begins its approach
    /// again from the wide circle.
    /// </summary>
    public void ChangeState(AnimalState next)
    {
        state = next;
        lure_interest = LureInterestStart;
        state_timer = 0f;
    }

    // ---- queries ----------------------------------------------------------------------------

    public bool IsMoving() => character != null && character.IsMoving();
    public bool IsRunning() => IsMoving() && is_running;
    /// <summary>
    /// Asks the Character, not state, so it can differ from AnimalState.Dead and is false without a
    /// Character.
    /// </summary>
    public bool IsDead() => character != null && character.IsDead();
    public bool IsActive() => is_active;
    public bool HasAttackBehavior() => behavior is AnimalBehavior.PassiveDefense or AnimalBehavior.Aggressive or AnimalBehavior.VeryAggressive;
    public bool HasEscapeBehavior() => behavior is AnimalBehavior.Escape or AnimalBehavior.PassiveEscape;
    public string GetUID() => character?.GetUID() ?? "";

    private static bool IsPaused() => TheGame.Get()?.IsPaused() ?? false;
    private float HorizontalDistance(Vector3 p) => new Vector2(p.X - Transform.Position.X, p.Z - Transform.Position.Z).Length();
}
