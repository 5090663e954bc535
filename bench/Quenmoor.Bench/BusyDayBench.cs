using System.Diagnostics;
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using QuenmoorEngine;

namespace Quenmoor.Bench;

/// <summary>
/// The day's world at its busiest: a new game on the generated grid with its creatures, then 200 constructions,
/// 500 dropped items and 1,000 plants. Each figure beside its floor measured in the same run: the frame beside an
/// empty engine step over as many bare objects, the save beside one plain write of the same bytes.
/// </summary>
public static class BusyDayBench
{
    private const string SaveName = "busyday";
    private const float Dt = 1f / 60f;

    public static int Run()
    {
        using var host = HeadlessHost.Create(gameAssemblies: new[] { typeof(TheData).Assembly });
        Log.Sink = new CapturingLogSink();
        Rng.Seed(11);

        host.LoadScene("MainMenu");
        Engine.Step(Dt);
        PlayerData.NewGame(SaveName);
        var clock = Stopwatch.StartNew();
        host.LoadScene("FreshScene");
        int frames = StepUntilSpawned();
        double toPlayable = clock.Elapsed.TotalMilliseconds;

        Fill(PlayerCharacter.GetFirst()?.GetPosition() ?? Vector3.Zero);
        for (int i = 0; i < 120; i++) Engine.Step(Dt);
        int objects = CountObjects();
        // the first frames of the filled world, as a player meets them: the runtime still compiles the frame's code
        var first = Timing.Frames(120);
        Timing.Settle(() => Engine.Step(Dt), 2.0);
        if (Environment.GetEnvironmentVariable("QUENMOOR_SOAK") is { } soak) return Soak(int.Parse(soak));
        int gc0 = GC.CollectionCount(0), gc2 = GC.CollectionCount(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var (busy, busyCpu) = Timing.FramesWithCpu(600);
        var gcs = $"{GC.CollectionCount(0) - gc0} gen-0 and {GC.CollectionCount(2) - gc2} gen-2 collections, " +
                  $"{(GC.GetAllocatedBytesForCurrentThread() - allocated) / 600 / 1024.0:F1} KiB allocated a frame";

        // where the frame goes: the median with one kind of object switched off at a time
        var without = new List<string>();
        foreach (var (kind, all) in new (string, Func<IEnumerable<Component>>)[]
                 {
                     ("plants", () => Plant.GetAll()), ("items", () => Item.GetAll()), ("constructions", () => Construction.GetAll()),
                     ("creatures", () => Character.GetAll()), ("spawned", () => Spawnable.GetAll()),
                 })
        {
            var objs = all().Select(c => c.SceneObject).Distinct().ToList();
            foreach (var o in objs) o.SetActive(false);
            for (int i = 0; i < 30; i++) Engine.Step(Dt);
            without.Add($"{kind} {Timing.Median(Timing.Frames(200)):F3}");
            foreach (var o in objs) o.SetActive(true);
            for (int i = 0; i < 30; i++) Engine.Step(Dt);
        }

        // the save of this world, then the same bytes in one plain write
        var saves = new List<double>();
        for (int i = 0; i < 7; i++) saves.Add(Timing.Millis(() => PlayerData.Save(SaveName, PlayerData.Get())));
        var path = Path.Combine(AppPaths.DataFolder, SaveName + SaveSystem.extension);
        var bytes = File.ReadAllBytes(path);
        var plain = new List<double>();
        var plainPath = Path.Combine(AppPaths.DataFolder, "plain.bin");
        for (int i = 0; i < 7; i++) plain.Add(Timing.Millis(() => File.WriteAllBytes(plainPath, bytes)));
        var reads = new List<double>();
        for (int i = 0; i < 7; i++) reads.Add(Timing.Millis(() => SaveSystem.LoadFile(SaveName)));
        var plainReads = new List<double>();
        for (int i = 0; i < 7; i++) plainReads.Add(Timing.Millis(() => File.ReadAllBytes(path)));

        var world = $"{Construction.GetAll().Count} constructions, {Item.GetAll().Count} items, {Plant.GetAll().Count} plants, " +
                    $"{Character.GetAll().Count} creatures, {Spawnable.GetAll().Count} spawned, {objects} scene objects";

        // the floor: an empty scene of as many bare objects
        Scenes.Register("BenchEmpty", () => { });
        host.LoadScene("BenchEmpty");
        Engine.Step(Dt);
        for (int i = 0; i < objects; i++) new SceneObject("Bare " + i);
        Timing.Settle(() => Engine.Step(Dt), 1.0);
        var bare = Timing.Frames(600);

        double m = Timing.Median(busy), p99 = Timing.Percentile(busy, 0.99), fm = Timing.Median(bare), fp99 = Timing.Percentile(bare, 0.99);
        Console.WriteLine($"world: {world} [load {LoadAverage()}]");
        Console.WriteLine($"new game to playable: {toPlayable:F0} ms of wall time, {frames} frames (budget 3 s)");
        Console.WriteLine($"headless frame: median {m:F3} ms, p99 {p99:F3} ms (budget 2 ms); floor {fm:F3} / {fp99:F3} ms: x{m / fm:F1} / x{p99 / fp99:F1}; {gcs}");
        Console.WriteLine($"headless frame, main thread's processor time (what the load of other processes does not inflate): median {Timing.Median(busyCpu):F3} ms, p99 {Timing.Percentile(busyCpu, 0.99):F3} ms");
        Console.WriteLine($"first 120 frames of the filled world (before the runtime has finished compiling): median {Timing.Median(first):F3} ms, p99 {Timing.Percentile(first, 0.99):F3} ms");
        Console.WriteLine("frame median without: " + string.Join(", ", without) + " ms");
        Console.WriteLine($"save: median {Timing.Median(saves):F1} ms (budget 100 ms), file {bytes.Length / 1024.0 / 1024.0:F2} MB (budget 2 MB); plain write {Timing.Median(plain):F2} ms: x{Timing.Median(saves) / Timing.Median(plain):F1}");
        Console.WriteLine($"load (file read and decode): median {Timing.Median(reads):F1} ms (budget 100 ms); plain read {Timing.Median(plainReads):F2} ms: x{Timing.Median(reads) / Timing.Median(plainReads):F1}");
        return Window();
    }

    private const int WindowFrames = 500, WindowTimedFrom = 300, WindowRuns = 2;

    /// <summary>
    /// A new game at the same seed in a 1280x720 window under Xvfb's software renderer, the tutorial already done:
    /// the frame rate once the world stands, beside the bare loop drawing the same meshes (the game's --floor),
    /// runs taken in turn. The processor time a frame (all threads, the renderer's included) is steadier than the
    /// rate on a loaded machine.
    /// </summary>
    private static int Window()
    {
        if (!OperatingSystem.IsLinux() || !WindowBench.OnPath("xvfb-run"))
        {
            Console.WriteLine("window: skipped, needs Linux with xvfb-run");
            return 0;
        }
        var root = WindowBench.RepoRoot();
        if (!WindowBench.Build(root)) return 1;
        var dll = Path.Combine(root, "src", "Quenmoor.Desktop", "bin", "Release", "net10.0", "Quenmoor.dll");
        var game = new List<(double Fps, double Cpu)>();
        var floor = new List<(double Fps, double Cpu)>();
        for (int run = 0; run < WindowRuns; run++)
            foreach (bool bare in new[] { false, true })
            {
                var line = RunWindow(dll, bare);
                var m = line == null ? null : System.Text.RegularExpressions.Regex.Match(line, @"([\d.]+) fps.*cpu ([\d.]+) ms a frame");
                if (m is not { Success: true })
                {
                    Console.WriteLine("window: the game gave no stats line");
                    return 1;
                }
                (bare ? floor : game).Add((double.Parse(m.Groups[1].Value), double.Parse(m.Groups[2].Value)));
                Console.WriteLine($"window {(bare ? "floor" : "game ")} [load {LoadAverage()}]: {line}");
            }
        double gf = Timing.Median(game.Select(x => x.Fps).ToList()), ff = Timing.Median(floor.Select(x => x.Fps).ToList());
        double gc = Timing.Median(game.Select(x => x.Cpu).ToList()), fc = Timing.Median(floor.Select(x => x.Cpu).ToList());
        Console.WriteLine($"window frame rate: {gf:F1} fps (runs {string.Join(", ", game.Select(x => x.Fps.ToString("F1")))}; budget 30 fps), " +
                          $"floor {ff:F1} fps (runs {string.Join(", ", floor.Select(x => x.Fps.ToString("F1")))}): the frame x{ff / gf:F1} the floor's; " +
                          $"processor time a frame {gc:F0} ms vs {fc:F0} ms: x{gc / fc:F1}");
        return 0;
    }

    private static string? RunWindow(string dll, bool bare)
    {
        var data = Directory.CreateTempSubdirectory("quenmoor-busyday-window-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(data, "preferences.json"), "{ \"tutdone\": 1 }");
            var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            var args = new List<string> { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll, "--data", data, "--new", "--seed", "11",
                "--frames", WindowFrames.ToString(), "--stats", "--stats-after", WindowTimedFrom.ToString() };
            if (bare) args.AddRange(new[] { "--floor", WindowTimedFrom.ToString() });
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var errors = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) Console.WriteLine($"the game exited with {p.ExitCode}: {errors.Result.Trim()}");
            return output.Split('\n').LastOrDefault(l => l.StartsWith("stats:", StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    internal static string LoadAverage()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }

    /// <summary>Steps the busy world for a while (for a profiler) and lists the slow frames with the collections in them.</summary>
    private static int Soak(int seconds)
    {
        var clock = Stopwatch.StartNew();
        var times = new List<double>();
        var slow = new List<string>();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            int g0 = GC.CollectionCount(0);
            double cpu = Timing.ThreadCpuMillis();
            double ms = Timing.Millis(() => Engine.Step(Dt));
            cpu = Timing.ThreadCpuMillis() - cpu;
            times.Add(ms);
            // listed by the thread's own processor time, so a frame that only waited for a core is left out
            if (cpu > 4) slow.Add($"{times.Count}:{cpu:F1}{(GC.CollectionCount(0) > g0 ? "gc" : "")}");
        }
        Console.WriteLine($"soak: {times.Count} frames, median {Timing.Median(times):F3} ms, p99 {Timing.Percentile(times, 0.99):F3} ms; frames over 4 ms of processor time: {string.Join(" ", slow)}");
        return 0;
    }

    /// <summary>200 walls, 500 items and 1,000 plants on a grid round the hero.</summary>
    private static void Fill(Vector3 at)
    {
        var wall = ConstructionData.Get("wood_wall");
        var wood = ItemData.Get("wood");
        var plant = PlantData.Get("wheat_plant") ?? PlantData.GetAll().FirstOrDefault();
        for (int i = 0; i < 200; i++) Construction.Create(wall, at + Grid(i, 20, 2.5f, 30f));
        for (int i = 0; i < 500; i++) Item.Create(wood, at + Grid(i, 25, 1.2f, -30f), 1);
        for (int i = 0; i < 1000; i++) Plant.Create(plant, at + Grid(i, 40, 1f, 60f), 0);
    }

    private static Vector3 Grid(int i, int perRow, float step, float offsetZ) =>
        new((i % perRow - perRow / 2) * step, 0f, offsetZ + i / perRow * step);

    private static int CountObjects()
    {
        int n = 0;
        foreach (var root in Scenes.Active.Roots) n += SceneObject.Descendants(root, includeInactive: true).Count();
        foreach (var root in Scenes.Persistent.Roots) n += SceneObject.Descendants(root, includeInactive: true).Count();
        return n;
    }

    private static int StepUntilSpawned()
    {
        bool ended = false;
        TheGame? game = null;
        int frames = 0;
        while (!ended && frames < 20_000)
        {
            Engine.Step(Dt);
            frames++;
            if (game == null && TheGame.Get() is { } g)
            {
                game = g;
                game.OnEndSpawning += () => ended = true;
            }
        }
        Engine.Step(Dt);
        return frames + 1;
    }
}
