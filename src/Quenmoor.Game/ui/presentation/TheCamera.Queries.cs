/*
 * Answers questions about the camera's pose and offers small controls over lock, shake and offset.
 * The answers are worked out on demand from Transform and current_offset, which OnLateUpdate
 * moves, so a caller earlier in the frame reads the previous pose. Shake and SetOffset only store
 * values for the next update to apply.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.Rendering;

namespace QuenmoorEngine;

public sealed partial class TheCamera
{
    public Camera? GetCam() => cam;
    public bool IsLocked() => is_locked;
    public SceneObject? GetTargetObject() => target_transform;

    /// <summary>
    /// Decides between UpdateFreeCamera and UpdateCamera each frame.
    /// </summary>
    public bool IsFreeRotation()
    {
        if (freelook_mode == FreelookMode.Never) return false;
        var controls = PlayerControls.GetFirst();
        return is_locked || (controls != null && controls.IsGamePad());
    }

    /// <summary>
    /// Hold, Always and Never set the lock again in every full update, so a call from elsewhere
    /// lasts only in Toggle mode. The early return keeps those repeated calls from rewriting the
    /// cursor.
    /// </summary>
    public void SetLockMode(bool locked)
    {
        if (is_locked == locked) return;
        is_locked = locked;
        Cursor.LockState = locked ? CursorLockMode.Locked : CursorLockMode.None;
        Cursor.Visible = !locked;
    }

    public void ToggleLock()
    {
        if (freelook_mode == FreelookMode.Toggle) SetLockMode(!is_locked);
    }

    public void MoveToTarget(Vector3 target) => Transform.Position = target + current_offset;

    public void Shake(float intensity = 2f, float duration = 0.5f)
    {
        // A new shake replaces the one still running; the two do not add up.
        shake_timer = duration;
        shake_intensity = intensity;
    }

    public void SetOffset(Vector3 offset) => custom_offset = offset;

    /// <summary>
    /// Undoes the offset that MoveToTarget adds. With smoothing on, the result trails the followed
    /// object until the camera catches up.
    /// </summary>
    public Vector3 GetTargetPos() => Transform.Position - current_offset;
    public Vector3 GetTargetPosOffsetFace(float dist) => GetTargetPos() + GetFacingFront() * dist;

    public Vector3 GetFacingFront() => Flat(Transform.Forward);
    public Vector3 GetFacingRight() => Flat(Transform.Right);
    public Vector3 GetFacingDir() => Transform.Forward;

    public Quaternion GetFacingRotation() => Quat.LookRotation(MathX.SafeNormalize(GetFacingFront()), Vector3.UnitY);

    /// <summary>The camera's yaw alone, as a rotation about world up.</summary>
    public Quaternion GetRotation() => Quat.Euler(0f, Quat.ToEuler(Transform.Rotation).Y, 0f);

    public Vector3 GetAimDir(PlayerCharacter character, float distance)
    {
        // Aiming from the body at a point on the view axis makes both lines meet at that distance.
        var aim = Transform.Position + Transform.Forward * distance;
        return MathX.SafeNormalize(aim - character.GetColliderCenter());
    }

    public static Vector3 TranslateVector(Vector3 dir)
    {
        var c = Get();
        return c == null ? dir : c.Transform.TransformDirection(dir);
    }

    /// <summary>Inside the camera's pixel rectangle (the whole screen): minimum edges in, maximum edges out.</summary>
    public bool IsInside(Vector2 screen_pos) => IsInsideView(screen_pos);

    internal static bool IsInsideView(Vector2 p) => p.X >= 0f && p.Y >= 0f && p.X < Screen.Width && p.Y < Screen.Height;

    /// <summary>
    /// Dropping the height before normalizing keeps full length when the camera looks down at a
    /// slant.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => MathX.SafeNormalize(new Vector3(v.X, 0f, v.Z));
}
