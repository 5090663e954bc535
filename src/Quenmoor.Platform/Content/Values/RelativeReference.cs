/*
 * Turns a "#" path from content into an object or component of the instance being built. Parse
 * checks the syntax once and keeps the split path; Make runs for each instance, looks the path up
 * through the given scope and picks what suits the field's type. The objects must exist before
 * Make runs, which is why InstanceBuilder builds the tree before it fills values.
 */
namespace Quenmoor.Platform.Content;

/// <summary>
/// "#" (the root), "#Body/Head" (a descendant by names) or "#Body/Head:Animator" (a component on it by class name),
/// resolved against the instance being built, never against the template.
/// </summary>
internal sealed class RelativeReference : Prepared
{
    private readonly string text;
    private readonly string[] segments;
    private readonly string? componentName;
    private readonly Type fieldType;
    private readonly string file;
    private readonly string field;

    private RelativeReference(string text, string[] segments, string? componentName, Type fieldType, string file, string field)
    {
        this.text = text;
        this.segments = segments;
        this.componentName = componentName;
        this.fieldType = fieldType;
        this.file = file;
        this.field = field;
    }

    public static bool IsTarget(Type t) => t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);

    /// <summary>Null when <paramref name="text"/> is not a relative path.</summary>
    public static RelativeReference? Parse(string text, Type fieldType, string file, string field)
    {
        if (!text.StartsWith('#')) return null;
        var body = text[1..];
        string? component = null;
        int colon = body.IndexOf(':');
        if (colon >= 0)
        {
            component = body[(colon + 1)..];
            body = body[..colon];
            if (component.Length == 0) return null;
        }
        var segments = body.Length == 0 ? Array.Empty<string>() : body.Split('/');
        // Refuses an empty name, as in "#Body//Head" or "#Body/"; "#" alone has no segments and
        // passes.
        if (segments.Any(s => s.Length == 0)) return null;
        return new RelativeReference(text, segments, component, fieldType, file, field);
    }

    public override object? Make(IInstanceScope? scope)
    {
        var obj = scope?.Find(segments);
        if (obj == null) return Fail("no such object");
        if (componentName == null)
        {
            if (fieldType == typeof(SceneObject)) return obj;
            if (fieldType == typeof(Transform)) return obj.Transform;
            // With no class name given, the first component that fits the field's type wins.
            foreach (var c in obj.Components)
                if (fieldType.IsInstanceOfType(c)) return c;
            return Fail($"no {fieldType.Name} on that object");
        }
        foreach (var c in obj.Components)
        {
            if (!HasClassName(c.GetType(), componentName)) continue;
            if (fieldType == typeof(SceneObject)) return obj;
            if (fieldType.IsInstanceOfType(c)) return c;
            // Only the first component bearing the name, itself or through a base class, is tried;
            // a later one that might fit is not looked at.
            return Fail($"{componentName} is not a {fieldType.Name}");
        }
        return Fail($"no {componentName} on that object");
    }

    private static bool HasClassName(Type t, string name)
    {
        for (var b = t; b != null && b != typeof(object); b = b.BaseType)
            if (b.Name == name) return true;
        return false;
    }

    /// <summary>
    /// Returns Skip rather than null, so callers can tell a failed lookup from a real null and keep
    /// the default.
    /// </summary>
    private object Fail(string why)
    {
        Log.Warning($"{file}: field '{field}': reference '{text}' does not resolve ({why})");
        return Skip;
    }
}
