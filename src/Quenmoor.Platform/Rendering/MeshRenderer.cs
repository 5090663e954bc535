namespace Quenmoor.Platform.Rendering;

/// <summary>Draws a mesh at its object's pose: <see cref="mesh"/> when set, else the built-in <see cref="primitive"/>.</summary>
public sealed class MeshRenderer : Behaviour
{
    private static readonly List<MeshRenderer> live = new();
    private int liveIndex = -1;

    public PrimitiveType primitive = PrimitiveType.Box;
    /// <summary>A mesh from content (by key) or built in code; overrides <see cref="primitive"/>.</summary>
    public Mesh? mesh;
    /// <summary>Tints the material's colour (or is the colour, when there is no material).</summary>
    public Color color = Color.White;
    public Material? material;
    public bool castShadows = true;

    static MeshRenderer() => StaticState.Register(() =>
    {
        foreach (var r in live) r.liveIndex = -1;
        live.Clear();
    });

    /// <summary>Every active, enabled renderer, in no particular order.</summary>
    public static IReadOnlyList<MeshRenderer> AllLive => live;

    public Mesh? ResolvedMesh => mesh ?? Mesh.Primitive(primitive);

    /// <summary>The material to draw with; the tint is applied on top by the renderer.</summary>
    public Color DrawColor => material != null ? material.color * color : color;

    /// <summary>
    /// This renderer's own material: the shared one is copied the first time, so changes here touch
    /// no other object. Without a material, a fresh standard one is made.
    /// </summary>
    public Material InstanceMaterial()
    {
        if (material != null && ReferenceEquals(material, ownMaterial)) return material;
        ownMaterial = material?.Clone() ?? new Material();
        material = ownMaterial;
        return ownMaterial;
    }

    private Material? ownMaterial;

    internal override void EngineEnable()
    {
        if (liveIndex >= 0) return;
        liveIndex = live.Count;
        live.Add(this);
    }

    internal override void EngineDisable()
    {
        if (liveIndex < 0) return;
        // swap-remove keeps disabling O(1) for large worlds
        int last = live.Count - 1;
        var moved = live[last];
        live[liveIndex] = moved;
        moved.liveIndex = liveIndex;
        live.RemoveAt(last);
        liveIndex = -1;
    }
}
