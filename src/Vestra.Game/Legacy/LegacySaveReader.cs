using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace Vestra.Game.Legacy;

/// <summary>Turns the previous version's relaxed "GameData" text into a <see cref="Save"/> tree.</summary>
public static class LegacySaveReader
{
    private static JsonTypeInfo<Save> SaveInfo => LegacyJsonContext.Default.Save;

    /// <summary>
    /// Patches <paramref name="relaxedText"/> and reads it. A record the reader cannot take (an
    /// unknown mission or event class, a value that fits no field) is left out with a warning and
    /// the rest is read, see <see cref="ReadRecordByRecord"/>. On failure <paramref name="save"/> is
    /// null and <paramref name="error"/> says why (a patch error with its position, or the reader's
    /// error). A text that holds just null reads as no save, without an error. Never throws.
    /// </summary>
    public static bool TryRead(string relaxedText, Log log, [NotNullWhen(true)] out Save? save, out string? error)
    {
        ArgumentNullException.ThrowIfNull(relaxedText);
        return TryRead(relaxedText.AsMemory(), log, out save, out error);
    }

    /// <inheritdoc cref="TryRead(string, Log, out Save?, out string?)"/>
    public static bool TryRead(ReadOnlyMemory<char> relaxedText, Log log, [NotNullWhen(true)] out Save? save, out string? error)
    {
        save = null;
        relaxedText = ReplaceLoneSurrogates(relaxedText, log);
        string strict;
        try
        {
            strict = JsonPatcher.Patch(relaxedText, NewestKept);
        }
        catch (JsonPatchException e)
        {
            error = $"The legacy save could not be patched: {e.Message} (at position {e.Position})";
            return false;
        }
        catch (ArgumentOutOfRangeException e)
        {
            error = $"The legacy save could not be patched: the text ends before the value is complete (position {e.ActualValue})";
            return false;
        }

        try
        {
            save = JsonSerializer.Deserialize(strict, SaveInfo);
        }
        catch (JsonException e)
        {
            save = ReadRecordByRecord(strict, e, log);
            if (save is null)
            {
                error = $"The legacy save could not be read: {e.Message}";
                return false;
            }
        }

        error = null;
        if (save is null) return false;
        DropNullElements(save);
        return true;
    }

