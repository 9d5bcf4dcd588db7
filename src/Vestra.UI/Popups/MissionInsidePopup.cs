/*
 * Leaves the mission field to be assigned from outside: UpdateData takes no argument and only
 * refreshes the labels, and the title does not read the mission.
 */
using Vestra.Game.Market;
using Vestra.Game.Progress;
using Vestra.Game.Trade;
using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>An inside-information mission.</summary>
public class MissionInsidePopup : PlaceholderPopup
{
    public MissionInsidePopup() : base("MissionInsidePopup") { }

    public MissionDataInside? mission;

    public void UpdateData() => UpdateLabels();

    protected override string? TitleText() => LocalizationManager.Translate("missionInsideTitle");
}
