/*
 * Builds the data assets from the JSON files under resources and puts them in ContentStore. Load
 * first has Create make an instance for each usable file, then has Fill set the members through
 * ValueReader. The parsed documents stay open between the two passes, because Fill reads from
 * them. A bad file is logged and left out, and the rest still load.
 */
using System.Text.Json;

namespace Quenmoor.Platform.Content;

/// <summary>
/// Loads content/resources in two phases: every asset is made with its constructor defaults first, then the
/// fields are filled, so references (cycles included) land on the one shared instance of each key.
/// </summary>
internal static class DataAssetLoader
{
    public static void Load(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, "resources");
        var made = new List<(DataAsset Asset, JsonDocument Doc, string File)>();
        foreach (var (key, path) in ContentFiles.Find(folder, recursive: true))
        {
            var file = ContentFiles.DisplayName(contentRoot, path);
            var doc = ContentFiles.Parse(path, file);
            if (doc == null) continue;
            var asset = Create(doc.RootElement, file);
            // Nothing later owns the document of a refused file, so it is disposed here.
            if (asset == null) { doc.Dispose(); continue; }
            asset.AssetKey = key;
            ContentStore.AssetsByKey[key] = asset;
            // Find returns keys in ordinal order, and adding in that order is what keeps AssetList
            // sorted for Assets.LoadAll.
            ContentStore.AssetList.Add(asset);
            made.Add((asset, doc, file));
        }
        foreach (var (asset, doc, file) in made)
        {
            using (doc) Fill(asset, doc.RootElement, file);
        }
    }

    private static DataAsset? Create(JsonElement root, string file)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{file}: a data asset file holds one JSON object");
            return null;
        }
        if (!root.TryGetProperty("$type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            Log.Error($"{file}: no \"$type\"");
            return null;
        }
        var name = typeName.GetString()!;
        var type = ContentTypes.Find(name);
        // Find also knows components, so a component's name is refused here and reported as
        // unknown.
        if (type == null || !typeof(DataAsset).IsAssignableFrom(type))
        {
            var why = ContentTypes.IsAmbiguous(name) ? "ambiguous" : "unknown";
            Log.Error($"{file}: {why} \"$type\" '{name}'");
            return null;
        }
        if (type.GetConstructor(Type.EmptyTypes) == null)
        {
            Log.Error($"{file}: {name} has no parameterless constructor");
            return null;
        }
        try
        {
            return (DataAsset)Activator.CreateInstance(type)!;
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            // Reflection wraps whatever the constructor threw; the inner exception holds the
            // useful message.
            Log.Error($"{file}: {name} could not be made: {e.InnerException?.Message ?? e.Message}");
            return null;
        }
    }

    private static void Fill(DataAsset asset, JsonElement root, string file)
    {
        var reader = new ValueReader(file, allowRelative: false);
        // Create has already used "$type", so it is skipped here instead of being read as a
        // member.
        foreach (var (member, value) in reader.ReadMembers(root, asset.GetType(), "", skip: n => n == "$type"))
        {
            var v = value.Make(null);
            // A skipped value leaves the member as the constructor set it.
            if (v == Prepared.Skip) continue;
            try { member.Set(asset, v); }
            catch (Exception e)
            {
                // a property setter of the game's own may throw; the other fields still load
                Log.Warning($"{file}: field '{member.Name}' could not be set: {e.Message}");
            }
        }
    }
}
