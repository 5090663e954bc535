using System.Numerics;

namespace Quenmoor.Platform.Input;

/// <summary>
/// This frame's input, taken once before the frame's updates from the current <see cref="Source"/>.
/// Down and up are true only in the frame the state changed. Pointer positions are screen pixels,
/// origin bottom-left, y up. The first touch also acts as the left mouse button, and its position
/// as the pointer, while the mouse's own left button is not pressed. A locked cursor sits at the screen's centre;
/// its movement still shows in <see cref="MouseDelta"/> and the mouse axes.
/// </summary>
public static class Input
{
    /// <summary>"Mouse X", "Mouse Y" and "Mouse ScrollWheel" report pixels (notches) times this.</summary>
    public const float MouseAxisSensitivity = 0.1f;

    private static readonly int keyCount = Enum.GetValues<Key>().Length;
    private static bool[] keysNow = new bool[keyCount];
    private static bool[] keysBefore = new bool[keyCount];
    private static readonly bool[] buttonsNow = new bool[InputFrame.MouseButtonCount];
    private static readonly bool[] buttonsBefore = new bool[InputFrame.MouseButtonCount];
    private static readonly bool[] taken = new bool[InputFrame.MouseButtonCount];
    private static readonly InputFrame frame = new();
    private static readonly List<Touch> touches = new();
    private static readonly HashSet<string> warnedNames = new(StringComparer.Ordinal);
    private static readonly KeyAxis horizontal = new(Key.A, Key.LeftArrow, Key.D, Key.RightArrow);
    private static readonly KeyAxis vertical = new(Key.S, Key.DownArrow, Key.W, Key.UpArrow);
    private static Vector2 pointer, pointerDelta, scroll, rawPointer;
    private static bool hasPointerSample, touchDroveLast, lockedLast;
    private const int NoFinger = int.MinValue;
    private static int primaryFinger = NoFinger;
    private static bool waitForAllUp;

    static Input() => StaticState.Register(Reset);

    /// <summary>Where input comes from: the desktop's device backend, or a <see cref="ScriptedInput"/> in tests.</summary>
    public static IInputSource Source { get; set; } = new ScriptedInput();

    public static Vector2 MousePosition => pointer;
    /// <summary>Pointer movement this frame in pixels.</summary>
    public static Vector2 MouseDelta => pointerDelta;
    public static Vector2 MouseScrollDelta => scroll;
    public static bool MousePresent { get; private set; } = true;

    public static int TouchCount => touches.Count;
    public static IReadOnlyList<Touch> Touches => touches;
    public static Touch GetTouch(int index) => touches[index];

    public static bool AnyKey { get; private set; }
    public static bool AnyKeyDown { get; private set; }

    public static bool GetKey(Key key) => keysNow[(int)key];
    public static bool GetKeyDown(Key key) => keysNow[(int)key] && !keysBefore[(int)key];
    public static bool GetKeyUp(Key key) => !keysNow[(int)key] && keysBefore[(int)key];

    /// <summary>By input name ("b", "1", "space"); false, with one warning, for a name no key has.</summary>
    public static bool GetKey(string name) => ByName(name, out var k) && GetKey(k);
    public static bool GetKeyDown(string name) => ByName(name, out var k) && GetKeyDown(k);
    public static bool GetKeyUp(string name) => ByName(name, out var k) && GetKeyUp(k);

    /// <summary>0 left, 1 right, 2 middle; any other number is never pressed.</summary>
    public static bool GetMouseButton(int button) => InRange(button) && !taken[button] && buttonsNow[button];
    public static bool GetMouseButtonDown(int button) => InRange(button) && !taken[button] && buttonsNow[button] && !buttonsBefore[button];
    public static bool GetMouseButtonUp(int button) => InRange(button) && !taken[button] && !buttonsNow[button] && buttonsBefore[button];

    /// <summary>
    /// Takes the current press of a button for the caller: from now until the frame after its release, the button reads
    /// as not pressed for everyone else (no hold, no release, no click), so one press never acts twice.
    /// </summary>
    public static void TakeMouseButton(int button)
    {
        if (InRange(button) && (buttonsNow[button] || buttonsBefore[button])) taken[button] = true;
    }

    /// <summary>"Horizontal" and "Vertical" (A/D and W/S or the arrows, smoothed), "Mouse X", "Mouse Y", "Mouse ScrollWheel".</summary>
    public static float GetAxis(string name) => Axis(name, raw: false);

    /// <summary>As <see cref="GetAxis"/> without smoothing: -1, 0 or 1 for the key axes.</summary>
    public static float GetAxisRaw(string name) => Axis(name, raw: true);

    private static float Axis(string name, bool raw)
    {
        switch (name)
        {
            case "Horizontal": return raw ? horizontal.Raw : horizontal.Value;
            case "Vertical": return raw ? vertical.Raw : vertical.Value;
            case "Mouse X": return pointerDelta.X * MouseAxisSensitivity;
            case "Mouse Y": return pointerDelta.Y * MouseAxisSensitivity;
            case "Mouse ScrollWheel": return scroll.Y * MouseAxisSensitivity;
            default:
                WarnOnce(name, $"Input axis '{name}' is not set up");
                return 0f;
        }
    }

