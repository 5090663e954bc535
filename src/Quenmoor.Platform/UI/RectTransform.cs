using System.Numerics;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.UI;

/// <summary>
/// The UI rectangle of an object, beside its transform. Laid out in the parent's rect (the nearest parent with
/// one; the canvas at the root): anchors are fractions of the parent rect, <see cref="sizeDelta"/> is added to the
/// anchors' span, <see cref="anchoredPosition"/> moves the pivot from its anchor point. The transform's local
/// scale (x, y) scales the rect about its pivot, children included; its position and rotation are not used.
/// </summary>
public sealed class RectTransform : Component
{
    [DesignerField] public Vector2 anchorMin = new(0.5f, 0.5f);
    [DesignerField] public Vector2 anchorMax = new(0.5f, 0.5f);
    [DesignerField] public Vector2 pivot = new(0.5f, 0.5f);
    [DesignerField] public Vector2 anchoredPosition;
    [DesignerField] public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The object's rect transform, added when it has none. A destroyed object gets no new one: its old one is returned.</summary>
    public static RectTransform Of(SceneObject obj)
    {
        if (obj.GetComponent<RectTransform>() is { } rt) return rt;
        if (obj.IsDestroyed)
            foreach (var c in obj.Components)
                if (c is RectTransform old) return old;
        return obj.AddComponent<RectTransform>();
    }

    /// <summary>Sets anchors, pivot, position and size in one go.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        if (pivot is { } p) this.pivot = p;
        return this;
    }

    /// <summary>Stretched over the whole parent rect.</summary>
    public RectTransform Stretch(float inset = 0f) => Set(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2f * inset));

    /// <summary>The canvas this rect belongs to (the topmost one above it), or null outside any canvas.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>The rect relative to its own pivot, in canvas units, before any scale.</summary>
    public Rect rect
    {
        get
        {
            var l = Resolve();
            return new Rect(l.Local.Position - l.PivotPoint, l.Local.Size);
        }
    }

    /// <summary>Width and height in canvas units, scale applied.</summary>
    public Vector2 Size => CanvasRect.Size;

    /// <summary>The rect in the root canvas' units (origin at the canvas' lower-left corner for an overlay,
    /// at the canvas' pivot for a world canvas), scale applied.</summary>
    public Rect CanvasRect
    {
        get
        {
            var l = Resolve();
            return l.ToCanvas(l.Local);
        }
    }

    /// <summary>The rect in screen pixels for a screen canvas. For a world canvas: the canvas-unit rect
    /// (project <see cref="GetWorldCorners"/> through the camera to place it on screen).</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = CanvasRect;
            var canvas = Canvas;
            if (canvas == null || canvas.IsWorldSpace) return r;
            float s = canvas.ScaleFactor;
            return new Rect(r.x * s, r.y * s, r.width * s, r.height * s);
        }
    }

    /// <summary>The pivot's position in the root canvas' units.</summary>
    public Vector2 CanvasPosition
    {
        get
        {
            var l = Resolve();
            return l.Map(l.PivotPoint);
        }
    }

    /// <summary>Lower-left, upper-left, upper-right, lower-right in world space (on a world canvas) or screen pixels with z 0.</summary>
    public Vector3[] GetWorldCorners()
    {
        var canvas = Canvas;
        var r = canvas != null && !canvas.IsWorldSpace ? ScreenRect : CanvasRect;
        var pts = new[] { new Vector2(r.x, r.y), new Vector2(r.x, r.YMax), new Vector2(r.XMax, r.YMax), new Vector2(r.XMax, r.y) };
        var result = new Vector3[4];
        for (int i = 0; i < 4; i++)
            result[i] = canvas != null && canvas.IsWorldSpace ? canvas.CanvasToWorld(pts[i]) : new Vector3(pts[i], 0f);
        return result;
    }

    /// <summary>Makes the rect this size (canvas units) under the current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentLayout();
        sizeDelta = size - (anchorMax - anchorMin) * parent.Local.Size;
    }

    /// <summary>A screen point (pixels) in this rect's local units, relative to its pivot. False when it cannot be mapped:
    /// outside any canvas, or a world canvas the pointer's ray does not meet.</summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 local)
    {
        local = Vector2.Zero;
        var canvas = Canvas;
        if (canvas == null) return false;
        Vector2 canvasPoint;
        if (canvas.IsWorldSpace)
        {
            if (!UiRaycaster.TryWorldCanvasPoint(canvas, screenPoint, out canvasPoint, out _)) return false;
        }
        else canvasPoint = screenPoint / canvas.ScaleFactor;
        return CanvasPointToLocalPoint(canvasPoint, out local);
    }

    /// <summary>A root-canvas point in this rect's local units, relative to its pivot.</summary>
    public bool CanvasPointToLocalPoint(Vector2 canvasPoint, out Vector2 local)
    {
        var l = Resolve();
        var own = l.Unmap(canvasPoint);
        local = own - l.PivotPoint;
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    // ---- layout ----------------------------------------------------------------------------

    /// <summary>
    /// Local: the rect in the parent's layout space. Map: from that space to root-canvas units
    /// (point * Scale + Offset), this rect's own scale about its pivot included.
    /// </summary>
    internal readonly record struct Layout(Rect Local, Vector2 PivotPoint, Vector2 Scale, Vector2 Offset)
    {
        public Vector2 Map(Vector2 p) => p * Scale + Offset;

        public Vector2 Unmap(Vector2 p) => new(Scale.X == 0f ? 0f : (p.X - Offset.X) / Scale.X, Scale.Y == 0f ? 0f : (p.Y - Offset.Y) / Scale.Y);

        public Rect ToCanvas(Rect r)
        {
            var a = Map(r.Position);
            var b = Map(r.Position + r.Size);
            return Rect.MinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    internal Layout Resolve()
    {
        var own = SceneObject.GetComponent<Canvas>();
        if (own != null && own.IsRootCanvas)
        {
            var size = own.Size;
            var origin = own.IsWorldSpace ? -pivot * size : Vector2.Zero;
            var at = own.IsWorldSpace ? Vector2.Zero : size * pivot;
            return new Layout(new Rect(origin, size), at, Vector2.One, Vector2.Zero);
        }

        var parent = ParentLayout();
        var pr = parent.Local;
        var aMin = pr.Position + anchorMin * pr.Size;
        var aMax = pr.Position + anchorMax * pr.Size;
        var rectSize = aMax - aMin + sizeDelta;
        if (!float.IsFinite(rectSize.X)) rectSize.X = 0f;
        if (!float.IsFinite(rectSize.Y)) rectSize.Y = 0f;
        var pivotPoint = aMin + (aMax - aMin) * pivot + anchoredPosition;
        var local = new Rect(pivotPoint - rectSize * pivot, rectSize);

        var ls = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        // own scale about the pivot, then the parent's map
        var scale = parent.Scale * ls;
        var offset = parent.Offset + parent.Scale * (pivotPoint - pivotPoint * ls);
        return new Layout(local, pivotPoint, scale, offset);
    }

    /// <summary>The parent's layout re-expressed so its local rect is the space children lay out in.</summary>
    private Layout ParentLayout()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var rt = t.SceneObject.GetComponent<RectTransform>()
                ?? (t.SceneObject.GetComponent<Canvas>() is { } canvas ? canvas.RectTransform : null);
            if (rt != null) return rt.Resolve();
        }
        return new Layout(default, Vector2.Zero, Vector2.One, Vector2.Zero);
    }
}
