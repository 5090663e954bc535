namespace Quenmoor.Platform.Physics;

/// <summary>The base of every collider shape.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;
}
