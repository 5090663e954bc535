/*
 * Times RenderList.Build over scenes of three sizes, each in its own headless host with a fixed
 * random seed. Measure sets up a camera and the objects, steps the scene, warms the build up, then
 * takes the median and 90th percentile of 30 builds.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Animation;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Rendering;

namespace Quenmoor.Bench;

/// <summary>Building the frame's render list (world matrices, poses, view culling) over 1,000 to 8,000 renderers.</summary>
public static class RenderListBench
{
    public static void Run()
    {
        foreach (int count in new[] { 1_000, 4_000, 8_000 }) Measure(count);
    }

    private static void Measure(int count)
    {
        using var host = HeadlessHost.Create();
        Log.Sink = new ConsoleLogSink();
        Rng.Seed(1);
        var cam = new SceneObject("Cam");
        cam.Transform.Position = new Vector3(0, 10, -20);
        cam.Transform.EulerAngles = new Vector3(25, 0, 0);
        cam.AddComponent<Camera>();
        for (int i = 0; i < count; i++)
        {
            // a tenth are posed characters with two parts, the rest props in a shallow hierarchy
            var root = new SceneObject("Thing");
            // Depth runs from -50 to 250 with the camera at -20, so culling meets objects on both
            // sides of it.
            root.Transform.Position = new Vector3(Rng.Range(-150f, 150f), 0f, Rng.Range(-50f, 250f));
            // Each tenth object gets a second renderer: 1,000 roots carry 1,100, which is why the
            // report prints the list's own count.
            if (i % 10 == 0)
            {
                root.AddComponent<Animator>(a => a.SetBool("Move", true));
                new SceneObject("Left Leg", root.Transform).AddComponent<MeshRenderer>();
            }
            new SceneObject("Body", root.Transform).AddComponent<MeshRenderer>(r => r.primitive = PrimitiveType.Sphere);
        }
        host.Step(2);
        // One list serves all builds, so its first-use costs fall into the warm-up.
        var list = new RenderList();
        Timing.WarmUp(() => list.Build(Camera.Main));
        var runs = new List<double>();
        for (int i = 0; i < 30; i++) runs.Add(Timing.Millis(() => list.Build(Camera.Main)));
        int seen = 0;
        foreach (ref readonly var it in list.Items) if (it.InView) seen++;
        Console.WriteLine($"{list.Count,5} renderers: build {Timing.Median(runs):F3} ms median, {Timing.Percentile(runs, 0.9):F3} ms p90 ({seen} in view)");
    }
}
