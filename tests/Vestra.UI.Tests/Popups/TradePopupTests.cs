/*
 * Plays whole trades on a headless game and checks that the popups show and do what the game model
 * says. The constructor builds one scene and brings the scripted adverts to a loaded state; xUnit
 * makes a new instance for each test, so the wallet, orders and popups start afresh. A test
 * usually opens a popup through Open, clicks nodes by path, turns days on Game, and then compares
 * the label texts with values asked from the trade and wallet managers. Host.Step must run between
 * a change and any check that depends on an animation. WatchAd and Shot bundle the longer
 * sequences that several tests repeat.
 */
using Vestra.Game.Core;
using Vestra.Game.Localization;
using Vestra.Game.Platform;
using Vestra.Game.Progress;
using Vestra.Game.Services;
using Vestra.Game.Trade;
using Vestra.UI.Common;
using Vestra.UI.Tests.Gui;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Trading;
using Vestra.UI.Market;
using Vestra.UI.Missions;

namespace Vestra.UI.Tests.Popups;

/// <summary>The order and option popups over a whole headless game, with scripted advert services.</summary>
public sealed class TradePopupTests
{
    private const string OrderBody = "OrderPopup/Window/Content/Body/";
    private const string OrderResultAds = "OrderResultPopup/Window/Content/Body/AdsButton";
    private const string OptionBody = "OptionPopup/Window/Content/Body/";

    /// <summary>
    /// Both advert services do what the test tells them: initialization, loading, rewards and
    /// closing on the primary one happen when a test calls for them, so no advert depends on real
    /// time.
    /// </summary>
    private readonly ScriptedPrimaryAdService _primary = new();
    private readonly ScriptedSecondaryAdService _secondary = new();
    private readonly AdsManager _ads;
    private readonly TestScene _t;

    /// <summary>
    /// Handed to the platform services as their log, so the language test can search it for
    /// localization complaints after its popups have been shown.
    /// </summary>
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// The order of calls matters. The manager is started, the primary service reports itself
    /// ready, and Update lets the manager act on that; the loop then finishes loading just those
    /// adverts that exist in the list by that time.
    /// </summary>
    public TradePopupTests()
    {
        var services = PlatformServices.ForTests(log: _log);
        _t = new TestScene(services, new LocalizationService(new MemoryPreferences(), "en-US", log: services.Log), primaryAds: _primary,
            secondaryAds: _secondary);
        _ads = _t.Scene.Ads;
        _ads.Start();
        _primary.CompleteInitialization();
        _ads.Update();
        foreach (var ad in _primary.Ads) ad.FinishLoad();
    }

    private GameShell Gui => _t.Gui;
    private TradingGame Game => _t.Scene.Game;
    private TradeManager Trade => Game.tradeManager;
    /// <summary>
    /// Looked up again on every access, so it follows the popup that is current. The null is waved
    /// through, so using it before the popup was ever opened fails the test.
    /// </summary>
    private OrderPopup OrderPopup => Gui.Popups.Last<OrderPopup>()!;
    private OptionPopup OptionPopup => Gui.Popups.Last<OptionPopup>()!;
    /// <summary>
    /// Read live from the product, so its value can differ after each MakeTurn. A test that needs
    /// an earlier price has to keep its own copy, as the docked popup test does with its opening
    /// price.
    /// </summary>
    private float WheatPrice => Game.productsManager.GetProductController("wheat").GetLastCost();

    /// <summary>
    /// For a TextMoney label the target text is taken instead of the present one, so an assertion
    /// on an amount does not depend on how far the label has got towards it.
    /// </summary>
    private string Text(string path) => _t.Host.Require<Label>(path) is TextMoney money ? money.TargetText : _t.Host.Require<Label>(path).Text;

    /// <summary>The popup's quantity shown, and its three fee and value texts.</summary>
    private string Quantity => Text(OrderBody + "Quantity/Value");

