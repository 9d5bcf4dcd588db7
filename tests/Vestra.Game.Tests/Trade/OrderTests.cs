/*
 * Checks the life of a trade order: refusal or opening, daily commission, profit, closing, adverts
 * and saving. Tests open orders through TradeFixture, which first aligns the market price, and for
 * player orders the exchange commission, with the order's own figures. SettleAt then runs only the
 * trading step, while the first test uses the full day turn and so must separate income and
 * exchange fee from the order's result. Player orders pay commissions; mission orders pay none and
 * start one turn earlier, at -1.
 */
using Vestra.Game.Core;
using Vestra.Game.Progress;
using Vestra.Game.Trade;

namespace Vestra.Game.Tests.Trading;

public class OrderTests
{
    /// <summary>
    /// Tolerance for money comparisons. Commission shares are single precision, so 1000 * 0.01f
    /// comes to about 9.9999998 and not exactly 10.
    /// </summary>
    private const double Cent = 1e-6;

    [Fact]
    public void Buy_order_of_ten_at_100_over_two_day_turns()
    {
        var f = new TradeFixture();
        f.Test.Game.tutorialRunning = true; // no news: the day's price is the trend price
        var events = new List<string>();
        f.Trade.OrderChangedEvent += (key, has) => events.Add($"{key} {has}");
        var cashAtStart = f.Wallet.GetMoney();

        var order = TradeFixture.PlayerOrder("wheat", raise: true, quantity: 10, openCost: 100f);
        f.Open(order);
        // Opening takes the value, 10 * 100 = 1000, plus the 1 percent opening commission of 10.
        // The roll statistics below count the value without that commission.
        Assert.Equal(cashAtStart - 1010, f.Wallet.GetMoney(), Cent);
        Assert.Equal(1000, f.Game.GetStat().totalRollMoney);
        Assert.Equal(10, f.Game.GetStat().totalRollQuantity);

        double otherMoney = 0; // daily income less the exchange fee
        for (var day = 0; day < 2; day++)
        {
            var fee = f.Game.exchangesManager.GetPayPerTurn();
            // The order adds its day commission to the exchange fee: 1000 * 0.001 = 1 per turn.
            Assert.Equal(fee + 1, f.Wallet.GetPayPerTurn(), Cent);
            var before = f.Wallet.GetMoney();
            var income = f.Wallet.GetDailyIncome();
            // The turn prices the product from the trend as it stood beforehand, so the trend has
            // to be set ahead of each turn.
            f.Game.data.products.First(p => p.key == "wheat").trendCost = 110f;
            f.Game.MakeTurn();
            Assert.Equal(before + income - fee - 1, f.Wallet.GetMoney(), Cent);
            // Collected so that the final check can remove what the two days earned and cost apart
            // from the order.
            otherMoney += income - fee;
        }

        Assert.Equal(2, order.turn);
        Assert.Equal(110f, order.GetCloseCost());
        // The price gain is 10 * (110 - 100) = 100; less 10 for opening and two day commissions of
        // 1, this leaves 88.
        Assert.Equal(88, order.GetProfit(), Cent);
        Assert.Equal(88, order.previousProfit, Cent); // two days held, yesterday's price already 110
        // Success is the net profit over the opening value: 88 / 1000.
        Assert.Equal(0.088f, order.GetSuccessPercent(), 1e-6f);
        Assert.Equal(1000 + 88, f.Trade.GetTotalOrdersCost(), Cent);

        var beforeClose = f.Wallet.GetMoney();
        f.Trade.CloseOrder(order);
        // Closing pays the value plus the gross gain, 1000 + 100. The 12 in commissions left the
        // wallet earlier, so taking them off again here would charge them twice.
        Assert.Equal(1100, f.Wallet.GetMoney() - beforeClose, Cent);
        Assert.Equal(88, f.Wallet.GetMoney() - cashAtStart - otherMoney, Cent);
        Assert.Empty(f.Trade.GetOrders());
        // The notice shows the net profit of 88, not the 1100 paid in. The amount is parsed from
        // the recorded call so that rounding noise can be tolerated.
        Assert.Equal(88, double.Parse(f.UiCalls.Last(c => c.StartsWith("AddMoney")).Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture), Cent);
        Assert.Equal(new[] { "wheat True", "wheat False" }, events);
        Assert.Equal(1, f.Game.GetStat().ordersSuccess);
        Assert.Equal(88, f.Game.bestRecords.Get(BestRecords.bestProfitKey), Cent);
        // One closed order, won: min(100, 1) * 100 / 100 = 1.
        Assert.Equal(1, f.Game.bestRecords.Get(BestRecords.bestSuccessKey));
    }