    /// <summary>
    /// Half of a surrogate pair on its own (the file may hold "&amp;#xD800;") is no character: no
    /// JSON reader can take it. It becomes U+FFFD, so that only the text around it is odd.
    /// </summary>
    private static ReadOnlyMemory<char> ReplaceLoneSurrogates(ReadOnlyMemory<char> memory, Log log)
    {
        var text = memory.Span;
        char[]? fixedText = null;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            fixedText ??= text.ToArray();
            fixedText[i] = '\uFFFD';
        }
        if (fixedText is null) return memory;
        log.Warning("The legacy save holds half of a character pair; it reads as a replacement character.");
        return fixedText;
    }

    /// <summary>
    /// The histories cut while the text is patched, to what the conversion keeps of them anyway: a
    /// product's prices to <see cref="Core.SaveData.MAX_KEPT_COSTS"/> days (the reconciliation's cut),
    /// the funds to the newest <see cref="Core.StatisticsData.MAX_FUNDS"/>. A file of hundreds of
    /// megabytes of prices is then never held whole as a tree.
    /// </summary>
    private static int? NewestKept(string key) => key switch
    {
        "costs" => Core.SaveData.MAX_KEPT_COSTS,
        "lastMoney" => Core.StatisticsData.MAX_FUNDS,
        _ => null,
    };

    /// <summary>How many records may be left out before the text counts as unreadable.</summary>
    public const int MAX_LEFT_OUT = 200;

    /// <summary>
    /// Reads a strict text whose whole reading failed, leaving out what failed: the list element
    /// that holds the failing value (an order, a mission, an event, one price), or else the member
    /// itself (its zero value is taken), then tries again. Null when the text is not a JSON object,
    /// or when more than <see cref="MAX_LEFT_OUT"/> records would go.
    /// </summary>
    private static Save? ReadRecordByRecord(string strict, JsonException first, Log log)
    {
        JsonObject root;
        try
        {
            if (JsonNode.Parse(strict, null, new JsonDocumentOptions { MaxDepth = JsonPatcher.MaxDepth }) is not JsonObject parsed) return null;
            root = parsed;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }

        var error = first;
        try
        {
            for (var left = 0; left < MAX_LEFT_OUT; left++)
            {
                var what = LeaveOut(root, error.Path);
                if (what is null) return null;
                log.Warning($"A record of the legacy save was left out ({what}): {LegacyText.Excerpt(error.Message)}");
                try
                {
                    return root.Deserialize(SaveInfo);
                }
                catch (JsonException e)
                {
                    error = e;
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A member named twice in one object: the tree cannot be walked.
        }
        return null;
    }

    /// <summary>
    /// Removes what the reader's error <paramref name="path"/> ("$.orders[2].quantity") points into:
    /// the innermost list element on the path, or else the innermost member. The removed path, or
    /// null when nothing could be removed (the path is the root, or names nothing in the tree).
    /// </summary>
    private static string? LeaveOut(JsonObject root, string? path)
    {
        var steps = ParsePath(path);
        if (steps is null || steps.Count == 0) return null;

        JsonNode node = root;
        var chain = new List<(JsonNode Parent, object Step)>();
        foreach (var step in steps)
        {
            JsonNode? next = step switch
            {
                string name when node is JsonObject o && o.TryGetPropertyValue(name, out var child) => child,
                int index when node is JsonArray a && index >= 0 && index < a.Count => a[index],
                _ => null,
            };
            chain.Add((node, step));
            if (next is null) break;
            node = next;
        }

        for (var i = chain.Count - 1; i >= 0; i--)
        {
            if (chain[i].Parent is JsonArray array && chain[i].Step is int index && index < array.Count)
            {
                array.RemoveAt(index);
                return Show(steps, i + 1);
            }
        }
        var (parent, last) = chain[^1];
        if (parent is JsonObject obj && last is string member && obj.Remove(member)) return Show(steps, chain.Count);
        return null;
    }

    /// <summary>The steps of a reader path: member names and list indices; null for a path it cannot follow.</summary>
    private static List<object>? ParsePath(string? path)
    {
        if (path is null || !path.StartsWith('$')) return null;
        var steps = new List<object>();
        var i = 1;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                var end = path.IndexOfAny(['.', '['], i + 1);
                if (end < 0) end = path.Length;
                steps.Add(path[(i + 1)..end]);
                i = end;
            }
            else if (path.AsSpan(i).StartsWith("['"))
            {
                var end = path.IndexOf("']", i + 2, StringComparison.Ordinal);
                if (end < 0) return null;
                steps.Add(path[(i + 2)..end]);
                i = end + 2;
            }
            else if (path[i] == '[')
            {
                var end = path.IndexOf(']', i);
                if (end < 0 || !int.TryParse(path.AsSpan(i + 1, end - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return null;
                steps.Add(index);
                i = end + 1;
            }
            else return null;
        }
        return steps;
    }

    private static string Show(List<object> steps, int count)
    {
        var text = new System.Text.StringBuilder("$");
        for (var i = 0; i < count; i++)
            text.Append(steps[i] is int index ? "[" + index.ToString(CultureInfo.InvariantCulture) + "]" : "." + steps[i]);
        return LegacyText.Excerpt(text.ToString());
    }

    /// <summary>
    /// A null element of a list or map carries no record: drop it, so that the conversion walks
    /// records only.
    /// </summary>
    private static void DropNullElements(Save save)
    {
        DropNulls(save.stocks);
        if (save.stocks is not null)
            foreach (var stock in save.stocks.Values) stock.products?.RemoveAll(p => p is null);

        DropNulls(save.products);
        if (save.products is not null)
            foreach (var product in save.products.Values) product.boosts?.RemoveAll(b => b is null);

        save.news?.RemoveAll(n => n is null);
        if (save.news is not null)
            foreach (var item in save.news) item.countries?.RemoveAll(c => c is null);

        save.orders?.RemoveAll(o => o is null);
        save.missions?.RemoveAll(m => m is null);
        save.events?.RemoveAll(e => e is null);
        if (save.evolution is not null) DropNulls(save.evolution.items);
        DropNulls(save.promoCounters);

        if (save.analytic?.series is { } series)
        {
            series.RemoveAll(s => s is null);
            foreach (var values in series) values.RemoveAll(v => v is null);
        }
    }

    private static void DropNulls<T>(OrderedDictionary<string, T>? map) where T : class
    {
        if (map is null) return;
        for (var i = map.Count - 1; i >= 0; i--)
        {
            if (map.GetAt(i).Value is null) map.RemoveAt(i);
        }
    }
}

/// <summary>The debugging dump of a legacy save ("Pelvora_v2_parsed.json").</summary>
public static class LegacyDump
{
    /// <summary>The file name the dump is written under.</summary>
    public const string FileName = "Pelvora_v2_parsed.json";

    private static readonly JsonSerializerOptions Indented =
        new(LegacyJsonContext.Default.Options) { WriteIndented = true };

    /// <summary>The whole tree as indented JSON; enumeration values as their names.</summary>
    public static string ToJson(Save save)
    {
        ArgumentNullException.ThrowIfNull(save);
        return JsonSerializer.Serialize(save, (JsonTypeInfo<Save>)Indented.GetTypeInfo(typeof(Save)));
    }
}
