/*
 * Expects the mission through its public field rather than a parameter: UpdateData only refreshes
 * the labels, and the title stays the same for any mission.
 */
using Vestra.Game.Market;
using Vestra.Game.Progress;
using Vestra.Game.Trade;
using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>An investor's money to grow.</summary>
public class MissionInvestingPopup : PlaceholderPopup
{
    public MissionInvestingPopup() : base("MissionInvestingPopup") { }

    public MissionDataInvesting? mission;

    public void UpdateData() => UpdateLabels();

    protected override string? TitleText() => LocalizationManager.Translate("missionInvestingTitle");
}
