namespace Quenmoor.Platform.Content;

/// <summary>A new list per instance, entries in file order (repeats and nulls included).</summary>
internal sealed class ListValue<T>(Prepared[] items) : Prepared
{
    public override object? Make(IInstanceScope? scope)
    {
        var list = new List<T>(items.Length);
        foreach (var item in items)
        {
            var v = item.Make(scope);
            list.Add(v == Skip ? default! : (T)v!);
        }
        return list;
    }
}