    /// <summary>
    /// Steps a tenth of a second past the opening time, so that the clicks and checks that follow
    /// meet a popup that has finished opening.
    /// </summary>
    private void Open(Action show)
    {
        show();
        _t.Host.Step(PopupController.OpenSeconds + 0.1f);
    }

    /// <summary>Taps the advert button of a result popup, watches the advert to its reward and lets 2 s pass.</summary>
    private void WatchAd(string buttonPath, string tag)
    {
        _t.Host.Click(buttonPath);
        var ad = _primary.Latest("desktop/" + tag)!;
        // Proves that the tap really showed the advert, and only once, before any reward is given
        // out.
        Assert.Equal(1, ad.Shows);
        ad.EarnReward();
        ad.Close();
        _ads.Update();
        // The advert is looked up a second time because the update may have put a new one behind
        // the tag. Finishing its load leaves the tag ready for another showing.
        _primary.Latest("desktop/" + tag)!.FinishLoad();
        _t.Host.Step(2.1f);
    }

    /// <summary>
    /// Follows one bought order through its life: prepared at the maximum size, opened, held for
    /// three days, closed, and then raised by two adverts. The expected figures come from the
    /// managers, so the test checks agreement between popup and model and not fixed prices.
    /// </summary>
    [Fact]
    public void Core_loop_buys_the_maximum_follows_the_days_closes_and_takes_two_adverts()
    {
        Open(() => Gui.OpenProduct("wheat"));
        Open(() => Gui.OpenOrder("wheat"));
        int max = Trade.GetOrderMaxSize("wheat");
        Assert.True(max > 0);
        Assert.Equal(max.ToString(System.Globalization.CultureInfo.InvariantCulture), Quantity);
        Assert.Equal("Day fees (1 d × 0.015%)", Text(OrderBody + "Figures/DayFee/Label"));

        // Kept before the click, because the next check needs the exact drop: the open cost plus
        // the opening commission, compared to six decimals.
        var moneyBefore = Game.walletManager.GetMoney();
        _t.Host.Click(OrderBody + "OpenButtons/Buy");
        var order = Trade.GetOrder("wheat")!;
        Assert.NotNull(order);
        Assert.True(order.raise);
        Assert.Equal(max, order.quantity);
        Assert.Equal(moneyBefore - (order.GetOrderOpenCost() + order.GetOpenCommission()), Game.walletManager.GetMoney(), 6);
        _t.Host.Step(0.5f);
        Assert.False(Gui.Popups.Last<ProductPopup>()!.Visible);
        Assert.True(OrderPopup.IsOpen);
        Assert.True(_t.Host.Require(OrderBody + "CloseOrder").IsVisibleInHierarchy);
        Assert.False(_t.Host.Require(OrderBody + "OpenButtons").Visible);
        // The label counts days already held once the order is open. It read 1 d as a preview
        // while the order was being prepared, and goes back to 0 d with a fee of $0 until the
        // first turn.
        Assert.Equal("Day fees (0 d × 0.015%)", Text(OrderBody + "Figures/DayFee/Label"));
        Assert.Equal("$0", Text(OrderBody + "Figures/DayFee/Value"));
        Assert.Equal("BUY", Text(OrderBody + "Header/OrderType/Label"));

        // Three turns give order.turn 3, and the popup left open must refresh its profit, closing
        // price and fee total by itself.
        for (int day = 0; day < 3; day++) Game.MakeTurn();
        _t.Host.Step(0.6f);
        Assert.Equal(3, order.turn);
        Assert.Equal(Formats.FormatMoney(Trade.GetOrderProfit(order)), Text(OrderBody + "Figures/Profit/Value"));
        Assert.Equal(Formats.FormatMoney(order.GetOrderCloseCost()), Text(OrderBody + "Figures/PriceClose/Value"));
        Assert.Equal(Formats.FormatMoney(-order.GetTotalDayPays()), Text(OrderBody + "Figures/DayFee/Value"));
        Assert.Equal("Day fees (3 d × 0.015%)", Text(OrderBody + "Figures/DayFee/Label"));

        // Taken while the order is still open, to be compared later with what the result popup
        // shows and with what the adverts pay.
        var profit = Trade.GetOrderProfit(order);
        _t.Host.Click(OrderBody + "CloseOrder");
        Assert.Null(Trade.GetOrder("wheat"));
        _t.Host.Step(0.6f);
        Assert.False(OrderPopup.Visible);
        var result = Gui.Popups.Last<OrderResultPopup>()!;
        Assert.True(result.IsOpen);
        Assert.Same(order, result.OrderData);
        Assert.Equal(Formats.FormatMoney(profit), Text("OrderResultPopup/Window/Content/Body/Figures/Profit/Value"));
        Assert.False(_t.Host.Require("OrderResultPopup/Window/Content/Body/Figures/Bonus").Visible);

        // Both advert checks start from this amount, which already includes the closed order.
        var money = Game.walletManager.GetMoney();
        WatchAd(OrderResultAds, OrderResultPopup.FirstAdTag);
        Assert.Equal(1, result.AdsWatched);
        var first = Trade.GetOrderAdsBonusAddition(order, 1);
        Assert.Equal(money + profit * first, Game.walletManager.GetMoney(), 6);
        WatchAd(OrderResultAds, OrderResultPopup.SecondAdTag);
        Assert.Equal(2, result.AdsWatched);
        Assert.False(result.AdsButton.Visible);
        // The addition for two adverts is the total, not the share of the second one. With a
        // profit of 100 and additions of 0.2 and 0.5, the wallet would gain 20 after the first
        // advert and 30 more after the second, 50 in all.
        var total = Trade.GetOrderAdsBonusAddition(order, 2);
        Assert.Equal(money + profit * total, Game.walletManager.GetMoney(), 6);
        Assert.Equal(Formats.ToBigPercentString(total * 100f), Text("OrderResultPopup/Window/Content/Body/Figures/Bonus/Value"));
        Assert.Equal(Formats.FormatMoney(profit * (1 + total)), Text("OrderResultPopup/Window/Content/Body/Figures/Result/Value"));
    }

