/*
 * Tests canvas groups, sliders, toggles and image fill through the public values of the controls
 * and the commands they leave in the static UI draw list. Canvas, rect and pointer helpers come
 * from the UiFixture base class. Most tests build a small hierarchy, run a frame or a pointer
 * action, and then compare both the control's state and what was drawn. The remaining ones set
 * properties directly, with no canvas, to pin down clamping and NaN handling.
 */
using System.Numerics;
using Quenmoor.Platform.UI;

namespace Quenmoor.Platform.Tests.UI;

public sealed class ControlAndGroupTests : UiFixture
{
    /// <summary>
    /// Alphas multiply down the tree, 0.5 × 0.5 = 0.25, while an inner group that ignores its
    /// parents keeps its own 0.4. A NaN alpha counts as 0, since it would otherwise spread through
    /// the product.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, false, 0.25f)]
    [InlineData(0.5f, 0.4f, true, 0.4f)]
    [InlineData(0f, 1f, false, 0f)]
    [InlineData(float.NaN, 1f, false, 0f)]
    public void Nested_group_alphas_multiply_unless_the_inner_ignores_its_parents(float outerAlpha, float innerAlpha, bool ignore, float expected)
    {
        var canvas = MakeCanvas();
        var outer = MakeRect(canvas, "outer", 0, 0, 100, 100);
        outer.AddComponent<CanvasGroup>(g => g.alpha = outerAlpha);
        var inner = MakeRect(outer.GetComponent<RectTransform>()!, "inner", 0, 0, 100, 100);
        inner.AddComponent<CanvasGroup>(g => { g.alpha = innerAlpha; g.ignoreParentGroups = ignore; });
        var img = MakeImage(inner.GetComponent<RectTransform>()!, "img", 0, 0, 100, 100);
        img.color = new Color(1, 1, 1, 1);
        host.Step();

        Assert.Equal(expected, img.DrawColor.a, 5);
        var drawn = UiDrawList.Commands.Where(c => c.Source == img).ToList();
        // A fully faded image gets no command at all, rather than one with zero alpha.
        if (expected > 0f) Assert.Equal(expected, drawn.Single().Color.a, 5);
        else Assert.Empty(drawn);
    }

    /// <summary>
    /// Fading and blocking are separate: with blocksRaycasts false a half-visible image lets the
    /// pointer through, while at alpha 0 the image is not drawn but still counts as UI under the
    /// pointer.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, true, 0.5f)]
    [InlineData(0.5f, false, false, 0.5f)]
    [InlineData(0f, true, true, 0f)]
    public void A_group_above_the_canvas_fades_and_unblocks_it_like_one_inside(float alpha, bool blocks, bool hit, float drawnAlpha)
    {
        var root = new SceneObject("bar root");
        var group = root.AddComponent<CanvasGroup>(g => { g.alpha = alpha; g.blocksRaycasts = blocks; });
        var canvas = MakeCanvas();
        canvas.Transform.SetParent(root.Transform, keepWorldPose: false);
        var img = MakeImage(canvas, "fill", 0, 0, 100, 100);
        host.Step();

        Assert.Equal(drawnAlpha, img.DrawColor.a, 5);
        var drawn = UiDrawList.Commands.Where(c => c.Source == img).ToList();
        if (drawnAlpha > 0f) Assert.Equal(drawnAlpha, drawn.Single().Color.a, 5);
        else Assert.Empty(drawn);
        Assert.Equal(hit, EventSystem.IsPointerOverUI(new Vector2(50, 50)));
    }

    [Fact]
    public void Slider_follows_a_press_and_drag_and_moves_its_fill_and_handle()
    {
        var canvas = MakeCanvas();
        var sliderImg = MakeImage(canvas, "slider", 100, 100, 200, 20);
        var area = MakeRect(sliderImg, "area", 0, 0, 200, 20);
        var fill = new SceneObject("fill", area.Transform);
        var handle = new SceneObject("handle", area.Transform);
        var slider = sliderImg.SceneObject.AddComponent<Slider>(s =>
        {
            s.minValue = 0; s.maxValue = 10; s.wholeNumbers = true;
            s.fillRect = RectTransform.Of(fill);
            s.handleRect = RectTransform.Of(handle);
        });
        var changes = new List<float>();
        slider.onValueChanged += changes.Add;

        // The slider spans x 100 to 300, so 160 is 60 / 200 = 0.3 across, or 3 of 10. Later 260
        // gives 0.8, or 8, and 900 lies past the end and is held at 10.
        Press(160, 110);                       // 0.3 across
        Assert.Equal(3f, slider.value);
        PointerAt(260, 110);
        Assert.Equal(8f, slider.value);
        PointerAt(900, 110);
        Release(900, 110);
        Assert.Equal(10f, slider.value);
        // Neighbouring repeats are dropped before comparing, so the test fixes the order of values
        // but allows a value to be reported more than once in a row.
        Assert.Equal(new[] { 3f, 8f, 10f }, changes.Where((v, i) => i == 0 || changes[i - 1] != v));
        Assert.Equal(1f, RectTransform.Of(fill).anchorMax.X);
        Assert.Equal(1f, RectTransform.Of(handle).anchorMin.X);
    }

    [Fact]
    public void Slider_value_is_clamped_and_an_empty_range_reads_zero_normalized()
    {
        // With minimum and maximum both 2, a plain (value − min) / (max − min) would be 0 / 0; the
        // normalized value must be 0 instead.
        var slider = new SceneObject("s").AddComponent<Slider>(s => { s.minValue = 2; s.maxValue = 2; });
        slider.value = 7;
        Assert.Equal(2f, slider.value);
        Assert.Equal(0f, slider.normalizedValue);
        slider.maxValue = 4;
        slider.value = float.NaN;
        Assert.Equal(2f, slider.value);
    }

    [Fact]
    public void Slider_value_set_before_its_range_keeps_the_designer_value()
    {
        // Initializers may set the value before the range that allows it. The 5 must survive until
        // maxValue becomes 10, so it can't be lost to clamping against the earlier maximum.
        var slider = new SceneObject("s").AddComponent<Slider>(s => { s.value = 5; s.maxValue = 10; });
        Assert.Equal(5f, slider.value);
        Assert.Equal(0.5f, slider.normalizedValue);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_check_only_while_on()
    {
        var canvas = MakeCanvas();
        var box = MakeImage(canvas, "box", 0, 0, 40, 40);
        var check = MakeImage(box, "check", 5, 5, 30, 30);
        var toggle = box.SceneObject.AddComponent<Toggle>(t => t.graphic = check);
        var seen = new List<bool>();
        toggle.onValueChanged += seen.Add;
        host.Step();
        Assert.DoesNotContain(UiDrawList.Commands, c => c.Source == check);

        Press(20, 20);
        Release(20, 20);
        Assert.True(toggle.isOn);
        Assert.Contains(UiDrawList.Commands, c => c.Source == check);
        // The silent setter changes the state without raising the event, so seen keeps only the
        // true from the click.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(new[] { true }, seen);
    }

    [Fact]
    public void Fill_amount_is_clamped_and_nan_reads_as_zero()
    {
        var img = new SceneObject("i").AddComponent<Image>();
        img.fillAmount = float.NaN;
        Assert.Equal(0f, img.fillAmount);
        img.fillAmount = 3f;
        Assert.Equal(1f, img.fillAmount);
    }
}
