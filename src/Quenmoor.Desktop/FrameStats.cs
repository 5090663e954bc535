using System.Diagnostics;
using System.Globalization;
using Quenmoor.Platform.Rendering;

namespace Quenmoor.Desktop;

/// <summary>
/// Frames, frame rate and draw calls over a run, for --stats. Every frame is counted and its draw calls taken;
/// the first frames load the scenes and warm the driver, so the rate's clock starts after them, and the report says so.
/// </summary>
internal sealed class FrameStats
{
    public const int WarmUpFrames = 30;

    private readonly int warmUp;
    private readonly Stopwatch clock = new();
    private TimeSpan cpuAtStart;
    private readonly List<double> stepMillis = new(), sceneMillis = new(), presentMillis = new();
    private int timed, minDraws = int.MaxValue, maxDraws, seen;
    private readonly List<double> uiMillis = new(), uiFlushMillis = new();
    private long uiMaxBytes;

    /// <summary>The time and managed bytes of the frame's screen UI drawing, and the part of it the driver took to
    /// draw the batch, counted after the warm-up frames.</summary>
    public FrameStats(int warmUpFrames = WarmUpFrames) => warmUp = Math.Max(1, warmUpFrames);

    public void Ui(double millis, double flushMillis, long bytes)
    {
        if (seen < warmUp) return;
        uiMillis.Add(millis);
        uiFlushMillis.Add(flushMillis);
        uiMaxBytes = Math.Max(uiMaxBytes, bytes);
    }

    /// <summary>The frame's game step, scene drawing (shadows included) and the hand-over of the finished frame
    /// (where a software renderer does most of its drawing), counted after the warm-up frames.</summary>
    public void Parts(double step, double scene, double present)
    {
        if (seen < warmUp) return;
        stepMillis.Add(step);
        sceneMillis.Add(scene);
        presentMillis.Add(present);
    }

    /// <summary>Called once a frame is shown, with the draw calls it took.</summary>
    public void Frame(int drawCalls)
    {
        seen++;
        minDraws = Math.Min(minDraws, drawCalls);
        maxDraws = Math.Max(maxDraws, drawCalls);
        if (seen == warmUp)
        {
            clock.Start();
            cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        }
        else if (seen > warmUp) timed++;
    }

    private static double MedianOf(List<double> xs)
    {
        xs.Sort();
        return xs.Count == 0 ? 0 : xs[xs.Count / 2];
    }

    /// <summary>
    /// One line: "stats: F frames, X fps over the last T (the first 30 left out of the rate), D-E draws per frame, R renderers".
    /// </summary>
    public string Report()
    {
        var inv = CultureInfo.InvariantCulture;
        if (seen == 0) return "stats: 0 frames";
        var draws = string.Format(inv, "{0}-{1} draws per frame, {2} renderers", minDraws, maxDraws, MeshRenderer.AllLive.Count);
        if (timed == 0)
            return string.Format(inv, "stats: {0} frames, no frame rate (it is timed after the first {1} frames), {2}", seen, warmUp, draws);
        double fps = timed / Math.Max(1e-9, clock.Elapsed.TotalSeconds);
        var ui = "";
        if (uiMillis.Count > 0)
        {
            uiMillis.Sort();
            uiFlushMillis.Sort();
            ui = string.Format(inv, ", ui draw {0:0.000} ms median ({1:0.000} ms of it the driver's batch), {2} bytes allocated at most",
                uiMillis[uiMillis.Count / 2], uiFlushMillis[uiFlushMillis.Count / 2], uiMaxBytes);
        }
        // the processor time of every thread (a software renderer's too) a frame: steadier than the rate on a busy machine
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds / timed;
        var parts = stepMillis.Count == 0 ? "" : string.Format(inv, ", median ms: step {0:0.000}, scene {1:0.000}, present {2:0.000}; cpu {3:0.0} ms a frame",
            MedianOf(stepMillis), MedianOf(sceneMillis), MedianOf(presentMillis), cpu);
        return string.Format(inv, "stats: {0} frames, {1:0.0} fps over the last {2} (the first {3} left out of the rate), {4}{5}{6}",
            seen, fps, timed, warmUp, draws, ui, parts);
    }
}
