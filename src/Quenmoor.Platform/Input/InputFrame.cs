using System.Numerics;

namespace Quenmoor.Platform.Input;

/// <summary>
/// The raw device state a source reports for one frame: what is held now, not what changed.
/// Edges, touch phases and axes are derived from it by <see cref="Input"/>.
/// </summary>
public sealed class InputFrame
{
    public const int MouseButtonCount = 3;

    public HashSet<Key> HeldKeys { get; } = new();
    /// <summary>0 left, 1 right, 2 middle.</summary>
    public bool[] MouseButtons { get; } = new bool[MouseButtonCount];
    /// <summary>Screen pixels, origin bottom-left, y up (a backend with y down flips it).</summary>
    public Vector2 PointerPosition { get; set; }
    /// <summary>The pointer's movement this frame when the device reports it itself (a locked cursor); else derived from positions.</summary>
    public Vector2? PointerDelta { get; set; }
    public Vector2 Scroll { get; set; }
    public bool HasMouse { get; set; } = true;
    /// <summary>Fingers on the screen in the order they went down; a canceled one is listed once with <see cref="RawTouch.Canceled"/>.</summary>
    public List<RawTouch> Touches { get; } = new();

    internal void Clear()
    {
        HeldKeys.Clear();
        Array.Clear(MouseButtons);
        PointerDelta = null;
        Scroll = Vector2.Zero;
        HasMouse = true;
        Touches.Clear();
    }
}

public readonly record struct RawTouch(int FingerId, Vector2 Position, bool Canceled = false);
