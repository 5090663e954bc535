using System.Numerics;

namespace Quenmoor.Platform.Navigation;

/// <summary>The result of a path query: its status and its corner points, start and end included.</summary>
public sealed class NavMeshPath
{
    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;
    public Vector3[] Corners { get; internal set; } = Array.Empty<Vector3>();

    public void ClearCorners()
    {
        Corners = Array.Empty<Vector3>();
        Status = NavMeshPathStatus.Invalid;
    }

    /// <summary>The length along the corners.</summary>
    public float Length
    {
        get
        {
            float len = 0f;
            for (int i = 1; i < Corners.Length; i++) len += Vector3.Distance(Corners[i - 1], Corners[i]);
            return len;
        }
    }
}
