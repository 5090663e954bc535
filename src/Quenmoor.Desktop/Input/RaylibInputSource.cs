using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Input;
using Raylib_cs;

namespace Quenmoor.Desktop.Input;

/// <summary>
/// Keyboard, mouse and touch from the window, once per frame, with the pointer flipped to y up.
/// Also applies the game's cursor visibility and lock to the window. A key or button pressed and released
/// between two frames is reported held for one frame, so the engine sees it go down and then up: a quick tap is a tap.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    private static readonly (Key Key, KeyboardKey Raylib)[] keys = BuildKeys();
    private static readonly Dictionary<int, Key> byRaylib = keys.ToDictionary(k => (int)k.Raylib, k => k.Key);
    private static readonly MouseButton[] buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
    private readonly X11QuickClicks? quickClicks = X11QuickClicks.TryOpen();
    private readonly bool[] edgeLastFrame = new bool[3];
    private bool cursorHidden;
    private bool cursorLocked;

    public void Poll(InputFrame frame)
    {
        ApplyCursor();

        foreach (var (key, rk) in keys)
            if (Raylib.IsKeyDown(rk)) frame.HeldKeys.Add(key);
        // every press since the last frame, also one already released again
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (byRaylib.TryGetValue(k, out var key)) frame.HeldKeys.Add(key);

        Span<int> quick = stackalloc int[3];
        quickClicks?.Take(quick);
        bool onWindow = Raylib.IsCursorOnScreen() || cursorLocked;
        for (int b = 0; b < buttons.Length; b++)
        {
            var rb = buttons[b];
            bool edge = Raylib.IsMouseButtonPressed(rb) || Raylib.IsMouseButtonReleased(rb);
            bool held = Raylib.IsMouseButtonDown(rb);
            // a quick click the window library saw no part of (this frame or the last) happened between frames
            if (!held && !edge && !edgeLastFrame[b] && quick[b] > 0 && onWindow) held = true;
            frame.MouseButtons[b] = held;
            edgeLastFrame[b] = edge;
        }

        int height = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        frame.PointerPosition = new Vector2(m.X, height - m.Y);
        if (cursorLocked)
        {
            var d = Raylib.GetMouseDelta();
            frame.PointerDelta = new Vector2(d.X, -d.Y);
        }
        frame.Scroll = new Vector2(0f, Raylib.GetMouseWheelMove());

        // the window library reports the held mouse as one touch; only a real multi-finger touch is a touch here
        int count = Raylib.GetTouchPointCount();
        if (count > 1)
        {
            for (int i = 0; i < count; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                frame.Touches.Add(new RawTouch(Raylib.GetTouchPointId(i), new Vector2(p.X, height - p.Y)));
            }
        }
    }

    public void Dispose() => quickClicks?.Dispose();

    private void ApplyCursor()
    {
        bool locked = Cursor.LockState == CursorLockMode.Locked;
        if (locked != cursorLocked)
        {
            cursorLocked = locked;
            if (locked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            cursorHidden = locked;
        }
        bool hide = !Cursor.Visible;
        if (!cursorLocked && hide != cursorHidden)
        {
            cursorHidden = hide;
            if (hide) Raylib.HideCursor();
            else Raylib.ShowCursor();
        }
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (int i = 0; i <= 9; i++)
        {
            list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
            list.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Return, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Quote, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash),
            (Key.BackQuote, KeyboardKey.Grave), (Key.KeypadEnter, KeyboardKey.KpEnter),
        });
        return list.ToArray();
    }
}
