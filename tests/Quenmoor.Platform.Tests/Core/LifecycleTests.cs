/*
 * Checks when behaviours are created, enabled, started, updated and destroyed, and how scene loads
 * affect them. Tests build objects through Make, advance frames with host.Step and compare the
 * order of entries in the static LifeProbe.Journal. Callbacks caused by a direct call, such as
 * adding or disabling, show up before any Step, while start, updates and deferred destruction need
 * one.
 */
using System.Collections;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;

namespace Quenmoor.Platform.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private static List<string> J => LifeProbe.Journal;

    /// <summary>
    /// xUnit builds a new instance for each test, so this empties the static journal before each
    /// one; the host field is already set by then.
    /// </summary>
    public LifecycleTests() => J.Clear();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The init callback runs before OnCreate, which is why the tag is already right in the
    /// "create" entry and hooks can be set in time for the first callback.
    /// </summary>
    private static LifeProbe Make(string tag, Action<LifeProbe>? init = null)
    {
        var o = new SceneObject(tag);
        return o.AddComponent<LifeProbe>(p => { p.Tag = tag; init?.Invoke(p); });
    }

    [Fact]
    public void Creation_runs_inside_add_and_start_waits_for_the_next_frame()
    {
        var p = Make("a");
        Assert.Equal(new[] { "a.create", "a.enable" }, J);
        host.Step();
        // Fixed entries are filtered out because their number depends on frame length, not on the
        // order checked here.
        Assert.Equal(new[] { "a.create", "a.enable", "a.start", "a.update", "a.late" }, J.Where(x => !x.EndsWith("fixed")));
        Assert.True(EngineObject.Alive(p));
    }

    [Fact]
    public void Object_created_during_update_starts_next_frame_not_inside_creation()
    {
        LifeProbe? child = null;
        // The ??= makes the child in the first update and keeps later updates from making more.
        Make("a", p => p.OnUpdateHook = _ => child ??= Make("b"));
        host.Step();
        // Creation ran inside a's update, but the child's start has to wait for the following
        // Step.
        Assert.DoesNotContain("b.start", J);
        Assert.Contains("b.create", J);
        host.Step();
        Assert.True(J.IndexOf("b.start") < J.IndexOf("b.update"));
    }

    [Fact]
    public void Destroy_during_start_prevents_every_update_and_alive_turns_false_at_once()
    {
        var p = Make("a", q => q.OnStartHook = self =>
        {
            // Both the behaviour and its object stop counting as alive inside the callback,
            // although disable and destroyed are journalled later.
            EngineObject.Destroy(self.SceneObject);
            Assert.False(EngineObject.Alive(self));
            Assert.False(EngineObject.Alive(self.SceneObject));
        });
        host.Step(3);
        Assert.DoesNotContain("a.update", J);
        Assert.DoesNotContain("a.fixed", J);
        Assert.Equal("a.destroyed", J[^1]);
        Assert.Equal("a.disable", J[^2]);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_children_go_first()
    {
        var parent = Make("parent");
        var child = new SceneObject("child", parent.Transform).AddComponent<LifeProbe>(p => p.Tag = "child");
        host.Step();
        J.Clear();
        EngineObject.Destroy(parent.SceneObject);
        // Destroying the parent's object also ends the child's life at once, while the callbacks
        // wait for the Step and the parent's name can still be read.
        Assert.False(EngineObject.Alive(child));
        Assert.Empty(J);
        Assert.Equal("parent", parent.SceneObject.Name);
        host.Step();
        Assert.Equal(new[] { "child.disable", "child.destroyed", "parent.disable", "parent.destroyed" }, J);
        Assert.DoesNotContain(parent.SceneObject, Scenes.Active.Roots);
    }

    [Fact]
    public void Delayed_destroy_waits_in_engine_time()
    {
        var p = Make("a");
        EngineObject.Destroy(p.SceneObject, 0.5f);
        // 29 frames of 1/60 s make about 0.483 s, short of the 0.5 s delay; two more make about
        // 0.517 s. Skipping frame 30 keeps float rounding at the limit out of the result.
        host.Step(29, 1f / 60f);
        Assert.True(EngineObject.Alive(p));
        host.Step(2, 1f / 60f);
        Assert.False(EngineObject.Alive(p));
        Assert.Contains("a.destroyed", J);
    }

    [Fact]
    public void Destroy_twice_and_destroy_now_are_harmless()
    {
        var p = Make("a");
        EngineObject.Destroy(p.SceneObject);
        EngineObject.Destroy(p.SceneObject);
        // DestroyNow runs the pending destruction without a Step, so the entry is there already,
        // and the Step that follows must not add a second one.
        EngineObject.DestroyNow(p.SceneObject);
        Assert.Single(J, "a.destroyed");
        host.Step();
        Assert.Single(J, "a.destroyed");
        Assert.False(EngineObject.Alive(null));
    }

    [Theory]
    [InlineData(30, 100)]
    [InlineData(60, 100)]
    [InlineData(144, 100)]
    public void Frame_order_holds_at_any_frame_rate(int fps, int frames)
    {
        Make("a");
        host.Step(frames, 1f / fps);
        // one fixed update per 0.02 s of engine time, never more than the accumulator allows
        int fixedCount = J.Count(x => x == "a.fixed");
        // At 30 fps, 100 frames last 3.33 s, which at 0.02 s a step gives 166.7, so 165 to 167
        // fixed updates pass. The margin of one absorbs rounding and the time left in the
        // accumulator.
        float expected = frames / (float)fps / EngineTime.FixedStep;
        Assert.InRange(fixedCount, (int)expected - 1, (int)expected + 1);
        Assert.Equal(frames, J.Count(x => x == "a.update"));
        // within each frame: fixed steps, then update, then late update
        var frameEvents = J.SkipWhile(x => x != "a.start").Skip(1).ToList();
        int lastLate = -1;
        for (int i = 0; i < frameEvents.Count; i++)
        {
            // Reading i + 1 relies on a late update closing the last frame too; without it the
            // index would run past the list.
            if (frameEvents[i] == "a.update") Assert.Equal("a.late", frameEvents[i + 1]);
            if (frameEvents[i] == "a.late") lastLate = i;
            if (frameEvents[i] == "a.fixed") Assert.True(i > lastLate);
        }
    }

    [Fact]
    public void Inactive_objects_get_creation_but_no_updates_and_start_when_activated()
    {
        var o = new SceneObject("a");
        o.SetActive(false);
        var p = o.AddComponent<LifeProbe>(x => x.Tag = "a");
        host.Step(3);
        // An inactive object gets its create callback, but enable is held back until activation.
        Assert.Equal(new[] { "a.create" }, J);
        // Activation calls OnEnable inside SetActive; start and update follow in the next Step.
        o.SetActive(true);
        Assert.Equal("a.enable", J[^1]);
        host.Step();
        Assert.Contains("a.start", J);
        Assert.Contains("a.update", J);
        // Setting Enabled to false calls OnDisable at once, and the probe then gets no further
        // frame callbacks.
        p.Enabled = false;
        Assert.Equal("a.disable", J[^1]);
        J.Clear();
        host.Step();
        Assert.Empty(J);
    }

    [Fact]
    public void Updates_follow_execution_order_then_creation_order()
    {
        Make("a");
        // Made after "a" but updated before it, since its order of -5 comes ahead of the default;
        // "a" and "b" tie and keep creation order.
        var first = new SceneObject("f").AddComponent<FirstLifeUpdater>(p => p.Tag = "f");
        Make("b");
        host.Step();
        var updates = J.Where(x => x.EndsWith(".update")).ToArray();
        Assert.Equal(new[] { "f.update", "a.update", "b.update" }, updates);
    }

    [Fact]
    public void Scene_load_creates_all_then_starts_all_honouring_create_order()
    {
        Scenes.Register("Test", () =>
        {
            // x is added first, yet early must be created first, so during a load the create
            // callbacks wait until the builder is done and are then sorted by create order.
            new SceneObject("x").AddComponent<LifeProbe>(p => p.Tag = "x");
            new SceneObject("early").AddComponent<EarlyLifeProbe>(p => p.Tag = "early");
        });
        Make("old");
        // Load only queues the switch. The next Step destroys the old objects and builds the new
        // scene, and the Step after that runs the starts.
        Scenes.Load("Test");
        Assert.Equal("", Scenes.ActiveName);
        host.Step();
        Assert.Equal("Test", Scenes.ActiveName);
        var afterLoad = J.SkipWhile(x => x != "old.destroyed").Skip(1).ToArray();
        // The exact list also proves that no start or update ran in the frame of the load.
        Assert.Equal(new[] { "early.create", "early.enable", "x.create", "x.enable" }, afterLoad);
        host.Step();
        Assert.True(J.IndexOf("x.start") < J.IndexOf("x.update"));
        Assert.NotNull(Scenes.FindFirst<EarlyLifeProbe>());
        // The search matches derived types, so the EarlyLifeProbe counts as well, and "old" is
        // gone.
        Assert.Equal(2, Scenes.FindAll<LifeProbe>().Count);
    }

    [Fact]
    public void Kept_objects_survive_scene_loads()
    {
        Scenes.Register("A", () => { });
        var kept = Make("kept");
        EngineObject.KeepAcrossSceneLoads(kept.SceneObject);
        var lost = Make("lost");
        // LoadNow switches inside the call, so the results can be checked without a Step.
        Scenes.LoadNow("A");
        Assert.True(EngineObject.Alive(kept));
        Assert.False(EngineObject.Alive(lost));
        Assert.Same(kept, Scenes.FindFirst<LifeProbe>());
    }

    [Fact]
    public void Loading_a_missing_scene_logs_and_keeps_the_current_one()
    {
        Scenes.Load("Nowhere");
        host.Step();
        Assert.Contains("Scene 'Nowhere' does not exist", host.Log.At(LogLevel.Error));
        Assert.False(Scenes.Exists("Nowhere"));
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        Make("bad", p => p.OnUpdateHook = _ => throw new InvalidOperationException("boom"));
        Make("good");
        host.Step(2);
        Assert.Equal(2, J.Count(x => x == "good.update"));
        // Two frames give two errors: a behaviour that throws stays in the update list, and the
        // message names its object in quotes.
        Assert.Equal(2, host.Log.At(LogLevel.Error).Count(l => l.Contains("boom") && l.Contains("'bad'")));
    }

    [Fact]
    public void Static_state_reset_clears_the_world()
    {
        Make("a");
        // Dispose still runs on the host after this, so it has to work on a world that was already
        // reset.
        StaticState.ResetAll();
        Assert.Empty(Scenes.Active.Roots);
        Assert.Equal(0, EngineTime.Frame);
    }
}
