/*
 * Maps a short view name to the calls that show it, so that a test can run through the game's
 * screens and popups from plain string data. The switch in Open only picks a delegate, and the
 * call after it runs that delegate on the given scene. Opening a view may also change the game,
 * since the mission views add missions first.
 */
namespace Vestra.UI.Tests.Gui;

/// <summary>Opens a screen or popup of the game by a short name, with what it needs to show (a mission on offer ...).</summary>
public static class GameViews
{
    public static void Open(TestScene t, string view)
    {
        var gui = t.Gui;
        var missions = t.Logic.missionsManager;
        // An unknown name throws here, before anything is opened. "products" does nothing and
        // leaves the current screen showing. The two mission popups add their mission just before
        // taking the list's last entry with [^1], which would throw on an empty list.
        Action open = view switch
        {
            "products" => () => { },
            "news" => () => gui.ShowScreen(gui.newsScreen),
            "missions" => () => { missions.AddMissionInside(); missions.AddMissionCoinsForMoney(); gui.ShowScreen(gui.missionsScreen); },
            "upgrades" => () => gui.ShowScreen(gui.evoScreen),
            "product" => () => gui.ShowProductPopup("wheat"),
            "order" => () => gui.ShowOrderPopup("wheat"),
            "option" => () => gui.ShowOptionPopup("wheat"),
            "statistics" => gui.ShowStatistics,
            "settings" => gui.ShowSettingsPopup,
            "credit" => gui.ShowCreditPopup,
            "country" => () => gui.ShowCountryPopup("usa"),
            "boosts" => () => gui.ShowBoostsPopup("wheat"),
            "trade upgrade" => gui.ShowTradeUpgradePopup,
            "upgrade list" => gui.ShowEvoListPopup,
            "rich" => gui.ShowRichListPopup,
            "bonus" => () => gui.ShowDailyBonusPopup(true),
            "info" => () => gui.ShowInfoPopup(new[] { "tabProducts", "paneHint" }),
            "reset" => gui.ShowResetGame,
            "rate" => () => gui.ShowRateGamePopup(true),
            "money blocker" => gui.ShowMoneyBlockerPopup,
            "mission inside" => () => { missions.AddMissionInside(); gui.ShowMissionPopup(missions.GetInsideMissions()[^1]); },
            "mission coins" => () => { missions.AddMissionCoinsForMoney(); gui.ShowMissionPopup(missions.GetCoinForMoneyMissions()[^1]); },
            _ => throw new ArgumentOutOfRangeException(nameof(view), view, "no such view"),
        };
        open();
    }
}
