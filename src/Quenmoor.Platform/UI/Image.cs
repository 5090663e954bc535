using Quenmoor.Platform.Rendering;

namespace Quenmoor.Platform.UI;

/// <summary>A sprite (or a plain colour without one) stretched over the rect, 9-sliced, or filled to an amount.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;

    private float fill = 1f;

    /// <summary>0..1; anything outside is clamped and NaN reads as 0, so a bad ratio never reaches the renderer.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }
}
