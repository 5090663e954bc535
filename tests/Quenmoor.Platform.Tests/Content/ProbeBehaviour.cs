/*
 * A component that copies its state in OnCreate, so tests can tell what was set by then from what
 * came later. Each instance adds itself to the static Log, whose order is thus the order of
 * creation.
 */
using System.Numerics;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.Tests.Content;

/// <summary>Records what it sees when its creation step runs; the Seen fields and HasStarted are run-time state.</summary>
public class ProbeBehaviour : Behaviour
{
    public static readonly List<ProbeBehaviour> Log = new();

    [DesignerField] public int value;
    [DesignerField] public TestItemData? data;
    [DesignerField] public Transform? head;
    [DesignerField] public SceneObject? owner;
    [DesignerField] public ProbeBehaviour? partner;
    [DesignerField] public EarlyProbe? knob;

    /// <summary>
    /// Starts at -1 so that a creation step that never ran differs from one that saw 0.
    /// </summary>
    public int SeenValue = -1;
    public Vector3 SeenPosition;
    public int SeenLayer = -1;
    public bool SeenStatic;
    public Transform? SeenHead;
    public bool StartedBeforeCreate;
    public bool HasStarted;

    protected override void OnCreate()
    {
        SeenValue = value;
        SeenPosition = Transform.Position;
        SeenLayer = SceneObject.Layer;
        SeenStatic = SceneObject.IsStatic;
        SeenHead = head;
        StartedBeforeCreate = HasStarted;
        Log.Add(this);
    }

    protected override void OnStart() => HasStarted = true;
}

/// <summary>
/// Runs its creation step before plain probes.
/// </summary>
[CreateOrder(-10)]
public sealed class EarlyProbe : ProbeBehaviour
{
}
