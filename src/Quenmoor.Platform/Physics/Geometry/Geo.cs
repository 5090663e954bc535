/*
 * Supplies the distance and ray calculations that colliders and the overlap tests share. A capsule
 * or sphere is handled as a segment with a radius, so most questions become the closest points
 * between a segment and something else. SegmentTriangle combines the ray, point and segment
 * helpers, while SegmentObb searches numerically in the box's local space. Ray directions must
 * have unit length for the returned distances to be true distances. The methods keep no state.
 */
using System.Numerics;

namespace Quenmoor.Platform.Physics;

/// <summary>Closest points and ray tests on the primitive shapes.</summary>
internal static class Geo
{
    /// <summary>A ray starting this close to a surface counts as starting on it (so it does not report that collider).</summary>
    public const float Epsilon = 1e-5f;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // A zero-length segment, such as a sphere's core, would divide by zero below.
        if (len < 1e-20f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1q1 and p2q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-20f && e <= 1e-20f) { c1 = p1; c2 = p2; return; }
        // The first segment is a point here, so only t needs solving; the branch for e below
        // mirrors this.
        if (a <= 1e-20f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-20f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Solves for s on the infinite lines and clamps it. Parallel segments give a denom
                // near zero and have many equally near pairs, so s starts at 0 and t is found from
                // it.
                s = denom > 1e-20f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t leaves the second segment it is pinned to that end and s is solved again
                // for the fixed point. For (0,0,0)-(2,0,0) and (1,1,0)-(1,3,0), t comes out as
                // -0.5, becomes 0, and s stays 0.5, giving points 1 apart.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>The point of triangle abc nearest to p.</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        // The regions are tried in turn: corners and edges first, the interior last. Both dot
        // products being non-positive means p lies behind corner a along both edges.
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // p projects outside edge ab but between its ends; d1 / (d1 - d3) is the fraction of the
        // way from a to b.
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // Only the interior is left, so va, vb and vc are normalised into the weights of the
        // corners.
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>Two-sided ray-triangle test; the distance along a unit direction.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a; var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // The ray is parallel to the triangle, or the triangle has no area. Testing the absolute
        // value is what lets hits from either face through.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        // u and v are the hit's weights along ab and ac; points exactly on an edge count as hits.
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }

    /// <summary>Closest points between segment pq and triangle abc; distance 0 when they cross.</summary>
    public static float SegmentTriangle(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c, out Vector3 onSeg, out Vector3 onTri)
    {
        var d = q - p;
        float len = d.Length();
        // A crossing has to be found first, because the endpoint and edge pairs below can all be
        // some distance apart when the segment pierces the middle of the triangle.
        if (len > 1e-12f && RayTriangle(p, d / len, a, b, c, out float t) && t <= len)
        {
            onSeg = onTri = p + d / len * t;
            return 0f;
        }
        float best = float.MaxValue; onSeg = p; onTri = a;
        void Consider(Vector3 s, Vector3 tr, ref float bestD, ref Vector3 bs, ref Vector3 bt)
        {
            float dd = Vector3.DistanceSquared(s, tr);
            if (dd < bestD) { bestD = dd; bs = s; bt = tr; }
        }
        // Without a crossing, the nearest pair involves either an end of the segment or an edge of
        // the triangle, so these five candidates cover it.
        Consider(p, ClosestOnTriangle(p, a, b, c), ref best, ref onSeg, ref onTri);
        Consider(q, ClosestOnTriangle(q, a, b, c), ref best, ref onSeg, ref onTri);
        ClosestSegmentSegment(p, q, a, b, out var s1, out var t1); Consider(s1, t1, ref best, ref onSeg, ref onTri);
        ClosestSegmentSegment(p, q, b, c, out var s2, out var t2); Consider(s2, t2, ref best, ref onSeg, ref onTri);
        ClosestSegmentSegment(p, q, c, a, out var s3, out var t3); Consider(s3, t3, ref best, ref onSeg, ref onTri);
        return MathF.Sqrt(best);
    }

