namespace Quenmoor.Platform.Rendering;

/// <summary>What an icon is painted on; the shape fills the icon less <see cref="margin"/> on every side.</summary>
public sealed class IconBackground
{
    public IconBackgroundShape shape = IconBackgroundShape.None;
    public Color color = Color.Grey;
    /// <summary>Drawn inside the edge, <see cref="borderWidth"/> wide; fully transparent means no border.</summary>
    public Color border = Color.Clear;
    public float borderWidth = 0.04f;
    /// <summary>The corner radius of a rounded square.</summary>
    public float radius = 0.18f;
    public float margin = 0.03f;
}
