namespace Quenmoor.Platform.Content;

/// <summary>A new array per instance, entries in file order (repeats and nulls included).</summary>
internal sealed class ArrayValue<T>(Prepared[] items) : Prepared
{
    public override object? Make(IInstanceScope? scope)
    {
        var array = new T[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            var v = items[i].Make(scope);
            if (v != Skip) array[i] = (T)v!;
        }
        return array;
    }
}
