using System.Numerics;
using Quenmoor.Platform.UI;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.Rendering;

/// <summary>A line of text placed against a screen anchor, drawn in the immediate-mode text pass.</summary>
public sealed class ScreenLabel : Behaviour
{
    [DesignerField] public string text = "";
    [DesignerField] public int size = 24;
    [DesignerField] public Color color = Color.White;
    [DesignerField] public ScreenAnchor anchor = ScreenAnchor.TopLeft;
    /// <summary>Pixels from the anchor: +x right, +y down, as the text pass lays out.</summary>
    [DesignerField] public Vector2 offset;

    /// <summary>The label's top-left corner in text-pass pixels (origin top-left).</summary>
    public Vector2 TopLeft()
    {
        var sz = TextMetrics.Measure(text, size);
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float x = col switch { 0 => 0f, 1 => (Screen.Width - sz.X) * 0.5f, _ => Screen.Width - sz.X };
        float y = row switch { 0 => 0f, 1 => (Screen.Height - sz.Y) * 0.5f, _ => Screen.Height - sz.Y };
        return new Vector2(x, y) + offset;
    }

    protected internal override void OnImmediateGui(Gui gui)
    {
        if (string.IsNullOrEmpty(text)) return;
        gui.DrawLabel(TopLeft(), text, size, color);
    }
}
