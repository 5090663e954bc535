namespace Quenmoor.Platform.UI;

/// <summary>Behaviours on an object whose on-screen rectangle changed size get this after the frame's late updates.</summary>
public interface IRectResizeHandler
{
    void OnRectResized();
}
