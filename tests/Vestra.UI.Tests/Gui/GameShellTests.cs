/*
 * Checks the frame around the screens: which screen is current, which popups open, when they are
 * disposed, and what the turn button does. A scene starts the whole interface; operations are
 * called on the gui or sent as clicks, and the clock is stepped wherever an opening, closing or
 * button spin has to finish. Popups depend on the screen or owner they were opened for, so
 * switching screens closes them, and disposal comes only after the closing has run. The turn
 * button tests set the wallet or a mission first and then see whether the day moves.
 */
using Vestra.Game.Core;
using Vestra.Game.Localization;
using Vestra.Game.Platform;
using Vestra.Game.Progress;
using Vestra.UI.Finance;
using Vestra.UI.Market;
using Vestra.UI.Missions;
using Vestra.UI.News;
using Vestra.UI.Settings;
using Vestra.UI.Common;
using Vestra.UI.Trading;
using Vestra.UI.Upgrades;

namespace Vestra.UI.Tests.Gui;

public sealed class GameShellTests
{
    [Fact]
    public void ShowScreen_hides_only_another_current_screen_and_shows_again_the_same_one()
    {
        // Left unstarted so that no screen is current yet; otherwise the log would depend on the
        // screen shown at the start.
        var t = new TestScene(start: false);
        var gui = t.Gui;
        Assert.Null(gui.CurrentScreen);
        var log = new List<string>();
        foreach (var s in new ScreenController[] { gui.productScreen, gui.newsScreen })
        {
            s.OnShowEvent = () => log.Add("show " + s.Name);
            s.OnHideEvent = () => log.Add("hide " + s.Name);
        }

        gui.ShowScreen(gui.newsScreen);
        Assert.Equal(new[] { "show NewsScreen" }, log);
        gui.ShowScreen(gui.newsScreen);
        // Showing the current screen again runs its show event a second time but no hide event, so
        // handlers must stand being called twice in a row.
        Assert.Equal(new[] { "show NewsScreen", "show NewsScreen" }, log);
        gui.ShowScreen(gui.productScreen);
        Assert.Equal(new[] { "show NewsScreen", "show NewsScreen", "hide NewsScreen", "show ProductScreen" }, log);
        Assert.False(gui.newsScreen.Visible);
        // The tab buttons have to follow the current screen even when the change does not come
        // from a click on them.
        Assert.True(gui.productScreen.ToggleButton!.IsSelected);
        Assert.False(gui.newsScreen.ToggleButton!.IsSelected);
    }

    [Fact]
    public void Initialize_shows_the_product_screen_and_hiding_a_screen_closes_its_popups()
    {
        var t = new TestScene();
        var gui = t.Gui;
        Assert.Same(gui.productScreen, gui.CurrentScreen);
        Assert.True(gui.productScreen.Visible);
        Assert.True(gui.notifyPanel.Visible);
        Assert.False(gui.newsScreen.Visible || gui.missionsScreen.Visible || gui.upgradesScreen.Visible);

        gui.OpenProduct("corn");
        t.Host.Step(0.5f);
        gui.ShowForceProductScreen();
        // Closing takes time: at this point the popup is only marked as closing, and it is gone
        // from view after the 0.3 s below. The screen itself stays current, although it was the
        // one being left.
        Assert.True(gui.Popups.Last<ProductPopup>()!.IsClosing);
        Assert.True(gui.productScreen.Visible);
        Assert.Same(gui.productScreen, gui.CurrentScreen);
        t.Host.Step(0.3f);
        Assert.False(gui.Popups.Last<ProductPopup>()!.Visible);
    }

    [Fact]
    public void Opening_an_open_fixed_popup_refreshes_its_data_without_replaying_the_opening()
    {
        var t = new TestScene();
        var gui = t.Gui;
        gui.OpenProduct("corn");
        t.Host.Step(0.5f);
        gui.OpenProduct("gold");
        Assert.Equal("Gold", gui.Popups.Last<ProductPopup>()!.Title.Text);
        // Read without a step in between, when a replayed opening would still have the window
        // below its full size.
        Assert.Equal(System.Numerics.Vector2.One, gui.Popups.Last<ProductPopup>()!.window.Scale);
    }

