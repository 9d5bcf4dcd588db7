/*
 * Names a PlaceholderPopup and gives it a translated title; SetData takes no data and only
 * refreshes the labels.
 */
using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>The player's results and funds history.</summary>
public class StatisticsPopup : PlaceholderPopup
{
    public StatisticsPopup() : base("StatisticsPopup") { }

    public void SetData() => UpdateLabels();

    protected override string? TitleText() => LocalizationManager.Translate("statisticsTitle");
}
