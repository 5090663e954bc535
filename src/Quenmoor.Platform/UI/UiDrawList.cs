using Quenmoor.Platform.Rendering;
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
    // two lists used in turn, each with its own pool of commands: the steady state allocates nothing, and the list a
    // backend holds stays as built until the build after next
    private sealed class Buffer
    {
        public readonly List<UiDrawCommand> List = new();
        private readonly List<UiDrawCommand> pool = new();
        private int used;

        public void Reset()
        {
            List.Clear();
            used = 0;
        }

        public UiDrawCommand Next()
        {
            if (used == pool.Count) pool.Add(new UiDrawCommand());
            return pool[used++];
        }
    }

    private static Buffer[] buffers = { new(), new() };
    private static int current;
    private static List<UiDrawCommand> commands = new();
    private static readonly List<UiTree.Item> items = new();
    private static readonly List<Canvas> roots = new();

    static UiDrawList() => StaticState.Register(() =>
    {
        buffers = new[] { new Buffer(), new Buffer() };
        commands = new List<UiDrawCommand>();
    });

    /// <summary>The last built list. Two lists are used in turn, so a backend may keep this one while the next is built.</summary>
    public static IReadOnlyList<UiDrawCommand> Commands => commands;

    /// <summary>Rebuilds the list now (the engine does it every frame; tests call it after changing the UI).</summary>
    public static void Build()
    {
        current ^= 1;
        var buffer = buffers[current];
        buffer.Reset();
        var list = buffer.List;
        foreach (var canvas in UiTree.RootCanvasesInDrawOrder(roots))
        {
            items.Clear();
            UiTree.Walk(canvas, items);
            bool world = canvas.IsWorldSpace;
            float scale = canvas.ScaleFactor;
            var toWorld = world ? canvas.Transform.LocalToWorld : Matrix4x4.Identity;
            foreach (var item in items)
            {
                var cmd = Make(buffer, item, world, scale, toWorld);
                if (cmd == null) continue;
                if (item.Graphic is Text { shadowColor.a: > 0f } t) list.Add(Shadow(buffer, cmd, t, item, world ? 1f : scale));
                list.Add(cmd);
            }
        }
        items.Clear();
        if (UiDragIcon.Sprite is { } dragged) list.Add(DragIcon(buffer, dragged));
        commands = list;
    }

    private static UiDrawCommand DragIcon(Buffer buffer, Sprite sprite)
    {
        var c = buffer.Next();
        var at = Input.Input.MousePosition;
        var size = UiDragIcon.Size;
        c.Kind = UiDrawKind.Quad;
        c.WorldSpace = false;
        c.CanvasToWorld = Matrix4x4.Identity;
        c.Rect = new Rect(at.X - size.X / 2f, at.Y - size.Y / 2f, size.X, size.Y);
        c.Color = UiDragIcon.Color;
        c.SortingOrder = int.MaxValue;
        c.Source = null;
        c.Sprite = sprite;
        c.Uv = sprite.UvRect;
        c.ImageType = ImageType.Simple;
        c.FillAmount = 1f;
        c.Border = Vector4.Zero;
        c.Text = "";
        return c;
    }

    private static UiDrawCommand? Make(Buffer buffer, UiTree.Item item, bool world, float scale, Matrix4x4 toWorld)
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
            {
                var sprite = img.sprite;
                if (img.preserveAspect && sprite != null && img.type != ImageType.Sliced) r = FitAspect(r, sprite.Rect.Size);
                var border = Vector4.Zero;
                if (img.type == ImageType.Sliced && sprite != null)
                    border = sprite.Border * (100f / sprite.PixelsPerUnit) * (world ? 1f : scale);
                var c = buffer.Next();
                c.Set(UiDrawKind.Quad, world, toWorld, r, color, order, g);
                c.Sprite = sprite;
                c.Uv = sprite?.UvRect ?? new Rect(0, 0, 1, 1);
                c.ImageType = img.type;
                c.FillMethod = img.fillMethod;
                c.FillOrigin = img.fillOrigin;
                c.FillAmount = img.type == ImageType.Filled ? img.fillAmount : 1f;
                c.FillClockwise = img.fillClockwise;
                c.Border = border;
                return c;
            }
            case Text txt:
            {
                if (string.IsNullOrEmpty(txt.text)) return null;
                var c = buffer.Next();
                c.Set(UiDrawKind.Text, world, toWorld, r, color, order, g);
                // wrapped in canvas units, before the screen scale
                c.Text = txt.DisplayText(txt.RectTransform.CanvasRect.width);
                c.FontSize = txt.fontSize * (world ? 1f : scale);
                c.Alignment = txt.alignment;
                return c;
            }
            default:
                return null;
        }
    }

    private static UiDrawCommand Shadow(Buffer buffer, UiDrawCommand text, Text t, UiTree.Item item, float scale)
    {
        var c = t.shadowColor;
        c.a *= item.Groups.Alpha * t.color.a;
        var o = t.shadowOffset * scale;
        var r = text.Rect;
        var shadow = buffer.Next();
        shadow.Set(UiDrawKind.Text, text.WorldSpace, text.CanvasToWorld, new Rect(r.x + o.X, r.y + o.Y, r.width, r.height), c, text.SortingOrder, text.Source!);
        shadow.Text = text.Text;
        shadow.FontSize = text.FontSize;
        shadow.Alignment = text.Alignment;
        return shadow;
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
