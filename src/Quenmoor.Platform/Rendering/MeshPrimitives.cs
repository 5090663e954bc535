/*
 * Generates the vertices, normals, texture coordinates and triangles of the built-in shapes that
 * Mesh creates lazily and shares. Each public method fills a fresh Builder, directly or through
 * AddSphereBand and AddCap, then Build turns it into a Mesh. Vertices must be added before the
 * triangles that name them, because Tri reads their positions and normals to settle the winding.
 * Shapes fit a unit box around the origin, except the capsule, which is 2 high.
 */
using System.Numerics;

namespace Quenmoor.Platform.Rendering;

/// <summary>Builds the built-in shapes. Triangles are wound so their face normal points outwards.</summary>
internal static class MeshPrimitives
{
    /// <summary>
    /// V, N and U run in parallel, one entry per vertex, and T holds indices into them, so vertices
    /// go in only through Add.
    /// </summary>
    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<int> T = new();

        public int Add(Vector3 v, Vector3 n, Vector2 uv)
        {
            V.Add(v); N.Add(n); U.Add(uv);
            return V.Count - 1;
        }

        /// <summary>Adds the triangle, flipping it when its winding disagrees with the vertex normals.</summary>
        public void Tri(int a, int b, int c)
        {
            var face = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            // Swapping two corners reverses the face normal, so callers need not work out the
            // winding, but the normals passed to Add must point outwards.
            if (Vector3.Dot(face, N[a] + N[b] + N[c]) < 0f) (b, c) = (c, b);
            T.Add(a); T.Add(b); T.Add(c);
        }

