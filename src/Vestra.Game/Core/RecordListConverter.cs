using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Vestra.Game.Core;

/// <summary>
/// A list read by <see cref="RecordListConverter{T}"/>: <see cref="Problem"/> says what was left out
/// (the reconciliation logs it), or is null when every record was read.
/// </summary>
public sealed class ReadRecordList<T> : List<T>
{
    public string? Problem { get; internal set; }
}

/// <summary>
/// Reads a stored list record by record: an element that is not a record of the type (a wrong
/// type of value, say) is left out instead of making the whole document unreadable; a member that
/// is not a list reads as an empty list. What was left out is said by the list itself
/// (<see cref="ReadRecordList{T}.Problem"/>), and the reconciliation logs it as a repair.
/// </summary>
internal abstract class RecordListConverter<T> : JsonConverter<List<T>> where T : class
{
    protected abstract JsonTypeInfo<T> Info { get; }

    /// <summary>What the records are, for the warning ("journal entries").</summary>
    protected abstract string What { get; }

    public override bool HandleNull => true;

    public override List<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var list = new ReadRecordList<T>();
        if (reader.TokenType == JsonTokenType.Null) return list;
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            reader.Skip();
            list.Problem = $"the {What} are not a list; they start empty";
            return list;
        }
        var dropped = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            using var element = JsonDocument.ParseValue(ref reader);
            T? record = null;
            try
            {
                if (element.RootElement.ValueKind == JsonValueKind.Object) record = element.RootElement.Deserialize(Info);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                record = null;
            }
            if (record is null) dropped++;
            else list.Add(record);
        }
        if (dropped > 0) list.Problem = $"{dropped.ToString(System.Globalization.CultureInfo.InvariantCulture)} {What} could not be read and were left out";
        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<T>? value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        if (value is not null)
            foreach (var record in value)
                if (record is not null) JsonSerializer.Serialize(writer, record, Info);
        writer.WriteEndArray();
    }
}

internal sealed class JournalEntriesConverter : RecordListConverter<JournalEntry>
{
    protected override JsonTypeInfo<JournalEntry> Info => RecordsJsonContext.Default.JournalEntry;
    protected override string What => "journal entries";
}

internal sealed class JournalTotalsConverter : RecordListConverter<JournalTotal>
{
    protected override JsonTypeInfo<JournalTotal> Info => RecordsJsonContext.Default.JournalTotal;
    protected override string What => "journal totals";
}

internal sealed class NewsHistoryConverter : RecordListConverter<NewsHistoryEntry>
{
    protected override JsonTypeInfo<NewsHistoryEntry> Info => RecordsJsonContext.Default.NewsHistoryEntry;
    protected override string What => "news history entries";
}

internal sealed class PriceAlertsConverter : RecordListConverter<PriceAlert>
{
    protected override JsonTypeInfo<PriceAlert> Info => RecordsJsonContext.Default.PriceAlert;
    protected override string What => "price alerts";
}

/// <summary>The records of the lists above; members at their default value are not written (they read back the same).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault)]
[JsonSerializable(typeof(JournalEntry))]
[JsonSerializable(typeof(JournalTotal))]
[JsonSerializable(typeof(NewsHistoryEntry))]
[JsonSerializable(typeof(PriceAlert))]
internal sealed partial class RecordsJsonContext : JsonSerializerContext;
