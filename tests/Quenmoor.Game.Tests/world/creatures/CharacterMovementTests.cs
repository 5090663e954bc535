/*
 * Checks how a creature turns a move order into velocity: slopes, falling, steering round
 * obstacles, getting stuck, path requests, pausing and bad input. The two theories set the probe
 * results by hand and check a single calculation, while the other tests build real walls or floors
 * and step frames. The expected values assume the factory's speed of 2 units per second unless a
 * test sets its own. Tests that bake the navigation mesh clear it at the end, because it is global
 * and would otherwise reach later tests.
 */
using System.Numerics;
using Quenmoor.Game.Tests.Player;
using Quenmoor.Platform;
using Quenmoor.Platform.Navigation;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.World.Creatures;

public class CharacterMovementTests
{
    // distance to the target straight ahead (+z), grounded, ground slope in degrees (positive rises ahead), fall speed
    [Theory]
    [InlineData(5f, true, 0f, 20f, 0f, 0f, 2f)]        // full speed on flat ground
    [InlineData(0.5f, true, 0f, 20f, 0f, 0f, 1f)]      // half speed inside the last unit
    [InlineData(5f, true, 60f, 20f, 0f, 0f, 0f)]       // too steep uphill: no push
    [InlineData(5f, true, -60f, 20f, 0f, -1.7320508f, 1f)] // downhill: along the ground, same speed
    [InlineData(5f, false, 0f, 20f, 0f, -20f, 2f)]     // in the air: falls
    [InlineData(5f, false, 0f, 0f, 0f, 0f, 2f)]        // no fall speed: no falling
    [InlineData(5f, true, 60f, 0f, 0f, 0f, 2f)]        // no fall speed: slopes never stop it
    public void Move_direction(float distance, bool grounded, float slope, float fall, float ex, float ey, float ez)
    {
        using var scene = new CreatureScene();
        // The long refresh interval keeps the ground probe from replacing the grounded flag and
        // the normal set by hand below.
        var c = Creatures.Make(Vector3.Zero, c => { c.fall_speed = fall; c.avoid_obstacles = false; c.ground_refresh_rate = 1000f; });
        c.Transform.Rotation = Quaternion.Identity;
        c.MoveTo(new Vector3(0f, 0f, distance));
        c.is_grounded = grounded;
        float r = slope * MathX.Deg2Rad;
        // Tilts the normal back toward -z for a positive slope, which is ground that rises ahead.
        // At -60 degrees it is (0, 0.5, 0.866), and a speed of 2 along that ground gives (0,
        // -1.732, 1), as in the downhill row.
        c.ground_normal = new Vector3(0f, MathF.Cos(r), -MathF.Sin(r));

        // No frame runs in between, so the result depends only on the fields set above.
        var dir = c.GetMoveDirection();

        Assert.Equal(ex, dir.X, 3);
        Assert.Equal(ey, dir.Y, 3);
        Assert.Equal(ez, dir.Z, 3);
    }

    // front rays blocked (left, centre, right), hit distance, stuck, start angle -> side and angle after one 1/60 s frame
    [Theory]
    [InlineData(true, false, false, 0f, false, 0f, 1f, 200f / 60f)]      // touching on the left: turn right at 200/s
    [InlineData(true, false, false, 0f, true, 0f, 1f, 800f / 60f)]       // four times faster while stuck
    [InlineData(false, false, true, 0f, false, 0f, -1f, -200f / 60f)]    // on the right: turn left
    [InlineData(true, false, false, 0.5f, false, 0f, 1f, 125f / 60f)]    // half the hit range away: 125/s
    [InlineData(true, false, false, 2f, false, 0f, 1f, -100f / 60f)]     // far hits: the rate is negative and the angle backs off
    [InlineData(false, false, false, 0f, false, 30f, 1f, 30f - 200f / 60f)] // nothing ahead: eases back to 0
    public void Avoidance_rate(bool left, bool center, bool right, float dist, bool stuck, float start, float side, float angle)
    {
        using var scene = new CreatureScene();
        // switched off movement keeps the probes and the stuck flag as set here
        var c = Creatures.Make(Vector3.Zero, c => { c.ground_refresh_rate = 1000f; c.move_enabled = false; });
        // Starts on the right-turning side, so the row with an obstacle on the right shows the
        // side flip, and the row with nothing ahead shows that it is kept.
        c.avoid_side = 1f;
        c.is_fronted_left = left;
        c.is_fronted_center = center;
        c.is_fronted_right = right;
        c.is_fronted = left || center || right;
        c.front_dist = dist;
        c.is_stuck = stuck;
        c.avoid_angle = start;

        // One frame applies the rate once. The rows fit 200 - 150 x distance degrees per second:
        // 125 at 0.5 and -100 at 2, four times as much while stuck. Touching on the left gives 200
        // / 60, about 3.33 degrees, and an obstacle on the right reverses the sign.
        scene.Host.Step();

        Assert.Equal(side, c.avoid_side);
        Assert.Equal(angle, c.avoid_angle, 3);
    }

