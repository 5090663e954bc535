using System.Text.Json;

namespace Quenmoor.Platform.Content;

/// <summary>Finding and reading content files: keys, names for messages, lenient JSON.</summary>
internal static class ContentFiles
{
    // designers edit these by hand: comments and trailing commas are fine
    private static readonly JsonDocumentOptions options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Every *.json below <paramref name="folder"/> with its key (relative path without extension, '/'-separated), in ordinal key order.</summary>
    public static List<(string Key, string Path)> Find(string folder, bool recursive)
    {
        var list = new List<(string, string)>();
        if (!Directory.Exists(folder)) return list;
        var search = recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;
        foreach (var path in Directory.EnumerateFiles(folder, "*.json", search))
        {
            var rel = System.IO.Path.GetRelativePath(folder, path).Replace('\\', '/');
            list.Add((rel[..^".json".Length], path));
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return list;
    }

    private static void CheckText(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String: element.GetString(); break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) CheckText(item);
                break;
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                {
                    _ = member.Name;
                    CheckText(member.Value);
                }
                break;
        }
    }

    /// <summary>The file as messages name it: its path under the content folder.</summary>
    public static string DisplayName(string contentRoot, string path) =>
        System.IO.Path.GetRelativePath(contentRoot, path).Replace('\\', '/');

    /// <summary>The parsed file, or null with an error naming it: not JSON, or text that does not decode
    /// (invalid UTF-8, a lone surrogate), which would otherwise throw later from whichever reader met it.</summary>
    public static JsonDocument? Parse(string path, string displayName)
    {
        JsonDocument? doc = null;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllBytes(path), options);
            CheckText(doc.RootElement);
            return doc;
        }
        catch (JsonException e)
        {
            Log.Error($"{displayName}: not valid JSON ({e.Message})");
        }
        catch (InvalidOperationException e)
        {
            doc?.Dispose();
            Log.Error($"{displayName}: text that is not valid UTF-8 ({e.Message})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{displayName}: cannot be read ({e.Message})");
        }
        return null;
    }
}
