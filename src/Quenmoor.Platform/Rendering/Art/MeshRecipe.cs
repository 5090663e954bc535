namespace Quenmoor.Platform.Rendering;

/// <summary>A mesh made of primitives, as written in content/art/meshes/*.json.</summary>
public sealed class MeshRecipe
{
    public MeshPart[] parts = Array.Empty<MeshPart>();
    /// <summary>Seeds the jitter, so a recipe always gives the same shape.</summary>
    public int seed;
    /// <summary>Faceted shading: every triangle gets its own face normal.</summary>
    public bool flat;
    /// <summary>Bare vertices without triangles, after the parts: a marker mesh whose vertices are placement points.</summary>
    public System.Numerics.Vector3[] points = Array.Empty<System.Numerics.Vector3>();
}
