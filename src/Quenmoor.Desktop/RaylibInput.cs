/*
 * Fills an input frame from raylib's current key and mouse state and brings the window's cursor in
 * line with what the game asks for. Poll calls ApplyCursor first, so the lock state that decides
 * whether mouse movement is reported is up to date. Held keys are added and none removed, and
 * PointerDelta is left untouched while the cursor is free, so earlier contents of the frame remain
 * there.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Input;
using Raylib_cs;

namespace Quenmoor.Desktop;

/// <summary>Keyboard and mouse from the window, with y flipped to the game's bottom-left origin; applies the cursor state.</summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();
    /// <summary>
    /// The state last applied to the window, not the one the game wants; ApplyCursor compares the
    /// two and calls raylib on a change.
    /// </summary>
    private bool cursorHidden, cursorLocked;

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var map = new List<(Key, KeyboardKey)>();
        // Relies on both enums listing the letters in sequence: i = 2 pairs Key.A + 2 with
        // KeyboardKey.C. The digit and function key loops rest on the same rule.
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
        {
            map.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
            map.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        // Keys with no common sequence are paired by hand. A key absent from the table is not
        // reported by Poll.
        map.AddRange(new[]
        {
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down), (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Return, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Insert, KeyboardKey.Insert),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon), (Key.Quote, KeyboardKey.Apostrophe),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash),
            (Key.BackQuote, KeyboardKey.Grave), (Key.KeypadEnter, KeyboardKey.KpEnter),
        });
        return map.ToArray();
    }

    public void Poll(InputFrame frame)
    {
        ApplyCursor();
        foreach (var (key, rl) in Keys)
            if (Raylib.IsKeyDown(rl)) frame.HeldKeys.Add(key);
        frame.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        var p = Raylib.GetMousePosition();
        // Raylib measures y from the top: at a height of 720, a pointer at y 20 becomes 700.
        frame.PointerPosition = new Vector2(p.X, Screen.Height - p.Y);
        if (cursorLocked)
        {
            var d = Raylib.GetMouseDelta();
            frame.PointerDelta = new Vector2(d.X, -d.Y);
        }
        frame.Scroll = Raylib.GetMouseWheelMoveV();
        frame.HasMouse = true;
    }

    private void ApplyCursor()
    {
        bool lockIt = Cursor.LockState == CursorLockMode.Locked;
        if (lockIt != cursorLocked)
        {
            if (lockIt) Raylib.DisableCursor(); else Raylib.EnableCursor();
            cursorLocked = lockIt;
            // DisableCursor also hides the cursor and EnableCursor shows it, so the hidden flag
            // follows the lock. If the game unlocks while Cursor.Visible is false, the flag is now
            // false, hide is true, and the step below hides the cursor again.
            cursorHidden = lockIt;
        }
        bool hide = !Cursor.Visible || lockIt;
        if (hide != cursorHidden)
        {
            if (hide) Raylib.HideCursor(); else Raylib.ShowCursor();
            cursorHidden = hide;
        }
    }
}
