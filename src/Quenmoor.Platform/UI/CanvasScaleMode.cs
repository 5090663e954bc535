namespace Quenmoor.Platform.UI;

/// <summary>How a screen canvas maps its units to pixels.</summary>
public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }
