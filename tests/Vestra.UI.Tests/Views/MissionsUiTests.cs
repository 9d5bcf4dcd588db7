/*
 * Tests the missions screen and its popups by playing them. MissionsStage builds a seeded game
 * with that screen open, and AdDesk takes the place of the advert network, so a test decides
 * whether an advert pays. A test usually has the missions manager create an offer, taps its row,
 * lets the popup settle, taps a button and then compares the mission, the wallet and the texts
 * shown. Day turns advance the game but not the animation clock, so Settle is a separate step. A
 * test that edits game data directly must refresh the popup or make a turn before reading its
 * texts.
 */
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Game.Progress;
using Vestra.Game.Services;
using Vestra.Game.Trade;
using Vestra.UI.Missions;
using Vestra.UI.Common;
using Vestra.UI.Tests.Gui;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Tests.Views;

/// <summary>
/// A game scene with the missions screen shown and an advert desk that either lets every advert be
/// watched to the end or skips it. Offers are made with the missions manager's creation operations.
/// </summary>
public sealed class MissionsStage : IDisposable
{
    /// <summary>
    /// The property initialiser of Desk runs before this body, which is why the desk can already be
    /// handed to the scene here. Everything else on the stage is reached through Scene, so that
    /// must be assigned before Ads or Gui is used.
    /// </summary>
    public MissionsStage()
    {
        // Each placement uses its tag as its advert unit id. The desk records unit ids, so tests
        // can compare its list directly with tags such as REWARD_MISSION_INSIDE_1.
        var settings = new AdsSettings
        {
            placements = AdsSettings.GameTags.Select(tag => new PlacementSettings { tag = tag, adUnitId = tag }).ToList(),
        };
        // A fixed seed, a fixed start time and preferences held in memory make the offers
        // repeatable and keep one stage's saved game away from another's.
        var services = new PlatformServices
        {
            Preferences = new MemoryPreferences(), Random = new SeededRandom(1), Clock = new ManualClock(new DateTime(2026, 1, 15, 12, 0, 0)),
            Analytics = new RecordingAnalyticsClient(), ServiceSettings = new ServiceSettings { ads = settings },
        };
        // These tests watch adverts on their desk instead of the scene's own advert break.
        Scene = new TestScene(services, new Vestra.Game.Localization.LocalizationService(services.Preferences, "en-US"), primaryAds: Desk);
        Ads = Scene.Scene.Ads;
        // The adverts are started and updated by hand here; Tap updates them again after its
        // click, so a test that shows an advert without Tap has to think of this itself.
        Ads.Start();
        Ads.Update();
        Gui.ShowScreen(Gui.missionsScreen);
        Scene.Host.Step(0f);
    }

    public TestScene Scene { get; }
    public GameShell Gui => Scene.Gui;
    public AdDesk Desk { get; } = new();
    public AdsManager Ads { get; }
    public TradingGame Game => Scene.Scene.Game;
    public MissionsManager Missions => Game.missionsManager;
    public WalletManager Wallet => Game.walletManager;
    public MissionsScreen Screen => Gui.missionsScreen;

    /// <summary>Taps a node at its centre, as a player would (fails when it is hidden or covered).</summary>
    public void Tap(Node node)
    {
        // A step of zero seconds runs a frame without moving time on, so the node's position is
        // read from the current state and no animation advances.
        Scene.Host.Step(0f);
        Assert.True(node.IsVisibleInHierarchy, node.Name + " is not shown");
        Scene.Host.ClickAt(node.WorldRect.Center);
        Ads.Update();
        Scene.Host.Step(0f);
    }

    /// <summary>Lets opening and closing animations finish (and button pauses run out).</summary>
    public void Settle() => Scene.Host.Step(2.1f);

    /// <summary>Closes the per-use popups the day turns brought up (the daily bonus of day 25).</summary>
    public void CloseOtherPopups()
    {
        // The list is copied first because closing a popup may change the children being walked.
        // Popups that are already closing are skipped, and the Settle below lets the closed ones
        // finish.
        foreach (var popup in Gui.Popups.PerUse.Children.OfType<PopupController>().ToList())
            if (popup.IsOpen) popup.Close();
        Settle();
    }

