using System.Collections;

namespace Quenmoor.Platform.Content;

/// <summary>A new list per instance, entries in file order (repeats and nulls included).</summary>
internal sealed class ListValue(Type listType, Type elementType, Prepared[] items) : Prepared
{
    private readonly object? fallback = elementType.IsValueType ? Activator.CreateInstance(elementType) : null;

    public override object? Make(IInstanceScope? scope)
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items)
        {
            var v = item.Make(scope);
            list.Add(v == Skip ? fallback : v);
        }
        return list;
    }
}
