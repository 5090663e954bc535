using System.Reflection;
using System.Text.Json;

namespace Quenmoor.Platform.Content;

/// <summary>
/// Scenes from content/scenes: each file is a scene named after the file. A scene's "settings" object goes to
/// every registered handler when the scene loads, before its objects are built ("{}" when the file has none),
/// so a handler also resets what the previous scene set.
/// </summary>
public static class ContentScenes
{
    private static readonly List<Action<JsonElement>> handlers = new();
    private static string? currentFile;
    private static readonly JsonElement empty = JsonDocument.Parse("{}").RootElement.Clone();

    static ContentScenes() => StaticState.Register(() => handlers.Clear());

    /// <summary>Register from a Boot initializer: resets clear it.</summary>
    public static void RegisterSettingsHandler(Action<JsonElement> handler) => handlers.Add(handler);

    /// <summary>
    /// For a handler: sets the public static fields and properties of <paramref name="holder"/> named in
    /// <paramref name="settings"/> (exact names; other names belong to other handlers and are left alone).
    /// A value of the wrong kind warns naming the scene file and the field.
    /// </summary>
    public static void ReadStatics(JsonElement settings, Type holder)
    {
        if (settings.ValueKind != JsonValueKind.Object) return;
        var reader = new ValueReader(currentFile ?? "scene settings", allowRelative: false);
        foreach (var p in settings.EnumerateObject())
        {
            var field = holder.GetField(p.Name, BindingFlags.Public | BindingFlags.Static);
            var property = field == null ? holder.GetProperty(p.Name, BindingFlags.Public | BindingFlags.Static) : null;
            if (field is { IsInitOnly: true } or { IsLiteral: true }) continue;
            var type = field?.FieldType ?? (property?.GetSetMethod() != null ? property.PropertyType : null);
            if (type == null) continue;
            var prepared = reader.Read(p.Value, type, "settings." + p.Name);
            if (prepared == null) continue;
            var value = prepared.Make(null);
            if (value == Prepared.Skip) continue;
            if (field != null) field.SetValue(null, value);
            else property!.SetValue(null, value);
        }
    }

    /// <summary>Registers every scene file of <paramref name="contentRoot"/>/scenes by its file name.</summary>
    public static void Load(string contentRoot)
    {
        foreach (var (name, path) in ContentFiles.Find(Path.Combine(contentRoot, "scenes"), recursive: false))
        {
            var file = ContentFiles.DisplayName(contentRoot, path);
            using var doc = ContentFiles.Parse(path, file);
            if (doc == null) continue;
            var scene = Parse(doc.RootElement, file);
            if (scene == null) continue;
            Scenes.Register(name, () => Build(scene));
        }
    }

    private sealed record SceneFile(string File, JsonElement Settings, NodeDef[] Objects);

    private static SceneFile? Parse(JsonElement root, string file)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{file}: a scene file holds one JSON object");
            return null;
        }
        var settings = empty;
        var objects = new List<NodeDef>();
        var parser = new NodeParser(file);
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "settings" when p.Value.ValueKind == JsonValueKind.Object:
                    settings = p.Value.Clone();
                    break;
                case "objects" when p.Value.ValueKind == JsonValueKind.Array && p.Value.GetArrayLength() > NodeParser.MaxEntries:
                    Log.Warning($"{file}: field 'objects': {p.Value.GetArrayLength()} entries, more than the limit of {NodeParser.MaxEntries}; refused");
                    break;
                case "objects" when p.Value.ValueKind == JsonValueKind.Array:
                    foreach (var o in p.Value.EnumerateArray())
                        if (parser.ParseNode(o, "", "Object") is { } def) objects.Add(def);
                    break;
                case "settings" or "objects":
                    Log.Warning($"{file}: field '{p.Name}' expects {(p.Name == "settings" ? "an object" : "an array")}, found {p.Value.ValueKind}");
                    break;
                default:
                    Log.Warning($"{file}: unknown field '{p.Name}'");
                    break;
            }
        }
        return new SceneFile(file, settings, objects.ToArray());
    }

    // runs inside the scene load's batch, so every object is born together when it closes
    private static void Build(SceneFile scene)
    {
        currentFile = scene.File;
        try
        {
            foreach (var h in handlers.ToArray())
            {
                try { h(scene.Settings); }
                catch (Exception e) { Log.Error($"{scene.File}: a scene settings handler failed: {e}"); }
            }
        }
        finally { currentFile = null; }
        var builder = new InstanceBuilder();
        var scope = new SceneScope();
        foreach (var def in scene.Objects)
            if (builder.Build(def, null, scope) is { } root) scope.Roots.Add(root);
        builder.Fill();
    }
}