    [Fact]
    public void Sell_mission_order_gains_on_a_fall_without_commissions()
    {
        var f = new TradeFixture();
        var order = TradeFixture.MissionOrder("corn", raise: false, quantity: 4, openCost: 50f);
        // Start has not been called on a mission order, so its first trading step only brings the
        // turn to 0.
        Assert.Equal(-1, order.GetTurn());
        var cash = f.Wallet.GetMoney();
        f.Open(order);
        Assert.Equal(cash - 200, f.Wallet.GetMoney());

        f.SettleAt(("corn", 45f));
        Assert.Equal(0, order.GetTurn());
        // A sell order gains as the price drops: 4 * (50 - 45) = 20, with no commission taken off.
        Assert.Equal(20, order.GetProfit());
        Assert.Equal(0, f.Trade.GetTotalOrdersPayPerTurn());
        f.Trade.CloseOrder(order);
        // SettleAt brings no daily income or exchange fee, so the wallet differs from its start by
        // exactly the order's profit.
        Assert.Equal(cash + 20, f.Wallet.GetMoney());
    }

    /// <summary>
    /// The percentage is cut down to a whole number before the band is chosen. A profit of 199.99
    /// on 1000 is 19.999 percent, which counts as 19 and stays in band 10; rounding would move it
    /// to 20.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(15, "0")]    // 1.5 %
    [InlineData(99.9, "2")]  // 9.99 %
    [InlineData(120, "10")]  // 12 %
    [InlineData(199.99, "10")]
    [InlineData(200, "20")]
    [InlineData(499, "20")]
    [InlineData(500, "50")]
    [InlineData(2000, "50")]
    public void Closed_profit_falls_in_a_band_by_its_whole_percentage(double profit, string band) =>
        Assert.Equal(band, TradeManager.GetProfitBand(profit, 1000));

    [Fact]
    public void Zero_profit_is_a_success_and_a_loss_a_failure()
    {
        var f = new TradeFixture();
        var even = TradeFixture.MissionOrder("wheat", true, 2, 6.5f);
        var losing = TradeFixture.MissionOrder("corn", true, 2, 50f);
        // Opened and closed at the same price without commissions, so the profit is exactly zero,
        // the boundary between success and failure.
        f.Open(even);
        f.Trade.CloseOrder(even);
        Assert.Equal((1, 0), (f.Game.GetStat().ordersSuccess, f.Game.GetStat().ordersFail));
        f.Open(losing);
        // Setting the current price directly makes the loss 2 * (40 - 50) = -20 without running a
        // turn.
        losing.currentCost = 40f;
        f.Trade.CloseOrder(losing);
        Assert.Equal((1, 1), (f.Game.GetStat().ordersSuccess, f.Game.GetStat().ordersFail));
        // Both closes book one award, whether won or lost, and the loss leaves the best profit at
        // zero.
        Assert.Equal(2, f.Awards);
        Assert.Equal(0, f.Game.bestRecords.Get(BestRecords.bestProfitKey));
        // Two closed, half of them won: min(100, 2) * 50 / 100.
        Assert.Equal(1, f.Game.bestRecords.Get(BestRecords.bestSuccessKey));
    }

    /// <summary>
    /// Names the single condition each case breaks; None is the valid control. It is public because
    /// a public test method takes it as a parameter.
    /// </summary>
    public enum Bad { None, ZeroQuantity, NegativeQuantity, AboveOrderSize, SecondOnProduct, OptionOnProduct, NoSlot, NotCovered, UnknownProduct, MissionAboveOrderSize, MissionFlag }

