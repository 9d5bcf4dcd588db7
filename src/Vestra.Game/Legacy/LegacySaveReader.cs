using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Vestra.Game.Legacy;

/// <summary>Turns the previous version's relaxed "GameData" text into a <see cref="Save"/> tree.</summary>
public static class LegacySaveReader
{
    private static JsonTypeInfo<Save> SaveInfo => LegacyJsonContext.Default.Save;

    /// <summary>
    /// Patches <paramref name="relaxedText"/> and reads it. On failure <paramref name="save"/> is null
    /// and <paramref name="error"/> says why (a patch error with its position, or the reader's error).
    /// A text that holds just null reads as no save, without an error. Never throws.
    /// </summary>
    public static bool TryRead(string relaxedText, [NotNullWhen(true)] out Save? save, out string? error)
    {
        save = null;
        string strict;
        try
        {
            strict = JsonPatcher.Patch(relaxedText);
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
            error = $"The legacy save could not be read: {e.Message}";
            return false;
        }

        error = null;
        if (save is null) return false;
        DropNullElements(save);
        return true;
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
