using System.Numerics;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.Physics;

/// <summary>
/// A triangle mesh in the object's local space (offset by <see cref="Collider.Center"/>). Rays hit both faces
/// of a plain mesh; a <see cref="Convex"/> mesh is a solid whose inside does not report rays that start there.
/// A mesh without triangles never hits.
/// </summary>
public sealed class MeshCollider : Collider
{
    [DesignerField] public bool Convex;
    [DesignerField] public Vector3[]? Vertices;
    [DesignerField] public int[]? Triangles;

    private bool lastConvex;
    private Vector3[]? lastVertices;
    private int[]? lastTriangles;
    private int meshVersion, lastMeshVersion;
    internal TriangleSet Mesh = new(Array.Empty<Vector3>(), Array.Empty<int>(), false);

    /// <summary>Replaces the mesh (copied) and refreshes the collider.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        Vertices = (Vector3[])vertices.Clone();
        Triangles = (int[])triangles.Clone();
        meshVersion++;
        if (InWorld) PhysicsWorld.MarkDirty(this);
    }

    private protected override void SaveParams()
    {
        lastConvex = Convex; lastVertices = Vertices; lastTriangles = Triangles; lastMeshVersion = meshVersion;
    }

    private protected override bool ParamsChanged() =>
        lastConvex != Convex || !ReferenceEquals(lastVertices, Vertices) || !ReferenceEquals(lastTriangles, Triangles) || lastMeshVersion != meshVersion;

    private protected override void RebuildWorld(Transform t)
    {
        var verts = Vertices ?? Array.Empty<Vector3>();
        var m = t.LocalToWorld;
        var world = new Vector3[verts.Length];
        for (int i = 0; i < verts.Length; i++) world[i] = Vector3.Transform(verts[i] + Center, m);
        Mesh = new TriangleSet(world, Triangles ?? Array.Empty<int>(), Convex);
        Valid = Mesh.Count > 0;
        WorldBounds = Mesh.Count > 0 ? Mesh.Bounds : new Bounds(t.Position, Vector3.Zero);
    }

    private protected override ColliderShape BuildShape() =>
        new(ColliderShapeKind.Mesh, WorldBounds.Center, Transform.Rotation, WorldBounds.Extents, 0f, WorldBounds.Min, WorldBounds.Max, Mesh);

    internal override Vector3 ClosestPointWorld(Vector3 p) => Mesh.Count == 0 ? p : Mesh.ClosestPoint(p);

    internal override bool RaycastWorld(Vector3 origin, Vector3 dir, float maxDist, out float t, out Vector3 normal) =>
        Mesh.Raycast(origin, dir, maxDist, out t, out normal);

    internal override Probe? AsProbe => null;
    internal override bool Overlaps(in Probe q) => Narrow.Overlap(Mesh, q);
    internal override bool PushOut(in Probe q, out Vector3 push) => Narrow.Penetration(Mesh, q, out push);

    /// <summary>Coarse mesh-against-mesh test, used only for trigger contacts between two meshes.</summary>
    internal bool OverlapsMesh(MeshCollider other)
    {
        if (Mesh.Count == 0 || other.Mesh.Count == 0 || !WorldBounds.Intersects(other.WorldBounds)) return false;
        for (int i = 0; i < other.Mesh.Count; i++)
            if (Mesh.ContainsPoint(other.Mesh.A[i]) || Mesh.ContainsPoint(other.Mesh.B[i]) || Mesh.ContainsPoint(other.Mesh.C[i])) return true;
        for (int i = 0; i < Mesh.Count; i++)
            if (other.Mesh.ContainsPoint(Mesh.A[i]) || other.Mesh.ContainsPoint(Mesh.B[i]) || other.Mesh.ContainsPoint(Mesh.C[i])) return true;
        return false;
    }
}