    [Fact]
    public void With_no_money_for_one_unit_both_buttons_are_disabled_and_the_figures_read_zero()
    {
        // Written straight into the data before the popup opens, so the popup meets an empty
        // wallet from its first frame.
        Game.data.wallet.money = 0;
        Open(() => Gui.OpenOrder("wheat"));
        Assert.Equal("0", Quantity);
        Assert.False(OrderPopup.BuyButton.IsEnabled);
        Assert.False(OrderPopup.SellButton.IsEnabled);
        Assert.Equal("$0", Text(OrderBody + "Figures/PriceOpen/Value"));
        Assert.Equal("$0", Text(OrderBody + "Figures/OpenFee/Value"));
        Assert.Equal("$0", Text(OrderBody + "Figures/DayFee/Value"));

        // Money spent elsewhere to below zero still offers nothing, and a gift refills the popup to the new maximum.
        Game.walletManager.AddMoney(-50, false);
        // No step comes between the wallet change and this check, so the popup has to react within
        // the AddMoney call itself.
        Assert.Equal("0", Quantity);
        // The wallet stands at -50, so the gift first brings it to zero and then leaves three and
        // a half wheat prices. The expected quantity is asked from the trade manager and not
        // written down as 3.
        Game.walletManager.AddMoney(50 + WheatPrice * 3.5, false);
        Assert.Equal(Trade.GetOrderMaxSize("wheat").ToString(System.Globalization.CultureInfo.InvariantCulture), Quantity);
        Assert.True(OrderPopup.BuyButton.IsEnabled);
    }

