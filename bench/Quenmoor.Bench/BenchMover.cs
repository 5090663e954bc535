using System.Numerics;
using Quenmoor.Platform;

namespace Quenmoor.Bench;

/// <summary>A stand-in component for the template benchmark.</summary>
public sealed class BenchMover : Behaviour
{
    public float speed;
    public Vector3 direction;
    public SceneObject? owner;
}
