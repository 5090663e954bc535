using System.Numerics;

namespace QuenmoorEngine;

public sealed partial class Selectable
{
    /// <summary>Of the objects under the pointer's last ray, the one nearest the camera, strictly within range.</summary>
    public static Selectable? GetNearestRaycast(float range)
    {
        var mouse = PlayerControlsMouse.Get();
        var cam = TheCamera.GetCamera();
        if (mouse == null || cam == null) return null;
        var from = cam.Transform.Position;
        Selectable? best = null;
        float min = range;
        foreach (var s in mouse.GetRaycastList())
        {
            if (!Alive(s)) continue;
            float d = Vector3.Distance(s.GetPosition(), from);
            if (d < min)
            {
                min = d;
                best = s;
            }
        }
        return best;
    }
}
