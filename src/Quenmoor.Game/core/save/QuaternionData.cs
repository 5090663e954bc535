/*
 * Holds the four quaternion components as public fields, which the save encoder writes directly,
 * and converts implicitly to and from System.Numerics.Quaternion, so that records can take and
 * give rotations without casts.
 */
using System.Globalization;
using System.Numerics;

namespace QuenmoorEngine;

/// <summary>A saved rotation.</summary>
public struct QuaternionData
{
    public float x;
    public float y;
    public float z;
    public float w;

    public QuaternionData(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static implicit operator QuaternionData(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static implicit operator Quaternion(QuaternionData q) => new(q.x, q.y, q.z, q.w);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0}, {1}, {2}, {3}]", x, y, z, w);
}
