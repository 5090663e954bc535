/*
 * Locates the game's dll under the repository root and starts it with dotnet, directly or inside
 * xvfb-run, returning its exit code and both output streams. Paths are found by climbing from the
 * test's own output folder, so the tests do not depend on the current directory.
 * WindowUnavailableReason tells beforehand whether a run under Xvfb is possible; Run itself does
 * not ask it.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quenmoor.Desktop.Tests;

/// <summary>Finds the built game and runs it as a separate process, with or without a virtual display.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    /// <summary>Why the window tests cannot run here, or null when they can.</summary>
    public static string? WindowUnavailableReason()
    {
        if (!OperatingSystem.IsLinux()) return "the window test runs under Xvfb on Linux only";
        if (RuntimeInformation.OSArchitecture != Architecture.X64)
            return $"the graphics library ships native code for x64 Linux only, not {RuntimeInformation.OSArchitecture}";
        if (FindOnPath("xvfb-run") == null) return "xvfb-run is not installed (./test installs it when it runs as root)";
        return null;
    }

    public static string GameDll
    {
        get
        {
            var root = RepoRoot();
            // the game built in the same configuration as these tests, else any build there is
            var config = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent?.Name ?? "Debug";
            // From bin/Release/net10.0 the parent folder's name gives "Release", which is tried
            // first; trying it again later in the list is harmless.
            foreach (var c in new[] { config, "Release", "Debug" })
            {
                var dll = Path.Combine(root, "src", "Quenmoor.Desktop", "bin", c, "net10.0", "Quenmoor.dll");
                if (File.Exists(dll)) return dll;
            }
            throw new FileNotFoundException("The game is not built: run ./test or dotnet build Quenmoor.slnx first");
        }
    }

    public static Result Run(IEnumerable<string> gameArgs, bool underXvfb, IDictionary<string, string?>? env = null, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo
        {
            WorkingDirectory = workingDirectory ?? "",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (underXvfb)
        {
            psi.FileName = "xvfb-run";
            // The option -a picks a free display number and -s passes the screen setup to the X
            // server. "dotnet" must come last, because the dll and the game's arguments appended
            // below belong to it.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(GameDll);
        foreach (var a in gameArgs) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                // A null value removes a variable the game would otherwise inherit from the test
                // process.
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }

        using var p = Process.Start(psi)!;
        // Both streams are drained while the game runs; a full pipe would block its writes and it
        // might never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            // Under xvfb-run the game is a descendant of the started process, so killing only that
            // process could leave the game running.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not quit");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The fixture folder whose scenes/ holds the hand-made test island "HandMadeIsland".</summary>
    public static string HandMadeIslandScenes => Path.Combine(RepoRoot(), "tests", "fixtures", "handmade-island");

    public static string RepoRoot()
    {
        // The parent of a drive's root is null, which ends the climb and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quenmoor.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Gives the first match in PATH order, or null when no folder has the file.
    /// </summary>
    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
