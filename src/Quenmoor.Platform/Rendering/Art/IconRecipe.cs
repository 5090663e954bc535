namespace Quenmoor.Platform.Rendering;

/// <summary>
/// A square icon, as written in content/art/icons/*.json: a background, shapes painted in order (later on top)
/// and an optional glyph. Positions and sizes are in 0..1 icon space, x to the right and y up.
/// </summary>
public sealed class IconRecipe
{
    /// <summary>Width and height in pixels.</summary>
    public int size = 64;
    public IconBackground background = new();
    public IconShape[] shapes = Array.Empty<IconShape>();
    public IconGlyph? glyph;
}
