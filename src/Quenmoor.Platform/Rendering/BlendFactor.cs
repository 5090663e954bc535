namespace Quenmoor.Platform.Rendering;

/// <summary>A factor of the blend equation: result = src * srcBlend + dst * dstBlend.</summary>
public enum BlendFactor
{
    Zero,
    One,
    SrcColor,
    OneMinusSrcColor,
    SrcAlpha,
    OneMinusSrcAlpha,
    DstAlpha,
    OneMinusDstAlpha,
    DstColor,
    OneMinusDstColor,
}
