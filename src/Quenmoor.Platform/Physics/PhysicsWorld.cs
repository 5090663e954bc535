/*
 * Keeps the registry of live colliders and bodies and answers ray and volume queries over it.
 * Changes pass through two queues: a moved transform waits in one until Sync marks the colliders
 * below it dirty, then Sync refreshes the dirty ones and files them in the grid. The ray and
 * overlap queries sync first, then filter the colliders they gather and run each one's own shape
 * test. The queues, scratch list and stamp are static and unlocked, so calls must not run on
 * several threads at once.
 */
using System.Runtime.InteropServices;
using System.Numerics;

namespace Quenmoor.Platform.Physics;

/// <summary>
/// The colliders and bodies in the world, kept current with their transforms. Moves are reported by the
/// transform hook and applied lazily, before the next query or step, so a query always sees the latest poses.
/// </summary>
internal static class PhysicsWorld
{
    /// <summary>
    /// A collider's WorldSlot is its index here. Removal moves the last entry into the gap, so the
    /// order is arbitrary and results that need an order are sorted by CreationIndex.
    /// </summary>
    internal static readonly List<Collider> Live = new();
    internal static readonly List<Rigidbody> Bodies = new();
    // a list with a flag on the transform, not a set: clearing a set that once grew large costs its whole capacity each time
    private static readonly List<Transform> movedTransforms = new();
    private static readonly List<Collider> dirty = new();
    internal static readonly BroadPhaseGrid Grid = new();
    /// <summary>
    /// Number of the latest stamped query. A collider that lies in several grid cells can come up
    /// more than once; a QueryStamp equal to this number marks it as already handled, with nothing
    /// to clear afterwards.
    /// </summary>
    private static int stamp;
    /// <summary>Off only for tests and benchmarks that compare against a plain scan.</summary>
    internal static bool UseBroadPhase = true;
    /// <summary>Bumped whenever a collider joins or leaves, or a body's colliders may have changed.</summary>
    internal static int MembershipVersion;
    private static readonly List<Collider> scratch = new();
    private static readonly Comparison<Collider> ByCreation = static (a, b) => a.CreationIndex.CompareTo(b.CreationIndex);

    static PhysicsWorld() => StaticState.Register(Reset);

    /// <summary>
    /// Clears the flags on colliders and bodies before emptying the lists, because Add and AddBody
    /// return early for anything still marked InWorld. MembershipVersion is bumped, not zeroed, so
    /// a collider list that a body cached before the reset cannot pass as current.
    /// </summary>
    internal static void Reset()
    {
        foreach (var c in Live) { c.InWorld = false; c.WorldSlot = -1; c.InGrid = false; c.Dirty = false; }
        foreach (var b in Bodies) b.InWorld = false;
        Live.Clear();
        Bodies.Clear();
        ClearMoved();
        dirty.Clear();
        Grid.Clear();
        UseBroadPhase = true;
        MembershipVersion++;
        Triggers.Reset();
    }

    internal static void OnTransformChanged(Transform t)
    {
        // An empty world has nothing to refresh, and a collider added later is marked dirty by
        // Add, so a move skipped here is not lost.
        if (Live.Count > 0 || Bodies.Count > 0) AddMoved(t);
    }

    private static void AddMoved(Transform t)
    {
        if (t.PhysicsMoved) return;
        t.PhysicsMoved = true;
        movedTransforms.Add(t);
    }

    private static void ClearMoved()
    {
        foreach (var t in movedTransforms) t.PhysicsMoved = false;
        movedTransforms.Clear();
    }

    internal static void Add(Collider c)
    {
        if (c.InWorld) return;
        c.InWorld = true;
        c.WorldSlot = Live.Count;
        Live.Add(c);
        MembershipVersion++;
        // The grid entry is made by the next Sync, not here.
        MarkDirty(c);
    }

    internal static void Remove(Collider c)
    {
        if (!c.InWorld) return;
        // Removes without shifting the list: taking slot 1 out of 4 entries moves entry 3 into
        // slot 1 and drops the tail. When c is itself the last entry, the swap writes its old slot
        // back into it, so WorldSlot may only be set to -1 afterwards.
        int slot = c.WorldSlot, last = Live.Count - 1;
        Live[slot] = Live[last];
        Live[slot].WorldSlot = slot;
        Live.RemoveAt(last);
        c.InWorld = false;
        c.WorldSlot = -1;
        Grid.Remove(c);
        MembershipVersion++;
        // Runs last because it can call OnTriggerExit handlers at once, and those must find the
        // collider already gone from the list and the grid.
        Triggers.OnColliderRemoved(c);
    }

    internal static void AddBody(Rigidbody b)
    {
        if (b.InWorld) return;
        b.InWorld = true;
        Bodies.Add(b);
        MarkTreeDirty(b.Transform);
    }

