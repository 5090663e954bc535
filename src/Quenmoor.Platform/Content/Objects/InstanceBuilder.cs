namespace Quenmoor.Platform.Content;

/// <summary>
/// Builds object trees from defs in two passes: first every object and component (so relative references have
/// something to point at), then every designer value. Callers hold a world batch open around both.
/// </summary>
internal sealed class InstanceBuilder
{
    private readonly List<Pending> pending = new();
    // templates being built, outermost first: a key met again is a loop in the content
    private readonly List<string> building = new();

    private readonly record struct Pending(
        Component? Target, (MemberSetter Member, Prepared Value)[] Fields, IInstanceScope Scope,
        OverrideDef? Override, TemplateScope? OverrideScope);

    /// <summary>The object for <paramref name="def"/> under <paramref name="parent"/>; null when nothing could be built.</summary>
    public SceneObject? Build(NodeDef def, Transform? parent, IInstanceScope scope) => def switch
    {
        ObjectDef o => BuildObject(o, parent, scope),
        TemplateRefDef r => BuildInstance(r, parent, scope),
        _ => null,
    };

    /// <summary>Builds a whole template; its root is the scope's "#".</summary>
    public SceneObject? BuildTemplate(Template template, Transform? parent)
    {
        var root = template.Root;
        if (root == null) return null;
        if (building.Contains(template.Key))
        {
            // refused at the first repeat: a cut at some depth would still build an exponential tree
            Log.Error($"templates/{template.Key}.json: Template '{template.Key}' nests itself ({string.Join(" > ", building)} > {template.Key}); the repeat is left out");
            return null;
        }
        building.Add(template.Key);
        try
        {
            var scope = new TemplateScope();
            scope.Root = Build(root, parent, scope);
            return scope.Root;
        }
        finally { building.RemoveAt(building.Count - 1); }
    }

    /// <summary>Sets every designer value; overrides come after the values they change.</summary>
    public void Fill()
    {
        foreach (var p in pending)
        {
            if (p.Override != null) ApplyOverride(p);
            else Set(p.Target!, p.Fields, p.Scope);
        }
        pending.Clear();
    }

    private SceneObject BuildObject(ObjectDef def, Transform? parent, IInstanceScope scope)
    {
        var obj = new SceneObject(def.Name, parent);
        var props = def.Props;
        if (props.Layer is { } layer) obj.Layer = layer;
        if (props.Static is { } isStatic) obj.IsStatic = isStatic;
        var t = obj.Transform;
        if (props.Position is { } p) t.LocalPosition = p;
        if (props.Rotation is { } r) t.LocalRotation = r;
        if (props.Scale is { } s) t.LocalScale = s;
        foreach (var c in def.Components)
        {
            var component = c.IsTransform ? t : Add(obj, c.Type);
            if (component != null && c.Fields.Length > 0) pending.Add(new Pending(component, c.Fields, scope, null, null));
        }
        foreach (var child in def.Children) Build(child, t, scope);
        if (props.Active == false) obj.SetActive(false);
        return obj;
    }

    private static Component? Add(SceneObject obj, Type type)
    {
        try { return obj.AddComponent(type); }
        catch (Exception e)
        {
            // a constructor of the game's own may throw; the rest of the tree still builds
            Log.Error($"{type.Name} could not be added to '{obj.Name}': {(e.InnerException ?? e).Message}");
            return null;
        }
    }

    private SceneObject? BuildInstance(TemplateRefDef def, Transform? parent, IInstanceScope scope)
    {
        var root = BuildTemplate(def.Target, parent);
        if (root == null) return null;
        def.Props.ApplyTo(root);
        var inner = new TemplateScope { Root = root };
        foreach (var o in def.Overrides) pending.Add(new Pending(null, o.Fields, scope, o, inner));
        return root;
    }

    private static void ApplyOverride(in Pending p)
    {
        var o = p.Override!;
        var obj = p.OverrideScope!.Find(o.Segments);
        if (obj == null)
        {
            Log.Warning($"{o.File}: override '{o.Text}': no such object in the template");
            return;
        }
        if (o.ComponentName == null)
        {
            o.Props?.ApplyTo(obj);
            return;
        }
        foreach (var c in obj.Components)
        {
            for (var b = c.GetType(); b != null && b != typeof(object); b = b.BaseType)
            {
                if (b.Name != o.ComponentName) continue;
                Set(c, p.Fields, p.Scope);
                return;
            }
        }
        Log.Warning($"{o.File}: override '{o.Text}': no {o.ComponentName} on that object");
    }

    private static void Set(object target, (MemberSetter Member, Prepared Value)[] fields, IInstanceScope scope)
    {
        foreach (var (member, value) in fields)
        {
            var v = value.Make(scope);
            if (v == Prepared.Skip) continue;
            try { member.Set(target, v); }
            catch (Exception e)
            {
                // a setter of the component's own may throw; the other values still go in
                Log.Warning($"Field '{member.Name}' of {target.GetType().Name} could not be set: {e.Message}");
            }
        }
    }
}