    /// <summary>
    /// The days run back to back with a single frame of zero length at the end, so popups opened by
    /// a turn are still animating when this returns. Call Settle before tapping them.
    /// </summary>
    public void Turns(int count)
    {
        for (int i = 0; i < count; i++) Game.MakeTurn();
        Scene.Host.Step(0f);
    }

    /// <summary>
    /// Overwrites the last entry of the price history, so the number of days in it stays the same.
    /// The key must match exactly one product and its history must not be empty, otherwise this
    /// throws.
    /// </summary>
    public void SetPrice(string productKey, float price) =>
        Game.data.products.Single(p => p.key == productKey).costs[^1] = price;

    /// <summary>
    /// Relies on new missions being added at the end of their list; an empty list throws.
    /// </summary>
    public T Newest<T>(IReadOnlyList<T> list) => list[^1];

    /// <summary>
    /// Evaluated anew on each enumeration, so it shows the popups of that moment. One that is still
    /// closing counts until it is destroyed.
    /// </summary>
    public IEnumerable<MissionResultPopup> ResultPopups =>
        Gui.Popups.PerUse.Children.OfType<MissionResultPopup>().Where(p => !p.IsDestroyed);

    /// <summary>
    /// Does no work, but lets callers hold the stage in a using statement and the test classes pass
    /// their own Dispose on.
    /// </summary>
    public void Dispose() { }
}

/// <summary>The primary advert service of the tests: always loaded; <see cref="Watch"/> decides whether an advert pays.</summary>
public sealed class AdDesk : IPrimaryAdService
{
    /// <summary>
    /// Unit ids in the order of showing. A skipped advert is listed too, so the number of entries
    /// is not the number of rewards.
    /// </summary>
    public List<string> Shown { get; } = new();
    /// <summary>
    /// Read when an advert is shown, not when it is created, so a test can switch it between two
    /// taps on the same popup.
    /// </summary>
    public bool Watch { get; set; } = true;

    public void SetTestDeviceIds(IReadOnlyList<string> deviceIds) { }
    public void SetAppPauseDuringFullScreenAds(bool pause) { }
    /// <summary>
    /// Completes inside the call, so start-up needs no waiting and no extra frame.
    /// </summary>
    public void Initialize(Action onComplete) => onComplete();
    public IPrimaryRewardedAd CreateRewardedAd(string adUnitId) => new Ad(this, adUnitId);

    private sealed class Ad(AdDesk desk, string id) : IPrimaryRewardedAd
    {
        public event Action? Loaded;
        /// <summary>
        /// The empty accessors accept a handler and drop it, because this desk raises none of these
        /// events. Only Loaded, UserEarnedReward and Closed reach a listener.
        /// </summary>
        public event Action<string>? FailedToLoad { add { } remove { } }
        public event Action? Opening { add { } remove { } }
        public event Action<string>? FailedToShow { add { } remove { } }
        public event Action? UserEarnedReward;
        public event Action? Closed;

        /// <summary>
        /// Raises the event before returning, so a handler has to be attached before the call.
        /// IsLoaded does not depend on it and is true from the start.
        /// </summary>
        public void Load() => Loaded?.Invoke();
        public bool IsLoaded() => true;

        /// <summary>
        /// The reward is raised before the closing, so a listener that settles the outcome on
        /// Closed already knows whether it was earned. A skipped advert raises Closed alone. Both
        /// arrive before Show returns.
        /// </summary>
        public void Show()
        {
            desk.Shown.Add(id);
            if (desk.Watch) UserEarnedReward?.Invoke();
            Closed?.Invoke();
        }
    }
}

