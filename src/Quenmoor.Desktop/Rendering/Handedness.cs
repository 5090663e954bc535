using System.Numerics;

namespace Quenmoor.Desktop.Rendering;

/// <summary>
/// The game's frame is left-handed; raylib's is right-handed. Mirroring z maps one onto the other, and
/// the picture stays the same, so front faces still wind clockwise on screen: the cull face flips.
/// Raylib's matrices are column-vector (the transpose of System.Numerics' row-vector layout).
/// </summary>
internal static class Handedness
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A game local-to-world matrix as a raylib model matrix: game mesh vertices in, raylib world out.</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 gameWorld) => Matrix4x4.Transpose(gameWorld * MirrorZ);
}
