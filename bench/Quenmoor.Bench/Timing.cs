using Quenmoor.Platform;
using System.Diagnostics;

namespace Quenmoor.Bench;

/// <summary>Small helpers for the plain timed benchmarks.</summary>
internal static class Timing
{
    public static double Millis(Action a)
    {
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>Runs the work a few times and gives the runtime's tiered compiler time to finish optimising it.</summary>
    public static void WarmUp(Action a)
    {
        for (int i = 0; i < 3; i++)
        {
            a();
            Thread.Sleep(150);
        }
    }

    public static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }

    public static double Percentile(List<double> xs, double p)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[Math.Min(s.Count - 1, (int)(p * s.Count))];
    }

    /// <summary>Times <paramref name="frames"/> engine steps of <paramref name="dt"/>, one by one.</summary>
    public static List<double> Frames(int frames, float dt = 1f / 60f)
    {
        var times = new List<double>(frames);
        for (int f = 0; f < frames; f++) times.Add(Millis(() => Engine.Step(dt)));
        return times;
    }
}
