/*
 * Builds a single mesh from a recipe's parts. Build copies each part's primitive into shared
 * lists, transformed, coloured and optionally jittered through Hash, then makes the mesh from
 * them. Facet and AppendPoints run afterwards on the finished mesh when the recipe asks for them.
 * Vertices, normals, uvs and colours are parallel lists, so a step that adds a vertex has to add
 * to all four.
 */
using System.Numerics;

namespace Quenmoor.Platform.Rendering;

/// <summary>Bakes primitives into one mesh with vertex colours, so a composite model is one draw.</summary>
public static class MeshCombiner
{
    public static Mesh Build(MeshRecipe recipe, string name = "")
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        foreach (var part in recipe.parts)
        {
            if (part == null) continue;
            var src = Mesh.CoarsePrimitive(part.shape);
            if (src == null) continue;
            // Vectors are multiplied from the left, so this scales first, then rotates, then
            // moves; another order would skew the part or swing it around the origin.
            var m = Matrix4x4.CreateScale(part.scale) * Matrix4x4.CreateFromQuaternion(Quat.Euler(part.rotation))
                * Matrix4x4.CreateTranslation(part.position);
            // normals go through the inverse transpose so squashed shapes keep their shading
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            // One or three negative factors mirror the part; two amount to a half turn and keep
            // the winding.
            bool mirrored = part.scale.X * part.scale.Y * part.scale.Z < 0f;
            // The primitive's indices count from its own first vertex, so they are shifted by the
            // vertices already gathered.
            int start = vertices.Count;
            for (int i = 0; i < src.vertices.Length; i++)
            {
                var n = src.normals[i];
                var v = src.vertices[i];
                // The hash is stretched to -1..1, so 0.75 with a jitter of 0.2 moves the vertex
                // 0.1 along its normal. This happens before the transform, so the part's scale
                // also scales the jitter.
                if (part.jitter != 0f) v += n * (Hash(v, recipe.seed) * 2f - 1f) * part.jitter;
                vertices.Add(Vector3.Transform(v, m));
                normals.Add(MathX.SafeNormalize(Vector3.TransformNormal(n, nm)));
                uvs.Add(src.uvs[i]);
                colors.Add(part.color);
            }
            for (int i = 0; i < src.triangles.Length; i += 3)
            {
                triangles.Add(start + src.triangles[i]);
                // a mirroring scale turns the winding inside out
                triangles.Add(start + src.triangles[mirrored ? i + 2 : i + 1]);
                triangles.Add(start + src.triangles[mirrored ? i + 1 : i + 2]);
            }
        }
        var mesh = new Mesh
        {
            name = name,
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            uvs = uvs.ToArray(),
            colors = colors.ToArray(),
            triangles = triangles.ToArray(),
        };
        // Facet must run before the points are added: it keeps only vertices that triangles use
        // and would drop bare points.
        if (recipe.flat) Facet(mesh);
        if (recipe.points.Length > 0) AppendPoints(mesh, recipe.points);
        mesh.MarkChanged();
        return mesh;
    }

    // bare vertices, in their written order, after the triangles' own
    private static void AppendPoints(Mesh mesh, Vector3[] points)
    {
        // The count before growing; colours are extended only if there was one for each old
        // vertex.
        int n = mesh.vertices.Length;
        mesh.vertices = mesh.vertices.Concat(points).ToArray();
        mesh.normals = mesh.normals.Concat(points.Select(_ => Vector3.UnitY)).ToArray();
        mesh.uvs = mesh.uvs.Concat(points.Select(_ => Vector2.Zero)).ToArray();
        if (mesh.colors.Length == n) mesh.colors = mesh.colors.Concat(points.Select(_ => Color.White)).ToArray();
    }

    /// <summary>Gives every triangle its own vertices and face normal.</summary>
    public static void Facet(Mesh mesh)
    {
        var t = mesh.triangles;
        var v = new Vector3[t.Length];
        var n = new Vector3[t.Length];
        var uv = new Vector2[t.Length];
        // Stays empty unless the mesh has one colour per vertex.
        var c = new Color[mesh.colors.Length == mesh.vertices.Length ? t.Length : 0];
        var tri = new int[t.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            // The normal's direction follows the winding, which is why Build corrects mirrored
            // parts first.
            var face = MathX.SafeNormalize(Vector3.Cross(mesh.vertices[t[i + 1]] - mesh.vertices[t[i]], mesh.vertices[t[i + 2]] - mesh.vertices[t[i]]));
            for (int k = 0; k < 3; k++)
            {
                int s = t[i + k];
                v[i + k] = mesh.vertices[s];
                n[i + k] = face;
                uv[i + k] = mesh.uvs.Length == mesh.vertices.Length ? mesh.uvs[s] : Vector2.Zero;
                if (c.Length > 0) c[i + k] = mesh.colors[s];
                tri[i + k] = i + k;
            }
        }
        // Replaced only now, because the loop reads the old arrays through the old indices. A quad
        // of 4 vertices and 6 indices ends up with 6 vertices.
        mesh.vertices = v;
        mesh.normals = n;
        mesh.uvs = uv;
        mesh.colors = c;
        mesh.triangles = tri;
        mesh.MarkChanged();
    }

    /// <summary>A value in [0, 1) from a position and a seed; equal positions agree, so seams stay closed.</summary>
    private static float Hash(Vector3 p, int seed)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u;
            // Coordinates are rounded to thousandths, so tiny float differences between shared
            // corners usually vanish: 0.5001 and 0.5 both become 500.
            h ^= (uint)MathF.Round(p.X * 1000f) * 0x85EBCA77u;
            h = (h << 13 | h >> 19) * 5 + 0xE6546B64u;
            h ^= (uint)MathF.Round(p.Y * 1000f) * 0xC2B2AE3Du;
            h = (h << 13 | h >> 19) * 5 + 0xE6546B64u;
            h ^= (uint)MathF.Round(p.Z * 1000f) * 0x27D4EB2Fu;
            h ^= h >> 16; h *= 0x85EBCA6Bu; h ^= h >> 13; h *= 0xC2B2AE35u; h ^= h >> 16;
            // The top 24 bits over 2^24, so the result stays below 1.
            return (h >> 8) / 16777216f;
        }
    }
}
