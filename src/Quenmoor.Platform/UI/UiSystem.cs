using System.Numerics;

namespace Quenmoor.Platform.UI;

/// <summary>
/// The UI's part of the frame: pointer events before the updates (after the input snapshot, which the boot
/// adds first); after the late updates, progress bars, control visuals, rect-size callbacks and the frame's draw list.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private Dictionary<RectTransform, Vector2> sizes = new();

    public override void BeforeUpdate() => EventSystem.Process();

    public override void AfterLateUpdate()
    {
        Packages.ProgressBar.AdvanceAll(EngineTime.Delta);
        foreach (var c in UiControl.Live.ToArray())
            if (c.IsActiveAndEnabled) c.Refresh();
        NotifyResized();
        UiDrawList.Build();
    }

    private void NotifyResized()
    {
        var now = new Dictionary<RectTransform, Vector2>();
        var changed = new List<RectTransform>();
        foreach (var rt in UiTree.AllRects())
        {
            var size = rt.ScreenRect.Size;
            now[rt] = size;
            if (sizes.TryGetValue(rt, out var before) && Vector2.DistanceSquared(before, size) > 1e-8f) changed.Add(rt);
        }
        sizes = now;
        foreach (var rt in changed)
        {
            foreach (var c in rt.SceneObject.Components.ToArray())
            {
                if (c is not IRectResizeHandler h || c is not Behaviour { IsActiveAndEnabled: true }) continue;
                try { h.OnRectResized(); }
                catch (Exception e) { World.LogFailure(c, "OnRectResized", e); }
            }
        }
    }
}
