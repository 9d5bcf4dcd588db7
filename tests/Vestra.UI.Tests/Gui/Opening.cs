/*
 * Extension methods on GameShell that give tests one call per popup. The first group asks the
 * popup host for an open copy with Find and updates it, and only builds a new popup when there is
 * none. Missions go through MissionPopups.Open instead, and the last group hands a new popup to
 * the host on each call. The methods return nothing, so a test that needs the popup reads it back
 * from the shell, for example with TopmostPopup or Popups.Last.
 */
using Vestra.Game.Market;
using Vestra.Game.Progress;
using Vestra.Game.Trade;
using Vestra.UI.Common;
using Vestra.UI.Finance;
using Vestra.UI.Market;
using Vestra.UI.Missions;
using Vestra.UI.News;
using Vestra.UI.Settings;
using Vestra.UI.Trading;
using Vestra.UI.Upgrades;

namespace Vestra.UI.Tests.Gui;

/// <summary>
/// Opens popups as the game's controls do: the open copy of a screen's popup takes the new data, and
/// every other opening is a new copy handed to the popup host.
/// </summary>
internal static class Opening
{
    /// <summary>
    /// Find gives null when no copy is open; the ?. then skips Update and the ?? builds and opens a
    /// new popup. Otherwise Update returns the popup itself and the right side is not evaluated.
    /// Skipping the Find would make Open close the copy on show and put a new one in its place. The
    /// discard is needed because a bare ?? expression is not a valid statement.
    /// </summary>
    public static void OpenProduct(this GameShell gui, string key) => _ = gui.Popups.Find<ProductPopup>()?.Update(key) ?? gui.Popups.Open(new ProductPopup(gui.Context, key));
    public static void OpenOrder(this GameShell gui, string key) => _ = gui.Popups.Find<OrderPopup>()?.Update(key) ?? gui.Popups.Open(new OrderPopup(gui.Context, key));
    public static void OpenOrderResult(this GameShell gui, OrderData order) => _ = gui.Popups.Find<OrderResultPopup>()?.Update(order) ?? gui.Popups.Open(new OrderResultPopup(gui.Context, order));
    public static void OpenOption(this GameShell gui, string key) => _ = gui.Popups.Find<OptionPopup>()?.Update(key) ?? gui.Popups.Open(new OptionPopup(gui.Context, key));
    public static void OpenCountry(this GameShell gui, string key) => _ = gui.Popups.Find<CountryPopup>()?.Update(key) ?? gui.Popups.Open(new CountryPopup(gui.Context, key));
    public static void OpenBoosts(this GameShell gui, string key) => _ = gui.Popups.Find<BoostsPopup>()?.Update(key) ?? gui.Popups.Open(new BoostsPopup(gui.Context, key));
    public static void OpenNews(this GameShell gui, NewsData news) => _ = gui.Popups.Find<NewsPopup>()?.Update(news) ?? gui.Popups.Open(new NewsPopup(gui.Context, news));
    /// <summary>
    /// With no parameter besides the shell, this can be passed as a plain Action, as in
    /// gui.OpenStatistics.
    /// </summary>
    public static void OpenStatistics(this GameShell gui) => _ = gui.Popups.Find<StatisticsPopup>()?.Update() ?? gui.Popups.Open(new StatisticsPopup(gui.Context));
    public static void OpenCredit(this GameShell gui) => _ = gui.Popups.Find<CreditPopup>()?.Update() ?? gui.Popups.Open(new CreditPopup(gui.Context));
    public static void OpenTradeUpgrade(this GameShell gui) => _ = gui.Popups.Find<TradeUpgradePopup>()?.Update() ?? gui.Popups.Open(new TradeUpgradePopup(gui.Context));
    public static void OpenUpgradeList(this GameShell gui) => _ = gui.Popups.Find<UpgradeListPopup>()?.Update() ?? gui.Popups.Open(new UpgradeListPopup(gui.Context));
    /// <summary>
    /// Takes the base mission type, so the caller need not know which popup belongs to which kind
    /// of mission.
    /// </summary>
    public static void OpenMission(this GameShell gui, MissionData mission) => MissionPopups.Open(gui.Context, mission);

    /// <summary>
    /// From here on there is no Find: two calls leave two popups in the host, one above the other.
    /// </summary>
    public static void OpenOptionResult(this GameShell gui, OptionData option) => gui.Popups.Open(new OptionResultPopup(gui.Context, option));
    public static void OpenMissionResult(this GameShell gui, MissionData mission, bool success, double value) => gui.Popups.Open(new MissionResultPopup(gui.Context, mission, success, value));
    public static void OpenSettings(this GameShell gui) => gui.Popups.Open(new SettingsPopup(gui.Context));
    public static void OpenRateGame(this GameShell gui) => gui.Popups.Open(new RateGamePopup(gui.Context));
    public static void OpenDailyBonus(this GameShell gui) => gui.Popups.Open(new DailyBonusPopup(gui.Context));
    public static void OpenInfo(this GameShell gui, string[] infos) => gui.Popups.Open(new InfoPopup(gui.Context, infos));
    public static void OpenResetGame(this GameShell gui) => gui.Popups.Open(new ResetGamePopup(gui.Context));
    public static void OpenRichList(this GameShell gui) => gui.Popups.Open(new RichListPopup(gui.Context));
    public static void OpenMoneyBlocker(this GameShell gui) => gui.Popups.Open(new MoneyBlockerPopup(gui.Context));
}
