/*
 * Checks how the player's timed actions lock movement, yield to input and finish, and how death
 * and respawning play out over time. A test opens a PlayerScene, triggers something on the player,
 * then advances simulated time with Frames or Seconds and reads flags and counters. An action
 * reports completion through its callback, so a counter tells a finished action from a cancelled
 * one. The pause, death and respawn tests pass withGame because they work on s.Game.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Input;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Player;

public sealed class PlayerActionTests
{
    [Fact]
    public void A_timed_action_locks_movement_for_its_duration_and_a_second_request_is_ignored()
    {
        using var s = new PlayerScene();
        s.Frames(3);
        int first = 0, second = 0;
        s.Player.TriggerAction(1f, () => first++);
        // If this shorter request were run or queued, second would rise within the 1.6 s the test
        // covers.
        s.Player.TriggerAction(0.2f, () => second++);
        Assert.True(s.Player.IsDoingAction());
        Assert.False(s.Player.IsMovementEnabled());

        // W stays down to the end, so the same key proves both the lock and, once 1.1 s have
        // passed, the return of movement.
        s.Input.PressKey(Key.W);
        var start = s.Player.GetPosition();
        s.Seconds(0.9f);
        Assert.True(s.Player.IsDoingAction());
        Assert.True(Vector3.Distance(start, s.Player.GetPosition()) < 0.01f);
        Assert.Equal(0, first);

        s.Seconds(0.2f);
        Assert.False(s.Player.IsDoingAction());
        Assert.Equal(1, first);
        s.Seconds(0.5f);
        Assert.Equal(0, second);
        Assert.True(s.Player.GetPosition().Z > start.Z + 0.5f);
    }

    [Fact]
    public void A_plain_timed_action_is_not_cancelled_by_movement_input()
    {
        using var s = new PlayerScene();
        s.Frames(3);
        int done = 0;
        s.Player.TriggerAction(0.4f, () => done++);
        s.Input.PressKey(Key.W);
        s.Seconds(0.5f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_progress_action_is_cancelled_by_movement_input_without_its_callback()
    {
        using var s = new PlayerScene();
        s.Frames(3);
        int done = 0;
        // Cancelled 0.5 s into its 1.5 s; the later wait brings the total to 2 s, so a callback
        // that was merely delayed would still be caught.
        s.Player.TriggerProgressAction(1.5f, () => done++);
        Assert.True(s.Player.IsDoingAction());
        Assert.True(s.Player.CanCancelAction());
        s.Seconds(0.5f);
        s.Input.PressKey(Key.D);
        s.Frames();
        Assert.False(s.Player.IsDoingAction());
        s.Seconds(1.5f);
        Assert.Equal(0, done);
        Assert.True(s.Player.GetPosition().X > 1f);
    }

    [Fact]
    public void A_progress_action_is_cancelled_by_dragging_the_touch_joystick()
    {
        using var s = new PlayerScene();
        s.Frames(3);
        int done = 0;
        s.Player.TriggerProgressAction(1.5f, () => done++);
        var centre = new Vector2(640f, 300f);
        s.Input.MovePointer(centre);
        s.Frames();
        s.Input.PressButton(0);
        s.Frames();
        Assert.True(s.Player.IsDoingAction());
        // 0.05 of the 720 pixel height is 36 pixels of drag. The press alone, checked just before,
        // must leave the action running.
        s.Input.MovePointer(centre + new Vector2(0f, 0.05f * 720f));
        s.Frames(2);

        Assert.True(s.Mouse.IsJoystickActive());
        Assert.False(s.Player.IsDoingAction());
        s.Seconds(1.5f);
        Assert.Equal(0, done);
    }

    [Fact]
    public void A_progress_action_left_alone_completes()
    {
        using var s = new PlayerScene();
        s.Frames(3);
        int done = 0;
        s.Player.TriggerProgressAction(0.5f, () => done++);
        s.Seconds(0.6f);
        Assert.Equal(1, done);
        Assert.False(s.Player.IsDoingAction());
    }

    [Fact]
    public void A_timed_action_runs_on_while_the_game_is_paused()
    {
        using var s = new PlayerScene(withGame: true);
        s.Frames(3);
        int done = 0;
        s.Player.TriggerAction(0.5f, () => done++);
        // Pausing comes after the action has started; 0.6 s of paused time still carries it past
        // its 0.5 s.
        s.Game!.Pause();
        s.Seconds(0.6f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void TriggerAnim_faces_the_point_and_raises_the_animation_event()
    {
        using var s = new PlayerScene();
        s.Frames(3);
        (string, float)? heard = null;
        s.Player.onTriggerAnim += (name, d) => heard = (name, d);
        // No frame runs between this call and the checks, so both the event and the turn towards
        // +X must happen inside the call.
        s.Player.TriggerAnim("Take", new Vector3(5f, 0f, 0f), 0.5f);
        Assert.Equal(("Take", 0.5f), heard);
        Assert.Equal(1f, s.Player.GetFacing().X, 4);
    }

    [Fact]
    public void The_game_ends_two_seconds_after_the_first_player_dies()
    {
        using var s = new PlayerScene(withGame: true);
        s.Spawned();
        s.Player.Kill();
        Assert.True(s.Player.IsDead());
        Assert.False(s.Player.IsControlsEnabled());
        // The checks at 1.9 s and 2.1 s bracket the two second delay; Enabled turning false marks
        // the end of the game.
        s.Seconds(1.9f);
        Assert.True(s.Game!.Enabled);
        s.Seconds(0.2f);
        Assert.False(s.Game.Enabled);
    }

    [Fact]
    public void Respawning_revives_the_first_player_and_shows_the_level_up_effect_for_a_second()
    {
        using var s = new PlayerScene(withGame: true);
        var fx = new SceneObject("LevelUpFX");
        fx.SetActive(false);
        s.Player.levelUpFX = fx;
        s.Frames(3);
        s.Player.Kill();
        // Waits past the two second delay, so Respawn has to re-enable a game that has already
        // ended.
        s.Seconds(2.5f);
        Assert.False(s.Game!.Enabled);

        s.Game.Respawn();
        Assert.False(s.Player.IsDead());
        Assert.True(s.Game.Enabled);
        Assert.True(fx.ActiveSelf);
        // The effect is sampled 0.9 s and 1.1 s after the respawn, on either side of its one
        // second.
        s.Seconds(0.9f);
        Assert.True(fx.ActiveSelf);
        s.Seconds(0.2f);
        Assert.False(fx.ActiveSelf);
    }
}
