namespace Quenmoor.Platform.Content;

/// <summary>What the loader made: data assets by key (in ordinal key order) and templates by key.</summary>
internal static class ContentStore
{
    internal static readonly Dictionary<string, DataAsset> AssetsByKey = new(StringComparer.Ordinal);
    /// <summary>Every asset in ordinal key order.</summary>
    internal static readonly List<DataAsset> AssetList = new();
    internal static readonly Dictionary<string, Template> Templates = new(StringComparer.Ordinal);

    static ContentStore() => StaticState.Register(Reset);

    internal static void Reset()
    {
        AssetsByKey.Clear();
        AssetList.Clear();
        Templates.Clear();
    }
}
