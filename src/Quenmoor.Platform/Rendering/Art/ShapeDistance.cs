/*
 * Measures how far a point lies from a shape's edge. IconPainter calls these for each sample: zero
 * or less is inside, and the depth decides between border and fill. Circle, Ellipse, Box and Ring
 * expect a point relative to the centre, while Polygon and Line take it in the same space as their
 * vertices.
 */
using System.Numerics;

namespace Quenmoor.Platform.Rendering;

/// <summary>Signed distances to the icon shapes: negative inside, in icon units.</summary>
internal static class ShapeDistance
{
    public static float Circle(Vector2 p, float radius) => p.Length() - radius;

    /// <summary>Close enough to the true distance near the edge, which is all a border needs.</summary>
    public static float Ellipse(Vector2 p, Vector2 radii)
    {
        // Keeps the divisions below away from zero radii.
        radii = Vector2.Max(radii, new Vector2(1e-4f));
        if (MathF.Abs(radii.X - radii.Y) < 1e-5f) return Circle(p, radii.X);
        float k0 = (p / radii).Length();
        float k1 = (p / (radii * radii)).Length();
        // At the centre the formula would divide by zero; the nearest edge is the smaller radius
        // away.
        if (k1 < 1e-6f) return -MathF.Min(radii.X, radii.Y);
        return k0 * (k0 - 1f) / k1;
    }

    public static float Box(Vector2 p, Vector2 half, float corner = 0f)
    {
        corner = Math.Clamp(corner, 0f, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p) - half + new Vector2(corner);
        // The first term measures outside, the second inside. For half sizes 0.3 and 0.2, the
        // centre gives -0.2 and (0.4, 0) gives 0.1.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
    }

    /// <summary>Inside by the even-odd rule, so a self-crossing outline still paints something sensible.</summary>
    public static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            float ee = Vector2.Dot(e, e);
            // Offset to the nearest point of the edge; a repeated vertex has zero length and
            // counts as a point.
            var b = w - e * (ee > 0f ? Math.Clamp(Vector2.Dot(w, e) / ee, 0f, 1f) : 0f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Flips at each edge crossed by a horizontal ray from the point, so an odd count means
            // inside.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    /// <summary>A thick polyline with round ends.</summary>
    public static float Line(Vector2 p, Vector2[] v, float thickness)
    {
        float d = float.MaxValue;
        for (int i = 0; i + 1 < v.Length; i++)
        {
            var e = v[i + 1] - v[i];
            var w = p - v[i];
            float ee = Vector2.Dot(e, e);
            float t = ee > 0f ? Math.Clamp(Vector2.Dot(w, e) / ee, 0f, 1f) : 0f;
            // Squares are compared and one root is taken at the end.
            d = MathF.Min(d, (w - e * t).LengthSquared());
        }
        return MathF.Sqrt(d) - thickness * 0.5f;
    }

    public static float Ring(Vector2 p, Vector2 radii, float thickness)
    {
        float half = thickness * 0.5f;
        // Measured from the band's middle line, so the outer edge stays at radii.
        return MathF.Abs(Ellipse(p, radii - new Vector2(half))) - half;
    }
}
