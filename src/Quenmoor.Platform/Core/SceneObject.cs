/*
 * Holds one tree node's components and answers lookups by type on the node, its descendants and
 * its ancestors. Creation, component adding and activity changes are passed on to World, while
 * tree walks follow the parent and child links of Transform. AddComponentRaw and
 * RemoveComponentRaw change the list and clear the lookup cache together, so later changes must go
 * through them. A destroyed component can still be in the list, which is why lookups filter on
 * IsDestroyed.
 */
namespace Quenmoor.Platform;

/// <summary>An object in a scene: a name, a layer, a transform and components.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;

    public Transform Transform { get; }
    public bool IsStatic { get; set; }
    internal bool Born { get; set; }
    internal Scene? OwnScene { get; set; }

    /// <summary>Creates an empty object at the root of the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform();
        // Attached and listed before the World call, so World receives an object whose Transform
        // already leads back to it.
        Transform.Attach(this);
        components.Add(Transform);
        World.OnObjectCreated(this, parent);
    }

    public int Layer
    {
        get => layer;
        // Out-of-range layers are pulled in, not rejected: 40 becomes 31 and -1 becomes 0.
        set => layer = Math.Clamp(value, 0, 31);
    }

    /// <summary>
    /// Only the root's OwnScene is consulted, so a child follows its root; if none is set there,
    /// the active scene answers.
    /// </summary>
    public Scene Scene => Transform.Root.SceneObject.OwnScene ?? Scenes.Active;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // One inactive ancestor is enough for false, even when this object's own flag is true.
            // The walk is repeated on each call.
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        // Set before the refresh, because Component.IsLive reads this flag through
        // ActiveInHierarchy.
        activeSelf = active;
        World.RefreshLiveTree(this);
    }

    public IReadOnlyList<Component> Components => components;

    // the concrete list, so per-frame engine walks enumerate without boxing
    internal List<Component> ComponentList => components;

    public T AddComponent<T>(Action<T>? init = null) where T : Component, new()
    {
        var c = new T();
        // The init step is handed to World instead of being run here, so World controls when it
        // happens.
        return (T)World.AddComponent(this, c, x => init?.Invoke((T)x));
    }

    public Component AddComponent(Type type, Action<Component>? init = null)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"Cannot create {type}"));
        return World.AddComponent(this, c, init);
    }

    internal void AddComponentRaw(Component c)
    {
        c.Attach(this);
        components.Add(c);
        lookups?.Clear();
    }

    internal void RemoveComponentRaw(Component c)
    {
        components.Remove(c);
        lookups?.Clear();
    }

    // first match by type on objects with many components: without it each creation step that looks for a sibling
    // scans them all, and tens of thousands of components on one object take minutes to build
    private Dictionary<Type, Component?>? lookups;
    private const int LookupCacheFrom = 16;

    public T? GetComponent<T>() where T : class
    {
        if (components.Count < LookupCacheFrom) return Scan<T>();
        lookups ??= new();
        // A cached null is a real answer, "no such component", and holds until an add or remove
        // clears the map. A cached component destroyed since then is ignored, and the new scan
        // overwrites it.
        if (lookups.TryGetValue(typeof(T), out var hit) && (hit == null || !hit.IsDestroyed)) return hit as T;
        var found = Scan<T>();
        // T may be an interface, but whatever Scan finds came from the component list, so this
        // cast does not lose a hit.
        lookups[typeof(T)] = found as Component;
        return found;
    }

    private T? Scan<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Depth-first, pre-order, this object first, children in creation order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Descendants checks each object's own flag from here down, so inactive ancestors above
        // the start must be ruled out first.
        if (!includeInactive && !ActiveInHierarchy) return null;
        foreach (var o in Descendants(this, includeInactive))
        {
            var found = o.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (!includeInactive && !ActiveInHierarchy) return list.ToArray();
        foreach (var o in Descendants(this, includeInactive))
            foreach (var c in o.components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and, unlike the child searches, pays no heed to whether
        // objects are active.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    internal static IEnumerable<SceneObject> Descendants(SceneObject root, bool includeInactive)
    {
        var stack = new Stack<SceneObject>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            // Skipping here drops the whole subtree, since its children are never pushed.
            if (!includeInactive && !o.activeSelf) continue;
            // The walk is lazy: children are read only after the caller has dealt with this
            // object, so changes it makes to them are seen.
            yield return o;
            var children = o.Transform.ChildList;
            // Pushed in reverse so the first child is popped first: with children A and B, A and
            // all its descendants come out before B.
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i].SceneObject);
        }
    }

    public override string ToString() => Name;
}
