namespace Quenmoor.Platform.Input;

/// <summary>
/// The one switch of the developer's debug view: the window's outlines and counters and the game's readouts and
/// tools all follow it, so a key press or a start option never turns on one half without the other.
/// </summary>
public static class DebugView
{
    public const Key ToggleKey = Key.F3;

    public static bool On { get; set; }

    static DebugView() => StaticState.Register(() => On = false);

    /// <summary>Called once a frame after the input is read: the toggle key flips the view.</summary>
    internal static void Update()
    {
        if (Input.GetKeyDown(ToggleKey)) On = !On;
    }
}