    [Theory]
    [InlineData(Bad.None, true)]
    [InlineData(Bad.MissionAboveOrderSize, true)] // a client's quantity may reach four order sizes
    [InlineData(Bad.ZeroQuantity, false)]
    [InlineData(Bad.NegativeQuantity, false)]
    [InlineData(Bad.AboveOrderSize, false)]
    [InlineData(Bad.SecondOnProduct, false)]
    [InlineData(Bad.OptionOnProduct, false)]
    [InlineData(Bad.NoSlot, false)]
    [InlineData(Bad.NotCovered, false)]
    [InlineData(Bad.UnknownProduct, false)]
    [InlineData(Bad.MissionFlag, false)] // a caller cannot make its order a commission-free mission order
    public void AddOrder_refuses_what_no_popup_would_open_and_then_changes_nothing(Bad bad, bool opened)
    {
        var f = new TradeFixture();
        // Three slots keep the slot limit from being the reason for refusal when an order or
        // option is already open on the product.
        f.Game.data.maxOrdersNum = 3;
        var size = f.Trade.GetOrderMaxSize();
        if (bad == Bad.SecondOnProduct) Assert.True(f.Open(TradeFixture.PlayerOrder("wheat", true, 1, 6.5f)));
        if (bad == Bad.OptionOnProduct) f.Place(new OptionData("wheat", 6.5f, 5));
        if (bad == Bad.NoSlot) f.Game.data.maxOrdersNum = 0;
        // The default arm is a valid order, used where the obstacle lies in the game's state: an
        // occupied product or no free slot.
        var order = bad switch
        {
            Bad.ZeroQuantity => TradeFixture.PlayerOrder("wheat", true, 0, 6.5f),
            Bad.NegativeQuantity => TradeFixture.PlayerOrder("wheat", true, -3, 6.5f),
            Bad.AboveOrderSize => TradeFixture.PlayerOrder("wheat", true, size + 1, 6.5f),
            Bad.MissionAboveOrderSize => TradeFixture.MissionOrder("wheat", true, size + 1, 6.5f),
            Bad.NotCovered => TradeFixture.PlayerOrder("wheat", true, size, 1000f),
            Bad.MissionFlag => TradeFixture.MissionOrder("wheat", true, 2, 6.5f),
            Bad.UnknownProduct => TradeFixture.PlayerOrder("unobtainium", true, 1, 6.5f),
            _ => TradeFixture.PlayerOrder("wheat", true, 2, 6.5f),
        };
        // The market is set to the order's price before the snapshot, so the JSON comparison
        // covers only what adding the order does.
        if (bad != Bad.UnknownProduct) f.SetPrice("wheat", order.openCost);
        var before = f.Game.data.ToJson();
        var events = new List<string>();
        f.Trade.OrderChangedEvent += (key, _) => events.Add(key);

        // MissionFlag deliberately goes through AddOrder, which must reject an order flagged as a
        // mission order; the oversized mission order takes the mission route and is accepted.
        Assert.Equal(opened, bad == Bad.MissionAboveOrderSize ? f.Trade.AddMissionOrder(order) : f.Trade.AddOrder(order));

        Assert.Equal(opened, f.Trade.GetOrders().Contains(order));
        if (opened) return;
        Assert.Equal(before, f.Game.data.ToJson());
        Assert.Empty(events);
        // GetOrderRefusal gives a reason for the same order that AddOrder turned down.
        Assert.NotNull(f.Trade.GetOrderRefusal(order));
    }

    [Fact]
    public void An_order_is_opened_when_the_money_covers_exactly_its_value_and_commission()
    {
        var f = new TradeFixture();
        var order = TradeFixture.PlayerOrder("wheat", true, 10, 100f, 0.01f);
        // Value 1000 plus commission 10, so money equal to the cost is enough; a strict comparison
        // would refuse this order.
        f.Game.data.wallet.money = 1010;
        Assert.True(f.Open(order));
        Assert.Equal(0, f.Wallet.GetMoney(), 5);
    }

    [Fact]
    public void Closing_an_order_that_is_not_open_pays_nothing()
    {
        var f = new TradeFixture();
        var order = TradeFixture.MissionOrder("wheat", true, 2, 6.5f);
        f.Open(order);
        f.Trade.CloseOrder(order);
        var cash = f.Wallet.GetMoney();
        var calls = f.UiCalls.Count;
        // The order is no longer in the open list, so this close must leave money, notices and the
        // success count alone.
        f.Trade.CloseOrder(order);
        Assert.Equal(cash, f.Wallet.GetMoney());
        Assert.Equal(calls, f.UiCalls.Count);
        Assert.Equal(1, f.Game.GetStat().ordersSuccess);
    }

