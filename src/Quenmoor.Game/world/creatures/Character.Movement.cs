/*
 * Moves the creature toward move_target and turns it the way it goes. An order sets move_target;
 * each physics step UpdateSteering derives move_target_avoid from it, using a path waypoint or a
 * detour angle, GetMoveDirection makes a velocity of that, and OnFixedUpdate eases moving toward
 * it and hands it to the body. The frame update advances the timers, refreshes the ground and
 * front probes and works out the detour angle that steering reads. Paths arrive through a
 * callback, and until one does the creature steers by what it already has.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Physics;

namespace QuenmoorEngine;

// Steering, probes, avoidance and paths. Orders and probes run in the frame update; steering, velocity, turning
// and stuck detection run in the physics step.
public sealed partial class Character
{
    public const float PathRequestInterval = 0.5f;
    /// <summary>
    /// Time after an order before the creature may count as stuck, since it starts from rest.
    /// </summary>
    public const float StuckTime = 0.5f;
    /// <summary>
    /// Distance per physics step, not per second: at 50 steps a second, a speed of 2 covers 0.04 a
    /// step.
    /// </summary>
    public const float StuckDistance = 0.02f;

    // ---- orders -----------------------------------------------------------------------------

    public void MoveTo(Vector3 pos)
    {
        if (!IsOrderTarget(pos)) return;
        BeginMove(pos, false);
        CalculateNavmesh();
    }

    /// <summary>
    /// Asks for no path; direct_move also switches off waypoints and avoidance, so the creature
    /// heads straight for the point.
    /// </summary>
    public void DirectMoveTo(Vector3 pos)
    {
        if (!IsOrderTarget(pos)) return;
        BeginMove(pos, true);
    }

    /// <summary>One unit ahead along <paramref name="dir"/>.</summary>
    public void DirectMoveToward(Vector3 dir) => DirectMoveTo(Transform.Position + MathX.SafeNormalize(dir));

    /// <summary>
    /// Only records the wanted direction; Turn rotates the body over the following physics steps. A
    /// point almost straight above or below gives no usable heading, so the old one stays.
    /// </summary>
    public void FaceTorward(Vector3 pos)
    {
        var d = pos - Transform.Position;
        d.Y = 0f;
        if (!MathX.IsFinite(d) || d.Length() <= 0.01f) return;
        facing = Vector3.Normalize(d);
    }

    /// <summary>Drops every order and target; the velocity eases to zero over the next steps.</summary>
    public void Stop()
    {
        target = null;
        attack_target = null;
        attack_player = null;
        // moving keeps its value, so the next physics step resumes from it and eases down.
        if (rigid != null) rigid.Velocity = Vector3.Zero;
        move_target = Transform.Position;
        is_attacking = false;
        is_moving = false;
        direct_move = false;
        move_timer = 0f;
        // Makes the next attack order wait out a full cooldown, counted from this stop.
        attack_timer = 0f;
    }

    /// <summary>Stops walking; the targets stay.</summary>
    public void StopMove()
    {
        move_target = Transform.Position;
        is_moving = false;
    }

    private void BeginMove(Vector3 pos, bool direct)
    {
        is_moving = true;
        is_escaping = false;
        target = null;
        attack_target = null;
        attack_player = null;
        // Both are set so that a front probe made before the next physics step already looks
        // toward the new goal.
        move_target = move_target_avoid = pos;
        direct_move = direct;
        move_timer = 0f;
    }

    // a target that is not a number stops the creature instead of poisoning its velocity
    private bool IsOrderTarget(Vector3 pos)
    {
        if (MathX.IsFinite(pos)) return true;
        if (!warned_bad_order) Log.Warning("Creature " + SceneObject.Name + " was ordered to a point that is not a number; it stops");
        warned_bad_order = true;
        StopMove();
        return false;
    }

    // ---- queries ----------------------------------------------------------------------------

    public bool IsMoving() => is_moving && Horizontal(moving).Length() > moving_threshold;
    public bool IsTryMoving() => is_moving;
    public bool HasReachedMoveTarget(float distance) => Vector3.Distance(Transform.Position, move_target) < distance;
    public bool HasReachedMoveTarget() => HasReachedMoveTarget(2f * moving_threshold);

    // ---- frame update -----------------------------------------------------------------------

    protected override void OnUpdate()
    {
        if (IsPaused() || IsDead() || IsPlacing()) return;
        float dt = EngineTime.Delta;
        attack_timer += dt;
        move_timer += dt;
        navmesh_timer += dt;
        ground_refesh_timer += dt;

        if (ground_refesh_timer > ground_refresh_rate)
        {
            // The random remainder spreads the probes of many creatures over different frames:
            // with a rate of 0.2 the gap varies between about 0.18 and 0.22 seconds.
            ground_refesh_timer = Rng.Range(-0.02f, 0.02f);
            DetectGround();
            DetectFront();
        }

        // Only plain moves end here, within 0.3 units at the default threshold. Moves with a
        // target end in UpdateFollowEscape or UpdateAttack.
        if (is_moving && !HasTarget() && HasReachedMoveTarget(2f * moving_threshold)) Stop();

        UpdateFollowEscape();
        UpdateAttack();
        UpdateAvoidance(dt);
    }

    private static bool IsPaused() => TheGame.Get()?.IsPaused() ?? false;
    private bool IsPlacing() => buildable != null && buildable.IsBuilding();

    private void UpdateAvoidance(float dt)
    {
        if (!avoid_obstacles || direct_move) return;
        // An obstacle on one side only picks the other: blocked on the left gives 1, a positive
        // angle, which Yaw turns to the right.
        if (is_fronted_left && !is_fronted_right) avoid_side = 1f;
        else if (!is_fronted_left && is_fronted_right) avoid_side = -1f;
        if (reverseSide) avoid_side = -avoid_side;

        if (is_fronted_left && is_fronted_right && is_fronted_center && HasTarget())
        {
            var t = MathX.SafeNormalize(target!.Transform.Position - Transform.Position);
            if (is_escaping) t = -t;
            float s = Vector3.Dot(t, Transform.Right);
            // Blocked all round, it takes the side its goal lies on, but only if that is more than
            // 30 degrees off the forward or backward line (sine 0.5). Otherwise the earlier side
            // is kept, so it does not waver.
            if (MathF.Abs(s) > 0.5f) avoid_side = s >= 0f ? 1f : -1f;
        }

        float goal = is_fronted ? avoid_side * 90f : 0f;
        float range = HitRange;
        // The closer the obstacle, the faster the turn. With a HitRange of 1, a mean hit at 0.5
        // gives 50 + 75 = 125 degrees a second; the rays reach 2, where the rate becomes -100.
        // With nothing ahead the angle returns to zero at 200.
        float k = is_fronted ? 1f - front_dist / range : MathF.Abs(avoid_side * 90f) / 90f;
        float rate = (50f + 150f * k) * (is_stuck ? 4f : 1f);
        avoid_angle = MoveTowardsSigned(avoid_angle, goal, rate * dt);
    }

    // the rate may be negative (hits far ahead): the angle then moves away from the goal
    private static float MoveTowardsSigned(float current, float goal, float delta)
    {
        // With a negative delta this test cannot succeed, so the angle is never snapped to the
        // goal while it backs away.
        if (MathF.Abs(goal - current) <= delta) return goal;
        return current + MathF.Sign(goal - current) * delta;
    }

    // ---- physics step -----------------------------------------------------------------------

    protected override void OnFixedUpdate()
    {
        if (IsPaused())
        {
            // the velocity is held back, not forgotten: it comes back when the game goes on
            if (rigid != null) rigid.Velocity = Vector3.Zero;
            return;
        }
        float step = EngineTime.FixedDelta;
        if (!move_enabled || !can_walk)
        {
            // A creature that may not walk can still face a target.
            Turn(step);
            return;
        }
        if (IsPlacing()) return;

        if (rigid != null && !IsDead() && fall_guard.Step(Transform, is_grounded, ground_layer, rigid, "Creature", SceneObject.Name))
        {
            moving = Vector3.Zero;
            // Retaken so that a change of position made by the guard does not enter move_average
            // as walking.
            prev_pos = Transform.Position;
            return;
        }

        UpdateSteering();
        var dir = GetMoveDirection();
        // Covers a share of the gap each step: at a step of 0.02 that is a fifth, so from rest
        // toward 2 the speed goes 0.4, then 0.72. The clamp keeps a long step from overshooting.
        float t = Math.Clamp(10f * step, 0f, 1f);
        moving += (dir - moving) * t;
        if (rigid != null) rigid.Velocity = moving;

        if (IsMoving() && !IsDead())
        {
            var flat = MathX.SafeNormalize(Horizontal(moving));
            if (flat != Vector3.Zero) facing = flat;
        }
        Turn(step);

        var pos = Transform.Position;
        // Smooths the displacement per step, so a single blocked step need not count as being
        // stuck.
        move_average = MathX.MoveTowards(move_average, pos - prev_pos, 2f * step);
        prev_pos = pos;
        is_stuck = is_moving && move_average.Length() < StuckDistance && move_timer > StuckTime;
    }

    private void Turn(float step)
    {
        if (facing.LengthSquared() < 1e-10f) return;
        var current = Transform.Rotation;
        var goal = Quat.LookRotation(facing, Vector3.UnitY);
        // A quaternion and its negative are the same rotation; the absolute value makes the angle
        // the shorter one.
        float dot = MathF.Abs(Quaternion.Dot(current, goal));
        float angle = 2f * MathF.Acos(MathF.Min(dot, 1f)) * MathX.Rad2Deg;
        // The share of the remaining angle allowed this step: 250 degrees a second over 0.02
        // seconds is 5 degrees, or 1/18 of a 90 degree turn. Near-equal rotations take the goal
        // directly, which also avoids dividing by zero.
        var next = dot > 0.999999f || angle == 0f ? goal : Quat.Slerp(current, goal, MathF.Min(1f, rotate_speed * step / angle));
        if (rigid != null) rigid.MoveRotation(next);
        else Transform.Rotation = next;
    }

    private void UpdateSteering()
    {
        if (IsDead()) return;
        var pos = Transform.Position;
        move_target_avoid = move_target;
        if (use_navmesh)
        {
            if (follow_path && !direct_move && is_moving && path_index < nav_paths.Length)
            {
                move_target_avoid = nav_paths[path_index];
                // The next waypoint takes effect on the following step. Past the last one the
                // creature heads straight for move_target.
                if (Horizontal(nav_paths[path_index] - pos).Length() < 2f * moving_threshold) path_index++;
            }
            if (is_moving && !direct_move)
            {
                var a = MathX.SafeNormalize(path_destination - pos);
                var b = MathX.SafeNormalize(move_target - pos);
                // Asks for a new path once the goal lies more than about 45 degrees away from
                // where the path leads, so small shifts of a moving target do not cost a request.
                if (Vector3.Dot(a, b) < 0.7f) CalculateNavmesh();
            }
        }
        // Within one unit the detour is dropped; turning aside that close could keep the creature
        // circling its goal.
        if (is_moving && !direct_move && avoid_obstacles && !use_navmesh && !HasReachedMoveTarget(1f))
            move_target_avoid = pos + Yaw(move_target - pos, avoid_angle);
    }

    /// <summary>The velocity the creature steers toward this step, before easing.</summary>
    public Vector3 GetMoveDirection()
    {
        var dir = Vector3.Zero;
        var pos = Transform.Position;
        bool slopes = fall_speed >= 0.01f;
        if (!IsDead())
        {
            if (is_moving)
            {
                float speed = GetSpeed();
                // Slows over the last unit: at speed 2 and 0.5 units from the goal it asks for 1.
                // The distance is to the final goal, so it does not brake at waypoints.
                dir = MathX.SafeNormalize(move_target_avoid - pos) * MathF.Min(Vector3.Distance(pos, move_target), 1f) * speed;
            }
            // Refuses to climb: facing into a slope steeper than slope_angle_max cancels the walk,
            // while facing down it is allowed.
            if (slopes && Vector3.Dot(Transform.Forward, ground_normal) < -0.1f && AngleFromUp(ground_normal) > slope_angle_max)
                dir = Vector3.Zero;
        }
        if (slopes && !is_grounded) dir += new Vector3(0f, -fall_speed, 0f);
        if (is_grounded)
        {
            // A goal below the creature must not press it into the ground; the projection below
            // adds any downhill part.
            if (dir.Y < 0f) dir.Y = 0f;
            if (slopes)
            {
                float m = dir.Length();
                var unit = MathX.SafeNormalize(dir);
                if (ground_normal.LengthSquared() >= float.Epsilon) unit = MathX.ProjectOnPlane(unit, ground_normal);
                // Keeps the speed along the slope: a flat 2 on a 30 degree rise becomes about 1.73
                // forward and 1 up.
                dir = MathX.SafeNormalize(unit) * m;
            }
        }
        return dir;
    }

    // a speed that is not a positive number stands the creature still, with one warning
    private float GetSpeed()
    {
        if (float.IsFinite(move_speed) && move_speed > 0f) return move_speed;
        if (!warned_bad_speed) Log.Warning("Creature " + SceneObject.Name + " has a speed of " + move_speed + "; it stands still");
        warned_bad_speed = true;
        return 0f;
    }

    // ---- probes -----------------------------------------------------------------------------

    public void DetectGround()
    {
        var p = Transform.Position;
        // Takes the pivot as the creature's feet, so half the height above it is the centre, and
        // the probe length of half height plus ground_detect_dist ends just below the feet.
        var center = new Vector3(p.X + bounds_center_offset.X, p.Y + bounds_extent.Y, p.Z + bounds_center_offset.Z);
        float radius = (bounds_extent.X + bounds_extent.Z) * 0.5f;
        bool hit = PhysicsTool.DetectGround(Transform, center, bounds_extent.Y + ground_detect_dist, radius, ground_layer, out _, out var normal);
        ground_normal = normal;
        // Ground that is too steep does not count as standing, so GetMoveDirection goes on adding
        // the fall speed there.
        is_grounded = hit && AngleFromUp(normal) <= slope_angle_max;
    }

    public void DetectFront()
    {
        var pos = Transform.Position;
        // Probes along the steered direction, which already includes a waypoint or detour, rather
        // than toward the final goal.
        var d = MathX.SafeNormalize(move_target_avoid - pos);
        var origin = pos + new Vector3(0f, 0.2f, 0f);
        float length = 2f * HitRange;
        float sum = 0f;
        int hits = 0;
        is_fronted_center = FrontRay(origin, d, length, ref sum, ref hits);
        is_fronted_left = FrontRay(origin, MathX.SafeNormalize(Yaw(d, -45f)), length, ref sum, ref hits);
        is_fronted_right = FrontRay(origin, MathX.SafeNormalize(Yaw(d, 45f)), length, ref sum, ref hits);
        is_fronted = is_fronted_center || is_fronted_left || is_fronted_right;
        // Mean over the rays that hit: 0.8 and 1.6 give 1.2.
        front_dist = hits > 0 ? sum / hits : 0f;
    }

    private bool FrontRay(Vector3 origin, Vector3 dir, float length, ref float sum, ref int hits)
    {
        if (dir == Vector3.Zero) return false;
        if (!PhysicsTool.RaycastCollision(origin, dir * length, out var hit)) return false;
        sum += hit.Distance;
        hits++;
        // The target itself is not an obstacle, or the creature would steer away from what it
        // walks to. Its distance still counts in the mean.
        var t = HasTarget() ? target : null;
        return t == null || !hit.Transform.IsChildOf(t.Transform);
    }

    // ---- paths ------------------------------------------------------------------------------

    /// <summary>Asks for a path to the move target, at most once per <see cref="PathRequestInterval"/>.</summary>
    public void CalculateNavmesh()
    {
        // A refused request is not queued; UpdateSteering asks again when the path no longer leads
        // toward the goal.
        if (!use_navmesh || calculating_path || !(navmesh_timer > PathRequestInterval)) return;
        path_index = 0;
        // Raised before the call, so that the callback, whenever it runs, is what lowers it.
        calculating_path = true;
        path_requests++;
        NavMeshTool.CalculatePath(Transform.Position, move_target, 1, path_done!);
        navmesh_timer = 0f;
        path_destination = move_target;
    }

    private void FinishCalculateNavmesh(NavMeshToolPath path)
    {
        calculating_path = false;
        navmesh_timer = 0f;
        path_index = 0;
        // After a failed search the creature ignores waypoints and heads straight for the goal.
        follow_path = path.success;
        nav_paths = path.path ?? Array.Empty<Vector3>();
    }

    /// <summary>Path requests made by every creature since the start; the bench reads it.</summary>
    public static long path_requests;

    // ---- helpers ----------------------------------------------------------------------------

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Turned by <paramref name="degrees"/> about the world's up; positive turns right seen from above.</summary>
    public static Vector3 Yaw(Vector3 v, float degrees)
    {
        float r = degrees * MathX.Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(v.X * c + v.Z * s, v.Y, -v.X * s + v.Z * c);
    }

    /// <summary>
    /// A missing normal reads as level ground rather than giving an undefined angle.
    /// </summary>
    private static float AngleFromUp(Vector3 n) => n.LengthSquared() < 1e-15f ? 0f : MathX.Angle(n, Vector3.UnitY);
}
