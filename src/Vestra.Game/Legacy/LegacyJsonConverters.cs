using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vestra.Game.Legacy;

// Readers for the shapes the patched legacy text comes in. The patcher quotes every number with a
// sign or an exponent, so numeric fields read strings too; string fields read bare numbers.
// A null stands for the field's zero value.

internal static class LegacyText
{
    /// <summary>An optional sign, digits with an optional "." decimal point, an optional exponent.</summary>
    public const NumberStyles NumberStyle =
        NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    /// <summary>Outside text as it may appear in an error message: short, on one line.</summary>
    public static string Excerpt(string text)
    {
        const int max = 40;
        var s = text.Length <= max ? text : string.Concat(text.AsSpan(0, max), "...");
        return s.ReplaceLineEndings(" ");
    }

    public static string RawText(ref Utf8JsonReader reader) =>
        reader.HasValueSequence
            ? Encoding.UTF8.GetString(reader.ValueSequence)
            : Encoding.UTF8.GetString(reader.ValueSpan);
}

/// <summary>A number from a JSON number or from a string holding one; finite values only.</summary>
internal abstract class LegacyNumberConverter<T> : JsonConverter<T> where T : struct, INumber<T>
{
    private readonly string _typeName;

    protected LegacyNumberConverter(string typeName) => _typeName = typeName;

    /// <summary>True for the whole-number types, which take the whole part of a fraction.</summary>
    protected virtual bool IsWholeNumber => false;

    public override bool HandleNull => true;

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return T.Zero;
            case JsonTokenType.Number:
                if (!reader.HasValueSequence
                    && T.TryParse(reader.ValueSpan, LegacyText.NumberStyle, CultureInfo.InvariantCulture, out var n)
                    && T.IsFinite(n))
                    return n;
                return Parse(LegacyText.RawText(ref reader));
            case JsonTokenType.String:
                return Parse(reader.GetString()!);
            default:
                throw new JsonException($"Expected a number ({_typeName}), got {reader.TokenType}.");
        }
    }

    private T Parse(string text)
    {
        if (T.TryParse(text, LegacyText.NumberStyle, CultureInfo.InvariantCulture, out var value) && T.IsFinite(value))
            return value;
        // A whole-number field written with a fraction (50.5) keeps its whole part, when that fits.
        if (IsWholeNumber && decimal.TryParse(text, LegacyText.NumberStyle, CultureInfo.InvariantCulture, out var number))
        {
            try
            {
                return T.CreateChecked(decimal.Truncate(number));
            }
            catch (OverflowException)
            {
                // Too large for the field: reported below.
            }
        }
        throw new JsonException($"\"{LegacyText.Excerpt(text)}\" is not a number that fits {_typeName}.");
    }
}

internal sealed class LegacyInt32Converter() : LegacyNumberConverter<int>("int")
{
    protected override bool IsWholeNumber => true;

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(value);
}

internal sealed class LegacyInt64Converter() : LegacyNumberConverter<long>("long")
{
    protected override bool IsWholeNumber => true;

    public override void Write(Utf8JsonWriter writer, long value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(value);
}

internal sealed class LegacySingleConverter() : LegacyNumberConverter<float>("float")
{
    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(value);
}

internal sealed class LegacyDoubleConverter() : LegacyNumberConverter<double>("double")
{
    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(value);
}

/// <summary>true or false; null reads as false.</summary>
internal sealed class LegacyBooleanConverter : JsonConverter<bool>
{
    public override bool HandleNull => true;

    public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False or JsonTokenType.Null => false,
            _ => throw new JsonException($"Expected true or false, got {reader.TokenType}."),
        };

    public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) =>
        writer.WriteBooleanValue(value);
}

/// <summary>A string, or a bare number taken as its text.</summary>
internal sealed class LegacyStringConverter : JsonConverter<string>
{
    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.String => reader.GetString(),
            JsonTokenType.Number => LegacyText.RawText(ref reader),
            JsonTokenType.Null => null,
            _ => throw new JsonException($"Expected a string, got {reader.TokenType}."),
        };

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value);

    public override string ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.GetString()!;

    public override void WriteAsPropertyName(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
        writer.WritePropertyName(value);
}

/// <summary>
/// An enumeration by its member name (exact case) or by a number, bare or as a string. A number
/// that names no member is kept as it is. Written as the member name where there is one.
/// </summary>
internal sealed class LegacyEnumConverter<TEnum> : JsonConverter<TEnum> where TEnum : struct, Enum
{
    private static readonly string[] Names = Enum.GetNames<TEnum>();
    private static readonly TEnum[] Values = Enum.GetValues<TEnum>();

    public override bool HandleNull => true;

