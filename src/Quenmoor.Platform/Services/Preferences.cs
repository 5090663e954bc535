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

    private static Dictionary<string, JsonNode?> ReadFile()
    {
        var result = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        try
        {
            if (!Files.Store.Exists(FilePath)) return result;
            if (JsonNode.Parse(Files.Store.ReadAllBytes(FilePath)) is JsonObject obj)
                foreach (var (k, v) in obj) result[k] = v?.DeepClone();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences could not be read, starting empty: {e.Message}");
        }
        return result;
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Preferences could not be saved: {e.Message}");
            return false;
        }
    }
}
