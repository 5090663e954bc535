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

    /// <summary>Null for an unknown key; "icons/..." keys not registered here are painted from art/icons (or stand in).</summary>
    public static Sprite? Get(string? key)
    {
        if (key == null) return null;
        if (byKey.TryGetValue(key, out var s)) return s;
        return key.StartsWith(ArtIcons.SpritePrefix, StringComparison.Ordinal) ? ArtIcons.GetSprite(key[ArtIcons.SpritePrefix.Length..]) : null;
    }

    public static bool Contains(string key) =>
        byKey.ContainsKey(key) || (key.StartsWith(ArtIcons.SpritePrefix, StringComparison.Ordinal) && ArtIcons.Contains(key[ArtIcons.SpritePrefix.Length..]));
    public static IEnumerable<string> Keys => byKey.Keys;
}
