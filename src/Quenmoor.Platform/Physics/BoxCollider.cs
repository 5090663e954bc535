/*
 * Turns the designer's size into an oriented world box and answers queries from it.
 * Collider.Refresh first saves Size for later change detection, then calls RebuildWorld, which
 * sets Box, Valid and WorldBounds. The query overrides read Box as it was last built, so a refresh
 * has to come before them.
 */
using System.Numerics;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    [DesignerField] public Vector3 Size = Vector3.One;

    private Vector3 lastSize;
    internal Obb Box;

    private protected override void SaveParams() => lastSize = Size;
    private protected override bool ParamsChanged() => lastSize != Size;

    private protected override void RebuildWorld(Transform t)
    {
        var rot = t.Rotation;
        // Abs keeps the half size non-negative on mirrored objects: Size 2 at scale -3 gives 3.
        var half = Vector3.Abs(Size * t.LossyScale) * 0.5f;
        Box = new Obb(t.TransformPoint(Center), rot, half);
        // The grid removes a collider whose Valid is false.
        Valid = Finite(Box.Center) && Finite(half) && Finite(rot);
        WorldBounds = Box.WorldBounds();
    }

    private protected override ColliderShape BuildShape() =>
        new(ColliderShapeKind.Box, Box.Center, Transform.Rotation, Box.Half, 0f, Box.Center, Box.Center, null);

    internal override Vector3 ClosestPointWorld(Vector3 p) => Box.ClosestPoint(p);

    internal override bool RaycastWorld(Vector3 origin, Vector3 dir, float maxDist, out float t, out Vector3 normal) =>
        Box.Raycast(origin, dir, maxDist, out t, out normal);

    internal override Probe? AsProbe => Probe.OrientedBox(Box);
    internal override bool Overlaps(in Probe q) => Narrow.Overlap(Probe.OrientedBox(Box), q);
    internal override bool PushOut(in Probe q, out Vector3 push) => Narrow.Penetration(Probe.OrientedBox(Box), q, out push);
}
