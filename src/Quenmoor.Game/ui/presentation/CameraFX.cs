using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>Keeps an effect (screen-space weather and the like) at the point the camera follows, turned the camera's way.</summary>
public sealed class CameraFX : Behaviour
{
    protected override void OnUpdate()
    {
        var cam = TheCamera.Get();
        if (cam == null) return;
        Transform.SetPositionAndRotation(cam.GetTargetPos(), Quat.LookRotation(cam.GetFacingFront(), System.Numerics.Vector3.UnitY));
    }
}
