using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Physics;

namespace QuenmoorEngine;

/// <summary>Ground probes, ground-position searches, straight ray tests and layer-mask conversions. Every ray ignores triggers.</summary>
public static class PhysicsTool
{
    private const int AllLayers = ~0;

    /// <summary>
    /// The five-ray ground probe under a mover: rays straight down from <paramref name="center"/> and from
    /// <paramref name="radius"/> along world -x, +x, +z and -z, each <paramref name="hdist"/> long; a ray counts when
    /// its nearest hit is not <paramref name="root"/> or one of its children. A sixth ray from the centre,
    /// one unit longer, counts whenever it hits. <paramref name="ground_distance"/> is the mean height of the
    /// counting hits less the root's height; <paramref name="ground_normal"/> the mean of their normals, turned up.
    /// </summary>
    public static bool DetectGround(Transform root, Vector3 center, float hdist, float radius, int ground_layer,
        out float ground_distance, out Vector3 ground_normal)
    {
        Span<Vector3> origins = stackalloc Vector3[]
        {
            center,
            center + Vector3.UnitX * -radius,
            center + Vector3.UnitX * radius,
            center + Vector3.UnitZ * radius,
            center + Vector3.UnitZ * -radius,
        };
        float heightSum = 0f;
        var normalSum = Vector3.Zero;
        int counted = 0;
        foreach (var origin in origins)
        {
            if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, hdist, ground_layer, QueryTriggers.Ignore)) continue;
            if (root != null && hit.Transform.IsChildOf(root)) continue;
            heightSum += hit.Point.Y;
            normalSum += FlipNormalUp(hit.Normal);
            counted++;
        }

        ground_normal = Vector3.UnitY;
        ground_distance = 0f;

        bool sixth = Physics.Raycast(center, -Vector3.UnitY, out var centerHit, hdist + 1f, ground_layer, QueryTriggers.Ignore);
        if (counted == 0) return false;
        if (sixth)
        {
            heightSum += centerHit.Point.Y;
            normalSum += FlipNormalUp(centerHit.Normal);
            counted++;
        }

        float rootHeight = root != null ? root.Position.Y : 0f;
        ground_distance = heightSum / counted - rootHeight;
        var mean = normalSum / counted;
        ground_normal = mean.Length() > 1e-5f ? Vector3.Normalize(mean) : Vector3.Zero;
        return true;
    }

    /// <summary>The normal, negated when it points down.</summary>
    public static Vector3 FlipNormalUp(Vector3 normal) => normal.Y < 0f ? -normal : normal;

    /// <summary>Every hit of one downward ray of length <paramref name="hdist"/> against all layers, nearest first, with the layer of each hit's object.</summary>
    public static RaycastHit[] DetectGroundLayers(Vector3 center, float hdist, out int[] layers)
    {
        var hits = Physics.RaycastAll(center, -Vector3.UnitY, hdist, AllLayers, QueryTriggers.Ignore);
        layers = new int[hits.Length];
        for (int i = 0; i < hits.Length; i++) layers[i] = hits[i].SceneObject.Layer;
        return hits;
    }

    public static bool FindGroundPosition(Vector3 pos, float max_y, out Vector3 ground_pos) =>
        FindGroundPosition(pos, max_y, AllLayers, out ground_pos);

    /// <summary>
    /// One downward ray from <paramref name="pos"/> raised by <paramref name="max_y"/>, twice that long, against all layers:
    /// true when it hits and the first hit's layer is in <paramref name="ground_layer"/>. <paramref name="ground_pos"/> is the
    /// hit point either way (zero when nothing was hit).
    /// </summary>
    public static bool FindGroundPosition(Vector3 pos, float max_y, int ground_layer, out Vector3 ground_pos)
    {
        var origin = pos + Vector3.UnitY * max_y;
        if (Physics.Raycast(origin, -Vector3.UnitY, out var hit, max_y * 2f, AllLayers, QueryTriggers.Ignore))
        {
            ground_pos = hit.Point;
            return IsLayerInLayerMask(hit.SceneObject.Layer, ground_layer);
        }
        ground_pos = Vector3.Zero;
        return false;
    }

    /// <summary>One ray from <paramref name="pos"/> along <paramref name="dir"/>, as long as <paramref name="dir"/>, against all layers.</summary>
    public static bool RaycastCollision(Vector3 pos, Vector3 dir, out RaycastHit hit) =>
        RaycastCollisionLayer(pos, dir, AllLayers, out hit);

    /// <summary>The same against the layer mask <paramref name="layer"/>.</summary>
    public static bool RaycastCollisionLayer(Vector3 pos, Vector3 dir, int layer, out RaycastHit hit)
    {
        float length = dir.Length();
        var unit = length > 1e-5f ? dir / length : Vector3.Zero;
        return Physics.Raycast(pos, unit, out hit, length, layer, QueryTriggers.Ignore);
    }

    public static bool IsLayerInLayerMask(int layer, int mask) => (mask & (1 << layer)) != 0;

    /// <summary>True when at least one of the layers is in the mask; false for none.</summary>
    public static bool IsAnyLayerInLayerMask(int[] layers, int mask)
    {
        if (layers == null) return false;
        foreach (var l in layers)
            if (IsLayerInLayerMask(l, mask)) return true;
        return false;
    }

    /// <summary>The mask with only the bit of <paramref name="layer"/> mod 32.</summary>
    public static int LayerToLayerMask(int layer) => 1 << (((layer % 32) + 32) % 32);

    /// <summary>The layers whose bits are set, from 31 down to 0.</summary>
    public static List<int> LayerMaskToLayers(int mask)
    {
        var layers = new List<int>();
        for (int i = 31; i >= 0; i--)
            if ((mask & (1 << i)) != 0) layers.Add(i);
        return layers;
    }
}
