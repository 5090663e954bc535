using System.Text.Json;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.Rendering;

/// <summary>
/// The meshes of content/art/meshes, by key (the path below that folder without ".json", e.g. "trees/oak").
/// Each is built the first time it is asked for and shared after. A primitive's name ("Box") is a key too.
/// </summary>
public static class ArtMeshes
{
    private static readonly Dictionary<string, string> files = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Mesh?> built = new(StringComparer.Ordinal);
    private static string root = "";

    static ArtMeshes() => StaticState.Register(() => { files.Clear(); built.Clear(); root = ""; });

    public static IEnumerable<string> Keys => files.Keys.OrderBy(k => k, StringComparer.Ordinal);

    internal static void Index(string contentRoot)
    {
        files.Clear();
        built.Clear();
        root = contentRoot;
        foreach (var (key, path) in ContentFiles.Find(Path.Combine(contentRoot, "art", "meshes"), recursive: true))
            files[key] = path;
    }

    /// <summary>The mesh for the key; null (with a warning) when there is no such recipe or primitive.</summary>
    public static Mesh? Get(string key)
    {
        if (built.TryGetValue(key, out var mesh)) return mesh;
        if (files.TryGetValue(key, out var path)) mesh = Load(key, path);
        else if (Enum.TryParse<PrimitiveType>(key, ignoreCase: false, out var p) && p != PrimitiveType.None) mesh = Mesh.Primitive(p);
        else if (!Content.ContentTypes.ResolvingForContent) Log.Warning($"No mesh '{key}' in art/meshes");
        built[key] = mesh;
        return mesh;
    }

    /// <summary>As <see cref="Get"/>, but a missing mesh comes back as a magenta box, so content that names one shows where it is.</summary>
    public static Mesh GetOrStandIn(string key) => Get(key) ?? MarkedStandIn;

    private static Mesh MarkedStandIn
    {
        get
        {
            var mesh = StandIn;
            Content.ContentTypes.MarkStandIn(mesh);
            return mesh;
        }
    }

    private static Mesh? standIn;

    /// <summary>A unit box painted magenta.</summary>
    public static Mesh StandIn
    {
        get
        {
            if (standIn != null) return standIn;
            var box = Mesh.Primitive(PrimitiveType.Box)!;
            var mesh = new Mesh
            {
                name = "missing",
                vertices = box.vertices,
                normals = box.normals,
                uvs = box.uvs,
                triangles = box.triangles,
                colors = Enumerable.Repeat(Color.Magenta, box.vertices.Length).ToArray(),
            };
            mesh.MarkChanged();
            return standIn = mesh;
        }
    }

    private static Mesh? Load(string key, string path)
    {
        var file = ContentFiles.DisplayName(root, path);
        using var doc = ContentFiles.Parse(path, file);
        if (doc == null) return null;
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{file}: a mesh recipe holds one JSON object");
            return null;
        }
        var value = new ValueReader(file, allowRelative: false).Read(doc.RootElement, typeof(MeshRecipe), "");
        if (value?.Make(null) is not MeshRecipe recipe) return null;
        if (recipe.parts.Length == 0 && recipe.points.Length == 0) Log.Warning($"{file}: the recipe has no parts");
        return MeshCombiner.Build(recipe, key);
    }
}
