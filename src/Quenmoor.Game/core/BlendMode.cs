namespace QuenmoorEngine;

/// <summary>The render mode of a standard material.</summary>
public enum BlendMode
{
    Opaque = 0,
    Cutout = 1,
    Fade = 2,
    Transparent = 3,
}
