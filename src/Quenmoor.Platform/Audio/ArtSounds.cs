using System.Text.Json;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.Audio;

/// <summary>
/// The sounds of content/art/sounds, by key (the path below that folder without ".json", e.g. "sfx/chop").
/// Each is synthesised the first time it is asked for and shared after.
/// </summary>
public static class ArtSounds
{
    private static readonly Dictionary<string, string> files = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AudioClip?> built = new(StringComparer.Ordinal);
    private static string root = "";

    static ArtSounds() => StaticState.Register(() => { files.Clear(); built.Clear(); root = ""; });

    public static IEnumerable<string> Keys => files.Keys.OrderBy(k => k, StringComparer.Ordinal);

    internal static void Index(string contentRoot)
    {
        files.Clear();
        built.Clear();
        root = contentRoot;
        foreach (var (key, path) in ContentFiles.Find(Path.Combine(contentRoot, "art", "sounds"), recursive: true))
            files[key] = path;
    }

    /// <summary>The clip for the key; null (with a warning) when there is no such recipe.</summary>
    public static AudioClip? Get(string key)
    {
        if (built.TryGetValue(key, out var clip)) return clip;
        if (files.TryGetValue(key, out var path)) clip = Load(key, path);
        else if (!Content.ContentTypes.ResolvingForContent) Log.Warning($"No sound '{key}' in art/sounds");
        built[key] = clip;
        return clip;
    }

    private static AudioClip? Load(string key, string path)
    {
        var file = ContentFiles.DisplayName(root, path);
        using var doc = ContentFiles.Parse(path, file);
        if (doc == null) return null;
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{file}: a sound recipe holds one JSON object");
            return null;
        }
        var value = new ValueReader(file, allowRelative: false).Read(doc.RootElement, typeof(SoundRecipe), "");
        if (value?.Make(null) is not SoundRecipe recipe) return null;
        if (recipe.layers.Length == 0) Log.Warning($"{file}: the recipe has no layers");
        if (!WithinLimits(recipe, file)) return null;
        return AudioSynth.Render(recipe, key);
    }

    /// <summary>Most repeats of one layer's notes, and most voices (notes times repeats) in one recipe: each voice
    /// renders its samples, so a huge count keeps start-up busy for minutes. Content uses a few dozen.</summary>
    public const int MaxRepeat = 64, MaxVoices = 4096;

    private static bool WithinLimits(SoundRecipe recipe, string file)
    {
        // the synthesiser clamps these; say so once, naming the field
        if (recipe.sampleRate is < 8000 or > 48000) Log.Warning($"{file}: field 'sampleRate': {recipe.sampleRate} is outside 8000..48000; clamped");
        if (!(recipe.volume >= 0f && recipe.volume <= 1f)) Log.Warning($"{file}: field 'volume': {recipe.volume} is outside 0..1; clamped");
        long voices = 0;
        for (int i = 0; i < recipe.layers.Length; i++)
        {
            var layer = recipe.layers[i];
            if (layer == null) continue;
            if (layer.repeat > MaxRepeat)
            {
                Log.Warning($"{file}: field 'layers[{i}].repeat': {layer.repeat} is more than the limit of {MaxRepeat}; refused, plays once");
                layer.repeat = 1;
            }
            voices += (long)Math.Max(1, layer.notes.Length) * Math.Max(1, layer.repeat);
        }
        if (voices <= MaxVoices) return true;
        Log.Error($"{file}: field 'layers': {voices} voices, more than the limit of {MaxVoices}; the sound is refused");
        return false;
    }
}
