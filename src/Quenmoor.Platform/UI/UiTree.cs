namespace Quenmoor.Platform.UI;

/// <summary>
/// Walks canvases in draw order: world canvases first, then screen canvases by sorting order (lower first,
/// equal orders by creation), each tree depth-first with parents before children and later siblings on top.
/// </summary>
internal static class UiTree
{
    internal readonly record struct Item(Graphic Graphic, Canvas Canvas, GroupState Groups);

    private static readonly Comparison<Canvas> DrawOrder = static (a, b) =>
    {
        int w = b.IsWorldSpace.CompareTo(a.IsWorldSpace);
        if (w != 0) return w;
        int s = a.sortingOrder.CompareTo(b.sortingOrder);
        return s != 0 ? s : a.CreationIndex.CompareTo(b.CreationIndex);
    };

    public static List<Canvas> RootCanvasesInDrawOrder() => RootCanvasesInDrawOrder(new List<Canvas>());

    /// <summary>Fills <paramref name="roots"/> (cleared first), so a per-frame caller can keep one list.</summary>
    public static List<Canvas> RootCanvasesInDrawOrder(List<Canvas> roots)
    {
        roots.Clear();
        var live = Canvas.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (c.IsActiveAndEnabled && !c.IsDestroyed && c.IsRootCanvas) roots.Add(c);
        }
        // List.Sort is unstable; creation order breaks every tie, so the order is still fixed
        roots.Sort(DrawOrder);
        return roots;
    }

    // groups above the canvas (a world bar's root object) count too, as they do for a graphic's own colour
    public static void Walk(Canvas canvas, List<Item> into) =>
        Visit(canvas.Transform, canvas, canvas.Transform.Parent is { } p ? CanvasGroup.StateAt(p.SceneObject) : GroupState.Default, into);

    public static List<Item> All()
    {
        var list = new List<Item>();
        foreach (var c in RootCanvasesInDrawOrder()) Walk(c, list);
        return list;
    }

    private static void Visit(Transform t, Canvas canvas, GroupState state, List<Item> into)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.IsActiveAndEnabled) state = state.With(group);
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled) into.Add(new Item(g, canvas, state));
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Visit(children[i], canvas, state, into);
    }

    /// <summary>Every rect transform of the live canvases, parents first.</summary>
    public static List<RectTransform> AllRects() => AllRects(new List<RectTransform>(), new List<Canvas>());

    public static List<RectTransform> AllRects(List<RectTransform> list, List<Canvas> roots)
    {
        list.Clear();
        foreach (var c in RootCanvasesInDrawOrder(roots)) CollectRects(c.Transform, list);
        return list;
    }

    private static void CollectRects(Transform t, List<RectTransform> into)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (obj.GetComponent<RectTransform>() is { } rt) into.Add(rt);
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) CollectRects(children[i], into);
    }
}
