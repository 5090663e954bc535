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
    /// <summary>Painted first, under the background and shapes.</summary>
    public IconGradient? gradient;
    /// <summary>The 9-slice border of the icon as a sprite, in pixels (left, bottom, right, top): the corners keep their
    /// size and the edges stretch when a sliced image draws it. Zero for none.</summary>
    public System.Numerics.Vector4 slice;
}
