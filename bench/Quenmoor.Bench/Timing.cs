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

    /// <summary>
    /// Runs frames for <paramref name="seconds"/> of wall time, pausing briefly now and then, so the tiered compiler
    /// has replaced the first quick code of the frame's paths before they are timed (three runs are not enough for
    /// a whole game's frame: its first hundred frames run several times slower).
    /// </summary>
    public static void Settle(Action frame, double seconds)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 1; clock.Elapsed.TotalSeconds < seconds; i++)
        {
            frame();
            if (i % 60 == 0) Thread.Sleep(50);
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
