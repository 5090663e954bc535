/*
 * Drives the pointer through scripted frames and checks which handlers hear which events, in what
 * order. Tests build a canvas of images, then call the fixture's pointer helpers, each of which
 * moves the scripted input and steps the host, so events have been delivered by the time the call
 * returns. EventRecorder components write into the single log list, which makes the order between
 * different objects visible as one sequence. xUnit creates a new instance of the class for each
 * test, so the log starts empty.
 */
using System.Numerics;
using Quenmoor.Platform.UI;

namespace Quenmoor.Platform.Tests.UI;

public sealed class PointerEventTests : UiFixture
{
    private readonly List<string> log = new();

    /// <summary>
    /// The callback replaces the recorder's own list with the shared one; without it each object
    /// would log apart and the order between objects would be lost.
    /// </summary>
    private EventRecorder Record(Component c) => c.SceneObject.AddComponent<EventRecorder>(r => r.Log = log);

    [Fact]
    public void Press_and_release_over_an_object_sends_enter_down_up_click()
    {
        var canvas = MakeCanvas();
        Record(MakeImage(canvas, "btn", 100, 100, 100, 50));
        PointerAt(150, 120);
        Press(150, 120);
        Release(150, 120);
        Assert.Equal(new[] { "btn:Enter", "btn:Down", "btn:Up", "btn:Click" }, log);
    }

    [Fact]
    public void Dragging_out_before_release_sends_exit_and_up_but_no_click()
    {
        var canvas = MakeCanvas();
        Record(MakeImage(canvas, "btn", 100, 100, 100, 50));
        PointerAt(150, 120);
        Press(150, 120);
        // The pointer leaves in a frame of its own while the button is held, so Exit is logged
        // before Up. The release point (400, 400) lies outside the button's 100 to 200 by 100 to
        // 150 area, which is why no Click follows.
        PointerAt(400, 400);
        Release(400, 400);
        Assert.Equal(new[] { "btn:Enter", "btn:Down", "btn:Exit", "btn:Up" }, log);
    }

    [Fact]
    public void Up_goes_to_the_pressed_object_even_over_another_and_neither_is_clicked()
    {
        var canvas = MakeCanvas();
        Record(MakeImage(canvas, "a", 0, 0, 100, 100));
        Record(MakeImage(canvas, "b", 200, 0, 100, 100));
        // No earlier move is needed: moving and pressing fall in the same frame, and Enter is
        // still raised before Down.
        Press(50, 50);
        PointerAt(250, 50);
        Release(250, 50);
        Assert.Equal(new[] { "a:Enter", "a:Down", "a:Exit", "b:Enter", "a:Up" }, log);
    }

    [Fact]
    public void A_click_on_a_child_without_handlers_bubbles_to_the_nearest_parent_handler()
    {
        var canvas = MakeCanvas();
        var slot = MakeImage(canvas, "slot", 0, 0, 100, 100);
        Record(slot);
        var icon = MakeImage(slot, "icon", 10, 10, 80, 80);
        Press(50, 50);
        Release(50, 50);
        Assert.Equal(new[] { "slot:Enter", "slot:Down", "slot:Up", "slot:Click" }, log);
        // The icon covers 10 to 90 and is the front hit at (50, 50). Events climb to slot because
        // icon has no handler, yet pointerEnter keeps the object actually hit, not the one that
        // handled the event.
        Assert.Equal(icon.SceneObject, EventSystem.Pointer.pointerEnter);
    }

    [Fact]
    public void Moving_between_children_sends_no_exit_to_their_parent()
    {
        var canvas = MakeCanvas();
        var slot = MakeImage(canvas, "slot", 0, 0, 200, 100);
        Record(slot);
        Record(MakeImage(slot, "left", 0, 0, 100, 100));
        // right spans x from 100.5 to 200, so the move from x 50 to 150 changes the child but
        // stays inside slot. Only the last move, to x 500, leaves slot, and the child's Exit then
        // precedes the parent's.
        Record(MakeImage(slot, "right", 100.5f, 0, 99.5f, 100));
        PointerAt(50, 50);
        PointerAt(150, 50);
        PointerAt(500, 50);
        Assert.Equal(new[] { "left:Enter", "slot:Enter", "left:Exit", "right:Enter", "right:Exit", "slot:Exit" }, log);
    }

