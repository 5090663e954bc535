/*
 * Reduces a capsule to a world segment A-B with a radius, which the queries here hand to the
 * shared geometry code. Collider.Refresh saves the fields and then calls RebuildWorld, so A, B and
 * WorldRadius hold the state of the last refresh. A sphere is the case where A equals B.
 */
using System.Numerics;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.Physics;

/// <summary>
/// A capsule along one local axis (<see cref="Direction"/> 0 = x, 1 = y, 2 = z): <see cref="Height"/> from end to end,
/// <see cref="Radius"/> round. A height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [DesignerField] public float Radius = 0.5f;
    [DesignerField] public float Height = 2f;
    [DesignerField] public int Direction = 1;

    private float lastRadius, lastHeight;
    private int lastDirection;
    internal Vector3 A, B, WorldCenter;
    internal float WorldRadius;

    private protected override void SaveParams() { lastRadius = Radius; lastHeight = Height; lastDirection = Direction; }
    private protected override bool ParamsChanged() => lastRadius != Radius || lastHeight != Height || lastDirection != Direction;

    private protected override void RebuildWorld(Transform t)
    {
        var s = Vector3.Abs(t.LossyScale);
        // A Direction outside 0 to 2 falls back to y.
        int axis = Direction is >= 0 and <= 2 ? Direction : 1;
        float along = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
        // A round section cannot stretch unevenly, so the larger of the two cross scales sets the
        // radius.
        float across = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        WorldRadius = MathF.Abs(Radius) * across;
        // Height includes both caps, so the radius is taken off each half: height 2 and radius 0.5
        // give 0.5. Height 0.8 would give -0.1, and the clamp makes it a sphere.
        float half = MathF.Max(0f, MathF.Abs(Height) * along * 0.5f - WorldRadius);
        var dir = Vector3.Transform(axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ, t.Rotation);
        WorldCenter = t.TransformPoint(Center);
        A = WorldCenter - dir * half;
        B = WorldCenter + dir * half;
        Valid = Finite(A) && Finite(B) && float.IsFinite(WorldRadius);
        var r = new Vector3(WorldRadius);
        WorldBounds = Bounds.FromMinMax(Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
    }

    private protected override ColliderShape BuildShape() =>
        new(ColliderShapeKind.Capsule, WorldCenter, Transform.Rotation, WorldBounds.Extents, WorldRadius, A, B, null);

    internal override Vector3 ClosestPointWorld(Vector3 p)
    {
        var c = Geo.ClosestOnSegment(p, A, B);
        var d = p - c;
        float len = d.Length();
        // Returning p when inside also avoids dividing by a zero length when p lies on the
        // segment.
        return len <= WorldRadius ? p : c + d / len * WorldRadius;
    }

    /// <summary>
    /// RayCapsule has no distance limit, so the range is checked here; t may be set even when the
    /// result is false.
    /// </summary>
    internal override bool RaycastWorld(Vector3 origin, Vector3 dir, float maxDist, out float t, out Vector3 normal) =>
        Geo.RayCapsule(origin, dir, A, B, WorldRadius, out t, out normal) && t <= maxDist;

    internal override Probe? AsProbe => Probe.Capsule(A, B, WorldRadius);
    internal override bool Overlaps(in Probe q) => Narrow.Overlap(Probe.Capsule(A, B, WorldRadius), q);
    internal override bool PushOut(in Probe q, out Vector3 push) => Narrow.Penetration(Probe.Capsule(A, B, WorldRadius), q, out push);
}
