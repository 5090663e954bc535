/*
 * Runs routines that spread their work over many frames. Tasks.Start makes a handle and steps it
 * at once; ResumeAll then steps each task whose wait is over, at most once per frame. A step
 * advances the routine on top of the handle's stack until it yields something to wait for or the
 * stack runs empty. Stopping only clears IsRunning; the handle leaves the running list at the end
 * of a ResumeAll.
 */
using System.Collections;

namespace Quenmoor.Platform;

/// <summary>What a task may yield besides null (next frame) and another routine (run it to its end first).</summary>
public abstract class Wait
{
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds);
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    public static Wait Frames(int frames) => new WaitFrames(frames);

    internal abstract void Begin();
    internal abstract bool Done { get; }
}

internal sealed class WaitSeconds(float seconds) : Wait
{
    private double due;
    /// <summary>
    /// Time counts from the yield, not from when the Wait was built, because Step calls Begin on
    /// receiving it.
    /// </summary>
    internal override void Begin() => due = EngineTime.NowPrecise + seconds;
    /// <summary>
    /// The small tolerance keeps rounding in the times from costing an extra frame.
    /// </summary>
    internal override bool Done => EngineTime.NowPrecise + 1e-9 >= due;
}

internal sealed class WaitUntil(Func<bool> condition) : Wait
{
    internal override void Begin() { }
    internal override bool Done => condition();
}

internal sealed class WaitFrames(int frames) : Wait
{
    private long due;
    /// <summary>
    /// Frames(3) begun in frame 10 is done in frame 13; zero or less counts as one frame.
    /// </summary>
    internal override void Begin() => due = EngineTime.Frame + Math.Max(1, frames);
    internal override bool Done => EngineTime.Frame >= due;
}

/// <summary>A running task; ends with its routine, its owner's destruction or deactivation, or Stop.</summary>
public sealed class TaskHandle
{
    internal readonly Behaviour Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal Wait? Waiting;
    internal long LastStepFrame;

    internal TaskHandle(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>Starts and resumes tasks. Tasks due in the same frame resume in the order they were started.</summary>
internal static class Tasks
{
    private static readonly List<TaskHandle> running = new();

    internal static void Reset() => running.Clear();

    internal static int Count => running.Count;

    internal static TaskHandle Start(Behaviour owner, IEnumerator routine)
    {
        var task = new TaskHandle(owner, routine);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Task not started: {owner.GetType().Name} on '{owner.Name}' is inactive or destroyed");
            task.IsRunning = false;
            return task;
        }
        // Listed before its first step, so tasks started by that step land behind it and start
        // order holds.
        running.Add(task);
        Step(task);
        return task;
    }

    internal static void StopAllOf(Behaviour owner)
    {
        foreach (var t in running)
            if (t.Owner == owner) t.IsRunning = false;
    }

    internal static void ResumeAll()
    {
        // Tasks started during the pass are appended past n and have had their first step already.
        // Removal waits until the loop ends, so indexes stay valid.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var t = running[i];
            if (!t.IsRunning || t.LastStepFrame == EngineTime.Frame) continue;
            if (t.Waiting != null && !SafeDone(t)) continue;
            Step(t);
        }
        running.RemoveAll(t => !t.IsRunning);
    }

    private static bool SafeDone(TaskHandle t)
    {
        try { return t.Waiting!.Done; }
        catch (Exception e)
        {
            World.LogFailure(t.Owner, "Task wait", e);
            t.IsRunning = false;
            return false;
        }
    }

    private static void Step(TaskHandle t)
    {
        t.LastStepFrame = EngineTime.Frame;
        t.Waiting = null;
        while (t.IsRunning && t.Stack.Count > 0)
        {
            var top = t.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                World.LogFailure(t.Owner, "Task", e);
                t.IsRunning = false;
                return;
            }
            // The routine may have stopped its own task or destroyed its owner inside MoveNext;
            // what it yielded is then ignored.
            if (!t.IsRunning) return;
            if (!more)
            {
                t.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case Wait w:
                    w.Begin();
                    t.Waiting = w;
                    return;
                case IEnumerator nested:
                    // A nested routine runs at once, in the same step. When it ends it is popped
                    // and the outer one goes on without losing a frame.
                    t.Stack.Push(nested);
                    continue;
                case TaskHandle other:
                    // Ends when the other task finishes or is stopped. Even if it already has,
                    // this task resumes in a later frame at the earliest.
                    t.Waiting = new WaitUntil(() => !other.IsRunning);
                    return;
                default:
                    return;
            }
        }
        if (t.Stack.Count == 0) t.IsRunning = false;
    }
}
