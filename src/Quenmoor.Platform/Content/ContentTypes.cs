using System.Reflection;

namespace Quenmoor.Platform.Content;

/// <summary>
/// The whitelist of types content may name in "$type": the engine's own components plus the public,
/// non-abstract components and data assets of the assemblies registered here. Never a type name from a file otherwise.
/// Everything here is cleared by <see cref="StaticState.ResetAll"/>: modules register from a Boot initializer.
/// </summary>
public static class ContentTypes
{
    private static readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    private static readonly HashSet<string> ambiguous = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> assemblies = new();
    private static readonly List<(Type Kind, Func<string, object?> Resolve)> resourceKinds = new();

    static ContentTypes() => StaticState.Register(Reset);

    /// <summary>Turns a layer name in content into its number (the physics module provides it); a negative result means unknown.</summary>
    public static Func<string, int>? LayerResolver { get; set; }

    internal static void Reset()
    {
        byName.Clear();
        ambiguous.Clear();
        assemblies.Clear();
        resourceKinds.Clear();
        LayerResolver = null;
    }

    /// <summary>Whitelists the public non-abstract components and data assets of <paramref name="assembly"/>.
    /// Two classes of one simple name are an error, and neither can be named.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        EnsureEngine();
        Add(assembly);
    }

    /// <summary>A kind of resource referenced by key (sprite, sound, mesh, material), resolved by its module.</summary>
    public static void RegisterResourceKind<T>(Func<string, T?> resolve) where T : class
    {
        resourceKinds.RemoveAll(k => k.Kind == typeof(T));
        resourceKinds.Add((typeof(T), key => resolve(key)));
    }

    // stand-ins live as long as the objects: they are cached by their modules across content reloads
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object> standIns = new();

    /// <summary>Marks an object a resolver hands out for a key nobody made (a magenta box, a question-mark icon),
    /// so the file that asked for the key is named.</summary>
    public static void MarkStandIn(object standIn) => standIns.AddOrUpdate(standIn, standIn);

    internal static bool IsStandIn(object found) => standIns.TryGetValue(found, out _);

    /// <summary>True while the content reader resolves a key: it names the file itself, so resolvers stay quiet.</summary>
    [ThreadStatic] internal static bool ResolvingForContent;

    /// <summary>The whitelisted type with this simple class name; null when unknown or ambiguous.</summary>
    public static Type? Find(string name)
    {
        EnsureEngine();
        return byName.TryGetValue(name, out var t) ? t : null;
    }

    internal static bool IsAmbiguous(string name) => ambiguous.Contains(name);

    /// <summary>The resolver for a field of type <paramref name="fieldType"/>: its own kind, else every registered kind
    /// that fits the field (a base class, an interface, object) tried in registration order.</summary>
    internal static Func<string, object?>? ResourceResolver(Type fieldType)
    {
        foreach (var k in resourceKinds)
            if (k.Kind == fieldType) return k.Resolve;
        var fitting = resourceKinds.Where(k => fieldType.IsAssignableFrom(k.Kind)).Select(k => k.Resolve).ToArray();
        if (fitting.Length == 0) return null;
        return key =>
        {
            foreach (var resolve in fitting)
                if (resolve(key) is { } found) return found;
            return null;
        };
    }

    private static void EnsureEngine()
    {
        var engine = typeof(Component).Assembly;
        if (!assemblies.Contains(engine)) Add(engine);
    }

    private static void Add(Assembly assembly)
    {
        if (!assemblies.Add(assembly)) return;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e)
        {
            Log.Error($"Some content types of {assembly.GetName().Name} could not be read: {e.LoaderExceptions.FirstOrDefault()?.Message}");
            types = e.Types;
        }
        foreach (var t in types)
        {
            if (t == null || !t.IsVisible || t.IsAbstract || t.IsGenericTypeDefinition || !t.IsClass) continue;
            bool component = typeof(Component).IsAssignableFrom(t);
            bool asset = typeof(DataAsset).IsAssignableFrom(t);
            if (!component && !asset) continue;
            if (ambiguous.Contains(t.Name)) continue;
            if (byName.TryGetValue(t.Name, out var other))
            {
                if (other == t) continue;
                Log.Error($"Content type name '{t.Name}' is ambiguous: {other.FullName} and {t.FullName}; neither can be named in content");
                byName.Remove(t.Name);
                ambiguous.Add(t.Name);
                continue;
            }
            byName[t.Name] = t;
        }
    }
}
