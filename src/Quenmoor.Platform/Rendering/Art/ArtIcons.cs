using System.Text.Json;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.Rendering;

/// <summary>
/// The icons of content/art/icons, by key (the path below that folder without ".json", e.g. "wood").
/// Each is painted the first time it is asked for and shared after; as a sprite its key is "icons/" + key.
/// </summary>
public static class ArtIcons
{
    public const string SpritePrefix = "icons/";

    private static readonly Dictionary<string, string> files = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Texture> built = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, System.Numerics.Vector4> slices = new(StringComparer.Ordinal);
    private static string root = "";
    private static Texture? standIn;

    static ArtIcons() => StaticState.Register(() => { files.Clear(); built.Clear(); sprites.Clear(); slices.Clear(); root = ""; });

    public static IEnumerable<string> Keys => files.Keys.OrderBy(k => k, StringComparer.Ordinal);

    public static bool Contains(string key) => files.ContainsKey(key);

    internal static void Index(string contentRoot)
    {
        files.Clear();
        built.Clear();
        sprites.Clear();
        slices.Clear();
        root = contentRoot;
        foreach (var (key, path) in ContentFiles.Find(Path.Combine(contentRoot, "art", "icons"), recursive: true))
            files[key] = path;
    }

    /// <summary>The icon for the key; a missing or unreadable recipe gives the stand-in, with one warning per key.</summary>
    public static Texture Get(string key)
    {
        if (built.TryGetValue(key, out var texture)) return texture;
        if (files.TryGetValue(key, out var path)) texture = Load(key, path);
        else if (!Content.ContentTypes.ResolvingForContent) Log.Warning($"No icon '{key}' in art/icons");
        texture ??= StandIn;
        built[key] = texture;
        return texture;
    }

    /// <summary>The icon as a whole-texture sprite, named "icons/" + key.</summary>
    public static Sprite GetSprite(string key)
    {
        if (sprites.TryGetValue(key, out var sprite)) return sprite;
        var texture = Get(key);
        slices.TryGetValue(key, out var slice);
        sprite = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f),
            SliceWithin(slice, texture), 100f, SpritePrefix + key);
        if (ReferenceEquals(texture, StandIn)) Content.ContentTypes.MarkStandIn(sprite);
        sprites[key] = sprite;
        return sprite;
    }

    /// <summary>A light grey tile with a question mark, shown where content names an icon nobody drew.</summary>
    public static Texture StandIn => standIn ??= IconPainter.Paint(new IconRecipe
    {
        background = new IconBackground
        {
            shape = IconBackgroundShape.RoundedSquare,
            color = new Color(0.82f, 0.82f, 0.82f),
            border = new Color(0.6f, 0.6f, 0.6f),
        },
        glyph = new IconGlyph { text = "?", color = new Color(0.35f, 0.35f, 0.35f), height = 0.55f },
    }, "missing");

    private static Texture? Load(string key, string path)
    {
        var file = ContentFiles.DisplayName(root, path);
        using var doc = ContentFiles.Parse(path, file);
        if (doc == null) return null;
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{file}: an icon recipe holds one JSON object");
            return null;
        }
        var value = new ValueReader(file, allowRelative: false).Read(doc.RootElement, typeof(IconRecipe), "");
        if (value?.Make(null) is not IconRecipe recipe) return null;
        slices[key] = recipe.slice;
        return IconPainter.Paint(recipe, SpritePrefix + key, problem => Log.Warning($"{file}: {problem}"));
    }

    // a border that does not fit the texture (negative, or the two sides meeting) would fold the slices over
    private static System.Numerics.Vector4 SliceWithin(System.Numerics.Vector4 b, Texture t)
    {
        if (!(b.X >= 0 && b.Y >= 0 && b.Z >= 0 && b.W >= 0) || b.X + b.Z >= t.Width || b.Y + b.W >= t.Height) return default;
        return b;
    }
}
