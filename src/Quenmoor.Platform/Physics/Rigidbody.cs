using System.Numerics;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.Physics;

/// <summary>
/// A body moved by the physics step. A dynamic body integrates its velocity (and gravity when
/// <see cref="UseGravity"/>) and is pushed out of static and kinematic colliders; it never turns by itself.
/// A kinematic body moves only by its transform or by <see cref="MovePosition"/>/<see cref="MoveRotation"/>.
/// Colliders on its object and its children move with it.
/// </summary>
public sealed class Rigidbody : Component
{
    [DesignerField] public bool IsKinematic;
    [DesignerField] public bool UseGravity = true;
    /// <summary>Frozen position axes are not integrated. Bodies never turn by themselves, so rotation flags only
    /// record the designer's intent; <see cref="MoveRotation"/> still turns the body.</summary>
    [DesignerField] public RigidbodyConstraints Constraints;

    private Vector3 velocity;
    internal bool InWorld;
    internal Vector3? PendingPosition;
    internal Quaternion? PendingRotation;
    internal int CollidersVersion = -1;
    internal readonly List<Collider> OwnColliders = new();

    /// <summary>World units per second. Kept on a kinematic body but not applied.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = Collider.Finite(value) ? value : Vector3.Zero;
    }

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>Moves the body to <paramref name="position"/> in the next physics step.</summary>
    public void MovePosition(Vector3 position)
    {
        if (Collider.Finite(position)) PendingPosition = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> in the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (Collider.Finite(rotation) && rotation.LengthSquared() > 1e-12f) PendingRotation = Quaternion.Normalize(rotation);
    }

    internal override void EngineEnable() => PhysicsWorld.AddBody(this);
    internal override void EngineDisable() => PhysicsWorld.RemoveBody(this);

    /// <summary>The non-trigger colliders that move with this body.</summary>
    internal List<Collider> SolidColliders()
    {
        if (CollidersVersion == PhysicsWorld.MembershipVersion) return OwnColliders;
        CollidersVersion = PhysicsWorld.MembershipVersion;
        OwnColliders.Clear();
        PhysicsWorld.Sync();
        foreach (var c in SceneObject.GetComponentsInChildren<Collider>())
            if (c.InWorld && c.Body == this) OwnColliders.Add(c);
        return OwnColliders;
    }
}
