/*
 * Brings a running test scene to a named screen or popup, so that a test can loop over plain
 * strings. A switch turns the name into a delegate, and one call at the end runs it. Views that
 * show missions first create one through the missions manager, because they need something to list
 * or open.
 */
namespace Vestra.UI.Tests.Gui;

/// <summary>Opens a screen or popup of the game by a short name, with what it needs to show (a mission on offer ...).</summary>
public static class GameViews
{
    /// <summary>
    /// Names match exactly, case and spaces included. Frames are not advanced here: the caller
    /// steps the host before it looks at the result.
    /// </summary>
    public static void Open(TestScene t, string view)
    {
        var gui = t.Gui;
        var missions = t.Game.missionsManager;
        // Choosing is kept apart from running, so an unknown name throws before the scene is
        // changed. "products" leaves the scene as it stands.
        Action open = view switch
        {
            "products" => () => { },
            "news" => () => gui.ShowScreen(gui.newsScreen),
            "missions" => () => { missions.AddMissionInside(); missions.AddMissionCoinsForMoney(); gui.ShowScreen(gui.missionsScreen); },
            "upgrades" => () => gui.ShowScreen(gui.upgradesScreen),
            "product" => () => gui.OpenProduct("wheat"),
            "order" => () => gui.OpenOrder("wheat"),
            "option" => () => gui.OpenOption("wheat"),
            "statistics" => gui.OpenStatistics,
            "statistics page" => () => { gui.OpenStatistics(); gui.Popups.Last<Vestra.UI.Finance.StatisticsPopup>()!.ShowStatInfo(); },
            "settings" => gui.OpenSettings,
            "credit" => gui.OpenCredit,
            "country" => () => gui.OpenCountry("usa"),
            "boosts" => () => gui.OpenBoosts("wheat"),
            "trade upgrade" => gui.OpenTradeUpgrade,
            "upgrade list" => gui.OpenUpgradeList,
            "rich" => gui.OpenRichList,
            "bonus" => () => gui.OpenDailyBonus(),
            "info" => () => gui.OpenInfo(new[] { "tabProducts", "paneHint" }),
            "reset" => gui.OpenResetGame,
            "rate" => () => gui.OpenRateGame(),
            "money blocker" => gui.OpenMoneyBlocker,
            "mission inside" => () => { missions.AddMissionInside(); gui.OpenMission(missions.GetInsideMissions()[^1]); },
            "mission coins" => () => { missions.AddMissionCoinsForMoney(); gui.OpenMission(missions.GetCoinForMoneyMissions()[^1]); },
            _ => throw new ArgumentOutOfRangeException(nameof(view), view, "no such view"),
        };
        open();
    }
}
