/*
 * Checks iterator tasks started on a behaviour: when they resume, what they can wait for and what
 * ends them. The iterators write to a log owned by the test instance, and host.Step moves them on,
 * so the log shows which frame each part ran in.
 */
using System.Collections;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;

namespace Quenmoor.Platform.Tests.Core;

public sealed class TaskTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly List<string> log = new();

    public void Dispose() => host.Dispose();

    private static LifeProbe Owner() => new SceneObject("owner").AddComponent<LifeProbe>();

    /// <summary>
    /// Entry i is written on resume number i, so with the first step run inside StartTask, count
    /// entries need count - 1 frames.
    /// </summary>
    private IEnumerator Steps(string name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add($"{name}{i}");
            yield return null;
        }
    }

    [Fact]
    public void First_step_runs_at_once_and_the_next_one_frame_later()
    {
        var owner = Owner();
        owner.StartTask(Steps("a", 3));
        Assert.Equal(new[] { "a0" }, log);
        host.Step();
        Assert.Equal(new[] { "a0", "a1" }, log);
    }

    [Fact]
    public void Tasks_due_in_one_frame_resume_in_start_order()
    {
        var owner = Owner();
        owner.StartTask(Steps("a", 2));
        owner.StartTask(Steps("b", 2));
        host.Step();
        Assert.Equal(new[] { "a0", "b0", "a1", "b1" }, log);
    }

    private IEnumerator Timed()
    {
        log.Add("before");
        // F2 in the next entry rounds the time to two decimals, which hides float error from
        // summing frames.
        yield return Wait.Seconds(1f);
        log.Add($"after@{EngineTime.Now:F2}");
    }

    [Fact]
    public void Wait_seconds_counts_engine_time()
    {
        Owner().StartTask(Timed());
        // 59 frames of 1/60 s make about 0.983 s, so the wait still holds; frame 60 completes the
        // second.
        host.Step(59, 1f / 60f);
        Assert.Equal(new[] { "before" }, log);
        host.Step(1, 1f / 60f);
        Assert.Equal("after@1.00", log[^1]);
    }

    [Fact]
    public void Wait_until_and_nested_routines()
    {
        bool flag = false;
        IEnumerator Outer()
        {
            yield return Wait.Until(() => flag);
            log.Add("flag");
            yield return Steps("n", 2);
            log.Add("done");
        }
        Owner().StartTask(Outer());
        host.Step(3);
        Assert.Empty(log);
        flag = true;
        host.Step();
        // The condition is tested again in each frame, and once it holds, the nested routine takes
        // its first step in that same frame.
        Assert.Equal(new[] { "flag", "n0" }, log);
        host.Step(2);
        // The first frame writes n1; in the second the nested routine ends and the outer one goes
        // on at once.
        Assert.Equal(new[] { "flag", "n0", "n1", "done" }, log);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void A_task_ends_with_its_owner(string how)
    {
        var owner = Owner();
        owner.StartTask(Steps("a", 10));
        // The first entry was written inside StartTask, so a0 stays in the log either way.
        if (how == "destroy") EngineObject.Destroy(owner.SceneObject);
        else owner.SceneObject.SetActive(false);
        host.Step(3);
        Assert.Equal(new[] { "a0" }, log);
    }

    [Fact]
    public void Disabling_the_behaviour_does_not_stop_its_task()
    {
        var owner = Owner();
        owner.StartTask(Steps("a", 3));
        // This differs from deactivating the object, which does end the task.
        owner.Enabled = false;
        host.Step(2);
        Assert.Equal(new[] { "a0", "a1", "a2" }, log);
    }

    [Fact]
    public void An_exception_ends_only_that_task()
    {
        IEnumerator Bad()
        {
            // The yield moves the throw out of StartTask and into a Step, where the error is
            // logged and the other task still runs.
            yield return null;
            throw new InvalidOperationException("task boom");
        }
        var owner = Owner();
        owner.StartTask(Bad());
        owner.StartTask(Steps("ok", 3));
        host.Step(3);
        Assert.Equal(new[] { "ok0", "ok1", "ok2" }, log);
        Assert.Single(host.Log.At(LogLevel.Error), l => l.Contains("task boom"));
    }
}
