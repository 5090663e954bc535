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

    private readonly Stopwatch clock = new();
    private int timed, minDraws = int.MaxValue, maxDraws, seen;
    private readonly List<double> uiMillis = new(), uiFlushMillis = new();
    private long uiMaxBytes;

    /// <summary>The time and managed bytes of the frame's screen UI drawing, and the part of it the driver took to
    /// draw the batch, counted after the warm-up frames.</summary>
    public void Ui(double millis, double flushMillis, long bytes)
    {
        if (seen < WarmUpFrames) return;
        uiMillis.Add(millis);
        uiFlushMillis.Add(flushMillis);
        uiMaxBytes = Math.Max(uiMaxBytes, bytes);
    }

    /// <summary>Called once a frame is shown, with the draw calls it took.</summary>
    public void Frame(int drawCalls)
    {
        seen++;
        minDraws = Math.Min(minDraws, drawCalls);
        maxDraws = Math.Max(maxDraws, drawCalls);
        if (seen == WarmUpFrames) clock.Start();
        else if (seen > WarmUpFrames) timed++;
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
            return string.Format(inv, "stats: {0} frames, no frame rate (it is timed after the first {1} frames), {2}", seen, WarmUpFrames, draws);
        double fps = timed / Math.Max(1e-9, clock.Elapsed.TotalSeconds);
        var ui = "";
        if (uiMillis.Count > 0)
        {
            uiMillis.Sort();
            uiFlushMillis.Sort();
            ui = string.Format(inv, ", ui draw {0:0.000} ms median ({1:0.000} ms of it the driver's batch), {2} bytes allocated at most",
                uiMillis[uiMillis.Count / 2], uiFlushMillis[uiFlushMillis.Count / 2], uiMaxBytes);
        }
        return string.Format(inv, "stats: {0} frames, {1:0.0} fps over the last {2} (the first {3} left out of the rate), {4}{5}",
            seen, fps, timed, WarmUpFrames, draws, ui);
    }
}