        /// <summary>
        /// The corners must follow the quad's edge in either direction, since it is split along the
        /// diagonal from a to c.
        /// </summary>
        public void Quad(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh { name = name, vertices = V.ToArray(), normals = N.ToArray(), uvs = U.ToArray(), triangles = T.ToArray() };
            // Computes the bounds, which would otherwise stay at zero, and raises the version.
            m.MarkChanged();
            return m;
        }
    }

    public static Mesh Box(string name)
    {
        var b = new Builder();
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        // Each face gets four vertices of its own, 24 in all, because a shared corner could hold
        // only one normal and the edges would shade as if rounded.
        foreach (var n in axes)
        {
            // two axes spanning the face
            var s = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // For n = +X, s is +Y and t is +Z, so the face spans y and z at x = 0.5.
            var t = Vector3.Cross(n, s);
            var c = n * 0.5f;
            int i0 = b.Add(c - s * 0.5f - t * 0.5f, n, new Vector2(0, 0));
            int i1 = b.Add(c + s * 0.5f - t * 0.5f, n, new Vector2(1, 0));
            int i2 = b.Add(c + s * 0.5f + t * 0.5f, n, new Vector2(1, 1));
            int i3 = b.Add(c - s * 0.5f + t * 0.5f, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build(name);
    }

    public static Mesh Plane(string name)
    {
        var b = new Builder();
        var up = Vector3.UnitY;
        int i0 = b.Add(new Vector3(-0.5f, 0, -0.5f), up, new Vector2(0, 0));
        int i1 = b.Add(new Vector3(0.5f, 0, -0.5f), up, new Vector2(1, 0));
        int i2 = b.Add(new Vector3(0.5f, 0, 0.5f), up, new Vector2(1, 1));
        int i3 = b.Add(new Vector3(-0.5f, 0, 0.5f), up, new Vector2(0, 1));
        // In this order the cross product points down (0, -1, 0), so Tri flips both triangles to
        // face up.
        b.Quad(i0, i1, i2, i3);
        return b.Build(name);
    }

    public static Mesh Sphere(string name, int segments, int rings)
    {
        var b = new Builder();
        AddSphereBand(b, segments, rings, 0.5f, 0f, 0, rings);
        return b.Build(name);
    }

    /// <summary>A side wall from radius <paramref name="bottom"/> at y = -0.5 to <paramref name="top"/> at y = 0.5, with caps.</summary>
    public static Mesh Cylinder(string name, int segments, float bottom, float top)
    {
        var b = new Builder();
        float slope = bottom - top; // radial change per unit height, for the side normals
        // Runs one column past the last segment: it repeats the first column's position with u =
        // 1, so the texture ends cleanly instead of running backwards across the final segment.
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            // For the cone the slope is 0.5: the wall moves in 0.5 per unit of height, and dir +
            // 0.5 up is perpendicular to it.
            var n = Vector3.Normalize(dir + Vector3.UnitY * slope);
            b.Add(dir * bottom + new Vector3(0, -0.5f, 0), n, new Vector2(i / (float)segments, 0));
            b.Add(dir * top + new Vector3(0, 0.5f, 0), n, new Vector2(i / (float)segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int a0 = i * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
            // With a zero top radius the upper vertices all sit at the tip, so a quad's second
            // triangle would have no area.
            if (top > 0f) b.Quad(a0, b0, b1, a1);
            else b.Tri(a0, b0, a1);
        }
        AddCap(b, segments, bottom, -0.5f, -Vector3.UnitY);
        if (top > 0f) AddCap(b, segments, top, 0.5f, Vector3.UnitY);
        return b.Build(name);
    }

    public static Mesh Capsule(string name, int segments, int capRings)
    {
        var b = new Builder();
        // upper hemisphere raised by 0.5, lower one lowered by 0.5; the wall joins their equators
        AddSphereBand(b, segments, capRings * 2, 0.5f, 0.5f, 0, capRings);
        AddSphereBand(b, segments, capRings * 2, 0.5f, -0.5f, capRings, capRings * 2);
        // The hemispheres already occupy the lower indices, so the wall's are counted from here.
        int start = b.V.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.Add(dir * 0.5f + new Vector3(0, -0.5f, 0), dir, new Vector2(i / (float)segments, 0.25f));
            b.Add(dir * 0.5f + new Vector3(0, 0.5f, 0), dir, new Vector2(i / (float)segments, 0.75f));
        }
        for (int i = 0; i < segments; i++)
        {
            int a0 = start + i * 2;
            b.Quad(a0, a0 + 2, a0 + 3, a0 + 1);
        }
        return b.Build(name);
    }

    /// <summary>Rings <paramref name="fromRing"/>..<paramref name="toRing"/> of a sphere of <paramref name="rings"/> rings, shifted up by <paramref name="yOffset"/>.</summary>
    private static void AddSphereBand(Builder b, int segments, int rings, float radius, float yOffset, int fromRing, int toRing)
    {
        int start = b.V.Count;
        for (int r = fromRing; r <= toRing; r++)
        {
            // With 16 rings, ring 8 gives a quarter turn past the pole, the equator; the capsule
            // ends one band and starts the other there.
            float phi = r / (float)rings * MathF.PI; // 0 at the top
            float y = MathF.Cos(phi), ring = MathF.Sin(phi);
            for (int s = 0; s <= segments; s++)
            {
                float a = s / (float)segments * MathF.Tau;
                var n = new Vector3(MathF.Sin(a) * ring, y, MathF.Cos(a) * ring);
                b.Add(n * radius + new Vector3(0, yOffset, 0), n, new Vector2(s / (float)segments, 1f - r / (float)rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < toRing - fromRing; r++)
            for (int s = 0; s < segments; s++)
            {
                // Vertex c lies directly below a, one ring further from the top.
                int a = start + r * row + s, c = a + row;
                // Tested against the full sphere's rings, not the band's, so a capsule half gets
                // single triangles at its pole and full quads up to its equator.
                bool topPole = fromRing + r == 0, bottomPole = fromRing + r + 1 == rings;
                if (topPole) b.Tri(a, c, c + 1);
                else if (bottomPole) b.Tri(a, c, a + 1);
                else b.Quad(a, c, c + 1, a + 1);
            }
    }

    private static void AddCap(Builder b, int segments, float radius, float y, Vector3 normal)
    {
        // The cap has its own centre and rim with a flat normal, keeping the edge to the side wall
        // sharp.
        int centre = b.Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.V.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.Add(dir * radius + new Vector3(0, y, 0), normal, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
        }
        for (int i = 0; i < segments; i++) b.Tri(centre, first + i, first + i + 1);
    }
}