    /// <summary>
    /// The popup opens at the maximum, which is why the first press of Plus must change nothing.
    /// </summary>
    [Fact]
    public void Plus_and_minus_stop_at_the_ends_of_the_quantity()
    {
        Open(() => Gui.OpenOrder("wheat"));
        int max = Trade.GetOrderMaxSize("wheat");
        _t.Host.Click(OrderBody + "QuantitySlider/Plus");
        Assert.Equal(max, OrderPopup.OrderData!.quantity);
        _t.Host.Click(OrderBody + "QuantitySlider/Minus");
        Assert.Equal(max - 1, OrderPopup.OrderData!.quantity);
        // The price is widened to double before it is multiplied, since a product worked out in
        // float could round to a different text.
        Assert.Equal(Formats.FormatMoney((double)WheatPrice * (max - 1)), Text(OrderBody + "Figures/PriceOpen/Value"));
        // Presses past the lower end on purpose. With a maximum of 10 the quantity starts at 9,
        // nine of the twelve presses bring it to 0, and the last three must leave it there.
        for (int i = 0; i < max + 2; i++) OrderPopup.MinusQuantityClick();
        Assert.Equal(0, OrderPopup.OrderData!.quantity);
        Assert.False(OrderPopup.BuyButton.IsEnabled);
        // One unit is enough to make the order tradeable again, so this is the smallest size at
        // which the buttons must work.
        OrderPopup.PlusQuantityClick();
        Assert.Equal(1, OrderPopup.OrderData!.quantity);
        Assert.True(OrderPopup.SellButton.IsEnabled);

        _t.Host.Click(OrderBody + "OpenButtons/Sell");
        var order = Trade.GetOrder("wheat")!;
        Assert.False(order.raise);
        Assert.Equal(1, order.quantity);
        Assert.Equal("SELL", Text(OrderBody + "Header/OrderType/Label"));
    }

    /// <summary>
    /// A mission order cannot be closed from the order popup: the same button leads to the mission
    /// instead, and the order must remain the very same object.
    /// </summary>
    [Fact]
    public void Closing_a_mission_order_opens_its_mission_and_keeps_the_order()
    {
        var mission = new MissionDataOrder(10, "wheat", WheatPrice, 5);
        Game.data.missionsOrder.Add(mission);
        // Starting the mission is what places the wheat order; the test never opens one itself and
        // finds it under the product key right afterwards.
        Game.missionsManager.StartMission(mission);
        var order = Trade.GetOrder("wheat")!;
        Assert.True(order.missionOrder);

        Open(() => Gui.OpenOrder("wheat"));
        _t.Host.Click(OrderBody + "CloseOrder");
        _t.Host.Step(0.6f);
        Assert.Same(order, Trade.GetOrder("wheat"));
        Assert.True(Gui.Popups.Last<MissionOrderPopup>()!.IsOpen);
        // Find is used because no result popup may exist at all, whereas the other checks here ask
        // for one that must be there.
        Assert.Null(Gui.Popups.Find<OrderResultPopup>());
        Assert.False(OrderPopup.Visible);
    }

    [Fact]
    public void The_inside_information_mark_shows_when_a_running_mission_changes_this_result()
    {
        // Put into the data already started, so the mission counts as running without going
        // through the missions manager.
        Game.data.missionsInside.Add(new MissionDataInside(10, UpgradeType.ORDER_PROFIT_SUCCESS_PLUS, 20) { state = MissionState.STARTED });
        Open(() => Gui.OpenOrder("wheat"));
        _t.Host.Click(OrderBody + "OpenButtons/Buy");
        var order = Trade.GetOrder("wheat")!;
        var mark = _t.Host.Require(OrderBody + "Header/MissionInside");

        // The order was bought, so doubling its price makes a profit, the case this mission
        // changes. Halving it below makes a loss, and the mark must go. For an open price of 10
        // the two cases are 20 and 5.
        order.currentCost = order.openCost * 2;
        // The price was written directly into the order and no day has turned, so the popup has to
        // be told to read it again.
        OrderPopup.UpdateData();
        Assert.True(mark.Visible);
        Assert.Equal(Formats.FormatMoney(Trade.GetOrderProfit(order)), Text(OrderBody + "Figures/Profit/Value"));
        order.currentCost = order.openCost / 2;
        OrderPopup.UpdateData();
        Assert.False(mark.Visible);
    }

