using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>
/// Canvas coordinates of the UI root: canvas units with the origin at the canvas centre and y up, so distances
/// in them (the drag pick radius) keep their size at every window size.
/// </summary>
internal static class UICoords
{
    /// <summary>A screen point on a canvas; (0, 0) when it cannot be projected (a world canvas the ray misses).</summary>
    public static Vector2 ScreenToCanvas(Canvas? canvas, Vector2 screen)
    {
        if (canvas == null || !canvas.IsWorldSpace)
        {
            float s = canvas?.ScaleFactor ?? 1f;
            var size = canvas?.Size ?? new Vector2(Screen.Width, Screen.Height);
            var p = screen / s - size * 0.5f;
            return float.IsFinite(p.X) && float.IsFinite(p.Y) ? p : Vector2.Zero;
        }
        return canvas.RectTransform.ScreenPointToLocalPoint(screen, out var local) ? local : Vector2.Zero;
    }

    /// <summary>Where a rect's centre is on the screen: its pixels on an overlay, through the game camera on a world
    /// canvas; NaN when the camera cannot see it, so it is nobody's nearest.</summary>
    public static Vector2 ScreenPosition(RectTransform r)
    {
        var canvas = r.Canvas;
        if (canvas == null || !canvas.IsWorldSpace) return r.ScreenRect.Center;
        return WorldToScreen(canvas.CanvasToWorld(r.CanvasRect.Center));
    }

    public static Vector2 WorldToScreen(Vector3 world)
    {
        var cam = TheCamera.GetCamera();
        if (cam == null) return new Vector2(float.NaN);
        var p = cam.WorldToScreenPoint(world);
        return p.Z > 0f ? new Vector2(p.X, p.Y) : new Vector2(float.NaN);
    }
}
