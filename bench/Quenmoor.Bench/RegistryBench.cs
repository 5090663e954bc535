/*
 * Fills a new headless world with randomly placed items at each of three sizes and times three
 * spatial queries against it. Measure builds the world and the probe points, and Time returns the
 * median duration of a whole batch of 256 queries, which Measure then divides down to one query.
 */
using System.Diagnostics;
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using QuenmoorEngine;

namespace Quenmoor.Bench;

/// <summary>Nearest and range searches over the class registries, at 1,250 to 5,000 objects, to see how they grow.</summary>
public static class RegistryBench
{
    public static void Run()
    {
        foreach (int count in new[] { 1_250, 2_500, 5_000 }) Measure(count);
    }

    private static void Measure(int count)
    {
        using var host = HeadlessHost.Create(gameAssemblies: new[] { typeof(Selectable).Assembly });
        Log.Sink = new ConsoleLogSink();
        Rng.Seed(1);
        for (int i = 0; i < count; i++)
        {
            var obj = new SceneObject("Thing");
            // The square stays 400 by 400, so density grows with the count: a circle of radius 10
            // holds about 2.5 of 1,250 objects, but about 10 of 5,000.
            obj.Transform.Position = new Vector3(Rng.Range(-200f, 200f), 0f, Rng.Range(-200f, 200f));
            obj.AddComponent<Selectable>();
            obj.AddComponent<UniqueID>();
            obj.AddComponent<Item>();
        }
        var probes = new Vector3[256];
        for (int i = 0; i < probes.Length; i++) probes[i] = new Vector3(Rng.Range(-200f, 200f), 0f, Rng.Range(-200f, 200f));

        // Adds up over all 16 runs of each batch, the untimed one included, so one probe with one
        // nearest hit adds 16.
        int found = 0;
        double nearest = Time(() =>
        {
            foreach (var p in probes) if (Selectable.GetNearest(p, 10f) != null) found++;
        }) / probes.Length;
        double itemNearest = Time(() =>
        {
            foreach (var p in probes) if (Item.GetNearest(p, 10f) != null) found++;
        }) / probes.Length;
        double counted = Time(() =>
        {
            foreach (var p in probes) found += Item.CountInRange(p, 10f);
        }) / probes.Length;
        Console.WriteLine($"{count,5} dropped items (each a selectable): Selectable.GetNearest {nearest * 1000:F1} us, " +
            $"Item.GetNearest {itemNearest * 1000:F1} us, Item.CountInRange {counted * 1000:F1} us per query ({found} hits)");
    }

    // median of several runs, in milliseconds
    private static double Time(Action run)
    {
        // An untimed run first keeps first-call costs out of the samples.
        run();
        var times = new double[15];
        for (int i = 0; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            run();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[times.Length / 2];
    }
}