    /// <summary>
    /// While visible, the popup refills its quantity when the wallet grows. Once closed it must
    /// ignore both the money and the day turn, which shows that it stopped listening.
    /// </summary>
    [Fact]
    public void A_hidden_order_popup_no_longer_follows_the_model()
    {
        Open(() => Gui.OpenOrder("wheat"));
        // Moves the quantity off the maximum, so that a refill by a popup still listening would
        // show as a changed number.
        OrderPopup.MinusQuantityClick();
        var shown = OrderPopup.OrderData!.quantity;
        OrderPopup.Close();
        _t.Host.Step(0.4f);
        Game.walletManager.AddMoney(1000, false);
        Game.MakeTurn();
        Assert.Equal(shown, OrderPopup.OrderData!.quantity);
    }

    /// <summary>
    /// The middle case is the border: a profit of exactly zero uses the bonus wording, and only a
    /// negative one speaks of loss and penalty.
    /// </summary>
    [Theory]
    [InlineData(1.0f, "orderClosePlusBonus", "bonus")]
    [InlineData(0.0f, "orderClosePlusBonus", "bonus")]
    [InlineData(-1.0f, "orderCloseMinusLoss", "penalty")]
    public void The_order_result_words_follow_the_sign_of_the_profit(float move, string adsKey, string bonusKey)
    {
        // Without commissions the profit is the price move alone (0 for an unchanged price).
        Game.exchangesManager.GetDefExchangeByProduct("wheat").orderComission = 0;
        // A single unit at today's price, so the profit equals the move: 1, 0 or -1.
        var order = new OrderData(true, false, "wheat", 1, WheatPrice, 0, 0);
        Assert.True(Trade.AddOrder(order));
        // Set after the order is added and before it is closed, so the closing works with the
        // moved price.
        order.currentCost = WheatPrice + move;
        Trade.CloseOrder(order);
        Open(() => Gui.OpenOrderResult(order));
        var l10n = _t.Localization;
        Assert.Equal(l10n.Translate(adsKey, "25"), Text(OrderResultAds + "/Label"));
        WatchAd(OrderResultAds, OrderResultPopup.FirstAdTag);
        Assert.Equal(l10n.Translate(bonusKey), Text("OrderResultPopup/Window/Content/Body/Figures/Bonus/Label"));
        // The button names the size of the next offer, 25 for the first advert and 50 once that
        // one has been watched.
        Assert.Equal(l10n.Translate(adsKey, "50"), Text(OrderResultAds + "/Label"));
    }

    [Fact]
    public void A_bet_needs_the_stake_in_available_money_and_equal_money_is_enough()
    {
        // One cent short of the stake, so the bet must be refused with a message and leave no
        // option behind.
        Game.data.wallet.money = WheatPrice - 0.01;
        Open(() => Gui.OpenOption("wheat"));
        _t.Host.Click(OptionBody + "ChoiseButtons/More");
        Assert.Null(Trade.GetOption("wheat"));
        Assert.Contains(_t.Localization.Translate("notEnoughtMoney"), Gui.notifyPanel.Messages);

        // Exactly the stake: the comparison has to let equality through.
        Game.data.wallet.money = WheatPrice;
        _t.Host.Click(OptionBody + "ChoiseButtons/More");
        var option = Trade.GetOption("wheat")!;
        Assert.NotNull(option);
        Assert.True(option.raise);
        Assert.Equal(WheatPrice, option.openCost);
        _t.Host.Step(0.3f);
        Assert.True(OptionPopup.IsOpen);
        Assert.False(_t.Host.Require(OptionBody + "ChoiseButtons").Visible);
        Assert.Equal("Days left: 5", OptionPopup.DaysLeftLabel.Text);
        Assert.Equal("Higher", Text(OptionBody + "Direction/OptionType/Label"));
        Assert.Equal("Rise pays +70% of " + Formats.FormatMoney(WheatPrice, false), Text(OptionBody + "Figures/Profit/Label"));
        // The whole stake is at risk, so the possible fine is the open price with a minus sign.
        Assert.Equal(Formats.FormatMoney(-(double)WheatPrice), Text(OptionBody + "Figures/Fine/Value"));
    }

