namespace Quenmoor.Desktop.Tests;

/// <summary>A test that opens the game window under Xvfb; skipped, saying why, where no virtual display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var reason = GameProcess.WindowUnavailableReason();
        if (reason != null) Skip = reason;
    }
}