/// <summary>
/// xUnit creates the class anew for each test, so each test gets its own stage and may change
/// prices, limits or money without undoing it.
/// </summary>
public sealed class MissionsScreenTests : IDisposable
{
    private readonly MissionsStage _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void Rows_follow_the_missions_from_offer_to_acceptance_to_removal()
    {
        var screen = _s.Screen;
        Assert.True(screen.NoStartedMissionsNotify.Visible);
        Assert.True(screen.NoWaitedMissionsNotify.Visible);

        _s.Missions.AddMissionInside();
        var inside = _s.Newest(_s.Missions.GetInsideMissions());
        // Ages the first offer to turn 2 before the second is created at turn 0. This gives the
        // two rows a definite order and the first one its \"2/\" text.
        _s.Turns(2);
        _s.Missions.AddMissionCoinsForMoney();
        var coins = _s.Newest(_s.Missions.GetCoinForMoneyMissions());

        // The newest mission (turn 0) comes first in its group; days are "turn/period".
        var rows = screen.WaitedParent.Children.OfType<MissionListView>().ToList();
        Assert.Equal(new MissionData[] { coins, inside }, rows.Select(r => r.Mission));
        Assert.Equal("2/" + inside.period, rows[1].Duration.Text);
        Assert.Equal("Inside information", rows[1].NameLabel.Text);
        Assert.True(screen.NoStartedMissionsNotify.Visible);
        Assert.False(screen.NoWaitedMissionsNotify.Visible);

        _s.Missions.StartMission(inside);
        Assert.Same(inside, Assert.Single(screen.StartedParent.Children.OfType<MissionListView>()).Mission);
        Assert.False(screen.NoStartedMissionsNotify.Visible);

        // Closing takes the started mission out of its group and must leave the waiting offer
        // alone, hence the check that only the coins row remains.
        _s.Missions.CloseMission(inside);
        Assert.Empty(screen.StartedParent.Children);
        Assert.True(screen.NoStartedMissionsNotify.Visible);
        Assert.Equal(new MissionData[] { coins }, screen.Views.Select(v => v.Mission));

        // A second removal finds nothing and changes nothing.
        screen.RemoveListView(inside);
        Assert.Single(screen.Views);
    }

    /// <summary>
    /// Adding or closing a mission leaves the mark as it was; the day turn works it out again. The
    /// mark therefore stays green after the only mission has been closed and clears with the next
    /// turn.
    /// </summary>
    [Fact]
    public void The_tab_mark_changes_only_on_a_day_turn()
    {
        var tab = _s.Screen.ToggleButton!;
        _s.Missions.AddMissionInside();
        Assert.Equal(AlertMarkState.None, tab.AlertState);
        // A fresh offer starts at 0 and would be 1 after the turn, which no longer counts as new;
        // starting from -1 brings it to exactly 0.
        _s.Game.data.missionsInside[^1].turn = -1; // ages to 0 on the turn: "appeared today"
        _s.Turns(1);
        Assert.Equal(AlertMarkState.Green, tab.AlertState);
        _s.Missions.CloseMission(_s.Missions.GetInsideMissions()[0]);
        Assert.Equal(AlertMarkState.Green, tab.AlertState);
        _s.Turns(1);
        Assert.Equal(AlertMarkState.None, tab.AlertState);
    }

    [Fact]
    public void A_restored_game_lists_its_missions_in_their_groups_and_shows_the_mark_at_once()
    {
        Assert.True(_s.Missions.AddMissionInvesting());
        var investing = _s.Newest(_s.Missions.GetInvestingMissions());
        _s.Missions.StartMission(investing);
        // Puts the started mission at the end of its period by hand, the state in which it blocks
        // the day turn. That is where the red mark and the blocker come from.
        investing.turn = investing.period;
        _s.Missions.AddMissionInside();
        _s.Game.SaveGame();

        // The new scene is built on the same services, so it reads the game just saved to their
        // preferences. No turn is made afterwards: the mark must come from loading alone.
        var restored = new TestScene(_s.Scene.Services, _s.Scene.Localization);
        var screen = restored.Gui.missionsScreen;
        Assert.IsType<MissionDataInvesting>(Assert.Single(screen.StartedParent.Children.OfType<MissionListView>()).Mission);
        Assert.IsType<MissionDataInside>(Assert.Single(screen.WaitedParent.Children.OfType<MissionListView>()).Mission);
        Assert.Equal(AlertMarkState.Red, screen.ToggleButton!.AlertState);
        Assert.True(restored.Gui.MenuButtons!.TurnButton.MissionBlocker);
    }

