/*
 * Turns a PlayerData graph into save-file bytes and back. Encode wraps the graph in an envelope
 * with a format mark; Decode returns null when the mark or the data is missing, while malformed
 * JSON throws and is caught by SaveSystem.LoadFile. Given a SaveRepairs, Decode also walks the raw
 * JSON alongside the record types and reports repeated and unknown members. Both directions share
 * Options, which plugs in the enum converters below.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace QuenmoorEngine;

/// <summary>
/// The save-file encoding: UTF-8 JSON, fields in declaration order, enums as numbers (map keys too),
/// shared records kept shared through $id/$ref, NaN and infinities allowed. Types come from our records
/// only, never from the file.
/// </summary>
internal static class SaveJson
{
    /// <summary>
    /// Decode compares this mark exactly, so changing it makes existing saves decode as null, and
    /// LoadFile then moves them aside as unreadable.
    /// </summary>
    public const string Format = "quenmoor-save-1";

    /// <summary>
    /// Without IncludeFields the records' public fields would be neither written nor read. Preserve
    /// matters for unique_groups, where several child ids may point to one record.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReferenceHandler = ReferenceHandler.Preserve,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Converters = { new NumericEnumConverterFactory() },
    };

    public static byte[] Encode(PlayerData data) =>
        JsonSerializer.SerializeToUtf8Bytes(new SaveEnvelope { format = Format, data = data }, Options);

    /// <summary>The graph of a save file; none when the file is not one of our saves.</summary>
    public static PlayerData? Decode(byte[] bytes) => Decode(bytes, null);

    /// <summary>As <see cref="Decode(byte[])"/>, noting members the file has and no record declares (a damaged key loses its value).</summary>
    public static PlayerData? Decode(byte[] bytes, SaveRepairs? repairs)
    {
        var envelope = JsonSerializer.Deserialize<SaveEnvelope>(bytes, Options);
        if (envelope == null || envelope.format != Format || envelope.data == null) return null;
        if (repairs != null)
        {
            // The serializer skips unknown members and repeated ones without a word, so finding
            // them takes a second pass over the bytes.
            using var doc = JsonDocument.Parse(bytes);
            FindUnknownMembers(doc.RootElement, typeof(SaveEnvelope), "", repairs, 0);
        }
        return envelope.data;
    }

    private static void FindUnknownMembers(JsonElement element, Type type, string path, SaveRepairs repairs, int depth)
    {
        // Only objects have members to check; arrays and plain values end the walk, and the depth
        // limit bounds the recursion.
        if (element.ValueKind != JsonValueKind.Object || depth > 16) return;
        // GetInterfaces leaves out the type itself, so it is appended to also match a field
        // declared as IDictionary.
        var map = type.GetInterfaces().Append(type).FirstOrDefault(t => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(IDictionary<,>));
        if (map != null)
        {
            var valueType = map.GetGenericArguments()[1];
            var keys = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in element.EnumerateObject())
            {
                if (!keys.Add(entry.Name)) repairs.Add($"key {path}[{entry.Name}] repeated, the last one kept");
                // Names starting with $ are reference metadata, not map entries. Paths grow on the
                // way down, as in data.inventories[player_2].
                if (!entry.Name.StartsWith('$')) FindUnknownMembers(entry.Value, valueType, path + "[" + entry.Name + "]", repairs, depth + 1);
            }
            return;
        }
        // Types outside the game's namespace are not compared field by field.
        if (type.Namespace != typeof(PlayerData).Namespace) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in element.EnumerateObject())
        {
            if (!seen.Add(member.Name)) repairs.Add($"member {(path.Length == 0 ? "" : path + ".")}{member.Name} repeated, the last one kept");
            if (member.Name.StartsWith('$')) continue;
            var field = type.GetField(member.Name);
            var name = path.Length == 0 ? member.Name : path + "." + member.Name;
            // Static fields are not part of the encoding, so a member named file_loaded is
            // reported as unknown although PlayerData declares it.
            if (field == null || field.IsStatic) repairs.Add($"unknown member {name} ignored");
            else FindUnknownMembers(member.Value, field.FieldType, name, repairs, depth + 1);
        }
    }

    internal sealed class SaveEnvelope
    {
        public string? format;
        public PlayerData? data;
    }
}

/// <summary>Writes every enum as its number, also where it is a map key (the default writes key names).</summary>
internal sealed class NumericEnumConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(NumericEnumConverter<>).MakeGenericType(typeToConvert))!;
}

internal sealed class NumericEnumConverter<T> : JsonConverter<T> where T : struct, Enum
{
    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Text, fractions and numbers beyond the int range are refused, which fails the whole
        // decode.
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
            throw new JsonException($"Expected a number for {typeof(T).Name}");
        // ToObject does not check that the number is a declared enum member, so undeclared values
        // pass through.
        return (T)Enum.ToObject(typeof(T), value);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(Convert.ToInt32(value, CultureInfo.InvariantCulture));

    public override T ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var text = reader.GetString();
        // JSON keys are always text, so the number is parsed back: "-1" is accepted, while a key
        // name or " 1" throws.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            throw new JsonException($"Expected a number key for {typeof(T).Name}, got '{text}'");
        return (T)Enum.ToObject(typeof(T), value);
    }

    public override void WriteAsPropertyName(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        writer.WritePropertyName(Convert.ToInt32(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
}