    /// <summary>
    /// A mission kind without a popup of its own, for the case where nothing may open.
    /// </summary>
    private sealed class OtherMission : MissionData { }

    public static TheoryData<MissionData, string?> Missions => new()
    {
        { new MissionDataInside(), nameof(MissionInsidePopup) },
        { new MissionDataInvesting(), nameof(MissionInvestingPopup) },
        { new MissionDataOrder(), nameof(MissionOrderPopup) },
        { new MissionCoinForMoney(), nameof(MissionCoinForMoneyPopup) },
        { new OtherMission(), null },
    };

    [Theory]
    [MemberData(nameof(Missions))]
    public void ShowMissionPopup_opens_the_popup_of_the_mission_kind(MissionData mission, string? popup)
    {
        var t = new TestScene();
        t.Gui.OpenMission(mission);
        // Gathers the visible popups instead of the topmost one, so a second popup opened by
        // mistake fails the comparison too.
        var open = t.Gui.Popups.Layer.Children.OfType<PopupController>().Where(p => p.Visible).Select(p => p.Name).ToList();
        Assert.Equal(popup is null ? Array.Empty<string>() : new[] { popup }, open);
    }

    [Fact]
    public void Every_show_operation_opens_its_popup()
    {
        var t = new TestScene();
        var gui = t.Gui;
        // The pairs run in this order in one scene. Each popup is closed before the next opens, so
        // the topmost popup can only come from the operation just called.
        var ops = new (Action Show, string Popup)[]
        {
            (() => gui.OpenProduct("wheat"), nameof(ProductPopup)),
            (() => gui.OpenOrder("wheat"), nameof(OrderPopup)),
            (() => gui.OpenOrderResult(new Vestra.Game.Trade.OrderData()), nameof(OrderResultPopup)),
            (() => gui.OpenOption("wheat"), nameof(OptionPopup)),
            (() => gui.OpenOptionResult(new Vestra.Game.Trade.OptionData()), nameof(OptionResultPopup)),
            (() => gui.OpenMissionResult(new MissionDataOrder(), true, 10), nameof(MissionResultPopup)),
            (() => gui.OpenStatistics(), nameof(StatisticsPopup)),
            (() => gui.OpenCredit(), nameof(CreditPopup)),
            (() => gui.OpenNews(new Vestra.Game.Market.NewsData("frost", "wheat", 3, 0.1f)), nameof(NewsPopup)),
            (() => gui.OpenCountry("usa"), nameof(CountryPopup)),
            (() => gui.OpenBoosts("wheat"), nameof(BoostsPopup)),
            (() => gui.OpenTradeUpgrade(), nameof(TradeUpgradePopup)),
            (() => gui.OpenUpgradeList(), nameof(UpgradeListPopup)),
            (() => gui.OpenSettings(), nameof(SettingsPopup)),
            (() => gui.OpenRateGame(), nameof(RateGamePopup)),
            (() => gui.OpenDailyBonus(), nameof(DailyBonusPopup)),
            (() => gui.OpenInfo(new[] { "infoNewsTitle" }), nameof(InfoPopup)),
            (() => gui.OpenResetGame(), nameof(ResetGamePopup)),
            (() => gui.OpenRichList(), nameof(RichListPopup)),
            (() => gui.OpenMoneyBlocker(), nameof(MoneyBlockerPopup)),
        };
        foreach (var (show, name) in ops)
        {
            show();
            var top = gui.TopmostPopup;
            Assert.True(top is not null && top.Name == name, $"{name} is not the top popup ({top?.Name ?? "none"})");
            Assert.False(string.IsNullOrEmpty(top!.Title.Text), name + " has a title");
            top.Close();
            // Gives the closing its time; without it the old popup would still be visible when the
            // next one opens.
            t.Host.Step(0.3f);
            Assert.False(top.Visible);
        }
        // After all the closings no per-use popup may be left in its layer.
        Assert.Empty(gui.Popups.PerUse.Children);

        // Raised with false, these two events must not bring up a popup, unlike the direct calls
        // above.
        t.Game.Raise(new RateGameDue(false));
        t.Game.Raise(new DailyBonusDue(false));
        Assert.Null(gui.TopmostPopup);
        var analytics = (RecordingAnalyticsClient)t.Services.Analytics;
        Assert.Contains(analytics.Events, e => e.Key == "Billioneers");
    }

