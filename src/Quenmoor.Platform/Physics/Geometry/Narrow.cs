/*
 * Decides whether a probe touches a target and how far to move it to separate them. Round shapes
 * are compared as segments with radii through Geo, and box pairs or box against triangle go to
 * Sat. For a mesh, the bounds are checked first, then containment in a solid mesh, then the
 * triangles near the probe. Overlap accepts mere contact between round shapes, while Penetration
 * needs real depth and returns false without it. The triangle list is shared by all calls on a
 * thread.
 */
using System.Numerics;

namespace Quenmoor.Platform.Physics;

/// <summary>
/// Overlap and push-out tests between a probe (sphere, capsule or box) and a collider's world form
/// (another primitive or a triangle set). Every push moves the probe out of the target.
/// </summary>
internal static class Narrow
{
    private const float Tiny = 1e-6f;

    // the triangles near a probe, reused: these tests run for every body every physics step
    [ThreadStatic] private static List<int>? near;

    // ---- primitive target ------------------------------------------------------------------

    public static bool Overlap(in Probe target, in Probe q)
    {
        // Spheres also take this path, as segments whose two ends coincide.
        if (target.IsRound && q.IsRound)
        {
            Geo.ClosestSegmentSegment(target.A, target.B, q.A, q.B, out var c1, out var c2);
            return Vector3.Distance(c1, c2) <= target.Radius + q.Radius;
        }
        if (target.IsRound) return Geo.SegmentObb(target.A, target.B, q.Box, out _, out _) <= target.Radius;
        if (q.IsRound) return Geo.SegmentObb(q.A, q.B, target.Box, out _, out _) <= q.Radius;
        return Sat.BoxBox(target.Box, q.Box, out _);
    }

    public static bool Penetration(in Probe target, in Probe q, out Vector3 push)
    {
        push = default;
        if (target.IsRound && q.IsRound)
        {
            Geo.ClosestSegmentSegment(q.A, q.B, target.A, target.B, out var onQ, out var onT);
            float r = target.Radius + q.Radius;
            float d = Vector3.Distance(onQ, onT);
            // Exact contact gives no push, although Overlap reports it.
            if (d >= r) return false;
            // Crossing cores leave no direction between them, so the push goes at right angles to
            // the target's axis, or to the probe's when the target is a sphere. Two spheres
            // sharing a centre separate upwards.
            var dir = d > Tiny ? (onQ - onT) / d : Geo.Perpendicular(target.B - target.A == Vector3.Zero ? q.B - q.A : target.B - target.A);
            // Radii of 0.5 each with cores 0.7 apart give a push of 0.3.
            push = dir * (r - d);
            return true;
        }
        if (target.IsRound)
        {
            // the round target pushed out of the box probe, then the other way round
            if (!RoundOutOfBox(target.A, target.B, target.Radius, q.Box, out var p)) return false;
            // The helper moves the round shape, but here that is the target, so the opposite push
            // moves the probe.
            push = -p;
            return true;
        }
        if (q.IsRound) return RoundOutOfBox(q.A, q.B, q.Radius, target.Box, out push);
        // A zero push would tell the caller to separate without moving anything, so it counts as
        // no penetration.
        return Sat.BoxBox(target.Box, q.Box, out push) && push.LengthSquared() > 0f;
    }

    private static bool RoundOutOfBox(Vector3 a, Vector3 b, float r, in Obb box, out Vector3 push)
    {
        push = default;
        float d = Geo.SegmentObb(a, b, box, out var onSeg, out var onBox);
        if (d >= r) return false;
        if (d > Tiny)
        {
            push = (onSeg - onBox) / d * (r - d);
            return true;
        }
        // The core runs through the box, so the nearest points coincide and give no direction; the
        // box's faces supply one instead.
        Span<(Vector3 N, float D)> planes = stackalloc (Vector3, float)[6];
        box.Planes(planes);
        return PlanesPushRound(planes, a, b, r, out push);
    }

    /// <summary>The smallest push along one face normal that takes a segment with radius fully outside that face.</summary>
    private static bool PlanesPushRound(ReadOnlySpan<(Vector3 N, float D)> planes, Vector3 a, Vector3 b, float r, out Vector3 push)
    {
        push = default;
        float best = float.MaxValue;
        foreach (var (n, pd) in planes)
        {
            // The end deepest behind the face decides. With radius 0.5 and an end 0.2 behind, the
            // push needed is 0.7.
            float need = r - MathF.Min(Vector3.Dot(n, a) - pd, Vector3.Dot(n, b) - pd);
            if (need < best) { best = need; push = n * need; }
        }
        // A best of zero or less means the shape already clears some face; MaxValue means there
        // were no planes.
        return best > 0f && best < float.MaxValue;
    }

