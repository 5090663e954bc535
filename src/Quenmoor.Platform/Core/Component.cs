namespace Quenmoor.Platform;

/// <summary>A piece of a scene object. Components need a parameterless constructor.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? owner;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("Component is not attached");
    public Transform Transform => SceneObject.Transform;

    public override string Name { get => owner?.Name ?? ""; set { if (owner != null) owner.Name = value; } }

    internal long CreationIndex { get; set; }
    internal bool Born { get; set; }

    internal void Attach(SceneObject obj) => owner = obj;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Called by the engine when the component starts or stops taking part in the world
    /// (born, active in hierarchy and, for behaviours, enabled). Engine components hook physics and drawing here.</summary>
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual bool IsLive => Born && !IsDestroyed && owner is { ActiveInHierarchy: true };
}

/// <summary>A component with an enabled switch and the engine's callbacks.</summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool Started;
    internal bool Created;
    internal bool WasLive;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World.RefreshLive(this);
        }
    }

    public bool IsActiveAndEnabled => IsLive;
    internal override bool IsLive => enabled && base.IsLive;

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDestroyed() { }
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnImmediateGui(Gui gui) { }

    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallDisable() => OnDisable();
    internal void CallStart() => OnStart();
    internal void CallUpdate() => OnUpdate();
    internal void CallFixedUpdate() => OnFixedUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallDestroyed() => OnDestroyed();

    /// <summary>Runs the routine at once up to its first yield; then the engine resumes it each frame it is due.</summary>
    public TaskHandle StartTask(System.Collections.IEnumerator routine) => Tasks.Start(this, routine);
    public void StopTask(TaskHandle? task) => task?.Stop();
    public void StopAllTasks() => Tasks.StopAllOf(this);
}