    [Fact]
    public void An_option_counts_down_closes_its_popup_on_expiry_and_opens_its_result()
    {
        Open(() => Gui.OpenOption("wheat"));
        _t.Host.Click(OptionBody + "ChoiseButtons/Less");
        // The label runs 4, 3, 2, 1 over these four turns and is read right after each one,
        // without a step.
        for (int day = 1; day <= 4; day++)
        {
            Game.MakeTurn();
            Assert.Equal($"Days left: {5 - day}", OptionPopup.DaysLeftLabel.Text);
        }
        _t.Host.Step(0.6f);
        Assert.True(OptionPopup.IsOpen);
        // The fifth turn settles the option. It leaves the trade manager and its popup starts
        // closing within the same call; the step below then lets the closing end and the result
        // popup open.
        Game.MakeTurn();
        Assert.Null(Trade.GetOption("wheat"));
        Assert.True(OptionPopup.IsClosing);
        _t.Host.Step(0.6f);
        var result = Assert.Single(Gui.Popups.PerUse.Children.OfType<OptionResultPopup>());
        Assert.True(result.IsOpen);
        var value = Trade.GetOptionProfit(result.OptionData!);
        Assert.Equal(Formats.FormatMoney(value, true), Text("OptionResultPopup/Window/Content/Body/Figures/Profit/Value"));
    }

    /// <summary>
    /// With an offer of 50 percent per advert, two adverts return the full stake. For a stake of
    /// 100 the result goes from -100 to 0, and the bonus line reads -100% under the penalty label.
    /// </summary>
    [Fact]
    public void A_lost_bet_after_two_adverts_shows_a_result_of_zero_and_pays_the_stake_back()
    {
        // Ended exactly at its open price: a lost bet.
        var option = new OptionData("wheat", WheatPrice, 5) { raise = true };
        Assert.True(Trade.AddOption(option));
        // Ages the option itself through its five days at an unchanged price, without turning the
        // game's day, so nothing else in the game moves.
        for (int i = 0; i < 5; i++) option.MakeTurn(WheatPrice);
        // Settling books the lost stake and opens the result popup.
        Open(() => Trade.CloseOption(option));
        // Read after the settlement, when the stake is already gone, so the adverts have to bring
        // the wallet back up by exactly one stake.
        var money = Game.walletManager.GetMoney();
        const string ads = "OptionResultPopup/Window/Content/Body/AdsButton";
        Assert.Equal(_t.Localization.Translate("orderCloseMinusLoss", "50"), Text(ads + "/Label"));
        WatchAd(ads, OptionResultPopup.FirstAdTag);
        WatchAd(ads, OptionResultPopup.SecondAdTag);
        var popup = Assert.Single(Gui.Popups.PerUse.Children.OfType<OptionResultPopup>());
        Assert.Equal(2, popup.AdsWatched);
        Assert.False(popup.AdsButton.Visible);
        Assert.Equal("$0", Text("OptionResultPopup/Window/Content/Body/Figures/Result/Value"));
        Assert.Equal("-100%", Text("OptionResultPopup/Window/Content/Body/Figures/Bonus/Value"));
        Assert.Equal(_t.Localization.Translate("penalty"), Text("OptionResultPopup/Window/Content/Body/Figures/Bonus/Label"));
        Assert.Equal(money + WheatPrice, Game.walletManager.GetMoney(), 4);

        popup.Close();
        _t.Host.Step(0.4f);
        // A closed result popup is destroyed and leaves its container, not hidden for later use as
        // the order popup is.
        Assert.True(popup.IsDestroyed);
        Assert.Empty(Gui.Popups.PerUse.Children);
    }

