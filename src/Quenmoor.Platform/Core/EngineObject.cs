namespace Quenmoor.Platform;

/// <summary>
/// The common base of scene objects and components. Destroyed from the moment Destroy is called;
/// the fields stay readable until the end of the frame.
/// </summary>
public abstract class EngineObject
{
    public virtual string Name { get; set; } = "";

    public bool IsDestroyed { get; internal set; }

    /// <summary>False for null and for anything on which Destroy was called.</summary>
    public static bool Alive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys at the end of the frame (after <paramref name="delaySeconds"/> of engine time, if given).</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f) => World.Destroy(obj, delaySeconds);

    /// <summary>Destroys at once, callbacks included. For generators that must rebuild within a frame.</summary>
    public static void DestroyNow(EngineObject? obj) => World.DestroyNow(obj);

    /// <summary>Moves the object's root into the scene that survives scene loads.</summary>
    public static void KeepAcrossSceneLoads(SceneObject obj) => Scenes.KeepAcrossLoads(obj);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
