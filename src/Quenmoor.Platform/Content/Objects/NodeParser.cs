/*
 * Turns the JSON object tree of one file into NodeDef objects that InstanceBuilder can build from
 * repeatedly; no scene object is created here. ParseNode picks the kind of each entry: ParseObject
 * handles plain objects and calls ParseNode again for their children, while ParseInstance handles
 * template references and their overrides. Object-level keys go through ReadProps, component
 * values through one ValueReader shared by the whole parser. Bad input is logged with the file
 * name and its place in the tree, then dropped or replaced by a default, so the remaining entries
 * are still read.
 */
using System.Numerics;
using System.Text.Json;

namespace Quenmoor.Platform.Content;

/// <summary>Reads the object entries of one template or scene file into defs, warning about whatever it cannot use.</summary>
internal sealed class NodeParser(string file)
{
    /// <summary>Most components or children of one object, and objects of one scene: each becomes work at every
    /// instantiation, so a huge array is damage, not design.</summary>
    public const int MaxEntries = 4096;

    /// <summary>
    /// A new object-level key needs an entry in these sets as well as a case in ReadProps, which
    /// skips keys that are not listed.
    /// </summary>
    private static readonly HashSet<string> objectKeys = new(StringComparer.Ordinal)
        { "name", "layer", "static", "active", "position", "rotation", "scale", "components", "children" };
    /// <summary>
    /// Has no "components" or "children": an instance takes its tree from the template and changes
    /// it through overrides, so those keys draw an unknown-field warning.
    /// </summary>
    private static readonly HashSet<string> instanceKeys = new(StringComparer.Ordinal)
        { "template", "name", "layer", "static", "active", "position", "rotation", "scale", "overrides" };

    private readonly ValueReader reader = new(file, allowRelative: true);

    public string File => file;

