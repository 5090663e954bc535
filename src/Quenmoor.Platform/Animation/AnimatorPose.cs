using System.Numerics;

namespace Quenmoor.Platform.Animation;

/// <summary>
/// A procedural pose: the whole object moved and turned about its own origin (its feet, for characters), and
/// limbs swung about their top ends. Angles in degrees; limbs swing about the object's right axis, positive
/// forwards; the right side swings opposite to the left.
/// </summary>
public readonly record struct AnimatorPose(Vector3 Offset, Vector3 Euler, float LegSwing, float ArmSwing)
{
    public static readonly AnimatorPose Rest = new(Vector3.Zero, Vector3.Zero, 0f, 0f);

    public Matrix4x4 Matrix => Matrix4x4.CreateFromQuaternion(Quat.Euler(Euler)) * Matrix4x4.CreateTranslation(Offset);

    internal static AnimatorPose For(Animator a, float walkPhase)
    {
        float t = a.PlayTime;
        float u = a.IsOneShot ? MathX.Clamp01(a.StateTime / MathF.Max(0.01f, a.actionDuration)) : 0f;
        float arc = MathF.Sin(u * MathF.PI); // 0 -> 1 -> 0 over a one-shot
        float cycle = MathF.Sin(walkPhase * MathF.Tau);
        float bounce = MathF.Abs(MathF.Sin(walkPhase * MathF.Tau));
        float breathe = MathF.Sin(t * MathF.Tau * 0.5f);

        switch (a.CurrentStateName)
        {
            case Animator.Idle:
                return new(new Vector3(0, 0.015f * breathe, 0), Vector3.Zero, 0f, 3f * breathe);
            case "move":
                return new(new Vector3(0, 0.05f * bounce, 0), new Vector3(3f, 0, 3f * cycle), 28f * cycle, 22f * cycle);
            case "run":
                return new(new Vector3(0, 0.09f * bounce, 0), new Vector3(9f, 0, 4f * cycle), 45f * cycle, 38f * cycle);
            case "swim":
                return new(new Vector3(0, -0.35f + 0.04f * cycle, 0), new Vector3(20f, 0, 0), 20f * cycle, 35f * cycle);
            case "sleep":
                return new(new Vector3(0, 0.25f, 0), new Vector3(0, 0, 90f), 0f, 0f);
            case "fish":
            case "craft":
                return new(new Vector3(0, 0.01f * breathe, 0), new Vector3(8f + 3f * breathe, 0, 0), 0f, 30f + 10f * MathF.Sin(t * MathF.Tau * 1.5f));
            case "ride":
                return new(Vector3.Zero, Vector3.Zero, 60f, 10f);
            case Animator.DeathState:
            {
                float fall = MathX.Clamp01(a.StateTime / MathF.Max(0.01f, a.deathDuration));
                fall = 1f - (1f - fall) * (1f - fall); // eases out as the body lands
                return new(Vector3.Zero, new Vector3(-90f * fall, 0, 0), 0f, -40f * fall);
            }
        }
        if (!a.IsOneShot) return Rest;
        if (a.CurrentStateName.Contains("attack") || a.CurrentStateName is "shoot" or "hit")
            return new(new Vector3(0, 0, 0.3f * arc), new Vector3(12f * arc, 0, 0), 10f * arc, 80f * arc);
        if (a.CurrentStateName == "damaged")
            return new(new Vector3(0, 0, -0.15f * arc), new Vector3(-10f * arc, 0, 0), 0f, -20f * arc);
        // take, use, dig, build, water, climb, pet, ...: a bow towards the work
        return new(new Vector3(0, -0.05f * arc, 0.05f * arc), new Vector3(25f * arc, 0, 0), 0f, 45f * arc);
    }
}
