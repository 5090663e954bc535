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
    /// <summary>Breaks lines between words to fit the rect's width.</summary>
    [DesignerField] public bool wrap;
    /// <summary>A copy drawn under the text, offset by <see cref="shadowOffset"/> canvas units (y up); clear for none.</summary>
    [DesignerField] public Color shadowColor = Color.Clear;
    [DesignerField] public System.Numerics.Vector2 shadowOffset = new(2f, -2f);

    private string? wrappedFrom;
    private float wrappedWidth, wrappedSize;
    private string wrapped = "";

    /// <summary>The text as drawn: wrapped to <paramref name="width"/> when <see cref="wrap"/> is set, recomputed only when
    /// the text, width or size changed, so a steady label costs nothing per frame.</summary>
    public string DisplayText(float width)
    {
        var t = text ?? "";
        if (!wrap) return t;
        if (!ReferenceEquals(t, wrappedFrom) || width != wrappedWidth || fontSize != wrappedSize)
        {
            wrapped = TextLayout.Wrap(t, fontSize, width);
            wrappedFrom = t;
            wrappedWidth = width;
            wrappedSize = fontSize;
        }
        return wrapped;
    }

    /// <summary>The size the text needs at its font size, in canvas units.</summary>
    public System.Numerics.Vector2 PreferredSize => TextMetrics.Measure(text ?? "", fontSize);
}
