/*
 * Times the making of 10,000 five-object trees in two ways: from a JSON template written to a
 * temporary content folder, and in code by BuildByHand. Each round passes both through Time, which
 * empties the scene before it starts the clock. A last batch is then kept alive while 1,000 idle
 * frames are timed, and the folder is deleted even if something throws.
 */
using System.Diagnostics;
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;

namespace Quenmoor.Bench;

/// <summary>Time to instantiate many templates of 5 objects x 3 components, with designer values and references.</summary>
public static class TemplateBench
{
    /// <summary>
    /// The 150,000 in the last report is fixed text for this count times 15 components, so the two
    /// must change together.
    /// </summary>
    public const int Count = 10_000;

    public static void Run()
    {
        var root = Path.Combine(Path.GetTempPath(), "quenmoor-bench-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        File.WriteAllText(Path.Combine(root, "templates", "unit.json"), UnitTemplate);
        try
        {
            using var host = HeadlessHost.Create(root, new[] { typeof(TemplateBench).Assembly });
            var template = Assets.Get<Template>("unit")!;
            for (int i = 0; i < 200; i++) template.Instantiate(Vector3.Zero);
            host.Step();
            // Must be registered before the first call of Time, which loads this scene.
            Scenes.Register("Empty", () => { });
            var times = new List<double>();
            var raw = new List<double>();
            for (int round = 0; round < 9; round++)
            {
                // The index becomes a cell of a 100 by 100 grid: i = 1234 lands at x 34, z 12.
                times.Add(Time(i => template.Instantiate(new Vector3(i % 100, 0, i / 100), Quaternion.Identity)));
                raw.Add(Time(i => BuildByHand(new Vector3(i % 100, 0, i / 100))));
            }
            times.Sort();
            raw.Sort();
            // Of nine sorted times, index 4 is the median and 0 the best; 50 ms for the batch is 5
            // us each.
            Console.WriteLine($"instantiate {Count:N0} templates of 5 objects x 3 components: median {times[4]:F1} ms, best {times[0]:F1} ms ({times[4] * 1000 / Count:F2} us each)");
            Console.WriteLine($"the same trees built by hand in code: median {raw[4]:F1} ms, best {raw[0]:F1} ms");

            // Called for what it leaves behind, not for its time: Time clears the scene before
            // building and not after, so these trees are still there for the frames below. The
            // extra step keeps their first frame out of the figures.
            Time(i => template.Instantiate(new Vector3(i % 100, 0, i / 100), Quaternion.Identity));
            host.Step();
            var frames = Timing.Frames(1000);
            Console.WriteLine($"1,000 frames over {Count:N0} instantiated templates (150,000 idle behaviours): median {Timing.Median(frames):F3} ms, p95 {Timing.Percentile(frames, 0.95):F3} ms per frame");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static double Time(Action<int> make)
    {
        // The scene switch drops the previous trees first, so that the collection can reclaim them
        // before the clock starts and their garbage is not charged to this measurement.
        Scenes.LoadNow("Empty");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Count; i++) make(i);
        return sw.Elapsed.TotalMilliseconds;
    }

    private static void BuildByHand(Vector3 pos)
    {
        // The tree is created, filled and positioned before EndBatch, so its components have their
        // values when the batch closes.
        World.BeginBatch();
        var root = new SceneObject("Unit");
        AddComponents(root, root);
        var body = new SceneObject("Body", root.Transform); body.Transform.LocalPosition = new Vector3(0, 1, 0); AddComponents(body, root);
        // Head hangs on Body, so its 0.8 adds to Body's 1 and puts it 1.8 above the root.
        var head = new SceneObject("Head", body.Transform); head.Transform.LocalPosition = new Vector3(0, 0.8f, 0); AddComponents(head, root);
        var l = new SceneObject("Left", root.Transform); l.Transform.LocalPosition = new Vector3(-0.5f, 0, 0); AddComponents(l, root);
        var r = new SceneObject("Right", root.Transform); r.Transform.LocalPosition = new Vector3(0.5f, 0, 0); AddComponents(r, root);
        root.Transform.LocalPosition = pos;
        World.EndBatch();
    }

    private static void AddComponents(SceneObject o, SceneObject root)
    {
        var m = o.AddComponent<BenchMover>(); m.speed = 2.5f; m.direction = Vector3.UnitZ; m.owner = root;
        var h = o.AddComponent<BenchHealth>(); h.hp = 30; h.max_hp = 30; h.tags = ["a", "b"];
        // The link points at the health component, which therefore has to be added before it.
        var k = o.AddComponent<BenchLink>(); k.target = h; k.label = "part";
    }

    /// <summary>
    /// Speed, direction, health, tags and label repeat what AddComponents sets in code; change both
    /// together, or the two medians stop being comparable.
    /// </summary>
    private const string Components = """
        { "$type": "BenchMover", "speed": 2.5, "direction": [0, 0, 1], "owner": "#" },
        { "$type": "BenchHealth", "hp": 30, "max_hp": 30, "tags": ["a", "b"] },
        { "$type": "BenchLink", "target": "#Body:BenchHealth", "label": "part" }
        """;

    /// <summary>
    /// With two dollar signs only doubled braces are filled in, so the single braces of the JSON
    /// stay text.
    /// </summary>
    private static readonly string UnitTemplate = $$"""
        {
          "name": "Unit",
          "components": [ {{Components}} ],
          "children": [
            { "name": "Body", "position": [0, 1, 0], "components": [ {{Components}} ],
              "children": [ { "name": "Head", "position": [0, 0.8, 0], "components": [ {{Components}} ] } ] },
            { "name": "Left", "position": [-0.5, 0, 0], "components": [ {{Components}} ] },
            { "name": "Right", "position": [0.5, 0, 0], "rotation": [0, 0, 10], "components": [ {{Components}} ] }
          ]
        }
        """;
}
