using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Vestra.Game.Core;

public sealed partial class SaveData
{
    /// <summary>An unknown member larger than this is worth a warning: it is dropped, not kept.</summary>
    public const int LARGE_UNKNOWN_MEMBER_BYTES = 1 << 20;

    /// <summary>How deep the document may nest (unknown members included); deeper is not a game.</summary>
    public const int MAX_DOCUMENT_DEPTH = 64;

    /// <summary>
    /// Rewrites a stored document value by value against the shape of <see cref="SaveData"/> before it is
    /// read, so that one value of the wrong type costs that value and not the game. The shape is the
    /// serializer's own metadata, so every member of every record is covered, members added later too.
    /// <list type="bullet">
    /// <item>A member of the wrong type (a text for a number, null for a whole number, an object for a
    /// list, a list for a record) takes the new-game value of that member when it has one
    /// (<paramref name="newGame"/>, outside lists), else it is left out and reads as a missing member.</item>
    /// <item>A list element of the wrong type is left out.</item>
    /// <item>A fraction where a whole number belongs keeps its whole part; a whole number outside its
    /// type's range takes the new-game value.</item>
    /// <item>A text that cannot be read as text (an escaped lone surrogate) is a value of the wrong type.</item>
    /// <item>Unknown members are left out (with a warning above <see cref="LARGE_UNKNOWN_MEMBER_BYTES"/>).</item>
    /// </list>
    /// Each repair is logged as a warning. Throws <see cref="JsonException"/> only for a document that is
    /// not a game at all: not JSON, not an object, nested deeper than <see cref="MAX_DOCUMENT_DEPTH"/>.
    /// </summary>
    internal static byte[] Normalize(ReadOnlySpan<byte> utf8, Func<SaveData>? newGame, Log log)
    {
        var repairs = new Repairs(log);
        var output = new ArrayBufferWriter<byte>(utf8.Length + 256);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = MAX_DOCUMENT_DEPTH });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("the document is not a JSON object");
        using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { SkipValidation = true, MaxDepth = MAX_DOCUMENT_DEPTH + 1 }))
        {
            var normalizer = new Normalizer(writer, repairs, newGame);
            normalizer.Object(ref reader, TypeInfo(typeof(SaveData)), normalizer.Template, "");
        }
        if (reader.Read()) throw new JsonException("the document goes on after its end");
        repairs.Flush();
        return output.WrittenSpan.ToArray();
    }

    private static JsonTypeInfo TypeInfo(Type type) =>
        SaveJsonContext.Default.GetTypeInfo(type) ?? StatisticsJsonContext.Default.GetTypeInfo(type)
        ?? throw new InvalidOperationException($"the save document has no metadata for {type.Name}");

    private sealed class Normalizer(Utf8JsonWriter writer, Repairs repairs, Func<SaveData>? newGame)
    {
        private JsonDocument? _template;

        /// <summary>The new-game document, made only when a value needs it.</summary>
        public TemplateNode Template => new(this, null);

        public readonly struct TemplateNode(Normalizer owner, string[]? path)
        {
            /// <summary>The new-game value at this place, if there is one.</summary>
            public JsonElement? Value => owner.TemplateAt(path ?? []);

            public TemplateNode Member(string name) => new(owner, [.. path ?? [], name]);

            /// <summary>Inside a list there is no new-game value to go back to.</summary>
            public static TemplateNode None(Normalizer owner) => new(owner, ["\0"]);
        }

        private JsonElement? TemplateAt(string[] path)
        {
            if (newGame is null) return null;
            _template ??= JsonDocument.Parse(newGame().ToJson());
            var element = _template.RootElement;
            foreach (var name in path)
                if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(name, out element)) return null;
            return element;
        }

        /// <summary>
        /// Copies the value at the reader as <paramref name="info"/>, preceded by the member name
        /// <paramref name="name"/> when there is one. False when it does not fit: then nothing was
        /// written, and the reader still stands on the value. Every check is made before the first write.
        /// </summary>
        private bool Value(ref Utf8JsonReader reader, JsonTypeInfo info, TemplateNode template, string where, string? name)
        {
            var type = Nullable.GetUnderlyingType(info.Type) ?? info.Type;
            var nullable = !info.Type.IsValueType || type != info.Type;
            if (reader.TokenType == JsonTokenType.Null)
            {
                if (!nullable) return false;
                Name(name);
                writer.WriteNullValue();
                return true;
            }
            switch (info.Kind)
            {
                case JsonTypeInfoKind.Object:
                    if (reader.TokenType != JsonTokenType.StartObject) return false;
                    Name(name);
                    Object(ref reader, info, template, where);
                    return true;
                case JsonTypeInfoKind.Enumerable:
                    if (reader.TokenType != JsonTokenType.StartArray) return false;
                    Name(name);
                    Array(ref reader, TypeInfo(info.ElementType!), where);
                    return true;
                case JsonTypeInfoKind.Dictionary:
                    if (reader.TokenType != JsonTokenType.StartObject) return false;
                    Name(name);
                    Dictionary(ref reader, TypeInfo(info.ElementType!), where);
                    return true;
            }
            return Scalar(ref reader, type, where, name);
        }

        private void Name(string? name)
        {
            if (name is not null) writer.WritePropertyName(name);
        }

        private bool Scalar(ref Utf8JsonReader reader, Type type, string where, string? name)
        {
            if (type == typeof(string))
            {
                if (reader.TokenType != JsonTokenType.String) return false;
                string text;
                try
                {
                    text = reader.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    return false; // an escaped lone surrogate: no text at all
                }
                Name(name);
                writer.WriteStringValue(text);
                return true;
            }
            if (type == typeof(bool))
            {
                if (reader.TokenType is not (JsonTokenType.True or JsonTokenType.False)) return false;
                Name(name);
                writer.WriteBooleanValue(reader.TokenType == JsonTokenType.True);
                return true;
            }
            if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            {
                if (reader.TokenType != JsonTokenType.Number) return false;
                // Copied as written: a number beyond the type's range reads as infinity and is repaired later.
                Name(name);
                writer.WriteRawValue(reader.ValueSpan, skipInputValidation: true);
                return true;
            }
            if (WholeRange(type) is var (min, max))
            {
                if (reader.TokenType != JsonTokenType.Number) return false;
                if (reader.TryGetInt64(out var whole))
                {
                    if (whole < min || whole > max) return false;
                    Name(name);
                    writer.WriteRawValue(reader.ValueSpan, skipInputValidation: true);
                    return true;
                }
                if (!reader.TryGetDouble(out var number) || !double.IsFinite(number)) return false;
                var truncated = Math.Truncate(number);
                if (truncated < min || truncated > max) return false;
                repairs.Add($"{where} {Encoding.UTF8.GetString(reader.ValueSpan)} is not a whole number; it keeps its whole part {truncated.ToString(CultureInfo.InvariantCulture)}");
                Name(name);
                writer.WriteNumberValue((long)truncated);
                return true;
            }
            // A kind this reader does not know: copied as it is, for the serializer to judge.
            using var value = JsonDocument.ParseValue(ref reader);
            Name(name);
            value.RootElement.WriteTo(writer);
            return true;
        }

        private static (long Min, long Max)? WholeRange(Type type)
        {
            if (type.IsEnum) type = Enum.GetUnderlyingType(type);
            if (type == typeof(int)) return (int.MinValue, int.MaxValue);
            if (type == typeof(long)) return (long.MinValue, long.MaxValue);
            if (type == typeof(short)) return (short.MinValue, short.MaxValue);
            if (type == typeof(byte)) return (byte.MinValue, byte.MaxValue);
            if (type == typeof(sbyte)) return (sbyte.MinValue, sbyte.MaxValue);
            if (type == typeof(ushort)) return (ushort.MinValue, ushort.MaxValue);
            if (type == typeof(uint)) return (uint.MinValue, uint.MaxValue);
            return null;
        }

        public void Object(ref Utf8JsonReader reader, JsonTypeInfo info, TemplateNode template, string where)
        {
            writer.WriteStartObject();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var property = Find(ref reader, info);
                reader.Read();
                if (property is null)
                {
                    var start = reader.TokenStartIndex;
                    reader.Skip();
                    var size = reader.BytesConsumed - start;
                    if (size > LARGE_UNKNOWN_MEMBER_BYTES)
                        repairs.Add($"an unknown member of {(size / (1 << 20)).ToString(CultureInfo.InvariantCulture)} MB in {Place(where)} was left out");
                    continue;
                }
                var memberWhere = where.Length == 0 ? $"\"{property.Name}\"" : $"{where}.{property.Name}";
                var memberTemplate = template.Member(property.Name);
                if (Value(ref reader, TypeInfo(property.PropertyType), memberTemplate, memberWhere, property.Name)) continue;
                var wrong = Describe(reader.TokenType);
                reader.Skip();
                if (memberTemplate.Value is { } newGameValue)
                {
                    writer.WritePropertyName(property.Name);
                    newGameValue.WriteTo(writer);
                    repairs.Add($"{memberWhere} holds {wrong}, not a value of its kind; it takes the new-game value");
                }
                else
                {
                    // Left out: it reads as a missing member (the record's own initial value).
                    repairs.Add($"{memberWhere} holds {wrong}, not a value of its kind; it reads as missing");
                }
            }
            writer.WriteEndObject();
        }

        private void Array(ref Utf8JsonReader reader, JsonTypeInfo element, string where)
        {
            writer.WriteStartArray();
            var left = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (Value(ref reader, element, TemplateNode.None(this), where + "[]", null)) continue;
                reader.Skip();
                left++;
            }
            writer.WriteEndArray();
            if (left > 0) repairs.Add($"{left.ToString(CultureInfo.InvariantCulture)} elements of {where} of the wrong kind were left out");
        }

        private void Dictionary(ref Utf8JsonReader reader, JsonTypeInfo value, string where)
        {
            writer.WriteStartObject();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key;
                try
                {
                    key = reader.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    reader.Read();
                    reader.Skip();
                    repairs.Add($"an entry of {where} without a readable key was left out");
                    continue;
                }
                reader.Read();
                if (Value(ref reader, value, TemplateNode.None(this), $"{where}[{key}]", key)) continue;
                reader.Skip();
                repairs.Add($"{where}[{key}] is not a value of its kind; it was left out");
            }
            writer.WriteEndObject();
        }

        private static JsonPropertyInfo? Find(ref Utf8JsonReader reader, JsonTypeInfo info)
        {
            foreach (var property in info.Properties)
                if (reader.ValueTextEquals(property.Name)) return property;
            return null;
        }

        private static string Place(string where) => where.Length == 0 ? "the document" : where;

        private static string Describe(JsonTokenType token) => token switch
        {
            JsonTokenType.String => "a text",
            JsonTokenType.Number => "a number",
            JsonTokenType.True or JsonTokenType.False => "true or false",
            JsonTokenType.Null => "null",
            JsonTokenType.StartArray => "a list",
            JsonTokenType.StartObject => "an object",
            _ => "a token",
        };
    }
}
