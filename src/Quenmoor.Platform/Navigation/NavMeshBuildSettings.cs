namespace Quenmoor.Platform.Navigation;

/// <summary>How the walkable grid is baked.</summary>
public sealed record NavMeshBuildSettings
{
    /// <summary>Cells closer than this to an obstacle or an edge are not walkable.</summary>
    public float AgentRadius { get; init; } = 0.5f;
    /// <summary>Free height needed above a walkable surface.</summary>
    public float AgentHeight { get; init; } = 2f;
    /// <summary>The largest height difference between neighbouring cells that an agent steps over.</summary>
    public float StepHeight { get; init; } = 0.4f;
    /// <summary>Steeper surfaces (degrees from level) are not walkable.</summary>
    public float MaxSlope { get; init; } = 45f;
    public float CellSize { get; init; } = 0.5f;
    /// <summary>The layers whose static colliders can be walked on; every other static collider is an obstacle.</summary>
    public int WalkableMask { get; init; } = Physics.Layers.WalkableMask;
    /// <summary>Which agent size this bake serves; each type keeps its own grid (0 is the default agent).</summary>
    public int AgentTypeID { get; init; }
}
