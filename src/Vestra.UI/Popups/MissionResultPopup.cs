/*
 * Records a mission with its success flag and result value. SetData fills all three fields before
 * it refreshes the labels, so that a refresh finds them set together; the title is the same for
 * success and failure.
 */
using Vestra.Game.Market;
using Vestra.Game.Progress;
using Vestra.Game.Trade;
using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>The result of a mission (a new copy each time).</summary>
public class MissionResultPopup : PlaceholderPopup
{
    public MissionResultPopup() : base("MissionResultPopup") { }

    public MissionData? mission;
    public bool success;
    public double missionResultValue;

    public void SetData(MissionData mission, bool success, double missionResultValue)
    {
        this.mission = mission;
        this.success = success;
        this.missionResultValue = missionResultValue;
        UpdateLabels();
    }

    protected override string? TitleText() => LocalizationManager.Translate("missionResultTitle");
}