    /// <summary>
    /// Two bets end on the same day, so two result popups must stand open together, each with its
    /// own option, and the last one in the container is the topmost.
    /// </summary>
    [Fact]
    public void Options_settling_on_one_turn_each_get_a_result_popup_and_late_rewards_are_dropped()
    {
        // Makes sure that there are slots for both options at once.
        Game.data.maxOrdersNum = 3;
        foreach (var key in new[] { "wheat", "corn" })
        {
            var price = Game.productsManager.GetProductController(key).GetLastCost();
            Trade.AddOption(new OptionData(key, price, OptionData.DEFAULT_PERIOD) { raise = true });
        }
        // Five turns settle both bets only as long as DEFAULT_PERIOD is not longer than five days.
        for (int day = 0; day < 5; day++) Game.MakeTurn();
        _t.Host.Step(0.6f);
        var popups = Gui.Popups.PerUse.Children.OfType<OptionResultPopup>().ToList();
        // Sorted by key first, so the test does not depend on which option settles first.
        Assert.Equal(new[] { "corn", "wheat" }, popups.Select(p => p.OptionData!.productKey).OrderBy(k => k));
        Assert.All(popups, p => Assert.True(p.IsOpen));
        Assert.Same(popups[^1], Gui.TopmostPopup);

        // An advert asked for by the top popup whose reward comes after the popup is gone pays nothing.
        popups[^1].AdsButton.PerformClick();
        popups[^1].Close();
        _t.Host.Step(0.4f);
        Assert.True(popups[^1].IsDestroyed);
        var money = Game.walletManager.GetMoney();
        _primary.Latest("desktop/" + OptionResultPopup.FirstAdTag)!.EarnReward();
        _ads.Update();
        // Compared without tolerance: the late reward may not move the wallet at all, and the
        // popup below must have become the topmost.
        Assert.Equal(money, Game.walletManager.GetMoney());
        Assert.Same(popups[0], Gui.TopmostPopup);
    }

    /// <summary>
    /// Walks both trades through their stages in each language and passes every stage to Shot,
    /// which looks for shortened texts.
    /// </summary>
    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    [InlineData("es")]
    public void Every_popup_shows_its_texts_uncut_in_every_language(string language)
    {
        // Set before anything opens, so the popups are built with the texts of this language.
        _t.Localization.SetLanguage(language);
        Open(() => Gui.OpenOrder("wheat"));
        Shot(OrderPopup, "order-popup-prepare-" + language);
        _t.Host.Click(OrderBody + "OpenButtons/Sell");
        for (int day = 0; day < 12; day++) Game.MakeTurn();
        _t.Host.Step(0.6f);
        Shot(OrderPopup, "order-popup-open-" + language);
        _t.Host.Click(OrderBody + "CloseOrder");
        _t.Host.Step(0.6f);
        WatchAd(OrderResultAds, OrderResultPopup.FirstAdTag);
        Shot(Gui.Popups.Last<OrderResultPopup>()!, "order-result-" + language);
        Gui.Popups.Last<OrderResultPopup>()!.Close();

        Open(() => Gui.OpenOption("corn"));
        Shot(OptionPopup, "option-popup-prepare-" + language);
        _t.Host.Click(OptionBody + "ChoiseButtons/More");
        Game.MakeTurn();
        Game.MakeTurn();
        _t.Host.Step(0.6f);
        Shot(OptionPopup, "option-popup-" + language);
        // With the two turns above this makes five, so the option expires and its result popup
        // opens.
        for (int day = 0; day < 3; day++) Game.MakeTurn();
        _t.Host.Step(0.6f);
        var result = Assert.Single(Gui.Popups.PerUse.Children.OfType<OptionResultPopup>());
        WatchAd("OptionResultPopup/Window/Content/Body/AdsButton", OptionResultPopup.FirstAdTag);
        Shot(result, "option-result-" + language);

        // Every text came from this language's table: no missing keys, no broken placeholders.
        Assert.DoesNotContain(_log.Lines, l => l.Message.StartsWith("Localization:", StringComparison.Ordinal));
    }

