using System.Diagnostics;

namespace Quenmoor.Desktop.Tests;

/// <summary>
/// A virtual display of the test's own, the game running on it, and real X input sent with xdotool.
/// Dispose ends the game (politely, so it writes its quit screenshot) and then the display, both by process id.
/// </summary>
internal sealed class XSession : IDisposable
{
    private readonly Process xvfb;
    private Process? game;
    // read as it comes: a game that logs more than the pipe holds would otherwise stall mid-run
    private readonly System.Text.StringBuilder output = new();
    public string Display { get; }
    public string Output { get; private set; } = "";

    /// <summary>Why these tests cannot run here, or null when they can.</summary>
    public static string? UnavailableReason() =>
        GameProcess.WindowUnavailableReason()
        ?? (GameProcess.FindOnPath("Xvfb") == null ? "Xvfb is not installed (./test installs it when it runs as root)" : null)
        ?? (GameProcess.FindOnPath("xdotool") == null ? "xdotool is not installed (./test installs it when it runs as root)" : null);

    public XSession()
    {
        // the server picks a free display itself and writes its number on the given descriptor
        xvfb = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Kill(xvfb);
            throw new InvalidOperationException("Xvfb did not start");
        }
        Display = ":" + line.Result.Trim();
    }

    /// <summary>Starts the game with these arguments and waits for its window; returns the window's id.</summary>
    public string StartGame(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(GameProcess.GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        lock (output) output.Clear();
        game = new Process { StartInfo = psi };
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Append(e.Data).Append('\n'); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Append(e.Data).Append('\n'); };
        game.Start();
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(60))
        {
            var id = XdoTool("search", "--name", "^Quenmoor$").Trim().Split('\n')[0];
            if (id.Length > 0) return id;
            if (game.HasExited) break;
            Thread.Sleep(200);
        }
        throw new InvalidOperationException("the game window did not appear: " + GameOutput);
    }

    /// <summary>Asks the game to quit with a polite kill and waits for it; its output is kept in <see cref="Output"/>.</summary>
    public int Quit()
    {
        if (game == null) return -1;
        // not Ctrl-C's SIGINT: a process started from a background job inherits SIGINT ignored, and so does the game
        Process.Start("kill", new[] { "-TERM", game.Id.ToString() })!.WaitForExit();
        // the game listens from its first line on and finishes the frame it is in, however far its start-up got
        if (!game.WaitForExit(45_000))
        {
            Kill(game);
            throw new TimeoutException("the game did not quit");
        }
        game.WaitForExit(); // the last of its output read
        Output = GameOutput;
        int code = game.ExitCode;
        game.Dispose();
        game = null;
        return code;
    }

    /// <summary>What the running game has written so far, both streams.</summary>
    public string GameOutput
    {
        get { lock (output) return output.ToString(); }
    }

    public string XdoTool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output;
    }

    public void Dispose()
    {
        if (game != null) Kill(game);
        Kill(xvfb);
    }

    private static void Kill(Process p)
    {
        try
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }
}