    /// <summary>
    /// Expected values carry the widened single-precision factors. Level 3 on gains is 3 * 0.05f,
    /// turning 100 into 115.0000006; level 2 on losses cuts 30 percent, turning -100 into
    /// -69.9999988.
    /// </summary>
    public static TheoryData<UpgradeType, int, float, float, double> UpgradedProfits => new()
    {
        { UpgradeType.ORDER_PROFIT_SUCCESS_PLUS, 3, 100f, 200f, 115.00000059604645 },
        { UpgradeType.ORDER_PROFIT_FAIL_MINUS, 2, 200f, 100f, -69.9999988079071 },
        { UpgradeType.ORDER_PROFIT_SUCCESS_PLUS, 3, 200f, 100f, -100 }, // the other rule's upgrade does not apply
        { UpgradeType.ORDER_PROFIT_FAIL_MINUS, 2, 100f, 200f, 100 },
    };

    [Theory]
    [MemberData(nameof(UpgradedProfits))]
    public void Upgrades_scale_profits_and_cut_losses(UpgradeType type, int level, float open, float current, double expected)
    {
        var f = new TradeFixture((type, level));
        var order = TradeFixture.MissionOrder("wheat", true, 1, open);
        // The order is never opened: GetOrderProfit works from the order's own prices and the
        // upgrade levels.
        order.currentCost = current;
        Assert.Equal(expected, f.Trade.GetOrderProfit(order));
    }

    [Fact]
    public void Commission_shares_come_from_the_exchange_scaled_by_upgrades()
    {
        var plain = new TradeFixture();
        Assert.Equal(0.0015f, plain.Trade.GetOpenCommissionPercent("wheat"));
        Assert.Equal(0.00015, plain.Trade.GetDayCommissionPercent("wheat"), 1e-9); // 0.0015f / 10 in single precision
        Assert.Equal(0.00018, plain.Trade.GetDayCommissionPercent("coffee"), 1e-9);

        var upgraded = new TradeFixture((UpgradeType.ORDER_OPEN_COMMISSION_MINUS, 2), (UpgradeType.ORDER_PER_DAY_COMMISSION_MINUS, 5));
        // Two levels take a fifth off the opening share, 0.0015 to 0.0012, and five levels halve
        // the day share, 0.00015 to 0.000075.
        Assert.Equal(0.0012, upgraded.Trade.GetOpenCommissionPercent("wheat"), 1e-9);
        Assert.Equal(0.000075, upgraded.Trade.GetDayCommissionPercent("wheat"), 1e-9);
    }

    [Fact]
    public void Multiple_orders_award_on_the_first_day_turn_of_each_added_order()
    {
        var f = new TradeFixture();
        f.Game.data.maxOrdersNum = 5;
        f.Open(TradeFixture.PlayerOrder("wheat", true, 10, 6.5f));
        f.Trade.MakeTurn();
        Assert.Equal(0, f.Awards); // one order only

        f.Open(TradeFixture.PlayerOrder("corn", true, 10, 4.8f));
        f.Open(TradeFixture.MissionOrder("soybeans", true, 10, 12.5f));
        // Awards are counted per turn as differences, because the fixture's counter keeps growing.
        // Corn goes from turn 0 to 1 at once, while the mission order goes from -1 to 0 and
        // reaches 1 on the second pass.
        var counts = new List<int>();
        for (var day = 0; day < 3; day++)
        {
            var before = f.Awards;
            f.Trade.MakeTurn();
            counts.Add(f.Awards - before);
        }
        Assert.Equal(new[] { 1, 1, 0 }, counts); // the corn order, then the mission order a day later
    }

    [Theory]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    [InlineData(101, 0)]
    [InlineData(2500, 1)]
    [InlineData(250000, 1)]
    [InlineData(250001, 0)]
    public void Milestone_days_award_once(int day, int awards)
    {
        var f = new TradeFixture();
        // The trading step reads the day without advancing it, and with no orders open a milestone
        // is the only source of an award here.
        f.Game.data.day = day;
        f.Trade.MakeTurn();
        Assert.Equal(awards, f.Awards);
    }

