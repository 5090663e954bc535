/*
 * Converts parsed JSON into Prepared values, checking each against the .NET type of the field it
 * is meant for. Read picks a converter by type; sequences and records call back into Read for
 * their parts, so nested data is handled by recursion while the field path grows. A failure is
 * logged and comes back as null, which ReadMembers turns into an untouched member and ReadSequence
 * into a skip marker. Asset and template keys are looked up in ContentStore during the read, so
 * those tables must already hold a key when a value names it.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Quenmoor.Platform.Content;

/// <summary>
/// Turns a JSON value into a prepared value of a field's type. A value of the wrong kind, an unknown key or an
/// unknown member logs a warning naming the file and the field, and the field keeps its default.
/// </summary>
internal sealed class ValueReader(string file, bool allowRelative)
{
    /// <summary>Most entries of any content array: every array drives work (shapes painted, parts built, components
    /// added), and a huge one would keep start-up busy for minutes. Content today has at most about 50.</summary>
    public const int MaxArrayLength = 1024;

    public string File { get; } = file;

    /// <summary>Null when the value cannot be used (already logged).</summary>
    public Prepared? Read(JsonElement e, Type type, string field)
    {
        // For int? this is int; for a plain int or a reference type it is null. The null check
        // below needs that difference, so the type is unwrapped only afterwards.
        var underlying = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && underlying == null) return Wrong(field, "a value", e);
            // null is how content says "no reference"; a text has no such meaning, and a null one breaks lookups by it
            if (type == typeof(string)) return Wrong(field, "a string", e);
            // A C# null would mean "unusable" and leave the default in place; this object means
            // the field is really to be set to null.
            return ConstantValue.Null;
        }
        type = underlying ?? type;

        // The order of these tests matters: exact types come before the broad ones. A Vector3 is a
        // struct and would also pass IsRecord, and an asset class with a parameterless constructor
        // would be read as a record.
        if (type == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstantValue(e.GetBoolean()) : Wrong(field, "true or false", e);
        if (type == typeof(string))
            return e.ValueKind == JsonValueKind.String ? new ConstantValue(e.GetString()) : Wrong(field, "a string", e);
        if (type == typeof(float) || type == typeof(double))
        {
            // For a float field 1e39 is a valid double but becomes infinity when narrowed, so it
            // is refused. The text "NaN" gets through for a double because the later test looks at
            // JSON numbers alone.
            if (!ReadFloat(e, out var d)) return Wrong(field, "a number", e);
            // a float must be finite; a double may say "NaN" or "Infinity" on purpose, but a number beyond its range is damage
            if (type == typeof(float) && !float.IsFinite((float)d)) return NotFinite(field, e);
            if (e.ValueKind == JsonValueKind.Number && !double.IsFinite(d)) return NotFinite(field, e);
            // The cast to object stops the two arms from being unified to double, which would box
            // a double for a float field.
            return new ConstantValue(type == typeof(float) ? (object)(float)d : d);
        }
        if (IsInteger(type)) return ReadInteger(e, type, field);
        if (type.IsEnum) return ReadEnum(e, type, field);
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
            return ReadVector(e, type, field);
        if (type == typeof(Color)) return ReadColor(e, field);
        if (type.IsArray && type.GetArrayRank() == 1) return ReadSequence(e, type, type.GetElementType()!, field);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadSequence(e, type, type.GetGenericArguments()[0], field);
        if (typeof(DataAsset).IsAssignableFrom(type)) return ReadAssetKey(e, type, field);
        if (type == typeof(Template)) return ReadTemplateKey(e, field);
        if (RelativeReference.IsTarget(type)) return ReadRelative(e, type, field);
        // Registered resource kinds are tried before records, so a class that could also be built
        // member by member is still loaded by its key.
        var resolver = ContentTypes.ResourceResolver(type);
        if (resolver != null) return ReadResource(e, type, resolver, field);
        if (e.ValueKind == JsonValueKind.Object && IsRecord(type)) return ReadRecord(e, type, field);
        if (e.ValueKind == JsonValueKind.String && !type.IsValueType)
        {
            Log.Warning($"{File}: field '{field}': {type.Name} is not a registered resource kind; '{e.GetString()}' ignored");
            return null;
        }
        // No converter fits by now. Abstract classes, interfaces and collections are reported as
        // types content cannot set; for a record type the fault is only the kind of JSON value.
        if (!IsRecord(type) || typeof(IEnumerable).IsAssignableFrom(type))
        {
            Log.Warning($"{File}: field '{field}': content cannot set a {type.Name}");
            return null;
        }
        return Wrong(field, "an object", e);
    }

    /// <summary>The members of a record, component or asset, each read into a prepared value; unknown names and
    /// members that are not designer fields warn and are skipped.</summary>
    public List<(MemberSetter Member, Prepared Value)> ReadMembers(JsonElement obj, Type type, string fieldPrefix, Func<string, bool>? skip = null)
    {
        // Entries keep the JSON order, and a name given twice yields two entries. The struct path
        // in ReadRecord applies them in turn, so there the last one wins.
        var members = MemberSetter.Of(type);
        var list = new List<(MemberSetter, Prepared)>();
        foreach (var p in obj.EnumerateObject())
        {
            // Names the caller claims are passed over before the lookup, so they raise no
            // unknown-field warning.
            if (skip != null && skip(p.Name)) continue;
            // Lookup uses the bare name, messages the full path: prefix "parts[2]" and name "size"
            // give "parts[2].size".
            var field = fieldPrefix.Length == 0 ? p.Name : fieldPrefix + "." + p.Name;
            if (!members.TryGetValue(p.Name, out var m))
            {
                Log.Warning($"{File}: unknown field '{field}' on {type.Name}");
                continue;
            }
            if (!m.Designer)
            {
                Log.Warning($"{File}: field '{field}' on {type.Name} is run-time state, not a designer field; ignored");
                continue;
            }
            var v = Read(p.Value, m.Type, field);
            if (v != null) list.Add((m, v));
        }
        return list;
    }

    /// <summary>
    /// Takes a JSON number or one of three exact, case-sensitive texts, as JSON has no literal for
    /// those values. Infinities and NaN count as success, so callers that need finite numbers must
    /// test for them. On false the value is 0.
    /// </summary>
    public static bool ReadFloat(JsonElement e, out double value)
    {
        value = 0;
        if (e.ValueKind == JsonValueKind.Number) { value = e.GetDouble(); return true; }
        if (e.ValueKind != JsonValueKind.String) return false;
        switch (e.GetString())
        {
            case "NaN": value = double.NaN; return true;
            case "Infinity": value = double.PositiveInfinity; return true;
            case "-Infinity": value = double.NegativeInfinity; return true;
            default: return false;
        }
    }

    private Prepared? NotFinite(string field, JsonElement e)
    {
        Log.Warning($"{File}: field '{field}': {e.GetRawText()} is not a finite number in range; refused, the default is kept");
        return null;
    }

    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    /// <summary>
    /// True for a struct that is neither primitive nor enum, and for a concrete class with a public
    /// parameterless constructor. The net is wide, as decimal and List&lt;&gt; pass too, so
    /// narrower type tests must run first.
    /// </summary>
    private static bool IsRecord(Type t) =>
        (t.IsValueType && !t.IsPrimitive && !t.IsEnum) || (t.IsClass && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null && t != typeof(string));

    private Prepared? ReadInteger(JsonElement e, Type type, string field)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            try
            {
                // Signed comes first; the unsigned attempt only serves values above long.MaxValue,
                // such as 18446744073709551615 for a ulong. A 300 for a byte parses as a long and
                // then overflows in ChangeType, while 1.5 fails both attempts and falls through to
                // the general message.
                if (e.TryGetInt64(out var l)) return new ConstantValue(Convert.ChangeType(l, type));
                if (e.TryGetUInt64(out var u)) return new ConstantValue(Convert.ChangeType(u, type));
            }
            catch (OverflowException)
            {
                return Wrong(field, $"a whole number that fits a {type.Name}", e);
            }
        }
        return Wrong(field, "a whole number", e);
    }

    private Prepared? ReadEnum(JsonElement e, Type type, string field)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n))
        {
            var value = Enum.ToObject(type, n);
            // A flags enum takes combinations that are not defined members themselves, such as 3
            // where only 1 and 2 are named; other enums need a defined value.
            if (Enum.IsDefined(type, value) || type.IsDefined(typeof(FlagsAttribute), false)) return new ConstantValue(value);
            Log.Warning($"{File}: field '{field}': {n} names no {type.Name}; refused");
            return null;
        }
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // Enum.TryParse would also take numeric text, so a leading digit or minus is turned
            // away first: the text "3" is refused, while the number 3 goes through the branch
            // above.
            if (s.Length > 0 && !char.IsAsciiDigit(s[0]) && s[0] != '-' && Enum.TryParse(type, s, ignoreCase: false, out var v))
                return new ConstantValue(v);
            Log.Warning($"{File}: field '{field}': '{s}' is not a {type.Name}");
            return null;
        }
        return Wrong(field, $"a {type.Name} name or number", e);
    }

    private Prepared? ReadVector(JsonElement e, Type type, string field)
    {
        // A quaternion is written as three angles, so it shares n = 3 with Vector3. In the switch
        // below its guarded arm must therefore stay ahead of the plain Vector3 arm.
        int n = type == typeof(Vector2) ? 2 : type == typeof(Vector4) ? 4 : 3;
        string what = type == typeof(Quaternion) ? "[x, y, z] in degrees" : $"an array of {n} numbers";
        if (!ReadNumbers(e, n, n, out var f)) return Wrong(field, what, e);
        if (f.Any(x => !float.IsFinite(x))) return NotFinite(field, e);
        object v = n switch
        {
            2 => new Vector2(f[0], f[1]),
            4 => new Vector4(f[0], f[1], f[2], f[3]),
            _ when type == typeof(Quaternion) => Quat.Euler(f[0], f[1], f[2]),
            _ => new Vector3(f[0], f[1], f[2]),
        };
        return new ConstantValue(v);
    }

    private Prepared? ReadColor(JsonElement e, string field)
    {
        // Hex text without the leading '#' is not accepted even if it parses; it falls through to
        // the array form, which refuses a string.
        if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString()!, out var c) && e.GetString()!.StartsWith('#'))
            return new ConstantValue(c);
        if (ReadNumbers(e, 3, 4, out var f))
        {
            if (f.Any(x => !float.IsFinite(x))) return NotFinite(field, e);
            // Three numbers leave alpha at 1, so [1, 0, 0] equals [1, 0, 0, 1]. Nothing is clamped
            // here.
            return new ConstantValue(new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f));
        }
        return Wrong(field, "\"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a]", e);
    }

    /// <summary>
    /// The length must lie between min and max, both included. Narrowing to float can produce
    /// infinity, so callers check for finite values. On false, values may be a partly filled array
    /// and must not be used.
    /// </summary>
    internal static bool ReadNumbers(JsonElement e, int min, int max, out float[] values)
    {
        values = Array.Empty<float>();
        if (e.ValueKind != JsonValueKind.Array) return false;
        int n = e.GetArrayLength();
        if (n < min || n > max) return false;
        values = new float[n];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (!ReadFloat(x, out var d)) return false;
            values[i++] = (float)d;
        }
        return true;
    }

    private Prepared? ReadSequence(JsonElement e, Type type, Type elementType, string field)
    {
        if (e.ValueKind != JsonValueKind.Array) return Wrong(field, "an array", e);
        // Tested before anything is allocated or read: 1024 entries pass, 1025 refuse the whole
        // array rather than cutting it short.
        if (e.GetArrayLength() > MaxArrayLength)
        {
            Log.Warning($"{File}: field '{field}': {e.GetArrayLength()} entries, more than the limit of {MaxArrayLength}; refused");
            return null;
        }
        var items = new Prepared[e.GetArrayLength()];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            // an unusable entry keeps its place so the others keep their indices
            items[i] = Read(x, elementType, $"{field}[{i}]") ?? new ConstantValue(Prepared.Skip);
            i++;
        }
        // The element type is known only at run time, so the generic class is closed by
        // reflection: int[] gives ArrayValue<int>, List<int> gives ListValue<int>.
        var kind = (type.IsArray ? typeof(ArrayValue<>) : typeof(ListValue<>)).MakeGenericType(elementType);
        // The outer object[] is needed: array covariance would otherwise let items itself pass as
        // the argument list, one constructor argument per entry.
        return (Prepared)Activator.CreateInstance(kind, new object[] { items })!;
    }

    private Prepared? ReadAssetKey(JsonElement e, Type type, string field)
    {
        if (e.ValueKind != JsonValueKind.String) return Wrong(field, "an asset key", e);
        var key = e.GetString()!;
        if (!ContentStore.AssetsByKey.TryGetValue(key, out var asset))
        {
            Log.Warning($"{File}: field '{field}': no asset with key '{key}'");
            return null;
        }
        // One table holds assets of different types, so a key can exist and still name the wrong
        // kind. A subclass of the field's type is accepted.
        if (!type.IsInstanceOfType(asset))
        {
            Log.Warning($"{File}: field '{field}': '{key}' is a {asset.GetType().Name}, not a {type.Name}");
            return null;
        }
        return new ConstantValue(asset);
    }

    private Prepared? ReadTemplateKey(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.String) return Wrong(field, "a template key", e);
        var key = e.GetString()!;
        if (ContentStore.Templates.TryGetValue(key, out var t)) return new ConstantValue(t);
        Log.Warning($"{File}: field '{field}': no template with key '{key}'");
        return null;
    }

    private Prepared? ReadResource(JsonElement e, Type type, Func<string, object?> resolve, string field)
    {
        if (e.ValueKind != JsonValueKind.String) return Wrong(field, $"a {type.Name} key", e);
        var key = e.GetString()!;
        object? found;
        try
        {
            // Raised just before the resolver runs and lowered in the finally, so a resolver that
            // throws cannot leave it set for later lookups.
            ContentTypes.ResolvingForContent = true;
            found = resolve(key);
        }
        catch (Exception ex)
        {
            Log.Warning($"{File}: field '{field}': {type.Name} '{key}' failed to load: {ex.Message}");
            return null;
        }
        finally { ContentTypes.ResolvingForContent = false; }
        // Resolvers return a plain object, so the type is checked here; a wrong kind is reported
        // like a missing key.
        if (found == null || !type.IsInstanceOfType(found))
        {
            Log.Warning($"{File}: field '{field}': no {type.Name} with key '{key}'");
            return null;
        }
        // This case warns but still returns the value, so the field is set instead of keeping its
        // default.
        if (ContentTypes.IsStandIn(found)) Log.Warning($"{File}: field '{field}': no {type.Name} with key '{key}'; a stand-in is shown");
        return new ConstantValue(found);
    }

    private Prepared? ReadRelative(JsonElement e, Type type, string field)
    {
        if (e.ValueKind != JsonValueKind.String) return Wrong(field, "a reference such as \"#Body/Head:Animator\"", e);
        var text = e.GetString()!;
        // Refused before parsing, so even a well-formed reference leaves the default when relative
        // ones are not allowed.
        if (!allowRelative)
        {
            Log.Warning($"{File}: field '{field}': object references are only possible inside templates and scenes");
            return null;
        }
        var r = RelativeReference.Parse(text, type, File, field);
        if (r == null) Log.Warning($"{File}: field '{field}': '{text}' is not a reference such as \"#Body/Head:Animator\"");
        return r;
    }

    /// <summary>
    /// Never returns null: bad members are dropped and the rest still make a record, and {} gives
    /// one with its defaults.
    /// </summary>
    private Prepared ReadRecord(JsonElement e, Type type, string field)
    {
        var members = ReadMembers(e, type, field);
        // All is true for an empty list, so {} on a struct takes this path too. Classes go to
        // RecordValue even when constant, because a single object would be shared by reference.
        if (type.IsValueType && members.All(m => m.Value.IsConstant))
        {
            // setting a boxed struct copies it, so one box serves every instance
            var box = Activator.CreateInstance(type)!;
            // Make can be given null only because each member was found constant above. The struct
            // has to stay boxed while it is filled, or Set would change a copy.
            foreach (var (m, v) in members) m.Set(box, v.Make(null));
            return new ConstantValue(box);
        }
        return new RecordValue(type, members.ToArray());
    }

    /// <summary>
    /// Always returns null, so a caller can log and fail in one expression.
    /// </summary>
    private Prepared? Wrong(string field, string expected, JsonElement e)
    {
        Log.Warning($"{File}: field '{field}' expects {expected}, found {Describe(e)}");
        return null;
    }

    /// <summary>
    /// Objects and arrays are named, not quoted, which keeps large ones out of the log; numbers,
    /// true, false and null appear as written.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        _ => e.GetRawText(),
    };
}
