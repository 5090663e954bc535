namespace Quenmoor.Platform.Rendering;

/// <summary>Screenshots asked for by the game; the window backend writes each as a PNG after drawing the frame.</summary>
public static class Screenshot
{
    private static readonly Queue<string> pending = new();

    static Screenshot() => StaticState.Register(() => pending.Clear());

    public static void Request(string path)
    {
        if (!string.IsNullOrWhiteSpace(path)) pending.Enqueue(path);
    }

    public static bool HasPending => pending.Count > 0;

    /// <summary>The next requested path, for the backend.</summary>
    public static bool TryTake(out string path) => pending.TryDequeue(out path!);
}
