using System.Numerics;
using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>
/// A class list of live world objects in creation order; removal keeps the order of the rest.
/// Every search follows the same rules: 3D distance, within range only when strictly below it, the first of
/// equal distances wins, an empty uid finds nothing. Objects already destroyed this frame are passed over.
/// </summary>
public sealed class OrderedRegistry<T> where T : Component
{
    private readonly List<T> items = new();
    private readonly HashSet<T> members = new(ReferenceEqualityComparer.Instance);

    // far wider than the rounding of a square and its root
    private const float Slack = 1.0001f;

    public OrderedRegistry() => StaticState.Register(Clear);

    public IReadOnlyList<T> Items => items;
    public int Count => items.Count;

    public bool Contains(T item) => members.Contains(item);

    public void Add(T item)
    {
        if (members.Add(item)) items.Add(item);
    }

    public void Remove(T item)
    {
        if (members.Remove(item)) items.Remove(item);
    }

    public void Clear()
    {
        items.Clear();
        members.Clear();
    }

    /// <summary>The nearest candidate strictly within <paramref name="range"/>; <paramref name="point"/> gives the
    /// point measured to (the object's position when null), <paramref name="bias"/> a distance added to it.</summary>
    public T? Nearest(Vector3 pos, float range, Func<T, bool>? filter = null, Func<T, Vector3, Vector3>? point = null, Func<T, float>? bias = null)
    {
        T? best = null;
        float bestDist = range;
        foreach (var item in items)
        {
            if (item.IsDestroyed) continue;
            if (filter != null && !filter(item)) continue;
            var at = point != null ? point(item, pos) : item.Transform.Position;
            float sq = Vector3.DistanceSquared(at, pos);
            float extra = bias != null ? bias(item) : 0f;
            // the square rules out the far ones without a root; range and ties are decided on the distance itself
            if (extra >= 0f && sq > bestDist * bestDist * Slack) continue;
            float dist = MathF.Sqrt(sq) + extra;
            if (dist < bestDist)
            {
                bestDist = dist;
                best = item;
            }
        }
        return best;
    }

    public int CountInRange(Vector3 pos, float range, Func<T, bool>? filter = null)
    {
        if (!(range > 0f)) return 0;
        float rangeSq = range * range;
        int count = 0;
        foreach (var item in items)
        {
            if (item.IsDestroyed) continue;
            if (filter != null && !filter(item)) continue;
            float sq = Vector3.DistanceSquared(item.Transform.Position, pos);
            if (sq < rangeSq / Slack) count++;
            // near the edge the squares round either way: the distance decides
            else if (sq <= rangeSq * Slack && MathF.Sqrt(sq) < range) count++;
        }
        return count;
    }

    /// <summary>The first object whose uid equals <paramref name="uid"/> exactly; nothing for null or empty.</summary>
    public T? ByUID(string? uid, Func<T, string?> uidOf)
    {
        if (string.IsNullOrEmpty(uid)) return null;
        foreach (var item in items)
            if (!item.IsDestroyed && string.Equals(uidOf(item), uid, StringComparison.Ordinal)) return item;
        return null;
    }

    /// <summary>A new list of the objects that pass <paramref name="filter"/>, in list order.</summary>
    public List<T> AllOf(Func<T, bool> filter)
    {
        var list = new List<T>();
        foreach (var item in items)
            if (!item.IsDestroyed && filter(item)) list.Add(item);
        return list;
    }
}
