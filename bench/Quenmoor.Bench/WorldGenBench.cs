/*
 * Times world generation, stepping, saving and loading in a headless host, without a window. Run
 * starts a new game three times, then uses the world of the last round for the frame and save
 * timings. The loads and file reads come after the saves because they use the file those wrote.
 * NewGame and the load loop both rely on StepUntilSpawned, which steps the engine until the game
 * raises its end-of-spawning event.
 */
using System.Diagnostics;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using QuenmoorEngine;

namespace Quenmoor.Bench;

/// <summary>A new game in "FreshScene" on its default island grid: time to the first playable frame, one frame of
/// the generated world, and saving and loading it.</summary>
public static class WorldGenBench
{
    private const string SaveName = "worldgen";

    public static int Run()
    {
        using var host = HeadlessHost.Create(gameAssemblies: new[] { typeof(TheData).Assembly });
        Log.Sink = new CapturingLogSink();
        (double wall, int frames, double work) generation = default;
        // Each round overwrites the result, so only the third is reported and the first-run
        // compilation of this code stays out of the figures.
        for (int round = 0; round < 3; round++)
        {
            host.LoadScene("MainMenu");
            Thread.Sleep(150);
            PlayerData.NewGame(SaveName);
            generation = NewGame(host);
        }
        var save = PlayerData.Get()!;
        Console.WriteLine($"world: {Scenes.FindAll<SpawnManager>().Count} islands, {Spawnable.GetAll().Count} spawned objects, " +
                          $"{Character.GetAll().Count} creatures, {save.spawned_objects.Count} records");
        // The steps run back to back, so the frame count is also turned into time at 60 a second:
        // 90 frames would be 1.50 s for a player.
        Console.WriteLine($"new game to playable: {generation.wall:F0} ms over {generation.frames} frames at 60 fps pacing " +
                          $"({generation.frames / 60.0:F2} s of frames; budget 3 s), {generation.work:F0} ms of step work");

        // Two simulated seconds pass untimed before the 600 measured frames.
        for (int i = 0; i < 120; i++) Engine.Step(1f / 60f);
        var steps = Timing.Frames(600);
        Console.WriteLine($"frame of the generated world: median {Timing.Median(steps):F3} ms, p95 {Timing.Percentile(steps, 0.95):F3} ms (budget 2)");

        var saves = new List<double>();
        for (int i = 0; i < 5; i++) saves.Add(Timing.Millis(() => PlayerData.Save(SaveName, PlayerData.Get())));
        Console.WriteLine($"save: median {Timing.Median(saves):F1} ms (budget 100), file {new FileInfo(Path.Combine(AppPaths.DataFolder, SaveName + SaveSystem.extension)).Length / 1024} KiB");

        var loads = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            // The clock covers the load call as well as all the steps until spawning ends, so the
            // counts StepUntilSpawned returns are not needed.
            var clock = Stopwatch.StartNew();
            if (!TheGame.Load(SaveName)) { Console.Error.WriteLine("load refused"); return 1; }
            StepUntilSpawned();
            loads.Add(clock.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"load to end of spawning: {string.Join(", ", loads.Select(l => l.ToString("F0")))} ms (budget 100 for the file read and re-creation work)");
        var read = new List<double>();
        // Reads the file alone, without stepping, to show its share of the load times above.
        for (int i = 0; i < 5; i++) read.Add(Timing.Millis(() => SaveSystem.LoadFile(SaveName)));
        Console.WriteLine($"save file read: median {Timing.Median(read):F1} ms");
        return 0;
    }

    private static (double wall, int frames, double work) NewGame(HeadlessHost host)
    {
        // The wall time includes loading the scene, whereas work adds up only the engine steps.
        // The extra step after spawning is counted in both, hence frames + 1.
        var clock = Stopwatch.StartNew();
        host.LoadScene("FreshScene");
        var (frames, work) = StepUntilSpawned();
        // the first playable frame
        work += Timing.Millis(() => Engine.Step(1f / 60f));
        return (clock.Elapsed.TotalMilliseconds, frames + 1, work);
    }

    private static (int frames, double work) StepUntilSpawned()
    {
        bool ended = false;
        TheGame? game = null;
        int frames = 0;
        double work = 0;
        // Stops after 20,000 frames, some 333 simulated seconds, if the event never comes, and
        // then returns the totals so far like any other result.
        while (!ended && frames < 20_000)
        {
            work += Timing.Millis(() => Engine.Step(1f / 60f));
            frames++;
            // The game object may not exist during the first steps, so it is looked up after each
            // one until found; the null check makes sure the handler is attached only once.
            if (game == null && TheGame.Get() is { } g)
            {
                game = g;
                game.OnEndSpawning += () => ended = true;
            }
        }
        return (frames, work);
    }
}
