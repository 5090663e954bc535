using System.Numerics;
using Quenmoor.Platform.Physics;

namespace QuenmoorEngine;

public sealed partial class PlayerControlsMouse
{
    public const float SelectRayLength = 99f;
    public const float FloorRayLength = 100f;

    public event Action<Selectable, Vector3>? onClickObject;

    private readonly HashSet<Selectable> raycast_list = new();

    private void OnMouseClick()
    {
        if (OverUI()) return;
        RefreshRays();
        var select = GetNearestRaycastList(floor_pos);
        if (select != null)
        {
            onClick?.Invoke(select.GetPosition());
            onClickObject?.Invoke(select, floor_pos);
        }
        else
        {
            onClick?.Invoke(floor_pos);
            onClickFloor?.Invoke(floor_pos);
        }
    }

    /// <summary>Every world object along the pointer's ray; none while a blocking panel is open or in build mode.</summary>
    public void RaycastSelectables()
    {
        raycast_list.Clear();
        if (TheUI.IsAnyBlockingPanelOpened()) return;
        if (PlayerUI.GetFirst()?.IsBuildMode() ?? false) return;
        if (GetMouseCameraRay() is not { } ray) return;
        // triggers count: an object may be clicked by its trigger volume alone
        foreach (var hit in Physics.RaycastAll(ray.Origin, ray.Direction, SelectRayLength, selectable_layer, QueryTriggers.Collide))
        {
            var select = hit.Collider.GetComponentInParent<Selectable>();
            if (select != null) raycast_list.Add(select);
        }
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

    public void MobileCheckRaycast()
    {
        RaycastSelectables();
        RaycastFloorPos();
    }

    /// <summary>Of the clickable objects under the pointer, the one nearest <paramref name="pos"/>, strictly within 99.</summary>
    public Selectable? GetNearestRaycastList(Vector3 pos)
    {
        Selectable? best = null;
        float min = SelectRayLength;
        foreach (var s in raycast_list)
        {
            if (!Alive(s) || !s.CanBeClicked()) continue;
            float d = Vector3.Distance(s.GetPosition(), pos);
            if (d < min)
            {
                min = d;
                best = s;
            }
        }
        return best;
    }

    public bool IsInRaycast(Selectable select) => raycast_list.Contains(select);
    public IReadOnlyCollection<Selectable> GetRaycastList() => raycast_list;
}
