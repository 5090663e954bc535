/*
 * Writes "tag.event" strings into one static list, so tests can compare callback order across
 * several probes. The list outlives a test, so its readers clear it first.
 */
using Quenmoor.Platform;

namespace Quenmoor.Platform.Tests.Core;

/// <summary>A behaviour that writes every callback it receives into a shared journal.</summary>
public class LifeProbe : Behaviour
{
    public static readonly List<string> Journal = new();
    public string Tag = "p";
    public Action<LifeProbe>? OnCreateHook, OnStartHook, OnUpdateHook;

    /// <summary>
    /// The entry is written before the hook runs, so whatever the hook triggers is journalled after
    /// it.
    /// </summary>
    protected override void OnCreate() { Journal.Add($"{Tag}.create"); OnCreateHook?.Invoke(this); }
    protected override void OnEnable() => Journal.Add($"{Tag}.enable");
    protected override void OnDisable() => Journal.Add($"{Tag}.disable");
    protected override void OnStart() { Journal.Add($"{Tag}.start"); OnStartHook?.Invoke(this); }
    protected override void OnUpdate() { Journal.Add($"{Tag}.update"); OnUpdateHook?.Invoke(this); }
    protected override void OnFixedUpdate() => Journal.Add($"{Tag}.fixed");
    protected override void OnLateUpdate() => Journal.Add($"{Tag}.late");
    protected override void OnDestroyed() => Journal.Add($"{Tag}.destroyed");
}

/// <summary>
/// A lower order is created earlier when a scene is loaded, ahead of probes without the attribute.
/// </summary>
[CreateOrder(-10)]
public sealed class EarlyLifeProbe : LifeProbe { }

[ExecutionOrder(-5)]
public sealed class FirstLifeUpdater : LifeProbe { }
