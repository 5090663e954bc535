/*
 * Stores filtered world-space triangles and answers ray, proximity and containment queries on
 * them. The constructor drops unusable triangles, builds the tree over the rest and, for a convex
 * mesh with depth, derives face planes; the arrays are not changed afterwards. Raycast clips
 * against the planes when they exist and otherwise walks the tree, as CollectNear does.
 * ClosestPoint scans the triangles one by one, after a containment test that only a solid can
 * pass.
 */
using System.Numerics;

namespace Quenmoor.Platform.Physics;

/// <summary>
/// A mesh collider's triangles in world space, with a small bounding-volume tree so big floors stay cheap,
/// and, for a convex mesh, its face planes (oriented away from the vertex centroid, so winding does not matter).
/// </summary>
internal sealed class TriangleSet
{
    private const int LeafSize = 4;

    /// <summary>
    /// Triangle t has the corners A[t], B[t] and C[t]. Dropped triangles leave no gap, so t need
    /// not match a position in the source index array.
    /// </summary>
    public readonly Vector3[] A, B, C;
    public readonly int Count;
    public readonly Bounds Bounds;
    private readonly Node[] nodes;
    /// <summary>
    /// Triangle numbers, rearranged by Build so that each leaf covers one contiguous run. A, B and
    /// C stay where they are, so a leaf position must go through this array first.
    /// </summary>
    private readonly int[] order;
    /// <summary>Outward planes (normal, offset) of a convex solid; null for a surface-only mesh.</summary>
    public readonly (Vector3 N, float D)[]? Planes;

    private struct Node
    {
        public Vector3 Min, Max;
        public int Left, Right; // children, or -1
        public int Start, Count; // leaf range in order
    }

    public TriangleSet(Vector3[] worldVertices, int[] indices, bool convex)
    {
        var a = new List<Vector3>(); var b = new List<Vector3>(); var c = new List<Vector3>();
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int i0 = indices[i], i1 = indices[i + 1], i2 = indices[i + 2];
            // The cast turns a negative index into a huge one, so one comparison covers both ends
            // of the range.
            if ((uint)i0 >= worldVertices.Length || (uint)i1 >= worldVertices.Length || (uint)i2 >= worldVertices.Length) continue;
            var p0 = worldVertices[i0]; var p1 = worldVertices[i1]; var p2 = worldVertices[i2];
            // The cross product's length is twice the area; a sliver near zero has no usable
            // normal. A NaN length compares false and passes, which the finite test below catches.
            if (Vector3.Cross(p1 - p0, p2 - p0).LengthSquared() < 1e-20f) continue;
            if (!Finite(p0) || !Finite(p1) || !Finite(p2)) continue;
            a.Add(p0); b.Add(p1); c.Add(p2);
        }
        A = a.ToArray(); B = b.ToArray(); C = c.ToArray();
        Count = A.Length;
        order = new int[Count];
        for (int i = 0; i < Count; i++) order[i] = i;
        var nodeList = new List<Node>();
        // With no triangles there is no root node, so the tree walks must test Count before they
        // read nodes[0].
        if (Count > 0)
        {
            Build(nodeList, 0, Count);
            Bounds = Bounds.FromMinMax(nodeList[0].Min, nodeList[0].Max);
        }
        nodes = nodeList.ToArray();
        if (convex && Count > 0) Planes = BuildPlanes();
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private (Vector3, Vector3) TriBounds(int t) =>
        (Vector3.Min(A[t], Vector3.Min(B[t], C[t])), Vector3.Max(A[t], Vector3.Max(B[t], C[t])));

