namespace Quenmoor.Platform.Input;

public enum CursorLockMode { None, Locked, Confined }

/// <summary>The system cursor as the game wants it; the backend applies it each frame.</summary>
public static class Cursor
{
    static Cursor() => StaticState.Register(() => { Visible = true; LockState = CursorLockMode.None; });

    public static bool Visible { get; set; } = true;
    public static CursorLockMode LockState { get; set; } = CursorLockMode.None;
}
