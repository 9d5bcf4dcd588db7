/*
 * Takes the mission through SetData, which stores it before refreshing the labels; the title is a
 * fixed translated text that does not read the mission.
 */
using Vestra.Game.Market;
using Vestra.Game.Progress;
using Vestra.Game.Trade;
using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>A client's order to hold.</summary>
public class MissionOrderPopup : PlaceholderPopup
{
    public MissionOrderPopup() : base("MissionOrderPopup") { }

    public MissionDataOrder? mission;

    public void SetData(MissionDataOrder mission)
    {
        this.mission = mission;
        UpdateLabels();
    }

    protected override string? TitleText() => LocalizationManager.Translate("missionOrderTitle");
}
