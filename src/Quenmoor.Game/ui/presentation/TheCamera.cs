/*
 * Moves the camera in OnLateUpdate in two stages. Input first turns an ideal pose, held in
 * target_transform and rotated_offset, by way of UpdateCamera or, when the view is free,
 * UpdateFreeCamera. PlaceAndSmooth then scales the offset by the zoom, puts the ideal pose beside
 * follow_target and eases the real Transform towards it. Shake is added last, on the real
 * Transform only, so it never enters the ideal pose. OnCreate must run before any update, because
 * it makes target_transform.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.Rendering;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// The follow camera: keeps its designer offset from the first player, orbits by keys or a two-finger twist,
/// zooms by scroll or pinch, looks around freely while locked, and shakes on demand.
/// </summary>
public sealed partial class TheCamera : Behaviour
{
    [DesignerField] public Camera? uiCamera;
    public bool move_enabled = true;
    [DesignerField] public float move_speed = 10f;
    [DesignerField] public float rotate_speed = 90f;
    [DesignerField] public float zoom_speed = 0.5f;
    [DesignerField] public float zoom_in_max = 0.5f;
    [DesignerField] public float zoom_out_max = 1f;
    [DesignerField] public bool inverted_rotate;
    [DesignerField] public bool smooth_camera = true;
    [DesignerField] public float rotate_speed_touch = 10f;
    [DesignerField] public float zoom_speed_touch = 1f;
    [DesignerField] public FreelookMode freelook_mode = FreelookMode.Hold;
    [DesignerField] public float freelook_speed_x;
    [DesignerField] public float freelook_speed_y;
    [DesignerField] public SceneObject? follow_target;
    [DesignerField] public Vector3 follow_offset;

    /// <summary>
    /// Velocity that SmoothDamp reads and writes; it has to survive from frame to frame.
    /// </summary>
    public Vector3 current_vel;
    /// <summary>
    /// Offset from the followed object after all orbiting, before zoom and custom_offset. Keeping
    /// it apart stops zoom from building up frame after frame.
    /// </summary>
    public Vector3 rotated_offset;
    public Vector3 current_offset;
    public Vector3 custom_offset;
    public float current_rotate;
    /// <summary>
    /// Share of the distance taken away: positive is closer, negative is farther, 0 is the
    /// designer's distance.
    /// </summary>
    public float current_zoom;
    public bool cameraHold;

    private SceneObject? target_transform;
    private bool is_locked;
    private Camera? cam;
    private Vector3 shake_vector;
    private float shake_timer;
    private float shake_intensity = 1f;
    private PlayerControlsMouse? subscribed;

    private static readonly SceneSingleton<TheCamera> instance = new();

    public static TheCamera? Get() => instance.Get();

    /// <summary>This controller's camera, or the main camera when the scene has no controller.</summary>
    public static Camera? GetCamera()
    {
        var c = Get()?.cam;
        return Alive(c) ? c : Camera.Main;
    }

    public static Camera? GetUICamera() => Get()?.uiCamera;

    protected override void OnCreate()
    {
        instance.Set(this);
        cam = GetComponent<Camera>();
        rotated_offset = follow_offset;
        current_offset = follow_offset;
        target_transform = new SceneObject("CameraTarget");
        // Starting from the scene's own rotation keeps the designer's viewing angle; later turns
        // are applied on top of it.
        target_transform.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
    }

    protected override void OnStart()
    {
        subscribed = PlayerControlsMouse.Get();
        if (subscribed != null) subscribed.onRightClick += OnRightClick;
    }

    protected override void OnDestroyed()
    {
        // Uses the stored reference, so the handler comes off the same object it was added to.
        if (subscribed != null) subscribed.onRightClick -= OnRightClick;
        instance.Clear(this);
    }

    private void OnRightClick(Vector3 pos) => ToggleLock();

    protected override void OnLateUpdate()
    {
        // Without a living target this frame only looks for the first player. Following starts on
        // the next update, which lets the methods below rely on follow_target being set.
        if (!Alive(follow_target))
        {
            var first = PlayerCharacter.GetFirst();
            if (first != null) follow_target = first.SceneObject;
            return;
        }
        if (!move_enabled) return;

        float dt = EngineTime.Delta;
        var controls = PlayerControls.GetFirst();
        var mouse = PlayerControlsMouse.Get();

        // nothing behind an open blocking panel turns the camera
        bool blocked = TheUI.IsAnyBlockingPanelOpened();
        current_rotate = blocked ? 0f : (controls?.GetRotateCam() ?? 0f) * rotate_speed;
        // Inversion comes before the twist is added, so it flips the keys but not the touch
        // gesture.
        if (inverted_rotate) current_rotate = -current_rotate;
        if (!blocked) current_rotate += (mouse?.rotate_value ?? 0f) * rotate_speed_touch;

        if (!blocked) current_zoom += (mouse?.zoom_value ?? 0f) * zoom_speed_touch + (mouse?.mouse_scroll ?? 0f) * zoom_speed;
        // Math.Clamp throws if its minimum exceeds its maximum, so -zoom_out_max must not be above
        // zoom_in_max.
        current_zoom = Math.Clamp(current_zoom, -zoom_out_max, zoom_in_max);

        bool gamepad = controls != null && controls.IsGamePad();
        // Hold follows the right button and lets go when a panel blocks. Toggle is flipped by
        // OnRightClick and only forced open here by a blocking panel. Always and Never ignore
        // panels.
        if (freelook_mode == FreelookMode.Hold) SetLockMode(!blocked && (mouse?.mouse_hold_right ?? false));
        else if (freelook_mode == FreelookMode.Toggle && blocked) SetLockMode(false);
        else if (freelook_mode == FreelookMode.Always) SetLockMode(true);
        else if (freelook_mode == FreelookMode.Never) SetLockMode(false);
        if (gamepad) Cursor.Visible = !is_locked;

        // The free path does not use current_rotate, so rotate keys and twist have no effect while
        // it runs; zoom works in both.
        if (IsFreeRotation()) UpdateFreeCamera(dt, controls, mouse);
        else UpdateCamera(dt);

        if (shake_timer > 0f)
        {
            shake_timer -= dt;
            float t = shake_timer;
            // The two axes swing at different rates, 4 and 3.5 cycles a second, so the path is not
            // a plain circle. At the default intensity of 2 each axis moves at most 0.04.
            shake_vector = new Vector3(MathF.Cos(t * 8f * MathF.PI) * 0.02f, MathF.Sin(t * 7f * MathF.PI) * 0.02f, 0f);
            Transform.Position += shake_vector * shake_intensity;
        }
    }

    private void UpdateCamera(float dt)
    {
        // Scaling by dt makes the turn independent of frame rate: a current_rotate of 90 over 0.02
        // seconds gives 1.8.
        float a = current_rotate * dt;
        var turn = Quat.AngleAxis(a, Vector3.UnitY);
        rotated_offset = Vector3.Transform(rotated_offset, turn);
        // Offset and pose take the same turn, so the view keeps facing the target as it circles.
        Orbit(target_transform!.Transform, follow_target!.Transform.Position, turn);
        PlaceAndSmooth(dt);
    }

    private void UpdateFreeCamera(float dt, PlayerControls? controls, PlayerControlsMouse? mouse)
    {
        var d = Vector2.Zero;
        if (is_locked) d += mouse?.mouse_delta ?? Vector2.Zero;
        if (controls != null && controls.IsGamePad()) d += controls.GetFreelook();
        // Needed even with the lock handling in OnLateUpdate, since Always mode stays locked and a
        // gamepad frees the view without a lock.
        if (TheUI.IsAnyBlockingPanelOpened()) d = Vector2.Zero;

        var target = target_transform!.Transform;
        var keptRotation = target.Rotation;
        var keptPosition = target.Position;
        var keptOffset = rotated_offset;
        var pivot = follow_target!.Transform.Position;

        // Read once before any turn, so offset and pose pitch about the same axis.
        var right = target.Right;
        // The offset pitches by half the angle of the view: with d.Y 1, speed 10 and dt 0.02, the
        // view turns by -0.2 and the offset by -0.1. Yaw below is the same for both.
        rotated_offset = Vector3.Transform(rotated_offset, Quat.AngleAxis(-0.5f * freelook_speed_y * d.Y * dt, right));
        rotated_offset = Vector3.Transform(rotated_offset, Quat.AngleAxis(d.X * freelook_speed_x * dt, Vector3.UnitY));

        Orbit(target, pivot, Quat.AngleAxis(-freelook_speed_y * d.Y * dt, right));
        Orbit(target, pivot, Quat.AngleAxis(d.X * freelook_speed_x * dt, Vector3.UnitY));

        // Up.Y is the cosine of the tilt from upright, so 0.2 stops the view at about 78 degrees,
        // before it can flip over. The whole turn of this frame is undone, yaw included, to keep
        // pose and offset in step.
        if (target.Up.Y < 0.2f)
        {
            target.SetPositionAndRotation(keptPosition, keptRotation);
            rotated_offset = keptOffset;
        }
        PlaceAndSmooth(dt);
    }

    /// <summary>Turns the pose about <paramref name="pivot"/> by a world-frame rotation.</summary>
    private static void Orbit(Transform t, Vector3 pivot, Quaternion turn)
    {
        var pos = pivot + Vector3.Transform(t.Position - pivot, turn);
        t.SetPositionAndRotation(pos, Quat.Combine(turn, t.Rotation));
    }

    private void PlaceAndSmooth(float dt)
    {
        // A zoom of 0.5 halves the distance and -1 doubles it. custom_offset is added afterwards,
        // so zoom does not scale it.
        current_offset = rotated_offset * (1f - current_zoom) + custom_offset;
        var target = target_transform!.Transform;
        target.Position = follow_target!.Transform.Position + current_offset;
        if (smooth_camera)
        {
            // Covers a share of the remaining angle: move_speed 10 at dt 0.02 closes 0.2 of it per
            // frame.
            var rot = Quat.Slerp(Transform.Rotation, target.Rotation, move_speed * dt);
            // The smoothing time is the inverse of move_speed, 0.1 seconds at 10; the floor avoids
            // dividing by zero.
            var pos = MathX.SmoothDamp(Transform.Position, target.Position, ref current_vel, 1f / MathF.Max(move_speed, 0.0001f), dt);
            Transform.SetPositionAndRotation(pos, rot);
        }
        else
        {
            Transform.SetPositionAndRotation(target.Position, target.Rotation);
        }
    }
}
