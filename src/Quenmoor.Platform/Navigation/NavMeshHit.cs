using System.Numerics;

namespace Quenmoor.Platform.Navigation;

/// <summary>A point found on the navigation mesh.</summary>
public readonly struct NavMeshHit
{
    public NavMeshHit(Vector3 position, float distance)
    {
        Position = position;
        Distance = distance;
    }

    public Vector3 Position { get; }
    public float Distance { get; }
}
