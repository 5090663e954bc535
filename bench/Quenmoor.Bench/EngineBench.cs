/*
 * Times the creation and then the stepping of 10,000 small object trees on a bare host without
 * game assemblies. Each tree has a root and four children, and only the root carries a behaviour
 * with an update, so the step figure shows how the engine copes with many behaviours that have
 * nothing to do.
 */
using System.Diagnostics;
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;

namespace Quenmoor.Bench;

/// <summary>Per-frame cost of the engine core with many objects and idle behaviours.</summary>
public static class EngineBench
{
    private sealed class Idle : Behaviour
    {
        public int ticks;
        /// <summary>
        /// The increment gives the update a minimal visible effect, so the figure is almost purely
        /// the engine's dispatch.
        /// </summary>
        protected override void OnUpdate() => ticks++;
    }

    private sealed class Quiet : Behaviour { }

    public static void Run()
    {
        using var host = HeadlessHost.Create();
        Log.Sink = new ConsoleLogSink();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < 10_000; i++)
        {
            var root = new SceneObject("root");
            root.Transform.Position = new Vector3(i % 100, 0, i / 100);
            root.AddComponent<Idle>();
            root.AddComponent<Quiet>();
            for (int c = 0; c < 4; c++)
            {
                var child = new SceneObject("child", root.Transform);
                child.AddComponent<Quiet>();
                child.AddComponent<Quiet>();
            }
        }
        Console.WriteLine($"create 10,000 x 5 objects: {sw.Elapsed.TotalMilliseconds:F1} ms");
        // Ten frames run first so that the work of starting new objects stays out of the timed
        // frames.
        host.Step(10);
        var times = Timing.Frames(1000);
        Console.WriteLine($"step with 10,000 updating + 80,000 quiet behaviours: median {Timing.Median(times):F3} ms, p95 {Timing.Percentile(times, 0.95):F3} ms");
    }
}
