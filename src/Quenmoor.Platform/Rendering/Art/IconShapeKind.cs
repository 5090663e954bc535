/*
 * Decides whether a shape is measured from points or centre and size.
 */
namespace Quenmoor.Platform.Rendering;

public enum IconShapeKind
{
    Circle,
    Ellipse,
    Rect,
    RoundedRect,
    Triangle,
    Polygon,
    Line,
    Ring,
}
