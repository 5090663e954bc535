using Quenmoor.Platform.Content;
namespace Quenmoor.Platform.Navigation;

/// <summary>
/// Bakes the navigation mesh at run time from the physics colliders of static objects (triggers ignored).
/// Its data goes when the baker is destroyed.
/// </summary>
public sealed class NavMeshBaker : Behaviour
{
    [DesignerField] public float AgentRadius = 0.5f;
    [DesignerField] public float AgentHeight = 2f;
    [DesignerField] public float StepHeight = 0.4f;
    [DesignerField] public float MaxSlope = 45f;
    [DesignerField] public float CellSize = 0.5f;
    /// <summary>The layers whose static colliders can be walked on.</summary>
    [DesignerField] public int WalkableMask = Physics.Layers.WalkableMask;
    /// <summary>The agent size this baker serves; a large creature's baker sets its own type and radius.</summary>
    [DesignerField] public int AgentTypeID;
    /// <summary>Bakes before the first frame, standing in for a mesh baked with the scene.</summary>
    [DesignerField] public bool BakeOnStart;

    protected override void OnStart()
    {
        if (BakeOnStart) Bake();
    }

    /// <summary>Re-bakes now; false (with a warning) when no walkable collider was found.</summary>
    public bool Bake()
    {
        bool ok = NavMesh.Bake(new NavMeshBuildSettings
        {
            AgentRadius = AgentRadius,
            AgentHeight = AgentHeight,
            StepHeight = StepHeight,
            MaxSlope = MaxSlope,
            CellSize = CellSize,
            WalkableMask = WalkableMask,
            AgentTypeID = AgentTypeID,
        }, this);
        if (!ok) Log.Warning($"NavMeshBaker on '{Name}': nothing walkable to bake");
        return ok;
    }

    protected override void OnDestroyed() => NavMesh.ReleaseFrom(this);
}
