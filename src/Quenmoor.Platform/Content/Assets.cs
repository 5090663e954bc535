namespace Quenmoor.Platform.Content;

/// <summary>Look-ups into the loaded content: data assets, templates and registered resource kinds.</summary>
public static class Assets
{
    /// <summary>Every data asset assignable to T under resources/<paramref name="folder"/> ("" = all), in ordinal key order.</summary>
    public static IReadOnlyList<T> LoadAll<T>(string folder = "") where T : class
    {
        var prefix = folder.Replace('\\', '/').Trim('/');
        if (prefix.Length > 0) prefix += "/";
        var list = new List<T>();
        foreach (var asset in ContentStore.AssetList)
            if (asset is T t && asset.AssetKey.StartsWith(prefix, StringComparison.Ordinal)) list.Add(t);
        return list;
    }

    /// <summary>A data asset, template or registered resource by key; null (with a warning) when missing.</summary>
    public static T? Get<T>(string key) where T : class
    {
        if (ContentStore.AssetsByKey.TryGetValue(key, out var asset) && asset is T a) return a;
        if (typeof(T).IsAssignableFrom(typeof(Template)) && ContentStore.Templates.TryGetValue(key, out var template))
            return template as T;
        var resolve = ContentTypes.ResourceResolver(typeof(T));
        if (resolve != null && resolve(key) is T r) return r;
        Log.Warning(asset != null
            ? $"Asset '{key}' is a {asset.GetType().Name}, not a {typeof(T).Name}"
            : $"No {typeof(T).Name} with key '{key}'");
        return null;
    }
}
