using System.Numerics;

namespace Quenmoor.Platform.Tests.Content;

/// <summary>Records what it sees when its creation step runs.</summary>
public class ProbeBehaviour : Behaviour
{
    public static readonly List<ProbeBehaviour> Log = new();

    public int value;
    public TestItemData? data;
    public Transform? head;
    public SceneObject? owner;
    public ProbeBehaviour? partner;
    public EarlyProbe? knob;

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

[CreateOrder(-10)]
public sealed class EarlyProbe : ProbeBehaviour
{
}
