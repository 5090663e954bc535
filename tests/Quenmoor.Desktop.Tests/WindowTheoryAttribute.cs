namespace Quenmoor.Desktop.Tests;

/// <summary>A table of window tests under Xvfb; skipped, saying why, where no virtual display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        var reason = GameProcess.WindowUnavailableReason();
        if (reason != null) Skip = reason;
    }
}
