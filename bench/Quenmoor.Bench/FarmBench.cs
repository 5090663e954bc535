/*
 * Runs two farm measurements on one shared host: the frame cost of growing crops, and the time to
 * load a save full of buildings. Plants times the same scene in stages and subtracts medians to
 * separate the growth from the mere presence of the objects. Groups has Build write a world into
 * the player data, saves it, and has LoadAndTime load it back until spawning ends. Both print
 * their figures and leave the exit code at 0.
 */
using System.Diagnostics;
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;
using QuenmoorEngine;

namespace Quenmoor.Bench;

/// <summary>1,000 growing crops stepped per frame (their cost over an empty frame), and a save of 50 building groups
/// of 20 pieces each re-created through the game's own load of "FreshScene".</summary>
public static class FarmBench
{
    private const string SaveName = "farmbench";

    public static int Run()
    {
        using var host = HeadlessHost.Create(gameAssemblies: new[] { typeof(TheData).Assembly });
        Log.Sink = new CapturingLogSink();
        Plants(host);
        Groups(host);
        return 0;
    }

    /// <summary>
    /// The stages build on each other: the empty scene, growing crops, the same crops disabled,
    /// then growing crops plus idle behaviours. Each printed cost is a difference between two of
    /// these medians.
    /// </summary>
    private static void Plants(HeadlessHost host)
    {
        PlayerData.NewGame(SaveName);
        Scenes.Register("FarmBench", () =>
        {
            new SceneObject("Data").AddComponent<TheData>(d => d.data = Assets.Get<GameData>("settings/game_data"));
            new SceneObject("TheGame").AddComponent<TheGame>();
        });
        host.LoadScene("FarmBench");
        // Steps at least twice, then until spawning has ended, but no more than 30 times.
        for (int i = 0; i < 30 && TheGame.Get()!.IsSpawning() is var s && (s || i < 2); i++) host.Step();
        host.Step(20);
        Timing.Settle(() => Engine.Step(1f / 60f), 1.0);
        var empty = Timing.Median(Timing.Frames(600));
        var carrot = PlantData.Get("carrot_plant")!;
        // Rows of 40 crops, 1.5 units apart: crop 85 is column 5 of row 2, at x = 7.5 and z = 3.
        for (int i = 0; i < 1000; i++) Plant.Create(carrot, new Vector3(i % 40 * 1.5f, 0, i / 40 * 1.5f), 0);
        host.Step(10);
        foreach (var line in host.Log.At(LogLevel.Warning).Take(3)) Console.WriteLine("  warning: " + line);
        // the crops' own code runs only from here: let the compiler finish it before the frames are timed
        Timing.Settle(() => Engine.Step(1f / 60f), 1.5);
        var frames = Timing.Frames(1200);
        double median = Timing.Median(frames), p99 = Timing.Percentile(frames, 0.99);
        // Only the Plant component is switched off. The objects and their other components stay,
        // so the time saved is that of growth alone.
        foreach (var plant in Plant.GetAll()) plant.Enabled = false;
        host.Step(5);
        double stopped = Timing.Median(Timing.Frames(1200));
        // The crops must grow again before the idle test, because its result is compared with the
        // median of growing crops.
        foreach (var plant in Plant.GetAll()) plant.Enabled = true;
        host.Step(5);
        Console.WriteLine($"  the same 1,000 crop objects with growth stopped: {stopped - empty:F3} ms; growth itself {median - stopped:F3} ms");
        // As many empty updates as there are crops, to show how much of a crop's cost is simply
        // being updated.
        for (int i = 0; i < 1000; i++) new SceneObject("idle " + i).AddComponent<Idle>();
        host.Step(5);
        double withIdle = Timing.Median(Timing.Frames(1200));
        Console.WriteLine($"  1,000 idle behaviours add {withIdle - median:F3} ms");
        Console.WriteLine($"1,000 growing plants: {median - empty:F3} ms per frame over an empty frame (budget 0.2); " +
                          $"frame median {median:F3} ms, p99 {p99:F3} ms, empty {empty:F3} ms; {Plant.GetAll().Count} plants");
    }

    private sealed class Idle : Behaviour
    {
        protected override void OnUpdate() { }
    }