    internal static void RemoveBody(Rigidbody b)
    {
        if (!b.InWorld) return;
        b.InWorld = false;
        Bodies.Remove(b);
        MarkTreeDirty(b.Transform);
    }

    /// <summary>
    /// A body that joins or leaves changes which colliders move with which body. The new version
    /// makes SolidColliders gather its list again, and the queued transform gets the colliders
    /// below it refreshed.
    /// </summary>
    private static void MarkTreeDirty(Transform t)
    {
        MembershipVersion++;
        AddMoved(t);
    }

    internal static void MarkDirty(Collider c)
    {
        if (c.Dirty) return;
        c.Dirty = true;
        dirty.Add(c);
    }

    /// <summary>Applies every pending move and field change.</summary>
    internal static void Sync()
    {
        if (movedTransforms.Count > 0)
        {
            // Both loops in Sync index and read Count again on each turn, so an entry added
            // meanwhile is handled in the same pass; a foreach would throw.
            for (int i = 0; i < movedTransforms.Count; i++)
            {
                var t = movedTransforms[i];
                t.PhysicsMoved = false;
                if (!t.IsDestroyed) MarkSubtree(t);
            }
            movedTransforms.Clear();
        }
        if (dirty.Count == 0) return;
        for (int i = 0; i < dirty.Count; i++)
        {
            var c = dirty[i];
            // Cleared even for a collider that has left the world, or MarkDirty would ignore it
            // when it is added again.
            c.Dirty = false;
            if (!c.InWorld) continue;
            c.Refresh();
            Grid.Update(c);
        }
        dirty.Clear();
    }

