using System.Globalization;

namespace Vestra.Game.Core;

/// <summary>
/// Best-ever results kept in the preferences beside the game state; a reset keeps them.
/// Values are stored as text with 17 significant digits in a fixed (invariant) number format,
/// so that they read back identically whatever the device language.
/// </summary>
public static class PrefsManager
{
    public static readonly string bestEfficiencyKey = "bestEfficiency";
    public static readonly string bestEarnedKey = "bestEarned";
    public static readonly string bestProfitKey = "bestProfit";
    public static readonly string bestSuccessKey = "bestSuccess";

    private static IPreferences Prefs => GameServices.Current.Preferences;

    public static double GetDoubleValue(string key)
    {
        var text = Prefs.GetString(key, "0");
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0;
    }

    public static void SaveDoubleValue(string key, double value) =>
        Prefs.SetString(key, value.ToString("G17", CultureInfo.InvariantCulture));

    public static void SaveMaxDoubleValue(string key, double value)
    {
        if (value > GetDoubleValue(key)) SaveDoubleValue(key, value);
    }
}
