/*
 * Turns a recipe into pixels in a fixed sequence. Paint checks the size and shape count, then
 * reduces the background and each shape to a Layer: a distance function, colours and a bounding
 * box. Rasterise samples those layers into one Color array, which the gradient, the glyph and the
 * edge bleed then modify in turn before it is copied to the texture. Positions are in 0..1 icon
 * space with y up, so row 0 of the array is the bottom row. Colours in the array are not
 * premultiplied by alpha.
 */
using System.Numerics;

namespace Quenmoor.Platform.Rendering;

/// <summary>
/// Paints an <see cref="IconRecipe"/> into a texture: shapes anti-aliased by 4x4 supersampling, then the glyph in
/// crisp whole-pixel blocks. Problems in the recipe go to <c>warn</c> and the offending part is left out.
/// </summary>
public static class IconPainter
{
    public const int MinSize = 8;
    public const int MaxSize = 512;
    /// <summary>Tallest glyph, in icon heights.</summary>
    public const float MaxGlyphHeight = 2f;
    /// <summary>Most shapes plus polygon points in one icon.</summary>
    public const int MaxShapePoints = 4096;
    /// <summary>
    /// Samples along each side of a pixel, so 16 per pixel; the edge of an opaque shape therefore
    /// has alpha in steps of 1/16.
    /// </summary>
    private const int Samples = 4;

    /// <summary>
    /// Min and Max must enclose every point where Distance is zero or less, because RasteriseRow
    /// skips the layer for pixels outside them and anything beyond would be cut off.
    /// </summary>
    private readonly record struct Layer(Func<Vector2, float> Distance, Color Fill, Color Border, float BorderWidth, Vector2 Min, Vector2 Max);

    public static Texture Paint(IconRecipe recipe, string name = "", Action<string>? warn = null)
    {
        warn ??= _ => { };
        int size = recipe.size;
        if (size < MinSize || size > MaxSize)
        {
            warn($"size {size} is outside {MinSize}..{MaxSize}");
            size = Math.Clamp(size, MinSize, MaxSize);
        }
        // Each entry counts one plus its points, so ten polygons of 20 points come to 210; a null
        // entry still counts one.
        long points = recipe.shapes.Sum(sh => (long)(sh?.points.Length ?? 0) + 1);
        if (points > MaxShapePoints)
        {
            // every pixel measures its distance to every edge: past this the icon takes seconds to paint
            warn($"field 'shapes': {points} shapes and points, more than the limit of {MaxShapePoints}; the shapes are refused");
            // This replaces the array on the caller's recipe, not on a copy. The background,
            // gradient and glyph are still painted.
            recipe.shapes = Array.Empty<IconShape>();
        }
        var layers = new List<Layer>();
        if (recipe.background != null) AddBackground(layers, recipe.background);
        for (int i = 0; i < recipe.shapes.Length; i++)
        {
            var s = recipe.shapes[i];
            // A null entry is skipped without a warning; i still counts it, so later warnings name
            // the position as written in the recipe.
            if (s == null) continue;
            var layer = ToLayer(s, out var problem);
            if (layer != null) layers.Add(layer.Value);
            else warn($"shapes[{i}]: {problem}");
        }
        if (layers.Count == 0 && string.IsNullOrEmpty(recipe.glyph?.text)) warn("the recipe draws nothing");

        var image = new Color[size * size];
        // The order matters from here on. The gradient is slipped beneath what the layers left,
        // the glyph goes over both, and the bleed comes last because it needs the final alpha of
        // every pixel.
        Rasterise(layers, size, image);
        if (recipe.gradient != null) UnderGradient(recipe.gradient, size, image);
        if (recipe.glyph != null) DrawGlyph(recipe.glyph, size, image, warn);
        BleedEdges(image, size);

        var texture = new Texture(size, size, name);
        texture.Paint((x, y) => image[y * size + x]);
        return texture;
    }

