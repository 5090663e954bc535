using System.Numerics;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.Physics;

/// <summary>
/// The base of every collider shape. A collider takes part in the world while it is enabled and its object is
/// active; its world form follows the transform and is refreshed before any query sees it.
/// Designer fields are read again when they change; a change made after a query in the same frame is
/// picked up at the next physics step.
/// </summary>
public abstract class Collider : Behaviour
{
    [DesignerField] public bool IsTrigger;
    /// <summary>The shape's centre in the object's local space.</summary>
    [DesignerField] public Vector3 Center;

    // ---- world state kept by the physics world -------------------------------------------
    internal bool InWorld;
    internal int WorldSlot = -1;
    internal bool Dirty;
    internal int QueryStamp;
    internal int CellMinX, CellMinZ, CellMaxX, CellMaxZ;
    internal bool InGrid, Oversize;
    internal Bounds WorldBounds;
    internal Rigidbody? Body;
    private bool lastTrigger;
    private Vector3 lastCenter;

    /// <summary>The world-space box around the collider (also while it is out of the world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (InWorld) PhysicsWorld.Sync();
            else Refresh();
            return WorldBounds;
        }
    }

    /// <summary>The rigid body this collider moves with: on its object or the nearest parent.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (InWorld) { PhysicsWorld.Sync(); return Body; }
            return FindBody();
        }
    }

    /// <summary>The current world shape.</summary>
    public ColliderShape Shape
    {
        get
        {
            if (InWorld) PhysicsWorld.Sync();
            else Refresh();
            return BuildShape();
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/>; the point itself when inside a solid shape.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (InWorld) PhysicsWorld.Sync();
        else Refresh();
        return ClosestPointWorld(point);
    }

    internal Rigidbody? FindBody()
    {
        for (var t = SceneObject.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.InWorld) return rb;
        }
        return null;
    }

    internal SceneObject Owner => SceneObject;
    internal int Layer => SceneObject.Layer;

    /// <summary>Recomputes the world form from the transform and the designer fields.</summary>
    internal void Refresh()
    {
        lastTrigger = IsTrigger;
        lastCenter = Center;
        SaveParams();
        RebuildWorld(Transform);
        if (!WorldBounds.IsFinite) WorldBounds = new Bounds(Vector3.Zero, Vector3.Zero);
        Body = FindBody();
    }

    internal bool FieldsChanged() => lastTrigger != IsTrigger || lastCenter != Center || ParamsChanged();

    /// <summary>False when the transform or fields gave a shape with NaN or infinite numbers: it then hits nothing.</summary>
    internal bool Valid { get; set; }

    internal override void EngineEnable() => PhysicsWorld.Add(this);
    internal override void EngineDisable() => PhysicsWorld.Remove(this);

    // ---- per shape -----------------------------------------------------------------------
    private protected abstract void SaveParams();
    private protected abstract bool ParamsChanged();
    private protected abstract void RebuildWorld(Transform t);
    private protected abstract ColliderShape BuildShape();
    internal abstract Vector3 ClosestPointWorld(Vector3 p);
    /// <summary>Entry distance along a unit direction; false when the origin is inside or on the surface.</summary>
    internal abstract bool RaycastWorld(Vector3 origin, Vector3 dir, float maxDist, out float t, out Vector3 normal);
    internal abstract bool Overlaps(in Probe q);
    /// <summary>The push that moves <paramref name="q"/> out of this collider.</summary>
    internal abstract bool PushOut(in Probe q, out Vector3 push);
    /// <summary>The collider as a solid primitive; null for triangle meshes.</summary>
    internal abstract Probe? AsProbe { get; }

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    internal static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
