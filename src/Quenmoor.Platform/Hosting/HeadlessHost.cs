using System.Reflection;

namespace Quenmoor.Platform.Hosting;

/// <summary>
/// The engine without a window: a clean world, a captured log, a temporary data folder and a fixed frame time.
/// Every game test runs through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultDelta = 1f / 60f;

    public CapturingLogSink Log { get; } = new();
    public string DataFolder { get; }
    public string ContentRoot { get; }
    /// <summary>The fresh folder around an owned data folder: tests that check writes outside the data folder look here, never at the shared temporary folder.</summary>
    public string? Sandbox { get; }

    private HeadlessHost(string contentRoot, string? dataFolder)
    {
        StaticState.ResetAll();
        Platform.Log.Sink = Log;
        ContentRoot = contentRoot;
        if (dataFolder == null)
        {
            Sandbox = Path.Combine(Path.GetTempPath(), "quenmoor-test-" + Guid.NewGuid().ToString("N"));
            dataFolder = Path.Combine(Sandbox, "data");
        }
        DataFolder = dataFolder;
        Directory.CreateDirectory(DataFolder);
        AppPaths.DataFolder = DataFolder;
        AppPaths.ContentRoot = contentRoot;
        Files.Store = new DiskFileStore();
        Rng.Seed(12345);
    }

    /// <summary>A host over <paramref name="contentRoot"/> (the game's content/ when null) and the given game assemblies.</summary>
    public static HeadlessHost Create(string? contentRoot = null, IEnumerable<Assembly>? gameAssemblies = null, string? dataFolder = null)
    {
        var host = new HeadlessHost(contentRoot ?? FindContentRoot(), dataFolder);
        Boot.Initialize(new BootOptions
        {
            ContentRoot = host.ContentRoot,
            GameAssemblies = (gameAssemblies ?? Array.Empty<Assembly>()).ToArray(),
            Headless = true,
        });
        return host;
    }

    /// <summary>The repository's content/ folder, found from the test binaries upwards.</summary>
    public static string FindContentRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(Path.Combine(beside, "scenes"))) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "scenes")) && File.Exists(Path.Combine(dir.FullName, "Quenmoor.slnx")))
                return candidate;
        }
        return beside;
    }

    public void Step(int frames = 1, float dt = DefaultDelta)
    {
        for (int i = 0; i < frames; i++) Engine.Step(dt);
    }

    /// <summary>Steps until the condition holds; false when it never did within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000, float dt = DefaultDelta)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.Step(dt);
        }
        return condition();
    }

    public void LoadScene(string name) => Scenes.LoadNow(name);

    /// <summary>Registers the scene files of <paramref name="root"/>/scenes beside the content's own (test fixture scenes
    /// over the game's templates and data).</summary>
    public void AddScenes(string root) => Content.ContentScenes.Load(root);

    public void Dispose()
    {
        StaticState.ResetAll();
        Platform.Log.Sink = new ConsoleLogSink();
        if (Sandbox != null)
        {
            try { Directory.Delete(Sandbox, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
