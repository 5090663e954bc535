/*
 * Carries a sphere, capsule or oriented box in one immutable value, built through the three
 * factories. Round kinds use A, B and Radius and leave Box at its default, while a box puts its
 * centre in A and B with a zero radius, so check Kind or IsRound before reading Box or Radius.
 */
using System.Numerics;

namespace Quenmoor.Platform.Physics;

internal enum ProbeKind { Sphere, Capsule, Box }

/// <summary>
/// A solid primitive tested against colliders: a query volume, or a body's own collider being pushed out.
/// Spheres are capsules with a zero-length segment.
/// </summary>
internal readonly struct Probe
{
    public readonly ProbeKind Kind;
    public readonly Vector3 A, B;
    public readonly float Radius;
    public readonly Obb Box;

    private Probe(ProbeKind kind, Vector3 a, Vector3 b, float r, Obb box)
    {
        Kind = kind; A = a; B = b; Radius = r; Box = box;
    }

    public static Probe Sphere(Vector3 c, float r) => new(ProbeKind.Sphere, c, c, MathF.Abs(r), default);
    public static Probe Capsule(Vector3 a, Vector3 b, float r) => new(ProbeKind.Capsule, a, b, MathF.Abs(r), default);
    public static Probe OrientedBox(in Obb box) => new(ProbeKind.Box, box.Center, box.Center, 0f, box);

    public bool IsRound => Kind != ProbeKind.Box;

    public Vector3 Center => Kind == ProbeKind.Box ? Box.Center : (A + B) * 0.5f;

    public Bounds Bounds => Kind == ProbeKind.Box
        ? Box.WorldBounds()
        : Bounds.FromMinMax(Vector3.Min(A, B) - new Vector3(Radius), Vector3.Max(A, B) + new Vector3(Radius));

    /// <summary>
    /// Returns a shifted copy. The box case goes back through OrientedBox so that A and B follow
    /// the new centre.
    /// </summary>
    public Probe Moved(Vector3 delta) => Kind == ProbeKind.Box
        ? OrientedBox(Obb.Translated(Box, delta))
        : new Probe(Kind, A + delta, B + delta, Radius, default);
}