    [Fact]
    public void Order_and_investing_rows_name_their_sums_and_follow_the_language()
    {
        _s.Missions.AddMissionOrder();
        var order = _s.Newest(_s.Missions.GetOrderMissions());
        Assert.True(_s.Missions.AddMissionInvesting());
        var investing = _s.Newest(_s.Missions.GetInvestingMissions());
        // A function rather than a stored dictionary, so the labels are read again after the
        // language has changed.
        var names = () => _s.Screen.Views.ToDictionary(v => v.Mission!, v => v.NameLabel.Text);

        // The cast comes before the multiplication, so the whole product is computed in double. An
        // open cost of 12.5 and a quantity of 8 would be named with a sum of 100.
        Assert.Equal("Order: " + _s.Scene.Localization.Translate(order.productKey) + " ("
                     + Formats.FormatMoney((double)order.productOpenCost * order.productQuantity, false) + ")", names()[order]);
        Assert.Equal("Investor: " + Formats.FormatMoney(investing.investing), names()[investing]);

        _s.Scene.Localization.SetLanguage("ru");
        Assert.StartsWith("Заказ: ", names()[order]);
        Assert.StartsWith("Инвестор: ", names()[investing]);
    }

    [Fact]
    public void Tapping_a_row_opens_the_mission_popup()
    {
        _s.Missions.AddMissionCoinsForMoney();
        _s.Tap(_s.Screen.Views[0]);
        Assert.Same(_s.Gui.Popups.Last<MissionCoinForMoneyPopup>()!, _s.Gui.TopmostPopup);
        Assert.Same(_s.Newest(_s.Missions.GetCoinForMoneyMissions()), _s.Gui.Popups.Last<MissionCoinForMoneyPopup>()!.mission);
    }
}

/// <summary>
/// Taps go through the stage, so a button that is hidden or covered fails the test at once, before
/// any check of its effect.
/// </summary>
public sealed class MissionPopupsTests : IDisposable
{
    private readonly MissionsStage _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// With M as the money at the start, the skipped advert leaves M, the first watched one starts
    /// the mission and makes M + 250, and the second makes M + 500 and doubles the period.
    /// </summary>
    [Fact]
    public void Inside_information_first_advert_starts_and_pays_the_second_doubles_and_the_button_goes()
    {
        _s.Missions.AddMissionInside();
        var mission = _s.Newest(_s.Missions.GetInsideMissions());
        _s.Tap(_s.Screen.Views[0]);
        var popup = _s.Gui.Popups.Last<MissionInsidePopup>()!;
        _s.Settle();
        // The figure the rule gains: a value of 34 adds 0.34 to its factor.
        Assert.Equal(Formats.ToBigPercentString(mission.value), popup.Value.Value.TargetText);
        Assert.Equal("$250", popup.RewardValue.Value.TargetText);
        Assert.True(popup.InternetHint.Visible);
        Assert.False(popup.DoublePeriodHint.Visible);

        // A skipped advert changes nothing.
        _s.Desk.Watch = false;
        var money = _s.Wallet.GetMoney();
        _s.Tap(popup.AdsButton);
        Assert.Equal(MissionState.WAIT, mission.state);
        Assert.Equal(money, _s.Wallet.GetMoney());
        // The button pauses after a tap, so the next tap needs this wait even though the advert
        // paid nothing.
        _s.Settle();

        _s.Desk.Watch = true;
        _s.Tap(popup.AdsButton);
        Assert.Equal(MissionState.STARTED, mission.state);
        Assert.Equal(money + 250, _s.Wallet.GetMoney());
        Assert.EndsWith(" X2", popup.AdsButtonLabel.Text);
        Assert.Single(_s.Screen.StartedParent.Children);

        // Kept before the second advert, because that advert doubles the field itself.
        var period = mission.period;
        _s.Settle();
        _s.Tap(popup.AdsButton);
        // Three showings for two rewards: the skipped attempt used the first placement too, and
        // the second placement is reached only after the first has paid.
        Assert.Equal(new[] { "REWARD_MISSION_INSIDE_1", "REWARD_MISSION_INSIDE_1", "REWARD_MISSION_INSIDE_2" }, _s.Desk.Shown);
        Assert.Equal(2 * period, mission.period);
        Assert.Equal(money + 500, _s.Wallet.GetMoney());
        // The popup shows twice the figure that the mission holds at this moment, so the doubling
        // is checked in the text and not in the field.
        Assert.Equal(Formats.ToBigPercentString(2 * mission.value), popup.Value.Value.TargetText);
        Assert.False(popup.AdsButton.Visible);
        Assert.False(popup.InternetHint.Visible);
        Assert.True(popup.DoublePeriodHint.Visible);

        // The mission ends with its period: the popup closes itself.
        mission.turn = mission.period;
        _s.Turns(1);
        Assert.True(popup.IsClosing);
    }

