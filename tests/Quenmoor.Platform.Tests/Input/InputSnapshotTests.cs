/*
 * Checks the input state that game code reads, fed by a ScriptedInput in place of real devices.
 * Script calls such as PressKey change the device side, and host.Step turns them into the snapshot
 * for one frame, from which keys, axes, mouse and touches are read. Down and up edges, deltas and
 * scroll therefore depend on the number of Steps between a script call and its check. Touches also
 * drive the left button and the pointer.
 */
using System.Numerics;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Input;
using InputState = Quenmoor.Platform.Input.Input;

namespace Quenmoor.Platform.Tests.Input;

public sealed class InputSnapshotTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly ScriptedInput input = new();

    /// <summary>
    /// The host field is created before this body runs, so the scripted source is put in place
    /// after the host is set up and before the first Step.
    /// </summary>
    public InputSnapshotTests() => InputState.Source = input;

    public void Dispose() => host.Dispose();

    [Fact]
    public void Key_down_and_up_are_true_only_on_the_frame_of_change()
    {
        input.PressKey(Key.Space);
        host.Step();
        Assert.True(InputState.GetKeyDown(Key.Space));
        Assert.True(InputState.GetKey(Key.Space));

        // The key is still held, but a second frame without a change clears the down edge.
        host.Step();
        Assert.False(InputState.GetKeyDown(Key.Space));
        Assert.True(InputState.GetKey(Key.Space));

        input.ReleaseKey(Key.Space);
        host.Step();
        Assert.True(InputState.GetKeyUp(Key.Space));
        Assert.False(InputState.GetKey(Key.Space));

        host.Step();
        Assert.False(InputState.GetKeyUp(Key.Space));
    }

    [Fact]
    public void Behaviours_see_the_snapshot_of_their_own_frame()
    {
        var seen = new List<bool>();
        new SceneObject("probe").AddComponent<KeyProbe>(p => p.Seen = seen);
        host.Step();
        input.PressKey(Key.B);
        host.Step(3);
        // The first false comes from the frame before the press; of the three frames after it, the
        // first alone sees the edge.
        Assert.Equal(new[] { false, true, false, false }, seen);
    }

    [Theory]
    [InlineData("b", Key.B)]
    [InlineData("1", Key.Alpha1)]
    [InlineData("0", Key.Alpha0)]
    [InlineData("space", Key.Space)]
    [InlineData("left shift", Key.LeftShift)]
    [InlineData("F5", Key.F5)]
    public void Keys_are_read_by_input_name(string name, Key key)
    {
        input.PressKey(key);
        host.Step();
        Assert.True(InputState.GetKeyDown(name));
        input.ReleaseKey(key);
        host.Step();
        Assert.True(InputState.GetKeyUp(name));
    }

    [Fact]
    public void Unknown_key_name_and_axis_read_as_nothing_and_warn_once()
    {
        host.Step();
        Assert.False(InputState.GetKeyDown("nokey"));
        Assert.False(InputState.GetKeyDown("nokey"));
        Assert.Equal(0f, InputState.GetAxis("Jump"));
        Assert.Equal(0f, InputState.GetAxis("Jump"));
        // Each name is asked for twice, so a single log line shows that the warning is remembered
        // per name.
        Assert.Single(host.Log.Lines, e => e.Text.Contains("'nokey'"));
        Assert.Single(host.Log.Lines, e => e.Text.Contains("'Jump'"));
    }

    [Fact]
    public void Horizontal_axis_rises_with_sensitivity_and_falls_with_gravity()
    {
        input.PressKey(Key.D);
        host.Step(10, 0.05f);                       // 3 per second reaches 1 after 1/3 s
        // The ten frames would add up to 1.5, so the value is also clamped at 1.
        Assert.Equal(1f, InputState.GetAxis("Horizontal"), 4);
        input.ReleaseKey(Key.D);
        host.Step(1, 0.1f);
        // Gravity is 3 per second as well: 1 - 3 * 0.1 = 0.7, while the raw axis drops to zero at
        // once.
        Assert.Equal(0.7f, InputState.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, InputState.GetAxisRaw("Horizontal"));
        host.Step(10, 0.1f);
        // Compared without tolerance: the fall must stop at exactly zero and not swing past it.
        Assert.Equal(0f, InputState.GetAxis("Horizontal"));
    }

    [Fact]
    public void Reversing_an_axis_snaps_through_zero()
    {
        input.PressKey(Key.W);
        host.Step(5, 0.1f);
        input.ReleaseKey(Key.W).PressKey(Key.DownArrow);
        host.Step(1, 0.1f);
        // The axis had reached 1. Pressing the other way resets it to 0 before the step of 3 * 0.1
        // is taken, giving -0.3; without the reset it would read 0.7.
        Assert.Equal(-0.3f, InputState.GetAxis("Vertical"), 4);
        Assert.Equal(-1f, InputState.GetAxisRaw("Vertical"));
    }

    /// <summary>
    /// Opposite keys cancel to 0, even when one is a letter and the other an arrow, as with S and
    /// UpArrow.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.RightArrow }, 1f, 0f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.W, Key.LeftArrow }, -1f, 1f)]
    [InlineData(new[] { Key.S, Key.UpArrow }, 0f, 0f)]
    public void Raw_axes_follow_wasd_and_arrows(Key[] keys, float h, float v)
    {
        foreach (var k in keys) input.PressKey(k);
        host.Step();
        Assert.Equal(h, InputState.GetAxisRaw("Horizontal"));
        Assert.Equal(v, InputState.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Mouse_axes_are_the_pointer_delta_scaled_and_the_scroll_lasts_one_frame()
    {
        input.MovePointer(100, 100);
        // This Step sets the starting point, so the next delta is (30, -20) and not the jump to
        // (100, 100).
        host.Step();
        input.MovePointer(130, 80).Scroll(2f);
        host.Step();
        // Axis values are the raw amounts times 0.1: 30 gives 3, -20 gives -2 and a scroll of 2
        // gives 0.2, while MouseScrollDelta stays unscaled.
        Assert.Equal(3f, InputState.GetAxis("Mouse X"), 4);
        Assert.Equal(-2f, InputState.GetAxis("Mouse Y"), 4);
        Assert.Equal(0.2f, InputState.GetAxis("Mouse ScrollWheel"), 4);
        Assert.Equal(new Vector2(0, 2), InputState.MouseScrollDelta);
        host.Step();
        Assert.Equal(0f, InputState.GetAxis("Mouse X"));
        Assert.Equal(0f, InputState.GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void Mouse_buttons_have_edges_and_out_of_range_buttons_are_never_pressed()
    {
        input.PressButton(1);
        host.Step();
        Assert.True(InputState.GetMouseButtonDown(1));
        Assert.False(InputState.GetMouseButton(0));
        // Button numbers outside the range, on either side, read as false and do not throw.
        Assert.False(InputState.GetMouseButton(7));
        Assert.False(InputState.GetMouseButton(-1));
        input.ReleaseButton(1);
        host.Step();
        Assert.True(InputState.GetMouseButtonUp(1));
    }

    [Fact]
    public void First_touch_acts_as_the_left_button_and_the_pointer()
    {
        input.MovePointer(5, 5);
        // The finger id is 3, yet the touch is read at index 0: GetTouch takes a position in the
        // list, not an id.
        input.BeginTouch(3, new Vector2(200, 300));
        host.Step();
        Assert.True(InputState.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(200, 300), InputState.MousePosition);
        Assert.Equal(TouchPhase.Began, InputState.GetTouch(0).Phase);
        // The pointer jumps from the mouse to the finger, and that jump must not count as
        // movement.
        Assert.Equal(0f, InputState.GetAxis("Mouse X"));

        input.MoveTouch(3, new Vector2(210, 300));
        host.Step();
        Assert.True(InputState.GetMouseButton(0));
        Assert.Equal(new Vector2(210, 300), InputState.MousePosition);
        Assert.Equal(TouchPhase.Moved, InputState.GetTouch(0).Phase);
        Assert.Equal(new Vector2(10, 0), InputState.GetTouch(0).DeltaPosition);

        // With no scripted change, a held touch turns Stationary.
        host.Step();
        Assert.Equal(TouchPhase.Stationary, InputState.GetTouch(0).Phase);

        input.EndTouch(3);
        host.Step();
        Assert.True(InputState.GetMouseButtonUp(0));
        Assert.Equal(new Vector2(210, 300), InputState.MousePosition);
        // An ended touch stays in the list for the frame that reports it, at its last position.
        Assert.Equal(1, InputState.TouchCount);
        Assert.Equal(TouchPhase.Ended, InputState.GetTouch(0).Phase);

        host.Step();
        Assert.Equal(0, InputState.TouchCount);
        // With the touch gone, the pointer falls back to where the mouse was left, again without
        // reporting movement.
        Assert.Equal(new Vector2(5, 5), InputState.MousePosition);
        Assert.Equal(0f, InputState.GetAxis("Mouse X"));
    }

    [Fact]
    public void A_held_mouse_button_keeps_the_pointer_when_a_finger_touches()
    {
        input.MovePointer(50, 60).PressButton(0);
        host.Step();
        input.BeginTouch(0, new Vector2(400, 400));
        host.Step();
        // The mouse button was down first, so it keeps both pointer and press; the finger gives no
        // second down edge.
        Assert.Equal(new Vector2(50, 60), InputState.MousePosition);
        Assert.True(InputState.GetMouseButton(0));
        Assert.False(InputState.GetMouseButtonDown(0));
    }

    [Fact]
    public void Touches_keep_their_order_and_a_canceled_touch_is_reported_once()
    {
        input.BeginTouch(7, new Vector2(10, 10));
        host.Step();
        input.BeginTouch(2, new Vector2(90, 90));
        host.Step();
        Assert.Equal(2, InputState.TouchCount);
        Assert.Equal(7, InputState.GetTouch(0).FingerId);
        Assert.Equal(TouchPhase.Began, InputState.GetTouch(1).Phase);

        // Canceling the finger that holds the press releases the left button just as lifting it
        // does.
        input.CancelTouch(7);
        host.Step();
        Assert.Equal(TouchPhase.Canceled, InputState.GetTouch(0).Phase);
        Assert.True(InputState.GetMouseButtonUp(0));

        host.Step();
        Assert.Equal(1, InputState.TouchCount);
        // The list closes up, so finger 2 moves from index 1 to index 0.
        Assert.Equal(2, InputState.GetTouch(0).FingerId);
        // the remaining finger moves the pointer but presses nothing until every finger is up
        Assert.Equal(new Vector2(90, 90), InputState.MousePosition);
        Assert.False(InputState.GetMouseButton(0));

        input.EndTouch(2);
        // The first frame reports the ended touch and the second has none left, after which a new
        // finger can press again.
        host.Step(2);
        input.BeginTouch(3, new Vector2(30, 30));
        host.Step();
        Assert.True(InputState.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(30, 30), InputState.MousePosition);
    }

    [Fact]
    public void Lifting_the_first_finger_of_a_pinch_ends_the_press_and_the_other_finger_never_taps()
    {
        input.BeginTouch(1, new Vector2(100, 100));
        host.Step();
        input.BeginTouch(2, new Vector2(200, 200));
        host.Step();
        Assert.True(InputState.GetMouseButton(0));

        input.EndTouch(1);
        host.Step();
        Assert.True(InputState.GetMouseButtonUp(0));
        // Counts down edges over several frames, because a late takeover by the second finger
        // would show as a tap.
        var downs = 0;
        for (int f = 0; f < 5; f++)
        {
            input.MoveTouch(2, new Vector2(200 + f, 200));
            host.Step();
            if (InputState.GetMouseButtonDown(0)) downs++;
        }
        input.EndTouch(2);
        host.Step();
        Assert.Equal(0, downs);
        // The second finger never owned a press, so lifting it gives no up edge either.
        Assert.False(InputState.GetMouseButtonUp(0));
    }

    /// <summary>
    /// Adds one entry per update, so the list index is the frame number since the probe was added.
    /// </summary>
    private sealed class KeyProbe : Behaviour
    {
        public List<bool> Seen = new();
        protected override void OnUpdate() => Seen.Add(InputState.GetKeyDown(Key.B));
    }

    [Fact]
    public void A_locked_cursor_sits_at_the_screen_centre_and_still_reports_its_movement()
    {
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        input.MovePointer(100, 100);
        host.Step();
        // The lock is set between two Steps; the large move in the same frame is swallowed, so
        // locking does not show up as a sudden turn.
        Cursor.LockState = CursorLockMode.Locked;
        input.MovePointer(5000, -300);
        host.Step();
        Assert.Equal(centre, InputState.MousePosition);
        Assert.Equal(Vector2.Zero, InputState.MouseDelta);

        input.MovePointer(5030, -280);
        host.Step();
        Assert.Equal(centre, InputState.MousePosition);
        // The delta comes from the device positions, (5030 - 5000, -280 + 300), although the
        // reported position stays at the centre.
        Assert.Equal(new Vector2(30, 20), InputState.MouseDelta);
        Assert.Equal(3f, InputState.GetAxis("Mouse X"), 4);

        // Unlocking gives the device position back, and the jump to it is likewise left out of the
        // delta.
        Cursor.LockState = CursorLockMode.None;
        input.MovePointer(200, 150);
        host.Step();
        Assert.Equal(new Vector2(200, 150), InputState.MousePosition);
        Assert.Equal(Vector2.Zero, InputState.MouseDelta);
    }

    [Fact]
    public void A_taken_press_reads_unpressed_through_its_release_and_the_next_press_is_whole()
    {
        input.PressButton(0);
        host.Step();
        Assert.True(InputState.GetMouseButtonDown(0));
        // Taking the press works inside the current frame: the down edge and the held state both
        // vanish before the next Step.
        InputState.TakeMouseButton(0);
        Assert.False(InputState.GetMouseButtonDown(0));
        Assert.False(InputState.GetMouseButton(0));

        host.Step();
        Assert.False(InputState.GetMouseButton(0));
        input.ReleaseButton(0);
        host.Step();
        // The release belongs to the taken press, so its up edge is hidden too.
        Assert.False(InputState.GetMouseButtonUp(0));

        // The mark ended with that release, so this press shows both of its edges again.
        input.PressButton(0);
        host.Step();
        Assert.True(InputState.GetMouseButtonDown(0));
        input.ReleaseButton(0);
        host.Step();
        Assert.True(InputState.GetMouseButtonUp(0));
    }
}
