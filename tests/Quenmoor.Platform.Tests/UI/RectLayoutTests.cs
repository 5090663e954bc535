/*
 * Checks how anchors, pivot, position, size, parent scale and canvas scale combine into a screen
 * rect, and how a screen point maps back to local space. Expected values are worked out for a 1280
 * by 720 screen unless a test sets another size. Rects are read straight after being set; frames
 * are stepped only where drawing or resize notices are involved.
 */
using System.Numerics;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.UI;

namespace Quenmoor.Platform.Tests.UI;

public sealed class RectLayoutTests : UiFixture
{
    /// <summary>
    /// With equal anchors the size is sizeDelta: in the first row the pivot is at (640, 360), so x
    /// = 640 - 50 = 590 and y = 360 - 25 = 335. With spread anchors sizeDelta is added to the
    /// anchored span: in the fourth row 1280 - 20 = 1260 wide and 720 - 20 = 700 high, centred,
    /// which leaves 10 on each side.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect on a 1280x720 pixel canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 590f, 335f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 30f, 40f, 10f, 20f, 30f, 40f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 100f, 1170f, 610f, 100f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 10f, 10f, 1260f, 700f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 5f, 0f, 60f, 0f, 5f, 1280f, 60f)]
    public void Rect_is_laid_out_from_anchors_pivot_position_and_size(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY, float posX, float posY, float sX, float sY,
        float x, float y, float w, float h)
    {
        var canvas = MakeCanvas();
        var o = new SceneObject("r", canvas.Transform);
        RectTransform.Of(o).Set(new(aMinX, aMinY), new(aMaxX, aMaxY), new(posX, posY), new(sX, sY), new(pX, pY));
        Assert.Equal(new Rect(x, y, w, h), RectTransform.Of(o).ScreenRect);
    }

    [Fact]
    public void Child_rects_follow_the_parent_chain_and_its_scale()
    {
        var canvas = MakeCanvas();
        var panel = MakeRect(canvas, "panel", 100, 100, 200, 100);
        var child = new SceneObject("child", panel.Transform);
        // Anchor and pivot are both the upper right corner. The panel's corner is at (300, 200),
        // the offset moves the pivot to (290, 190), and subtracting the size of 20 gives (270,
        // 170).
        RectTransform.Of(child).Set(new(1, 1), new(1, 1), new(-10, -10), new(20, 20), new(1, 1));
        Assert.Equal(new Rect(270, 170, 20, 20), RectTransform.Of(child).ScreenRect);

        panel.Transform.LocalScale = new Vector3(2, 2, 1);             // about the panel's pivot (its lower-left corner)
        Assert.Equal(new Rect(100, 100, 400, 200), RectTransform.Of(panel).ScreenRect);
        // Offset and size scale as well: the panel's corner is now (500, 300), the pivot (480,
        // 280), and a size of 40 gives (440, 240).
        Assert.Equal(new Rect(440, 240, 40, 40), RectTransform.Of(child).ScreenRect);
    }

    [Fact]
    public void Reference_scaler_maps_the_reference_layout_onto_the_screen()
    {
        // Both ratios, 1280/1920 and 720/1080, are 2/3, so the match value does not affect the
        // result. The box at 960 therefore lands at 640 and its width of 192 becomes 128.
        var canvas = new SceneObject("c").AddComponent<Canvas>(c => { c.referenceResolution = new(1920, 1080); c.matchWidthOrHeight = 0.5f; });
        var full = new SceneObject("full", canvas.Transform);
        RectTransform.Of(full).Stretch();
        var box = MakeRect(canvas, "box", 960, 540, 192, 108);

        Assert.Equal(2f / 3f, canvas.ScaleFactor, 5);
        Assert.Equal(new Vector2(1920, 1080), canvas.Size);
        var r = RectTransform.Of(full).ScreenRect;
        Assert.Equal(1280f, r.width, 3);
        Assert.Equal(720f, r.height, 3);
        var b = RectTransform.Of(box).ScreenRect;
        Assert.Equal(640f, b.x, 3);
        Assert.Equal(128f, b.width, 3);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(0, 720)]
    public void Tiny_or_empty_screens_give_finite_rects_and_hit_nothing_wrongly(int w, int h)
    {
        // Set before the canvas exists, so its first layout already sees the tiny screen.
        Screen.SetSize(w, h);
        var canvas = new SceneObject("c").AddComponent<Canvas>();
        var img = new SceneObject("img", canvas.Transform).AddComponent<Image>();
        img.RectTransform.Stretch(10);
        host.Step();

        // The factor must stay above zero even when a side is 0, as a zero scale could not be
        // inverted to map screen points back to local ones.
        Assert.True(float.IsFinite(canvas.ScaleFactor) && canvas.ScaleFactor > 0f);
        Assert.True(img.RectTransform.ScreenRect.IsFinite);
        Assert.True(img.RectTransform.ScreenPointToLocalPoint(Vector2.Zero, out var local));
        Assert.True(float.IsFinite(local.X) && float.IsFinite(local.Y));
        Assert.Empty(UiRaycaster.RaycastAll(new Vector2(5000, 5000)));
        Assert.All(UiDrawList.Commands, c => Assert.True(c.Rect.IsFinite));
    }

    [Fact]
    public void Screen_point_maps_to_local_point_around_the_pivot()
    {
        var canvas = MakeCanvas();
        var o = MakeRect(canvas, "o", 100, 100, 200, 100);
        // Moving the pivot to the centre would shift the rect, so the next line places that pivot
        // at (200, 150), which keeps the area at 100 to 300 by 100 to 200. The point (250, 140) is
        // then (50, -10) from the pivot.
        RectTransform.Of(o).pivot = new Vector2(0.5f, 0.5f);
        RectTransform.Of(o).anchoredPosition = new Vector2(200, 150);
        Assert.True(RectTransform.Of(o).ScreenPointToLocalPoint(new Vector2(250, 140), out var local));
        Assert.Equal(new Vector2(50, -10), local);
    }

    [Fact]
    public void Resize_handlers_hear_when_the_screen_changes_their_rect()
    {
        // With constant pixel size a new screen size cannot rescale the fixed rect, so only the
        // stretched one should be notified.
        var canvas = new SceneObject("c").AddComponent<Canvas>(c => c.scaleMode = CanvasScaleMode.ConstantPixelSize);
        var stretched = new SceneObject("s", canvas.Transform);
        RectTransform.Of(stretched).Stretch();
        var fixedSize = MakeRect(canvas, "f", 0, 0, 50, 50);
        var a = stretched.AddComponent<ResizeCounter>();
        var b = fixedSize.AddComponent<ResizeCounter>();
        // The first layout must not count as a resize.
        host.Step(2);
        Assert.Equal(0, a.Count);

        Screen.SetSize(800, 600);
        // Two frames but one expected call: the handler hears the change once, not on each frame
        // after it.
        host.Step(2);
        Assert.Equal(1, a.Count);
        Assert.Equal(0, b.Count);

        RectTransform.Of(fixedSize).sizeDelta = new Vector2(60, 50);
        host.Step();
        Assert.Equal(1, b.Count);
    }

    public sealed class ResizeCounter : Behaviour, IRectResizeHandler
    {
        public int Count;
        public void OnRectResized() => Count++;
    }
}
