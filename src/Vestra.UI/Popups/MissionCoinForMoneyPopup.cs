/*
 * Keeps the mission given to SetData in a public field and then refreshes the labels; the title is
 * the same translated text whichever mission is set.
 */
using Vestra.Game.Market;
using Vestra.Game.Progress;
using Vestra.Game.Trade;
using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>Coins for cash.</summary>
public class MissionCoinForMoneyPopup : PlaceholderPopup
{
    public MissionCoinForMoneyPopup() : base("MissionCoinForMoneyPopup") { }

    public MissionCoinForMoney? mission;

    public void SetData(MissionCoinForMoney mission)
    {
        this.mission = mission;
        UpdateLabels();
    }

    protected override string? TitleText() => LocalizationManager.Translate("missionCoinForMoneyTitle");
}
