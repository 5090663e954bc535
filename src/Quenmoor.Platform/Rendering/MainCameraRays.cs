using System.Numerics;
using Quenmoor.Platform.UI;

namespace Quenmoor.Platform.Rendering;

/// <summary>Lets world canvases take the pointer through whichever camera is main this frame.</summary>
internal sealed class MainCameraRays : IUiCamera
{
    public bool ScreenPointToRay(Vector2 screenPoint, out Vector3 origin, out Vector3 direction)
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            origin = direction = Vector3.Zero;
            return false;
        }
        var ray = cam.ScreenPointToRay(screenPoint);
        origin = ray.Origin;
        direction = ray.Direction;
        return true;
    }
}
