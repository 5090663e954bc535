namespace Quenmoor.Platform.Content;

/// <summary>Look-ups into the loaded content: data assets, templates and registered resource kinds.</summary>
public static class Assets
{
    /// <summary>Every data asset assignable to T under resources/<paramref name="folder"/> ("" = all), in ordinal key order.</summary>
    public static IReadOnlyList<T> LoadAll<T>(string folder = "") where T : class => throw new NotImplementedException();

    /// <summary>A data asset, template or registered resource by key; null (with a warning) when missing.</summary>
    public static T? Get<T>(string key) where T : class => throw new NotImplementedException();
}
