using System.Numerics;

namespace Quenmoor.Platform.Rendering;

/// <summary>
/// One shape of an icon. Circle, ellipse, rect, rounded rect and ring sit at <see cref="position"/> (their centre) with
/// <see cref="size"/> (a circle's diameter is size.x) turned by <see cref="rotation"/>; triangle, polygon and line go
/// through <see cref="points"/> as given.
/// </summary>
public sealed class IconShape
{
    public IconShapeKind shape = IconShapeKind.Circle;
    public Color color = Color.White;
    public Vector2 position = new(0.5f, 0.5f);
    public Vector2 size = new(0.5f, 0.5f);
    /// <summary>Degrees, counter-clockwise.</summary>
    public float rotation;
    /// <summary>The corner radius of a rounded rect.</summary>
    public float radius = 0.08f;
    /// <summary>The width of a line or of a ring's band.</summary>
    public float thickness = 0.06f;
    public Vector2[] points = Array.Empty<Vector2>();
    /// <summary>Drawn inside the edge, <see cref="borderWidth"/> wide; fully transparent means no border.</summary>
    public Color border = Color.Clear;
    public float borderWidth = 0.03f;
}
