/*
 * Five times over, writes the same generated world to disk, loads it through the game and steps
 * the engine until the game reports the end of spawning. Build leaves its data as the current
 * PlayerData, Run saves that, and LoadAndTime reads it back, so the three must stay in this order.
 */
using System.Diagnostics;
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using QuenmoorEngine;

namespace Quenmoor.Bench;

/// <summary>Continuing a large saved game through the game's own load: 5,000 spawned objects, 500 dropped items and
/// 200 constructions read from disk and re-created in "FreshScene", timed frame by frame until the end of spawning.</summary>
public static class RecreateBench
{
    private const string SaveName = "recreate";

    public static int Run()
    {
        using var host = HeadlessHost.Create(gameAssemblies: new[] { typeof(TheData).Assembly });
        Log.Sink = new CapturingLogSink();
        host.LoadScene("MainMenu");
        var results = new List<(double total, int frames, double longest)>();
        for (int round = 0; round < 5; round++)
        {
            Build();
            if (!PlayerData.Save(SaveName, PlayerData.Get())) { Console.Error.WriteLine("save failed"); return 1; }
            results.Add(LoadAndTime(host));
            // After the last round the loaded world is left standing, because the counts printed
            // below are taken from the live registries.
            if (round < 4) { host.LoadScene("MainMenu"); Thread.Sleep(150); }
        }
        var save = PlayerData.Get()!;
        Console.WriteLine($"re-created: {Spawnable.GetAll().Count} spawned of {save.spawned_objects.Count}, {Item.GetAll().Count(i => i.was_spawned)} dropped of {save.dropped_items.Count}, " +
                          $"{Construction.GetAll().Count} constructions of {save.built_constructions.Count}");
        // the first rounds warm the compiler up; the last is the figure
        var (total, frames, longest) = results[^1];
        Console.WriteLine($"load to end of spawning: {total:F0} ms (budget 1500) over {frames} frames, longest frame {longest:F1} ms (budget 50)");
        Console.WriteLine("  earlier rounds: " + string.Join(", ", results.SkipLast(1).Select(r => $"{r.total:F0} ms/{r.frames} frames/{r.longest:F1} ms")));
        return 0;
    }

    private static void Build()
    {
        // Reseeding on each call gives all five rounds the same positions, angles and scales, so
        // their times can be compared.
        Rng.Seed(7);
        var data = PlayerData.NewGame(SaveName);
        for (int i = 0; i < 5000; i++)
            data.AddSpawnedObject(i % 3 == 0 ? "rock" : "tree", "FreshScene", new Vector3(Rng.Range(-150f, 150f), 0, Rng.Range(-150f, 150f)), Quat.Euler(0, Rng.Range(0f, 360f), 0), Rng.Range(0.8f, 1.2f));
        for (int i = 0; i < 500; i++)
            data.AddDroppedItem("wood", "FreshScene", new Vector3(Rng.Range(-150f, 150f), 0, Rng.Range(-150f, 150f)), 1 + i % 5, 0f);
        for (int i = 0; i < 200; i++)
            data.AddConstruction(i % 2 == 0 ? "campfire" : "wood_wall", "FreshScene", new Vector3(Rng.Range(-150f, 150f), 0, Rng.Range(-150f, 150f)), Quaternion.Identity, 50f);
        // The same scene name the records above carry, so the scene that opens is the one they
        // belong to.
        data.current_scene = "FreshScene";
        data.current_entry_index = -1;
    }

    /// <summary>
    /// The total starts before TheGame.Load and so includes reading the save; the frame count and
    /// longest frame cover only the engine steps.
    /// </summary>
    private static (double total, int frames, double longest) LoadAndTime(HeadlessHost host)
    {
        var clock = Stopwatch.StartNew();
        if (!TheGame.Load(SaveName)) throw new InvalidOperationException("load refused");
        var times = new List<double>();
        bool ended = false;
        TheGame? game = null;
        // The cap, about 167 s of game time at 1/60 s a step, ends the wait if the event does not
        // come.
        while (!ended && times.Count < 10_000)
        {
            times.Add(Timing.Millis(() => Engine.Step(1f / 60f)));
            // The game object shows up only while the scene is being stepped in, so it is looked
            // for after each step and hooked once. This relies on spawning ending in a later step
            // than the one that first shows it.
            if (game == null && TheGame.Get() is { } g)
            {
                game = g;
                game.OnEndSpawning += () => ended = true;
            }
        }
        return (clock.Elapsed.TotalMilliseconds, times.Count, times.Max());
    }
}
