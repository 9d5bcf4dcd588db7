using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>Asks the player to rate the game (a new copy each time).</summary>
public class RateGamePopup : PlaceholderPopup
{
    public RateGamePopup() : base("RateGamePopup") { }

    /// <summary>Whether the popup is due on its own; it never is yet.</summary>
    public static bool ReadyToShow() => false;

    /// <summary>Whether the settings offer the rating: until the player has given stars ("rate" below 100000).</summary>
    public static bool ShowSettingsButton() => Vestra.Game.Platform.GameServices.Current.Preferences.GetInt("rate", 100000) < 100000;

    protected override string? TitleText() => LocalizationManager.Translate("rateGameTitle");
}
