namespace Quenmoor.Platform.UI;

/// <summary>A graphic under a screen point. <see cref="Distance"/> is 0 on screen canvases, the ray length on world ones.</summary>
public readonly record struct UiHit(Graphic Graphic, Canvas Canvas, float Distance)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}
