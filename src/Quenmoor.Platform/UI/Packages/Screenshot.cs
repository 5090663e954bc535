namespace Quenmoor.Platform.Packages;

/// <summary>
/// Screenshot requests. The backend takes them after drawing the frame and writes each as a PNG of the window.
/// A relative path is taken from the working folder.
/// </summary>
public static class Screenshot
{
    private static readonly Queue<string> pending = new();

    static Screenshot() => StaticState.Register(pending.Clear);

    public static int PendingCount => pending.Count;

    public static void Request(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Log.Warning("Screenshot path is empty");
            return;
        }
        try { pending.Enqueue(Path.GetFullPath(path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Warning($"Screenshot path '{path}' is not valid: {e.Message}");
        }
    }

    /// <summary>For the backend: the next requested file, oldest first.</summary>
    public static bool TryTake(out string path) => pending.TryDequeue(out path!);
}