    /// <summary>Closest points between segment pq and a box. The distance along the segment is convex, so a golden-section search finds it.</summary>
    public static float SegmentObb(Vector3 p, Vector3 q, in Obb box, out Vector3 onSeg, out Vector3 onBox)
    {
        // In local space the nearest box point is a plain clamp to the half size.
        var lp = box.ToLocal(p); var lq = box.ToLocal(q);
        var half = box.Half;
        float Dist(float s)
        {
            var x = Vector3.Lerp(lp, lq, s);
            return Vector3.DistanceSquared(x, Vector3.Clamp(x, -half, half));
        }
        float lo = 0f, hi = 1f;
        const float g = 0.618034f;
        float m1 = hi - g * (hi - lo), m2 = lo + g * (hi - lo);
        float f1 = Dist(m1), f2 = Dist(m2);
        for (int i = 0; i < 40 && hi - lo > 1e-7f; i++)
        {
            // Drops the part that cannot hold the minimum. The golden ratio makes one old probe
            // land where a new one is needed, so each step calls Dist once.
            if (f1 <= f2) { hi = m2; m2 = m1; f2 = f1; m1 = hi - g * (hi - lo); f1 = Dist(m1); }
            else { lo = m1; m1 = m2; f1 = f2; m2 = lo + g * (hi - lo); f2 = Dist(m2); }
        }
        float sBest = (lo + hi) * 0.5f;
        // The search only closes in on the ends without reaching them, so both are tested exactly.
        // On a tie the start wins over the interior.
        if (Dist(0f) <= Dist(sBest)) sBest = 0f;
        if (Dist(1f) < Dist(sBest)) sBest = 1f;
        var xl = Vector3.Lerp(lp, lq, sBest);
        onSeg = box.ToWorld(xl);
        onBox = box.ToWorld(Vector3.Clamp(xl, -half, half));
        return MathF.Sqrt(Dist(sBest));
    }

    /// <summary>Entry distance of a ray into a sphere; false when the origin is inside or it misses.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0f;
        var m = o - c;
        float cc = Vector3.Dot(m, m) - r * r;
        // Same test as a distance of at most r + Epsilon, squared: (r + e)² - r² = e(2r + e). It
        // skips the square root.
        if (cc <= Epsilon * (2f * r + Epsilon)) return false;
        float b = Vector3.Dot(m, d);
        // Outside the sphere and heading away from its centre, the ray cannot hit.
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        return true;
    }

    /// <summary>Entry distance of a ray into a capsule; false when the origin is inside or it misses.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        if (Vector3.Distance(o, ClosestOnSegment(o, a, b)) <= r + Epsilon) return false;
        float best = float.MaxValue;
        var ab = b - a;
        float abLen2 = ab.LengthSquared();
        if (abLen2 > 1e-20f)
        {
            // infinite cylinder around the axis, kept only between the caps
            var ao = o - a;
            float abd = Vector3.Dot(ab, d), abao = Vector3.Dot(ab, ao);
            // The quadratic is scaled by the squared axis length to avoid normalising the axis. qa
            // nears zero when the ray runs along the axis; the end spheres then decide the hit
            // alone.
            float qa = abLen2 - abd * abd;
            float qb = abLen2 * Vector3.Dot(ao, d) - abao * abd;
            float qc = abLen2 * Vector3.Dot(ao, ao) - abao * abao - r * r * abLen2;
            if (qa > 1e-12f)
            {
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    float y = abao + tc * abd;
                    // y is the hit's position along the axis times its length, so 0 to abLen2 is
                    // the stretch between the caps. For an axis from y = -0.5 to 0.5, radius 0.5
                    // and a ray from x = -3 along +x, tc is 2.5 and y is 0.5, which is kept.
                    if (tc >= 0f && y >= 0f && y <= abLen2) best = tc;
                }
            }
        }
        // The end spheres compete with the side, and the smallest distance is where the ray enters
        // the whole capsule.
        if (RaySphere(o, d, a, r, out float ta) && ta < best) best = ta;
        if (RaySphere(o, d, b, r, out float tb) && tb < best) best = tb;
        if (best == float.MaxValue) return false;
        t = best;
        var p = o + d * t;
        normal = MathX.SafeNormalize(p - ClosestOnSegment(p, a, b));
        return true;
    }

    /// <summary>Any direction at right angles to <paramref name="v"/>, preferring world up.</summary>
    public static Vector3 Perpendicular(Vector3 v)
    {
        var n = MathX.SafeNormalize(v);
        if (n == Vector3.Zero) return Vector3.UnitY;
        // A nearly vertical v uses x as its helper, since its cross product with up would be close
        // to zero. For v along x the result is up; for v straight up it is +x.
        var c = Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        return Vector3.Normalize(Vector3.Cross(c, n));
    }
}