    /// <summary>Takes this frame's snapshot from <see cref="Source"/>.</summary>
    internal static void Update(float dt)
    {
        (keysBefore, keysNow) = (keysNow, keysBefore);
        Array.Copy(buttonsNow, buttonsBefore, buttonsNow.Length);
        // a taken press stays taken through its release frame
        for (int b = 0; b < taken.Length; b++)
            if (!buttonsBefore[b]) taken[b] = false;

        var lastRaw = rawPointer;
        frame.Clear();
        frame.PointerPosition = rawPointer;
        try { Source.Poll(frame); }
        catch (Exception e) { Log.Error($"Input source failed: {e.Message}"); }

        Array.Clear(keysNow);
        AnyKey = false;
        AnyKeyDown = false;
        foreach (var k in frame.HeldKeys)
        {
            if (k == Key.None || (int)k < 0 || (int)k >= keyCount) continue;
            keysNow[(int)k] = true;
            AnyKey = true;
            if (!keysBefore[(int)k]) AnyKeyDown = true;
        }

        UpdateTouches();
        Array.Copy(frame.MouseButtons, buttonsNow, buttonsNow.Length);
        MousePresent = frame.HasMouse;

        rawPointer = frame.PointerPosition;
        var position = frame.PointerPosition;
        var delta = frame.PointerDelta;
        bool touchDrives = !frame.MouseButtons[0] && touches.Count > 0;
        if (touchDrives)
        {
            // the finger that came down first is the button; once it lifts, the others press nothing until every
            // finger is up, so ending a pinch with one finger never reads as a new tap
            if (primaryFinger == NoFinger && !waitForAllUp) primaryFinger = touches[0].FingerId;
            int index = touches.FindIndex(t => t.FingerId == primaryFinger);
            var driver = index >= 0 ? touches[index] : touches[0];
            buttonsNow[0] = index >= 0 && driver.IsDown;
            position = driver.Position;
            delta = driver.Phase == TouchPhase.Began ? Vector2.Zero : driver.DeltaPosition;
            if (index >= 0 && !driver.IsDown)
            {
                primaryFinger = NoFinger;
                waitForAllUp = true;
            }
        }
        if (!touches.Any(t => t.IsDown))
        {
            primaryFinger = NoFinger;
            waitForAllUp = false;
        }
        // the hidden cursor's own position wanders anywhere; the UI and the game aim at the centre instead
        bool locked = !touchDrives && Cursor.LockState == CursorLockMode.Locked;
        if (locked)
        {
            if (delta == null && hasPointerSample && lockedLast) delta = position - lastRaw;
            position = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        }
        // switching between finger and mouse, or locking and unlocking, is a jump, not a movement
        bool continuous = hasPointerSample && touchDrives == touchDroveLast && locked == lockedLast;
        pointerDelta = delta ?? (continuous ? position - pointer : Vector2.Zero);
        touchDroveLast = touchDrives;
        lockedLast = locked;
        if (!float.IsFinite(pointerDelta.X) || !float.IsFinite(pointerDelta.Y)) pointerDelta = Vector2.Zero;
        pointer = position;
        hasPointerSample = true;
        scroll = frame.Scroll;

        horizontal.Update(GetKey, dt);
        vertical.Update(GetKey, dt);
    }

    // Phases come from comparing this frame's fingers with the last frame's: new, moved, still, or gone.
    private static void UpdateTouches()
    {
        var previous = touches.Where(t => t.IsDown).ToList();
        touches.Clear();
        var seen = new HashSet<int>();
        foreach (var old in previous)
        {
            int i = frame.Touches.FindIndex(r => r.FingerId == old.FingerId);
            if (i < 0)
            {
                touches.Add(old with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Ended });
                continue;
            }
            var raw = frame.Touches[i];
            seen.Add(raw.FingerId);
            var delta = raw.Position - old.Position;
            var phase = raw.Canceled ? TouchPhase.Canceled : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            touches.Add(new Touch(raw.FingerId, raw.Position, delta, phase));
        }
        foreach (var raw in frame.Touches)
        {
            if (!seen.Add(raw.FingerId)) continue;
            if (raw.Canceled) continue;
            touches.Add(new Touch(raw.FingerId, raw.Position, Vector2.Zero, TouchPhase.Began));
        }
    }

    private static bool InRange(int button) => button >= 0 && button < InputFrame.MouseButtonCount;

    private static bool ByName(string name, out Key key)
    {
        if (KeyNames.TryParse(name, out key)) return true;
        WarnOnce(name ?? "", $"Input key '{name}' does not exist");
        return false;
    }

    private static void WarnOnce(string name, string message)
    {
        if (warnedNames.Add(name)) Log.Warning(message);
    }

    private static void Reset()
    {
        Array.Clear(keysNow);
        Array.Clear(keysBefore);
        Array.Clear(buttonsNow);
        Array.Clear(buttonsBefore);
        Array.Clear(taken);
        touches.Clear();
        warnedNames.Clear();
        horizontal.Reset();
        vertical.Reset();
        pointer = pointerDelta = scroll = rawPointer = Vector2.Zero;
        hasPointerSample = touchDroveLast = lockedLast = false;
        primaryFinger = NoFinger;
        waitForAllUp = false;
        AnyKey = AnyKeyDown = false;
        MousePresent = true;
        Source = new ScriptedInput();
    }
}
