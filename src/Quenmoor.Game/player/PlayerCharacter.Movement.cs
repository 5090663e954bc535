/*
 * Moves the player once per physics step, unless the game is paused. Each step first advances the
 * path corner and probes the ground, because the fall guard and the direction both depend on
 * is_grounded. The wanted direction, from the auto-move or the controls, is then blended into
 * move, which drives the rigid body, the facing and the turn. CalculateNavmesh and its callback
 * fill nav_paths, which UpdatePathFollowing turns into auto_move_target_next for GetMoveDirection
 * to steer by.
 */
using System.Numerics;
using Quenmoor.Platform;

namespace QuenmoorEngine;

public sealed partial class PlayerCharacter
{
    public const float PathCornerReach = 0.2f;
    public const float AutoMoveStartDelay = 0.02f;

    protected override void OnFixedUpdate()
    {
        if (TheGame.Get()?.IsPaused() ?? false) return;
        float dt = EngineTime.FixedDelta;

        UpdatePathFollowing();
        DetectGround();
        if (fall_guard.Step(Transform, is_grounded, ground_layer, rigid, "The player"))
        {
            move = Vector3.Zero;
            fall_vect = Vector3.Zero;
            auto_move = false;
            // stand still for this step: the put-back spot is ground again on the next probe
            return;
        }
        DetectFront();

        if (IsDead() || !move_enabled) return;

        var desired = GetMoveDirection(dt);
        // Closes a share of the gap to the wanted velocity: with move_accel 10 and a 0.02 s step,
        // a fifth per step. The clamp to 1 stops a long step from overshooting.
        float t = Math.Clamp(move_accel * dt, 0f, 1f);
        move += (desired - move) * t;
        if (rigid != null) rigid.Velocity = move;

        var f = GetFacingDirection();
        // GetFacingDirection returns a unit vector or zero, so this keeps the last facing while
        // there is no new one.
        if (f.Length() > 0.5f) facing = f;

        if (IsMovementEnabled()) TurnBody(dt);

        var pos = Transform.Position;
        // Smoothed displacement per step, not speed, so the check below compares distances: at
        // speed 4 and a 0.02 s step, the limit is 0.02 units.
        move_average = MathX.MoveTowards(move_average, pos - prev_pos, dt);
        prev_pos = pos;

        // an auto-move that makes no headway for its first second gives up; the threshold scales with speed
        if (move_average.Length() < 0.25f * GetMoveSpeed() * dt && auto_move_timer > 1f) auto_move = false;
    }

    private void TurnBody(float dt)
    {
        var current = Transform.Rotation;
        var target = Quat.LookRotation(facing, Vector3.UnitY);
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation; when already aligned, it snaps to the target.
        var next = MathF.Abs(Quaternion.Dot(current, target)) > 0.999999f || Quat.Angle(current, target) == 0f
            ? target
            : Quat.RotateTowards(current, target, rotate_speed * dt);
        if (rigid != null) rigid.MoveRotation(next);
        else Transform.Rotation = next;
    }

    private Vector3 GetMoveDirection(float dt)
    {
        if (!IsMovementEnabled()) return Vector3.Zero;
        // Counts during manual movement too; only a new MoveTo sets it back to zero, which
        // restarts both the start delay and the give-up check.
        auto_move_timer += dt;

        Vector3 direction;
        if (auto_move)
        {
            direction = Vector3.Zero;
            if (auto_move_timer > AutoMoveStartDelay)
            {
                var pos = Transform.Position;
                var n = MathX.SafeNormalize(auto_move_target_next - pos, 0.00001f);
                // Measured to the final target, not the next corner, so only the end of the walk
                // slows down. On flat ground 0.3 units away, len is 0.3 and speed is capped at 3;
                // with move speed 4, braking starts at 0.4 units.
                float s = MathF.Min(Vector3.Distance(pos, auto_move_target), 1f);
                var v = new Vector3(n.X * s, 0f, n.Z * s);
                float len = v.Length();
                float speed = MathF.Min(GetMoveSpeed(), 10f * len);
                direction = len <= 0.00001f ? Vector3.Zero : v / len * speed;
            }
        }
        else if (IsControlsEnabled())
        {
            var yaw = TheCamera.Get()?.GetRotation() ?? Quaternion.Identity;
            var controls = PlayerControls.Get(player_id);
            var mouse = PlayerControlsMouse.Get();
            var cam = TheCamera.Get();
            var input = controls?.GetMove() ?? Vector3.Zero;
            if (mouse != null && mouse.joystick_active && !(cam?.cameraHold ?? false))
            {
                // An active joystick replaces the key input rather than adding to it, unless the
                // camera is being held.
                var j = mouse.GetJoystickDir();
                input = new Vector3(j.X, 0f, j.Y);
            }
            direction = Vector3.Transform(input, yaw) * GetMoveSpeed();
        }
        else
        {
            direction = Vector3.Zero;
        }

        // joins here: the swimming component (fall cleared, kept at height 0)

        if (!is_grounded || IsJumping())
        {
            // Fall speed builds by fall_gravity * dt per step up to fall_speed; during a jump
            // fall_vect is left unchanged but still added.
            if (!IsJumping()) fall_vect = MathX.MoveTowards(fall_vect, new Vector3(0f, -fall_speed, 0f), fall_gravity * dt);
            direction += fall_vect;
        }
        else
        {
            float m = direction.Length();
            var unit = MathX.SafeNormalize(direction, 0f);
            // Tilts the direction along the slope, then restores its length m, so walking uphill
            // costs no speed. A zero ground normal defines no plane and is skipped.
            if (ground_normal.LengthSquared() >= float.Epsilon) unit = MathX.ProjectOnPlane(unit, ground_normal);
            direction = MathX.SafeNormalize(unit, 0f) * m;
        }
        return direction;
    }

