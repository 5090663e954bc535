using System.Numerics;
using Quenmoor.Platform.Physics;

namespace Quenmoor.Platform.Packages;

public sealed partial class BuildPlacer
{
    /// <summary>
    /// Whether the preview can stand where it is: it met a floor or a socket, its pose is finite, it is within
    /// <see cref="max_distance"/> of the ray's origin, the floor is not too steep, and its solid colliders
    /// meet no solid collider of the obstacle layers (the floor layers never block).
    /// </summary>
    public bool CheckPlacing()
    {
        var part = Preview;
        if (part == null || !hasFloor) return false;
        var t = part.Transform;
        if (!MathX.IsFinite(t.Position) || !float.IsFinite(t.Rotation.W)) return false;
        if (Vector3.Distance(rayOrigin, t.Position) > max_distance) return false;
        if (part.AttachedSocket == null && MathX.Angle(floorNormal, Vector3.UnitY) > max_slope) return false;
        int mask = obstacle_mask & ~FloorMask;
        foreach (var c in previewColliders)
        {
            if (!Alive(c)) continue;
            var (center, half, rot) = OverlapBoxOf(c);
            half = Vector3.Max(half - new Vector3(overlap_margin), new Vector3(0.001f));
            foreach (var other in Physics.Physics.OverlapBox(center, half, rot, mask, QueryTriggers.Ignore))
                if (!other.Transform.IsChildOf(t)) return false;
        }
        return true;
    }

    /// <summary>A box collider's own turned box; any other shape's world bounds.</summary>
    private static (Vector3 Center, Vector3 Half, Quaternion Rot) OverlapBoxOf(Collider c)
    {
        if (c is BoxCollider box)
        {
            var tr = c.Transform;
            return (tr.TransformPoint(box.Center), Vector3.Abs(box.Size * tr.LossyScale) * 0.5f, tr.Rotation);
        }
        var b = c.Bounds;
        return (b.Center, b.Extents, Quaternion.Identity);
    }

    /// <summary>
    /// Places a fresh part from the selected template at the preview's pose and scale, carrying
    /// <paramref name="uid"/>; false, with nothing placed, without a preview or when it cannot be placed.
    /// </summary>
    public bool PlaceWithUid(string? uid)
    {
        var part = Preview;
        if (part == null || selected == null) return false;
        if (!CheckPlacing())
        {
            Log.Warning($"Building placer: '{selected.Key}' cannot be placed here");
            return false;
        }
        var socketOwner = part.AttachedSocket?.Owner;
        var pt = part.Transform;
        var obj = selected.Instantiate(pt.Position, Quat.Euler(Quat.ToEuler(pt.Rotation)));
        obj.Transform.LocalScale = pt.LocalScale;
        var placed = obj.GetComponent<BuildingPart>()!;
        placed.uid = uid ?? "";
        placed.State = PartState.Placed;
        PlacingPart?.Invoke(placed, Alive(socketOwner) ? socketOwner : null);
        OnPartPlaced?.Invoke(placed);
        if (PreviousMode == PlacementMode.Edit) ChangeMode(PlacementMode.Edit);
        else CancelPreview();
        PlaySound();
        return true;
    }
}
