using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Physics;

namespace QuenmoorEngine;

/// <summary>
/// A trigger that sends a player walking into it to another scene, and marks where a player arriving at its own
/// entry index is put.
/// </summary>
public sealed class ExitZone : Behaviour
{
    /// <summary>Real seconds after its creation before the zone sends anyone away.</summary>
    public const float ArmDelay = 0.1f;

    [DesignerField] public string scene = "";
    [DesignerField] public int go_to_index;
    [DesignerField] public int entry_index = 1;
    [DesignerField] public Vector3 entry_offset;
    public float timer;

    private static readonly OrderedRegistry<ExitZone> exit_list = new();

    protected override void OnCreate() => exit_list.Add(this);

    protected override void OnDestroyed() => exit_list.Remove(this);

    // real time, paused or not: a player standing in the zone at its creation does not leave again at once
    protected override void OnUpdate() => timer += EngineTime.Delta;

    protected override void OnTriggerEnter(Collider other)
    {
        if (timer > ArmDelay && other.GetComponent<PlayerCharacter>() != null) EnterZone();
    }

    public void EnterZone() => TheGame.Get()?.TransitionToScene(scene, go_to_index);

    /// <summary>The first live exit zone with that entry index, or none.</summary>
    public static ExitZone? GetIndex(int index)
    {
        foreach (var zone in exit_list.Items)
            if (Alive(zone) && zone.entry_index == index) return zone;
        return null;
    }

    public static IReadOnlyList<ExitZone> GetAll() => exit_list.Items;
}
