using System.Numerics;

namespace Quenmoor.Platform.UI;

/// <summary>
/// The UI's part of the frame: pointer events before the updates (after the input snapshot, which the boot
/// adds first); after the late updates, progress bars, control visuals, rect-size callbacks and the frame's draw list.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    // two size maps swapped each frame, and reused buffers: the steady state allocates nothing
    private Dictionary<RectTransform, Vector2> sizes = new();
    private Dictionary<RectTransform, Vector2> spare = new();
    private readonly List<RectTransform> rects = new();
    private readonly List<Canvas> roots = new();
    private readonly List<RectTransform> changed = new();
    private readonly List<UiControl> controls = new();
    private readonly List<Component> handlers = new();

    public override void BeforeUpdate() => EventSystem.Process();

    public override void AfterLateUpdate()
    {
        Packages.TweenBar.AdvanceAll(EngineTime.Delta);
        controls.Clear();
        controls.AddRange(UiControl.Live);
        foreach (var c in controls)
            if (c.IsActiveAndEnabled) c.Refresh();
        NotifyResized();
        UiDrawList.Build();
    }

    private void NotifyResized()
    {
        var now = spare;
        now.Clear();
        changed.Clear();
        foreach (var rt in UiTree.AllRects(rects, roots))
        {
            var size = rt.ScreenRect.Size;
            now[rt] = size;
            if (sizes.TryGetValue(rt, out var before) && Vector2.DistanceSquared(before, size) > 1e-8f) changed.Add(rt);
        }
        spare = sizes;
        sizes = now;
        foreach (var rt in changed)
        {
            handlers.Clear();
            handlers.AddRange(rt.SceneObject.ComponentList);
            foreach (var c in handlers)
            {
                if (c is not IRectResizeHandler h || c is not Behaviour { IsActiveAndEnabled: true }) continue;
                try { h.OnRectResized(); }
                catch (Exception e) { World.LogFailure(c, "OnRectResized", e); }
            }
        }
    }
}
