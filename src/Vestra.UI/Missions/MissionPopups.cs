using Vestra.Game.Progress;

namespace Vestra.UI.Missions;

/// <summary>Opens the popup of a mission's kind.</summary>
public static class MissionPopups
{
    /// <summary>
    /// Opens the popup of the mission's exact kind, or hands the open copy of that kind the mission; any
    /// other kind opens nothing (null).
    /// </summary>
    public static PopupController? Open(UiContext ctx, MissionData mission)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var popups = ctx.Popups;
        return mission switch
        {
            MissionDataInside m => popups.Find<MissionInsidePopup>()?.Update(m) ?? popups.Open(new MissionInsidePopup(ctx, m)),
            MissionDataInvesting m => popups.Find<MissionInvestingPopup>()?.Update(m) ?? popups.Open(new MissionInvestingPopup(ctx, m)),
            MissionDataOrder m => popups.Find<MissionOrderPopup>()?.Update(m) ?? popups.Open(new MissionOrderPopup(ctx, m)),
            MissionCoinForMoney m => popups.Find<MissionCoinForMoneyPopup>()?.Update(m) ?? popups.Open(new MissionCoinForMoneyPopup(ctx, m)),
            _ => null,
        };
    }
}
