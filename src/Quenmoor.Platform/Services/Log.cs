namespace Quenmoor.Platform;

public enum LogLevel { Info, Warning, Error, Debug }

/// <summary>A place log lines go to. The console by default; tests swap in a capturing sink.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string text)
    {
        var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", LogLevel.Debug => "[debug] ", _ => "" };
        Console.Error.WriteLine(prefix + text);
    }
}

/// <summary>Keeps every line; tests assert the game's exact messages against it.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Text)> lines = new();
    public IReadOnlyList<(LogLevel Level, string Text)> Lines => lines;
    public bool Echo { get; set; }

    public void Write(LogLevel level, string text)
    {
        lock (lines) lines.Add((level, text));
        if (Echo) Console.Error.WriteLine($"[{level}] {text}");
    }

    public bool Contains(string text) => lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));
    public int Count(LogLevel level) => lines.Count(l => l.Level == level);
    public IEnumerable<string> At(LogLevel level) => lines.Where(l => l.Level == level).Select(l => l.Text);
    public void Clear() { lock (lines) lines.Clear(); }
}

public static class Log
{
    public static ILogSink Sink { get; set; } = new ConsoleLogSink();

    public static void Info(string text) => Sink.Write(LogLevel.Info, text);
    public static void Warning(string text) => Sink.Write(LogLevel.Warning, text);
    public static void Error(string text) => Sink.Write(LogLevel.Error, text);

    /// <summary>Detail only a developer wants: written while the debug view is on, dropped otherwise.</summary>
    public static void Debug(string text)
    {
        if (Input.DebugView.On) Sink.Write(LogLevel.Debug, text);
    }
}
