/*
 * Holds a position as three plain float fields and converts implicitly to and from
 * System.Numerics.Vector3, so code can assign either type to the other; ToString formats with the
 * invariant culture.
 */
using System.Globalization;
using System.Numerics;

namespace QuenmoorEngine;

/// <summary>A saved position.</summary>
public struct Vector3Data
{
    public float x;
    public float y;
    public float z;

    public Vector3Data(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static implicit operator Vector3Data(Vector3 v) => new(v.X, v.Y, v.Z);
    public static implicit operator Vector3(Vector3Data v) => new(v.x, v.y, v.z);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0}, {1}, {2}]", x, y, z);
}
