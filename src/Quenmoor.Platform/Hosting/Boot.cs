using System.Reflection;

namespace Quenmoor.Platform.Hosting;

/// <summary>
/// What every host does before the first frame: process settings, engine systems, content.
/// Systems and content kinds hook in through <see cref="Initializers"/> so the core stays small.
/// </summary>
public static class Boot
{
    /// <summary>Run in order by <see cref="Initialize"/>; each engine module adds its own once.</summary>
    internal static readonly List<Action<BootOptions>> Initializers = new();

    /// <summary>Throws <see cref="Content.ContentMissingException"/> when the content folder does not exist.</summary>
    public static void Initialize(BootOptions options)
    {
        Engine.ConfigureProcess();
        foreach (var init in Initializers.ToArray()) init(options);
        // last, so every module has registered its resource kinds, layer names and scene settings handlers
        Content.ContentLoader.Load(options);
    }
}

public sealed class BootOptions
{
    /// <summary>The content folder (with resources/, templates/, scenes/, art/).</summary>
    public required string ContentRoot { get; init; }
    /// <summary>Assemblies whose component and asset types content may name.</summary>
    public IReadOnlyList<Assembly> GameAssemblies { get; init; } = Array.Empty<Assembly>();
    /// <summary>True in the headless host: null audio, scripted input, no window.</summary>
    public bool Headless { get; init; }
}