    [Fact]
    public void Front_probe_sees_an_obstacle_on_the_left_and_steering_turns_right()
    {
        using var scene = new CreatureScene();
        // The block covers x from -1.5 to -0.9, left of a creature that faces +z, so only the left
        // ray should meet it.
        PlayerScene.Wall(new Vector3(-1.2f, 0.5f, 1.2f), new Vector3(0.6f, 1f, 0.6f));
        var c = Creatures.Make(Vector3.Zero);
        c.Transform.Rotation = Quaternion.Identity;
        c.MoveTo(new Vector3(0f, 0f, 10f));
        scene.Seconds(0.3f);

        Assert.True(c.is_fronted_left);
        Assert.False(c.is_fronted_right);
        Assert.Equal(1f, c.avoid_side);
        Assert.True(c.avoid_angle > 0f);
        // turned right of the target: toward +x
        Assert.True(c.move_target_avoid.X > 0f);
    }

    [Fact]
    public void A_creature_pushing_against_a_wall_is_stuck_after_half_a_second()
    {
        using var scene = new CreatureScene();
        PlayerScene.Wall(new Vector3(0f, 1f, 0.8f), new Vector3(6f, 2f, 0.4f));
        // With avoidance on, the creature would steer away instead of pushing against the wall,
        // whose near face is at z = 0.6.
        var c = Creatures.Make(Vector3.Zero, c => c.avoid_obstacles = false);
        c.MoveTo(new Vector3(0f, 0f, 10f));

        scene.Seconds(0.4f);
        // The two checks, at 0.4 and 0.8 seconds, lie on either side of the half-second limit.
        Assert.False(c.IsStuck());
        scene.Seconds(0.4f);
        Assert.True(c.IsStuck());
        Assert.True(c.Transform.Position.Z < 0.5f);
    }

    [Fact]
    public void Arrives_at_a_near_point_at_reduced_speed_and_stops()
    {
        using var scene = new CreatureScene();
        var c = Creatures.Make(Vector3.Zero, c => c.avoid_obstacles = false);
        c.MoveTo(new Vector3(0.5f, 0f, 0f));
        scene.Host.Step(3);
        // Inside the last unit the remaining distance scales the speed: 0.5 x 2 = 1, hence the
        // bound just above 1.
        Assert.True(c.GetMove().Length() < 1.01f, "the speed factor is the remaining distance");

        Assert.True(scene.Host.StepUntil(() => !c.IsTryMoving(), 300));
        Assert.True(Vector3.Distance(c.Transform.Position, new Vector3(0.5f, 0f, 0f)) < 2f * c.moving_threshold);
    }

    [Fact]
    public void Path_requests_are_limited_to_one_per_half_second()
    {
        using var scene = new CreatureScene();
        Assert.True(NavMesh.Bake(new NavMeshBuildSettings { AgentRadius = 0.3f }));
        var c = Creatures.Make(Vector3.Zero, c => c.use_navmesh = true);
        // Lets the half second since any earlier request run out, so the first order below may ask
        // for a path at once.
        scene.Seconds(0.6f);
        // The counter is shared by all characters and keeps its value between tests, so only the
        // difference is checked.
        long before = Character.path_requests;

        c.MoveTo(new Vector3(5f, 0f, 0f));
        scene.Seconds(0.1f);
        c.MoveTo(new Vector3(-5f, 0f, 0f));
        Assert.Equal(before + 1, Character.path_requests);
        // The second order came too early for a request of its own, so the path still leads to the
        // first target.
        Assert.Equal(5f, c.path_destination.X, 3);

        scene.Seconds(0.5f);
        // The held-back order is not lost: once the half second is over, a single request goes out
        // for the latest target.
        Assert.Equal(before + 2, Character.path_requests);
        Assert.Equal(-5f, c.path_destination.X, 3);
        NavMesh.Clear();
    }

