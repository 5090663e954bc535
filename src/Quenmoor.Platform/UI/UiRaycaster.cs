using System.Numerics;

namespace Quenmoor.Platform.UI;

/// <summary>
/// Finds the graphics under a screen point. A graphic is hit when it is active and enabled, a raycast target,
/// under groups that all block raycasts, and its rect has an area and contains the point (edges included).
/// </summary>
public static class UiRaycaster
{
    static UiRaycaster() => StaticState.Register(() => Camera = null);

    /// <summary>The camera world canvases are hit through; without one, world canvases take no pointer.</summary>
    public static IUiCamera? Camera { get; set; }

    /// <summary>Front to back: screen canvases from the highest sorting order down, later in the hierarchy first;
    /// then world canvases by distance.</summary>
    public static List<UiHit> RaycastAll(Vector2 screenPoint)
    {
        var hits = new List<UiHit>();
        // the walk's lists are reused: the pointer is tested against the UI several times a frame
        var world = worldScratch;
        var roots = UiTree.RootCanvasesInDrawOrder(rootScratch);
        var items = itemScratch;
        world.Clear();
        for (int ci = roots.Count - 1; ci >= 0; ci--)
        {
            var canvas = roots[ci];
            items.Clear();
            UiTree.Walk(canvas, items);
            if (canvas.IsWorldSpace)
            {
                if (!TryWorldCanvasPoint(canvas, screenPoint, out var cp, out var distance)) continue;
                for (int i = items.Count - 1; i >= 0; i--)
                    if (IsTarget(items[i]) && Hits(items[i].Graphic.RectTransform.CanvasRect, cp))
                        world.Add(new UiHit(items[i].Graphic, canvas, distance));
            }
            else
            {
                var cp = screenPoint / canvas.ScaleFactor;
                for (int i = items.Count - 1; i >= 0; i--)
                    if (IsTarget(items[i]) && Hits(items[i].Graphic.RectTransform.CanvasRect, cp))
                        hits.Add(new UiHit(items[i].Graphic, canvas, 0f));
            }
        }
        // stable: equal distances keep draw order, topmost first
        for (int i = 1; i < world.Count; i++)
        {
            var h = world[i];
            int j = i - 1;
            for (; j >= 0 && world[j].Distance.CompareTo(h.Distance) > 0; j--) world[j + 1] = world[j];
            world[j + 1] = h;
        }
        hits.AddRange(world);
        world.Clear();
        items.Clear();
        roots.Clear();
        return hits;
    }

    private static readonly List<UiHit> worldScratch = new();
    private static readonly List<Canvas> rootScratch = new();
    private static readonly List<UiTree.Item> itemScratch = new();

    /// <summary>The topmost hit, if any.</summary>
    public static UiHit? Raycast(Vector2 screenPoint)
    {
        var all = RaycastAll(screenPoint);
        return all.Count > 0 ? all[0] : null;
    }

    // an empty rect (a bar filled to zero, a collapsed box) shows nothing, so it catches nothing either
    private static bool Hits(Rect r, Vector2 p) => r.width != 0f && r.height != 0f && r.Contains(p);

    private static bool IsTarget(UiTree.Item item) => item.Graphic.raycastTarget && item.Groups.BlocksRaycasts;

    /// <summary>Where the camera ray through a screen point meets a world canvas' plane, in canvas units.</summary>
    internal static bool TryWorldCanvasPoint(Canvas canvas, Vector2 screenPoint, out Vector2 canvasPoint, out float distance)
    {
        canvasPoint = default;
        distance = 0f;
        if (Camera == null || !Camera.ScreenPointToRay(screenPoint, out var origin, out var dir)) return false;
        var t = canvas.Transform;
        var normal = t.Forward;
        float denom = Vector3.Dot(normal, dir);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float d = Vector3.Dot(t.Position - origin, normal) / denom;
        if (!(d > 0f)) return false;
        var local = t.InverseTransformPoint(origin + dir * d);
        canvasPoint = new Vector2(local.X, local.Y);
        distance = d * dir.Length();
        return float.IsFinite(canvasPoint.X) && float.IsFinite(canvasPoint.Y);
    }
}
