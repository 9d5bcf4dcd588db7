using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>The rich-people leaderboard (a new copy each time).</summary>
public class RichmansPopup : PlaceholderPopup
{
    public RichmansPopup() : base("RichmansPopup") { }

    /// <summary>Fills the popup and shows it.</summary>
    public void SetDataAndShow()
    {
        UpdateLabels();
        Show();
    }

    protected override string? TitleText() => LocalizationManager.Translate("richmansTitle");
}
