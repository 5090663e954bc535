using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Physics;

namespace QuenmoorEngine;

/// <summary>
/// Brings a mover back when it has fallen out of the world: below the lowest static floor by
/// <see cref="Margin"/>, it returns to the last position at which it stood with floor under its centre, so no fault loses the game.
/// </summary>
public sealed class FallGuard
{
    public const float Margin = 10f;

    private Vector3 last_grounded;

    public Vector3 LastGrounded => last_grounded;

    public FallGuard(Vector3 start) => last_grounded = start;

    /// <summary>One physics step of the mover: true when it was put back this step. The log names it
    /// <paramref name="who"/>, followed by <paramref name="name"/> when given (joined only when it is logged).</summary>
    public bool Step(Transform mover, bool grounded, int floorMask, Rigidbody? body, string who, string? name = null)
    {
        var pos = mover.Position;
        if (grounded)
        {
            // only a spot with floor right under the centre: an edge held by one side probe would drop it again
            if (Physics.Raycast(pos + Vector3.UnitY * 0.5f, -Vector3.UnitY, 1f, floorMask, QueryTriggers.Ignore)) last_grounded = pos;
            return false;
        }
        // the floor scan only runs once the mover is well below where it last stood
        if (pos.Y > last_grounded.Y - Margin) return false;
        if (!(pos.Y < LowestFloor(floorMask, mover) - Margin)) return false;

        var back = last_grounded;
        if (name != null) who += " " + name;
        Log.Warning(who + " fell out of the world at " + Vec(pos) + "; put back at " + Vec(back));
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.MovePosition(back);
        }
        mover.Position = back;
        return true;
    }

    /// <summary>The lowest bottom of every static solid collider on the mask, the mover's own left out; +inf when none.</summary>
    public static float LowestFloor(int floorMask, Transform? except = null)
    {
        float lowest = float.PositiveInfinity;
        foreach (var c in Physics.Colliders)
        {
            if (c.IsTrigger || !c.SceneObject.IsStatic) continue;
            if (!PhysicsTool.IsLayerInLayerMask(c.SceneObject.Layer, floorMask)) continue;
            if (except != null && c.Transform.IsChildOf(except)) continue;
            lowest = MathF.Min(lowest, c.Bounds.Min.Y);
        }
        return lowest;
    }

    private static string Vec(Vector3 v) => "(" + v.X.ToString("0.##") + ", " + v.Y.ToString("0.##") + ", " + v.Z.ToString("0.##") + ")";
}
