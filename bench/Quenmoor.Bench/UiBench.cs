/*
 * Measures what a HUD costs per frame, in two settings that share one fixture folder. Run first
 * times the UI's own work and then the whole engine step on a headless host, with the bytes each
 * allocates. Once that host is disposed, DrawInWindow builds the desktop game, runs it for 300
 * frames on a virtual display and picks the figures out of its output. The budget is only printed:
 * the exit code turns 1 when the build fails or the figures are missing, not when a time is too
 * high.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.UI;

namespace Quenmoor.Bench;

/// <summary>
/// A HUD-sized UI (60 widgets: bars, a hotbar of sliced slots, a clock, buttons, shadowed labels) from
/// tests/fixtures/ui-bench. Headless: the UI's per-frame work (control states, rect-size checks, layout and the
/// draw list) and the whole engine step, with the managed bytes each allocates. Then the real game under Xvfb draws it
/// and reports the screen UI pass's CPU time and allocation from its --stats line.
/// </summary>
public static class UiBench
{
    private const int Frames = 600;
    private const double BudgetMs = 0.3;

    public static int Run()
    {
        var root = RepoRoot();
        var fixture = Path.Combine(root, "tests", "fixtures", "ui-bench");
        using (var host = HeadlessHost.Create(fixture))
        {
            Log.Sink = new ConsoleLogSink();
            host.LoadScene("UiBench");
            host.Step(5);
            // Read after five steps, so that the draw list has been built for the loaded scene.
            int widgets = UiDrawList.Commands.Count;
            var ui = new UiSystem();
            // WarmUp runs this three times, which makes 600 untimed calls with a pause after each
            // 200.
            Timing.WarmUp(() => { for (int i = 0; i < 200; i++) ui.AfterLateUpdate(); });

            var layout = new List<double>(Frames);
            // Made once, since naming the method inside the loop would create a new delegate on
            // each pass.
            Action frame = ui.AfterLateUpdate;
            for (int f = 0; f < Frames; f++) layout.Add(Timing.Millis(frame));
            // counted apart from the timing, whose stopwatch is an allocation of its own
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The counter covers this thread alone, and only these calls lie between its two
            // readings. Divided by the 600 passes, 60,000 bytes would print as 100 per frame.
            for (int f = 0; f < Frames; f++) ui.AfterLateUpdate();
            long layoutBytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Timing.WarmUp(() => host.Step(100));
            before = GC.GetAllocatedBytesForCurrentThread();
            // The bytes counted here also take in the list and the stopwatches that Timing.Frames
            // makes for its own use.
            var steps = Timing.Frames(Frames);
            long stepBytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Console.WriteLine($"{widgets} draw commands (60 widgets, shadows included)");
            Console.WriteLine($"UI frame work (layout, states, draw list): median {Timing.Median(layout):0.000} ms, p99 {Timing.Percentile(layout, 0.99):0.000} ms, " +
                $"{layoutBytes / (double)Frames:0} bytes per frame   (budget {BudgetMs} ms, 0 bytes)");
            Console.WriteLine($"whole engine step with the HUD:          median {Timing.Median(steps):0.000} ms, {stepBytes / (double)Frames:0} bytes per frame");
        }
        return DrawInWindow(root, fixture);
    }

    private static int DrawInWindow(string root, string fixture)
    {
        // Comparing with true also covers an unset PATH, where the expression is null: the draw is
        // then skipped and counts as success.
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("PATH")?.Split(':').Any(d => File.Exists(Path.Combine(d, "xvfb-run"))) != true)
        {
            Console.WriteLine("desktop draw: skipped, needs Linux with xvfb-run");
            return 0;
        }
        var build = Process.Start(new ProcessStartInfo("dotnet", $"build \"{Path.Combine(root, "src", "Quenmoor.Desktop")}\" -c Release --nologo -v quiet")
            { RedirectStandardOutput = true, UseShellExecute = false })!;
        // The output is read to its end before waiting, because a child blocked on a full pipe
        // would never exit.
        build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0) { Console.WriteLine("desktop draw: the game did not build"); return 1; }
        var dll = Path.Combine(root, "src", "Quenmoor.Desktop", "bin", "Release", "net10.0", "Quenmoor.dll");
        // A new data folder for each run keeps earlier saves and settings out of the measurement.
        var data = Directory.CreateTempSubdirectory("quenmoor-ui-bench-").FullName;
        try
        {
            var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll, "--content", fixture, "--data", data,
                         "--scene", "UiBench", "--frames", "300", "--stats" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            // Tied to the exact wording of the game's --stats line; if that text changes, nothing
            // matches and the benchmark returns 1. The groups are, in order, the frame rate, the
            // median draw time, the driver's share of it and the most bytes allocated. A draw of
            // 0.250 ms with 0.100 ms in the driver is reported as 0.150 ms ours.
            var m = Regex.Match(output, @"([\d.]+) fps.*ui draw ([\d.]+) ms median \(([\d.]+) ms of it the driver's batch\), (\d+) bytes allocated at most");
            if (!m.Success) { Console.WriteLine("desktop draw: the game gave no ui figure\n" + output); return 1; }
            // The pattern takes a point as the decimal sign, so parsing must not follow a system
            // culture that uses a comma.
            double total = double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
            double driver = double.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture);
            Console.WriteLine($"desktop screen-UI draw under Xvfb (software GL): median {total:0.000} ms, of it {driver:0.000} ms the driver drawing the batch, " +
                $"so {total - driver:0.000} ms ours; at most {m.Groups[4].Value} bytes per frame; {m.Groups[1].Value} fps");
            return 0;
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so the result already measured still
            // stands.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Climbs from the folder of the running program to the first parent that holds the solution
    /// file, so the working directory does not matter; it throws when the top is reached without
    /// finding one.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quenmoor.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found");
    }
}
