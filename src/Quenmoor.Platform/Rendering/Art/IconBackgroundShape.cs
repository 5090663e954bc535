/*
 * Picks the distance function for the background; None adds no layer.
 */
namespace Quenmoor.Platform.Rendering;

public enum IconBackgroundShape
{
    None,
    Square,
    RoundedSquare,
    Circle,
}
