/*
 * Measures two waits: from process start to the menu's first frame, and from the menu to a
 * playable world. WindowStart builds the desktop game and has Timed run it as a child process on a
 * virtual display. MenuToWorld stays in this process and has ToWorld step a headless host. The
 * second part runs even when the first fails, and their exit codes are ORed.
 */
using System.Diagnostics;
using System.Globalization;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using QuenmoorEngine;

namespace Quenmoor.Bench;

/// <summary>
/// Start-up: the real game started to its start menu's first frame in a window under Xvfb (budget 2 s), and, through
/// the menu's own New and Load, the menu to a playable world (end of spawning and the loading cover gone; budget 3 s
/// each). The headless figures count each frame as at least 1/60 s, as a window capped at 60 fps would take it.
/// </summary>
public static class StartupBench
{
    private const double FrameFloorMs = 1000.0 / 60.0;

    public static int Run()
    {
        int rc = WindowStart();
        return rc | MenuToWorld();
    }

    private static int WindowStart()
    {
        // A skip returns 0, so a machine without xvfb-run does not fail the benchmark.
        if (!OperatingSystem.IsLinux() || !WindowBench.OnPath("xvfb-run"))
        {
            Console.WriteLine("window start: skipped, needs Linux with xvfb-run");
            return 0;
        }
        var root = WindowBench.RepoRoot();
        if (!WindowBench.Build(root)) return 1;
        var dll = Path.Combine(root, "src", "Quenmoor.Desktop", "bin", "Release", "net10.0", "Quenmoor.dll");
        var data = Directory.CreateTempSubdirectory("quenmoor-startup-bench-").FullName;
        try
        {
            var baseline = new List<double>();
            var start = new List<double>();
            for (int i = 0; i < 4; i++)
            {
                // The command "true" does next to nothing, so its time is the cost of the virtual
                // display alone, which is subtracted below: a 1,900 ms run with a 400 ms baseline
                // counts as 1,500 ms.
                baseline.Add(Timed("true"));
                var ms = Timed("dotnet", dll, "--data", data, "--frames", "1");
                if (ms < 0) return 1;
                if (i > 0) start.Add(ms); // the first run fills the disk cache
            }
            double xvfb = Timing.Median(baseline);
            double median = Timing.Median(start) - xvfb;
            Console.WriteLine($"start to the menu's first frame (and quit): {median:F0} ms (budget 2000); runs {string.Join(", ", start.Select(s => (s - xvfb).ToString("F0", CultureInfo.InvariantCulture)))} ms, Xvfb's own start {xvfb:F0} ms taken off");
            return 0;
        }
        finally
        {
            // A file still in use must not turn a finished measurement into an error, so an
            // IOException here only leaves the folder behind.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static int MenuToWorld()
    {
        using var host = HeadlessHost.Create(gameAssemblies: new[] { typeof(TheData).Assembly });
        Log.Sink = new CapturingLogSink();
        var results = new List<(string what, double ms, double work, int frames)>();
        for (int round = 0; round < 3; round++)
        {
            host.LoadScene("MainMenu");
            host.Step(2);
            results.Add(("New", 0, 0, 0));
            var (ms, work, frames) = ToWorld(host, isNew: true);
            // Fills in the entry added above, so the list runs New, Load, New, Load, and skipping
            // two entries drops exactly the first round.
            results[^1] = ("New", ms, work, frames);
            // The Load half of the round opens this save, so New has to come first.
            TheGame.Get()!.Save();
            host.LoadScene("MainMenu");
            host.Step(2);
            (ms, work, frames) = ToWorld(host, isNew: false);
            results.Add(("Load", ms, work, frames));
        }
        // the first round warms the compiler up
        foreach (var (what, ms, work, frames) in results.Skip(2))
            Console.WriteLine($"menu to playable world after {what}: {ms:F0} ms (budget 3000) over {frames} frames, {work:F0} ms of it work");
        return results.Skip(2).Any(r => r.frames < 0) ? 1 : 0;
    }

    /// <summary>
    /// Returns two sums over the same frames: work is the time the steps took, ms the time with
    /// each frame raised to the 60 fps floor. Steps of 5 and 40 ms give 45 ms of work and about
    /// 56.7 ms in all. A frame count of -1 marks a world not playable within 3,000 frames.
    /// </summary>
    private static (double ms, double work, int frames) ToWorld(HeadlessHost host, bool isNew)
    {
        double total = 0, work = 0;
        int frames = 0;
        bool spawned = false;
        TheGame? hooked = null;
        var sw = Stopwatch.StartNew();
        MainMenuPanel.OpenGameScene(isNew);
        while (frames < 3000)
        {
            double before = sw.Elapsed.TotalMilliseconds;
            host.Step();
            frames++;
            double step = sw.Elapsed.TotalMilliseconds - before;
            work += step;
            total += Math.Max(step, FrameFloorMs);
            var game = TheGame.Get();
            // Comparing with the last hooked instance, not just with null, subscribes once to each
            // game object and follows a change of instance between scenes.
            if (game != null && game != hooked)
            {
                hooked = game;
                game.OnEndSpawning += () => spawned = true;
            }
            // Both conditions are needed, since spawning can end while the cover still hides the
            // world.
            if (spawned && BlackPanel.Get() is { } cover && cover.IsFullyHidden()) return (total, work, frames);
        }
        Console.WriteLine($"after {(isNew ? "New" : "Load")} the world never became playable");
        return (total, work, -1);
    }

    private static double Timed(string program, params string[] args)
    {
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each entry as one argument without quoting, so the screen setting
        // with its spaces reaches -s whole.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", program }.Concat(args)) psi.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end;
        // reading them in turn could hang once the child filled the other pipe.
        var errors = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double ms = sw.Elapsed.TotalMilliseconds;
        if (p.ExitCode == 0) return ms;
        Console.WriteLine($"{program} exited with {p.ExitCode}: {errors.Result.Trim()}");
        return -1;
    }
}
