/*
 * Turns raw mouse and touch state into per-frame fields and world events. OnUpdate first settles
 * presses and releases against the previous frame's hold and joystick state, then refreshes timers
 * and hold flags, and last runs either the pinch or the drag joystick, whose result gates the
 * presses of the next frame. Raising an event first checks for UI and casts fresh rays, before
 * handlers run. Many of the queries at the end just read the fields that the last OnUpdate left
 * behind.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.Packages;
using Quenmoor.Platform.UI;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// The pointer as game input: clicks, long clicks, holds and releases on the world with the floor point under
/// the pointer, the drag-to-walk touch joystick, pinch zoom and two-finger rotation. One per game scene.
/// </summary>
[ExecutionOrder(-90)]
public sealed partial class PlayerControlsMouse : Behaviour
{
    public const float ClickTime = 0.2f;
    public const float LongClickTime = 0.5f;
    public const float LongClickSlop = 5f;

    [DesignerField] public int selectable_layer = ~0;
    [DesignerField] public int floor_layer = 512;
    /// <summary>
    /// Both are fractions of the screen height. On a 1080 pixel high screen the drag starts past
    /// 21.6 pixels (0.02) and reaches full tilt at 86.4 pixels (0.08).
    /// </summary>
    [DesignerField] public float mobile_joystick_sensitivity = 0.08f;
    [DesignerField] public float mobile_joystick_threshold = 0.02f;

    public event Action<Vector3>? onClick;
    public event Action<Vector3>? onRightClick;
    public event Action<Vector3>? onLongClick;
    public event Action<Vector3>? onHold;
    public event Action<Vector3>? onRelease;
    public event Action<Vector3>? onClickFloor;

    public float mouse_scroll;
    public Vector2 mouse_delta;
    public bool mouse_hold_left;
    public bool mouse_hold_right;
    public float using_timer = 1f;
    /// <summary>
    /// hold_timer restarts after a long click to time the holds that follow; hold_total_timer runs
    /// on for the whole press.
    /// </summary>
    public float hold_timer;
    public float hold_total_timer;
    public bool is_holding;
    public bool has_mouse;
    public bool can_long_click;
    public Vector3 hold_start;
    public Vector3 last_pos;
    public Vector3 floor_pos;
    public bool joystick_active;
    public bool joystick_down;
    public Vector3 joystick_pos;
    public Vector3 joystick_dir;
    public float zoom_value;
    public float rotate_value;
    public bool is_zoom_mode;
    public Vector3 prev_touch1;
    public Vector3 prev_touch2;

    private static readonly SceneSingleton<PlayerControlsMouse> instance = new();

    public static PlayerControlsMouse? Get() => instance.Get();

    protected override void OnCreate()
    {
        instance.Set(this);
        // Without this the first OnUpdate would measure movement from the origin and report a
        // moving mouse.
        last_pos = GetMousePosition();
    }

    protected override void OnUpdate()
    {
        float dt = EngineTime.Delta;
        var pos = GetMousePosition();
        var screen = new Vector2(pos.X, pos.Y);
        // presses over panels, while dragging the touch joystick or pinching are not world input
        bool gated = IsInGameplay(screen) && !joystick_active && Input.TouchCount != 2;

        if (gated && Input.GetMouseButtonDown(0))
        {
            hold_start = pos;
            can_long_click = true;
            is_holding = true;
            hold_timer = 0f;
            hold_total_timer = 0f;
        }

        // only a press that began over the game view ends in a world click (a drag from a panel does not)
        if (gated && Input.GetMouseButtonUp(0) && is_holding)
        {
            // Tested before is_holding is recomputed below, because the button no longer counts as
            // held in the release frame. A press of 0.15 seconds ends in a click and a release,
            // one of 0.3 seconds in a release alone.
            if (hold_timer < ClickTime) OnMouseClick();
            OnMouseRelease();
        }

        if (gated && Input.GetMouseButtonDown(1)) OnRightMouseClick();

        mouse_scroll = Input.MouseScrollDelta.Y;
        mouse_delta = new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"));

        if ((pos - last_pos).Length() > 0.01f)
        {
            using_timer = 0f;
            last_pos = pos;
        }

        // Leaves out the joystick and touch conditions of gated, so mouse_hold_left stays true
        // during a joystick drag and can be true for a press that began on a panel.
        bool overGame = IsInGameplay(screen);
        mouse_hold_left = Input.GetMouseButton(0) && overGame;
        mouse_hold_right = Input.GetMouseButton(1) && overGame;
        if (mouse_hold_left || mouse_hold_right) using_timer = 0f;
        has_mouse = true;
        using_timer += dt;

        // a press that became a touch-joystick drag is no click, long click or hold
        is_holding = is_holding && mouse_hold_left && !joystick_active;
        // Like is_holding, this can drop here but not come back: once the pointer has slid 5
        // pixels away or crossed a panel, it takes a new press.
        can_long_click = can_long_click && mouse_hold_left && (pos - hold_start).Length() < LongClickSlop;

        if (is_holding)
        {
            hold_timer += dt;
            hold_total_timer += dt;
            // Held still, a press raises onLongClick just past 0.5 seconds, then onHold each frame
            // from about 0.7, since the timer restarts at 0. Moved 5 pixels or more early on, it
            // skips the long click and raises onHold from just past 0.2.
            if (can_long_click && hold_timer > LongClickTime)
            {
                hold_timer = 0f;
                can_long_click = false;
                OnLongMouseClick();
            }
            else if (!can_long_click && hold_timer > ClickTime)
            {
                OnMouseHold();
            }
        }

        // Cleared each frame, so zoom and rotation are changes for one frame and a reader need not
        // reset them.
        zoom_value = 0f;
        rotate_value = 0f;

        // The on-screen joystick wins: while it reports horizontal input, the pointer's own drag
        // joystick is disarmed and needs a new press.
        if ((OnScreenJoystick.Current?.Horizontal ?? 0f) != 0f)
        {
            joystick_active = false;
            joystick_down = false;
            joystick_dir = Vector3.Zero;
        }
        else if (Input.TouchCount == 2)
        {
            ProcessZoom();
        }
        else
        {
            is_zoom_mode = false;
            ProcessClick();
        }
    }

    private void ProcessZoom()
    {
        var p1 = new Vector3(Input.GetTouch(0).Position, 0f);
        var p2 = new Vector3(Input.GetTouch(1).Position, 0f);
        // The first frame of a pinch has no earlier positions to compare with, so it just records
        // them. Later frames measure the change: fingers going from 300 to 354 pixels apart on a
        // 1080 pixel high screen give 0.05.
        if (is_zoom_mode)
        {
            zoom_value = ((p1 - p2).Length() - (prev_touch1 - prev_touch2).Length()) / Screen.Height;
            rotate_value = Math.Clamp(SignedAngle2D(prev_touch2 - prev_touch1, p2 - p1), -45f, 45f);
        }
        prev_touch1 = p1;
        prev_touch2 = p2;
        is_zoom_mode = true;
        // a pinch disarms the joystick: lifting one finger must not walk from where the first one landed
        joystick_active = false;
        joystick_down = false;
        joystick_dir = Vector3.Zero;
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/> on the screen, counter-clockwise positive.</summary>
    private static float SignedAngle2D(Vector3 from, Vector3 to)
    {
        // A near-zero vector has no direction to measure, so the angle is 0. Otherwise, from (1,
        // 0) to (0, 1) gives cross 1 and dot 0, hence 90 degrees.
        if (from.Length() * to.Length() < 1e-15f) return 0f;
        float cross = from.X * to.Y - from.Y * to.X;
        float dot = from.X * to.X + from.Y * to.Y;
        return MathF.Atan2(cross, dot) * MathX.Rad2Deg;
    }

    private void ProcessClick()
    {
        var pos = GetMousePosition();
        if (Input.GetMouseButtonDown(0) && IsInGameplay(new Vector2(pos.X, pos.Y)))
        {
            joystick_pos = pos;
            joystick_dir = Vector3.Zero;
            joystick_active = false;
            joystick_down = true;
        }
        // OnUpdate has already handled this frame's release with joystick_active still set, so a
        // finished drag raises no click or release.
        if (!Input.GetMouseButton(0))
        {
            joystick_active = false;
            joystick_down = false;
            joystick_dir = Vector3.Zero;
            return;
        }
        if (joystick_down) DriveJoystick(pos);
    }

    private void DriveJoystick(Vector3 pos)
    {
        var d = (pos - joystick_pos) / Screen.Height;
        float len = d.Length();
        // This latches: sliding back into the dead zone sets the direction to zero but leaves the
        // joystick active until it is disarmed.
        if (len > mobile_joystick_threshold) joystick_active = true;
        var dir = d / mobile_joystick_sensitivity;
        float dlen = dir.Length();
        // Caps the length at 1 and keeps the direction. On a 1080 pixel high screen a drag of 43.2
        // pixels gives 0.5, while 108 pixels would give 1.25 and is cut to 1.
        if (dlen > 1f) dir /= dlen;
        joystick_dir = len < mobile_joystick_threshold ? Vector3.Zero : new Vector3(dir.X, dir.Y, 0f);
    }

    /// <summary>The joystick logic driven by one touch's phase instead of the left button.</summary>
    public void ProcessTap(Touch touch)
    {
        var pos = new Vector3(touch.Position, 0f);
        if (touch.Phase == TouchPhase.Began && IsInGameplay(touch.Position))
        {
            joystick_pos = pos;
            joystick_dir = Vector3.Zero;
            joystick_active = false;
            joystick_down = true;
        }
        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            joystick_active = false;
            joystick_down = false;
            joystick_dir = Vector3.Zero;
            return;
        }
        if (joystick_down) DriveJoystick(pos);
    }

    // ---- raised events -------------------------------------------------------------------------

    // an open blocking panel (pause, game over, reading, storage) takes every world click, wherever the pointer is
    private bool OverUI() => IsMouseOverUI(ToScreen(GetMousePosition())) || TheUI.IsAnyBlockingPanelOpened();

    private void OnMouseRelease() => RaiseOverWorld(onRelease);
    private void OnRightMouseClick() => RaiseOverWorld(onRightClick);
    private void OnLongMouseClick() => RaiseOverWorld(onLongClick);
    private void OnMouseHold() => RaiseOverWorld(onHold);

    /// <summary>Away from the UI: refreshes the rays, then raises the event at the floor point.</summary>
    private void RaiseOverWorld(Action<Vector3>? handlers)
    {
        if (OverUI()) return;
        RefreshRays();
        handlers?.Invoke(floor_pos);
    }

    private void RefreshRays()
    {
        RaycastSelectables();
        RaycastFloorPos();
    }

    // ---- queries -------------------------------------------------------------------------------

    public bool IsUsingMouse() => true;
    public bool HasMouse() => has_mouse;

    public Vector3 GetMousePosition()
    {
        var p = Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;
        return new Vector3(p, 0f);
    }

    public Vector3 GetClampMousePos()
    {
        var p = GetMousePosition();
        return new Vector3(Math.Clamp(p.X, 0f, Screen.Width), Math.Clamp(p.Y, 0f, Screen.Height), p.Z);
    }

    public Vector2 GetCursorPosition()
    {
        // A hidden cursor aims from the screen centre and the world rays follow it, while the UI
        // checks keep using the real pointer position.
        if (!Cursor.Visible) return new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        var p = GetClampMousePos();
        return new Vector2(p.X, p.Y);
    }

    public Vector2 GetScreenPos()
    {
        var p = GetMousePosition();
        return new Vector2(p.X / Screen.Width, p.Y / Screen.Height);
    }

    public Vector3 GetMouseWorldPosition()
    {
        var cam = TheCamera.GetCamera();
        if (cam == null) return Vector3.Zero;
        var p = GetMousePosition();
        return cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, 10f));
    }

    /// <summary>
    /// Null without a camera; the raycasts then end early and floor_pos keeps its last value.
    /// </summary>
    public Ray? GetMouseCameraRay() => TheCamera.GetCamera()?.ScreenPointToRay(GetCursorPosition());

    public bool IsMouseOverUI(Vector2 screen) => UiRaycaster.RaycastAll(screen).Count > 0;

    public bool IsMouseInsideCamera() => TheCamera.IsInsideView(ToScreen(GetMousePosition()));

    public bool IsInGameplay(Vector2 screen) => !IsMouseOverUI(screen) && TheCamera.IsInsideView(screen);

    /// <summary>
    /// As of the last raycast that found a point. Rays are cast when an event is raised or a caller
    /// asks, not every frame.
    /// </summary>
    public Vector3 GetPointingPos() => floor_pos;

    public bool IsMovingMouse(float offset = 0.25f) => using_timer <= offset;
    public float GetTimeSinceLastMouseMove() => using_timer;
    public bool IsMouseHold() => mouse_hold_left;
    public bool IsMouseHoldRight() => mouse_hold_right;
    public bool IsMouseHoldUI() => Input.GetMouseButton(0);
    /// <summary>
    /// Keeps the last press's length after the release, until the next press clears it.
    /// </summary>
    public float GetMouseHoldDuration() => hold_total_timer;
    public float GetMouseScroll() => mouse_scroll;
    public Vector2 GetMouseDelta() => mouse_delta;

    public float GetTouchZoom() => zoom_value;
    public float GetTouchRotate() => rotate_value;
    public bool IsDoubleTouch() => Input.TouchCount > 1;
    public bool IsJoystickActive() => joystick_active;
    public Vector2 GetJoystickPos() => new(joystick_pos.X, joystick_pos.Y);
    public Vector2 GetJoystickDir() => new(joystick_dir.X, joystick_dir.Y);

    private static Vector2 ToScreen(Vector3 p) => new(p.X, p.Y);
}
