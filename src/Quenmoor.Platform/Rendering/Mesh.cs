using System.Numerics;

namespace Quenmoor.Platform.Rendering;

/// <summary>
/// Triangle geometry in the object's local frame. Front faces wind clockwise seen from outside, so
/// cross(b - a, c - a) points out of the surface. Call <see cref="MarkChanged"/> after editing the
/// arrays so the renderer uploads the new data.
/// </summary>
public sealed class Mesh
{
    public string name = "";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uvs = Array.Empty<Vector2>();
    /// <summary>Per-vertex colours, multiplied with the material colour; empty means white.</summary>
    public Color[] colors = Array.Empty<Color>();
    public int[] triangles = Array.Empty<int>();

    /// <summary>Grows on every <see cref="MarkChanged"/>; the renderer re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; }

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    /// <summary>The radius of the sphere around <see cref="BoundsCenter"/> that holds the whole mesh.</summary>
    public float BoundsRadius => (BoundsMax - BoundsMin).Length() * 0.5f;

    public int TriangleCount => triangles.Length / 3;

    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of its triangles' face normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = MathX.SafeNormalize(n[i]);
        normals = n;
        MarkChanged();
    }

    /// <summary>A shared built-in shape. Treat it as read-only: every renderer of that shape draws it.</summary>
    public static Mesh? Primitive(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => Box,
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Cone => Cone,
        PrimitiveType.Capsule => Capsule,
        PrimitiveType.Plane => Plane,
        _ => null,
    };

    /// <summary>
    /// A coarser copy of a built-in shape, for composite art: a forest of many-part trees stays cheap to draw.
    /// Same bounds as <see cref="Primitive"/>. Treat it as read-only.
    /// </summary>
    public static Mesh? CoarsePrimitive(PrimitiveType type) => type switch
    {
        PrimitiveType.Sphere => coarseSphere.Value,
        PrimitiveType.Cylinder => coarseCylinder.Value,
        PrimitiveType.Cone => coarseCone.Value,
        PrimitiveType.Capsule => coarseCapsule.Value,
        _ => Primitive(type),
    };

    private static readonly Lazy<Mesh> coarseSphere = new(() => MeshPrimitives.Sphere("Sphere", 12, 8));
    private static readonly Lazy<Mesh> coarseCylinder = new(() => MeshPrimitives.Cylinder("Cylinder", 10, 0.5f, 0.5f));
    private static readonly Lazy<Mesh> coarseCone = new(() => MeshPrimitives.Cylinder("Cone", 10, 0.5f, 0f));
    private static readonly Lazy<Mesh> coarseCapsule = new(() => MeshPrimitives.Capsule("Capsule", 12, 3));

    private static readonly Lazy<Mesh> box = new(() => MeshPrimitives.Box("Box"));
    private static readonly Lazy<Mesh> sphere = new(() => MeshPrimitives.Sphere("Sphere", 24, 16));
    private static readonly Lazy<Mesh> cylinder = new(() => MeshPrimitives.Cylinder("Cylinder", 24, 0.5f, 0.5f));
    private static readonly Lazy<Mesh> cone = new(() => MeshPrimitives.Cylinder("Cone", 24, 0.5f, 0f));
    private static readonly Lazy<Mesh> capsule = new(() => MeshPrimitives.Capsule("Capsule", 24, 8));
    private static readonly Lazy<Mesh> plane = new(() => MeshPrimitives.Plane("Plane"));

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh Box => box.Value;
    /// <summary>Diameter 1.</summary>
    public static Mesh Sphere => sphere.Value;
    /// <summary>Diameter 1, height 1, axis along y.</summary>
    public static Mesh Cylinder => cylinder.Value;
    /// <summary>Base diameter 1 at y = -0.5, tip at y = 0.5.</summary>
    public static Mesh Cone => cone.Value;
    /// <summary>Radius 0.5, height 2 from end to end, axis along y.</summary>
    public static Mesh Capsule => capsule.Value;
    /// <summary>1 x 1 on the xz plane, facing +y.</summary>
    public static Mesh Plane => plane.Value;
}
