using Quenmoor.Platform;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// The loaded definitions of one kind, in load order, found by id through a dictionary; the first of a repeated id
/// wins. <see cref="Items"/> stays a list that code may fill directly; the index follows it on the next look-up.
/// </summary>
public sealed class Catalogue<T> where T : IdData
{
    private readonly Dictionary<string, T> by_id = new(StringComparer.Ordinal);
    private readonly Action<string>? on_repeated;
    private int indexed = -1;

    public Catalogue(Action<string>? on_repeated = null)
    {
        this.on_repeated = on_repeated;
        StaticState.Register(Clear);
    }

    public List<T> Items { get; } = new();

    /// <summary>The id index; code that fills it directly must fill <see cref="Items"/> the same way.</summary>
    public Dictionary<string, T> Index
    {
        get
        {
            Reindex();
            return by_id;
        }
    }

    public void Load(string folder)
    {
        Clear();
        foreach (var item in Assets.LoadAll<T>(folder))
        {
            // every lookup goes by id: a definition without one could never be found, and a null key would throw
            if (string.IsNullOrEmpty(item.id)) Log.Error($"resources/{item.AssetKey}.json: {typeof(T).Name} without an id is refused");
            else Items.Add(item);
        }
        Reindex(report: true);
    }

    public T? Get(string? id) => id != null ? Index.GetValueOrDefault(id) : null;

    public void Clear()
    {
        Items.Clear();
        by_id.Clear();
        indexed = 0;
    }

    // a list filled or emptied by hand is indexed again; a count that stays the same stays indexed
    private void Reindex(bool report = false)
    {
        if (indexed == Items.Count && !report) return;
        by_id.Clear();
        foreach (var item in Items)
        {
            if (item?.id == null) continue;
            if (!by_id.TryAdd(item.id, item) && report) on_repeated?.Invoke(item.id);
        }
        indexed = Items.Count;
    }
}
