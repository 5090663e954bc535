using Quenmoor.Platform.Content;
namespace Quenmoor.Platform.Packages;

/// <summary>
/// A highlight drawn around the object's meshes (its children's too) while enabled. It takes hold as soon as it is
/// added, with a short flash; <see cref="Flash"/> flashes again (a hit). The renderer reads the live outlines.
/// </summary>
public sealed class Outline : Behaviour
{
    [DesignerField] public Color color = new(1f, 0.85f, 0.2f);
    /// <summary>In pixels on screen.</summary>
    [DesignerField] public float width = 1f;
    [DesignerField] public OutlineQuality quality = OutlineQuality.Medium;
    /// <summary>Seconds the flash takes to fade.</summary>
    [DesignerField] public float flashDuration = 0.3f;

    private static readonly List<Outline> live = new();
    private float flashStart;
    private float flashTimer;

    static Outline() => StaticState.Register(live.Clear);

    /// <summary>The enabled outlines on active objects, for the renderer.</summary>
    public static IReadOnlyList<Outline> Live => live;

    /// <summary>0..1: how much brighter than <see cref="color"/> the outline is drawn now.</summary>
    public float FlashIntensity => flashDuration > 0f && flashTimer > 0f ? flashStart * (flashTimer / flashDuration) : 0f;

    public void Flash(float intensity = 1f)
    {
        flashStart = float.IsFinite(intensity) ? MathX.Clamp01(intensity) : 0f;
        flashTimer = flashDuration;
    }

    protected override void OnCreate() => Flash();

    protected override void OnUpdate()
    {
        if (flashTimer > 0f) flashTimer = MathF.Max(0f, flashTimer - EngineTime.Delta);
    }

    internal override void EngineEnable()
    {
        if (!live.Contains(this)) live.Add(this);
    }

    internal override void EngineDisable() => live.Remove(this);
}
