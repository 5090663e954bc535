/*
 * Drives trigger volumes through fixed steps on a headless host and checks which enter, stay and
 * exit callbacks come out, and in what order. Zone and Walker build the two sides and point both
 * their loggers at the one events list, so a test reads the callbacks of both objects interleaved.
 * Tests with several phases clear that list between them, so that an exact comparison covers just
 * the steps since the last clear. xUnit makes a new instance per test, so the host and the list
 * start fresh each time.
 */
using System.Numerics;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Physics;

namespace Quenmoor.Platform.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private const float Step = EngineTime.FixedStep;
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly List<string> events = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The box reaches 1 unit from pos along each axis. Without withBody the zone has no Rigidbody,
    /// so any event then depends on the other object having one.
    /// </summary>
    private BoxCollider Zone(Vector3 pos, bool withBody = false)
    {
        var z = Make.Box(pos, new(2, 2, 2), trigger: true);
        z.SceneObject.Name = "zone";
        z.SceneObject.AddComponent<TriggerLog>(l => l.Events = events);
        if (withBody) z.SceneObject.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        return z;
    }

    private SceneObject Walker(Vector3 pos, bool body = true, bool kinematic = false, bool trigger = false)
    {
        var c = Make.Capsule(pos, 0.4f, 1.6f, trigger: trigger);
        var o = c.SceneObject;
        o.Name = "walker";
        // Gravity is off so that a non-kinematic walker keeps its height and leaves through the
        // side of the zone instead of falling out of it.
        if (body) o.AddComponent<Rigidbody>(b => { b.IsKinematic = kinematic; b.UseGravity = false; });
        o.AddComponent<TriggerLog>(l => l.Events = events);
        return o;
    }

    /// <summary>The walker's events per fixed step, collapsed into runs ("enter", "stay x12", "exit").</summary>
    private static List<string> Runs(IEnumerable<string> evs)
    {
        var runs = new List<(string Text, int N)>();
        foreach (var e in evs)
        {
            // Only neighbouring equal entries are merged, so "a, a, b, a" gives "a x2", "b", "a".
            // A stay broken by a second enter would therefore show up as extra runs.
            if (runs.Count > 0 && runs[^1].Text == e) runs[^1] = (e, runs[^1].N + 1);
            else runs.Add((e, 1));
        }
        return runs.Select(r => r.N == 1 ? r.Text : $"{r.Text} x{r.N}").ToList();
    }

    [Fact]
    public void Body_walked_through_a_trigger_enters_stays_and_exits_once()
    {
        Zone(Vector3.Zero);
        var walker = Walker(new(-4, 0, 0));
        var body = walker.GetComponent<Rigidbody>()!;
        // 2 units per second: the capsule (radius 0.4) touches the zone from x = -1.4 to x = 1.4
        for (int i = 0; i < 250; i++)
        {
            // Set again before each step, so the speed is 2 units per second whatever the step
            // before did to it. In 250 steps of 0.02 s the walker goes from x = -4 to about x = 6,
            // well past the zone.
            body.Velocity = new Vector3(2, 0, 0);
            host.Step(1, Step);
        }
        var walkerRuns = Runs(events.Where(e => e.StartsWith("walker")));
        Assert.Equal(3, walkerRuns.Count);
        Assert.Equal("walker enter zone", walkerRuns[0]);
        Assert.StartsWith("walker stay zone x", walkerRuns[1]);
        Assert.Equal("walker exit zone", walkerRuns[2]);
        // The names and verbs hold no letter x, so the last piece after splitting "walker stay
        // zone x70" is the count alone.
        int stays = int.Parse(walkerRuns[1].Split('x')[^1]);
        Assert.InRange(stays, 68, 71); // 2.8 units at 2 u/s = 1.4 s = 70 steps
        // Turns the walker's lines into the ones the zone should have: "walker enter zone" becomes
        // "zone enter zone", then "zone enter walker". The second Replace looks for a leading
        // space, so it leaves the first word alone. Both sides must agree in order and in number
        // of stays.
        Assert.Equal(Runs(events.Where(e => e.StartsWith("walker")).Select(e => e.Replace("walker", "zone").Replace(" zone", " walker"))),
            Runs(events.Where(e => e.StartsWith("zone"))));
    }

    [Fact]
    public void Object_teleported_in_and_out_of_a_trigger_gets_enter_stay_exit()
    {
        Zone(Vector3.Zero);
        var walker = Walker(new(10, 0, 0), kinematic: true);
        host.Step(1, Step);
        Assert.Empty(events);

        // Moved by its transform, with no velocity: x = 0.5 lies inside the zone, which ends at x
        // = 1. The next step has to find the overlap from the position alone.
        walker.Transform.Position = new Vector3(0.5f, 0, 0);
        host.Step(1, Step);
        Assert.Equal(new[] { "zone enter walker", "walker enter zone" }, events);
        events.Clear();
        host.Step(1, Step);
        Assert.Equal(new[] { "zone stay walker", "walker stay zone" }, events);
        events.Clear();

        walker.Transform.Position = new Vector3(-10, 0, 0);
        host.Step(1, Step);
        Assert.Equal(new[] { "zone exit walker", "walker exit zone" }, events);
        events.Clear();
        host.Step(3, Step);
        Assert.Empty(events);
    }

    [Fact]
    public void Static_trigger_and_static_collider_without_bodies_report_nothing()
    {
        Zone(Vector3.Zero);
        // The two overlap fully, so the silence comes from the missing bodies and not from
        // distance.
        Walker(Vector3.Zero, body: false);
        host.Step(3, Step);
        Assert.Empty(events);
    }

    [Fact]
    public void Two_triggers_never_report_to_each_other()
    {
        Zone(Vector3.Zero, withBody: true);
        // Both sides have kinematic bodies and overlap, which leaves the trigger flag on both as
        // the reason for silence.
        Walker(Vector3.Zero, body: true, kinematic: true, trigger: true);
        host.Step(3, Step);
        Assert.Empty(events);
    }

    [Fact]
    public void Trigger_with_a_body_reports_a_plain_static_collider()
    {
        // a projectile: a moving trigger with a kinematic body, and a tree with no body at all
        Zone(Vector3.Zero, withBody: true);
        Walker(new(0.5f, 0, 0), body: false);
        host.Step(1, Step);
        Assert.Equal(new[] { "zone enter walker", "walker enter zone" }, events);
    }

    [Fact]
    public void Disabling_or_destroying_a_collider_inside_sends_exit_at_once()
    {
        Zone(Vector3.Zero);
        var walker = Walker(Vector3.Zero, kinematic: true);
        host.Step(1, Step);
        events.Clear();
        walker.GetComponent<CapsuleCollider>()!.Enabled = false;
        // No step runs between the disabling and this check, so the exits must come from setting
        // Enabled itself. The two steps that follow show they are not sent again.
        Assert.Equal(new[] { "zone exit walker", "walker exit zone" }, events);
        events.Clear();
        host.Step(2, Step);
        Assert.Empty(events);

        walker.GetComponent<CapsuleCollider>()!.Enabled = true;
        host.Step(1, Step);
        Assert.Equal(new[] { "zone enter walker", "walker enter zone" }, events);
        events.Clear();
        EngineObject.Destroy(walker);
        // A step of zero length is enough for the destruction to be reported. The checks use
        // Contains because they leave open whether the destroyed walker hears its own exit.
        host.Step(1, 0f);
        Assert.Contains("zone exit walker", events);
        Assert.DoesNotContain("zone stay walker", events);
    }

    [Fact]
    public void Layers_that_do_not_collide_send_no_trigger_events()
    {
        Zone(Vector3.Zero);
        var walker = Walker(Vector3.Zero, kinematic: true);
        walker.Layer = 8;
        Layers.SetCollision(0, 8, false);
        host.Step(2, Step);
        Assert.Empty(events);
        // Allowing the pair again while the two still overlap counts as a new entry, so the next
        // step sends enter and not stay.
        Layers.SetCollision(0, 8, true);
        host.Step(1, Step);
        Assert.Equal(new[] { "zone enter walker", "walker enter zone" }, events);
    }

    [Fact]
    public void Disabled_behaviour_hears_nothing_the_rest_of_the_object_does()
    {
        Zone(Vector3.Zero);
        var walker = Walker(Vector3.Zero, kinematic: true);
        // Only the walker's logger is disabled. Its collider still takes part, so the zone goes on
        // hearing about the walker.
        walker.GetComponent<TriggerLog>()!.Enabled = false;
        host.Step(1, Step);
        Assert.Equal(new[] { "zone enter walker" }, events);
    }
}
