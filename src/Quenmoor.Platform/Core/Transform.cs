/*
 * Holds an object's place in the tree and its pose relative to its parent. Only the local values
 * are stored; world values are worked out on each read by walking up the parents, and world
 * setters convert back to local ones. Pose setters end in Changed, which raises Version and calls
 * PoseChanged for this transform alone, so a listener has to look after the children itself.
 * SetParent keeps tree, scene roots and liveness in step, while the Raw methods touch only the
 * parent and child links.
 */
using System.Numerics;

namespace Quenmoor.Platform;

/// <summary>
/// Position, rotation and scale, local to the parent. World values are derived on read.
/// Frame: left-handed, y up, +z forward, +x right.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();

    /// <summary>Raised after any change to this transform's pose, not its parents'.</summary>
    internal int Version { get; private set; }
    /// <summary>Waiting in the physics world's list of moved transforms.</summary>
    internal bool PhysicsMoved;

    public Transform? Parent => parent;
    /// <summary>
    /// The live list, not a copy: World.FinishTree copies it before looping because each finished
    /// child removes itself from it.
    /// </summary>
    internal List<Transform> ChildList => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Changed(); } }
    /// <summary>
    /// Kept at unit length, since rotating a vector by a longer or shorter quaternion would also
    /// scale it.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); Changed(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Changed(); } }

    public Vector3 LocalEulerAngles { get => Quat.ToEuler(localRotation); set => LocalRotation = Quat.Euler(value); }
    public Vector3 EulerAngles { get => Quat.ToEuler(Rotation); set => Rotation = Quat.Euler(value); }

    public Vector3 Position
    {
        get => parent == null ? localPosition : parent.TransformPoint(localPosition);
        // The parent's scale counts here: under a parent at x = 5 with scale 2, world x = 7 is
        // stored as local x = 1, and reading it back gives 1 * 2 + 5 = 7.
        set { localPosition = parent == null ? value : parent.InverseTransformPoint(value); Changed(); }
    }

    public Quaternion Rotation
    {
        get => parent == null ? localRotation : Quaternion.Normalize(Quat.Combine(parent.Rotation, localRotation));
        set
        {
            // Solves world = Combine(parent, local) for local by putting the parent's inverse in
            // front of the wanted world rotation.
            localRotation = parent == null ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quat.Combine(Quaternion.Inverse(parent.Rotation), value));
            Changed();
        }
    }

    /// <summary>The world scale, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Each setter reports on its own, so PoseChanged fires twice and its first call sees the
        // new rotation with the old position.
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Local-to-world, row-vector convention (v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // With row vectors the leftmost matrix acts first: scale, rotate, move, then the
            // parent's matrix. With scale 2 and an offset of 5, x = 1 becomes 7; moving first
            // would give 12.
            var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return parent == null ? m : m * parent.LocalToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    /// <summary>
    /// Uses rotation only, so length is kept; TransformVector also applies the scales along the
    /// chain, and neither adds the position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes the outermost parent first, then this transform's move, rotation and scale, the
        // reverse of LocalToWorld. No matrix is inverted, so a zero scale cannot make it fail.
        if (parent != null) world = parent.InverseTransformPoint(world);
        var p = Vector3.Transform(world - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(Div(p.X, localScale.X), Div(p.Y, localScale.Y), Div(p.Z, localScale.Z));
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// An axis flattened by zero scale has no way back, so it yields 0 rather than infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>
    /// The turn goes where a child's rotation would, so it is about this transform's own axes, not
    /// the parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quat.Combine(localRotation, Quat.Euler(eulerDegrees));

    public void LookAt(Vector3 worldPoint) => Rotation = Quat.LookRotation(worldPoint - Position, Vector3.UnitY);

    /// <summary>Re-parents; with <paramref name="keepWorldPose"/> the world position, rotation and (as far as it can) scale stay.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        // IsChildOf also counts the transform itself, so this rejects self-parenting too. A cycle
        // would make Root and the world reads walk up without end.
        if (newParent != null && newParent.IsChildOf(this)) throw new InvalidOperationException("Cannot parent a transform under its own child");
        var wasActive = SceneObject.ActiveInHierarchy;
        // World values depend on the parent chain, so they are read before the links change.
        var worldPos = Position; var worldRot = Rotation; var worldScale = LossyScale;
        if (parent != null) parent.children.Remove(this);
        else World.DetachRoot(SceneObject);
        parent = newParent;
        // Joins as the last sibling. A transform that becomes a root goes to the active scene,
        // which need not be the one it came from.
        if (parent != null) parent.children.Add(this);
        else World.AttachRoot(SceneObject, null);
        if (keepWorldPose)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // Divided axis by axis: world scale 2 under a parent scale of 4 is stored as 0.5. This
            // writes the field directly, so the Changed call below is what reports it.
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Changed();
        // Enable and disable callbacks run only if the move switched the object's activity, and
        // only after links and pose are final.
        if (wasActive != SceneObject.ActiveInHierarchy) World.RefreshLiveTree(SceneObject);
    }

    /// <summary>
    /// For a transform that has no parent yet, as in World.OnObjectCreated: no old link is removed,
    /// no cycle is checked and no pose change is reported.
    /// </summary>
    internal void SetParentRaw(Transform? newParent)
    {
        parent = newParent;
        parent?.children.Add(this);
    }

    internal void DetachFromParentRaw()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    /// <summary>True when this is <paramref name="other"/> or below it.</summary>
    public bool IsChildOf(Transform? other)
    {
        if (other == null) return false;
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>A child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // The first child with the name wins and there is no going back: for "a/b", a second
            // "a" is not tried when the first has no "b".
            Transform? next = null;
            foreach (var c in t.children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? World.RootIndex(SceneObject);

    public void SetAsLastSibling()
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        // Clamped after the removal, when the list is one shorter: with four siblings, index 9
        // becomes 3, the last place. Roots are left where they are, and reordering reports no pose
        // change.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsFirstSibling()
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(0, this);
    }

    /// <summary>Told of every pose change; physics refreshes the colliders below a moved transform lazily.</summary>
    internal static Action<Transform>? PoseChanged;

    private void Changed()
    {
        Version++;
        PoseChanged?.Invoke(this);
    }
}
