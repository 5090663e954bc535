/*
 * Tests the list of draw commands the UI produces for a frame, and the text measuring and wrapping
 * behind it. A test builds canvases, images and texts, steps the host, then reads the static
 * UiDrawList.Commands, whose order is the painting order. Further classes cover text shadows, the
 * memory use of a steady UI, and line breaking. Many expected numbers come from a canvas scale
 * factor of 2 or from the default text metrics of half the font size per character.
 */
using System.Numerics;
using Quenmoor.Platform.Rendering;
using Quenmoor.Platform.UI;

namespace Quenmoor.Platform.Tests.UI;

public sealed class DrawListTests : UiFixture
{
    [Fact]
    public void Commands_come_in_draw_order_world_first_then_canvases_by_order_and_hierarchy()
    {
        // The canvases are created in the opposite order to their sorting orders, so creation
        // order can't pass for the right result.
        var top = MakeCanvas("top", sortingOrder: 2);
        var bottom = MakeCanvas("bottom", sortingOrder: -1);
        MakeImage(top, "t", 0, 0, 10, 10);
        var panel = MakeImage(bottom, "panel", 0, 0, 100, 100);
        MakeImage(panel, "panelChild", 0, 0, 10, 10);
        MakeImage(bottom, "after", 0, 0, 10, 10);
        var world = new SceneObject("world").AddComponent<Canvas>(c => c.renderMode = CanvasRenderMode.WorldSpace);
        world.RectTransform.sizeDelta = new Vector2(4, 2);
        world.Transform.Position = new Vector3(0, 3, 0);
        new SceneObject("w", world.Transform).AddComponent<Image>().RectTransform.Stretch();
        host.Step();

        var cmds = UiDrawList.Commands;
        Assert.Equal(new[] { "w", "panel", "panelChild", "after", "t" }, cmds.Select(c => c.Source!.Name));
        Assert.True(cmds[0].WorldSpace);
        // The world rect is in canvas units around its centre: size 4 by 2 gives a corner at (−2,
        // −1). CanvasToWorld then adds the canvas position of y = 3, which puts that corner at
        // (−2, 2, 0).
        Assert.Equal(new Rect(-2, -1, 4, 2), cmds[0].Rect);
        Assert.Equal(new Vector3(-2, 2, 0), Vector3.Transform(new Vector3(cmds[0].Rect.x, cmds[0].Rect.y, 0), cmds[0].CanvasToWorld));
        Assert.False(cmds[1].WorldSpace);
    }

    [Fact]
    public void Quads_and_texts_carry_the_screen_rect_scaled_sizes_and_image_settings()
    {
        var canvas = new SceneObject("c").AddComponent<Canvas>(c => { c.scaleMode = CanvasScaleMode.ConstantPixelSize; c.scaleFactor = 2f; });
        var tex = new Texture(64, 32);
        var sliced = new Sprite(tex, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), new Vector4(4, 4, 4, 4), 100f, "frame");
        var img = MakeImage(canvas, "frame", 10, 10, 50, 20);
        img.sprite = sliced;
        img.type = ImageType.Sliced;
        var wide = MakeImage(canvas, "icon", 100, 100, 40, 40);
        wide.sprite = Sprite.Create(tex);
        wide.preserveAspect = true;
        var bar = MakeImage(canvas, "bar", 0, 0, 10, 10);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Radial360;
        bar.fillOrigin = 2;
        bar.fillAmount = 0.25f;
        var label = MakeRect(canvas, "label", 0, 300, 200, 30).AddComponent<Text>(t => { t.text = "DAY 3"; t.fontSize = 20; t.alignment = TextAnchor.MiddleCenter; t.color = Color.Red; });
        MakeRect(canvas, "empty", 0, 0, 10, 10).AddComponent<Text>();
        host.Step();

        // ToDictionary throws on a repeated key, so this also requires that no named element
        // issues two commands.
        var cmds = UiDrawList.Commands.ToDictionary(c => c.Source!.Name);
        Assert.Equal(new Rect(20, 20, 100, 40), cmds["frame"].Rect);
        // Slice borders scale with the canvas, 4 × 2 = 8, while the UV rect depends only on the
        // texture: 32 of 64 wide is 0.5 and 32 of 32 high is 1.
        Assert.Equal(new Vector4(8, 8, 8, 8), cmds["frame"].Border);
        Assert.Equal(new Rect(0, 0, 0.5f, 1f), cmds["frame"].Uv);
        // The icon's box is 80 by 80 at (200, 200) after scaling. The 64 by 32 texture has a 2:1
        // aspect, so it is drawn 80 by 40 and centred, which moves y down by 20 to 220.
        Assert.Equal(new Rect(200, 220, 80, 40), cmds["icon"].Rect);
        Assert.Equal((FillMethod.Radial360, 2, 0.25f), (cmds["bar"].FillMethod, cmds["bar"].FillOrigin, cmds["bar"].FillAmount));
        Assert.Equal(UiDrawKind.Text, cmds["label"].Kind);
        Assert.Equal(("DAY 3", 40f, TextAnchor.MiddleCenter, Color.Red), (cmds["label"].Text, cmds["label"].FontSize, cmds["label"].Alignment, cmds["label"].Color));
        Assert.False(cmds.ContainsKey("empty"));
    }

    [Fact]
    public void Text_measure_defaults_to_half_the_size_per_character_and_can_be_replaced()
    {
        // The longest line decides the width, 4 × 5 = 20, and two lines of 10 make the height.
        Assert.Equal(new Vector2(20, 20), TextMetrics.Measure("abcd\nef", 10));
        TextMetrics.Measurer = (s, size) => new Vector2(s.Length, size);
        Assert.Equal(new Vector2(3, 8), new SceneObject("t").AddComponent<Text>(t => { t.text = "abc"; t.fontSize = 8; }).PreferredSize);
    }
}

