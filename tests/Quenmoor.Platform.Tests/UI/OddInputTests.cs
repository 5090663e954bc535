/*
 * Drives the UI with hostile pointer positions, loose or squashed rects and objects destroyed
 * mid-event, then checks that nothing was logged as an error. Recorders attached to chosen objects
 * write the events they receive to one list as "name:Event" strings. A test makes its pointer
 * calls in order and afterwards looks in that list for events that must not have arrived. Values
 * of sliders and sticks only have to stay finite; their exact numbers are not at issue here.
 */
using System.Numerics;
using Quenmoor.Platform.Packages;
using Quenmoor.Platform.UI;

namespace Quenmoor.Platform.Tests.UI;

/// <summary>Pointer input the UI must survive without an error: bad positions, loose rects, objects dying mid-event.</summary>
public sealed class OddInputTests : UiFixture
{
    /// <summary>
    /// Shared by the recorders of a test, so events from different objects appear in the order they
    /// arrived.
    /// </summary>
    private readonly List<string> log = new();

    private EventRecorder Record(Component c) => c.SceneObject.AddComponent<EventRecorder>(r => r.Log = log);

    // content files of the shared test data may log their own errors; only the UI's count here
    private string[] Failures() => host.Log.At(LogLevel.Error).Where(l => !l.Contains(".json", StringComparison.Ordinal)).ToArray();

    [Theory]
    [InlineData(float.NaN, float.NaN)]
    [InlineData(float.PositiveInfinity, 310f)]
    [InlineData(350f, float.NegativeInfinity)]
    public void A_non_finite_pointer_hits_nothing_and_leaves_sliders_and_sticks_finite(float x, float y)
    {
        var canvas = MakeCanvas();
        Record(MakeImage(canvas, "btn", 0, 0, 100, 100));
        var slider = MakeImage(canvas, "slider", 300, 300, 100, 20).SceneObject.AddComponent<Slider>();
        var stick = MakeImage(canvas, "stick", 500, 100, 100, 100).SceneObject.AddComponent<OnScreenJoystick>();

        // The odd position is tried in two ways: first as a fresh press, then as a drag after a
        // valid press at the centre of the slider and of the stick. In the second case the control
        // already holds the pointer, so hit testing no longer shields it.
        Press(x, y);
        Release(x, y);
        Press(350, 310);
        PointerAt(x, y);
        Release(x, y);
        Press(550, 150);
        PointerAt(x, y);
        Release(x, y);

        Assert.DoesNotContain("btn:Click", log);
        Assert.True(float.IsFinite(slider.value));
        Assert.True(float.IsFinite(stick.Direction.X) && float.IsFinite(stick.Direction.Y));
        Assert.Empty(Failures());
    }

    /// <summary>
    /// Destroys a chosen object from inside its own pointer handler. DestroyNow acts at once, while
    /// the event is still being delivered, and a field left null does nothing.
    /// </summary>
    private sealed class Destroyer : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public SceneObject? onDown, onUp;
        public void OnPointerDown(PointerEventData e) { if (onDown != null) EngineObject.DestroyNow(onDown); }
        public void OnPointerUp(PointerEventData e) { if (onUp != null) EngineObject.DestroyNow(onUp); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Objects_destroyed_inside_a_pointer_event_get_no_further_events(bool inDown)
    {
        var canvas = MakeCanvas();
        var slot = MakeImage(canvas, "slot", 0, 0, 100, 100);
        Record(slot);
        var icon = MakeImage(slot, "icon", 10, 10, 50, 50);
        var d = icon.SceneObject.AddComponent<Destroyer>();
        // The press lands on the icon, but the object destroyed is its parent slot, so the
        // handler's own object goes with it.
        if (inDown) d.onDown = slot.SceneObject; else d.onUp = slot.SceneObject;

        Press(20, 20);
        PointerAt(30, 30);
        Release(20, 20);
        // Further frames give any event still held for the dead objects a chance to show up.
        host.Step(2);

        Assert.DoesNotContain("slot:Click", log);
        Assert.DoesNotContain("slot:Exit", log);
        Assert.Empty(Failures());
    }

    [Fact]
    public void Rects_outside_any_canvas_answer_queries_and_take_no_pointer()
    {
        var loose = new SceneObject("loose");
        var rt = loose.AddComponent<Image>().RectTransform;
        loose.AddComponent<Slider>();
        loose.AddComponent<OnScreenJoystick>();

        Assert.True(rt.ScreenRect.IsFinite);
        Assert.Equal(4, rt.GetWorldCorners().Length);
        // Without a canvas there is no screen mapping, so the conversion reports false instead of
        // returning a made-up point.
        Assert.False(rt.ScreenPointToLocalPoint(new Vector2(1, 1), out _));
        Assert.False(EventSystem.IsPointerOverUI(new Vector2(1, 1)));
        Press(1, 1);
        PointerAt(30, 30);
        Release(1, 1);
        Assert.Null(EventSystem.Pointer.pointerEnter);
        Assert.Empty(Failures());
    }

    [Fact]
    public void A_zero_scale_rect_takes_no_press_and_its_slider_stays_finite()
    {
        var canvas = MakeCanvas();
        var img = MakeImage(canvas, "squashed", 100, 100, 50, 50);
        // A zero scale has no inverse, so a screen point can't be turned into a local one; a
        // careless division would put NaN or infinity into the slider.
        img.Transform.LocalScale = Vector3.Zero;
        var slider = img.SceneObject.AddComponent<Slider>();
        Record(img);
        Press(100, 100);
        PointerAt(120, 100);
        Release(120, 100);
        Assert.Empty(log);
        Assert.True(float.IsFinite(slider.value));
        Assert.Empty(Failures());
    }

    [Fact]
    public void Ui_components_of_a_destroyed_object_stay_readable_and_add_nothing_to_it()
    {
        var canvas = MakeCanvas();
        var img = MakeImage(canvas, "gone", 0, 0, 10, 10);
        var button = img.SceneObject.AddComponent<Button>();
        var bar = img.SceneObject.AddComponent<TweenBar>(b => b.fill = img);
        var obj = img.SceneObject;
        // Counted before destruction so that an accessor or call below that adds a component to
        // the dead object shows up as a difference.
        int before = obj.Components.Count;
        EngineObject.DestroyNow(obj);

        Assert.True(img.RectTransform.ScreenRect.IsFinite);
        _ = img.DrawColor;
        button.Click();
        bar.SetValue(0.5f);
        host.Step(2);

        Assert.Equal(before, obj.Components.Count);
        Assert.All(obj.Components, c => Assert.True(c.IsDestroyed));
        Assert.Empty(Failures());
    }
}
