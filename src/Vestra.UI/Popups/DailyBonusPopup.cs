using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>The daily bonus (a new copy each time).</summary>
public class DailyBonusPopup : PlaceholderPopup
{
    public DailyBonusPopup() : base("DailyBonusPopup") { }

    /// <summary>Whether a bonus is due; it never is yet.</summary>
    public static bool IsReadyToShow() => false;

    /// <summary>Fills the popup and shows it.</summary>
    public void SetDataAndShow()
    {
        UpdateLabels();
        Show();
    }

    protected override string? TitleText() => LocalizationManager.Translate("dailyBonusTitle");
}
