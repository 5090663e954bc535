/*
 * Checks slots and slot panels: clicks, long clicks, drags, number keys, focus and timed refresh.
 * UiScene.SlotPanel builds a panel from canvas points, links the slots to it and shows it at once,
 * after which a SlotLog turns events into text lines. Tests then send scripted pointer or key
 * input frame by frame and compare the lines, so order matters as much as content. The log must be
 * created after the slots exist, because it subscribes to each of them.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Input;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.UI;

public sealed class UISlotTests
{
    /// <summary>
    /// The two points are 100 apart, so the midpoint lies exactly 50 from both, right on the limit
    /// for a drop.
    /// </summary>
    private static readonly Vector2 A = new(200, 200), B = new(300, 200);

    [Fact]
    public void Slots_are_numbered_in_order_and_registered()
    {
        using var s = new UiScene();
        var p = s.SlotPanel(A, B, new Vector2(400, 200));
        Assert.Equal(new[] { 0, 1, 2 }, p.slots.Select(x => x.index));
        Assert.Contains(p, UISlotPanel.GetAll());
        Assert.Same(p.slots[1], p.GetSlot(1));
        Assert.Null(p.GetSlot(3));
    }

    /// <summary>
    /// The second press of a pair logs a double click in place of a click. It also ends the pair:
    /// in the second row the third press comes just 0.1 s later and still counts as a new single
    /// click.
    /// </summary>
    [Theory]
    // gaps between left presses in seconds -> events; the click fires on the press
    [InlineData(new[] { 0.2f }, "click 0,double 0")]
    [InlineData(new[] { 0.2f, 0.1f }, "click 0,double 0,click 0")]
    [InlineData(new[] { 0.4f }, "click 0,click 0")]
    public void Presses_within_the_double_click_window_double_click(float[] gaps, string expected)
    {
        using var s = new UiScene();
        var p = s.SlotPanel(A);
        var log = new SlotLog(p);
        s.Input.MovePointer(A);
        s.Frames();
        s.Input.PressButton();
        s.Frames();
        foreach (var gap in gaps)
        {
            s.Input.ReleaseButton();
            s.Frames();
            // The release and the next press take one frame each, hence the minus 2. A gap of 0.2
            // s is 12 frames: one for the release, 10 here and one for the press.
            s.Host.Step((int)MathF.Round(gap * 60f) - 2);
            s.Input.PressButton();
            s.Frames();
        }
        s.Release();
        Assert.Equal(expected, string.Join(",", log.Lines));
    }

    [Fact]
    public void A_right_press_right_clicks()
    {
        using var s = new UiScene();
        var p = s.SlotPanel(A);
        var log = new SlotLog(p);
        s.Tap(A, button: 1);
        Assert.Equal(new[] { "right 0" }, log.Lines);
    }

    [Fact]
    public void Holding_fires_one_long_click_after_half_a_second_and_no_drag_after()
    {
        using var s = new UiScene();
        var p = s.SlotPanel(A, B);
        var log = new SlotLog(p);
        s.Press(A);
        s.Frames(28); // 0.48 s
        Assert.Equal(new[] { "click 0" }, log.Lines);
        // The button has now been held for about 0.6 s, past the half second. The moves that
        // follow would start a drag and drop on B if the long click had not used up the press.
        s.Frames(8);
        s.Input.MovePointer(new Vector2(600, 600));
        s.Frames(5);
        s.Input.MovePointer(B);
        s.Frames();
        s.Release();
        Assert.Equal(new[] { "click 0", "long 0" }, log.Lines);
    }

    /// <summary>
    /// A drop must be strictly less than 50 from a slot other than the dragged one. At (205, 200)
    /// the nearest slot is the dragged one, so nothing receives it, and (250, 210) is about 51 from
    /// both. The end event is raised in either case, before the drop event.
    /// </summary>
    [Theory]
    // where the pointer is released, and what is expected after the drag start
    [InlineData(300f, 230f, "end 0,to 0>1")]   // 30 from B
    [InlineData(300f, 249f, "end 0,to 0>1")]   // 49 from B
    [InlineData(300f, 251f, "end 0")]          // 51 from B, farther from A
    [InlineData(205f, 200f, "end 0")]          // back on itself
    [InlineData(250f, 200f, "end 0")]          // 50 from both: strictly within 50 only
    [InlineData(250f, 210f, "end 0")]
    public void A_drag_ends_on_the_nearest_other_slot_within_50(float x, float y, string expected)
    {
        using var s = new UiScene();
        var p = s.SlotPanel(A, B);
        var log = new SlotLog(p);
        s.Press(A);
        // About 206 from both slots, so the pointer clearly leaves A and the drag starts without a
        // target nearby.
        s.Input.MovePointer(new Vector2(250, 400));
        s.Frames();
        Assert.Equal(new[] { "click 0", "drag 0" }, log.Lines);
        s.Input.MovePointer(new Vector2(x, y));
        s.Frames();
        s.Release();
        Assert.Equal(expected, string.Join(",", log.Lines.Skip(2)));
    }

    [Fact]
    public void Equal_distances_go_to_the_earlier_slot()
    {
        using var s = new UiScene();
        var p = s.SlotPanel(new Vector2(200, 300), new Vector2(200, 340), new Vector2(200, 380));
        // Slot positions are measured from the canvas centre, so half of 1280x720 is subtracted.
        // The point is 20 from the slots at 340 and 380 and 60 from the one at 300, which leaves a
        // tie between indices 1 and 2.
        var near = UISlot.GetNearestActive(new Vector2(200, 360) - new Vector2(640, 360), 50f);
        Assert.Same(p.slots[1], near);
        p.slots[1].SceneObject.SetActive(false);
        Assert.Same(p.slots[2], UISlot.GetNearestActive(new Vector2(200, 361) - new Vector2(640, 360), 50f));
    }

    [Theory]
    [InlineData(0, Key.Alpha1)]
    [InlineData(8, Key.Alpha9)]
    [InlineData(9, Key.Alpha0)]
    [InlineData(-1, Key.Alpha0)]
    public void Number_keys_press_their_slot(int index, Key key)
    {
        using var s = new UiScene();
        var p = s.SlotPanel(A);
        // Replaces the number the panel assigned, so a single slot can stand at any index. Index 0
        // answers key 1, index 8 key 9, and both 9 and -1 answer key 0.
        p.slots[0].index = index;
        var log = new SlotLog(p);
        s.Key(key);
        Assert.Equal(new[] { $"key {index}" }, log.Lines);
    }

    [Fact]
    public void Slot_twelve_answers_no_key()
    {
        using var s = new UiScene();
        var p = s.SlotPanel(A);
        p.slots[0].index = 12;
        var log = new SlotLog(p);
        foreach (var k in new[] { Key.Alpha0, Key.Alpha1, Key.Alpha2, Key.Alpha3 }) s.Key(k);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Focus_moves_a_missing_selection_to_the_first_slot_and_takes_it_from_others()
    {
        using var s = new UiScene();
        var a = s.SlotPanel(A, B);
        var empty = s.Panel<UISlotPanel>();
        a.selection_index = 7;
        a.Focus();
        // Index 7 does not exist among two slots, so focusing falls back to 0.
        Assert.Equal(0, a.selection_index);
        Assert.Same(a, UISlotPanel.GetFocusedPanel());
        // A panel without slots can still take the focus, and doing so clears it on the panel that
        // held it.
        empty.Focus();
        Assert.False(a.focused);
        Assert.Same(empty, UISlotPanel.GetFocusedPanel());
    }

    private sealed class Refreshing : UISlotPanel
    {
        public int Refreshes;
        protected override void RefreshPanel() => Refreshes++;
    }

    [Fact]
    public void A_panel_refreshes_every_refresh_rate_while_visible_and_on_its_first_frame_back()
    {
        using var s = new UiScene();
        var p = s.Panel<Refreshing>();
        p.Show(true);
        s.Seconds(1f);
        // A refresh comes about every seventh frame, so 60 frames give 8 or 9, with some room for
        // the first one.
        Assert.InRange(p.Refreshes, 8, 10);
        p.Hide();
        s.Seconds(0.5f);
        Assert.True(p.IsFullyHidden());
        int before = p.Refreshes;
        p.Show();
        s.Frames();
        // The first frame back refreshes whatever time had built up before the hide, and restarts
        // the interval: six more frames are too few and the seventh refreshes again.
        Assert.Equal(before + 1, p.Refreshes);
        s.Frames(6);
        Assert.Equal(before + 1, p.Refreshes);
        s.Frames(1);
        Assert.Equal(before + 2, p.Refreshes);
    }

    [Fact]
    public void A_slot_panel_without_slots_and_a_null_slot_entry_work()
    {
        using var s = new UiScene();
        // The initialiser sets the bad value before the component's first frame, so start-up,
        // updates, focus and the slot queries all have to cope with a null array here and a null
        // entry below.
        var none = s.Panel<UISlotPanel>(init: p => p.slots = null!);
        var gap = s.Panel<UISlotPanel>(init: p => p.slots = new UISlot[] { null! });
        none.Show();
        gap.Show();
        none.Focus();
        s.Frames(30);
        Assert.Equal(0, none.CountActiveSlots());
        Assert.Null(gap.GetSelectSlot());
        Assert.Equal(0, s.Host.Log.Count(LogLevel.Error));
    }
}