public sealed class TextShadowTests : UiFixture
{
    [Fact]
    public void A_text_shadow_is_drawn_first_offset_in_canvas_units_and_faded_with_the_text()
    {
        var canvas = new SceneObject("c").AddComponent<Canvas>(c => { c.scaleMode = CanvasScaleMode.ConstantPixelSize; c.scaleFactor = 2f; });
        var o = MakeRect(canvas, "label", 10, 10, 100, 20);
        o.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        o.AddComponent<Text>(t => { t.text = "Paused"; t.shadowColor = new Color(0, 0, 0, 0.8f); t.shadowOffset = new Vector2(2, -2); });
        var plain = MakeRect(canvas, "plain", 10, 40, 100, 20).AddComponent<Text>(t => t.text = "Resume");
        host.Step();

        // Three texts are expected: the shadow, the label over it, and the plain label, which has
        // no shadow. The shadow must come first or it would cover its own text.
        var cmds = UiDrawList.Commands.Where(c => c.Kind == UiDrawKind.Text).ToList();
        Assert.Equal(3, cmds.Count);
        // The shadow's 0.8 alpha is multiplied by the group's 0.5. Its offset of (2, −2) is in
        // canvas units, so at scale 2 it becomes 4 right and 4 up on screen.
        Assert.Equal(0.4f, cmds[0].Color.a, 4);
        Assert.Equal(cmds[1].Rect.x + 4, cmds[0].Rect.x);
        Assert.Equal(cmds[1].Rect.y - 4, cmds[0].Rect.y);
        Assert.Equal("Paused", cmds[0].Text);
        Assert.Same(plain, cmds[2].Source);
    }
}

public sealed class UiFrameAllocationTests : UiFixture
{
    [Fact]
    public void Laying_out_and_listing_a_steady_ui_allocates_nothing()
    {
        var canvas = MakeCanvas();
        var tex = new Texture(32, 32);
        var frame = new Sprite(tex, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), new Vector4(8, 8, 8, 8), 100f, "frame");
        var panel = MakeImage(canvas, "panel", 0, 0, 400, 300);
        panel.SceneObject.AddComponent<CanvasGroup>(g => g.alpha = 0.8f);
        for (int i = 0; i < 10; i++)
        {
            var slot = MakeImage(panel, "slot", 10 + i * 36, 10, 32, 32);
            slot.sprite = frame;
            slot.type = ImageType.Sliced;
            slot.SceneObject.AddComponent<Button>();
            MakeRect(slot, "count", 0, 0, 32, 16).AddComponent<Text>(t => { t.text = "3"; t.shadowColor = new Color(0, 0, 0, 0.5f); });
        }
        var bar = MakeImage(panel, "bar", 10, 60, 200, 20);
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.4f;
        // The system is driven directly instead of through host.Step, so that allocations made
        // elsewhere in a frame are not counted.
        var ui = new UiSystem();
        // Warm-up passes let buffers grow and code be compiled before measuring starts.
        for (int i = 0; i < 5; i++) ui.AfterLateUpdate();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) ui.AfterLateUpdate();
        // The difference is computed before Assert.Equal runs, so the assertion's own allocations
        // stay out of it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty list passing the test: one panel, ten slots of image, shadow and
        // text, and one bar make 1 + 30 + 1 = 32.
        Assert.Equal(32, UiDrawList.Commands.Count);
    }
}

public sealed class TextWrapTests : UiFixture
{
    /// <summary>
    /// A line that fits exactly is kept whole: "three four" is 10 characters × 5 = 50. Existing
    /// line breaks stay, and the space at a new break is dropped.
    /// </summary>
    [Theory]
    // the headless metrics give half the font size per character: 10 characters per line here
    [InlineData("the well is dry", "the well\nis dry")]
    [InlineData("abcdefghijklmno end", "abcdefghijklmno\nend")]   // a word wider than the line keeps a line of its own
    [InlineData("short", "short")]
    [InlineData("one two\nthree four five", "one two\nthree four\nfive")]
    [InlineData("", "")]
    public void Wrapping_breaks_between_words_to_fit_the_width(string text, string expected) =>
        Assert.Equal(expected, TextLayout.Wrap(text, 10f, 50f));

    [Fact]
    public void A_wrapping_label_draws_its_text_broken_to_its_rect_and_a_plain_one_does_not()
    {
        var canvas = MakeCanvas();
        // Both labels have the same 50-wide rect and font size 10, so the wrap flag alone accounts
        // for the different output.
        MakeRect(canvas, "page", 0, 0, 50, 100).AddComponent<Text>(t => { t.text = "the well is dry"; t.fontSize = 10; t.wrap = true; });
        MakeRect(canvas, "plain", 0, 200, 50, 100).AddComponent<Text>(t => { t.text = "the well is dry"; t.fontSize = 10; });
        host.Step();
        Assert.Equal(new[] { "the well\nis dry", "the well is dry" }, UiDrawList.Commands.Select(c => c.Text));
    }
}
