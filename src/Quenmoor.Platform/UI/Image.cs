using Quenmoor.Platform.Rendering;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.UI;

/// <summary>A sprite (or a plain colour without one) stretched over the rect, 9-sliced, or filled to an amount.</summary>
public sealed class Image : Graphic
{
    [DesignerField] public Sprite? sprite;
    [DesignerField] public ImageType type = ImageType.Simple;
    [DesignerField] public FillMethod fillMethod = FillMethod.Horizontal;
    [DesignerField] public int fillOrigin;
    [DesignerField] public bool fillClockwise = true;
    [DesignerField] public bool preserveAspect;

    private float fill = 1f;

    /// <summary>0..1; anything outside is clamped and NaN reads as 0, so a bad ratio never reaches the renderer.</summary>
    [DesignerField] public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }
}
