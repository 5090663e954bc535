namespace Quenmoor.Platform;

/// <summary>
/// The one instance of a scene-object singleton behind a static getter. The one rule for every such getter: it
/// reads as none once the object is destroyed (a scene change destroys it), and a static reset forgets it.
/// </summary>
public sealed class SceneSingleton<T> where T : Component
{
    private T? instance;

    public SceneSingleton() => StaticState.Register(() => instance = null);

    /// <summary>The live instance; none before one is set and once it is destroyed.</summary>
    public T? Get() => EngineObject.Alive(instance) ? instance : null;

    /// <summary>The live instance, else the first one in the loaded scenes (inactive ones too).</summary>
    public T? GetOrFind()
    {
        if (!EngineObject.Alive(instance)) instance = Scenes.FindFirst<T>(includeInactive: true);
        return Get();
    }

    public void Set(T value) => instance = value;

    /// <summary>Forgets <paramref name="value"/> only when it is the instance held.</summary>
    public void Clear(T value)
    {
        if (ReferenceEquals(instance, value)) instance = null;
    }
}
