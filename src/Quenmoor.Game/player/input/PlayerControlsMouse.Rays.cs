using System.Numerics;
using Quenmoor.Platform.Physics;

namespace QuenmoorEngine;

public sealed partial class PlayerControlsMouse
{
    public const float SelectRayLength = 99f;
    public const float FloorRayLength = 100f;

    private void OnMouseClick()
    {
        if (OverUI()) return;
        RefreshRays();
        onClick?.Invoke(floor_pos);
        onClickFloor?.Invoke(floor_pos);
    }

    public void RaycastSelectables()
    {
    }

    /// <summary>The floor under the cursor; off the floor colliders, the ground plane y = 0 when it lies ahead.</summary>
    public void RaycastFloorPos()
    {
        if (GetMouseCameraRay() is not { } ray) return;
        if (Physics.Raycast(ray.Origin, ray.Direction, out var hit, FloorRayLength, floor_layer, QueryTriggers.Ignore))
        {
            floor_pos = hit.Point;
            return;
        }
        if (MathF.Abs(ray.Direction.Y) < 1e-6f) return;
        float t = -ray.Origin.Y / ray.Direction.Y;
        if (t > 0f && float.IsFinite(t)) floor_pos = ray.Origin + ray.Direction * t;
    }
}
