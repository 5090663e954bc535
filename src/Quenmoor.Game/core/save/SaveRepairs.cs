namespace QuenmoorEngine;

/// <summary>What a load had to repair or drop, one line per member and kind, so nothing is lost in silence.</summary>
public sealed class SaveRepairs
{
    private readonly List<string> lines = new();
    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

    /// <summary>Most distinct lines kept; a heavily damaged file is summed up, not listed.</summary>
    public const int MaxLines = 50;

    public int Count => counts.Count;

    public IEnumerable<string> Lines
    {
        get
        {
            foreach (var line in lines) yield return counts[line] > 1 ? $"{line} (x{counts[line]})" : line;
            if (counts.Count > lines.Count) yield return $"and {counts.Count - lines.Count} more kinds of repair";
        }
    }

    public void Add(string line)
    {
        if (counts.TryGetValue(line, out int n)) { counts[line] = n + 1; return; }
        counts[line] = 1;
        if (lines.Count < MaxLines) lines.Add(line);
    }

    /// <summary>Removes the null records of a map, noting the member once with how many went.</summary>
    public void DropNulls<K, V>(Dictionary<K, V> map, string member) where K : notnull where V : class?
    {
        int dropped = 0;
        foreach (var key in map.Where(p => p.Value == null).Select(p => p.Key).ToArray())
        {
            map.Remove(key);
            dropped++;
        }
        if (dropped > 0) Add($"{member}: dropped {dropped} null records");
    }

    /// <summary>Text members of a record that were written as null read as empty, so lookups by them cannot throw.</summary>
    public void FixStrings<T>(IEnumerable<T> records, string member) where T : class
    {
        var fields = typeof(T).GetFields().Where(f => f.FieldType == typeof(string) && !f.IsStatic && !f.IsInitOnly).ToArray();
        int fixedCount = 0;
        foreach (var record in records)
            foreach (var field in fields)
                if (field.GetValue(record) == null)
                {
                    field.SetValue(record, "");
                    fixedCount++;
                }
        if (fixedCount > 0) Add($"{member}: {fixedCount} null text values read as empty");
    }
}
