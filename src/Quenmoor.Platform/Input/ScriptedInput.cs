using System.Numerics;

namespace Quenmoor.Platform.Input;

/// <summary>
/// Input driven by code: tests hold keys and buttons, move the pointer and put fingers down between frames.
/// State persists until changed; a scroll counts for the next frame only.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> held = new();
    private readonly bool[] buttons = new bool[InputFrame.MouseButtonCount];
    private readonly List<RawTouch> touches = new();
    private Vector2 scroll;

    public Vector2 PointerPosition { get; private set; }
    /// <summary>False makes the frame report no mouse, as on a touch-only device.</summary>
    public bool HasMouse { get; set; } = true;

    public ScriptedInput PressKey(Key key) { if (key != Key.None) held.Add(key); return this; }
    public ScriptedInput ReleaseKey(Key key) { held.Remove(key); return this; }
    public ScriptedInput ReleaseAllKeys() { held.Clear(); return this; }
    public bool IsKeyHeld(Key key) => held.Contains(key);

    public ScriptedInput MovePointer(Vector2 position) { PointerPosition = position; return this; }
    public ScriptedInput MovePointer(float x, float y) => MovePointer(new Vector2(x, y));

    public ScriptedInput PressButton(int button = 0) { SetButton(button, true); return this; }
    public ScriptedInput ReleaseButton(int button = 0) { SetButton(button, false); return this; }

    public ScriptedInput Scroll(float y) => Scroll(new Vector2(0, y));
    public ScriptedInput Scroll(Vector2 delta) { scroll += delta; return this; }

    public ScriptedInput BeginTouch(int fingerId, Vector2 position)
    {
        int i = IndexOf(fingerId);
        if (i >= 0) touches[i] = new RawTouch(fingerId, position);
        else touches.Add(new RawTouch(fingerId, position));
        return this;
    }

    public ScriptedInput MoveTouch(int fingerId, Vector2 position)
    {
        int i = IndexOf(fingerId);
        if (i >= 0) touches[i] = new RawTouch(fingerId, position);
        return this;
    }

    public ScriptedInput EndTouch(int fingerId)
    {
        int i = IndexOf(fingerId);
        if (i >= 0) touches.RemoveAt(i);
        return this;
    }

    /// <summary>The system took the finger away (a call, a gesture): reported once as canceled.</summary>
    public ScriptedInput CancelTouch(int fingerId)
    {
        int i = IndexOf(fingerId);
        if (i >= 0) touches[i] = touches[i] with { Canceled = true };
        return this;
    }

    void IInputSource.Poll(InputFrame frame)
    {
        foreach (var k in held) frame.HeldKeys.Add(k);
        Array.Copy(buttons, frame.MouseButtons, buttons.Length);
        frame.PointerPosition = PointerPosition;
        frame.Scroll = scroll;
        frame.HasMouse = HasMouse;
        scroll = Vector2.Zero;
        frame.Touches.AddRange(touches);
        touches.RemoveAll(t => t.Canceled);
    }

    private void SetButton(int button, bool down)
    {
        if (button >= 0 && button < buttons.Length) buttons[button] = down;
    }

    private int IndexOf(int fingerId) => touches.FindIndex(t => t.FingerId == fingerId);
}
