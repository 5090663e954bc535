using System.Numerics;

namespace Quenmoor.Platform.Rendering;

/// <summary>One mesh to draw this frame, in the game's left-handed world frame.</summary>
public struct RenderItem
{
    /// <summary>The renderer drawn; null for a particle.</summary>
    public MeshRenderer? Renderer;
    public Mesh Mesh;
    /// <summary>Local to world, row-vector convention (v * M).</summary>
    public Matrix4x4 World;
    public Color Color;
    /// <summary>Null draws as an opaque standard material.</summary>
    public Material? Material;
    public bool CastShadows;
    /// <summary>Inside the camera's view (always true when the list was built without a camera).</summary>
    public bool InView;
    /// <summary>A world-space sphere around the drawn mesh, for culling.</summary>
    public Vector3 BoundsCenter;
    public float BoundsRadius;
}
