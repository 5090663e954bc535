using System.Numerics;

namespace Quenmoor.Platform.UI;

/// <summary>
/// What the UI looks like this frame, rebuilt after the late updates, in draw order (first drawn first).
///
/// For the backend:
/// - World commands (<see cref="UiDrawCommand.WorldSpace"/>) come first: draw them in the 3D pass as quads in
///   the canvas plane, corners <see cref="UiDrawCommand.Rect"/> mapped by <see cref="UiDrawCommand.CanvasToWorld"/>.
///   Screen commands follow, by canvas sorting order then hierarchy (parents under children, later siblings on
///   top); draw them after the 3D view, flipping y (the list's y grows upwards from the bottom edge).
/// - A quad without a sprite is a plain rect in its colour. With one, sample the sprite's texture over
///   <see cref="UiDrawCommand.Uv"/>, multiplied by the colour.
///   Simple: the uv rect stretched over the rect. Sliced: 9-slice with <see cref="UiDrawCommand.Border"/>
///   (the corners keep their size, edges stretch one way, the middle both; a border wider than the rect shrinks
///   proportionally). Filled: only the <see cref="UiDrawCommand.FillAmount"/> part: Horizontal from the left
///   (origin 0) or right (1), Vertical from the bottom (0) or top (1), Radial360 a pie sweep starting at the
///   bottom (0), right (1), top (2) or left (3), clockwise unless <see cref="UiDrawCommand.FillClockwise"/> is false.
///   Preserve-aspect images already have their rect fitted.
/// - A text: the string in <see cref="UiDrawCommand.FontSize"/> inside the rect, aligned by
///   <see cref="UiDrawCommand.Alignment"/>, lines split on '\n'; it may overflow the rect, it is not clipped.
/// </summary>
public static class UiDrawList
{
    private static List<UiDrawCommand> commands = new();

    static UiDrawList() => StaticState.Register(() => commands = new List<UiDrawCommand>());

    /// <summary>The last built list; a new list object each frame, so a backend may keep it while drawing.</summary>
    public static IReadOnlyList<UiDrawCommand> Commands => commands;

    /// <summary>Rebuilds the list now (the engine does it every frame; tests call it after changing the UI).</summary>
    public static void Build()
    {
        var list = new List<UiDrawCommand>();
        var items = new List<UiTree.Item>();
        foreach (var canvas in UiTree.RootCanvasesInDrawOrder())
        {
            items.Clear();
            UiTree.Walk(canvas, items);
            bool world = canvas.IsWorldSpace;
            float scale = canvas.ScaleFactor;
            var toWorld = world ? canvas.Transform.LocalToWorld : Matrix4x4.Identity;
            foreach (var item in items)
            {
                var cmd = Make(item, world, scale, toWorld);
                if (cmd == null) continue;
                if (item.Graphic is Text { shadowColor.a: > 0f } t) list.Add(Shadow(cmd, t, item, world ? 1f : scale));
                list.Add(cmd);
            }
        }
        commands = list;
    }

    private static UiDrawCommand? Make(UiTree.Item item, bool world, float scale, Matrix4x4 toWorld)
    {
        var g = item.Graphic;
        var color = g.color * g.Tint;
        color.a *= item.Groups.Alpha;
        if (!(color.a > 0f)) return null;
        var r = g.RectTransform.CanvasRect;
        if (!world) r = new Rect(r.x * scale, r.y * scale, r.width * scale, r.height * scale);
        if (!r.IsFinite) return null;
        int order = item.Canvas.sortingOrder;

        switch (g)
        {
            case Image img:
                var sprite = img.sprite;
                if (img.preserveAspect && sprite != null && img.type != ImageType.Sliced) r = FitAspect(r, sprite.Rect.Size);
                var border = Vector4.Zero;
                if (img.type == ImageType.Sliced && sprite != null)
                    border = sprite.Border * (100f / sprite.PixelsPerUnit) * (world ? 1f : scale);
                return new UiDrawCommand
                {
                    Kind = UiDrawKind.Quad, WorldSpace = world, CanvasToWorld = toWorld, Rect = r, Color = color,
                    SortingOrder = order, Source = g, Sprite = sprite, Uv = sprite?.UvRect ?? new Rect(0, 0, 1, 1),
                    ImageType = img.type, FillMethod = img.fillMethod, FillOrigin = img.fillOrigin,
                    FillAmount = img.type == ImageType.Filled ? img.fillAmount : 1f, FillClockwise = img.fillClockwise,
                    Border = border,
                };
            case Text txt:
                if (string.IsNullOrEmpty(txt.text)) return null;
                return new UiDrawCommand
                {
                    Kind = UiDrawKind.Text, WorldSpace = world, CanvasToWorld = toWorld, Rect = r, Color = color,
                    SortingOrder = order, Source = g, Text = txt.text, FontSize = txt.fontSize * (world ? 1f : scale),
                    Alignment = txt.alignment,
                };
            default:
                return null;
        }
    }

    private static UiDrawCommand Shadow(UiDrawCommand text, Text t, UiTree.Item item, float scale)
    {
        var c = t.shadowColor;
        c.a *= item.Groups.Alpha * t.color.a;
        var o = t.shadowOffset * scale;
        var r = text.Rect;
        return text with { Rect = new Rect(r.x + o.X, r.y + o.Y, r.width, r.height), Color = c };
    }

    private static Rect FitAspect(Rect r, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0f || spriteSize.Y <= 0f || r.width <= 0f || r.height <= 0f) return r;
        float aspect = spriteSize.X / spriteSize.Y;
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.x + (r.width - w) / 2f, r.y + (r.height - h) / 2f, w, h);
    }
}
