using System.Numerics;

namespace Quenmoor.Platform.Physics;

public enum ColliderShapeKind { Box, Sphere, Capsule, Mesh }

/// <summary>A collider's current shape in world space, for drawing outlines and for tools.</summary>
public readonly struct ColliderShape
{
    private readonly TriangleSet? triangles;

    internal ColliderShape(ColliderShapeKind kind, Vector3 center, Quaternion rotation, Vector3 halfExtents, float radius,
        Vector3 a, Vector3 b, TriangleSet? triangles)
    {
        Kind = kind; Center = center; Rotation = rotation; HalfExtents = halfExtents; Radius = radius;
        PointA = a; PointB = b; this.triangles = triangles;
    }

    public ColliderShapeKind Kind { get; }
    public Vector3 Center { get; }
    public Quaternion Rotation { get; }
    /// <summary>Box: half size along its own axes.</summary>
    public Vector3 HalfExtents { get; }
    /// <summary>Sphere and capsule radius.</summary>
    public float Radius { get; }
    /// <summary>Capsule: the two ends of its core segment (the centres of its end spheres).</summary>
    public Vector3 PointA { get; }
    public Vector3 PointB { get; }

    public int TriangleCount => triangles?.Count ?? 0;

    public (Vector3 A, Vector3 B, Vector3 C) GetTriangle(int index) =>
        triangles == null ? default : (triangles.A[index], triangles.B[index], triangles.C[index]);
}
