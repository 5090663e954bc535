/*
 * Finds by reflection which frame callbacks a type overrides and what its order attributes say,
 * then caches the answer by type. Of is the way in; Build completes the mask before the instance
 * is handed out, and Has only reads it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quenmoor.Platform;

/// <summary>Which callbacks a behaviour class overrides, and its order attributes.</summary>
internal sealed class Meta
{
    private static readonly ConcurrentDictionary<Type, Meta> cache = new();
    private Callback callbacks;
    public int CreateOrder { get; private init; }
    public int ExecutionOrder { get; private init; }

    public bool Has(Callback c) => (callbacks & c) != 0;

    /// <summary>
    /// Two threads may both run Build for a new type, but both receive the one stored result.
    /// </summary>
    public static Meta Of(Type t) => cache.GetOrAdd(t, Build);

    private static Meta Build(Type t)
    {
        var m = new Meta
        {
            CreateOrder = t.GetCustomAttribute<CreateOrderAttribute>(true)?.Order ?? 0,
            ExecutionOrder = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0,
        };
        if (typeof(Behaviour).IsAssignableFrom(t))
        {
            if (Overrides(t, "OnUpdate")) m.callbacks |= Callback.Update;
            if (Overrides(t, "OnFixedUpdate")) m.callbacks |= Callback.FixedUpdate;
            if (Overrides(t, "OnLateUpdate")) m.callbacks |= Callback.LateUpdate;
            if (Overrides(t, "OnImmediateGui")) m.callbacks |= Callback.Gui;
        }
        return m;
    }

    private static bool Overrides(Type t, string name)
    {
        // An override anywhere between t and Behaviour counts; an untouched callback still reports
        // Behaviour as its declaring type.
        var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return mi != null && mi.DeclaringType != typeof(Behaviour);
    }
}