    /// <summary>
    /// A parent's move shifts everything below it, so the whole subtree is walked. If a parent and
    /// its child are both queued, the Dirty flag keeps their shared colliders from being listed
    /// twice.
    /// </summary>
    private static void MarkSubtree(Transform t)
    {
        var comps = t.SceneObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.InWorld) MarkDirty(c);
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) MarkSubtree(children[i]);
    }

    /// <summary>Catches designer fields changed by code after the collider joined the world.</summary>
    internal static void CheckFields()
    {
        foreach (var c in Live)
            if (!c.Dirty && c.FieldsChanged()) MarkDirty(c);
    }

    // ---- queries ---------------------------------------------------------------------------

    private static bool Accept(Collider c, int mask, QueryTriggers triggers, Predicate<Collider>? filter) =>
        c.Valid && (mask & (1 << c.Layer)) != 0 && (triggers == QueryTriggers.Collide || !c.IsTrigger) && (filter == null || filter(c));

    /// <summary>
    /// At equal distance the older collider wins, so the answer does not depend on visiting order:
    /// with indices 7 and 3 both hit at 2.0, 3 is kept whichever is tested first.
    /// </summary>
    private static bool Better(float t, Collider c, float bestT, Collider? best) =>
        t < bestT || (t == bestT && best != null && c.CreationIndex < best.CreationIndex);

    /// <summary>Nearest hit along a unit direction.</summary>
    internal static bool Raycast(Vector3 o, Vector3 d, float maxDist, int mask, QueryTriggers triggers, out RaycastHit hit, Predicate<Collider>? filter = null)
    {
        Sync();
        if (!UseBroadPhase) return RaycastScan(o, d, maxDist, mask, triggers, out hit, filter);
        hit = default;
        // bestT shrinks with each accepted hit, so later shape tests can reject anything farther.
        // While best is null, Test takes a hit exactly at maxDist, which Better alone would
        // refuse.
        Collider? best = null; float bestT = maxDist; Vector3 bestN = default;
        int s = ++stamp;

        void Test(Collider c, ref Collider? best, ref float bestT, ref Vector3 bestN)
        {
            // Checked before Accept, so the filter also runs at most once per collider for each
            // ray.
            if (c.QueryStamp == s) return;
            c.QueryStamp = s;
            if (!Accept(c, mask, triggers, filter)) return;
            if (c.RaycastWorld(o, d, bestT, out float t, out var n) && t <= maxDist && (best == null || Better(t, c, bestT, best)))
            {
                best = c; bestT = t; bestN = n;
            }
        }

        {
            // These are not reached through the cell walk, and a hit among them can shorten the
            // walk.
            foreach (var c in Grid.Oversize) Test(c, ref best, ref bestT, ref bestN);
            var walk = new BroadPhaseGrid.RayWalk(Grid, o, d, maxDist);
            float tEnter = 0f;
            while (walk.Next(out long key, out float tExit))
            {
                // any hit nearer than this cell's entry lies in a cell already walked
                if (best != null && bestT < tEnter) break;
                var list = Grid.Cell(key);
                if (list != null)
                    foreach (var c in list) Test(c, ref best, ref bestT, ref bestN);
                // One cell's exit is the next one's entry. After a cell spanning 2 to 4, a best
                // hit at 3.2 ends the walk, but one at 5, on a collider reaching beyond the cell,
                // does not, since something nearer may lie ahead. A hit at exactly 4 also goes on,
                // so an older collider at the same distance can still win.
                tEnter = tExit;
            }
        }
        if (best == null) return false;
        hit = new RaycastHit(best, o + d * bestT, bestN, bestT);
        return true;
    }

    /// <summary>The same answer as <see cref="Raycast"/> by testing every collider: the reference the broad phase is checked against.</summary>
    private static bool RaycastScan(Vector3 o, Vector3 d, float maxDist, int mask, QueryTriggers triggers, out RaycastHit hit, Predicate<Collider>? filter)
    {
        hit = default;
        Collider? best = null; float bestT = maxDist; Vector3 bestN = default;
        var live = Live;
        // Live holds each collider once, so this loop needs no stamp.
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (!Accept(c, mask, triggers, filter)) continue;
            if (c.RaycastWorld(o, d, bestT, out float t, out var n) && t <= maxDist && (best == null || Better(t, c, bestT, best)))
            {
                best = c; bestT = t; bestN = n;
            }
        }
        if (best == null) return false;
        hit = new RaycastHit(best, o + d * bestT, bestN, bestT);
        return true;
    }

    internal static List<RaycastHit> RaycastAll(Vector3 o, Vector3 d, float maxDist, int mask, QueryTriggers triggers, Predicate<Collider>? filter = null)
    {
        Sync();
        var hits = new List<RaycastHit>();
        int s = ++stamp;
        void Test(Collider c)
        {
            if (c.QueryStamp == s) return;
            c.QueryStamp = s;
            if (!Accept(c, mask, triggers, filter)) return;
            // Tests against the full maxDist, not a shrinking best, because farther hits are
            // wanted too.
            if (c.RaycastWorld(o, d, maxDist, out float t, out var n) && t <= maxDist)
                hits.Add(new RaycastHit(c, o + d * t, n, t));
        }
        if (!UseBroadPhase) foreach (var c in Live) Test(c);
        else
        {
            foreach (var c in Grid.Oversize) Test(c);
            var walk = new BroadPhaseGrid.RayWalk(Grid, o, d, maxDist);
            while (walk.Next(out long key, out _))
            {
                var list = Grid.Cell(key);
                if (list != null) foreach (var c in list) Test(c);
            }
        }
        hits.Sort(static (a, b) =>
        {
            // List.Sort is not stable, so equal distances need the creation index to give a
            // repeatable order.
            int k = a.Distance.CompareTo(b.Distance);
            return k != 0 ? k : a.Collider.CreationIndex.CompareTo(b.Collider.CreationIndex);
        });
        return hits;
    }

    /// <summary>Colliders whose shape meets the probe, in creation order.</summary>
    internal static List<Collider> Overlap(in Probe q, int mask, QueryTriggers triggers, Predicate<Collider>? filter = null)
    {
        Sync();
        var result = new List<Collider>();
        var box = q.Bounds;
        int s = ++stamp;
        scratch.Clear();
        if (UseBroadPhase) Grid.Collect(box, scratch);
        else scratch.AddRange(Live);
        foreach (var c in scratch)
        {
            if (c.QueryStamp == s) continue;
            c.QueryStamp = s;
            // The cheap box test comes before the exact shape test, which then runs only for
            // colliders near the probe.
            if (!Accept(c, mask, triggers, filter) || !c.WorldBounds.Intersects(box)) continue;
            if (c.Overlaps(q)) result.Add(c);
        }
        scratch.Clear();
        result.Sort(ByCreation);
        return result;
    }

    /// <summary>Candidates whose world box meets <paramref name="box"/>, without repeats (no narrow test).</summary>
    internal static void Candidates(Bounds box, List<Collider> into)
    {
        Sync();
        int s = ++stamp;
        // Results are appended, and only the part from start on is sorted: with 3 entries already
        // in the list, those keep their places and sorting begins at index 3.
        int start = into.Count;
        scratch.Clear();
        if (UseBroadPhase) Grid.Collect(box, scratch);
        else scratch.AddRange(Live);
        foreach (var c in scratch)
        {
            if (c.QueryStamp == s) continue;
            c.QueryStamp = s;
            if (c.Valid && c.WorldBounds.Intersects(box)) into.Add(c);
        }
        scratch.Clear();
        // a span sort takes the comparison as it is; List.Sort with a comparer makes a new delegate each call
        CollectionsMarshal.AsSpan(into)[start..].Sort(ByCreation);
    }
}
