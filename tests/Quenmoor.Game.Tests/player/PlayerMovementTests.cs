/*
 * Drives a player through simulated time and checks where it ends up, covering walking, slopes,
 * walls, falls, auto-moves, pausing, the player registry and the saved position. Each test builds
 * a PlayerScene, usually runs a few frames so the player settles on the floor, then holds a key or
 * calls MoveTo and steps the host. A pressed key stays down until it is released, so the time
 * stepped afterwards decides the distance. Expected ranges follow from a speed of 4 units a second
 * and the sizes of the colliders.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Input;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Player;

public sealed class PlayerMovementTests
{
    [Fact]
    public void Walking_forward_for_a_second_covers_the_walking_distance_on_flat_ground()
    {
        using var s = new PlayerScene();
        s.Frames(5);
        Assert.True(s.Player.IsGrounded());
        var start = s.Player.GetPosition();

        s.Input.PressKey(Key.W);
        s.Seconds(1f);

        // Speeding up evenly over 1/8 s loses half of 4 x 0.125, or 0.25 units, which gives the
        // upper bound of 3.75.
        var moved = s.Player.GetPosition() - start;
        // 4 units a second, less the 1/8 s it takes to reach full speed at acceleration 8
        Assert.InRange(moved.Z, 3.3f, 3.75f);
        Assert.Equal(0f, moved.X, 3);
        Assert.InRange(s.Player.GetPosition().Y, -0.05f, 0.05f);
        Assert.True(s.Player.IsMoving());
        Assert.Equal(Vector3.UnitZ.Z, s.Player.GetFacing().Z, 3);
    }

    [Fact]
    public void Walking_follows_the_cameras_yaw()
    {
        using var s = new PlayerScene();
        s.Frames(2);
        // A yaw of 90 degrees turns forward from +Z to +X, so W must now change X and leave Z at
        // 0.
        s.Camera.Transform.Rotation = Quat.Euler(40f, 90f, 0f);
        s.Camera.move_enabled = false;
        s.Input.PressKey(Key.W);
        s.Seconds(0.5f);
        var p = s.Player.GetPosition();
        Assert.True(p.X > 1f);
        Assert.Equal(0f, p.Z, 2);
    }

    [Fact]
    public void A_wall_stops_the_player()
    {
        using var s = new PlayerScene();
        PlayerScene.Wall(new Vector3(0f, 1f, 2f), new Vector3(6f, 2f, 0.5f));
        s.Frames(5);
        // With nothing in the way, two seconds would carry the player about 7.75 units, far past
        // the wall.
        s.Input.PressKey(Key.W);
        s.Seconds(2f);

        // the wall's near face is at z 1.75, the capsule's radius 0.4
        Assert.InRange(s.Player.GetPosition().Z, 1.2f, 1.36f);
        Assert.True(s.Player.IsFronted());
    }

    [Fact]
    public void Releasing_the_keys_brings_the_player_to_a_stop()
    {
        using var s = new PlayerScene();
        s.Input.PressKey(Key.D);
        s.Seconds(0.5f);
        s.Input.ReleaseKey(Key.D);
        s.Seconds(1.5f);
        var p = s.Player.GetPosition();
        // The first wait lets the player brake; this second one measures whether any drift is
        // left.
        s.Seconds(0.5f);
        Assert.True(Vector3.Distance(p, s.Player.GetPosition()) < 0.01f);
        Assert.False(s.Player.IsMoving());
    }

    [Fact]
    public void Off_an_edge_the_player_falls_and_lands_on_the_floor_below()
    {
        using var s = new PlayerScene();
        var high = PlayerScene.Floor(new Vector3(0f, 3f, 20f), new Vector3(4f, 1f, 4f));
        var p = s.AddPlayer(1, new Vector3(0f, 3f, 20f));
        s.Frames(5);
        Assert.True(p.IsGrounded());
        // The ledge is removed from under the player instead of being walked off, so the fall is
        // straight down to the floor at height 0.
        EngineObject.Destroy(high);
        s.Frames(3);
        Assert.False(p.IsGrounded());
        s.Seconds(1.5f);
        Assert.True(p.IsGrounded());
        Assert.InRange(p.GetPosition().Y, -0.05f, 0.05f);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Ground_steeper_than_the_slope_limit_is_not_ground(float degrees, bool grounded)
    {
        using var s = new PlayerScene();
        var ramp = new SceneObject("Ramp") { IsStatic = true, Layer = PlayerScene.FloorLayer };
        ramp.Transform.SetPositionAndRotation(new Vector3(150f, 0f, 0f), Quat.Euler(-degrees, 0f, 0f));
        ramp.AddComponent<Quenmoor.Platform.Physics.BoxCollider>(b => b.Size = new Vector3(6f, 0.2f, 30f));
        // The box is 0.2 thick, so above its centre the surface lies at 0.1 / cos(angle): about
        // 0.12 at 30 degrees and 0.2 at 60. The player therefore starts on or just above it, and
        // three frames are enough to judge the ground.
        var p = s.AddPlayer(1, new Vector3(150f, 0.2f, 0f));
        s.Frames(3);
        Assert.Equal(grounded, p.IsGrounded());
    }

    [Fact]
    public void Walking_up_a_slope_keeps_the_walking_speed()
    {
        using var s = new PlayerScene();
        var ramp = new SceneObject("Ramp") { IsStatic = true, Layer = PlayerScene.FloorLayer };
        ramp.Transform.SetPositionAndRotation(new Vector3(150f, 0f, 10f), Quat.Euler(-20f, 0f, 0f));
        ramp.AddComponent<Quenmoor.Platform.Physics.BoxCollider>(b => b.Size = new Vector3(6f, 0.2f, 40f));
        var p = s.Player;
        p.Transform.Position = new Vector3(150f, 1f, 10f);
        // The player starts about 0.9 above the ramp and has to land before the start point is
        // taken, or the drop would count as distance walked.
        s.Frames(20);
        var start = p.GetPosition();
        s.Input.PressKey(Key.W);
        s.Seconds(1f);
        var d = p.GetPosition() - start;
        Assert.True(d.Y > 0.8f);
        // The length is measured along the slope. If only the horizontal speed were kept, it would
        // be about 3.75 / cos 20 = 3.99 and break the upper bound.
        Assert.InRange(d.Length(), 3.2f, 3.8f);
    }

    [Fact]
    public void A_new_auto_move_waits_its_first_step_and_then_slows_near_the_target()
    {
        using var s = new PlayerScene();
        s.Frames(5);
        s.Player.MoveTo(new Vector3(0f, 0f, 0.5f));
        s.Host.Step(1, 0.02f);
        Assert.Equal(0f, s.Player.GetPosition().Z, 4);
        s.Seconds(2f);
        Assert.False(s.Player.IsAutoMove());
        // The last argument is a float, so it is a tolerance and not a number of decimals:
        // stopping anywhere from 0.19 to 0.81 counts as arrived.
        Assert.Equal(0.5f, s.Player.GetPosition().Z, 0.31f);
    }

    [Fact]
    public void An_auto_move_into_a_wall_gives_up_after_a_second()
    {
        using var s = new PlayerScene();
        PlayerScene.Wall(new Vector3(0f, 1f, 2f), new Vector3(6f, 2f, 0.5f));
        s.Frames(5);
        // The target lies behind the wall, so the player is blocked after roughly 1.35 units. The
        // move must still be on at 0.9 s and be over by 2.4 s.
        s.Player.MoveTo(new Vector3(0f, 0f, 6f));
        s.Seconds(0.9f);
        Assert.True(s.Player.IsAutoMove());
        s.Seconds(1.5f);
        Assert.False(s.Player.IsAutoMove());
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(0.8f)]
    public void A_free_auto_move_keeps_going_past_its_first_second_however_slow(float speed)
    {
        using var s = new PlayerScene(withPlayer: false);
        var p = s.AddPlayer(0, Vector3.Zero, p => p.move_speed = speed);
        s.Frames(5);
        // At 20 units the target is out of reach in two seconds even at speed 4, so a move that
        // has ended can only have given up. At 0.8 the player covers just 1.2 to 1.6 units and
        // must not be taken for stuck.
        p.MoveTo(new Vector3(0f, 0f, 20f));
        s.Seconds(2f);

        Assert.True(p.IsAutoMove());
        Assert.InRange(p.GetPosition().Z, 1.5f * speed, 2f * speed);
    }

    [Fact]
    public void Pausing_stops_the_body_and_the_player_stands_still()
    {
        using var s = new PlayerScene(withGame: true);
        s.Input.PressKey(Key.W);
        s.Seconds(0.5f);
        s.Game!.Pause();
        // No frame runs between the pause and this check, so the velocity has to be cleared by the
        // pause itself.
        Assert.Equal(Vector3.Zero, s.Player.Body!.Velocity);
        var p = s.Player.GetPosition();
        s.Seconds(0.5f);
        Assert.True(Vector3.Distance(p, s.Player.GetPosition()) < 0.01f);
        // W has been held all along, so walking resumes without a new key press.
        s.Game.Unpause();
        s.Seconds(0.5f);
        Assert.True(s.Player.GetPosition().Z > p.Z + 1f);
    }

    [Fact]
    public void Registry_finds_players_by_id_and_keeps_the_lowest_id_first()
    {
        using var s = new PlayerScene(withPlayer: false);
        // The higher id is added first, so GetFirst must go by id and not by the order of joining.
        var one = s.AddPlayer(1, new Vector3(5f, 0f, 0f));
        var zero = s.AddPlayer(0, Vector3.Zero);
        Assert.Same(zero, PlayerCharacter.GetFirst());
        Assert.Same(one, PlayerCharacter.Get(1));
        Assert.Null(PlayerCharacter.Get(2));
        // The distance is exactly 3 and the range excludes its own limit, so 3 finds nobody and
        // 3.01 finds the player. The other player is about 5.8 away.
        Assert.Null(PlayerCharacter.GetNearest(new Vector3(5f, 0f, 3f), 3f));
        Assert.Same(one, PlayerCharacter.GetNearest(new Vector3(5f, 0f, 3f), 3.01f));
    }

    [Fact]
    public void A_negative_player_id_is_logged_and_the_player_stays()
    {
        using var s = new PlayerScene(withPlayer: false);
        var p = s.AddPlayer(-1, Vector3.Zero);
        s.Frames();
        Assert.Contains(s.Host.Log.At(LogLevel.Error), l => l == "Player ID should be 0 or more: -1 is reserved to indicate neutral (no player)");
        Assert.Same(p, PlayerCharacter.Get(-1));
    }

    [Fact]
    public void The_before_save_step_writes_the_position_into_the_saved_player()
    {
        using var s = new PlayerScene(withGame: true);
        s.Player.Transform.Position = new Vector3(3f, 0f, 7f);
        s.Frames();
        s.Player.UpdateSaveData("player");
        Vector3 saved = PlayerCharacterData.Get(0)!.position;
        Assert.Equal(3f, saved.X, 2);
        Assert.Equal(7f, saved.Z, 2);
    }

    [Fact]
    public void A_zero_or_nan_frame_time_moves_nothing()
    {
        using var s = new PlayerScene();
        s.Frames(5);
        var p = s.Player.GetPosition();
        s.Input.PressKey(Key.W);
        // W is down, so any usable frame time would move the player. NaN goes first to show that
        // it leaves nothing behind in the stored move.
        s.Host.Step(5, float.NaN);
        s.Host.Step(5, 0f);
        Assert.Equal(p, s.Player.GetPosition());
        Assert.True(MathX.IsFinite(s.Player.GetMove()));
    }

    [Fact]
    public void A_player_dropped_below_the_world_comes_back_to_where_it_last_stood()
    {
        using var s = new PlayerScene();
        s.Frames(5);
        // Walking away from the start first tells the last place stood on apart from the spawn
        // point.
        s.Input.PressKey(Key.W);
        s.Seconds(1f);
        s.Input.ReleaseKey(Key.W);
        s.Seconds(0.5f);
        var stood = s.Player.GetPosition();
        Assert.True(s.Player.IsGrounded());

        // the floor's bottom is at -1; anything more than 10 below it is out of the world
        s.Player.Transform.Position = new Vector3(30f, -12f, 30f);
        s.Frames(3);

        Assert.True(Vector3.Distance(stood, s.Player.GetPosition()) < 0.05f);
        s.Seconds(0.5f);
        Assert.True(s.Player.IsGrounded());
        Assert.True(Vector3.Distance(stood, s.Player.GetPosition()) < 0.05f);
        // Exactly one warning shows that the rescue happened once and was not repeated in the
        // frames after it.
        Assert.Single(s.Host.Log.At(LogLevel.Warning), m => m.StartsWith("The player fell out of the world"));
    }

    [Fact]
    public void A_fall_within_the_margin_below_the_lowest_floor_is_left_alone()
    {
        using var s = new PlayerScene();
        s.Frames(5);
        // The limit is -1 - 10 = -11, so -10.5 is still inside it. A single frame keeps the fall
        // within the margin, and a lower Y shows that the player was not brought back.
        s.Player.Transform.Position = new Vector3(0f, -10.5f, 0f);
        s.Frames(1);
        Assert.True(s.Player.GetPosition().Y < -10.5f);
        Assert.Empty(s.Host.Log.At(LogLevel.Warning));
    }
}
