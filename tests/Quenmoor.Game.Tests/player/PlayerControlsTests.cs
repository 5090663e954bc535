/*
 * Checks how PlayerControls turns key state into a movement vector, one-frame command flags, menu
 * steps and camera rotation, and how its static lookups choose an instance. Each test builds a
 * PlayerScene without a player, changes keys through its input, steps frames and only then reads
 * the controls, so the order press, step, read matters throughout. Holding a key across further
 * frames separates values that last while it is down from flags that fire on the press alone.
 */
using System.Numerics;
using Quenmoor.Platform.Input;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Player;

public sealed class PlayerControlsTests
{
    [Theory]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.A, Key.S }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.W, Key.S, Key.D }, 1f, 0f)]
    public void Move_keys_give_a_direction_no_longer_than_one(Key[] keys, float x, float z)
    {
        using var s = new PlayerScene(withPlayer: false);
        foreach (var k in keys) s.Input.PressKey(k);
        s.Frames();

        // W with D adds up to (1, 1), whose length is about 1.414, so each part is scaled to
        // 0.7071. A with D sums to zero and must stay zero rather than become NaN through division
        // by a zero length.
        var m = s.Controls.GetMove();
        Assert.Equal(x, m.X, 5);
        Assert.Equal(0f, m.Y);
        Assert.Equal(z, m.Z, 5);
    }

    [Fact]
    public void Command_flags_are_true_only_in_the_frame_the_key_goes_down()
    {
        using var s = new PlayerScene(withPlayer: false);
        s.Input.PressKey(Key.Space).PressKey(Key.Return).PressKey(Key.Backspace);
        s.Frames();
        var c = s.Controls;
        Assert.True(c.IsPressAction());
        Assert.True(c.IsPressUISelect() && c.IsPressMenuAccept());
        Assert.True(c.IsPressUICancel() && c.IsPressMenuCancel());

        // No key is released before this second frame, so a flag that followed the held state
        // instead of the press would still be true here.
        s.Frames();
        Assert.False(c.IsPressAction() || c.IsPressUISelect() || c.IsPressMenuAccept() || c.IsPressUICancel());
    }

    /// <summary>
    /// Gives each flag reader a short name so one theory can compare the whole set. A new flag has
    /// to be added here, or the theory will not notice when a key sets it by mistake.
    /// </summary>
    private static readonly Dictionary<string, Func<PlayerControls, bool>> Flags = new()
    {
        ["action"] = c => c.IsPressAction(),
        ["attack"] = c => c.IsPressAttack(),
        ["jump"] = c => c.IsPressJump(),
        ["craft"] = c => c.IsPressCraft(),
        ["ui_select"] = c => c.IsPressUISelect(),
        ["ui_use"] = c => c.IsPressUIUse(),
        ["ui_cancel"] = c => c.IsPressUICancel(),
        ["accept"] = c => c.IsPressMenuAccept(),
        ["cancel"] = c => c.IsPressMenuCancel(),
        ["pause"] = c => c.IsPressPause(),
    };

    [Theory]
    [InlineData(Key.Space, new[] { "action" })]
    [InlineData(Key.LeftShift, new[] { "attack" })]
    [InlineData(Key.LeftControl, new[] { "jump" })]
    [InlineData(Key.C, new[] { "craft" })]
    [InlineData(Key.Return, new[] { "ui_select", "accept" })]
    [InlineData(Key.RightShift, new[] { "ui_use" })]
    [InlineData(Key.Backspace, new[] { "ui_cancel", "cancel" })]
    [InlineData(Key.Escape, new[] { "pause" })]
    [InlineData(Key.W, new string[0])]
    public void Each_default_key_sets_only_its_own_flags(Key key, string[] expected)
    {
        using var s = new PlayerScene(withPlayer: false);
        s.Input.PressKey(key);
        s.Frames();

        // Both sides are sorted because only membership counts. Comparing the complete set also
        // catches extra flags, which is why the W row expects an empty one.
        var set = Flags.Where(f => f.Value(s.Controls)).Select(f => f.Key).OrderBy(n => n);
        Assert.Equal(expected.OrderBy(n => n), set);
    }

    [Fact]
    public void Arrow_gives_ui_move_once_per_press()
    {
        using var s = new PlayerScene(withPlayer: false);
        s.Input.PressKey(Key.LeftArrow);
        s.Frames();
        Assert.True(s.Controls.IsUIPressLeft());
        Assert.True(s.Controls.IsMenuPressLeft());
        // The arrow stays down for three more frames, so a step that repeated while held would
        // show up as a non-zero vector.
        s.Frames(3);
        Assert.Equal(Vector2.Zero, s.Controls.GetUIMove());
        Assert.Equal(Vector2.Zero, s.Controls.GetMenuMove());

        // The frame between release and press lets the key be seen as up; without it the second
        // press would not stand out as a new one.
        s.Input.ReleaseKey(Key.LeftArrow);
        s.Frames();
        s.Input.PressKey(Key.LeftArrow);
        s.Frames();
        Assert.True(s.Controls.IsUIPressLeft());
    }

    [Theory]
    [InlineData(true, false, -1f)]
    [InlineData(false, true, 1f)]
    [InlineData(true, true, 0f)]
    public void Q_and_E_turn_the_camera_while_held(bool q, bool e, float expected)
    {
        using var s = new PlayerScene(withPlayer: false);
        if (q) s.Input.PressKey(Key.Q);
        if (e) s.Input.PressKey(Key.E);
        // Two frames are run so that a value given only in the frame of the press would already
        // have dropped to zero.
        s.Frames(2);
        Assert.Equal(expected, s.Controls.GetRotateCam());
    }

    [Fact]
    public void Get_finds_controls_by_player_id_only()
    {
        using var s = new PlayerScene(withPlayer: false);
        Assert.Same(s.Controls, PlayerControls.Get(0));
        // An id that no controls carry gives null; the lookup does not fall back to the first
        // instance.
        Assert.Null(PlayerControls.Get(5));
        Assert.Same(s.Controls, PlayerControls.GetFirst());
    }

    [Fact]
    public void Destroyed_first_controls_count_as_none_and_the_next_take_their_place()
    {
        using var s = new PlayerScene(withPlayer: false);
        Quenmoor.Platform.EngineObject.Destroy(s.Controls.SceneObject);
        s.Frames();
        Assert.Null(PlayerControls.GetFirst());

        // The replacement has id 3, which shows that GetFirst does not insist on player 0.
        var next = new Quenmoor.Platform.SceneObject("Controls 3").AddComponent<PlayerControls>(c => c.player_id = 3);
        Assert.Same(next, PlayerControls.GetFirst());
    }

    [Fact]
    public void Digit_keys_are_read_by_name()
    {
        using var s = new PlayerScene(withPlayer: false);
        s.Input.PressKey(Key.Alpha3);
        s.Frames();
        Assert.True(s.Controls.IsPressedByName("3"));
        Assert.False(s.Controls.IsPressedByName("4"));
    }
}
