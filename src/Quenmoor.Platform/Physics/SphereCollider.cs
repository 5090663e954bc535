/*
 * Supplies the sphere's side of the collider contract: RebuildWorld turns the designer fields and
 * the transform into a world centre and radius, and the ray, closest-point, overlap and push-out
 * tests read those cached values. They are therefore only as fresh as the last rebuild.
 */
using System.Numerics;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.Physics;

/// <summary>A sphere; its radius grows with the largest scale axis of its object.</summary>
public sealed class SphereCollider : Collider
{
    [DesignerField] public float Radius = 0.5f;

    private float lastRadius;
    internal Vector3 WorldCenter;
    internal float WorldRadius;

    private protected override void SaveParams() => lastRadius = Radius;
    private protected override bool ParamsChanged() => lastRadius != Radius;

    private protected override void RebuildWorld(Transform t)
    {
        // Absolute values let a mirrored object keep a positive radius: Radius 0.5 under scale (1,
        // -3, 2) gives 1.5, and a box 3 wide.
        var s = Vector3.Abs(t.LossyScale);
        WorldCenter = t.TransformPoint(Center);
        WorldRadius = MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        // Queries skip a collider that is not Valid, which keeps NaN and infinite shapes out of
        // their results.
        Valid = Finite(WorldCenter) && float.IsFinite(WorldRadius);
        WorldBounds = new Bounds(WorldCenter, new Vector3(WorldRadius * 2f));
    }

    private protected override ColliderShape BuildShape() =>
        new(ColliderShapeKind.Sphere, WorldCenter, Transform.Rotation, new Vector3(WorldRadius), WorldRadius, WorldCenter, WorldCenter, null);

    internal override Vector3 ClosestPointWorld(Vector3 p)
    {
        var d = p - WorldCenter;
        float len = d.Length();
        // A point inside comes back unchanged, which also covers the centre, where dividing by len
        // would be 0 / 0.
        return len <= WorldRadius ? p : WorldCenter + d / len * WorldRadius;
    }

    internal override bool RaycastWorld(Vector3 origin, Vector3 dir, float maxDist, out float t, out Vector3 normal)
    {
        normal = default;
        // A hit exactly at maxDist is kept, so PhysicsWorld can settle ties by creation order.
        if (!Geo.RaySphere(origin, dir, WorldCenter, WorldRadius, out t) || t > maxDist) return false;
        normal = MathX.SafeNormalize(origin + dir * t - WorldCenter);
        return true;
    }

    internal override Probe? AsProbe => Probe.Sphere(WorldCenter, WorldRadius);
    internal override bool Overlaps(in Probe q) => Narrow.Overlap(Probe.Sphere(WorldCenter, WorldRadius), q);
    internal override bool PushOut(in Probe q, out Vector3 push) => Narrow.Penetration(Probe.Sphere(WorldCenter, WorldRadius), q, out push);
}
