namespace Quenmoor.Platform.Rendering;

/// <summary>Sprites by content key; the art module registers them, content references resolve through here.</summary>
public static class Sprites
{
    private static readonly Dictionary<string, Sprite> byKey = new(StringComparer.Ordinal);

    static Sprites() => StaticState.Register(byKey.Clear);

    public static void Register(string key, Sprite sprite)
    {
        if (string.IsNullOrEmpty(key)) return;
        byKey[key] = sprite;
        if (string.IsNullOrEmpty(sprite.Name)) sprite.Name = key;
    }

    /// <summary>Null for an unknown key.</summary>
    public static Sprite? Get(string? key) => key != null && byKey.TryGetValue(key, out var s) ? s : null;

    public static bool Contains(string key) => byKey.ContainsKey(key);
    public static IEnumerable<string> Keys => byKey.Keys;
}
