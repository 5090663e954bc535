/*
 * Checks how PlayerControlsMouse turns pointer and touch input into clicks, holds, joystick drags,
 * pinches and floor points. A test feeds raw input through s.Input, steps frames so the controls
 * can read it, and looks at the recorded events or at the getters. The order of input and frames
 * matters: a press, a move and a release are seen as separate steps when a frame runs between
 * them. Positions are pixels in a 1280 x 720 window, and drag distances are given as shares of its
 * height. Most scenes leave the player out; the finger tests that check for walking include it.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.UI;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Player;

public sealed class PlayerControlsMouseTests
{
    private static readonly Vector2 Centre = new(640f, 360f);

    /// <summary>
    /// Keeps event names in the order they arrive, so tests can compare whole sequences, and the
    /// last floor point reported.
    /// </summary>
    private sealed class Heard
    {
        public readonly List<string> Events = new();
        public Vector3 Floor;
    }

    private static Heard Listen(PlayerControlsMouse m)
    {
        var h = new Heard();
        m.onClick += p => h.Events.Add("click");
        m.onClickFloor += p => { h.Events.Add("floor"); h.Floor = p; };
        m.onRelease += p => h.Events.Add("release");
        m.onLongClick += p => h.Events.Add("long");
        m.onHold += p => h.Events.Add("hold");
        m.onRightClick += p => h.Events.Add("right");
        return h;
    }

    /// <summary>
    /// The pointer rests at its place for a frame before the button goes down, so the jump there is
    /// not part of a drag. On return the button has been held for one frame of 1/60 s.
    /// </summary>
    private static void Press(PlayerScene s, Vector2 at)
    {
        s.Input.MovePointer(at);
        s.Frames();
        s.Input.PressButton(0);
        s.Frames();
    }

    /// <summary>
    /// Between 0.15 s and 0.25 s of holding a press stops being a tap: the click events drop out
    /// and the release remains.
    /// </summary>
    [Theory]
    [InlineData(0.15f, new[] { "click", "floor", "release" })]
    [InlineData(0.25f, new[] { "release" })]
    public void A_short_tap_clicks_the_floor_and_a_longer_one_only_releases(float seconds, string[] expected)
    {
        using var s = new PlayerScene(withPlayer: false);
        var h = Listen(s.Mouse);
        Press(s, Centre);
        // One long step makes up the rest of the time; the frame already spent in Press is taken
        // off.
        s.Host.Step(1, seconds - 1f / 60f);
        s.Input.ReleaseButton(0);
        s.Frames();

        Assert.Equal(expected, h.Events);
    }

    [Fact]
    public void A_tap_reports_the_floor_point_under_the_pointer()
    {
        using var s = new PlayerScene(withPlayer: false);
        var h = Listen(s.Mouse);
        var target = new Vector3(3f, 0f, 4f);
        // Projects a known world point to the screen and taps there, so the floor ray has to lead
        // back to the same point.
        s.Tap(s.ScreenOf(target));

        Assert.Contains("floor", h.Events);
        Assert.Equal(target.X, h.Floor.X, 2);
        Assert.Equal(0f, h.Floor.Y, 3);
        Assert.Equal(target.Z, h.Floor.Z, 2);
    }

    [Fact]
    public void A_still_press_long_clicks_at_half_a_second_then_holds_every_frame_from_0_7()
    {
        using var s = new PlayerScene(withPlayer: false);
        var h = Listen(s.Mouse);
        Press(s, Centre);
        // With the frame from Press this is 29 frames of holding; three more reach 32, or 0.53 s,
        // past the half second.
        s.Host.Step(28); // 0.48 s held
        Assert.DoesNotContain("long", h.Events);
        s.Host.Step(3);
        Assert.Equal(new[] { "long" }, h.Events);
        s.Host.Step(10); // 0.17 s after the long click
        Assert.DoesNotContain("hold", h.Events);
        // 47 frames in all, 0.78 s. Holds repeat per frame, so at least three of these five must
        // raise one.
        s.Host.Step(5);
        Assert.True(h.Events.Count(e => e == "hold") >= 3);
    }

    [Fact]
    public void Released_between_the_long_click_and_the_first_hold_a_press_still_clicks()
    {
        using var s = new PlayerScene(withPlayer: false);
        var h = Listen(s.Mouse);
        Press(s, Centre);
        s.Host.Step(35); // 0.6 s held
        s.Input.ReleaseButton(0);
        s.Frames();

        // The click comes back here although a 0.25 s press gets none: after the long click, a
        // release before the first hold counts as a click again.
        Assert.Equal(new[] { "long", "click", "floor", "release" }, h.Events);
    }

    [Fact]
    public void A_press_over_a_panel_starts_no_hold_and_raises_nothing()
    {
        using var s = new PlayerScene(withPlayer: false);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var panel = new SceneObject("Panel", canvas.Transform).AddComponent<Image>();
        // Stretched over the whole canvas, the panel lies under the pointer wherever it is.
        RectTransform.Of(panel.SceneObject).Stretch();
        var h = Listen(s.Mouse);
        Press(s, Centre);
        // Long enough for both the long click and the hold, had the press counted as world input.
        s.Seconds(1f);
        s.Input.ReleaseButton(0);
        s.Frames();

        Assert.Empty(h.Events);
        Assert.False(s.Mouse.is_holding);
    }

    [Fact]
    public void A_press_on_a_panel_released_over_the_world_raises_no_click_or_release()
    {
        using var s = new PlayerScene(withPlayer: false);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var panel = new SceneObject("Panel", canvas.Transform).AddComponent<Image>();
        // the left half of the screen
        RectTransform.Of(panel.SceneObject).Set(Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        var h = Listen(s.Mouse);
        Press(s, new Vector2(200f, 360f));
        s.Input.MovePointer(new Vector2(1000f, 360f));
        s.Frames();
        s.Input.ReleaseButton(0);
        s.Frames();

        Assert.Empty(h.Events);
        // The release point itself is open world, so the silence comes from where the press began.
        Assert.True(s.Mouse.IsInGameplay(new Vector2(1000f, 360f)));
    }

    [Fact]
    public void Dragging_past_the_threshold_drives_the_touch_joystick_and_never_clicks()
    {
        using var s = new PlayerScene(withPlayer: false);
        var h = Listen(s.Mouse);
        Press(s, Centre);
        // 7.2 pixels are below the drag threshold, so the joystick stays off and its direction is
        // zero.
        s.Input.MovePointer(Centre + new Vector2(0f, 0.01f * 720f));
        s.Frames();
        Assert.False(s.Mouse.IsJoystickActive());
        Assert.Equal(Vector2.Zero, s.Mouse.GetJoystickDir());

        // 28.8 pixels are past the threshold and give a deflection of one half.
        s.Input.MovePointer(Centre + new Vector2(0f, 0.04f * 720f));
        s.Frames();
        Assert.True(s.Mouse.IsJoystickActive());
        Assert.Equal(0.5f, s.Mouse.GetJoystickDir().Y, 3);

        // A drag of 72 pixels goes beyond full deflection, so the direction is cut to length 1.
        s.Input.MovePointer(Centre + new Vector2(0.1f * 720f, 0f));
        s.Frames();
        Assert.Equal(1f, s.Mouse.GetJoystickDir().Length(), 4);

        s.Input.ReleaseButton(0);
        s.Frames();
        Assert.False(s.Mouse.IsJoystickActive());
        Assert.DoesNotContain("click", h.Events);
        Assert.DoesNotContain("release", h.Events);
    }

    [Fact]
    public void Pinch_and_twist_report_once_both_fingers_have_a_previous_frame()
    {
        using var s = new PlayerScene(withPlayer: false);
        // The fingers start 200 pixels apart on a level line, which makes the later spread and
        // angle easy to work out.
        s.Input.BeginTouch(1, new Vector2(540f, 360f)).BeginTouch(2, new Vector2(740f, 360f));
        s.Frames();
        Assert.Equal(0f, s.Mouse.GetTouchZoom());
        Assert.Equal(0f, s.Mouse.GetTouchRotate());

        // spread by 72 pixels and turn the pair by 30 degrees counter-clockwise
        float half = 136f;
        float a = 30f * MathF.PI / 180f;
        // Half the new spread, turned by 30 degrees. The fingers go to either side of the centre,
        // 272 pixels apart.
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * half;
        s.Input.MoveTouch(1, new Vector2(640f, 360f) - d).MoveTouch(2, new Vector2(640f, 360f) + d);
        s.Frames();
        // Zoom is the change of spread as a share of the screen height: (272 - 200) / 720 = 0.1.
        Assert.Equal(72f / 720f, s.Mouse.GetTouchZoom(), 4);
        Assert.Equal(30f, s.Mouse.GetTouchRotate(), 3);
    }

    [Fact]
    public void A_twist_of_sixty_degrees_in_one_frame_reports_forty_five()
    {
        using var s = new PlayerScene(withPlayer: false);
        s.Input.BeginTouch(1, new Vector2(540f, 360f)).BeginTouch(2, new Vector2(740f, 360f));
        s.Frames();
        float a = 60f * MathF.PI / 180f;
        // A half spread of 100 keeps the fingers 200 pixels apart, so this frame holds a pure
        // twist, which is cut to 45 degrees.
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 100f;
        s.Input.MoveTouch(1, new Vector2(640f, 360f) - d).MoveTouch(2, new Vector2(640f, 360f) + d);
        s.Frames();
        Assert.Equal(45f, s.Mouse.GetTouchRotate());
    }

    [Fact]
    public void Looking_at_the_sky_keeps_the_last_floor_point()
    {
        using var s = new PlayerScene(withPlayer: false);
        var target = new Vector3(1f, 0f, 2f);
        s.Tap(s.ScreenOf(target));
        var before = s.Mouse.GetPointingPos();

        // Tilts the camera upwards so that the pointer's ray finds no floor; the point from the
        // tap must then stay as it was.
        s.Camera.GetCam()!.Transform.Rotation = Quenmoor.Platform.Quat.Euler(-30f, 0f, 0f);
        s.Mouse.RaycastFloorPos();
        Assert.Equal(before, s.Mouse.GetPointingPos());
    }

    [Fact]
    public void Without_floor_colliders_the_floor_point_lies_on_the_ground_plane()
    {
        using var s = new PlayerScene(withPlayer: false);
        // Works on a copy, because destroying an object can change the collider list during the
        // loop.
        foreach (var c in Quenmoor.Platform.Physics.Physics.Colliders.ToArray()) EngineObject.DestroyNow(c.SceneObject);
        s.Input.MovePointer(Centre);
        s.Frames();
        s.Mouse.RaycastFloorPos();
        Assert.Equal(0f, s.Mouse.GetPointingPos().Y, 4);
        // The point must also lie ahead of the origin, which a default of zero would not pass.
        Assert.True(s.Mouse.GetPointingPos().Z > 0f);
    }

    /// <summary>
    /// One point lies left of the window and the other far to the right of its 1280 pixels.
    /// </summary>
    [Theory]
    [InlineData(-50f, 300f)]
    [InlineData(5000f, 300f)]
    public void A_press_outside_the_window_is_not_world_input(float x, float y)
    {
        using var s = new PlayerScene(withPlayer: false);
        var h = Listen(s.Mouse);
        s.Tap(new Vector2(x, y));
        Assert.Empty(h.Events);
        var clamped = s.Mouse.GetClampMousePos();
        Assert.InRange(clamped.X, 0f, 1280f);
    }

    [Fact]
    public void Two_fingers_landing_in_the_same_frame_neither_click_nor_walk()
    {
        using var s = new PlayerScene();
        var h = Listen(s.Mouse);
        s.Frames(3);
        // Both fingers go down with no frame between them, so the controls do not see a single
        // finger first.
        s.Input.BeginTouch(1, new Vector2(600f, 300f)).BeginTouch(2, new Vector2(700f, 300f));
        s.Frames(3);
        s.Input.EndTouch(1).EndTouch(2);
        s.Frames(3);

        Assert.Empty(h.Events);
        Assert.False(s.Mouse.IsJoystickActive());
        Assert.False(s.Player.IsAutoMove());
        Assert.Equal(0f, s.Player.GetPosition().Z, 3);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    public void A_pinch_whose_first_finger_landed_a_frame_early_ends_with_the_hero_standing(int firstUp, int secondUp)
    {
        using var s = new PlayerScene();
        var h = Listen(s.Mouse);
        s.Frames(3);
        // For one frame this finger is alone and looks like an ordinary press; the second one must
        // take that back.
        s.Input.BeginTouch(1, new Vector2(600f, 300f));
        s.Frames();
        s.Input.BeginTouch(2, new Vector2(700f, 300f));
        s.Frames();
        for (int i = 1; i <= 10; i++)
        {
            // Each finger travels 80 pixels in ten frames, far more than a single finger needs to
            // start the joystick.
            s.Input.MoveTouch(1, new Vector2(600f - 8f * i, 300f)).MoveTouch(2, new Vector2(700f + 8f * i, 300f));
            s.Frames();
        }
        s.Input.EndTouch(firstUp);
        // The remaining finger is well away from where it landed, yet it must not become a
        // joystick drag. Both orders of lifting are tried.
        s.Frames(20);
        Assert.False(s.Mouse.IsJoystickActive());
        s.Input.EndTouch(secondUp);
        s.Frames(30);

        Assert.False(s.Mouse.IsJoystickActive());
        Assert.False(s.Player.IsMoving());
        Assert.True(s.Player.GetPosition().Length() < 0.01f);
        Assert.DoesNotContain("click", h.Events);
        Assert.DoesNotContain("floor", h.Events);
    }

    [Fact]
    public void A_touch_joystick_drag_of_a_second_raises_no_hold_long_click_or_click()
    {
        using var s = new PlayerScene(withPlayer: false);
        var h = Listen(s.Mouse);
        Press(s, Centre);
        s.Input.MovePointer(Centre + new Vector2(0f, 0.05f * 720f));
        s.Frames();
        Assert.True(s.Mouse.IsJoystickActive());
        // 60 frames are one second, past the times for the long click and the hold, while the
        // pointer sways up to 40 pixels to either side.
        for (int i = 0; i < 60; i++)
        {
            s.Input.MovePointer(Centre + new Vector2(MathF.Sin(i * 0.1f) * 40f, 0.05f * 720f));
            s.Frames();
        }
        Assert.True(s.Mouse.IsJoystickActive());
        s.Input.ReleaseButton(0);
        s.Frames(5);

        // The list stays empty even after the button is let go, so a joystick drag does not raise
        // the release event either.
        Assert.Empty(h.Events);
    }
}
