using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quenmoor.Platform;

/// <summary>
/// Key-value preferences kept in "preferences.json" in the data folder. Values are typed by how they
/// were set; reading a key as another type gives the default.
/// </summary>
public static class Preferences
{
    private const string FileName = "preferences.json";
    private static Dictionary<string, JsonNode?>? values;

    static Preferences() => StaticState.Register(() => values = null);

    private static string FilePath => Path.Combine(AppPaths.DataFolder, FileName);

    private static Dictionary<string, JsonNode?> Values => values ??= ReadFile();

    /// <summary>
    /// Reads the file without ever throwing. A file that does not parse, is not an object, repeats a key or
    /// has a key that does not decode reads as defaults; a single value that does not decode (or is not a
    /// string or number) reads as its default. Either way the file is kept aside, numbered, with one warning,
    /// and the next write replaces it with a sound one.
    /// </summary>
    private static Dictionary<string, JsonNode?> ReadFile()
    {
        var result = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            if (!Files.Store.Exists(FilePath)) return result;
            bytes = Files.Store.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences could not be read, starting empty: {e.Message}");
            return result;
        }

        var badValues = new List<string>();
        string? damage = null;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) damage = "the file is not an object";
            else
            {
                foreach (var prop in doc.RootElement.EnumerateObject())
                {
                    var key = prop.Name;
                    if (result.ContainsKey(key) || badValues.Contains(key))
                    {
                        damage = "the key \"" + key + "\" is repeated";
                        break;
                    }
                    var value = ReadValue(prop.Value);
                    if (value == null) badValues.Add(key);
                    else result[key] = value;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            damage = e.Message;
        }

        if (damage == null && badValues.Count == 0) return result;
        if (damage != null) result.Clear();
        var kept = Files.KeepAside(FilePath);
        var where = kept != null ? ", kept as " + kept : "";
        Log.Warning(damage != null
            ? $"Preferences file {FilePath} is damaged ({damage}), starting from defaults{where}"
            : $"Preferences file {FilePath}: values of {string.Join(", ", badValues)} did not decode and read as defaults{where}");
        return result;
    }

    /// <summary>The value as the store keeps it; none for a value no setter writes or one that does not decode.</summary>
    private static JsonNode? ReadValue(JsonElement element)
    {
        try
        {
            return element.ValueKind switch
            {
                JsonValueKind.String => JsonValue.Create(element.GetString()!),
                JsonValueKind.Number => JsonValue.Create(element.Clone()),
                _ => null,
            };
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);
    public static void DeleteKey(string key) => Values.Remove(key);
    public static void DeleteAll() => Values.Clear();

    public static string GetString(string key, string def = "") =>
        Values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue(out string? s) ? s : def;

    public static int GetInt(string key, int def = 0) =>
        Values.TryGetValue(key, out var v) && v is JsonValue jv && jv.GetValueKind() == JsonValueKind.Number && jv.TryGetValue(out int i) ? i : def;

    public static float GetFloat(string key, float def = 0f)
    {
        if (Values.TryGetValue(key, out var v) && v is JsonValue jv && jv.GetValueKind() == JsonValueKind.Number)
        {
            if (jv.TryGetValue(out double d)) return (float)d;
        }
        return def;
    }

    public static void SetString(string key, string value) => Values[key] = JsonValue.Create(value);
    public static void SetInt(string key, int value) => Values[key] = JsonValue.Create(value);
    public static void SetFloat(string key, float value) => Values[key] = JsonValue.Create((double)value);

    /// <summary>Writes the store atomically; false with a warning when the disk refuses.</summary>
    public static bool Save()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in Values) obj[k] = v?.DeepClone();
        try
        {
            Files.Store.WriteAtomic(FilePath, JsonSerializer.SerializeToUtf8Bytes(obj, new JsonSerializerOptions { WriteIndented = true }));
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Preferences could not be saved: {e.Message}");
            return false;
        }
    }
}
