/*
 * Takes objects and components from creation to destruction. A new component is marked Born, gets
 * OnCreate, joins the update lists and PendingStart, and is enabled if live; RunPendingStarts
 * gives it OnStart once it is live. Destroy marks its target at once, but OnDisable, OnDestroyed
 * and the unlinking wait for FlushDestroys. Batches hold back birth until a whole group of objects
 * is built. These lifecycle callbacks go through Guard, so an exception is logged and the pass
 * goes on.
 */
namespace Quenmoor.Platform;

/// <summary>
/// The live state of the engine: which behaviours exist, which wait for their start, which are
/// to be destroyed. Not public: the game reaches it through SceneObject, Behaviour and Scenes.
/// </summary>
internal static class World
{
    /// <summary>
    /// One counter for transforms and other components alike; UpdateList uses it to break ties
    /// between equal execution orders.
    /// </summary>
    private static long nextIndex;
    private static int batchDepth;
    private static readonly List<SceneObject> batch = new();
    internal static readonly List<Behaviour> PendingStart = new();
    private static readonly List<EngineObject> destroyQueue = new();
    /// <summary>
    /// Targets here are not marked yet and go on running until their time is due.
    /// </summary>
    private static readonly List<(double Due, EngineObject Target)> delayed = new();

    internal static readonly UpdateList Updaters = new(Callback.Update);
    internal static readonly UpdateList FixedUpdaters = new(Callback.FixedUpdate);
    internal static readonly UpdateList LateUpdaters = new(Callback.LateUpdate);
    internal static readonly UpdateList GuiUsers = new(Callback.Gui);

    static World() => StaticState.Register(Reset);

    /// <summary>
    /// Empties the lists here without running OnDisable or OnDestroyed on what they held.
    /// </summary>
    internal static void Reset()
    {
        nextIndex = 0;
        batchDepth = 0;
        batch.Clear();
        PendingStart.Clear();
        destroyQueue.Clear();
        delayed.Clear();
        Updaters.Clear(); FixedUpdaters.Clear(); LateUpdaters.Clear(); GuiUsers.Clear();
        Tasks.Reset();
        Scenes.ResetState();
    }

    // ---- creation -------------------------------------------------------------------------

    /// <summary>Objects made while a batch is open are born together when the outermost batch closes.</summary>
    internal static void BeginBatch() => batchDepth++;

    internal static void EndBatch()
    {
        // Only the outermost batch gives birth: with two open, the first call takes the depth from
        // 2 to 1 and returns.
        if (--batchDepth > 0) return;
        var roots = batch.ToArray();
        // Copied and cleared before Birth, because an OnCreate may open a batch of its own that
        // fills the same list.
        batch.Clear();
        Birth(roots);
    }

    internal static bool InBatch => batchDepth > 0;

    internal static void OnObjectCreated(SceneObject obj, Transform? parent)
    {
        obj.Transform.CreationIndex = nextIndex++;
        if (parent != null) obj.Transform.SetParentRaw(parent);
        else AttachRoot(obj, null);
        // Inside a batch Born stays false, so AddComponent leaves its components to Birth. Outside
        // one the object is Born at once and later components are born one by one.
        if (InBatch) batch.Add(obj);
        else
        {
            obj.Born = true;
            obj.Transform.Born = true;
        }
    }

    internal static Component AddComponent(SceneObject obj, Component c, Action<Component>? init)
    {
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform");
        c.CreationIndex = nextIndex++;
        obj.AddComponentRaw(c);
        // Runs before birth, so OnCreate already sees the values set here.
        init?.Invoke(c);
        if (obj.Born) BirthOne(c);
        return c;
    }

    /// <summary>Runs the creation step of every component below the given roots, in tree order then by create order.</summary>
    internal static void Birth(IReadOnlyList<SceneObject> roots)
    {
        var all = new List<Component>();
        foreach (var root in roots)
        {
            // The batch lists children as well as roots; one already reached through its parent is
            // skipped here, so it is not created twice.
            if (root.Born) continue;
            foreach (var o in SceneObject.Descendants(root, includeInactive: true))
            {
                o.Born = true;
                foreach (var c in o.Components) all.Add(c);
            }
        }
        BirthComponents(all);
    }

    private static void BirthComponents(List<Component> comps)
    {
        // stable sort by the class' create order; tree order otherwise
        var ordered = comps.Select((c, i) => (c, i)).OrderBy(x => Meta.Of(x.c.GetType()).CreateOrder).ThenBy(x => x.i).Select(x => x.c).ToList();
        // The whole group is marked before any OnCreate runs, since RefreshLive ignores components
        // that are not Born.
        foreach (var c in ordered) c.Born = true;
        foreach (var c in ordered) Create(c);
    }

