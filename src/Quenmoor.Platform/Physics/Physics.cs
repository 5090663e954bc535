using System.Numerics;

namespace Quenmoor.Platform.Physics;

/// <summary>
/// Ray and volume queries against the live colliders. Layer masks test the layer of the collider's object.
/// Rays ignore triggers unless asked; volume queries report them unless asked. A ray never reports a collider
/// that contains its origin (or whose surface it starts on). Bad input (NaN or infinite numbers) finds nothing
/// and logs one warning.
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;

    private static long lastWarnFrame = -1;

    /// <summary>Added to the velocity of dynamic bodies with gravity, per second.</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    static Physics() => StaticState.Register(() => { Gravity = new Vector3(0f, -9.81f, 0f); lastWarnFrame = -1; });

    /// <summary>The nearest hit within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, maxDistance, "Raycast")) return false;
        return PhysicsWorld.Raycast(origin, direction, maxDistance, layerMask, triggers, out hit);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every hit within <paramref name="maxDistance"/>, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        if (!PrepareRay(origin, ref direction, maxDistance, "RaycastAll")) return Array.Empty<RaycastHit>();
        return PhysicsWorld.RaycastAll(origin, direction, maxDistance, layerMask, triggers).ToArray();
    }

    /// <summary>Colliders that meet the box (centre, half size, rotation), in creation order.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        if (!Collider.Finite(center) || !Collider.Finite(halfExtents) || !Collider.Finite(orientation))
        {
            Warn("OverlapBox");
            return Array.Empty<Collider>();
        }
        var rot = orientation.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(orientation);
        return PhysicsWorld.Overlap(Probe.OrientedBox(new Obb(center, rot, Vector3.Abs(halfExtents))), layerMask, triggers).ToArray();
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>Colliders that meet the sphere, in creation order.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        if (!Collider.Finite(center) || !float.IsFinite(radius))
        {
            Warn("OverlapSphere");
            return Array.Empty<Collider>();
        }
        return PhysicsWorld.Overlap(Probe.Sphere(center, MathF.Abs(radius)), layerMask, triggers).ToArray();
    }

    /// <summary>Every collider in the world (enabled, on an active object), with its current shape in <see cref="Collider.Shape"/>.</summary>
    public static IReadOnlyList<Collider> Colliders
    {
        get
        {
            PhysicsWorld.Sync();
            return PhysicsWorld.Live.ToArray();
        }
    }

    /// <summary>Checks a ray's numbers and makes the direction unit length; false when the ray can hit nothing.</summary>
    private static bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance, string what)
    {
        if (!Collider.Finite(origin) || !Collider.Finite(direction) || float.IsNaN(maxDistance))
        {
            Warn(what);
            return false;
        }
        if (maxDistance <= 0f) return false;
        float len = direction.Length();
        if (len < 1e-12f || !float.IsFinite(len)) return false;
        direction /= len;
        return true;
    }

    // bad numbers usually repeat every step: one line per frame is enough
    private static void Warn(string what)
    {
        if (lastWarnFrame == EngineTime.Frame) return;
        lastWarnFrame = EngineTime.Frame;
        Log.Warning($"Physics.{what}: ignored a query with NaN or infinite numbers");
    }
}
