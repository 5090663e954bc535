using System.Numerics;
using Quenmoor.Platform.Animation;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.Rendering;

/// <summary>Draws a mesh at its object's pose: <see cref="mesh"/> when set, else the built-in <see cref="primitive"/>.</summary>
public sealed class MeshRenderer : Behaviour
{
    private static readonly List<MeshRenderer> live = new();
    private int liveIndex = -1;

    [DesignerField] public PrimitiveType primitive = PrimitiveType.Box;
    /// <summary>A mesh from content (by key) or built in code; overrides <see cref="primitive"/>.</summary>
    [DesignerField] public Mesh? mesh;
    /// <summary>Tints the material's colour (or is the colour, when there is no material).</summary>
    [DesignerField] public Color color = Color.White;
    [DesignerField] public Material? material;
    [DesignerField] public bool castShadows = true;
    /// <summary>
    /// Blend shapes, shown as a scale: at weight 100 shape i scales the part by <c>blendShapeScales[i]</c> in its
    /// own frame (a fishing line paying out, a sack filling); weights between blend linearly.
    /// </summary>
    [DesignerField] public Vector3[] blendShapeScales = Array.Empty<Vector3>();

    private float[] blendWeights = Array.Empty<float>();

    public int BlendShapeCount => blendShapeScales.Length;

    /// <summary>Sets weight <paramref name="index"/> (0 to 100); an index the renderer has no shape for does nothing.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if ((uint)index >= (uint)blendShapeScales.Length || !float.IsFinite(weight)) return;
        if (blendWeights.Length < blendShapeScales.Length) Array.Resize(ref blendWeights, blendShapeScales.Length);
        blendWeights[index] = Math.Clamp(weight, 0f, 100f);
    }

    public float GetBlendShapeWeight(int index) => (uint)index < (uint)blendWeights.Length ? blendWeights[index] : 0f;

    /// <summary>The scale the blend shapes add, in the part's own frame.</summary>
    internal Vector3 BlendScale
    {
        get
        {
            var s = Vector3.One;
            for (int i = 0; i < blendWeights.Length && i < blendShapeScales.Length; i++)
                if (blendWeights[i] != 0f) s *= Vector3.Lerp(Vector3.One, blendShapeScales[i], blendWeights[i] / 100f);
            return s;
        }
    }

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

    // the animator above this renderer, looked up again whenever animators come or go
    private Animator? animator;
    private int animatorStamp = -1;
    internal static int AnimatorGeneration;

    internal Animator? PosingAnimator
    {
        get
        {
            if (animatorStamp != AnimatorGeneration)
            {
                animator = GetComponentInParent<Animator>();
                animatorStamp = AnimatorGeneration;
            }
            return animator is { IsDestroyed: false } ? animator : null;
        }
    }

    /// <summary>The limb this part is, from its name when it came alive.</summary>
    public Limb Limb { get; private set; }

    internal static Limb LimbFromName(string name)
    {
        bool arm = name.Contains("Arm", StringComparison.OrdinalIgnoreCase) || name.Contains("Hand", StringComparison.OrdinalIgnoreCase);
        bool leg = name.Contains("Leg", StringComparison.OrdinalIgnoreCase) || name.Contains("Boot", StringComparison.OrdinalIgnoreCase)
            || name.Contains("Foot", StringComparison.OrdinalIgnoreCase);
        if (!arm && !leg) return Limb.None;
        var n = name.Trim();
        bool left = n.StartsWith("Left", StringComparison.OrdinalIgnoreCase) || n.EndsWith("L", StringComparison.Ordinal)
            || n.Contains("Left", StringComparison.OrdinalIgnoreCase);
        bool right = n.StartsWith("Right", StringComparison.OrdinalIgnoreCase) || n.EndsWith("R", StringComparison.Ordinal)
            || n.Contains("Right", StringComparison.OrdinalIgnoreCase);
        if (left == right) return Limb.None;
        return arm ? (left ? Limb.LeftArm : Limb.RightArm) : (left ? Limb.LeftLeg : Limb.RightLeg);
    }

    internal override void EngineEnable()
    {
        Limb = LimbFromName(SceneObject.Name);
        animatorStamp = -1;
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
