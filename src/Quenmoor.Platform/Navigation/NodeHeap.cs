/*
 * Holds the cells a search has yet to expand and gives back the one with the smallest key, in an
 * array where the children of i sit at 4i + 1 to 4i + 4. A cell may be queued again at a lower
 * cost; NavPathfinder skips the older copy by its closed mark.
 */
namespace Quenmoor.Platform.Navigation;

/// <summary>A four-way min-heap of cells by priority, reused between searches (shallower than a binary heap, entries kept together).</summary>
internal sealed class NodeHeap
{
    private struct Entry
    {
        public float Key;
        public int Node;
    }

    private Entry[] items = new Entry[1024];
    private int count;

    public int Count => count;

    public void Clear() => count = 0;

    public void Push(int node, float key)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        var a = items;
        int i = count++;
        while (i > 0)
        {
            // Children 5 to 8 all give parent 1.
            int p = (i - 1) >> 2;
            if (a[p].Key <= key) break;
            a[i] = a[p];
            i = p;
        }
        a[i] = new Entry { Key = key, Node = node };
    }

    /// <summary>
    /// Needs Count above 0, which the search loop checks first.
    /// </summary>
    public int Pop()
    {
        var a = items;
        int top = a[0].Node;
        count--;
        if (count > 0)
        {
            // The last entry refills the gap left at the root, sinking until no child has a
            // smaller key.
            var last = a[count];
            int i = 0;
            while (true)
            {
                int first = (i << 2) + 1;
                if (first >= count) break;
                // The last parent may have fewer than four children: with count 7, i = 1 gives 5
                // up to 7.
                int end = Math.Min(first + 4, count);
                int m = first;
                float mk = a[first].Key;
                for (int c = first + 1; c < end; c++)
                    if (a[c].Key < mk) { mk = a[c].Key; m = c; }
                if (mk >= last.Key) break;
                a[i] = a[m];
                i = m;
            }
            a[i] = last;
        }
        return top;
    }
}