    [Fact]
    public void Walks_around_a_wall_to_its_target_on_a_baked_floor()
    {
        using var scene = new CreatureScene();
        PlayerScene.Wall(new Vector3(0f, 1f, 3f), new Vector3(6f, 2f, 0.5f));
        // Baked after the wall is placed, so the mesh leaves a gap there. The wall spans x from -3
        // to 3 across the straight line to the goal, and only a path round one end can arrive.
        Assert.True(NavMesh.Bake(new NavMeshBuildSettings { AgentRadius = 0.3f }));
        var c = Creatures.Make(Vector3.Zero, c => { c.use_navmesh = true; c.move_speed = 3f; });
        scene.Seconds(0.6f);
        var goal = new Vector3(0f, 0f, 6f);
        c.MoveTo(goal);
        Assert.True(c.follow_path);

        Assert.True(scene.Host.StepUntil(() => !c.IsTryMoving(), 60 * 15), "never arrived");
        Assert.True(Vector3.Distance(c.Transform.Position, goal) < 0.5f);
        NavMesh.Clear();
    }

    [Fact]
    public void Paused_creatures_do_not_slide_and_go_on_afterwards()
    {
        using var scene = new CreatureScene();
        var c = Creatures.Make(Vector3.Zero, c => c.avoid_obstacles = false);
        c.MoveTo(new Vector3(0f, 0f, 20f));
        scene.Seconds(0.5f);
        var held = c.Transform.Position;

        scene.Game.Pause();
        scene.Seconds(1f);
        // Compared exactly, because any velocity left in the body would carry it on during the
        // paused second.
        Assert.Equal(held, c.Transform.Position);
        Assert.Equal(Vector3.Zero, c.rigid!.Velocity);

        scene.Game.Unpause();
        scene.Seconds(0.5f);
        Assert.True(c.Transform.Position.Z > held.Z + 0.5f);
    }

    [Fact]
    public void A_switched_off_creature_stops_its_body()
    {
        using var scene = new CreatureScene();
        var c = Creatures.Make(Vector3.Zero, c => c.avoid_obstacles = false);
        c.MoveTo(new Vector3(0f, 0f, 20f));
        scene.Seconds(0.5f);
        c.Enabled = false;
        // Checked before any frame runs, so switching the component off must itself clear the
        // velocity; a disabled creature has no later update to do so.
        Assert.Equal(Vector3.Zero, c.rigid!.Velocity);
        var held = c.Transform.Position;
        scene.Seconds(0.5f);
        Assert.Equal(held, c.Transform.Position);
    }

    [Fact]
    public void With_movement_off_it_only_turns()
    {
        using var scene = new CreatureScene();
        var c = Creatures.Make(Vector3.Zero, c => c.move_enabled = false);
        c.Transform.Rotation = Quaternion.Identity;
        c.MoveTo(new Vector3(10f, 0f, 0f));
        // Facing is a separate order from moving, and it still works when movement is off.
        c.FaceTorward(new Vector3(10f, 0f, 0f));
        scene.Seconds(1f);

        Assert.Equal(Vector3.Zero, c.rigid!.Velocity);
        Assert.Equal(Vector3.Zero, c.Transform.Position);
        Assert.True(Vector3.Dot(c.Transform.Forward, Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void Bad_orders_and_templates_stop_the_creature_with_one_warning()
    {
        using var scene = new CreatureScene();
        // Each creature has one defect: a target that is not a number, a negative speed, no body
        // or no collider. The names matter, as the log is searched for them at the end.
        var nan = Creatures.Make(Vector3.Zero, name: "NanTarget");
        var slow = Creatures.Make(new Vector3(5f, 0f, 0f), c => c.move_speed = -2f, name: "Backwards");
        var bodiless = Creatures.Make(new Vector3(-5f, 0f, 0f), body: false, name: "Bodiless");
        var hollow = Creatures.Make(new Vector3(0f, 0f, 5f), collider: false, name: "Hollow");
        for (int i = 0; i < 30; i++)
        {
            // The orders are repeated for 30 frames, so a warning raised per order or per frame
            // would appear many times and fail the check for exactly one.
            nan.MoveTo(new Vector3(float.NaN, 0f, 0f));
            slow.MoveTo(new Vector3(5f, 0f, 10f));
            bodiless.MoveTo(new Vector3(-5f, 0f, 10f));
            hollow.MoveTo(new Vector3(0f, 0f, 15f));
            scene.Host.Step();
        }

        // The exact comparison also shows that the invalid target did not spread into the
        // position, since NaN equals nothing.
        Assert.Equal(Vector3.Zero, nan.Transform.Position);
        Assert.Equal(new Vector3(5f, 0f, 0f), slow.Transform.Position);
        Assert.Equal(new Vector3(-5f, 0f, 0f), bodiless.Transform.Position);
        Assert.Equal(new Vector3(0f, 0f, 5f), hollow.Transform.Position);
        foreach (var who in new[] { "NanTarget", "Backwards", "Bodiless", "Hollow" })
            Assert.Single(scene.Host.Log.At(LogLevel.Warning), w => w.Contains(who));
    }
}