    /// <summary>Fails on any visible text of the popup that is cut short, then writes the frame for looking at it.</summary>
    private void Shot(PopupController popup, string name)
    {
        // Gives running animations time to end, so that texts are measured in their resting state.
        _t.Host.Step(0.6f);
        Assert.True(popup.IsOpen, name);
        // Cut texts are gathered and reported together, so one failure lists all of them with
        // path, full text and shown text.
        var cut = new List<string>();
        void Visit(Vestra.UI.Toolkit.Node node)
        {
            // An invisible node ends the walk for its whole branch, so texts in hidden parts
            // cannot fail the test.
            if (!node.Visible) return;
            if (node is Label { Text.Length: > 0 } label && label.DisplayedText != label.Text) cut.Add($"{label.Path}: \"{label.Text}\" shown as \"{label.DisplayedText}\"");
            foreach (var child in node.Children) Visit(child);
        }
        Visit(popup.window);
        Assert.True(cut.Count == 0, string.Join("\n", cut));
        // Reached only when nothing was cut, so a failing popup leaves its list of texts but no
        // frame.
        _t.Snapshot(name);
    }
    /// <summary>
    /// A wide window keeps the popup docked beside the screen across day turns: it shows today's figures
    /// after each turn, and the button places the trade at today's price, never the price of the day the
    /// popup opened.
    /// </summary>
    [Theory]
    [InlineData("option")]
    [InlineData("order")]
    public void A_docked_trade_popup_acts_on_todays_price_after_day_turns(string kind)
    {
        // Wide enough to put the shell in landscape, which the assertion below confirms, since the
        // docked layout depends on it.
        _t.Host.SetWindow(1920, 1080);
        _t.Host.Step(0.1f);
        Assert.True(Gui.Landscape);
        // Enough money that the trade is not refused when the price has risen over the days.
        Game.walletManager.AddMoney(10_000, false);
        var opened = WheatPrice;
        Open(() => { if (kind == "option") Gui.OpenOption("wheat"); else Gui.OpenOrder("wheat"); });
        // Turns at least three days and goes on while the price equals the opening one. If day
        // three happens to land on the old price, a fourth turn follows; otherwise a popup stuck
        // on the old price would pass unnoticed.
        for (var day = 0; day < 3 || WheatPrice == opened; day++)
        {
            Game.MakeTurn();
            _t.Host.Step(0.5f);
        }
        Assert.NotEqual(opened, WheatPrice);

        if (kind == "option")
        {
            Assert.True(OptionPopup.Visible);
            // The option being prepared must already carry today's price before any button is
            // pressed.
            Assert.Equal(WheatPrice, OptionPopup.OptionData!.openCost);
            Assert.Equal(Formats.FormatMoney((double)WheatPrice * Trade.GetOptionProfitPercent()), Text(OptionBody + "Figures/Profit/Value"));
            _t.Host.Click(OptionBody + "ChoiseButtons/More");
            Assert.Equal(WheatPrice, Assert.Single(Trade.GetOptions()).openCost);
        }
        else
        {
            Assert.True(OrderPopup.Visible);
            Assert.Equal(WheatPrice, OrderPopup.OrderData!.openCost);
            _t.Host.Click(OrderBody + "OpenButtons/Buy");
            var order = Assert.Single(Trade.GetOrders());
            // Both prices must be today's, so that a new order starts with no price move behind
            // it.
            Assert.Equal((WheatPrice, WheatPrice), (order.openCost, order.currentCost));
        }
    }
}
