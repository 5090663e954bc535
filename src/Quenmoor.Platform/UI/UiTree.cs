namespace Quenmoor.Platform.UI;

/// <summary>
/// Walks canvases in draw order: world canvases first, then screen canvases by sorting order (lower first,
/// equal orders by creation), each tree depth-first with parents before children and later siblings on top.
/// </summary>
internal static class UiTree
{
    internal readonly record struct Item(Graphic Graphic, Canvas Canvas, GroupState Groups);

    public static List<Canvas> RootCanvasesInDrawOrder()
    {
        var roots = new List<Canvas>();
        foreach (var c in Canvas.Live)
            if (c.IsActiveAndEnabled && !c.IsDestroyed && c.IsRootCanvas) roots.Add(c);
        roots.Sort(static (a, b) =>
        {
            int w = b.IsWorldSpace.CompareTo(a.IsWorldSpace);
            if (w != 0) return w;
            int s = a.sortingOrder.CompareTo(b.sortingOrder);
            return s != 0 ? s : a.CreationIndex.CompareTo(b.CreationIndex);
        });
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
        foreach (var c in obj.Components)
            if (c is Graphic g && g.IsActiveAndEnabled) into.Add(new Item(g, canvas, state));
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Visit(children[i], canvas, state, into);
    }

    /// <summary>Every rect transform of the live canvases, parents first.</summary>
    public static List<RectTransform> AllRects()
    {
        var list = new List<RectTransform>();
        foreach (var c in RootCanvasesInDrawOrder()) CollectRects(c.Transform, list);
        return list;
    }

    private static void CollectRects(Transform t, List<RectTransform> into)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (obj.GetComponent<RectTransform>() is { } rt) into.Add(rt);
        foreach (var child in t.ChildList) CollectRects(child, into);
    }
}
