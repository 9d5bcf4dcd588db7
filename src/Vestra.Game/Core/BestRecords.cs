using System.Globalization;

namespace Vestra.Game.Core;

/// <summary>
/// Best-ever results kept in the preferences beside the game state; a reset keeps them.
/// Values are stored as text with 17 significant digits in a fixed (invariant) number format,
/// so that they read back identically whatever the device language.
/// </summary>
public sealed class BestRecords(IPreferences preferences)
{
    public const string bestEfficiencyKey = "bestEfficiency";
    public const string bestEarnedKey = "bestEarned";
    public const string bestProfitKey = "bestProfit";
    public const string bestSuccessKey = "bestSuccess";

    public double Get(string key)
    {
        var text = preferences.GetString(key, "0");
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0;
    }

    public void Save(string key, double value) =>
        preferences.SetString(key, value.ToString("G17", CultureInfo.InvariantCulture));

    /// <summary>Stores <paramref name="value"/> when it beats the stored one.</summary>
    public void SaveMax(string key, double value)
    {
        if (value > Get(key)) Save(key, value);
    }
}