    public override TEnum Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return default;
            case JsonTokenType.Number:
                return FromNumber(LegacyText.RawText(ref reader));
            case JsonTokenType.String:
                var text = reader.GetString()!;
                var index = Array.IndexOf(Names, text);
                return index >= 0 ? Values[index] : FromNumber(text);
            default:
                throw new JsonException($"Expected a {typeof(TEnum).Name} name or number, got {reader.TokenType}.");
        }
    }

    private static TEnum FromNumber(string text)
    {
        if (int.TryParse(text, LegacyText.NumberStyle, CultureInfo.InvariantCulture, out var number))
            return Unsafe.BitCast<int, TEnum>(number);
        throw new JsonException($"\"{LegacyText.Excerpt(text)}\" is not a {typeof(TEnum).Name}.");
    }

    public override void Write(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options)
    {
        var index = Array.IndexOf(Values, value);
        if (index >= 0) writer.WriteStringValue(Names[index]);
        else writer.WriteNumberValue(Unsafe.BitCast<TEnum, int>(value));
    }
}

/// <summary>
/// Reads an object as the record kind that its member "class" names, wherever in the object that
/// member stands: the object is buffered, the name looked up, then the buffer read as that kind.
/// Written back with "class" first.
/// </summary>
internal abstract class LegacyKindConverter<TBase> : JsonConverter<TBase> where TBase : class
{
    private const string ClassMember = "class";
    private readonly string _what;
    private readonly (string ClassName, Type Type)[] _kinds;

    protected LegacyKindConverter(string what, params (string ClassName, Type Type)[] kinds)
    {
        _what = what;
        _kinds = kinds;
    }

    public override TBase? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"Expected a {_what} object, got {reader.TokenType}.");

        using var document = JsonDocument.ParseValue(ref reader);
        var root = document.RootElement;
        if (!root.TryGetProperty(ClassMember, out var classElement) || classElement.ValueKind != JsonValueKind.String)
            throw new JsonException($"A {_what} has no \"class\" name.");

        var className = classElement.GetString();
        foreach (var (name, type) in _kinds)
        {
            if (name != className) continue;
            try
            {
                return (TBase)(root.Deserialize(options.GetTypeInfo(type))
                    ?? throw new JsonException($"A {_what} could not be read."));
            }
            catch (JsonException e)
            {
                // Without the inner path, the error is placed at this record, which is left out whole.
                throw new JsonException($"A {_what} could not be read: {e.Message}");
            }
        }
        throw new JsonException($"Unknown {_what} class \"{LegacyText.Excerpt(className ?? "")}\".");
    }

    public override void Write(Utf8JsonWriter writer, TBase value, JsonSerializerOptions options)
    {
        var type = value.GetType();
        var kind = Array.FindIndex(_kinds, k => k.Type == type);
        if (kind < 0) throw new JsonException($"{type.Name} is not a known {_what} kind.");

        var element = JsonSerializer.SerializeToElement(value, options.GetTypeInfo(type));
        writer.WriteStartObject();
        writer.WriteString(ClassMember, _kinds[kind].ClassName);
        foreach (var member in element.EnumerateObject()) member.WriteTo(writer);
        writer.WriteEndObject();
    }
}

internal sealed class MissionRecordConverter() : LegacyKindConverter<IMarketMission>("mission",
    (MissionInside.ClassName, typeof(MissionInside)),
    (MissionCoinsForMoney.ClassName, typeof(MissionCoinsForMoney)),
    (MissionInvesting.ClassName, typeof(MissionInvesting)),
    (MissionOrder.ClassName, typeof(MissionOrder)));

internal sealed class EventRecordConverter() : LegacyKindConverter<IMarketEvent>("event",
    (EventInfo.ClassName, typeof(EventInfo)),
    (EventTutorial.ClassName, typeof(EventTutorial)),
    (EventUnlockedProduct.ClassName, typeof(EventUnlockedProduct)),
    (EventUnlockedStock.ClassName, typeof(EventUnlockedStock)));

/// <summary>Reflection-free metadata for the legacy records.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    MaxDepth = JsonPatcher.MaxDepth,
    Converters =
    [
        typeof(LegacyInt32Converter), typeof(LegacyInt64Converter), typeof(LegacySingleConverter),
        typeof(LegacyDoubleConverter), typeof(LegacyBooleanConverter), typeof(LegacyStringConverter),
        typeof(LegacyEnumConverter<EvolutionType>), typeof(LegacyEnumConverter<MissionCoinsForMoney.Type>),
        typeof(MissionRecordConverter), typeof(EventRecordConverter),
    ])]
[JsonSerializable(typeof(Save))]
[JsonSerializable(typeof(MissionInside))]
[JsonSerializable(typeof(MissionCoinsForMoney))]
[JsonSerializable(typeof(MissionInvesting))]
[JsonSerializable(typeof(MissionOrder))]
[JsonSerializable(typeof(EventInfo))]
[JsonSerializable(typeof(EventTutorial))]
[JsonSerializable(typeof(EventUnlockedProduct))]
[JsonSerializable(typeof(EventUnlockedStock))]
internal sealed partial class LegacyJsonContext : JsonSerializerContext;