    private Vector3 GetFacingDirection()
    {
        if (!IsMovementEnabled()) return Vector3.Zero;
        if (IsMoving())
        {
            var flat = new Vector3(move.X, 0f, move.Z);
            return MathX.SafeNormalize(flat, 0.00001f);
        }
        var cam = TheCamera.Get();
        var controls = PlayerControls.Get(player_id);
        if (cam != null && !cam.IsFreeRotation() && controls != null && controls.IsGamePad())
        {
            var fl = controls.GetFreelook();
            var f = Vector3.Transform(new Vector3(fl.X, 0f, fl.Y), cam.GetRotation());
            // Stick input of half strength or less is ignored, so the facing holds.
            if (f.Length() > 0.5f) return Vector3.Normalize(f);
        }
        return Vector3.Zero;
    }

    private void UpdatePathFollowing()
    {
        if (!IsMovementEnabled() || !auto_move) return;

        // Replans only once the followed target has strayed more than 1 unit from the planned end,
        // which avoids a path request every step. The walk's timer keeps running.
        if (GetAutoFollowTarget() is { } target && Vector3.Distance(target.Transform.Position, auto_move_target) > 1f)
        {
            auto_move_target = target.Transform.Position;
            auto_move_target_next = auto_move_target;
            CalculateNavmesh();
        }

        if (auto_move && use_navmesh && path_found && path_index < nav_paths.Length)
        {
            auto_move_target_next = nav_paths[path_index];
            var d = nav_paths[path_index] - Transform.Position;
            // Height is ignored when judging a corner reached, and the index stops at the last
            // corner, which stays the steering point.
            if (new Vector2(d.X, d.Z).Length() < PathCornerReach && path_index < nav_paths.Length - 1) path_index++;
        }
    }

    private void DetectGround()
    {
        bool hit = PhysicsTool.DetectGround(Transform, GetColliderCenter(), GetColliderHeightRadius(), GetColliderRadius() * 0.9f,
            ground_layer, out _, out var normal);
        ground_normal = normal;
        float lengths = ground_normal.Length() * Vector3.UnitY.Length();
        // A zero normal would make the angle undefined, so it counts as 0; the ground still needs
        // a hit to be accepted.
        float angle = lengths < 1e-15f ? 0f : MathX.Angle(ground_normal, Vector3.UnitY);
        is_grounded = hit && angle <= slope_angle_max;
    }

    private void DetectFront()
    {
        float reach = 0.5f + GetColliderRadius();
        // Half the scaled height less a small margin, placing rays near head and feet: height 2 at
        // scale 1 gives 0.98. Without a collider all three rays coincide.
        float h = collide == null ? 0f : collide.Transform.LossyScale.Y * collide.Height * 0.5f - 0.02f;
        var center = GetColliderCenter();
        var dir = facing * reach;
        is_fronted = PhysicsTool.RaycastCollision(center, dir, out _)
            || PhysicsTool.RaycastCollision(center + Vector3.UnitY * h, dir, out _)
            || PhysicsTool.RaycastCollision(center - Vector3.UnitY * h, dir, out _);
    }

    /// <summary>Asks for a path to the auto-move target; the answer comes back before this returns.</summary>
    public void CalculateNavmesh()
    {
        if (!auto_move || !use_navmesh || calculating_path) return;
        calculating_path = true;
        path_found = false;
        path_index = 0;
        // Steers straight at the target until a path is found, so a failed search still leaves a
        // direct walk.
        auto_move_target_next = auto_move_target;
        NavMeshTool.CalculatePath(Transform.Position, auto_move_target, 1, FinishCalculateNavmesh);
    }

    public void FinishCalculateNavmesh(NavMeshToolPath path)
    {
        calculating_path = false;
        path_found = path.success;
        nav_paths = path.path ?? Array.Empty<Vector3>();
        path_index = 0;
    }

    /// <summary>
    /// Makes path following ignore the old corners and lets CalculateNavmesh accept a new request.
    /// </summary>
    private void ClearPathFlags()
    {
        calculating_path = false;
        path_found = false;
    }
}
