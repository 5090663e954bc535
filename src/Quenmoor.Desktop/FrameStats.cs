using System.Diagnostics;
using System.Globalization;
using Quenmoor.Platform.Rendering;

namespace Quenmoor.Desktop;

/// <summary>
/// Frame rate and draw calls over a run, for --stats. The first frames load the scenes and warm the driver,
/// so the clock starts after them.
/// </summary>
internal sealed class FrameStats
{
    public const int WarmUpFrames = 30;

    private readonly Stopwatch clock = new();
    private int frames, minDraws = int.MaxValue, maxDraws, seen;

    /// <summary>Called once a frame is shown, with the draw calls it took.</summary>
    public void Frame(int drawCalls)
    {
        if (++seen == WarmUpFrames) clock.Start();
        if (seen <= WarmUpFrames) return;
        frames++;
        minDraws = Math.Min(minDraws, drawCalls);
        maxDraws = Math.Max(maxDraws, drawCalls);
    }

    /// <summary>One line: "stats: F frames, X fps, D draws per frame (min-max), R renderers".</summary>
    public string Report()
    {
        var inv = CultureInfo.InvariantCulture;
        if (frames == 0) return $"stats: fewer than {WarmUpFrames + 1} frames, nothing measured";
        double fps = frames / Math.Max(1e-9, clock.Elapsed.TotalSeconds);
        return string.Format(inv, "stats: {0} frames, {1:0.0} fps, {2}-{3} draws per frame, {4} renderers",
            frames, fps, minDraws, maxDraws, MeshRenderer.AllLive.Count);
    }
}