    [Fact]
    public void A_per_use_popup_gets_its_data_when_made_opens_once_and_closes_with_its_owner()
    {
        var t = new TestScene();
        var gui = t.Gui;
        gui.ShowScreen(gui.newsScreen);
        // The owner ties the popup's life to the news screen, which is why switching to another
        // screen below is enough to dispose of it.
        var popup = t.Ctx.Popups.Open(new InfoPopup(t.Ctx, new[] { "infoNewsTitle", "infoNewsText" }), owner: gui.newsScreen);
        t.Host.Step(0.6f);
        Assert.Same(popup, gui.TopmostPopup);
        Assert.Equal("News", popup.Header.Text);

        gui.ShowScreen(gui.productScreen); // the owner goes away: its popup closes and is disposed
        t.Host.Step(0.5f);
        Assert.True(popup.IsDestroyed);
        gui.ShowScreen(gui.newsScreen);
        gui.ShowScreen(gui.productScreen); // hiding again closes nothing that is gone
        // The owner's closing list must let go of disposed popups, or each visit to the screen
        // would add a dead entry to it.
        Assert.DoesNotContain(gui.newsScreen.ToCloseOnExit, p => p.IsDestroyed);
        Assert.Null(gui.TopmostPopup);
    }

    [Fact]
    public void A_screen_popup_is_a_new_copy_per_opening_disposed_when_closed_or_when_its_screen_goes()
    {
        var t = new TestScene();
        var gui = t.Gui;
        gui.OpenProduct("wheat");
        t.Host.Step(0.6f);
        var first = gui.Popups.Last<ProductPopup>()!;
        Assert.Same(first, gui.TopmostPopup);
        gui.OpenProduct("corn"); // open: the same copy takes the new product
        Assert.Same(first, gui.Popups.Last<ProductPopup>()!);

        first.Close();
        t.Host.Step(0.5f);
        // Closing disposes of the copy once its animation is over, so code must not keep a
        // reference and expect to open it again.
        Assert.True(first.IsDestroyed);
        gui.OpenProduct("wheat");
        t.Host.Step(0.6f);
        var second = gui.Popups.Last<ProductPopup>()!;
        Assert.NotSame(first, second);
        // Counts only copies that are not destroyed: reopening must leave exactly one in use.
        Assert.Single(gui.Popups.Layer.Children.OfType<ProductPopup>(), p => !p.IsDestroyed);

        gui.ShowScreen(gui.newsScreen); // its screen goes: it closes and is disposed
        t.Host.Step(0.5f);
        Assert.True(second.IsDestroyed);
        Assert.Null(gui.TopmostPopup);
    }

    [Fact]
    public void The_info_button_shows_only_with_info_keys_and_opens_them()
    {
        // Built without info keys and without a scene, so the hidden button follows from the
        // constructor alone.
        var empty = new SimpleHeader(TestContexts.Create(), "tabNews");
        Assert.False(empty.infoButton.Visible);

        var t = new TestScene();
        Assert.True(t.Gui.newsScreen.Header.infoButton.Visible);
        // The news tab has to be opened first, since the button clicked next is in that screen's
        // header.
        t.Host.Click("NewsTab/Button");
        t.Host.Click("NewsScreen/Header/Info");
        var info = Assert.IsType<InfoPopup>(t.Gui.TopmostPopup);
        Assert.Equal(new[] { "infoNewsTitle", "infoNewsText" }, info.Infos);
        t.Host.Step(0.5f);
        Assert.True(t.Host.HasText("News"));
    }
}

