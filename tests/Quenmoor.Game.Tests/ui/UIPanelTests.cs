/*
 * Checks how a UIPanel shows, hides and fades, through three things that change at different
 * moments: the visible flag, the alpha and the object's active state. Show and Hide switch the
 * flag and raise the event at once, the alpha then moves by display_speed per second as frames
 * run, and the object is deactivated by an update after the alpha has reached zero. Most timings
 * use a speed of 4 at 60 frames a second, which is 4/60 a frame and 15 frames for a full fade.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.UI;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.UI;

public sealed class UIPanelTests
{
    /// <summary>
    /// Counts calls that arrive through the virtual Show, so a test can tell whether the base class
    /// goes through the override.
    /// </summary>
    private sealed class Counted : UIPanel
    {
        public int Shows;

        public override void Show(bool instant = false)
        {
            Shows++;
            base.Show(instant);
        }
    }

    /// <summary>
    /// The speed is set in the initialiser, before the panel's first frame. The list keeps the
    /// events in the order they were raised, so tests compare order and count together.
    /// </summary>
    private static (UiScene s, Counted p, List<string> events) Make(float speed = 4f)
    {
        var s = new UiScene();
        var p = s.Panel<Counted>(init: c => c.display_speed = speed);
        var events = new List<string>();
        p.onShow += () => events.Add("show");
        p.onHide += () => events.Add("hide");
        return (s, p, events);
    }

    [Fact]
    public void A_panel_starts_hidden_and_deactivates_on_its_first_frame()
    {
        var (s, p, _) = Make();
        using var _s = s;
        Assert.True(p.SceneObject.ActiveSelf);
        s.Frames();
        Assert.False(p.SceneObject.ActiveSelf);
        Assert.True(p.IsFullyHidden());
        Assert.Equal(0f, p.GetAlpha());
    }

    [Fact]
    public void SetVisible_every_frame_raises_each_event_once()
    {
        var (s, p, events) = Make();
        using var _s = s;
        // 20 frames cover the 15-frame fade and leave several calls on a panel that has already
        // arrived, where a repeated event would show up.
        for (int i = 0; i < 20; i++) { p.SetVisible(true); s.Frames(); }
        for (int i = 0; i < 20; i++) { p.SetVisible(false); s.Frames(); }
        p.SetVisible(false);
        Assert.Equal(new[] { "show", "hide" }, events);
        Assert.True(p.IsFullyHidden());
    }

    [Theory]
    // speed, instant flag: below 0.01 every show and hide is instant whatever the flag says
    [InlineData(4f, true, 1f)]
    [InlineData(0f, false, 1f)]
    [InlineData(0.005f, false, 1f)]
    [InlineData(4f, false, 0f)]
    public void Show_sets_the_alpha_at_once_only_when_instant_or_too_slow_to_fade(float speed, bool instant, float alphaAfterShow)
    {
        var (s, p, _) = Make(speed);
        using var _s = s;
        // Lets the panel deactivate itself first, so the active check after Show proves that Show
        // switched the object back on.
        s.Frames();
        p.Show(instant);
        // No frame has run since Show, so a panel that fades is still at 0 and an instant one is
        // already at 1.
        Assert.Equal(alphaAfterShow, p.GetAlpha());
        Assert.True(p.SceneObject.ActiveSelf);
        p.Hide(instant);
        Assert.Equal(alphaAfterShow == 1f ? 0f : p.GetAlpha(), p.GetAlpha());
    }

    [Fact]
    public void An_instant_hide_deactivates_at_the_next_update_not_at_once()
    {
        var (s, p, _) = Make();
        using var _s = s;
        p.Show(true);
        s.Frames();
        p.Hide(true);
        Assert.Equal(0f, p.GetAlpha());
        Assert.True(p.SceneObject.ActiveSelf);
        // Fully hidden depends on the object being inactive and not on the alpha alone, so it
        // stays false here although the alpha is 0.
        Assert.False(p.IsFullyHidden());
        s.Frames();
        Assert.True(p.IsFullyHidden());
    }

    [Fact]
    public void A_fade_takes_a_quarter_second_and_fully_visible_waits_for_it()
    {
        var (s, p, _) = Make();
        using var _s = s;
        p.Show(false);
        s.Frames(7); // 7/60 s: about 0.47
        Assert.InRange(p.GetAlpha(), 0.4f, 0.55f);
        Assert.False(p.IsFullyVisible());
        // 7 + 9 = 16 frames, one more than the 15 a full fade needs, so rounding in the summed
        // steps does not matter.
        s.Frames(9);
        Assert.True(p.IsFullyVisible());
    }

    [Fact]
    public void A_fade_reversed_midway_continues_from_its_alpha()
    {
        var (s, p, _) = Make();
        using var _s = s;
        p.Show(true);
        s.Frames();
        p.Hide(false);
        s.Frames(6); // down to 0.6
        float before = p.GetAlpha();
        p.Show(false);
        Assert.Equal(before, p.GetAlpha());
        s.Frames();
        // One frame adds 4/60, so about 0.6 becomes 0.667. A fade that started over would give
        // 0.067 instead.
        Assert.Equal(before + 4f / 60f, p.GetAlpha(), 4);
        Assert.True(p.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Toggle_calls_the_subclass_show()
    {
        var (s, p, events) = Make();
        using var _s = s;
        s.Frames();
        p.Toggle();
        Assert.Equal(1, p.Shows);
        Assert.True(p.IsVisible());
        // No frame runs between the toggles, so the direction follows the visible flag and not the
        // alpha, which is still 0.
        p.Toggle();
        Assert.False(p.IsVisible());
        Assert.Equal(new[] { "show", "hide" }, events);
    }

    [Fact]
    public void A_fading_out_panel_takes_clicks_until_it_is_deactivated()
    {
        using var s = new UiScene();
        Button? button = null;
        var p = s.Panel<UIPanel>(o =>
        {
            var b = UiScene.Child(o, "Button", new Vector2(640, 360), new Vector2(200, 60));
            b.AddComponent<Image>();
            button = b.AddComponent<Button>();
        });
        int clicks = 0;
        // Panel runs the build callback before it returns, so the button is already set here.
        button!.onClick += () => clicks++;
        p.Show(true);
        s.Frames();
        p.Hide(false);
        s.Tap(new Vector2(640, 360)); // 3 frames of a 15-frame fade
        Assert.Equal(1, clicks);
        s.Frames(20);
        // The fade is over and the object inactive, so the same point no longer hits the button
        // and the count stays at 1.
        s.Tap(new Vector2(640, 360));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_panel_without_a_canvas_or_a_group_works_with_one_warning()
    {
        using var s = new UiScene();
        // This object has no parent, so there is no canvas above it, and no CanvasGroup is added.
        // The fade must still run its course in both directions.
        var p = new SceneObject("Loose").AddComponent<UIPanel>();
        p.Show(false);
        s.Frames(20);
        Assert.True(p.IsFullyVisible());
        p.Hide(false);
        s.Frames(20);
        Assert.True(p.IsFullyHidden());
        // The count covers 40 frames, a show and a hide, so the warning may not repeat per frame
        // or per fade.
        Assert.Equal(1, s.Host.Log.Count(LogLevel.Warning));
    }
}
