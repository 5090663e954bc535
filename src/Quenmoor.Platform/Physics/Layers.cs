using System.Text.Json;

namespace Quenmoor.Platform.Physics;

/// <summary>
/// The 32 named layers, the walkable ones, and which layer pairs collide. Read from content/physics.json at start;
/// the defaults below stand when the file is missing.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const string FileName = "physics.json";
    /// <summary>Most entries of a settings array: there are 32 layers, so more than 32 * 32 pairs is damage.</summary>
    public const int MaxEntries = 1024;

    private static readonly string[] names = new string[Count];
    private static readonly uint[] matrix = new uint[Count];
    private static int walkableMask;

    static Layers()
    {
        StaticState.Register(ResetToDefaults);
        ResetToDefaults();
    }

    /// <summary>The layers on which baked navigation may stand, as a mask.</summary>
    public static int WalkableMask => walkableMask;

    public static void ResetToDefaults()
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[4] = "Water";
        names[9] = "Floor";
        names[10] = "HardFloor";
        names[14] = "WaterBlock";
        Array.Fill(matrix, uint.MaxValue);
        walkableMask = 1 << 9;
    }

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The layer's name; empty for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static bool GetCollision(int a, int b) =>
        a is >= 0 and < Count && b is >= 0 and < Count && (matrix[a] & (1u << b)) != 0;

    /// <summary>Turns contacts (pushes and trigger events) between two layers on or off, both ways.</summary>
    public static void SetCollision(int a, int b, bool collide)
    {
        if (a is < 0 or >= Count || b is < 0 or >= Count) return;
        if (collide) { matrix[a] |= 1u << b; matrix[b] |= 1u << a; }
        else { matrix[a] &= ~(1u << b); matrix[b] &= ~(1u << a); }
    }

    public static void IgnoreCollision(int a, int b, bool ignore = true) => SetCollision(a, b, !ignore);

    /// <summary>Loads <c>physics.json</c> from the content root; missing file: defaults. Bad entries are warned about and skipped.</summary>
    public static void Load(string contentRoot)
    {
        ResetToDefaults();
        var path = Path.Combine(contentRoot, FileName);
        if (!File.Exists(path)) return;
        // null, empty, not an object or text that does not decode: the defaults, with an error naming the file
        using var doc = Content.ContentFiles.Parse(path, FileName);
        if (doc == null)
        {
            Log.Error($"{FileName}: cannot read the layer settings; using the defaults");
            return;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{FileName}: the layer settings are {doc.RootElement.ValueKind}, not an object; using the defaults");
            return;
        }
        Apply(doc.RootElement, FileName);
    }

    /// <summary>
    /// Applies settings of the form
    /// <c>{ "layers": { "9": "Floor", ... }, "walkable": ["Floor"], "ignore": [["Player", "WaterBlock"]] }</c>.
    /// Named layers replace the default names; layers the file leaves out keep them.
    /// </summary>
    internal static void Apply(JsonElement root, string source)
    {
        foreach (var member in root.EnumerateObject())
        {
            var expected = member.Name switch { "layers" => JsonValueKind.Object, "walkable" or "ignore" => JsonValueKind.Array, _ => JsonValueKind.Undefined };
            if (expected == JsonValueKind.Undefined) Log.Warning($"{source}: unknown field {member.Name} ignored");
            else if (member.Value.ValueKind != expected) Log.Warning($"{source}: {member.Name} is {member.Value.ValueKind}, not {expected}; its default is kept");
            else if (expected == JsonValueKind.Array && member.Value.GetArrayLength() > MaxEntries)
            {
                Log.Warning($"{source}: {member.Name}: {member.Value.GetArrayLength()} entries, more than the limit of {MaxEntries}; refused");
                return;
            }
        }
        if (root.TryGetProperty("layers", out var layers) && layers.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in layers.EnumerateObject())
            {
                if (!int.TryParse(p.Name, out int l) || l is < 0 or >= Count || p.Value.ValueKind != JsonValueKind.String)
                {
                    Log.Warning($"{source}: layers.{p.Name} is not a layer number 0..31 with a name");
                    continue;
                }
                names[l] = p.Value.GetString() ?? "";
            }
        }
        if (root.TryGetProperty("walkable", out var walkable) && walkable.ValueKind == JsonValueKind.Array)
        {
            walkableMask = 0;
            foreach (var w in walkable.EnumerateArray())
            {
                int l = ResolveLayer(w, source, "walkable");
                if (l >= 0) walkableMask |= 1 << l;
            }
        }
        if (root.TryGetProperty("ignore", out var ignore) && ignore.ValueKind == JsonValueKind.Array)
        {
            foreach (var pair in ignore.EnumerateArray())
            {
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                {
                    Log.Warning($"{source}: ignore entries are pairs of layers");
                    continue;
                }
                int a = ResolveLayer(pair[0], source, "ignore"), b = ResolveLayer(pair[1], source, "ignore");
                if (a >= 0 && b >= 0) SetCollision(a, b, false);
            }
        }
    }

    private static int ResolveLayer(JsonElement e, string source, string field)
    {
        int l = e.ValueKind switch
        {
            JsonValueKind.Number when e.TryGetInt32(out int n) && n is >= 0 and < Count => n,
            JsonValueKind.String => NameToLayer(e.GetString()),
            _ => -1,
        };
        if (l < 0) Log.Warning($"{source}: {field} names an unknown layer {e}");
        return l;
    }
}