    [Fact]
    public void Investing_from_offer_through_the_turn_block_to_its_result()
    {
        Assert.True(_s.Missions.AddMissionInvesting());
        var mission = _s.Newest(_s.Missions.GetInvestingMissions());
        _s.Tap(_s.Screen.Views[0]);
        var popup = _s.Gui.Popups.Last<MissionInvestingPopup>()!;
        _s.Settle();
        Assert.True(popup.StartMissionButton.Visible);
        Assert.False(popup.StopMissionButton.Visible);
        Assert.False(popup.Result.Visible || popup.FundsAtStart.Visible || popup.Profit.Visible);

        // Read just before accepting, since the start adds the investor's sum to the money the
        // player can spend.
        var before = _s.Wallet.GetAvailableMoney();
        _s.Tap(popup.StartMissionButton);
        Assert.Equal(MissionState.STARTED, mission.state);
        Assert.Equal(before + mission.investing, _s.Wallet.GetAvailableMoney());
        Assert.True(popup.Result.Visible && popup.FundsAtStart.Visible && popup.Profit.Visible);
        Assert.False(popup.StartMissionButton.Visible);
        Assert.False(popup.StopMissionButton.Visible);

        // Up to the day before the last one the stop button stays hidden; the day turn refreshes the popup.
        _s.Turns(mission.period - 1);
        Assert.Equal("1", popup.DaysValue.Value.TargetText);
        Assert.False(popup.StopMissionButton.Visible);
        _s.Turns(1);
        Assert.True(popup.StopMissionButton.Visible);

        // The blocked turn button refuses the day and leads to this mission's popup.
        popup.Close();
        // So many turns can bring up other popups, and one lying over the turn button would take
        // the click.
        _s.CloseOtherPopups();
        var day = _s.Game.GetDay();
        _s.Scene.Host.Click("TurnButton");
        Assert.Contains(_s.Scene.Localization.Translate("hasMissionToClose"), _s.Gui.notifyPanel.Messages);
        _s.Settle();
        Assert.Equal(day, _s.Game.GetDay());
        Assert.Same(mission, _s.Missions.GetFirstBlockedMission());
        // The closed copy was disposed; the turn button's lead opened a new one on this mission.
        Assert.True(popup.IsDestroyed);
        // The variable has to move to the new popup, because the checks and taps below would
        // otherwise go to a destroyed one.
        popup = _s.Gui.Popups.Last<MissionInvestingPopup>()!;
        Assert.Same(popup, _s.Gui.TopmostPopup);
        Assert.Same(mission, popup.mission);

        // Capital grew by 12 %: HIGH, the investor takes its share, the result popup shows what is booked.
        mission.moneyBefore = 40000;
        // Adds the difference, which brings the funds to 46000 whatever the earlier turns left:
        // with 51000 it would add -5000. The popup is then refreshed by hand, as no day turn does
        // it.
        _s.Wallet.AddMoney(46000 - _s.Wallet.GetFundsForInvestingMission(), false);
        popup.UpdateData();
        // Taken while the mission still exists, because stopping it removes it from the list; the
        // result popup is compared with this figure later.
        var bonus = _s.Missions.GetMissionInvestingNetResult(mission);
        Assert.True(bonus < _s.Missions.GetMissionInvestingResult(mission));
        Assert.Equal(Formats.FormatMoney(bonus), popup.Result.Value.TargetText);
        _s.Tap(popup.StopMissionButton);
        Assert.Empty(_s.Missions.GetInvestingMissions());
        Assert.True(popup.IsClosing);
        var result = Assert.Single(_s.ResultPopups);
        Assert.True(result.success);
        Assert.Equal(bonus, result.missionResultValue);
        Assert.Equal("Investor", result.Header.Text);
        Assert.False(_s.Gui.MenuButtons!.TurnButton.MissionBlocker);
        // The result popup has to be out of the way before the turn button is clicked. The day
        // then advances by one, which proves that the block has gone.
        _s.CloseOtherPopups();
        _s.Scene.Host.Click("TurnButton");
        _s.Settle();
        Assert.Equal(day + 1, _s.Game.GetDay());
    }

