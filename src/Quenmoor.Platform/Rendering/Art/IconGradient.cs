namespace Quenmoor.Platform.Rendering;

/// <summary>A vertical gradient painted under an icon's shapes, with seeded grain: the loading backgrounds' sky and sea.</summary>
public sealed class IconGradient
{
    public Color top = Color.White;
    public Color bottom = Color.Black;
    /// <summary>How far each pixel's brightness may stray, 0..1.</summary>
    public float noise;
    public int seed = 1;
}
