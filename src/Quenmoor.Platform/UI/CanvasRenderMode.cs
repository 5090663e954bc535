/*
 * Chooses whether the screen or its own rect transform sizes a canvas.
 */
namespace Quenmoor.Platform.UI;

public enum CanvasRenderMode { ScreenSpaceOverlay, WorldSpace }
