using System.Numerics;

namespace Quenmoor.Platform.Packages;

/// <summary>
/// A component on a preview that adjusts where the placer puts it (a grid, quarter turns). The placer asks
/// every such component on the preview each time it moves it freely; a socket's pose is never adjusted.
/// </summary>
public interface IPlacementSnap
{
    void SnapPlacement(ref Vector3 position, ref Quaternion rotation);
}
