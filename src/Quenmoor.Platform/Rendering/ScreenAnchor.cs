namespace Quenmoor.Platform.Rendering;

/// <summary>A point of the screen that on-screen text is placed against.</summary>
public enum ScreenAnchor
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}
