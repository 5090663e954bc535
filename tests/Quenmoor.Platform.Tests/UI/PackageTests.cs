/*
 * Tests the ready-made parts built on top of the UI: an on-screen joystick, an animated progress
 * bar, an outline flash and the screenshot queue. Joystick tests send mouse or touch input through
 * the fixture and read the direction and handle position after a frame. The bar and outline are
 * timed by stepping the host with a known frame length. The outline list, current joystick and
 * screenshot queue are static, so those checks look at state shared beyond a single object.
 */
using System.Numerics;
using Quenmoor.Platform.Packages;
using Quenmoor.Platform.UI;

namespace Quenmoor.Platform.Tests.UI;

public sealed class PackageTests : UiFixture
{
    /// <summary>
    /// Builds a 200 by 200 stick centred on screen point (200, 200), so its radius is 100 pixels.
    /// The handle is anchored to the centre, and its anchoredPosition is therefore the offset from
    /// rest.
    /// </summary>
    private (OnScreenJoystick Stick, RectTransform Handle) MakeJoystick()
    {
        var canvas = MakeCanvas();
        var bg = MakeImage(canvas, "stick", 100, 100, 200, 200);
        var handle = new SceneObject("handle", bg.Transform).AddComponent<Image>();
        handle.RectTransform.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(40, 40));
        var stick = bg.SceneObject.AddComponent<OnScreenJoystick>(j => j.handle = handle.RectTransform);
        return (stick, handle.RectTransform);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Joystick_direction_follows_the_drag_within_its_radius_and_resets_on_release(bool touch)
    {
        var (stick, handle) = MakeJoystick();
        // Sends the move by the input under test and runs one frame, since the stick reads it only
        // when the host steps.
        void Move(float x, float y)
        {
            if (touch) input.MoveTouch(1, new Vector2(x, y)); else input.MovePointer(x, y);
            host.Step();
        }
        if (touch) input.BeginTouch(1, new Vector2(200, 200)); else input.MovePointer(200, 200).PressButton(0);
        host.Step();
        Assert.True(stick.IsActive);
        Assert.Equal(Vector2.Zero, stick.Direction);

        Move(250, 200);
        Assert.Equal(new Vector2(0.5f, 0f), stick.Direction);
        // Screen y grows downwards and the stick keeps that sign: 80 pixels up is −80 / 100 =
        // −0.8.
        Move(200, 120);
        Assert.Equal(-0.8f, stick.Vertical, 5);

        Move(500, 200);                         // far outside: clamped to length 1
        Assert.Equal(new Vector2(1f, 0f), stick.Direction);
        Assert.Equal(new Vector2(100f, 0f), handle.anchoredPosition);
        Assert.Same(stick, OnScreenJoystick.Current);

        if (touch) input.EndTouch(1); else input.ReleaseButton(0);
        host.Step();
        Assert.False(stick.IsActive);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, handle.anchoredPosition);
    }

    [Fact]
    public void A_sideways_only_stick_moves_its_handle_along_its_width_and_never_up_or_down()
    {
        var canvas = MakeCanvas();
        var bg = MakeImage(canvas, "bar", 100, 170, 200, 60);
        var handle = new SceneObject("handle", bg.Transform).AddComponent<Image>();
        handle.RectTransform.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(40, 40));
        var stick = bg.SceneObject.AddComponent<OnScreenJoystick>(j =>
        {
            j.handle = handle.RectTransform;
            j.horizontalOnly = true;
        });
        // The bar is centred on (200, 200) and its half width of 100 sets the radius, so (250,
        // 225) gives 0.5 with the 25 down ignored.
        Press(200, 200);
        PointerAt(250, 225);
        Assert.Equal(new Vector2(0.5f, 0f), stick.Direction);
        Assert.Equal(new Vector2(50f, 0f), handle.RectTransform.anchoredPosition);
        // Height has to be dropped before the length is clamped: otherwise (−1, 2) would shrink to
        // about −0.45 across instead of −1.
        PointerAt(100, 400);
        Assert.Equal(new Vector2(-1f, 0f), stick.Direction);
    }

    [Fact]
    public void Joystick_pressed_on_its_handle_still_drives_and_a_dead_zone_gives_zero()
    {
        var (stick, _) = MakeJoystick();
        stick.deadZone = 0.2f;
        // The handle takes no presses itself, so the event has to pass up to the stick. An offset
        // of 5 / 100 = 0.05 lies inside the 0.2 dead zone and gives zero.
        Press(205, 200);                         // on the handle image, a child
        Assert.True(stick.IsActive);
        Assert.Equal(Vector2.Zero, stick.Direction);
        PointerAt(230, 200);
        // Beyond the dead zone the raw 30 / 100 is reported; rescaling the remaining range would
        // have given 0.125.
        Assert.Equal(0.3f, stick.Horizontal, 5);
    }

    [Fact]
    public void Progress_bar_animates_to_its_target_and_lands_exactly_on_it()
    {
        var canvas = MakeCanvas();
        var fill = MakeImage(canvas, "fill", 0, 0, 100, 10);
        fill.type = ImageType.Filled;
        var bar = fill.SceneObject.AddComponent<TweenBar>(b => { b.fill = fill; b.duration = 0.5f; });
        host.Step();
        Assert.Equal(1f, fill.fillAmount);

        bar.SetValue(0.2f);
        Assert.Equal(1f, bar.Value);
        // 15 frames of 1/60 s are half of the 0.5 s duration, so the value is halfway from 1 to
        // 0.2, at 0.6. The 20 frames after that overrun the end, and the value must then equal the
        // target without tolerance.
        host.Step(15, 1f / 60f);
        Assert.Equal(0.6f, bar.Value, 3);
        Assert.True(bar.IsAnimating);
        host.Step(20, 1f / 60f);
        Assert.Equal(0.2f, bar.Value);
        Assert.Equal(0.2f, fill.fillAmount);
        Assert.False(bar.IsAnimating);

        bar.SetValueInstant(float.NaN);
        Assert.Equal(0f, bar.Value);
        Assert.Equal(0f, fill.fillAmount);
    }

    [Fact]
    public void Progress_bar_with_a_plain_fill_moves_the_fill_edge()
    {
        var canvas = MakeCanvas();
        var back = MakeImage(canvas, "back", 0, 0, 200, 10);
        var fill = new SceneObject("fill", back.Transform).AddComponent<Image>();
        fill.RectTransform.Stretch();
        // The fill is not of the Filled type, so the bar shows its value by resizing the rect:
        // 0.25 of the 200-wide parent is 50.
        var bar = back.SceneObject.AddComponent<TweenBar>(b => { b.fill = fill; b.startValue = 0f; });
        host.Step();
        Assert.Equal(0f, fill.RectTransform.ScreenRect.width);
        bar.SetValueInstant(0.25f);
        Assert.Equal(50f, fill.RectTransform.ScreenRect.width, 3);
    }

    [Fact]
    public void Outline_flashes_when_added_and_again_on_request()
    {
        var obj = new SceneObject("tree");
        var outline = obj.AddComponent<Outline>(o => o.flashDuration = 0.3f);
        Assert.Equal(1f, outline.FlashIntensity);
        Assert.Contains(outline, Outline.Live);
        // 9 × 0.05 = 0.45 s outlasts the 0.3 s flash, so the intensity has reached 0.
        host.Step(9, 0.05f);
        Assert.Equal(0f, outline.FlashIntensity);
        outline.Flash(0.5f);
        Assert.Equal(0.5f, outline.FlashIntensity);
        outline.Enabled = false;
        Assert.DoesNotContain(outline, Outline.Live);
    }

    [Fact]
    public void Screenshot_requests_queue_in_order_and_an_empty_path_is_refused()
    {
        Screenshot.Request("scr0.png");
        Screenshot.Request("");
        Screenshot.Request("shots/scr1.png");
        // The empty path is logged and not queued, leaving two of three requests. This count
        // relies on the static queue being empty when the test starts.
        Assert.Equal(2, Screenshot.PendingCount);
        Assert.True(Screenshot.TryTake(out var first));
        // Paths come out absolute, resolved against the current directory.
        Assert.Equal(Path.GetFullPath("scr0.png"), first);
        Assert.True(Screenshot.TryTake(out var second));
        Assert.EndsWith(Path.Combine("shots", "scr1.png"), second);
        Assert.False(Screenshot.TryTake(out _));
        Assert.True(host.Log.Contains("Screenshot path is empty"));
    }
}