    private static void AddBackground(List<Layer> layers, IconBackground b)
    {
        if (b.shape == IconBackgroundShape.None) return;
        var centre = new Vector2(0.5f);
        // The default margin of 0.03 gives a half size of 0.47; the floor of 0.01 keeps a margin
        // of 0.5 or more from turning the shape inside out.
        float half = MathF.Max(0.01f, 0.5f - b.margin);
        Func<Vector2, float> d = b.shape switch
        {
            IconBackgroundShape.Circle => p => ShapeDistance.Circle(p - centre, half),
            IconBackgroundShape.RoundedSquare => p => ShapeDistance.Box(p - centre, new Vector2(half), b.radius),
            _ => p => ShapeDistance.Box(p - centre, new Vector2(half)),
        };
        layers.Add(new Layer(d, b.color, b.border, b.borderWidth, centre - new Vector2(half), centre + new Vector2(half)));
    }

    private static Layer? ToLayer(IconShape s, out string problem)
    {
        problem = "";
        var points = s.points ?? Array.Empty<Vector2>();
        // The guarded cases come first, so the later ones can rely on having enough points. Shapes
        // placed by centre and size match no case and carry on below the switch.
        switch (s.shape)
        {
            case IconShapeKind.Triangle when points.Length != 3:
                problem = $"a Triangle needs 3 points, found {points.Length}";
                return null;
            case IconShapeKind.Polygon when points.Length < 3:
                problem = $"a Polygon needs at least 3 points, found {points.Length}";
                return null;
            case IconShapeKind.Line when points.Length < 2:
                problem = $"a Line needs at least 2 points, found {points.Length}";
                return null;
            case IconShapeKind.Triangle or IconShapeKind.Polygon:
            {
                // The distance function keeps its own copy, so the outline and the bounds computed
                // from it stay in step if the recipe's array changes.
                var pts = (Vector2[])points.Clone();
                Bounds(pts, 0f, out var min, out var max);
                return new Layer(p => ShapeDistance.Polygon(p, pts), s.color, s.border, s.borderWidth, min, max);
            }
            case IconShapeKind.Line:
            {
                var pts = (Vector2[])points.Clone();
                float t = s.thickness;
                // The stroke and its round ends reach half the thickness beyond the points, so the
                // bounds grow by that much.
                Bounds(pts, t * 0.5f, out var min, out var max);
                return new Layer(p => ShapeDistance.Line(p, pts, t), s.color, s.border, s.borderWidth, min, max);
            }
        }

        var centre = s.position;
        var half = Vector2.Abs(s.size) * 0.5f;
        // A circle takes its radius from size.X alone: a size of (0.5, 0.2) gives 0.25.
        if (s.shape == IconShapeKind.Circle) half = new Vector2(half.X);
        float rad = s.rotation * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        // into the shape's own frame: undo the turn about its centre
        Vector2 Local(Vector2 p)
        {
            var q = p - centre;
            // With a rotation of 90, cos is 0 and sin is 1, so a point straight above the centre,
            // (0, 1), lands on the local x axis at (1, 0).
            return new Vector2(q.X * cos + q.Y * sin, -q.X * sin + q.Y * cos);
        }
        float corner = s.radius, band = s.thickness;
        Func<Vector2, float> d = s.shape switch
        {
            IconShapeKind.Circle => p => ShapeDistance.Circle(p - centre, half.X),
            IconShapeKind.Ellipse => p => ShapeDistance.Ellipse(Local(p), half),
            IconShapeKind.Rect => p => ShapeDistance.Box(Local(p), half),
            IconShapeKind.RoundedRect => p => ShapeDistance.Box(Local(p), half, corner),
            _ => p => ShapeDistance.Ring(Local(p), half, band),
        };
        // Half the diagonal covers the shape at any angle: half sizes of 0.3 and 0.4 reach 0.5. An
        // unturned shape keeps its tighter box, which leaves fewer pixels to measure.
        float reach = s.rotation == 0f ? 0f : half.Length();
        var extent = reach > 0f ? new Vector2(reach) : half;
        return new Layer(d, s.color, s.border, s.borderWidth, centre - extent, centre + extent);
    }

    private static void Bounds(Vector2[] pts, float pad, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        min -= new Vector2(pad);
        max += new Vector2(pad);
    }

