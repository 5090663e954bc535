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
    public const string Format = "quenmoor-save-1";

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
    public static PlayerData? Decode(byte[] bytes)
    {
        var envelope = JsonSerializer.Deserialize<SaveEnvelope>(bytes, Options);
        if (envelope == null || envelope.format != Format || envelope.data == null) return null;
        return envelope.data;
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
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
            throw new JsonException($"Expected a number for {typeof(T).Name}");
        return (T)Enum.ToObject(typeof(T), value);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(Convert.ToInt32(value, CultureInfo.InvariantCulture));

    public override T ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var text = reader.GetString();
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            throw new JsonException($"Expected a number key for {typeof(T).Name}, got '{text}'");
        return (T)Enum.ToObject(typeof(T), value);
    }

    public override void WriteAsPropertyName(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        writer.WritePropertyName(Convert.ToInt32(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
}
