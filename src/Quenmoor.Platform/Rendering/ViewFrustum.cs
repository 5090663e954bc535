using System.Numerics;

namespace Quenmoor.Platform.Rendering;

/// <summary>A camera's view volume, for testing spheres against it.</summary>
public readonly struct ViewFrustum
{
    private readonly Vector3 position;
    private readonly Quaternion inverseRotation;
    private readonly float near, far, tanX, tanY, normX, normY;

    public ViewFrustum(Camera camera)
    {
        position = camera.Transform.Position;
        inverseRotation = Quaternion.Inverse(camera.Transform.Rotation);
        near = camera.nearClip;
        far = camera.farClip;
        tanY = MathF.Tan(Math.Clamp(camera.fieldOfView, 0.01f, 179.9f) * 0.5f * MathX.Deg2Rad);
        tanX = tanY * camera.Aspect;
        normX = 1f / MathF.Sqrt(1f + tanX * tanX);
        normY = 1f / MathF.Sqrt(1f + tanY * tanY);
    }

    /// <summary>False only when the sphere lies wholly outside; a sphere across an edge counts as seen.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var v = Vector3.Transform(centre - position, inverseRotation);
        if (v.Z + radius < near || v.Z - radius > far) return false;
        // distances to the four side planes, which pass through the eye
        if ((v.X - v.Z * tanX) * normX > radius) return false;
        if ((-v.X - v.Z * tanX) * normX > radius) return false;
        if ((v.Y - v.Z * tanY) * normY > radius) return false;
        if ((-v.Y - v.Z * tanY) * normY > radius) return false;
        return true;
    }
}
