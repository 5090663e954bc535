namespace Quenmoor.Platform.Physics;

/// <summary>
/// Trigger contacts: each physics step the overlapping pairs are compared with the last step's and every
/// behaviour on both objects hears enter, stay or exit. A pair counts when one collider is a trigger, the other
/// is not, and at least one of them moves with a rigid body (kinematic ones too); two triggers never report,
/// nor do two colliders of one body. A collider that leaves the world while inside sends its exit at once.
/// </summary>
internal static class Triggers
{
    private static List<(Collider Trigger, Collider Other)> current = new();
    private static HashSet<(Collider, Collider)> currentSet = new();
    private static readonly List<Collider> candidates = new();
    private static readonly List<Collider> triggers = new();

    internal static void Reset()
    {
        current = new();
        currentSet = new();
        candidates.Clear();
        triggers.Clear();
    }

    internal static void Step()
    {
        PhysicsWorld.Sync();
        var next = new List<(Collider, Collider)>();
        var nextSet = new HashSet<(Collider, Collider)>();
        triggers.Clear();
        foreach (var c in PhysicsWorld.Live)
            if (c.IsTrigger && c.Valid) triggers.Add(c);
        triggers.Sort(static (a, b) => a.CreationIndex.CompareTo(b.CreationIndex));
        foreach (var t in triggers)
        {
            candidates.Clear();
            PhysicsWorld.Candidates(t.WorldBounds, candidates);
            foreach (var o in candidates)
            {
                if (o == t || o.IsTrigger) continue;
                if (t.Body == null && o.Body == null) continue;
                if (t.Body != null && t.Body == o.Body) continue;
                if (!Layers.GetCollision(t.Layer, o.Layer)) continue;
                if (!Touch(t, o)) continue;
                if (nextSet.Add((t, o))) next.Add((t, o));
            }
        }
        candidates.Clear();

        var previous = current;
        var previousSet = currentSet;
        current = next;
        currentSet = nextSet;
        foreach (var pair in next)
        {
            // an earlier callback may have taken one of them out of the world
            if (!currentSet.Contains(pair)) continue;
            if (previousSet.Contains(pair)) Send(pair.Item1, pair.Item2, Kind.Stay);
            else Send(pair.Item1, pair.Item2, Kind.Enter);
        }
        foreach (var pair in previous)
            if (!nextSet.Contains(pair)) Send(pair.Trigger, pair.Other, Kind.Exit);
    }

    internal static void OnColliderRemoved(Collider c)
    {
        if (currentSet.Count == 0) return;
        List<(Collider, Collider)>? gone = null;
        foreach (var pair in current)
            if (pair.Trigger == c || pair.Other == c) (gone ??= new()).Add(pair);
        if (gone == null) return;
        foreach (var pair in gone)
        {
            currentSet.Remove(pair);
            current.Remove(pair);
        }
        foreach (var (t, o) in gone) Send(t, o, Kind.Exit);
    }

    private static bool Touch(Collider a, Collider b)
    {
        if (b.AsProbe is { } pb) return a.Overlaps(pb);
        if (a.AsProbe is { } pa) return b.Overlaps(pa);
        return a is MeshCollider ma && b is MeshCollider mb && ma.OverlapsMesh(mb);
    }

    private enum Kind { Enter, Stay, Exit }

    private static void Send(Collider trigger, Collider other, Kind kind)
    {
        Notify(trigger, other, kind);
        Notify(other, trigger, kind);
    }

    private static void Notify(Collider self, Collider other, Kind kind)
    {
        var obj = self.SceneObject;
        if (obj.IsDestroyed) return;
        // a copy (a callback may add or remove components), from a pool: stay events come every step for every pair
        var comps = spare.Count > 0 ? spare.Pop() : new List<Component>();
        comps.AddRange(obj.ComponentList);
        foreach (var comp in comps)
        {
            if (comp is not Behaviour b || b.IsDestroyed || !b.IsActiveAndEnabled || b is Collider) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: b.OnTriggerEnter(other); break;
                    case Kind.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                World.LogFailure(b, kind switch { Kind.Enter => "OnTriggerEnter", Kind.Stay => "OnTriggerStay", _ => "OnTriggerExit" }, e);
            }
        }
        comps.Clear();
        spare.Push(comps);
    }

    private static readonly Stack<List<Component>> spare = new();
}