    /// <summary>Null when the entry is unusable (logged).</summary>
    public NodeDef? ParseNode(JsonElement e, string parentPath, string defaultName)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"{file}: an object entry under '{Display(parentPath)}' is not a JSON object");
            return null;
        }
        // The presence of "template" alone decides, even when its value is bad. defaultName is
        // then unused, since an instance without a name keeps the name of the template's root.
        return e.TryGetProperty("template", out var key) ? ParseInstance(e, key, parentPath) : ParseObject(e, parentPath, defaultName);
    }

    private ObjectDef ParseObject(JsonElement e, string parentPath, string defaultName)
    {
        // A name of the wrong type falls back to defaultName here; ReadProps logs the mistake, and
        // its own out name can therefore be discarded.
        var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : defaultName;
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        var props = ReadProps(e, objectKeys, path, out _);
        props.Name = name;
        var components = new List<ComponentDef>();
        if (e.TryGetProperty("components", out var comps))
        {
            // The limit is inclusive: 4096 entries are read, while 4097 drop the whole array and
            // leave the object without components.
            if (comps.ValueKind == JsonValueKind.Array && comps.GetArrayLength() > MaxEntries)
                Log.Warning($"{file}: field '{path}.components': {comps.GetArrayLength()} entries, more than the limit of {MaxEntries}; refused");
            else if (comps.ValueKind == JsonValueKind.Array)
            {
                foreach (var c in comps.EnumerateArray())
                {
                    var def = ParseComponent(c, path);
                    if (def != null) components.Add(def);
                }
            }
            else Log.Warning($"{file}: field '{path}.components' expects an array, found {comps.ValueKind}");
        }
        var children = new List<NodeDef>();
        if (e.TryGetProperty("children", out var kids))
        {
            if (kids.ValueKind == JsonValueKind.Array && kids.GetArrayLength() > MaxEntries)
                Log.Warning($"{file}: field '{path}.children': {kids.GetArrayLength()} entries, more than the limit of {MaxEntries}; refused");
            else if (kids.ValueKind == JsonValueKind.Array)
            {
                foreach (var k in kids.EnumerateArray())
                {
                    // Passing this object's path on makes a child "Head" of "Hero/Body" appear in
                    // messages as "Hero/Body/Head".
                    var child = ParseNode(k, path, "Object");
                    if (child != null) children.Add(child);
                }
            }
            else Log.Warning($"{file}: field '{path}.children' expects an array, found {kids.ValueKind}");
        }
        return new ObjectDef { Path = path, Name = name, Props = props, Components = components.ToArray(), Children = children.ToArray() };
    }

    private TemplateRefDef? ParseInstance(JsonElement e, JsonElement key, string parentPath)
    {
        // The target must already be registered in ContentStore.Templates, but its tree may still
        // be unparsed: only the Template reference is kept, and its Root is read at build time.
        if (key.ValueKind != JsonValueKind.String || !ContentStore.Templates.TryGetValue(key.GetString()!, out var target))
        {
            Log.Warning($"{file}: field '{Display(parentPath)}.template': no template with key {key.GetRawText()}");
            return null;
        }
        var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        // Without a name the path shows the template's key, for messages only; props.Name stays
        // null, so ApplyTo leaves the root's name alone.
        var path = (parentPath.Length == 0 ? "" : parentPath + "/") + (name ?? target.Key);
        var props = ReadProps(e, instanceKeys, path, out _);
        props.Name = name;
        var overrides = new List<OverrideDef>();
        if (e.TryGetProperty("overrides", out var ov))
        {
            if (ov.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in ov.EnumerateObject())
                {
                    var o = ParseOverride(p.Name, p.Value, path);
                    if (o != null) overrides.Add(o);
                }
            }
            else Log.Warning($"{file}: field '{path}.overrides' expects an object of \"#path\": {{ fields }}, found {ov.ValueKind}");
        }
        return new TemplateRefDef { Path = path, Target = target, Props = props, Overrides = overrides.ToArray() };
    }

    private OverrideDef? ParseOverride(string target, JsonElement values, string path)
    {
        var field = $"{path}.overrides.{target}";
        // Serves only as a syntax check, so the field type passed in has no effect and the parsed
        // reference is dropped. It guarantees the leading '#' that the slice below relies on, and
        // refuses "#Body//Head" and "#Body:".
        var parsed = RelativeReference.Parse(target, typeof(SceneObject), file, field);
        if (parsed == null || values.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"{file}: field '{field}': an override is \"#path\" or \"#path:Component\" with an object of values");
            return null;
        }
        var body = target[1..];
        int colon = body.IndexOf(':');
        // For "#Body/Head:Animator" the body is "Body/Head:Animator", the colon sits at index 9
        // and the segments are Body and Head. "#" and "#:Animator" give no segments, which means
        // the instance's root.
        var segments = (colon >= 0 ? body[..colon] : body) is { Length: > 0 } names ? names.Split('/') : Array.Empty<string>();
        if (colon < 0)
        {
            // Without a component name the values are object-level ones. allowTree is false
            // because an override's ObjectProps has no place for components or children.
            var props = ReadProps(values, objectKeys, field, out var name, allowTree: false);
            props.Name = name;
            return new OverrideDef { Text = target, Segments = segments, Props = props, File = file };
        }
        var componentName = body[(colon + 1)..];
        // The class found here decides which members are read; the live component is matched later
        // by ComponentName, base classes included.
        var type = ContentTypes.Find(componentName);
        if (type == null || !typeof(Component).IsAssignableFrom(type))
        {
            Log.Error($"{file}: field '{field}': unknown component \"$type\" '{componentName}'");
            return null;
        }
        var fields = reader.ReadMembers(values, type, field).ToArray();
        return new OverrideDef { Text = target, Segments = segments, ComponentName = componentName, Fields = fields, File = file };
    }

    private ComponentDef? ParseComponent(JsonElement c, string path)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("$type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            Log.Error($"{file}: a component of '{path}' has no \"$type\"");
            return null;
        }
        var name = typeName.GetString()!;
        var type = ContentTypes.Find(name);
        if (type == null || !typeof(Component).IsAssignableFrom(type))
        {
            var why = ContentTypes.IsAmbiguous(name) ? "ambiguous" : "unknown";
            Log.Error($"{file}: {why} component \"$type\" '{name}' on '{path}'");
            return null;
        }
        // "$type" names the class, so it must not be looked up as a member of it.
        var fields = reader.ReadMembers(c, type, $"{path}:{name}", skip: n => n == "$type");
        return new ComponentDef(type, fields.ToArray());
    }

    /// <summary>
    /// Leaves props.Name to the caller: a plain object needs a default name, while an instance or
    /// override keeps null to mean unchanged.
    /// </summary>
    private ObjectProps ReadProps(JsonElement e, HashSet<string> known, string path, out string? name, bool allowTree = true)
    {
        var props = new ObjectProps();
        name = null;
        foreach (var p in e.EnumerateObject())
        {
            var field = path.Length == 0 ? p.Name : path + "." + p.Name;
            if (!known.Contains(p.Name) || (!allowTree && p.Name is "components" or "children"))
            {
                if (p.Name != "template") Log.Warning($"{file}: unknown field '{field}'");
                continue;
            }
            var v = p.Value;
            switch (p.Name)
            {
                case "name":
                    if (v.ValueKind == JsonValueKind.String) name = v.GetString();
                    else Wrong(field, "a string", v);
                    break;
                case "layer": props.Layer = ReadLayer(v, field); break;
                case "static": props.Static = ReadBool(v, field); break;
                case "active": props.Active = ReadBool(v, field); break;
                case "position": props.Position = ReadVector(v, field, "[x, y, z]"); break;
                case "scale": props.Scale = ReadVector(v, field, "[x, y, z]"); break;
                case "rotation":
                    // Angles become a quaternion once, at parse time; a rejected vector leaves
                    // Rotation null, which means unset.
                    if (ReadVector(v, field, "[x, y, z] in degrees") is { } euler) props.Rotation = Quat.Euler(euler);
                    break;
            }
        }
        return props;
    }

    /// <summary>
    /// Does not return null as ReadBool and ReadVector do: a bad value sets layer 0 instead of
    /// leaving the layer unset. So 31 is accepted, 32 and 2.5 give 0 with a warning, and so does a
    /// layer name when LayerResolver is null.
    /// </summary>
    private int ReadLayer(JsonElement v, string field)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n is >= 0 and <= 31) return n;
        if (v.ValueKind == JsonValueKind.String)
        {
            var layerName = v.GetString()!;
            int resolved = ContentTypes.LayerResolver?.Invoke(layerName) ?? -1;
            if (resolved is >= 0 and <= 31) return resolved;
            Log.Warning($"{file}: field '{field}': unknown layer '{layerName}'; layer 0 used");
            return 0;
        }
        Wrong(field, "a layer number 0-31 or a layer name", v);
        return 0;
    }

    private bool? ReadBool(JsonElement v, string field)
    {
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Wrong(field, "true or false", v);
        return null;
    }

    private Vector3? ReadVector(JsonElement v, string field, string expected)
    {
        if (ValueReader.ReadNumbers(v, 3, 3, out var f))
        {
            // One non-finite component rejects the whole vector, which keeps infinities out of the
            // pose; the warning then asks for "finite numbers [x, y, z]".
            if (f.All(float.IsFinite)) return new Vector3(f[0], f[1], f[2]);
            expected = "finite numbers " + expected;
        }
        Wrong(field, expected, v);
        return null;
    }

    private void Wrong(string field, string expected, JsonElement v) =>
        Log.Warning($"{file}: field '{field}' expects {expected}, found {v.GetRawText()}");

    private static string Display(string path) => path.Length == 0 ? "(top)" : path;
}
