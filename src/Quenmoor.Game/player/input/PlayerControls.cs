/*
 * Gathers keys, an on-screen joystick and optional gamepad hooks into fields that the getters hand
 * out until the next update. OnUpdate clears the fields, reads the keys, limits held menu
 * directions to one frame, adds the gamepad hooks and finally caps the move and freelook vectors.
 * The negative execution order runs this ahead of behaviours with a higher order, so those see the
 * current frame's values. Instances enter a static list on creation and leave it on destruction,
 * and the static look-ups search that list.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.Packages;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// One player's keyboard, read once per frame into plain values that every consumer polls in its own update.
/// Command flags are true only in the frame their key went down.
/// </summary>
[ExecutionOrder(-100)]
public sealed class PlayerControls : Behaviour
{
    [DesignerField] public int player_id;

    [DesignerField] public Key action_key = Key.Space;
    [DesignerField] public Key attack_key = Key.LeftShift;
    [DesignerField] public Key jump_key = Key.LeftControl;
    [DesignerField] public Key cam_rotate_left = Key.Q;
    [DesignerField] public Key cam_rotate_right = Key.E;
    [DesignerField] public Key craft_key = Key.C;
    [DesignerField] public Key ui_select = Key.Return;
    [DesignerField] public Key ui_use = Key.RightShift;
    [DesignerField] public Key ui_cancel = Key.Backspace;
    [DesignerField] public Key menu_accept = Key.Return;
    [DesignerField] public Key menu_cancel = Key.Backspace;
    [DesignerField] public Key menu_pause = Key.Escape;

    [DesignerField] public bool gamepad_controls;
    /// <summary>
    /// The hooks are polled only while this and gamepad_controls are both true.
    /// </summary>
    public bool gamepad_linked;

    /// <summary>
    /// A hook left null counts as no direction, or as not pressed for the button hooks below.
    /// </summary>
    public MoveAction? gamepad_move;
    public MoveAction? gamepad_freelook;
    public MoveAction? gamepad_menu;
    public MoveAction? gamepad_dpad;
    public MoveAction? gamepad_camera;

    public PressAction? gamepad_pause;
    public PressAction? gamepad_action;
    public PressAction? gamepad_attack;
    public PressAction? gamepad_jump;
    public PressAction? gamepad_craft;
    public PressAction? gamepad_use;
    public PressAction? gamepad_accept;
    public PressAction? gamepad_cancel;

    public Action? gamepad_update;

    private Vector3 move;
    private Vector2 freelook;
    private Vector2 menu_move;
    private Vector2 ui_move;
    /// <summary>
    /// These two latches outlive the frame: each stays true while its direction is held, so one
    /// push gives one menu step.
    /// </summary>
    private bool menu_moved;
    private bool ui_moved;
    private float rotate_cam;

    private bool press_action, press_attack, press_jump, press_craft;
    private bool press_accept, press_cancel, press_pause;
    private bool press_ui_select, press_ui_use, press_ui_cancel;

    private static PlayerControls? control_first;
    private static readonly List<PlayerControls> controls = new();

    /// <summary>
    /// The registered reset empties both statics, so no controls from an earlier run stay
    /// registered.
    /// </summary>
    static PlayerControls() => StaticState.Register(() =>
    {
        control_first = null;
        controls.Clear();
    });

    protected override void OnCreate()
    {
        controls.Add(this);
        // a destroyed first controls (the last scene's) counts as none
        if (!Alive(control_first) || player_id < control_first!.player_id) control_first = this;
        // Cleared on creation, so gamepad mode has to be switched on after this has run.
        gamepad_controls = false;
    }

    protected override void OnDestroyed() => controls.Remove(this);

    protected override void OnUpdate()
    {
        // Everything is cleared first because later steps add to these fields; without it,
        // rotation and menu steps would carry over into the next frame.
        move = Vector3.Zero;
        freelook = Vector2.Zero;
        menu_move = Vector2.Zero;
        ui_move = Vector2.Zero;
        rotate_cam = 0f;
        press_action = press_attack = press_jump = press_craft = false;
        press_accept = press_cancel = press_pause = false;
        press_ui_select = press_ui_use = press_ui_cancel = false;

        // Opposite keys cancel out, since each adds its own unit vector.
        var m = Vector2.Zero;
        if (Input.GetKey(Key.A)) m += new Vector2(-1f, 0f);
        if (Input.GetKey(Key.D)) m += new Vector2(1f, 0f);
        if (Input.GetKey(Key.W)) m += new Vector2(0f, 1f);
        if (Input.GetKey(Key.S)) m += new Vector2(0f, -1f);
        var k = Vector2.Zero;
        if (Input.GetKey(Key.LeftArrow)) k += new Vector2(-1f, 0f);
        if (Input.GetKey(Key.RightArrow)) k += new Vector2(1f, 0f);
        if (Input.GetKey(Key.UpArrow)) k += new Vector2(0f, 1f);
        if (Input.GetKey(Key.DownArrow)) k += new Vector2(0f, -1f);

        float h = OnScreenJoystick.Current?.Horizontal ?? 0f;
        // The joystick is scaled and reversed, so 0.5 gives -0.65; the keys then add -1 or 1, and
        // the sum is not capped.
        if (h != 0f) rotate_cam += h * -1.3f;
        if (Input.GetKey(cam_rotate_left)) rotate_cam -= 1f;
        if (Input.GetKey(cam_rotate_right)) rotate_cam += 1f;

        press_action = Input.GetKeyDown(action_key);
        press_attack = Input.GetKeyDown(attack_key);
        press_jump = Input.GetKeyDown(jump_key);
        press_craft = Input.GetKeyDown(craft_key);
        press_ui_select = Input.GetKeyDown(ui_select);
        press_ui_use = Input.GetKeyDown(ui_use);
        press_ui_cancel = Input.GetKeyDown(ui_cancel);
        press_accept = Input.GetKeyDown(menu_accept);
        press_cancel = Input.GetKeyDown(menu_cancel);
        press_pause = Input.GetKeyDown(menu_pause);

        move = new Vector3(m.X, 0f, m.Y);
        // Outside gamepad mode the arrow keys drive only menus, not freelook.
        if (gamepad_controls) freelook = k;

        var s = m + k;
        // Menus answer to WASD and arrows together. Holding W gives (0, 1) in the first frame and
        // zero afterwards, until the sum drops below 0.5 and releases the latch.
        if (!menu_moved && s.Length() > 0.5f)
        {
            menu_move = s;
            menu_moved = true;
        }
        if (s.Length() < 0.5f) menu_moved = false;

        // The same one-step latch, fed by the arrow keys alone, so WASD never moves this value.
        if (!ui_moved && k.Length() > 0.5f)
        {
            ui_move = k;
            ui_moved = true;
        }
        if (k.Length() < 0.5f) ui_moved = false;

        // Runs after the latches, so hook directions are not limited to one frame: a hook that
        // keeps answering a held direction repeats it every frame.
        if (gamepad_linked && gamepad_controls) UpdateGamepad();

        // Capped after all sources are added: W with D gives (1, 0, 1), which becomes about 0.71
        // on each axis, so diagonals are no faster.
        move = ClampLength(move);
        freelook = ClampLength(freelook);
    }

    private void UpdateGamepad()
    {
        var gm = gamepad_move?.Invoke() ?? Vector2.Zero;
        move += new Vector3(gm.X, 0f, gm.Y);
        freelook += gamepad_freelook?.Invoke() ?? Vector2.Zero;
        rotate_cam += (gamepad_camera?.Invoke() ?? Vector2.Zero).X;
        var dpad = gamepad_dpad?.Invoke() ?? Vector2.Zero;
        ui_move += dpad;
        menu_move += (gamepad_menu?.Invoke() ?? Vector2.Zero) + dpad;
        // A hook is not called when the key already set its flag, so it cannot count on being
        // polled every frame.
        press_action = press_action || (gamepad_action?.Invoke() ?? false);
        press_attack = press_attack || (gamepad_attack?.Invoke() ?? false);
        press_jump = press_jump || (gamepad_jump?.Invoke() ?? false);
        press_craft = press_craft || (gamepad_craft?.Invoke() ?? false);
        press_accept = press_accept || (gamepad_accept?.Invoke() ?? false);
        press_cancel = press_cancel || (gamepad_cancel?.Invoke() ?? false);
        press_pause = press_pause || (gamepad_pause?.Invoke() ?? false);
        // The accept and cancel hooks serve both the menu and the UI flags and can be called twice
        // in a frame, so both calls need the same answer.
        press_ui_select = press_ui_select || (gamepad_accept?.Invoke() ?? false);
        press_ui_use = press_ui_use || (gamepad_use?.Invoke() ?? false);
        press_ui_cancel = press_ui_cancel || (gamepad_cancel?.Invoke() ?? false);
        // Comes last, once the other hooks have been polled for this frame.
        gamepad_update?.Invoke();
    }

    private static Vector3 ClampLength(Vector3 v)
    {
        float len = v.Length();
        // Shorter vectors pass unchanged, which keeps partial stick tilt and avoids dividing by
        // zero.
        return len > 1f ? v / len : v;
    }

    private static Vector2 ClampLength(Vector2 v)
    {
        float len = v.Length();
        return len > 1f ? v / len : v;
    }

    // ---- registry ----------------------------------------------------------------------------

    public static PlayerControls? Get(int player_id)
    {
        // With duplicate ids the earliest registered wins.
        foreach (var c in controls)
            if (c.player_id == player_id) return c;
        return null;
    }

    public static PlayerControls? GetFirst() => Alive(control_first) ? control_first : null;
    /// <summary>
    /// Hands out the registry list itself, so creating or destroying controls while looping over it
    /// breaks the loop.
    /// </summary>
    public static List<PlayerControls> GetAll() => controls;

    public static bool IsAnyGamePad()
    {
        foreach (var c in controls)
            if (c.gamepad_controls) return true;
        return false;
    }

    // ---- this frame's values -----------------------------------------------------------------

    public Vector3 GetMove() => move;
    public Vector2 GetFreelook() => freelook;
    public Vector2 GetMenuMove() => menu_move;
    public Vector2 GetUIMove() => ui_move;
    public float GetRotateCam() => rotate_cam;
    /// <summary>
    /// Tilt of 0.1 or less counts as standing still, though GetMove still returns it.
    /// </summary>
    public bool IsMoving() => move.Length() > 0.1f;

    public bool IsPressAction() => press_action;
    public bool IsPressAttack() => press_attack;
    public bool IsPressJump() => press_jump;
    public bool IsPressCraft() => press_craft;
    public bool IsPressMenuAccept() => press_accept;
    public bool IsPressMenuCancel() => press_cancel;
    public bool IsPressPause() => press_pause;
    public bool IsPressUISelect() => press_ui_select;
    public bool IsPressUIUse() => press_ui_use;
    public bool IsPressUICancel() => press_ui_cancel;

    /// <summary>
    /// Each axis is tested alone, so (1, 1) reports right and up together.
    /// </summary>
    public bool IsUIPressLeft() => ui_move.X < -0.5f;
    public bool IsUIPressRight() => ui_move.X > 0.5f;
    public bool IsUIPressUp() => ui_move.Y > 0.5f;
    public bool IsUIPressDown() => ui_move.Y < -0.5f;
    /// <summary>
    /// Tests length, not axes: (0.4, 0.4) is about 0.57 long and counts here, though no single
    /// direction does.
    /// </summary>
    public bool IsUIPressAny() => ui_move.Length() > 0.5f;

    public bool IsMenuPressLeft() => menu_move.X < -0.5f;
    public bool IsMenuPressRight() => menu_move.X > 0.5f;
    public bool IsMenuPressUp() => menu_move.Y > 0.5f;
    public bool IsMenuPressDown() => menu_move.Y < -0.5f;

    /// <summary>
    /// Asks the input system directly, so gamepad hooks have no effect on it.
    /// </summary>
    public bool IsPressedByName(string name) => Input.GetKeyDown(name);
    public bool IsGamePad() => gamepad_controls;
}
