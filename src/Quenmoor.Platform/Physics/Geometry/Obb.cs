/*
 * Keeps a rotated box as a centre, three world-space axes and half extents, and answers point,
 * plane, bounds and ray queries on it. The public constructor turns the rotation into axes once;
 * after that the queries need only dot products. ToLocal takes a point into box space, where the
 * box is a plain block from -Half to Half, and ToWorld brings results back. This holds only while
 * the axes are perpendicular and of unit length, which nothing here checks.
 */
using System.Numerics;

namespace Quenmoor.Platform.Physics;

/// <summary>An oriented box: centre, three unit axes, half extents along them.</summary>
internal readonly struct Obb
{
    public readonly Vector3 Center;
    public readonly Vector3 AxisX, AxisY, AxisZ;
    public readonly Vector3 Half;

    /// <summary>
    /// The rotation must be a unit quaternion, or the axes are scaled and dot products with them
    /// stop being distances. Taking the absolute extents keeps tests such as l.X &lt;= Half.X
    /// meaningful for a mirrored, negative size.
    /// </summary>
    public Obb(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        Half = Vector3.Abs(half);
    }

    private Obb(Vector3 center, Vector3 x, Vector3 y, Vector3 z, Vector3 half)
    {
        Center = center; AxisX = x; AxisY = y; AxisZ = z; Half = half;
    }

    /// <summary>
    /// Reuses the finished axes through the private constructor, so a move costs no rotation and
    /// adds no rounding to them.
    /// </summary>
    public static Obb Translated(in Obb box, Vector3 delta) => new(box.Center + delta, box.AxisX, box.AxisY, box.AxisZ, box.Half);

    /// <summary>The six face planes (outward normal, offset).</summary>
    public void Planes(Span<(Vector3 N, float D)> planes)
    {
        for (int i = 0; i < 3; i++)
        {
            var ax = Axis(i); float h = HalfOf(i); float c = Vector3.Dot(ax, Center);
            planes[i * 2] = (ax, c + h);
            planes[i * 2 + 1] = (-ax, -c + h);
        }
    }

    public Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
    public float HalfOf(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

    public Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public Vector3 ToLocalDir(Vector3 d) => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    public Vector3 ToWorld(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;
    public Vector3 ToWorldDir(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public bool Contains(Vector3 p, float tolerance = 0f)
    {
        var l = Vector3.Abs(ToLocal(p));
        return l.X <= Half.X + tolerance && l.Y <= Half.Y + tolerance && l.Z <= Half.Z + tolerance;
    }

    /// <summary>The nearest point of the box; exactly <paramref name="p"/> when it is inside, so callers may compare for equality.</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        var l = ToLocal(p);
        var clamped = Vector3.Clamp(l, -Half, Half);
        return clamped == l ? p : ToWorld(clamped);
    }

    /// <summary>Half the box's projection on a unit axis.</summary>
    public float ProjectRadius(Vector3 axis) =>
        Half.X * MathF.Abs(Vector3.Dot(axis, AxisX)) + Half.Y * MathF.Abs(Vector3.Dot(axis, AxisY)) + Half.Z * MathF.Abs(Vector3.Dot(axis, AxisZ));

    public Bounds WorldBounds()
    {
        // Each world component adds up the absolute reach of the three axes. A box with half
        // extents of 1, turned 45 degrees about Z, reaches about 1.414 in X and Y. The result is a
        // half size, hence the doubling below.
        var e = new Vector3(
            Half.X * MathF.Abs(AxisX.X) + Half.Y * MathF.Abs(AxisY.X) + Half.Z * MathF.Abs(AxisZ.X),
            Half.X * MathF.Abs(AxisX.Y) + Half.Y * MathF.Abs(AxisY.Y) + Half.Z * MathF.Abs(AxisZ.Y),
            Half.X * MathF.Abs(AxisX.Z) + Half.Y * MathF.Abs(AxisY.Z) + Half.Z * MathF.Abs(AxisZ.Z));
        return new Bounds(Center, e * 2f);
    }

    /// <summary>Slab test. Entry distance and the entry face's outward normal; false when the origin is inside or the ray misses.</summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxDist, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        var o = ToLocal(origin);
        if (MathF.Abs(o.X) <= Half.X + Geo.Epsilon && MathF.Abs(o.Y) <= Half.Y + Geo.Epsilon && MathF.Abs(o.Z) <= Half.Z + Geo.Epsilon)
            return false;
        var d = ToLocalDir(dir);
        float tMin = 0f, tMax = maxDist;
        int axis = -1; float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = HalfOf(i);
            // The ray runs parallel to this pair of faces, so it lies between them for its whole
            // length or never does; dividing by di would be useless here.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            // Records which face is entered. From x = -5 along +X with a half extent of 1, t1 is 4
            // and t2 is 6, so the entry is the negative face with normal -AxisX. Travelling the
            // other way swaps the two and the sign.
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = s; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (axis < 0) return false;
        t = tMin;
        normal = Axis(axis) * sign;
        return true;
    }

    /// <summary>
    /// The span needs room for eight entries. Z varies fastest, then Y, then X, so the corner (+X,
    /// -Y, +Z) lands at index 5.
    /// </summary>
    public void Corners(Span<Vector3> corners)
    {
        int k = 0;
        for (int x = -1; x <= 1; x += 2)
            for (int y = -1; y <= 1; y += 2)
                for (int z = -1; z <= 1; z += 2)
                    corners[k++] = ToWorld(new Vector3(x * Half.X, y * Half.Y, z * Half.Z));
    }
}
