/*
 * Checks canvases placed in the world, which are hit by a ray from UiRaycaster.Camera instead of
 * by screen position. Tests install a simple camera, place canvases at chosen depths along z, then
 * raycast directly or press through the fixture's input. The last test instead uses a screen
 * canvas, to check PointerEventTrigger.
 */
using System.Numerics;
using Quenmoor.Platform.UI;

namespace Quenmoor.Platform.Tests.UI;

public sealed class WorldCanvasTests : UiFixture
{
    /// <summary>A camera at the origin looking along +z; one pixel from the screen centre is 0.01 units at z 1.</summary>
    private sealed class StraightCamera : IUiCamera
    {
        /// <summary>
        /// Pixel (650, 370) gives the direction (0.1, 0.1, 1) before normalizing, which is 0.5
        /// units off centre at z 5 and 2 units at z 20. The constants 640 and 360 assume a 1280 by
        /// 720 screen.
        /// </summary>
        public bool ScreenPointToRay(Vector2 p, out Vector3 origin, out Vector3 direction)
        {
            origin = Vector3.Zero;
            direction = Vector3.Normalize(new Vector3((p.X - 640f) * 0.01f, (p.Y - 360f) * 0.01f, 1f));
            return true;
        }
    }

    /// <summary>
    /// Size is in world units and the canvas is centred on the z axis, so the default of 4 reaches
    /// 2 units to each side.
    /// </summary>
    private static Canvas WorldCanvas(string name, float z, float size = 4)
    {
        var c = new SceneObject(name).AddComponent<Canvas>(c => c.renderMode = CanvasRenderMode.WorldSpace);
        c.RectTransform.sizeDelta = new Vector2(size, size);
        c.Transform.Position = new Vector3(0, 0, z);
        return c;
    }

    [Fact]
    public void World_canvases_are_hit_through_the_camera_nearest_first_and_below_screen_canvases()
    {
        UiRaycaster.Camera = new StraightCamera();
        var far = WorldCanvas("far", 20, size: 40);
        var near = WorldCanvas("near", 5);
        new SceneObject("farImg", far.Transform).AddComponent<Image>().RectTransform.Stretch();
        new SceneObject("nearImg", near.Transform).AddComponent<Image>().RectTransform.Stretch();
        var screen = MakeCanvas();
        // Covers 600 to 700 by 300 to 400, so it contains the first query point but not the
        // second, at y 410.
        MakeImage(screen, "hud", 600, 300, 100, 100);

        var hits = UiRaycaster.RaycastAll(new Vector2(650, 370));
        Assert.Equal(new[] { "hud", "nearImg", "farImg" }, hits.Select(h => h.SceneObject.Name));
        // A screen canvas hit has no depth and reports 0; the world hits after it are ordered by
        // distance.
        Assert.Equal(0f, hits[0].Distance);
        Assert.True(hits[1].Distance < hits[2].Distance);

        // 2.5 units up at z 5 misses the near canvas (half height 2); 10 up at z 20 is inside the far one
        Assert.Equal(new[] { "farImg" }, UiRaycaster.RaycastAll(new Vector2(640, 410)).Select(h => h.SceneObject.Name));
    }

    [Fact]
    public void Without_a_camera_world_canvases_take_no_pointer()
    {
        var c = WorldCanvas("w", 5);
        new SceneObject("img", c.Transform).AddComponent<Image>().RectTransform.Stretch();
        // The screen centre looks straight at the canvas, so the empty result comes from the
        // missing camera and not from a miss.
        Assert.Empty(UiRaycaster.RaycastAll(new Vector2(640, 360)));
    }

    [Fact]
    public void A_world_canvas_button_is_clicked_through_the_camera()
    {
        UiRaycaster.Camera = new StraightCamera();
        var c = WorldCanvas("menu", 5);
        var img = new SceneObject("btn", c.Transform).AddComponent<Image>();
        img.RectTransform.Stretch();
        var button = img.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick += () => clicks++;
        // The ray passes (0.5, 0.25) at z 5, well inside the canvas's half size of 2.
        Press(650, 365);
        Release(650, 365);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pointer_event_trigger_raises_its_events_and_stops_bubbling()
    {
        var canvas = MakeCanvas();
        var parent = MakeImage(canvas, "parent", 0, 0, 100, 100);
        var parentClicks = 0;
        parent.SceneObject.AddComponent<PointerEventTrigger>().onPointerClick += _ => parentClicks++;
        var child = MakeImage(parent, "child", 0, 0, 50, 50);
        var seen = new List<string>();
        // The point (10, 10) lies in both images. A child without handlers would pass the click up
        // to its parent; having this trigger makes the child the nearest handler, so the parent's
        // count stays 0.
        var trigger = child.SceneObject.AddComponent<PointerEventTrigger>();
        trigger.onPointerDown += _ => seen.Add("Down");
        trigger.onPointerUp += _ => seen.Add("Up");
        trigger.onPointerClick += _ => seen.Add("Click");
        Press(10, 10);
        Release(10, 10);
        Assert.Equal(new[] { "Down", "Up", "Click" }, seen);
        Assert.Equal(0, parentClicks);
    }
}
