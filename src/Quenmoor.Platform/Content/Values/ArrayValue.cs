namespace Quenmoor.Platform.Content;

/// <summary>A new array per instance, entries in file order (repeats and nulls included).</summary>
internal sealed class ArrayValue(Type elementType, Prepared[] items) : Prepared
{
    public override object? Make(IInstanceScope? scope)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            var v = items[i].Make(scope);
            if (v != Skip) array.SetValue(v, i);
        }
        return array;
    }
}
