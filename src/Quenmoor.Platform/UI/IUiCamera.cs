using System.Numerics;

namespace Quenmoor.Platform.UI;

/// <summary>What the UI needs from the 3D camera to hit and place world canvases; the rendering module provides it.</summary>
public interface IUiCamera
{
    /// <summary>The ray through a screen point (pixels, y up); false when there is none.</summary>
    bool ScreenPointToRay(Vector2 screenPoint, out Vector3 origin, out Vector3 direction);
}