    /// <summary>
    /// Loads an empty world, one with 50 groups and one with the same pieces ungrouped. Running all
    /// three in every round spreads a slow spell of the machine over the variants and lets the
    /// rounds be compared pair by pair.
    /// </summary>
    private static void Groups(HeadlessHost host)
    {
        var results = new List<double>();
        var baseline = new List<double>();
        var ungrouped = new List<double>();
        var cpuGrouped = new List<double>();
        var cpuEmpty = new List<double>();
        var cpuUngrouped = new List<double>();
        for (int round = 0; round < 5; round++)
        {
            host.LoadScene("MainMenu");
            Thread.Sleep(100);
            Build(0);
            // Build only changes the data in memory; the load reads the file, so each variant has
            // to be saved first.
            PlayerData.Save(SaveName, PlayerData.Get());
            baseline.Add(LoadAndTime());
            // LoadAndTime has just appended its processor time, so the last entry belongs to the
            // load on the line before.
            cpuEmpty.Add(loadCpu[^1]);
            host.LoadScene("MainMenu");
            Thread.Sleep(100);
            Build(50);
            PlayerData.Save(SaveName, PlayerData.Get());
            results.Add(LoadAndTime());
            cpuGrouped.Add(loadCpu[^1]);
            host.LoadScene("MainMenu");
            Thread.Sleep(100);
            Build(50, grouped: false);
            PlayerData.Save(SaveName, PlayerData.Get());
            ungrouped.Add(LoadAndTime());
            cpuUngrouped.Add(loadCpu[^1]);
        }
        // medians of the rounds: one round's difference of two loads swings by tens of ms on a busy machine
        double grouped = Timing.Median(results), empty = Timing.Median(baseline), plain = Timing.Median(ungrouped);
        Console.WriteLine($"50 groups of 20 pieces: " +
                          $"{grouped - empty:F0} ms over an empty load (budget 100); load {grouped:F0} ms, empty {empty:F0} ms, " +
                          $"the same pieces ungrouped {plain:F0} ms (groups add {grouped - plain:F0} ms); " +
                          $"rounds {string.Join(", ", results.Select((r, i) => (r - baseline[i]).ToString("F0")))} ms over empty");
        Console.WriteLine($"  main thread's processor time: 50 groups {Timing.Median(cpuGrouped) - Timing.Median(cpuEmpty):F0} ms over an empty load " +
                          $"(load {Timing.Median(cpuGrouped):F0}, empty {Timing.Median(cpuEmpty):F0}, ungrouped {Timing.Median(cpuUngrouped):F0} ms); " +
                          $"rounds {string.Join(", ", cpuGrouped.Select((r, i) => (r - cpuEmpty[i]).ToString("F0")))} ms over empty");
    }

    /// <summary>
    /// Replaces the current player data with a new game holding the given number of groups, 20
    /// floor pieces each. With grouped false the pieces and positions are the same but have no link
    /// to a group.
    /// </summary>
    private static void Build(int groups, bool grouped = true)
    {
        Rng.Seed(11);
        var data = PlayerData.NewGame(SaveName);
        for (int g = 0; g < groups; g++)
        {
            // Ten groups to a row, 14 units apart: group 13 is column 3 of row 1, at x = -28 and z
            // = -21.
            var origin = new Vector3(g % 10 * 14f - 70f, 0, g / 10 * 14f - 35f);
            // One record with its own uid is shared by the 20 pieces of a group, which ties them
            // together.
            var record = new SceneObjectData { uid = UniqueID.GenerateUniqueID(11, 17), scene = "FreshScene", pos = origin, rot = Quaternion.Identity };
            for (int p = 0; p < 20; p++)
            {
                // Five pieces to a row, 2 units apart: piece 7 lies 4 units along x and 2 along z
                // from the group's origin.
                var pos = origin + new Vector3(p % 5 * 2f, 0, p / 5 * 2f);
                var piece = data.AddConstruction("wood_floor", "FreshScene", pos, Quaternion.Identity, 120f);
                if (grouped) data.SetGroupChild(piece.uid, record);
            }
        }
        data.play_time = 10f;
        data.current_scene = "FreshScene";
        data.current_entry_index = -1;
    }

    /// <summary>
    /// Grows by one entry per LoadAndTime call, in call order; callers read the last entry straight
    /// after their load.
    /// </summary>
    private static readonly List<double> loadCpu = new();

    /// <summary>
    /// Returns the wall time in milliseconds from the load request to the end of spawning, and
    /// appends the main thread's processor time to loadCpu. The save must already be on disk.
    /// </summary>
    private static double LoadAndTime()
    {
        // the same generated world under every load: the draws before it (uids of the pieces) differ per variant
        Rng.Seed(11);
        // and the same heap: a collection left over from the last round's world must not land in this one
        GC.Collect();
        // Finalizers left over from the previous world finish before the clock starts.
        GC.WaitForPendingFinalizers();
        var clock = Stopwatch.StartNew();
        double cpu = Timing.ThreadCpuMillis();
        // A refused load throws, as stepping on would time a world that was never loaded.
        if (!TheGame.Load(SaveName)) throw new InvalidOperationException("load refused");
        bool ended = false;
        TheGame? game = null;
        for (int i = 0; !ended && i < 10_000; i++)
        {
            Engine.Step(1f / 60f);
            // The game object may appear only some frames into the load, so each frame looks for
            // it until it is found, and the handler is attached just once. The loop gives up after
            // 10,000 frames if the event never comes.
            if (game == null && TheGame.Get() is { } g)
            {
                game = g;
                game.OnEndSpawning += () => ended = true;
            }
        }
        loadCpu.Add(Timing.ThreadCpuMillis() - cpu);
        return clock.Elapsed.TotalMilliseconds;
    }
}
