namespace Quenmoor.Platform.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the target.</summary>
    Complete,
    /// <summary>The target cannot be reached: the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: a point is off the mesh, no mesh is baked, or the area mask excludes it.</summary>
    Invalid,
}
