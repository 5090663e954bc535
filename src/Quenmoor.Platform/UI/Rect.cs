/*
 * Holds a rectangle as a corner plus a size, the form in which RectTransform computes and returns
 * its layout. Sizes may be negative: Min, Max and Contains put the edges in order, while Position,
 * XMax and YMax use the fields as stored. Equality compares the four fields, so two rects covering
 * the same area can still differ.
 */
using System.Globalization;
using System.Numerics;

namespace Quenmoor.Platform;

/// <summary>An axis-aligned rectangle: x, y of its lower-left corner (y up), width and height.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    /// <summary>
    /// Does not sort its corners: min x 3 with max x 1 gives width -2, so RectTransform's ToCanvas
    /// orders them first.
    /// </summary>
    public static Rect MinMax(Vector2 min, Vector2 max) => new(min, max - min);

    public readonly Vector2 Position => new(x, y);
    public readonly Vector2 Size => new(width, height);
    /// <summary>
    /// With x 5 and width -2 the edges are 3 and 5, so Min.X is 3.
    /// </summary>
    public readonly Vector2 Min => new(MathF.Min(x, x + width), MathF.Min(y, y + height));
    public readonly Vector2 Max => new(MathF.Max(x, x + width), MathF.Max(y, y + height));
    public readonly Vector2 Center => new(x + width / 2f, y + height / 2f);
    public readonly float XMax => x + width;
    public readonly float YMax => y + height;

    /// <summary>Minimum edges inside, maximum edges inside too: a point on any border hits.</summary>
    public readonly bool Contains(Vector2 p)
    {
        var min = Min; var max = Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    public readonly bool IsFinite => float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(width) && float.IsFinite(height);

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    /// <summary>
    /// Exact, with no tolerance; a NaN field makes a rect unequal even to itself.
    /// </summary>
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"(x:{x:F2}, y:{y:F2}, w:{width:F2}, h:{height:F2})");
}
