using Quenmoor.Platform.Content;
namespace Quenmoor.Platform.UI;

/// <summary>A label laid out in its rect. Sizes are in canvas units; the backend picks the font.</summary>
public sealed class Text : Graphic
{
    [DesignerField] public string text = "";
    [DesignerField] public int fontSize = 14;
    [DesignerField] public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Kept for content; the text is never resized to fit.</summary>
    [DesignerField] public bool bestFit;
    /// <summary>A copy drawn under the text, offset by <see cref="shadowOffset"/> canvas units (y up); clear for none.</summary>
    [DesignerField] public Color shadowColor = Color.Clear;
    [DesignerField] public System.Numerics.Vector2 shadowOffset = new(2f, -2f);

    /// <summary>The size the text needs at its font size, in canvas units.</summary>
    public System.Numerics.Vector2 PreferredSize => TextMetrics.Measure(text ?? "", fontSize);
}
