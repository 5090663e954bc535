namespace Quenmoor.Platform;

/// <summary>
/// The scenes the game knows, the one that is loaded, and the scene of objects kept across loads.
/// A load asked for during a frame happens at the end of that frame.
/// </summary>
public static class Scenes
{
    public const string PersistentName = "KeepAcrossSceneLoads";

    private static readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    private static string? pending;
    private static Scene active = new("", persistent: false);
    private static Scene persistent = new(PersistentName, persistent: true);

    /// <summary>Raised after a scene's objects have all run their creation step.</summary>
    public static event Action<Scene>? Loaded;

    static Scenes() => StaticState.Register(() =>
    {
        builders.Clear();
        Loaded = null;
    });

    internal static void ResetState()
    {
        pending = null;
        active = new Scene("", persistent: false);
        persistent = new Scene(PersistentName, persistent: true);
    }

    public static Scene Active => active;
    public static Scene Persistent => persistent;
    public static string ActiveName => active.Name;
    public static bool IsLoadPending => pending != null;
    public static IEnumerable<string> Names => builders.Keys.OrderBy(k => k, StringComparer.Ordinal);

    /// <summary>Registers a scene; <paramref name="build"/> creates its objects, which are born together afterwards.</summary>
    public static void Register(string name, Action build) => builders[name] = build;

    public static bool Exists(string name) => !string.IsNullOrEmpty(name) && builders.ContainsKey(name);

    /// <summary>Loads the scene at the end of the frame, replacing the active one.</summary>
    public static void Load(string name)
    {
        if (!Exists(name))
        {
            Log.Error($"Scene '{name}' does not exist");
            return;
        }
        pending = name;
    }

    public static void ReloadActive() => Load(active.Name);

    internal static void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.OwnScene == persistent) return;
        World.DetachRoot(root);
        World.AttachRoot(root, persistent);
    }

    /// <summary>Runs a pending load: unloads the active scene's objects with their callbacks, then builds the new one.</summary>
    internal static void RunPendingLoad()
    {
        if (pending == null) return;
        var name = pending;
        pending = null;
        LoadNow(name);
    }

    /// <summary>Loads at once; hosts use it for the first scene.</summary>
    public static void LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            Log.Error($"Scene '{name}' does not exist");
            return;
        }
        foreach (var root in active.RootList.ToArray()) World.DestroyNow(root);
        active = new Scene(name, persistent: false);
        EngineTime.SceneLoadTime = EngineTime.NowPrecise;
        World.BeginBatch();
        try { build(); }
        catch (Exception e) { Log.Error($"Scene '{name}' failed to build: {e}"); }
        finally { World.EndBatch(); }
        Loaded?.Invoke(active);
    }

    /// <summary>The first component of type T over the loaded scenes, depth-first; inactive ones only when asked.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in new[] { active, persistent })
            foreach (var root in scene.RootList)
            {
                if (root.IsDestroyed) continue;
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in new[] { active, persistent })
            foreach (var root in scene.RootList)
                if (!root.IsDestroyed) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public static SceneObject? FindObject(string name)
    {
        foreach (var scene in new[] { active, persistent })
            foreach (var root in scene.RootList)
                foreach (var o in SceneObject.Descendants(root, includeInactive: false))
                    if (o.Name == name && !o.IsDestroyed) return o;
        return null;
    }
}