    [Fact]
    public void Drag_begins_past_the_threshold_and_ends_after_the_up()
    {
        var canvas = MakeCanvas();
        var drag = MakeImage(canvas, "d", 0, 0, 300, 100).SceneObject.AddComponent<DragRecorder>();
        Press(50, 50);
        PointerAt(55, 50);                       // under the threshold
        // Now 15 from the press point, so the drag begins. The first Drag carries only this
        // frame's movement, 65 - 55 = 10, not the whole 15 since the press; the last move gives 70
        // - 65 = 5.
        PointerAt(65, 50);
        PointerAt(65, 50);                       // no movement, no drag event
        PointerAt(70, 50);
        Release(70, 50);
        // The same object handles both press and drag, so dragging does not cost it the Click.
        // EndDrag comes last, after Up and Click.
        Assert.Equal(new[] { "Down", "BeginDrag", "Drag 10", "Drag 5", "Up", "Click", "EndDrag" }, drag.Log);
    }

    [Fact]
    public void A_drag_handled_above_the_pressed_object_takes_over_and_cancels_the_click()
    {
        var canvas = MakeCanvas();
        var list = MakeImage(canvas, "list", 0, 0, 300, 300);
        var drag = list.SceneObject.AddComponent<DragRecorder>();
        // EventRecorder has no drag handlers, so the press belongs to item while the drag climbs
        // to list.
        Record(MakeImage(list, "item", 0, 0, 300, 100));
        Press(50, 50);
        // The pointer stays inside item, whose top edge is at 100, so the missing Click comes from
        // the drag and not from leaving. The movement is purely vertical and DragRecorder logs
        // only the X delta, hence "Drag 0".
        PointerAt(50, 80);
        Release(50, 80);
        Assert.Equal(new[] { "item:Enter", "item:Down", "item:Up" }, log);
        // DragRecorder also listens for Down, Up and Click, but none reach it because item, nearer
        // the hit, takes the press. The two logs are separate, so their order relative to each
        // other is not checked.
        Assert.Equal(new[] { "BeginDrag", "Drag 0", "EndDrag" }, drag.Log);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_blocking_canvas_group_stops_presses_reaching_what_lies_behind(bool blocks, bool buttonClicked)
    {
        var canvas = MakeCanvas();
        var button = MakeImage(canvas, "button", 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick += () => clicks++;
        // Being a later sibling, the overlay lies in front of the button. The group sits on this
        // parent and governs the shade image below it: when it does not block, the hit passes
        // through to the button.
        var overlay = MakeRect(canvas, "overlay", 0, 0, 1280, 720);
        overlay.AddComponent<CanvasGroup>(g => g.blocksRaycasts = blocks);
        MakeImage(overlay.GetComponent<RectTransform>()!, "shade", 0, 0, 1280, 720).color = new Color(0, 0, 0, 0.5f);
        Press(50, 50);
        Release(50, 50);
        Assert.Equal(buttonClicked ? 1 : 0, clicks);
        // True in both cases: either the shade or the button behind it is under the pointer.
        Assert.True(EventSystem.IsPointerOverUI());
    }

    /// <summary>
    /// One false flag is enough to stop the click, whether it is on the button itself or on a group
    /// above it.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void Button_clicks_only_while_it_and_its_groups_are_interactable(bool buttonOn, bool groupOn, int expected)
    {
        var canvas = MakeCanvas();
        var panel = MakeRect(canvas, "panel", 0, 0, 200, 200);
        panel.AddComponent<CanvasGroup>(g => g.interactable = groupOn);
        var button = MakeImage(panel.GetComponent<RectTransform>()!, "b", 0, 0, 100, 100).SceneObject.AddComponent<Button>(b => b.interactable = buttonOn);
        int clicks = 0;
        button.onClick += () => clicks++;
        Press(10, 10);
        Release(10, 10);
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void Button_tints_its_graphic_by_state()
    {
        var canvas = MakeCanvas();
        var img = MakeImage(canvas, "b", 0, 0, 100, 100);
        var button = img.SceneObject.AddComponent<Button>();
        // Puts the pointer off the image and runs a frame, so that the resting tint is in place
        // before it is compared.
        PointerAt(500, 500);
        Assert.Equal(button.normalColor, img.Tint);
        PointerAt(10, 10);
        Assert.Equal(button.highlightedColor, img.Tint);
        Press(10, 10);
        Assert.Equal(button.pressedColor, img.Tint);
        // The mouse button is still held here, so this also shows that the disabled tint wins over
        // the pressed one.
        button.interactable = false;
        host.Step();
        Assert.Equal(button.disabledColor, img.Tint);
        // Checks that the tint's alpha reaches the draw list, to 5 decimals. Single also requires
        // the image to be the only thing drawn.
        Assert.Equal(button.disabledColor.a, UiDrawList.Commands.Single().Color.a, 5);
    }

    [Fact]
    public void An_object_deactivated_while_pressed_gets_no_up_and_no_click()
    {
        var canvas = MakeCanvas();
        var btn = MakeImage(canvas, "btn", 0, 0, 100, 100);
        Record(btn);
        Press(50, 50);
        btn.SceneObject.SetActive(false);
        // A frame must run while the object is inactive so that the event system can drop it as
        // the pressed object. Once reactivated it counts as newly entered, which gives the second
        // Enter, and the release finds no press to finish.
        host.Step();
        btn.SceneObject.SetActive(true);
        Release(50, 50);
        Assert.Equal(new[] { "btn:Enter", "btn:Down", "btn:Enter" }, log);
    }

    [Fact]
    public void Right_button_presses_carry_their_button_and_do_not_click_buttons()
    {
        var canvas = MakeCanvas();
        var img = MakeImage(canvas, "b", 0, 0, 100, 100);
        var button = img.SceneObject.AddComponent<Button>();
        var seen = new List<PointerButton>();
        img.SceneObject.AddComponent<ButtonProbe>(p => p.Seen = seen);
        int clicks = 0;
        button.onClick += () => clicks++;
        // Press and Release always use button 0, so the input is scripted directly. Index 1
        // arrives as PointerButton.Right; the probe still gets a click event, while Button does
        // not raise onClick for it.
        input.MovePointer(10, 10).PressButton(1);
        host.Step();
        input.ReleaseButton(1);
        host.Step();
        Assert.Equal(0, clicks);
        Assert.Equal(new[] { PointerButton.Right }, seen);
    }

    [Fact]
    public void A_locked_cursor_points_the_ui_at_the_screen_centre()
    {
        var canvas = MakeCanvas();
        float cx = Screen.Width / 2f, cy = Screen.Height / 2f;
        Record(MakeImage(canvas, "corner", 0, 0, 100, 100));
        Record(MakeImage(canvas, "middle", cx - 10, cy - 10, 20, 20));
        PointerAt(50, 50);
        Quenmoor.Platform.Input.Cursor.LockState = Quenmoor.Platform.Input.CursorLockMode.Locked;
        // The coordinates are those of corner, but with the cursor locked they are ignored: this
        // one frame gives corner its Exit and middle its Enter and Down.
        Press(50, 50);
        Release(50, 50);
        Assert.Equal(new[] { "corner:Enter", "corner:Exit", "middle:Enter", "middle:Down", "middle:Up", "middle:Click" }, log);
    }

    [Fact]
    public void The_first_touch_presses_and_clicks_like_the_mouse()
    {
        var canvas = MakeCanvas();
        var button = MakeImage(canvas, "b", 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick += () => clicks++;
        input.BeginTouch(0, new Vector2(30, 30));
        // The touch needs a frame between its begin and its end, so that press and release are
        // seen separately.
        host.Step();
        input.EndTouch(0);
        host.Step();
        Assert.Equal(1, clicks);
    }

    public sealed class ButtonProbe : Behaviour, IPointerClickHandler
    {
        /// <summary>
        /// Replaced by the test's own list when the component is added, so the test can read what
        /// was seen.
        /// </summary>
        public List<PointerButton> Seen = new();
        public void OnPointerClick(PointerEventData e) => Seen.Add(e.button);
    }
}
