using System.Globalization;

namespace Quenmoor.Platform;

/// <summary>An engine service that takes part in the frame (physics, input, UI, audio).</summary>
public abstract class EngineSystem
{
    /// <summary>After every behaviour's fixed update, in each fixed step.</summary>
    public virtual void FixedStep() { }
    /// <summary>After the fixed steps, before the frame's updates: input snapshot, pointer events.</summary>
    public virtual void BeforeUpdate() { }
    /// <summary>After the late updates, before the text pass.</summary>
    public virtual void AfterLateUpdate() { }
    /// <summary>At the very end of the frame.</summary>
    public virtual void EndOfFrame() { }
}

/// <summary>
/// Steps the world. Frame order: pending starts, fixed steps at 0.02 s from an accumulator,
/// input and pointer events, updates, task resumptions, late updates, the text pass,
/// deferred destroys, a pending scene load.
/// </summary>
public static class Engine
{
    /// <summary>A frame longer than this is simulated as this long, so a stall cannot snowball.</summary>
    public const float MaxFrameDelta = 0.25f;

    private static readonly List<EngineSystem> systems = new();
    private static double accumulator;

    public static Gui Gui { get; } = new();
    public static IReadOnlyList<EngineSystem> Systems => systems;

    static Engine()
    {
        StaticState.Register(() => { accumulator = 0; systems.Clear(); snapshot = null; Gui.Clear(); });
    }

    /// <summary>The process-wide settings every host applies once.</summary>
    public static void ConfigureProcess()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }

    public static void AddSystem(EngineSystem system)
    {
        if (systems.Contains(system)) return;
        systems.Add(system);
        snapshot = null;
    }

    public static void RemoveSystem(EngineSystem system)
    {
        if (systems.Remove(system)) snapshot = null;
    }

    public static T? GetSystem<T>() where T : EngineSystem => systems.OfType<T>().FirstOrDefault();

    public static void Step(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        dt = MathF.Min(dt, MaxFrameDelta);
        EngineTime.Frame++;
        EngineTime.FrameDelta = dt;
        EngineTime.NowPrecise += dt;

        World.RunPendingStarts();

        accumulator += dt;
        while (accumulator >= EngineTime.FixedStep - 1e-7)
        {
            accumulator -= EngineTime.FixedStep;
            EngineTime.InFixedStep = true;
            try
            {
                World.FixedUpdaters.Run(static b => b.CallFixedUpdate(), "OnFixedUpdate");
                RunSystems(Phase.Fixed);
            }
            finally { EngineTime.InFixedStep = false; }
        }
        if (accumulator < 0) accumulator = 0;

        RunSystems(Phase.BeforeUpdate);
        World.Updaters.Run(static b => b.CallUpdate(), "OnUpdate");
        Tasks.ResumeAll();
        World.LateUpdaters.Run(static b => b.CallLateUpdate(), "OnLateUpdate");
        RunSystems(Phase.AfterLateUpdate);

        Gui.Clear();
        World.GuiUsers.Run(static b => b.OnImmediateGui(Gui), "OnImmediateGui");

        World.FlushDestroys();
        Scenes.RunPendingLoad();
        RunSystems(Phase.EndOfFrame);
    }

    private enum Phase { Fixed, BeforeUpdate, AfterLateUpdate, EndOfFrame }

    // the systems as they stood when the phase began (one may add or remove another); remade only after a change
    private static EngineSystem[]? snapshot;

    private static void RunSystems(Phase phase)
    {
        foreach (var s in snapshot ??= systems.ToArray())
        {
            try
            {
                switch (phase)
                {
                    case Phase.Fixed: s.FixedStep(); break;
                    case Phase.BeforeUpdate: s.BeforeUpdate(); break;
                    case Phase.AfterLateUpdate: s.AfterLateUpdate(); break;
                    default: s.EndOfFrame(); break;
                }
            }
            catch (Exception e) { Log.Error($"{s.GetType().Name} failed: {e}"); }
        }
    }
}
