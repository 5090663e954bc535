using System.Numerics;

namespace QuenmoorEngine;

/// <summary>One path request and its result.</summary>
public sealed class NavMeshToolPath
{
    public Vector3 from;
    public Vector3 to;
    /// <summary>The navigation areas the path may use.</summary>
    public int layerMask;
    /// <summary>The request has been computed.</summary>
    public bool completed;
    /// <summary>A complete path from <see cref="from"/> to <see cref="to"/> was found.</summary>
    public bool success;
    /// <summary>The corner points, start and end included; possibly partial or empty when not a success.</summary>
    public Vector3[] path = Array.Empty<Vector3>();
}