    [Theory]
    [InlineData(100f, -200, 50, -100)]
    [InlineData(300f, 200, 50, 300)]
    public void Each_advert_adds_a_quarter_of_the_profit_or_gives_back_a_quarter_of_the_loss(
        float current, double profit, double perAdvert, double final)
    {
        var f = new TradeFixture();
        // Zero shares keep commissions out, so the profit is purely 2 * (current - 200), that is
        // -200 or 200.
        var order = TradeFixture.PlayerOrder("wheat", true, 2, 200f, openShare: 0f, dayShare: 0f);
        Assert.True(f.Open(order));
        order.currentCost = current;
        Assert.Equal(profit, f.Trade.GetOrderProfit(order));
        f.Trade.CloseOrder(order);
        f.Test.Ui.Calls.Clear();
        var cash = f.Wallet.GetMoney();
        f.Trade.AddOrderBonusMoney(order, 1);
        f.Trade.AddOrderBonusMoney(order, 2);
        Assert.Equal(2 * perAdvert, f.Wallet.GetMoney() - cash);
        // Two adverts turn a loss of 200 into 100 and a gain of 200 into 300.
        Assert.Equal(final, profit + f.Wallet.GetMoney() - cash);
        var shown = FormattableString.Invariant($"AddMoney {perAdvert}");
        // Order adverts raise a money notice each time, unlike option adverts.
        Assert.Equal(new[] { shown, shown }, f.UiCalls);
        Assert.Equal(0f, f.Trade.GetOrderAdsBonusAddition(order, 0));
    }

    [Fact]
    public void Open_orders_count_in_the_funds_at_value_plus_upgraded_profit()
    {
        var f = new TradeFixture((UpgradeType.ORDER_PROFIT_SUCCESS_PLUS, 2));
        var order = TradeFixture.MissionOrder("wheat", true, 10, 6f);
        f.Open(order);
        f.SettleAt(("wheat", 7f));
        // The gain of 10 * (7 - 6) is raised by two levels of 5 percent to 11, so the order counts
        // as 71.
        var expected = 60 + 10 * (1 + (double)(2 * 0.05f));
        Assert.Equal(expected, f.Trade.GetTotalOrdersCost(), 1e-9);
        Assert.Equal(f.Wallet.GetMoney() + expected, f.Wallet.GetOwnFunds(), 1e-9);
    }

    [Fact]
    public void Orders_and_options_keep_their_fields_through_the_save_document()
    {
        var f = new TradeFixture();
        var order = TradeFixture.PlayerOrder("wheat", false, 10, 6.5f);
        f.Open(order);
        f.Game.data.maxOrdersNum = 2;
        var option = new OptionData("corn", 4.8f, OptionData.DEFAULT_PERIOD);
        option.SetRaise(true);
        f.Place(option);
        f.SettleAt(("wheat", 6f), ("corn", 5f));

        var json = f.Game.data.ToJson();
        // Pins field names, their order and the number format of saved games. The match stops
        // before the value of previousProfit, which is compared after loading instead.
        Assert.Contains("\"orders\":[{\"raise\":false,\"missionOrder\":false,\"productKey\":\"wheat\",\"quantity\":10,\"turn\":1,\"openCost\":6.5,\"currentCost\":6,\"previousProfit\":", json);
        Assert.Contains("\"options\":[{\"raise\":true,\"productKey\":\"corn\",\"openCost\":4.8,\"closeCost\":5,\"period\":5,\"turn\":1}]", json);
        var back = SaveData.FromJson(json);
        var o = Assert.Single(back.orders);
        Assert.Equal((order.previousProfit, order.openCommissionPercent, order.dayCommissionPercent, order.GetProfit()),
            (o.previousProfit, o.openCommissionPercent, o.dayCommissionPercent, o.GetProfit()));
        // An option's own GetProfit is the price difference, 5 - 4.8, and not the payout based on
        // the stake.
        Assert.Equal(0.2f, Assert.Single(back.options).GetProfit(), 1e-6f);
    }
}
