using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Physics;

namespace QuenmoorEngine;

/// <summary>The ground and obstacle rays of a mover; every ray ignores trigger volumes.</summary>
internal static class PlayerProbes
{
    private static readonly Vector3[] offsets =
    {
        Vector3.Zero, -Vector3.UnitX, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ,
    };

    /// <summary>
    /// Five rays down from the centre and four points around it; the mover's own colliders never count.
    /// A sixth, longer ray from the centre adds to the mean once any of the five counts.
    /// </summary>
    public static bool DetectGround(Transform root, Vector3 center, float hdist, float radius, int ground_layer,
        out float ground_distance, out Vector3 ground_normal)
    {
        ground_normal = Vector3.UnitY;
        ground_distance = 0f;
        int count = 0;
        float heights = 0f;
        var normals = Vector3.Zero;
        foreach (var o in offsets)
        {
            if (!Physics.Raycast(center + o * radius, -Vector3.UnitY, out var hit, hdist, ground_layer, QueryTriggers.Ignore)) continue;
            if (hit.Transform == root || hit.Transform.IsChildOf(root)) continue;
            count++;
            heights += hit.Point.Y;
            normals += FlipNormalUp(hit.Normal);
        }
        if (count == 0) return false;
        if (Physics.Raycast(center, -Vector3.UnitY, out var deep, hdist + 1f, ground_layer, QueryTriggers.Ignore))
        {
            count++;
            heights += deep.Point.Y;
            normals += FlipNormalUp(deep.Normal);
        }
        ground_distance = heights / count - root.Position.Y;
        ground_normal = MathX.SafeNormalize(normals / count);
        return true;
    }

    public static Vector3 FlipNormalUp(Vector3 n) => n.Y < 0f ? -n : n;

    /// <summary>One ray as long as <paramref name="dir"/>, against all layers.</summary>
    public static bool RaycastCollision(Vector3 pos, Vector3 dir, out RaycastHit hit)
    {
        hit = default;
        float len = dir.Length();
        if (len <= 1e-5f) return false;
        return Physics.Raycast(pos, dir / len, out hit, len, Physics.AllLayers, QueryTriggers.Ignore);
    }
}