    private static void BirthOne(Component c)
    {
        c.Born = true;
        Create(c);
    }

    private static void Create(Component c)
    {
        // An earlier OnCreate in the same group may have destroyed this one.
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            b.Created = true;
            Guard(b, "OnCreate", b.CallCreate);
            // A behaviour destroyed in its own OnCreate is neither registered nor enabled, but
            // Created is set, so it still gets OnDestroyed.
            if (b.IsDestroyed) return;
            Register(b);
            PendingStart.Add(b);
        }
        RefreshLive(c);
    }

    private static void Register(Behaviour b)
    {
        var m = Meta.Of(b.GetType());
        if (m.Has(Callback.Update)) Updaters.Add(b, m.ExecutionOrder);
        if (m.Has(Callback.FixedUpdate)) FixedUpdaters.Add(b, m.ExecutionOrder);
        if (m.Has(Callback.LateUpdate)) LateUpdaters.Add(b, m.ExecutionOrder);
        if (m.Has(Callback.Gui)) GuiUsers.Add(b, m.ExecutionOrder);
    }

    // ---- liveness (active and enabled) -----------------------------------------------------

    internal static void RefreshLive(Component c)
    {
        if (!c.Born || c.IsDestroyed) return;
        bool live = c.IsLive;
        if (c is Behaviour b)
        {
            // Only a change counts, so OnEnable and OnDisable alternate, and a behaviour born
            // inactive gets no OnDisable.
            if (live == b.WasLive) return;
            // Set before the callback, so a nested refresh from inside it compares against the new
            // state.
            b.WasLive = live;
            if (live)
            {
                c.EngineEnable();
                Guard(b, "OnEnable", b.CallEnable);
            }
            else
            {
                // The reverse of enabling: the engine side comes up before OnEnable and goes down
                // after OnDisable.
                Guard(b, "OnDisable", b.CallDisable);
                c.EngineDisable();
            }
        }
        else
        {
            // No last state is compared here, so EngineEnable or EngineDisable can be called again
            // without a change in between.
            if (live) c.EngineEnable(); else c.EngineDisable();
        }
    }

    internal static void RefreshLiveTree(SceneObject root)
    {
        bool active = root.ActiveInHierarchy;
        foreach (var o in SceneObject.Descendants(root, includeInactive: true))
        {
            // Copied because enable and disable callbacks may add or remove components.
            foreach (var c in o.Components.ToArray()) RefreshLive(c);
            // Tasks end when their object goes inactive; RefreshLive alone, as for a single
            // disabled behaviour, does not stop them.
            if (!active)
                foreach (var c in o.Components)
                    if (c is Behaviour b) Tasks.StopAllOf(b);
        }
    }

    // ---- roots and scenes ------------------------------------------------------------------

    internal static void AttachRoot(SceneObject obj, Scene? scene)
    {
        scene ??= Scenes.Active;
        obj.OwnScene = scene;
        scene.RootList.Add(obj);
    }

    internal static void DetachRoot(SceneObject obj)
    {
        obj.OwnScene?.RootList.Remove(obj);
        obj.OwnScene = null;
    }

    internal static int RootIndex(SceneObject obj) => obj.OwnScene?.RootList.IndexOf(obj) ?? -1;

    // ---- destruction -----------------------------------------------------------------------

    internal static void Destroy(EngineObject? obj, float delaySeconds)
    {
        // Null or already destroyed targets are ignored, so a second Destroy does not queue the
        // object again.
        if (!EngineObject.Alive(obj)) return;
        if (delaySeconds > 0f)
        {
            delayed.Add((EngineTime.NowPrecise + delaySeconds, obj!));
            return;
        }
        MarkDestroyed(obj!);
        destroyQueue.Add(obj!);
    }

    private static void MarkDestroyed(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject so:
                foreach (var o in SceneObject.Descendants(so, includeInactive: true))
                {
                    o.IsDestroyed = true;
                    foreach (var c in o.Components) MarkComponent(c);
                }
                break;
            // Has to stand before the Component case, which would also match; marking a transform
            // marks its whole object and everything below it.
            case Transform t:
                MarkDestroyed(t.SceneObject);
                break;
            case Component c:
                MarkComponent(c);
                break;
        }
    }

    private static void MarkComponent(Component c)
    {
        c.IsDestroyed = true;
        if (c is Behaviour b) Tasks.StopAllOf(b);
    }

    /// <summary>
    /// Does in one call what Destroy and FlushDestroys do in two, and also finishes an object that
    /// is already marked. If that object is still queued, the later Finish finds Born cleared and
    /// runs no callbacks again.
    /// </summary>
    internal static void DestroyNow(EngineObject? obj)
    {
        if (obj == null) return;
        if (obj is Transform t) obj = t.SceneObject;
        if (!obj.IsDestroyed) MarkDestroyed(obj);
        Finish(obj);
    }

    /// <summary>Runs the due delayed destroys and then every deferred one, children before parents.</summary>
    internal static void FlushDestroys()
    {
        for (int i = 0; i < delayed.Count; i++)
        {
            if (delayed[i].Due <= EngineTime.NowPrecise + 1e-9)
            {
                var target = delayed[i].Target;
                // Stepping the index back makes the loop check the entry that slid into this
                // place.
                delayed.RemoveAt(i--);
                Destroy(target, 0f);
            }
        }
        // OnDisable and OnDestroyed may destroy more, so the queue is copied, cleared and drained
        // until nothing new arrives.
        while (destroyQueue.Count > 0)
        {
            var items = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in items) Finish(o);
        }
    }

    private static void Finish(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject so:
                // Already finished, for example together with its parent: no parent, no scene and
                // Born cleared.
                if (so.Transform.Parent == null && so.OwnScene == null && !so.Transform.Born) return;
                FinishTree(so);
                break;
            case Component c:
                FinishComponent(c);
                c.SceneObject.RemoveComponentRaw(c);
                break;
        }
    }

    private static void FinishTree(SceneObject root)
    {
        // children first
        foreach (var child in root.Transform.ChildList.ToArray()) FinishTree(child.SceneObject);
        foreach (var c in root.Components.ToArray()) FinishComponent(c);
        if (root.Transform.Parent != null) root.Transform.DetachFromParentRaw();
        else DetachRoot(root);
    }

    private static void FinishComponent(Component c)
    {
        if (!c.Born) return;
        // Cleared before the callbacks, so a nested destroy of the same component returns above
        // and RefreshLive leaves it alone.
        c.Born = false;
        if (c is Behaviour b)
        {
            if (b.WasLive)
            {
                b.WasLive = false;
                Guard(b, "OnDisable", b.CallDisable);
                c.EngineDisable();
            }
            // A behaviour destroyed before its OnCreate gets no OnDestroyed.
            if (b.Created) Guard(b, "OnDestroyed", b.CallDestroyed);
            Tasks.StopAllOf(b);
        }
        else c.EngineDisable();
    }

    // ---- frame passes ----------------------------------------------------------------------

    internal static void RunPendingStarts()
    {
        // starts may create more objects; those start in the same pass
        // the pass's list is kept from frame to frame unless a start starts another pass inside this one
        bool own = !startingNow;
        startingNow = true;
        try
        {
            // At most 64 rounds, so starts that keep creating new objects cannot hang the frame;
            // the rest stay pending for a later call.
            for (int guard = 0; guard < 64 && PendingStart.Count > 0; guard++)
            {
                // A nested pass needs its own list, because the outer one is still looping over
                // startScratch.
                var list = own ? startScratch : new List<Behaviour>();
                list.Clear();
                list.AddRange(PendingStart);
                PendingStart.Clear();
                StartEach(list);
                if (own) list.Clear();
                // StartEach puts behaviours that are not live back in the list. When only those
                // remain, or none, another round would start nothing.
                if (PendingStart.All(b => !b.IsLive)) break;
            }
        }
        finally { if (own) startingNow = false; }
    }

    private static bool startingNow;
    private static readonly List<Behaviour> startScratch = new();

    private static void StartEach(List<Behaviour> list)
    {
        foreach (var b in list)
        {
            if (b.IsDestroyed || b.Started) continue;
            if (!b.IsLive) { PendingStart.Add(b); continue; }
            // Set before the call, so an OnStart that throws is not tried again and the behaviour
            // still gets its updates.
            b.Started = true;
            Guard(b, "OnStart", b.CallStart);
        }
    }

    internal static void Guard(Behaviour b, string what, Action call)
    {
        try { call(); }
        catch (Exception e) { LogFailure(b, what, e); }
    }

    internal static void LogFailure(Component c, string what, Exception e) =>
        Log.Error($"{what} of {c.GetType().Name} on '{c.Name}' failed: {e}");
}