    private static void Rasterise(List<Layer> layers, int size, Color[] image)
    {
        // every row stands alone: they are painted side by side, since the game paints all its icons as it starts
        var all = layers.ToArray();
        // Each worker has its own scratch list, reused from row to row, and a row writes only its
        // own slice of the image, so no locking is needed.
        Parallel.For(0, size, () => new List<Layer>(all.Length), (y, _, active) =>
        {
            RasteriseRow(all, size, y, image, active);
            return active;
        }, _ => { });
    }

    private static void RasteriseRow(Layer[] layers, int size, int y, Color[] image, List<Layer> active)
    {
        float pixel = 1f / size;
        for (int x = 0; x < size; x++)
        {
            // layers that can touch this pixel at all
            active.Clear();
            // The pixel's square in icon space, tested against each layer's bounds. Layers join
            // the active list in painting order, which the blending below depends on.
            var lo = new Vector2(x, y) * pixel;
            var hi = lo + new Vector2(pixel);
            foreach (var l in layers)
                if (l.Max.X >= lo.X && l.Min.X <= hi.X && l.Max.Y >= lo.Y && l.Min.Y <= hi.Y) active.Add(l);
            if (active.Count == 0) continue;

            float r = 0, g = 0, b = 0, a = 0;
            for (int j = 0; j < Samples; j++)
                for (int i = 0; i < Samples; i++)
                {
                    // Samples sit at the centres of a 4x4 grid, at offsets 0.125, 0.375, 0.625 and
                    // 0.875 of a pixel. In a 64-pixel icon, the first sample of x = 10 is at
                    // 10.125 / 64, about 0.158.
                    var p = new Vector2((x + (i + 0.5f) / Samples) * pixel, (y + (j + 0.5f) / Samples) * pixel);
                    float sr = 0, sg = 0, sb = 0, sa = 0;
                    foreach (var l in active)
                    {
                        float d = l.Distance(p);
                        if (!(d <= 0f)) continue; // NaN from a broken size counts as outside
                        // The border replaces the fill instead of being blended over it. With a
                        // width of 0.04, a depth of 0.03 takes the border colour and a depth of
                        // 0.05 the fill.
                        var c = l.Border.a > 0f && d > -l.BorderWidth ? l.Border : l.Fill;
                        // premultiplied "over"
                        float k = 1f - c.a;
                        sr = c.r * c.a + sr * k; sg = c.g * c.a + sg * k; sb = c.b * c.a + sb * k; sa = c.a + sa * k;
                    }
                    r += sr; g += sg; b += sb; a += sa;
                }
            const float n = Samples * Samples;
            // Colour is divided by the summed alpha, but alpha by the sample count. If 4 of 16
            // samples hit opaque red, the pixel is full red with alpha 0.25, not a darkened red.
            image[y * size + x] = a > 0f ? new Color(r / a, g / a, b / a, a / n) : Color.Clear;
        }
    }

    private static void DrawGlyph(IconGlyph glyph, int size, Color[] image, Action<string> warn)
    {
        var text = glyph.text ?? "";
        if (text.Length == 0) return;
        if (text.Length > 2)
        {
            warn($"glyph: '{text}' has more than two characters; '{text[..2]}' is drawn");
            text = text[..2];
        }
        foreach (var ch in text)
            if (!PixelFont.Has(ch)) warn($"glyph: the pixel font has no '{ch}'");

        float h = glyph.height;
        // Written as a negated range test so that NaN fails it too.
        if (!(h >= 0f && h <= MaxGlyphHeight))
        {
            // the glyph is drawn cell by cell: a huge height would loop for minutes over pixels outside the icon
            warn($"field 'glyph.height': {h} is outside 0..{MaxGlyphHeight}; clamped");
            // Clamp would hand NaN straight back, so NaN gets the default height of 0.5 instead.
            h = float.IsNaN(h) ? 0.5f : Math.Clamp(h, 0f, MaxGlyphHeight);
        }
        // Rounded to a whole number of pixels per font cell, and at least 1, so even a height of 0
        // draws the glyph at its smallest.
        int scale = Math.Max(1, (int)MathF.Round(h * size / PixelFont.Height));
        // Each character is followed by one empty column, except the last, hence the minus one.
        int width = (text.Length * (PixelFont.Width + 1) - 1) * scale;
        int height = PixelFont.Height * scale;
        int left = (int)MathF.Round(glyph.position.X * size - width / 2f);
        // The topmost row the glyph covers, hence the minus one: at position 0.5 in a 64-pixel
        // icon, a glyph 32 pixels high fills rows 47 down to 16.
        int top = (int)MathF.Round(glyph.position.Y * size + height / 2f) - 1;
        var c = glyph.color;
        for (int n = 0; n < text.Length; n++)
            for (int row = 0; row < PixelFont.Height; row++)
                for (int col = 0; col < PixelFont.Width; col++)
                {
                    if (!PixelFont.Lit(text[n], col, row)) continue;
                    int x0 = left + (n * (PixelFont.Width + 1) + col) * scale;
                    // font rows run down from the top; texture rows run up from the bottom
                    int y0 = top - row * scale;
                    for (int dy = 0; dy < scale; dy++)
                        for (int dx = 0; dx < scale; dx++)
                        {
                            int x = x0 + dx, y = y0 - dy;
                            // A glyph may hang over the edge. Without the x test its pixels would
                            // wrap into the neighbouring row of the flat array.
                            if (x < 0 || y < 0 || x >= size || y >= size) continue;
                            image[y * size + x] = Over(c, image[y * size + x]);
                        }
                }
    }

