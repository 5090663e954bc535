using System.Numerics;

namespace Quenmoor.Platform.Rendering;

/// <summary>One primitive of a composite mesh, placed in the mesh's local frame.</summary>
public sealed class MeshPart
{
    public PrimitiveType shape = PrimitiveType.Box;
    public Vector3 position;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation;
    public Vector3 scale = Vector3.One;
    public Color color = Color.White;
    /// <summary>Moves each vertex along its normal by up to this much (seeded), for rocks and foliage.</summary>
    public float jitter;
}
