using System.Numerics;

namespace Quenmoor.Platform.Rendering;

/// <summary>One or two characters of the built-in pixel font, centred on <see cref="position"/>.</summary>
public sealed class IconGlyph
{
    public string text = "";
    public Color color = Color.White;
    public Vector2 position = new(0.5f, 0.5f);
    /// <summary>The height of a character as a part of the icon; the font scales by whole pixels.</summary>
    public float height = 0.5f;
}
