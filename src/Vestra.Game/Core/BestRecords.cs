using System.Globalization;

namespace Vestra.Game.Core;

/// <summary>
/// Best-ever results kept in the preferences beside the game state; a reset keeps them.
/// Values are stored as text with 17 significant digits in a fixed (invariant) number format,
/// so that they read back identically whatever the device language.
/// </summary>
public sealed class BestRecords(IPreferences preferences)
{
    // The last text read or written per key and its value: a day turn compares two records, and
    // the stored text is parsed again only when it is another string than the one last seen.
    private readonly Dictionary<string, (string Text, double Value)> _seen = new();

    public const string bestEfficiencyKey = "bestEfficiency";
    public const string bestEarnedKey = "bestEarned";
    public const string bestProfitKey = "bestProfit";
    public const string bestSuccessKey = "bestSuccess";

    // Values saved since the last Flush: their texts are written to the preferences with the game
    // (TradingGame.SaveGame), not on every day whose funds beat the record.
    private readonly Dictionary<string, double> _pending = new();

    public double Get(string key)
    {
        if (_pending.TryGetValue(key, out var pending)) return pending;
        var text = preferences.GetString(key, "0");
        if (_seen.TryGetValue(key, out var seen) && ReferenceEquals(seen.Text, text)) return seen.Value;
        var value = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
        _seen[key] = (text, value);
        return value;
    }

    /// <summary>Keeps a record; its text reaches the preferences at the next <see cref="Flush"/>.</summary>
    public void Save(string key, double value) => _pending[key] = value;

    /// <summary>Writes the records saved since the last call to the preferences (the caller saves them).</summary>
    public void Flush()
    {
        if (_pending.Count == 0) return;
        foreach (var (key, value) in _pending)
        {
            // G17 reads back as the very same value.
            var text = value.ToString("G17", CultureInfo.InvariantCulture);
            preferences.SetString(key, text);
            _seen[key] = (text, value);
        }
        _pending.Clear();
    }

    /// <summary>Stores <paramref name="value"/> when it beats the stored one.</summary>
    public void SaveMax(string key, double value)
    {
        if (value > Get(key)) Save(key, value);
    }
}