    private static bool PlanesPushBox(ReadOnlySpan<(Vector3 N, float D)> planes, in Obb box, out Vector3 push)
    {
        push = default;
        float best = float.MaxValue;
        foreach (var (n, pd) in planes)
        {
            // ProjectRadius is the box's reach along the normal and takes the place of the radius;
            // the bracket is its centre's signed distance from the face.
            float need = box.ProjectRadius(n) - (Vector3.Dot(n, box.Center) - pd);
            if (need < best) { best = need; push = n * need; }
        }
        return best > 0f && best < float.MaxValue;
    }

    // ---- triangle-set target ---------------------------------------------------------------

    public static bool Overlap(TriangleSet mesh, in Probe q)
    {
        if (mesh.Count == 0) return false;
        var qb = q.Bounds;
        if (!qb.Intersects(mesh.Bounds)) return false;
        // A probe deep inside a solid mesh may touch no triangle at all, so containment is tested
        // before them.
        if (mesh.IsSolid && mesh.ContainsPoint(q.Center)) return true;
        var tris = Near(mesh, qb);
        foreach (int t in tris)
        {
            bool hit = q.IsRound
                ? Geo.SegmentTriangle(q.A, q.B, mesh.A[t], mesh.B[t], mesh.C[t], out _, out _) <= q.Radius
                : Sat.BoxTriangle(q.Box, mesh.A[t], mesh.B[t], mesh.C[t], out _);
            if (hit) return true;
        }
        return false;
    }

    public static bool Penetration(TriangleSet mesh, in Probe q, out Vector3 push)
    {
        push = default;
        if (mesh.Count == 0) return false;
        var qb = q.Bounds;
        if (!qb.Intersects(mesh.Bounds)) return false;
        // Either end of a round core being inside is enough. The face planes then give the
        // shortest way out, which single triangles cannot.
        if (mesh.IsSolid && (q.IsRound ? mesh.ContainsPoint(q.A) || mesh.ContainsPoint(q.B) : mesh.ContainsPoint(q.Box.Center)))
            return q.IsRound ? PlanesPushRound(mesh.Planes, q.A, q.B, q.Radius, out push) : PlanesPushBox(mesh.Planes, q.Box, out push);
        var best = Vector3.Zero; float bestLen = 0f;
        foreach (int t in Near(mesh, qb))
        {
            if (TrianglePush(mesh, t, q, out var p))
            {
                float len = p.LengthSquared();
                // Only the longest push is kept. Adding them up would count the same depth again
                // for each neighbouring triangle of a flat surface.
                if (len > bestLen) { bestLen = len; best = p; }
            }
        }
        push = best;
        return bestLen > 0f;
    }

    private static List<int> Near(TriangleSet mesh, Bounds box)
    {
        // The list is reused, so its contents last only until the next call on this thread;
        // callers must finish with it before asking again.
        var list = near ??= new List<int>();
        list.Clear();
        mesh.CollectNear(box.Min, box.Max, list);
        return list;
    }

    private static bool TrianglePush(TriangleSet mesh, int t, in Probe q, out Vector3 push)
    {
        push = default;
        var a = mesh.A[t]; var b = mesh.B[t]; var c = mesh.C[t];
        if (!q.IsRound) return Sat.BoxTriangle(q.Box, a, b, c, out push);
        float d = Geo.SegmentTriangle(q.A, q.B, a, b, c, out var onSeg, out var onTri);
        if (d >= q.Radius) return false;
        if (d > Tiny)
        {
            push = (onSeg - onTri) / d * (q.Radius - d);
            return true;
        }
        // the core crosses the triangle: push along its normal, to the side the probe's middle is on
        var n = mesh.Normal(t);
        float side = Vector3.Dot(n, q.Center - a);
        // When the probe's middle lies almost on the plane the side is unclear, so the upward
        // normal is preferred.
        if (side < 0f || (MathF.Abs(side) < Tiny && n.Y < 0f)) n = -n;
        // Depth is how far the lower end of the core reaches behind the plane. With radius 0.5 and
        // an end 0.2 behind, the push is 0.7 and the whole core clears the plane.
        float depth = MathF.Max(0f, -MathF.Min(Vector3.Dot(n, q.A - a), Vector3.Dot(n, q.B - a)));
        push = n * (q.Radius + depth);
        return true;
    }
}