public sealed class TurnButtonTests
{
    [Fact]
    public void Money_exactly_covering_the_day_allows_the_turn_and_less_opens_the_money_blocker()
    {
        var t = new TestScene();
        var wallet = t.Scene.Game.walletManager;
        var turn = t.Gui.MenuButtons!.TurnButton;

        // Brings the balance to exactly one day's cost: with 120 available and 50 to pay it adds
        // -70.
        wallet.AddMoney(wallet.GetPayPerTurn() - wallet.GetAvailableMoney(), false);
        Assert.False(turn.MoneyBlocker);
        Assert.Equal(turn.NormalColor, turn.GetButton().Color);

        // One hundredth below the cost is enough to block, which pins the limit from both sides.
        wallet.AddMoney(-0.01, false);
        Assert.True(turn.MoneyBlocker);
        Assert.Equal(turn.BlockedColor, turn.GetButton().Color);
        var day = t.Scene.Game.GetDay();
        t.Host.Click("TurnButton");
        // Longer than the button's spin of about a second, so an unchanged day means that the turn
        // was refused and not still under way.
        t.Host.Step(1.2f);
        Assert.Equal(day, t.Scene.Game.GetDay());
        Assert.IsType<MoneyBlockerPopup>(t.Gui.TopmostPopup);
        Assert.Contains(t.Localization.Translate("noMoneyForTurn"), t.Gui.notifyPanel.Messages);
    }

    /// <summary>
    /// The first press at 0 s gives its day by 1.0 s. The second, at 0.5 s, waits for that spin and
    /// gives its day by 2.5 s. The last press then gives one day only, so nothing is left waiting.
    /// </summary>
    [Fact]
    public void A_press_makes_one_day_when_its_spin_ends_and_a_press_during_the_spin_one_more()
    {
        var t = new TestScene();
        var day = t.Scene.Game.GetDay();
        t.Host.Click("TurnButton");
        t.Host.Step(0.5f);
        t.Host.Click("TurnButton");
        t.Host.Step(0.5f);
        Assert.Equal(day + 1, t.Scene.Game.GetDay());
        t.Host.Step(1.5f);
        Assert.Equal(day + 2, t.Scene.Game.GetDay());
        // The icon ends upright, so the next spin starts from the same position.
        Assert.Equal(0f, t.Gui.MenuButtons!.TurnButton.IconImage.Rotation);
        t.Host.Click("TurnButton");
        t.Host.Step(1.1f);
        Assert.Equal(day + 3, t.Scene.Game.GetDay());
    }

    [Fact]
    public void A_mission_blocker_wins_over_the_money_blocker_and_F12_shows_the_debug_button()
    {
        var t = new TestScene(debugTools: true);
        var turn = t.Gui.MenuButtons!.TurnButton;
        var mission = new MissionDataInvesting(5, 1000) { state = MissionState.STARTED, turn = 5 };
        t.Scene.Game.data.missionsInvesting.Add(mission);
        // Written straight into the data, so that both reasons to block the day hold at once.
        t.Scene.Game.data.wallet.money = -5000;
        turn.ButtonClick();
        // Compares the whole message list, so a money message added next to the mission's would
        // fail.
        Assert.Equal(new[] { t.Localization.Translate("hasMissionToClose") }, t.Gui.notifyPanel.Messages);
        Assert.Same(mission, t.Gui.Popups.Last<MissionInvestingPopup>()!.mission);
        t.Gui.Popups.Last<MissionInvestingPopup>()!.Close();

        Assert.False(t.Gui.DebugButton.Visible);
        t.Host.Key(Vestra.UI.Toolkit.Rendering.UiKey.F12);
        // The scene is made with debug tools on, yet the button stays hidden until the key is
        // pressed.
        Assert.True(t.Gui.DebugButton.Visible);
        Assert.Contains(((RecordingAnalyticsClient)t.Services.Analytics).Events, e => e.Key == "Debug");
    }
}
