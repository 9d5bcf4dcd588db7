using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>Asks the player to rate the game (a new copy each time).</summary>
public class RateGamePopup : PlaceholderPopup
{
    public RateGamePopup() : base("RateGamePopup") { }

    /// <summary>Whether the popup is due on its own; it never is yet.</summary>
    public static bool ReadyToShow() => false;

    protected override string? TitleText() => LocalizationManager.Translate("rateGameTitle");
}