    /// <summary>
    /// Pairs the cause that the test sets up with the translation key of the expected warning. A
    /// new cause needs its own case in the switch, because an unknown one falls into the default
    /// and empties the wallet.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "option", "orderSameProductRestriction" },
        { "slots", "reachedOrdersLimit" },
        { "money", "notEnoughtMoney" },
    };

    /// <summary>
    /// The obstacle is put in place before the popup opens, so the warning has to come from its
    /// first display and not from a tap on a button.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void Order_offer_that_cannot_be_accepted_shows_why_and_no_buy_or_sell(string cause, string key)
    {
        _s.Missions.AddMissionOrder();
        var mission = _s.Newest(_s.Missions.GetOrderMissions());
        var trade = _s.Game.tradeManager;
        switch (cause)
        {
            case "option":
                trade.AddOption(new OptionData(mission.productKey, _s.Game.productsManager.GetProductController(mission.productKey).GetLastCost(), 5));
                break;
            case "slots":
                // With a limit of 0 there is no free slot even though no order is open.
                _s.Game.data.maxOrdersNum = 0;
                break;
            default:
                // Adding the negated sum brings the available money down to exactly 0.
                _s.Wallet.AddMoney(-_s.Wallet.GetAvailableMoney(), false);
                break;
        }
        _s.Gui.OpenMission(mission);
        var popup = _s.Gui.Popups.Last<MissionOrderPopup>()!;
        _s.Settle();
        Assert.True(popup.Warning.Visible);
        Assert.Equal(_s.Scene.Localization.Translate(key), popup.Warning.Text);
        Assert.False(popup.BuyButton.Visible || popup.SellButton.Visible || popup.CloseMissionButton.Visible);
        Assert.Equal(MissionState.WAIT, mission.state);
    }

    [Fact]
    public void Order_buy_opens_the_mission_order_and_closing_it_shows_the_result()
    {
        _s.Missions.AddMissionOrder();
        var mission = _s.Newest(_s.Missions.GetOrderMissions());
        // Round figures keep the expected texts readable. From an open cost of 100 the buying
        // grades name 110, 105 and 102, and the selling ones 90 and 98. Ten pieces cost 100 * 10 =
        // 1000, which the 5000 added below covers.
        mission.productOpenCost = 100;
        mission.productQuantity = 10;
        // Brings the market price level with the order's open cost, so that buying takes exactly
        // the 1000 checked later.
        _s.SetPrice(mission.productKey, 100);
        _s.Wallet.AddMoney(5000, false);
        _s.Tap(_s.Screen.Views[0]);
        var popup = _s.Gui.Popups.Last<MissionOrderPopup>()!;
        _s.Settle();
        Assert.False(popup.Warning.Visible);
        Assert.True(popup.Amount.Visible);
        Assert.False(popup.OrderType.Visible || popup.Profit.Visible || popup.CloseMissionButton.Visible);

        _s.Tap(popup.BonusInfoButton);
        Assert.True(popup.BonusFineInfo.Visible);
        Assert.Contains("$110", popup.BuyBonusLabel1.Text);
        Assert.Contains("$105", popup.BuyBonusLabel2.Text);
        Assert.Contains("$110", popup.BuyBonusLabel2.Text);
        Assert.Contains("$102", popup.BuyBonusLabel3.Text);
        Assert.Contains("$90", popup.SellBonusLabel1.Text);
        Assert.Contains("$98", popup.SellFineLabel.Text);
        _s.Tap(popup.BackToInfoButton);
        Assert.False(popup.BonusFineInfo.Visible);

        var money = _s.Wallet.GetMoney();
        _s.Tap(popup.BuyButton);
        var order = _s.Game.tradeManager.GetOrder(mission.productKey);
        Assert.NotNull(order);
        Assert.True(order!.IsMission() && order.IsRaise());
        Assert.Same(order, popup.Order);
        // Compared to six decimals, since sums of floating-point money may differ in their last
        // digits.
        Assert.Equal(money - 1000, _s.Wallet.GetMoney(), 6);
        Assert.True(popup.OrderType.Visible && popup.Profit.Visible && popup.CloseMissionButton.Visible);
        Assert.False(popup.BuyButton.Visible || popup.Amount.Visible);
        Assert.Equal("Buy", popup.OrderType.Value.TargetText);

        // At 110 the order is HIGH; closing pays the order's gain and the bonus.
        order.currentCost = 110;
        popup.UpdateData();
        Assert.Equal(Formats.FormatMoney(order.GetProfit()), popup.Profit.Value.TargetText);
        _s.Settle();
        _s.Tap(popup.CloseMissionButton);
        Assert.Empty(_s.Missions.GetOrderMissions());
        // Closing has to end both sides: the mission leaves its list and the trade order it opened
        // is gone too.
        Assert.Null(_s.Game.tradeManager.GetOrder(mission.productKey));
        Assert.True(popup.IsClosing);
        var result = Assert.Single(_s.ResultPopups);
        Assert.True(result.success);
        Assert.Equal("Client order", result.Header.Text);
        Assert.Empty(_s.Screen.Views);
    }

    [Fact]
    public void Order_sell_on_a_product_that_got_a_position_meanwhile_says_has_order()
    {
        _s.Missions.AddMissionOrder();
        var mission = _s.Newest(_s.Missions.GetOrderMissions());
        _s.Wallet.AddMoney(1_000_000, false);
        _s.Gui.OpenMission(mission);
        _s.Settle();
        var popup = _s.Gui.Popups.Last<MissionOrderPopup>()!;
        // The option is added after the popup has opened, so the sell button is still there to tap
        // and the refusal has to come from the check made on the click. The large sum added
        // earlier rules out a lack of money as the cause.
        _s.Game.tradeManager.AddOption(new OptionData(mission.productKey, 1, 5));
        _s.Tap(popup.SellButton);
        Assert.Contains("has order", _s.Gui.notifyPanel.Messages);
        Assert.Equal(MissionState.WAIT, mission.state);
        Assert.False(mission.raise);
    }

    [Fact]
    public void Coins_for_money_checks_the_price_then_buys_and_closes()
    {
        _s.Missions.AddMissionCoinsForMoney();
        var offer = _s.Newest(_s.Missions.GetCoinForMoneyMissions());
        // Leaves the player one cent short: for an offer of 5000 the available money becomes
        // 4999.99. The cent added after the refusal makes it equal to the price, which must be
        // enough.
        _s.Wallet.AddMoney(offer.cost - 0.01 - _s.Wallet.GetAvailableMoney(), false);
        _s.Tap(_s.Screen.Views[0]);
        var popup = _s.Gui.Popups.Last<MissionCoinForMoneyPopup>()!;
        _s.Settle();
        Assert.Equal(Formats.FormatMoney(offer.cost), popup.Money.Value.TargetText);
        Assert.Equal(offer.rewardType == MissionCoinForMoneyType.Ingots ? popup.Ingots : popup.Coins, popup.RewardImage.Sprite);

        _s.Tap(popup.StartMissionButton);
        Assert.Contains(_s.Scene.Localization.Translate("notEnoughtMoney"), _s.Gui.notifyPanel.Messages);
        Assert.Single(_s.Missions.GetCoinForMoneyMissions());

        _s.Wallet.AddMoney(0.01, false);
        var coins = _s.Game.data.wallet.coins;
        var ingots = _s.Game.data.wallet.ingots;
        _s.Tap(popup.StartMissionButton);
        Assert.Empty(_s.Missions.GetCoinForMoneyMissions());
        Assert.Equal(0, _s.Wallet.GetMoney(), 6);
        // The kind of reward depends on the offer drawn, so both balances are checked: coins grow
        // by one, ingots by the offer's amount, and the other balance must stay as it was.
        Assert.Equal(offer.rewardType == MissionCoinForMoneyType.Coins ? coins + 1 : coins, _s.Game.data.wallet.coins);
        Assert.Equal(offer.rewardType == MissionCoinForMoneyType.Ingots ? ingots + offer.rewardAmount : ingots, _s.Game.data.wallet.ingots);
        Assert.True(popup.IsClosing);
    }

    [Fact]
    public void Result_of_a_success_of_1000_pays_1000_then_2000_and_2000_with_two_adverts()
    {
        // An investing mission graded HIGH for a net 1,000 (capital 1,000 → 1,500 beside a sum of 1,000).
        var mission = new MissionDataInvesting(40, 1000) { state = MissionState.STARTED, turn = 40, moneyBefore = 1000, moneyAfter = 1500 };
        // Added straight to the game's data, so the figures are known exactly and no random offer
        // is involved; closing it then brings up the result popup.
        _s.Game.data.missionsInvesting.Add(mission);
        _s.Missions.CloseMission(mission);
        var popup = Assert.Single(_s.ResultPopups);
        _s.Settle();
        Assert.Equal("BONUS", popup.MissionText.Text);
        Assert.Equal(_s.Gui.UpColor, popup.MissionText.Color);
        Assert.Equal("$1000", popup.ProfitValue.TargetText);
        Assert.Contains("200", popup.AdsButtonLabel.Text);
        Assert.False(popup.Bonus.Visible || popup.Result.Visible);

        // Read after the mission was closed, so the differences below count the adverts alone.
        // Each pays 2000, twice the result of 1000: the bonus goes from 200% to 400% and the total
        // from 3000 to 5000, the first 1000 included.
        var money = _s.Wallet.GetMoney();
        _s.Tap(popup.AdsButton);
        Assert.Equal(money + 2000, _s.Wallet.GetMoney());
        Assert.Equal("+200%", popup.Bonus.Value.TargetText);
        Assert.Equal("$3000", popup.Result.Value.TargetText);
        Assert.Contains("400", popup.AdsButtonLabel.Text);

        _s.Settle();
        _s.Tap(popup.AdsButton);
        Assert.Equal(money + 4000, _s.Wallet.GetMoney());
        Assert.Equal("+400%", popup.Bonus.Value.TargetText);
        Assert.Equal("$5000", popup.Result.Value.TargetText);
        Assert.False(popup.AdsButton.Visible);
        Assert.Equal(new[] { "REWARD_MISSION_ORDER_INVEST_1", "REWARD_MISSION_ORDER_INVEST_2" }, _s.Desk.Shown);
    }

    [Fact]
    public void A_failed_result_shows_the_penalty_in_the_down_colour_and_offers_no_advert()
    {
        _s.Gui.OpenMissionResult(new MissionDataInvesting(40, 1000), false, 0);
        var popup = Assert.Single(_s.ResultPopups);
        _s.Settle();
        Assert.Equal(_s.Scene.Localization.Translate("penalty").ToUpperInvariant(), popup.MissionText.Text);
        Assert.Equal(_s.Gui.DownColor, popup.MissionText.Color);
        Assert.Equal("$0", popup.ProfitValue.TargetText);
        // Nothing was paid, so there is no loss for an advert to cut.
        Assert.False(popup.AdsButton.Visible);

        var money = _s.Wallet.GetMoney();
        // The handler is called directly because Tap fails on a hidden button. It must refuse by
        // itself: no advert is shown and the money stays the same.
        popup.AdsClick();
        Assert.Empty(_s.Desk.Shown);
        Assert.Equal(money, _s.Wallet.GetMoney());

        // Closing forfeits the rest; a late reward finds the popup gone.
        popup.Close();
        // A closed popup is destroyed only when its closing animation has ended, so the check
        // needs this wait.
        _s.Settle();
        Assert.True(popup.IsDestroyed);
    }
}
