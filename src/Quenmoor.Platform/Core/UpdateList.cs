/*
 * Calls one callback on its behaviours in a fixed order, while those callbacks may themselves
 * create or destroy behaviours. Additions made during Run wait in a second list and are merged in
 * afterwards; destroyed entries are skipped and removed once the loop is over.
 */
namespace Quenmoor.Platform;

/// <summary>Behaviours with one callback, kept in (execution order, creation order).</summary>
internal sealed class UpdateList(Callback kind)
{
    private readonly List<(int Order, Behaviour B)> items = new();
    private readonly List<(int Order, Behaviour B)> added = new();
    private bool iterating;

    public Callback Kind { get; } = kind;
    public int Count => items.Count;

    public void Clear() { items.Clear(); added.Clear(); }

    public void Add(Behaviour b, int order)
    {
        // Inserting during a pass would shift the entries under Run's index, and a behaviour could
        // be called twice.
        if (iterating) added.Add((order, b));
        else Insert((order, b));
    }

    private void Insert((int Order, Behaviour B) x)
    {
        // Searches from the back, as a new behaviour has the highest creation index and passes
        // only higher orders. Adding order 0 to 0, 0, 5 puts it third.
        int i = items.Count;
        while (i > 0 && Compare(items[i - 1], x) > 0) i--;
        items.Insert(i, x);
    }

    private static int Compare((int Order, Behaviour B) a, (int Order, Behaviour B) b)
    {
        int c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.B.CreationIndex.CompareTo(b.B.CreationIndex);
    }

    public void Run(Action<Behaviour> call, string what)
    {
        iterating = true;
        bool dead = false;
        try
        {
            int n = items.Count;
            for (int i = 0; i < n; i++)
            {
                var b = items[i].B;
                if (b.IsDestroyed) { dead = true; continue; }
                // WasLive is IsLive as World.RefreshLive last set it on a change: no walk up the parents per behaviour
                if (!b.Started || !b.WasLive) continue;
                try { call(b); }
                catch (Exception e) { World.LogFailure(b, what, e); }
            }
        }
        finally
        {
            iterating = false;
        }
        // A destroyed behaviour keeps its entry until World.FinishComponent has cleared Born;
        // until then it is only skipped.
        if (dead) items.RemoveAll(x => x.B.IsDestroyed && !x.B.Born);
        if (added.Count > 0)
        {
            foreach (var x in added) Insert(x);
            added.Clear();
        }
    }

    public void Compact() => items.RemoveAll(x => x.B.IsDestroyed && !x.B.Born);
}
