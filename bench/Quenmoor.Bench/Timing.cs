using Quenmoor.Platform;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quenmoor.Bench;

/// <summary>Small helpers for the plain timed benchmarks.</summary>
internal static class Timing
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3;

    /// <summary>The processor time this thread has used, in ms (Linux; NaN elsewhere): unlike the wall clock it does
    /// not count the time other processes of a busy machine held the core.</summary>
    public static double ThreadCpuMillis()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out var t) != 0) return double.NaN;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    /// <summary>The thread's processor time of one run of the work, in ms.</summary>
    public static double CpuMillis(Action a)
    {
        double start = ThreadCpuMillis();
        a();
        return ThreadCpuMillis() - start;
    }

    /// <summary>Like <see cref="Frames"/>, with each step's thread processor time beside its wall time.</summary>
    public static (List<double> Wall, List<double> Cpu) FramesWithCpu(int frames, float dt = 1f / 60f)
    {
        var wall = new List<double>(frames);
        var cpu = new List<double>(frames);
        for (int f = 0; f < frames; f++)
        {
            double c = ThreadCpuMillis();
            wall.Add(Millis(() => Engine.Step(dt)));
            cpu.Add(ThreadCpuMillis() - c);
        }
        return (wall, cpu);
    }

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
