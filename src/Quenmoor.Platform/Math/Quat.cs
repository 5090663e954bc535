/*
 * Builds, reads back and blends System.Numerics quaternions, taking and returning angles in
 * degrees and converting to radians only at the library calls. Most builders answer identity when
 * a direction or axis is too short to define a rotation. Angle measures the gap that RotateTowards
 * turns into a Slerp fraction, and MathX supplies the wrapping and safe normalising. The methods
 * keep no state and expect unit quaternions.
 */
using System.Numerics;

namespace Quenmoor.Platform;

/// <summary>
/// Rotations in the game's frame: left-handed, y up, +z forward, +x right. A positive yaw turns +z
/// towards +x (clockwise seen from above). Euler angles are degrees, applied roll (Z), pitch (X), then
/// yaw (Y) to a vector, and read back in [0, 360).
/// </summary>
public static class Quat
{
    public static Quaternion Identity => Quaternion.Identity;

    /// <summary>
    /// The library takes yaw, pitch, roll, so y is passed before x.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(MathX.Deg2Rad * y, MathX.Deg2Rad * x, MathX.Deg2Rad * z);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathX.Deg2Rad * degrees);
    }

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        float x, y, z;
        // Within about 0.26 degrees of straight up or down, yaw and roll turn about the same line
        // and cannot be told apart. Roll is set to 0 and yaw, read from the right vector, carries
        // the whole turn.
        if (MathF.Abs(f.Y) > 0.99999f)
        {
            // Positive pitch tips forward down, so a negative Y means 90; the -90 is returned as
            // 270.
            x = f.Y < 0 ? 90f : -90f;
            z = 0f;
            y = MathF.Atan2(-r.Z, r.X) * MathX.Rad2Deg;
        }
        else
        {
            x = MathF.Asin(System.Math.Clamp(-f.Y, -1f, 1f)) * MathX.Rad2Deg;
            y = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
            // Both terms carry the same cosine of the pitch, which cancels and leaves the roll.
            z = MathF.Atan2(r.Y, u.Y) * MathX.Rad2Deg;
        }
        return new Vector3(MathX.Repeat360(x), MathX.Repeat360(y), MathX.Repeat360(z));
    }

    /// <summary>The rotation whose forward is <paramref name="forward"/>; identity for a zero direction.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var zAxis = Vector3.Normalize(forward);
        var xAxis = Vector3.Cross(up, zAxis);
        if (xAxis.LengthSquared() < 1e-12f)
        {
            // forward parallel to up: pick any perpendicular right
            xAxis = Vector3.Cross(MathF.Abs(zAxis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, zAxis);
            // The second cross product leaves the part of the chosen axis that is perpendicular to
            // forward: looking straight up gives +x as right. A zero up vector also ends here.
            xAxis = Vector3.Cross(zAxis, xAxis);
        }
        xAxis = Vector3.Normalize(xAxis);
        var yAxis = Vector3.Cross(zAxis, xAxis);
        // The rows are where x, y and z end up, since System.Numerics multiplies row vectors.
        var m = new Matrix4x4(
            xAxis.X, xAxis.Y, xAxis.Z, 0,
            yAxis.X, yAxis.Y, yAxis.Z, 0,
            zAxis.X, zAxis.Y, zAxis.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>Applies <paramref name="first"/>, then <paramref name="then"/>.</summary>
    public static Quaternion Combine(Quaternion then, Quaternion first) => Quaternion.Concatenate(first, then);

    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the sign is dropped and the result stays within 0 to
        // 180. The cap keeps rounding from making Acos return NaN.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return 2f * MathF.Acos(dot) * MathX.Rad2Deg;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, System.Math.Clamp(t, 0f, 1f));

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= 0f) return to;
        // With 90 degrees to go and a limit of 30 the fraction is 1/3; the cap at 1 prevents
        // overshoot.
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = MathX.SafeNormalize(from);
        var b = MathX.SafeNormalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            // For opposite directions the cross product vanishes and gives no axis, so any
            // perpendicular one serves for the half turn. The second try covers a vector lying
            // along x.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        // Normalising (a x b, 1 + cos) yields the half-angle form without trigonometry: at 90
        // degrees w is 1 / sqrt(2), the cosine of 45.
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }
}
