/*
 * Checks which images lie under a screen point and in what order they are returned. Most tests
 * query UiRaycaster directly through Names, without stepping the host, because the point is given
 * in the call. Those that ask the EventSystem about the mouse or a finger must first script the
 * input and step a frame.
 */
using System.Numerics;
using Quenmoor.Platform.UI;

namespace Quenmoor.Platform.Tests.UI;

public sealed class RaycastTests : UiFixture
{
    /// <summary>
    /// Keeps the raycaster's order, front to back, so comparing arrays checks both the set of hits
    /// and their order.
    /// </summary>
    private static string[] Names(Vector2 p) => UiRaycaster.RaycastAll(p).Select(h => h.SceneObject.Name).ToArray();

    [Fact]
    public void Hits_come_front_to_back_by_sorting_order_then_later_siblings()
    {
        var low = MakeCanvas("low", sortingOrder: 0);
        var high = MakeCanvas("high", sortingOrder: 5);
        MakeImage(high, "top", 0, 0, 100, 100);
        var back = MakeImage(low, "back", 0, 0, 100, 100);
        MakeImage(back, "child", 10, 10, 50, 50);
        MakeImage(low, "front", 0, 0, 100, 100);

        // At (20, 20) the canvas with order 5 comes first. Then front, a later sibling, precedes
        // back together with back's child, and a child precedes its own parent. At (5, 5) the
        // child, which starts at 10, drops out.
        Assert.Equal(new[] { "top", "front", "child", "back" }, Names(new Vector2(20, 20)));
        Assert.Equal(new[] { "top", "front", "back" }, Names(new Vector2(5, 5)));
        Assert.Empty(Names(new Vector2(150, 150)));
    }

    [Fact]
    public void Rect_edges_count_as_inside()
    {
        var canvas = MakeCanvas();
        MakeImage(canvas, "a", 10, 10, 20, 20);
        Assert.Single(Names(new Vector2(10, 10)));
        Assert.Single(Names(new Vector2(30, 30)));
        Assert.Empty(Names(new Vector2(30.01f, 30)));
    }

    [Fact]
    public void Non_targets_inactive_disabled_and_non_blocking_groups_are_skipped()
    {
        var canvas = MakeCanvas();
        // The images all overlap at (50, 50) and this one is rearmost, so it is returned alone
        // only if each one in front is skipped for its own reason.
        MakeImage(canvas, "base", 0, 0, 100, 100);
        MakeImage(canvas, "noTarget", 0, 0, 100, 100).raycastTarget = false;
        MakeImage(canvas, "disabled", 0, 0, 100, 100).Enabled = false;
        MakeImage(canvas, "inactive", 0, 0, 100, 100).SceneObject.SetActive(false);
        var ghostPanel = MakeRect(canvas, "ghostPanel", 0, 0, 100, 100);
        ghostPanel.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        MakeImage(ghostPanel.GetComponent<RectTransform>()!, "ghost", 0, 0, 100, 100);

        Assert.Equal(new[] { "base" }, Names(new Vector2(50, 50)));
    }

    [Fact]
    public void A_group_that_ignores_its_parents_blocks_again()
    {
        var canvas = MakeCanvas();
        var outer = MakeRect(canvas, "outer", 0, 0, 100, 100);
        outer.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        var inner = MakeRect(outer.GetComponent<RectTransform>()!, "inner", 0, 0, 100, 100);
        // blocksRaycasts is left at its default here, so the hit shows that the outer group's
        // false no longer applies below this one.
        inner.AddComponent<CanvasGroup>(g => g.ignoreParentGroups = true);
        MakeImage(inner.GetComponent<RectTransform>()!, "img", 0, 0, 100, 100);
        Assert.Equal(new[] { "img" }, Names(new Vector2(50, 50)));
    }

    [Fact]
    public void A_disabled_canvas_is_not_hit_and_the_pointer_is_not_over_ui()
    {
        var canvas = MakeCanvas();
        MakeImage(canvas, "a", 0, 0, 100, 100);
        PointerAt(50, 50);
        Assert.True(EventSystem.IsPointerOverUI());
        // No frame is stepped after this, so the answer must take the canvas's present state into
        // account rather than repeat the last frame's.
        canvas.Enabled = false;
        Assert.False(EventSystem.IsPointerOverUI());
        Assert.Empty(Names(new Vector2(50, 50)));
    }

    [Fact]
    public void Pointer_over_ui_is_answered_per_finger()
    {
        var canvas = MakeCanvas();
        MakeImage(canvas, "a", 0, 0, 100, 100);
        input.BeginTouch(4, new Vector2(500, 500)).BeginTouch(9, new Vector2(50, 50));
        host.Step();
        Assert.False(EventSystem.IsPointerOverUI(4));
        Assert.True(EventSystem.IsPointerOverUI(9));
        // Finger 1 never touched the screen; an unknown finger is answered with false.
        Assert.False(EventSystem.IsPointerOverUI(1));
    }

    /// <summary>
    /// The first three points lie on the edge of a rect with no width, no height or neither, where
    /// the rule that edges are inside would otherwise count them as hits. The 1 by 1 rect spans 10
    /// to 11 and is hit at both corners.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f, 10f, 15f, false)]
    [InlineData(20f, 0f, 15f, 10f, false)]
    [InlineData(0f, 0f, 10f, 10f, false)]
    [InlineData(1f, 1f, 10f, 10f, true)]
    [InlineData(1f, 1f, 11f, 11f, true)]
    public void An_empty_rect_is_never_hit(float w, float h, float x, float y, bool hit)
    {
        var canvas = MakeCanvas();
        MakeImage(canvas, "a", 10, 10, w, h);
        Assert.Equal(hit, Names(new Vector2(x, y)).Length == 1);
        Assert.Equal(hit, EventSystem.IsPointerOverUI(new Vector2(x, y)));
    }
}
