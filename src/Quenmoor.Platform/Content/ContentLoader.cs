using Quenmoor.Platform.Hosting;

namespace Quenmoor.Platform.Content;

/// <summary>
/// The content step of Boot, run after every module's initializer (so resource kinds, the layer resolver and
/// scene settings handlers exist): whitelist the types, load data assets, parse templates, register scenes.
/// </summary>
internal static class ContentLoader
{
    public static void Load(BootOptions options)
    {
        var root = options.ContentRoot;
        if (!Directory.Exists(root)) throw new ContentMissingException(root);
        ContentTypes.RegisterAssembly(typeof(Component).Assembly);
        foreach (var a in options.GameAssemblies) ContentTypes.RegisterAssembly(a);

        // templates are known by key before anything refers to them; their trees are read once assets exist
        var templateFiles = ContentFiles.Find(Path.Combine(root, "templates"), recursive: true);
        foreach (var (key, _) in templateFiles) ContentStore.Templates[key] = new Template { Key = key };

        DataAssetLoader.Load(root);

        foreach (var (key, path) in templateFiles)
        {
            var file = ContentFiles.DisplayName(root, path);
            using var doc = ContentFiles.Parse(path, file);
            if (doc != null) ContentStore.Templates[key].Parse(doc.RootElement, file);
        }

        ContentScenes.Load(root);
    }
}