    private int Build(List<Node> list, int start, int count)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int i = start; i < start + count; i++)
        {
            var (mn, mx) = TriBounds(order[i]);
            min = Vector3.Min(min, mn); max = Vector3.Max(max, mx);
        }
        int index = list.Count;
        // The node is added before its children are built, which puts the root at index 0, where
        // both tree walks start.
        list.Add(new Node { Min = min, Max = max, Left = -1, Right = -1, Start = start, Count = count });
        if (count <= LeafSize) return index;
        var size = max - min;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        // The sum of the corners is three times the centroid, which sorts the same way without a
        // division.
        float Key(int t) { var s = A[t] + B[t] + C[t]; return axis == 0 ? s.X : axis == 1 ? s.Y : s.Z; }
        Array.Sort(order, start, count, Comparer<int>.Create((x, y) => Key(x).CompareTo(Key(y))));
        // Splitting by count rather than by position leaves neither side empty, even when all
        // centroids coincide: 9 triangles become 4 and 5, then the 5 become 2 and 3. Depth
        // therefore grows only with the logarithm of the count, which the fixed stacks in the
        // walks rely on.
        int half = count / 2;
        int left = Build(list, start, half);
        int right = Build(list, start + half, count - half);
        // Node is a struct, so this is a copy and must be written back once the child indices are
        // known.
        var n = list[index];
        n.Left = left; n.Right = right; n.Count = 0;
        list[index] = n;
        return index;
    }

    private (Vector3, float)[]? BuildPlanes()
    {
        // The average of the corners lies within a convex solid, so the side it falls on tells
        // inward from outward. Shared vertices count once per triangle, which shifts the point but
        // keeps it inside.
        var centroid = Vector3.Zero;
        for (int i = 0; i < Count; i++) centroid += A[i] + B[i] + C[i];
        centroid /= Count * 3f;
        var planes = new List<(Vector3, float)>();
        bool solid = false;
        for (int i = 0; i < Count; i++)
        {
            var n = Vector3.Normalize(Vector3.Cross(B[i] - A[i], C[i] - A[i]));
            float d = Vector3.Dot(n, A[i]);
            float side = Vector3.Dot(n, centroid) - d;
            if (side > 0f) { n = -n; d = -d; side = -side; }
            // One face with the centroid clearly behind it is enough to prove depth; in a flat
            // mesh the centroid lies on the plane of every triangle.
            if (side < -1e-4f) solid = true;
            bool dup = false;
            // Coplanar triangles share a plane: the 12 triangles of a cube reduce to 6 planes, so
            // later tests do less work.
            foreach (var (pn, pd) in planes)
                if (Vector3.Dot(pn, n) > 0.99999f && MathF.Abs(pd - d) < 1e-4f) { dup = true; break; }
            if (!dup) planes.Add((n, d));
        }
        // a flat mesh flagged convex has no inside: it stays a surface
        return solid ? planes.ToArray() : null;
    }

    public bool IsSolid => Planes != null;

    public bool ContainsPoint(Vector3 p, float tolerance = 0f)
    {
        if (Planes == null) return false;
        foreach (var (n, d) in Planes)
            if (Vector3.Dot(n, p) - d > tolerance) return false;
        return true;
    }

    // a zero component gives a huge finite inverse, so the slab maths never meets 0 * infinity
    private static float Inv(float v) => 1f / (MathF.Abs(v) < 1e-30f ? (v < 0f ? -1e-30f : 1e-30f) : v);

    /// <summary>
    /// Clamping the entry to 0 lets a box around the origin pass, and tMax cuts off boxes that
    /// start beyond the best hit so far.
    /// </summary>
    private static bool RayBox(Vector3 o, Vector3 invD, Vector3 min, Vector3 max, float tMax)
    {
        var t1 = (min - o) * invD; var t2 = (max - o) * invD;
        var tn = Vector3.Min(t1, t2); var tf = Vector3.Max(t1, t2);
        float enter = MathF.Max(MathF.Max(tn.X, tn.Y), MathF.Max(tn.Z, 0f));
        float exit = MathF.Min(MathF.Min(tf.X, tf.Y), MathF.Min(tf.Z, tMax));
        return enter <= exit;
    }

    /// <summary>Nearest triangle hit after the origin (beyond the on-surface tolerance); normal faces the ray.</summary>
    public bool Raycast(Vector3 o, Vector3 d, float maxDist, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        if (Count == 0) return false;
        if (Planes != null) return RaycastConvex(o, d, maxDist, out t, out normal);
        var invD = new Vector3(Inv(d.X), Inv(d.Y), Inv(d.Z));
        float best = maxDist; int bestTri = -1;
        // Each step pops one entry and pushes at most two, so the stack grows by at most one per
        // tree level, and the halving in Build keeps the levels few.
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            var n = nodes[stack[--sp]];
            if (!RayBox(o, invD, n.Min, n.Max, best)) continue;
            if (n.Left < 0)
            {
                for (int i = n.Start; i < n.Start + n.Count; i++)
                {
                    int tri = order[i];
                    // Using <= accepts a hit at exactly maxDist. Lowering best also tightens the
                    // box test for the nodes still on the stack.
                    if (Geo.RayTriangle(o, d, A[tri], B[tri], C[tri], out float tt) && tt > Geo.Epsilon && tt <= best)
                    { best = tt; bestTri = tri; }
                }
            }
            else if (sp + 2 <= stack.Length)
            {
                stack[sp++] = n.Left;
                stack[sp++] = n.Right;
            }
        }
        if (bestTri < 0) return false;
        t = best;
        normal = Vector3.Normalize(Vector3.Cross(B[bestTri] - A[bestTri], C[bestTri] - A[bestTri]));
        if (Vector3.Dot(normal, d) > 0f) normal = -normal;
        return true;
    }

    private bool RaycastConvex(Vector3 o, Vector3 d, float maxDist, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        if (ContainsPoint(o, Geo.Epsilon)) return false;
        float tEnter = 0f, tExit = maxDist;
        Vector3 nEnter = default;
        // A negative denom means the ray is entering that half space, a positive one that it is
        // leaving. The hit is the latest entry, provided it comes before the earliest exit. For a
        // unit cube at the origin, a ray from x = -3 along +X enters at 2.5 and leaves at 3.5,
        // giving t = 2.5 and normal -X.
        foreach (var (n, pd) in Planes!)
        {
            float dist = Vector3.Dot(n, o) - pd;
            float denom = Vector3.Dot(n, d);
            if (MathF.Abs(denom) < 1e-12f)
            {
                if (dist > 0f) return false;
                continue;
            }
            float tt = -dist / denom;
            if (denom < 0f) { if (tt > tEnter) { tEnter = tt; nEnter = n; } }
            else if (tt < tExit) tExit = tt;
            if (tEnter > tExit) return false;
        }
        // No plane was entered ahead of the origin, so there is no face to report.
        if (nEnter == default) return false;
        t = tEnter; normal = nEnter;
        return true;
    }

    /// <summary>Adds to <paramref name="into"/> every triangle whose box meets the given box.</summary>
    public void CollectNear(Vector3 min, Vector3 max, List<int> into)
    {
        if (Count == 0) return;
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            var n = nodes[stack[--sp]];
            if (n.Max.X < min.X || n.Min.X > max.X || n.Max.Y < min.Y || n.Min.Y > max.Y || n.Max.Z < min.Z || n.Min.Z > max.Z) continue;
            if (n.Left < 0)
            {
                // A leaf is added whole, so the list may include triangles outside the box and
                // callers need their own exact test. The list is appended to, not cleared.
                for (int i = n.Start; i < n.Start + n.Count; i++) into.Add(order[i]);
            }
            else if (sp + 2 <= stack.Length)
            {
                stack[sp++] = n.Left;
                stack[sp++] = n.Right;
            }
        }
    }

    /// <summary>
    /// Follows the stored winding, so unlike the normals in Planes it may point into a solid.
    /// </summary>
    public Vector3 Normal(int tri) => Vector3.Normalize(Vector3.Cross(B[tri] - A[tri], C[tri] - A[tri]));

    public Vector3 ClosestPoint(Vector3 p)
    {
        // A point inside a solid is its own closest point. With no triangles the loop does not run
        // and p comes back as well.
        if (ContainsPoint(p)) return p;
        float best = float.MaxValue; var bestP = p;
        for (int i = 0; i < Count; i++)
        {
            var q = Geo.ClosestOnTriangle(p, A[i], B[i], C[i]);
            float dd = Vector3.DistanceSquared(p, q);
            if (dd < best) { best = dd; bestP = q; }
        }
        return bestP;
    }
}
