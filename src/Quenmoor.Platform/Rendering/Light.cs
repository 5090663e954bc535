using Quenmoor.Platform.Content;
namespace Quenmoor.Platform.Rendering;

/// <summary>A directional light. It shines along its object's forward axis.</summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> live = new();

    [DesignerField] public Color color = Color.White;
    [DesignerField] public float intensity = 1f;
    /// <summary>0 = no shadow, 1 = full-strength shadow.</summary>
    [DesignerField] public float shadowStrength = 1f;

    // the set keeps registration constant time with tens of thousands of lights; the list keeps their order
    private static readonly HashSet<Light> liveSet = new();

    static Light() => StaticState.Register(() => { live.Clear(); liveSet.Clear(); });

    /// <summary>Active, enabled lights in the order they came alive.</summary>
    public static IReadOnlyList<Light> AllLights => live;

    /// <summary>The light the renderer uses: the first live one.</summary>
    public static Light? Main => live.Count > 0 ? live[0] : null;

    /// <summary>The direction light travels, in world space.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    internal override void EngineEnable()
    {
        if (liveSet.Add(this)) live.Add(this);
    }

    internal override void EngineDisable()
    {
        if (liveSet.Remove(this)) live.Remove(this);
    }
}