    /// <summary>
    /// Clear pixels beside painted ones take their colour (alpha stays 0), so bilinear filtering does not pull
    /// black into soft edges.
    /// </summary>
    private static void BleedEdges(Color[] image, int size)
    {
        // Neighbours are read from an untouched copy, so colour spreads exactly one pixel and does
        // not depend on the scan order.
        var source = (Color[])image.Clone();
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                if (source[y * size + x].a > 0f) continue;
                float r = 0, g = 0, b = 0, w = 0;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= size || ny >= size) continue;
                        var n = source[ny * size + nx];
                        // Weighted by alpha, so clear neighbours add nothing. Opaque red beside
                        // half-clear blue gives two parts red to one part blue.
                        r += n.r * n.a; g += n.g * n.a; b += n.b * n.a; w += n.a;
                    }
                if (w > 0f) image[y * size + x] = new Color(r / w, g / w, b / w, 0f);
            }
    }

    private static void UnderGradient(IconGradient g, int size, Color[] image)
    {
        float noise = MathX.Clamp01(float.IsFinite(g.noise) ? g.noise : 0f);
        for (int y = 0; y < size; y++)
        {
            // Runs from 0 on the bottom row to 1 on the top row.
            float t = size > 1 ? y / (size - 1f) : 0f;
            var row = new Color(g.bottom.r + (g.top.r - g.bottom.r) * t, g.bottom.g + (g.top.g - g.bottom.g) * t,
                g.bottom.b + (g.top.b - g.bottom.b) * t, g.bottom.a + (g.top.a - g.bottom.a) * t);
            for (int x = 0; x < size; x++)
            {
                // One factor scales all three channels, so grain changes brightness and not tint
                // until a channel clamps. A noise of 0.2 gives factors from 0.9 to 1.1.
                float k = 1f + noise * (Grain(g.seed, x, y) - 0.5f);
                var c = new Color(MathX.Clamp01(row.r * k), MathX.Clamp01(row.g * k), MathX.Clamp01(row.b * k), row.a);
                // What is already painted is the top colour here, which lets the gradient be added
                // after the shapes.
                image[y * size + x] = Over(image[y * size + x], c);
            }
        }
    }

    /// <summary>A fixed hash of the pixel and seed in 0..1, the same on every machine.</summary>
    private static float Grain(int seed, int x, int y)
    {
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)x * 0x85EBCA77u ^ (uint)y * 0xC2B2AE3Du;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        // Keeps the low 24 bits, which a float holds exactly; both 0 and 1 can come out.
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    private static Color Over(Color top, Color under)
    {
        // Two half-transparent colours give alpha 0.75, with the top weighted 0.5 / 0.75 and the
        // under one 0.25 / 0.75. The division is why zero alpha returns early.
        float a = top.a + under.a * (1f - top.a);
        if (a <= 0f) return Color.Clear;
        float k = under.a * (1f - top.a);
        return new Color((top.r * top.a + under.r * k) / a, (top.g * top.a + under.g * k) / a, (top.b * top.a + under.b * k) / a, a);
    }
}
