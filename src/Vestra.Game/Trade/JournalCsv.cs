using System.Globalization;
using System.Text;

namespace Vestra.Game.Trade;

/// <summary>
/// The journal as CSV: UTF-8, a header row, one row per entry (oldest first), fields quoted as
/// RFC 4180 says (a field holding a comma, a quote or a line break is quoted, quotes doubled),
/// lines ended by CRLF, numbers in the invariant culture (money with two decimals, prices with up
/// to three).
/// </summary>
public static class JournalCsv
{
    public static readonly IReadOnlyList<string> Header =
    [
        "dayOpened", "dayClosed", "kind", "product", "exchange", "direction", "quantity",
        "openPrice", "closePrice", "fees", "result", "coins", "ingots", "closedBy", "detail",
    ];

    /// <summary>The fields of one row, as written.</summary>
    public static string[] Fields(JournalEntry e) =>
    [
        Int(e.dayOpened), Int(e.dayClosed), e.kind, e.product, e.exchange, e.direction, Int(e.quantity),
        Price(e.openPrice), Price(e.closePrice), Money(e.fees), Money(e.result), Int(e.coins), Int(e.ingots),
        e.closedBy, e.detail,
    ];

    /// <summary>Writes the header and every entry.</summary>
    public static void Write(TextWriter writer, IEnumerable<JournalEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(entries);
        WriteRow(writer, Header);
        foreach (var entry in entries) WriteRow(writer, Fields(entry));
    }

    /// <summary>The whole CSV text.</summary>
    public static string ToText(IEnumerable<JournalEntry> entries)
    {
        var writer = new StringWriter(CultureInfo.InvariantCulture);
        Write(writer, entries);
        return writer.ToString();
    }

    /// <summary>Writes the CSV to a file, replacing it: UTF-8 without a byte-order mark.</summary>
    public static void WriteFile(string path, IEnumerable<JournalEntry> entries)
    {
        using var writer = new StreamWriter(path, false, new UTF8Encoding(false));
        Write(writer, entries);
    }

    public static string Quote(string field)
    {
        if (field.AsSpan().IndexOfAny(",\"\r\n") < 0) return field;
        return "\"" + field.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
    }

    private static void WriteRow(TextWriter writer, IReadOnlyList<string> fields)
    {
        for (var i = 0; i < fields.Count; i++)
        {
            if (i > 0) writer.Write(',');
            writer.Write(Quote(fields[i]));
        }
        writer.Write("\r\n");
    }

    /// <summary>Two decimals; a sum that rounds to zero is written "0.00", never "-0.00".</summary>
    public static string Money(double value) => (Math.Round(value, 2, MidpointRounding.AwayFromZero) + 0.0).ToString("0.00", CultureInfo.InvariantCulture);

    public static string Price(float value) => ((double)value).ToString("0.###", CultureInfo.InvariantCulture);

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}
