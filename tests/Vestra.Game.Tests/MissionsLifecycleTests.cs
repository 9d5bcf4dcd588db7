/*
 * Follows missions from their creation through waiting, acceptance and running to their removal,
 * and checks when they may be accepted and when they hold up the turn. Tests of creation drive the
 * random source, either with the lowest value of each range or with a scripted queue, because the
 * order of the draws is part of what is pinned. The others place missions in the game's four lists
 * by hand and then age, start or close them through the missions manager. Its events, the wallet
 * and the recorded calls show the outcome. A mission's turn counts up to its period, and on
 * reaching it a waiting offer behaves differently from an accepted mission.
 */
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Game.Progress;
using Vestra.Game.Tests.Localization;
using Vestra.Game.Trade;

namespace Vestra.Game.Tests;

public class MissionsLifecycleTests
{
    /// <summary>
    /// Missions live in four separate lists, one for each kind, so a total has to add them up.
    /// </summary>
    private static int MissionCount(MissionGame g) =>
        g.Game.data.missionsInvesting.Count + g.Game.data.missionsInside.Count
        + g.Game.data.missionsOrder.Count + g.Game.data.missionsCoinForMoney.Count;

    [Fact]
    public void Missions_appear_from_day_101_and_order_missions_from_day_301()
    {
        // Every chance draw hits: a mission is created whenever the rules allow one.
        var g = new MissionGame(new LowestRandom());
        // Prices sink to the bottom of their band: an order size that keeps investing offers within reach.
        g.Game.data.maxOrderSize = 100;
        while (g.Game.GetDay() < 100) g.Game.MakeTurn();
        Assert.Equal(0, MissionCount(g));

        g.Game.MakeTurn();
        Assert.Equal(101, g.Game.GetDay());
        Assert.Single(g.Game.data.missionsInvesting);
        Assert.Single(g.Game.data.missionsInside);
        Assert.Single(g.Game.data.missionsCoinForMoney);
        Assert.Contains("AddLocalizedMessage newMissionTitle", g.Ui.Calls);

        while (g.Game.GetDay() < 300)
        {
            g.Game.MakeTurn();
            Assert.Empty(g.Game.data.missionsOrder);
            // A listed investing mission blocks another, so even with every chance hitting there
            // is at most one.
            Assert.True(g.Game.data.missionsInvesting.Count <= 1);
        }
        g.Game.MakeTurn();
        Assert.NotEmpty(g.Game.data.missionsOrder);
    }

    /// <summary>
    /// Each row gives the day, the integer draws, the float draws and what must come out. The draws
    /// sit next to a bound where possible: on day 301 the first chance hits on 2 and misses on 3,
    /// and the inside chance hits on 7 and misses on 8. In the rows without an inside mission or an
    /// offer, the last two draws are the misses of those two chances.
    /// </summary>
    public static TheoryData<int, int[], float[], string> CreationDraws => new()
    {
        // Day 301, first chance hits, second draw 1: an order mission (period, product, quantity), then no inside, no offer.
        { 301, [2, 1, 25, 0, 3, 8, 1], [], "order 25 q3" },
        // Day 301, first chance misses, the second hits with 0: investing (sum, period), inside (kind, value, period), offer (kind, ingots, half period).
        { 301, [3, 2, 0, 50, 7, 1, 45, 33, 0, 1, 17, 20], [0.5f], "investing 50 | inside EXP_PLUS 45 33 | ingots 17 40" },
        // Before day 301 there is only the investing chance; a draw of 1 creates nothing.
        { 150, [2, 1, 8, 1], [], "" },
        // Before day 301 a hit with 0 creates an investing mission.
        { 150, [0, 0, 40, 299, 599], [0.2f], "investing 40" },
    };

    [Theory]
    [MemberData(nameof(CreationDraws))]
    public void New_missions_take_their_draws_in_order(int day, int[] ints, float[] floats, string expected)
    {
        var random = new ScriptedRandom();
        var g = new MissionGame(random);
        g.Game.data.day = day;
        // The queues are filled after the game is built, and only the missions manager is run
        // below, so no product or trade code can take a draw meant for a mission.
        foreach (var i in ints) random.Ints.Enqueue(i);
        foreach (var f in floats) random.Floats.Enqueue(f);

        g.Missions.MakeTurn(true);

        // Empty queues show that no draw was skipped. Together with the exact values below, this
        // fixes the order in which they are taken.
        Assert.Empty(random.Ints);
        Assert.Empty(random.Floats);
        var made = new List<string>();
        foreach (var m in g.Game.data.missionsOrder)
        {
            // The scripted product draw is 0, which is the first product, and the mission opens at
            // that product's price of the day.
            Assert.Equal(g.Game.data.products[0].key, m.productKey);
            Assert.Equal(g.Price(m.productKey), m.productOpenCost);
            made.Add($"order {m.period} q{m.productQuantity}");
        }
        foreach (var m in g.Game.data.missionsInvesting) made.Add($"investing {m.period}");
        foreach (var m in g.Game.data.missionsInside) made.Add($"inside {m.type} {m.value} {m.period}");
        foreach (var m in g.Game.data.missionsCoinForMoney) made.Add($"{m.rewardType.ToString().ToLowerInvariant()} {m.rewardAmount} {m.period}");
        Assert.Equal(expected, string.Join(" | ", made));
        Assert.All(g.Game.data.missionsInvesting, m => Assert.True(m.investing > 0));
    }

    /// <summary>
    /// The sum is a random share of a capacity built on the dearest product price, so a draw of
    /// 0.75 offers three quarters of it. Once the player's money reaches 1.25 times the capacity
    /// the answer is -1, and no mission is created.
    /// </summary>
    [Fact]
    public void Investing_sum_is_a_share_of_what_the_trading_limits_move_and_none_for_the_rich()
    {
        var random = new ScriptedRandom();
        var g = new MissionGame(random);
        var capacity = (double)g.Game.productsManager.GetMaxAvailableGoodsCost() * 10 * 1;
        random.Floats.Enqueue(0.75f);
        Assert.Equal(capacity * 0.75f, g.Missions.GetMissionInvestingRandomMoney());

        g.Game.data.wallet.money = 1.25 * capacity;
        Assert.Equal(-1, g.Missions.GetMissionInvestingRandomMoney());
        Assert.False(g.Missions.AddMissionInvesting());
        Assert.Empty(g.Game.data.missionsInvesting);
    }

    /// <summary>
    /// Each level adds 15% to the base bound of 70 and the fraction is dropped: level 1 gives 80.5
    /// and so 80, level 3 gives 101.5 and so 101. The bound is exclusive, so without the upgrade
    /// the longest period is 69 days; the lower end stays at 40.
    /// </summary>
    [Theory]
    [InlineData(0, 70)]
    [InlineData(1, 80)]
    [InlineData(2, 91)]
    [InlineData(3, 101)]
    [InlineData(4, 112)]
    [InlineData(5, 122)]
    public void Investing_length_bound_grows_with_its_upgrade(int level, int bound)
    {
        var random = new LowestRandom();
        var g = new MissionGame(random, (UpgradeType.MISSION_INVESTING_DURATION_PLUS, level));
        Assert.Equal(bound, g.Missions.GetMaxInvestingPeriodExclusive());
        // Building the game may record ranges too. After clearing, Single also proves that
        // creating the mission takes exactly one integer draw.
        random.IntRanges.Clear();
        Assert.True(g.Missions.AddMissionInvesting());
        Assert.Equal((40, bound), random.IntRanges.Single());
    }

    /// <summary>
    /// The lent sum counts as available money only after acceptance. A second investing mission is
    /// refused in both states, while the first waits and while it runs.
    /// </summary>
    [Fact]
    public void A_waiting_investing_offer_lends_nothing_and_blocks_a_second_one()
    {
        var g = new MissionGame(new LowestRandom());
        Assert.True(g.Missions.AddMissionInvesting());
        var mission = g.Game.data.missionsInvesting.Single();
        var available = g.Wallet.GetAvailableMoney();
        Assert.Equal(0, g.Missions.GetTakenInvesting());
        Assert.False(g.Missions.HasInvesting());
        Assert.False(g.Missions.AddMissionInvesting());

        g.Missions.StartMission(mission);
        Assert.Equal(mission.investing, g.Missions.GetTakenInvesting());
        Assert.Equal(available + mission.investing, g.Wallet.GetAvailableMoney());
        Assert.False(g.Missions.AddMissionInvesting());
    }

    /// <summary>
    /// The largest size is 80% of the own funds divided by the price, rounded and kept between 1
    /// and 40; the bound passed to the draw is one more. Funds of 1,000 at a price of 100 give 8
    /// and so 9, a million is held at 40, and negative funds still allow a single unit.
    /// </summary>
    [Theory]
    [InlineData(1000, 100, 1, 9)]
    [InlineData(1_000_000, 100, 1, 41)]
    [InlineData(312.5, 100, 1, 3)] // 2.5 rounds to the even 2
    [InlineData(150, 100, 1, 2)]
    [InlineData(-500, 100, 1, 2)]
    public void Order_mission_quantity_range(double ownFunds, float price, int min, int maxExclusive)
    {
        var random = new LowestRandom();
        var g = new MissionGame(random);
        g.Game.data.wallet.money = ownFunds;
        g.SetPrice("wheat", price);
        random.IntRanges.Clear();
        Assert.Equal(min, g.Missions.GetRandomOrderSize("wheat"));
        Assert.Equal((min, maxExclusive), random.IntRanges.Single());
    }

    public static TheoryData<string> Kinds => new() { "order", "investing", "inside", "coins" };

    /// <summary>
    /// Creates a waiting mission of the named kind and puts it straight into its list, so no
    /// creation rule is applied and no draw is taken. Any name other than the first three gives the
    /// coins offer. That one costs 10,000, more than the starting cash, so a test that wants to
    /// accept it must first raise the money.
    /// </summary>
    private static MissionData Offer(MissionGame g, string kind, int period)
    {
        var data = g.Game.data;
        switch (kind)
        {
            case "order":
                var order = new MissionDataOrder(period, "wheat", g.Price("wheat"), 3);
                data.missionsOrder.Add(order);
                return order;
            case "investing":
                var investing = new MissionDataInvesting(period, 5000);
                data.missionsInvesting.Add(investing);
                return investing;
            case "inside":
                var inside = new MissionDataInside(period, UpgradeType.EXP_PLUS, 40);
                data.missionsInside.Add(inside);
                return inside;
            default:
                var coins = new MissionCoinForMoney(period, MissionCoinForMoneyType.Coins, 1, 10000);
                data.missionsCoinForMoney.Add(coins);
                return coins;
        }
    }

    /// <summary>
    /// After 30 turns a 30-day offer has no days left but is still listed; the 31st turn removes
    /// it. Running out costs nothing and opens no popup, yet the removal event is raised, and the
    /// coins offer alone also reports to analytics.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_waiting_offer_is_removed_on_the_turn_after_its_last_day(string kind)
    {
        var g = new MissionGame();
        var mission = Offer(g, kind, 30);
        var removed = new List<MissionData>();
        g.Missions.RemoveMissionEvent += removed.Add;
        var money = g.Wallet.GetMoney();

        for (var i = 0; i < 30; i++) g.Missions.MakeTurn(false);
        Assert.Equal(1, MissionCount(g));
        Assert.Equal(0, mission.GetDaysLeft());

        g.Missions.MakeTurn(false);
        Assert.Equal(0, MissionCount(g));
        Assert.Same(mission, Assert.Single(removed));
        Assert.Equal(money, g.Wallet.GetMoney());
        Assert.DoesNotContain(g.Ui.Calls, c => c.StartsWith("ShowMissionResultPopup", StringComparison.Ordinal));
        Assert.Equal(kind == "coins" ? ["CoinsForMoney"] : Array.Empty<string>(), g.EventKeys);
    }

    /// <summary>
    /// The bonus lasts as long as the mission is listed. A value of 40 counts as 0.4 through the
    /// 30th turn and drops to 0 on the 31st, when the mission is removed.
    /// </summary>
    [Fact]
    public void A_running_inside_mission_ends_with_its_period_and_its_bonus_with_it()
    {
        var g = new MissionGame();
        var mission = (MissionDataInside)Offer(g, "inside", 30);
        g.Missions.OnInsideAdvertWatched(mission);
        Assert.Equal(0.4f, g.Missions.GetInsideValue(UpgradeType.EXP_PLUS));
        for (var i = 0; i < 30; i++) g.Missions.MakeTurn(false);
        Assert.True(g.Missions.HasInsideMission(UpgradeType.EXP_PLUS));
        g.Missions.MakeTurn(false);
        Assert.Empty(g.Game.data.missionsInside);
        Assert.Equal(0f, g.Missions.GetInsideValue(UpgradeType.EXP_PLUS));
    }

    /// <summary>
    /// The first advert starts the mission with its own period and value. The second adds both once
    /// more: the period goes from 40 to 80, which leaves 70 days at turn 10, and the value from 0.5
    /// to 1.0. Each advert also pays 250 at this early day.
    /// </summary>
    [Fact]
    public void Two_adverts_double_an_inside_mission_and_pay_twice()
    {
        var g = new MissionGame();
        var mission = new MissionDataInside(40, UpgradeType.ORDER_PROFIT_SUCCESS_PLUS, 50);
        g.Game.data.missionsInside.Add(mission);
        var updated = new List<MissionData>();
        g.Missions.UpdateMissionEvent += updated.Add;
        var money = g.Wallet.GetMoney();

        g.Missions.OnInsideAdvertWatched(mission);
        Assert.Equal(MissionState.STARTED, mission.state);
        Assert.Equal(40, mission.period);
        Assert.Equal(0.5f, g.Missions.GetInsideValue(UpgradeType.ORDER_PROFIT_SUCCESS_PLUS));

        mission.turn = 10;
        g.Missions.OnInsideAdvertWatched(mission);
        Assert.Equal(70, mission.GetDaysLeft());
        Assert.Equal(1.0f, g.Missions.GetInsideValue(UpgradeType.ORDER_PROFIT_SUCCESS_PLUS));
        Assert.Equal(0f, g.Missions.GetInsideValue(UpgradeType.EXP_PLUS));
        Assert.Equal(money + 500, g.Wallet.GetMoney());
        Assert.Equal(2, g.Ui.Calls.Count(c => c == "AddMoney 250"));
        Assert.Equal(2, updated.Count);

        // The running bonus adds to non-negative order profits.
        var order = new OrderData(true, true, "corn", 10, 10, 0, 0) { currentCost = 20 };
        // Ten units from 10 to 20 earn 100, and the running bonus of 1.0 adds the same again.
        Assert.Equal(200, g.Game.tradeManager.GetOrderProfit(order));
    }

    /// <summary>
    /// The reward steps up on days 1,000 and 2,000 themselves; the days just before still pay the
    /// lower amount.
    /// </summary>
    [Theory]
    [InlineData(999, 250)]
    [InlineData(1000, 500)]
    [InlineData(1999, 500)]
    [InlineData(2000, 1000)]
    public void Inside_advert_reward_by_day(int day, double reward)
    {
        var g = new MissionGame();
        g.Game.data.day = day;
        Assert.Equal(reward, g.Missions.GetInsideRewardValue());
    }

    /// <summary>
    /// A running mission is not removed when its time is up, as a waiting offer would be. It stops
    /// the game from advancing until the player closes it.
    /// </summary>
    [Fact]
    public void An_accepted_order_mission_blocks_the_turn_from_its_last_day_until_closed()
    {
        var g = new MissionGame();
        var price = g.Price("wheat");
        var mission = new MissionDataOrder(20, "wheat", price, 4);
        g.Game.data.missionsOrder.Add(mission);
        var blocker = new List<bool>();
        g.Missions.BlockerEvent += blocker.Add;
        var money = g.Wallet.GetMoney();

        mission.SetRaise(true);
        g.Missions.StartMission(mission);
        var order = Assert.Single(g.Game.tradeManager.GetOrders());
        Assert.True(order.missionOrder && order.raise);
        // The order opens with turn -1, at the mission's price and without commissions, so exactly
        // price times quantity leaves the wallet.
        Assert.Equal((-1, 4, price, 0f, 0f), (order.turn, order.quantity, order.openCost, order.openCommissionPercent, order.dayCommissionPercent));
        Assert.Equal(money - (double)price * 4, g.Wallet.GetMoney());
        Assert.Same(mission, g.Missions.GetOrderMission(order));

        // Accepting again opens no second order.
        g.Missions.StartMission(mission);
        Assert.Single(g.Game.tradeManager.GetOrders());

        // After 19 of 20 turns play goes on. The 20th turn brings the mission to its last day, and
        // the block is announced at once rather than on the next attempt to move on.
        for (var i = 0; i < 19; i++) g.Game.MakeTurn();
        Assert.True(g.Missions.CanMakeTurn());
        Assert.DoesNotContain(g.Analytics.Events, e => e.Key == "TurnBlocker");

        g.Game.MakeTurn();
        Assert.False(g.Missions.CanMakeTurn());
        // The event carries whether a turn can be made, so false means blocked and true, after the
        // close, means free again.
        Assert.False(blocker[^1]);
        Assert.Same(mission, g.Missions.GetFirstBlockedMission());
        Assert.Equal(AlertMarkState.Red, g.Missions.GetAlertMarkState());
        Assert.Contains(g.Analytics.Events, e => e.Key == "TurnBlocker" && (string)e.Properties!["type"] == "has_mission_to_close");

        g.Missions.CloseMission(mission);
        Assert.True(g.Missions.CanMakeTurn());
        Assert.True(blocker[^1]);
        Assert.Null(g.Missions.GetFirstBlockedMission());
        Assert.Empty(g.Game.tradeManager.GetOrders());
        Assert.Empty(g.Game.data.missionsOrder);
    }

    /// <summary>
    /// The order mission is added first and is just as due, yet the investing mission is named once
    /// both block. Neither counts while it is only an offer, even with its turn equal to its
    /// period.
    /// </summary>
    [Fact]
    public void Investing_missions_block_before_order_missions()
    {
        var g = new MissionGame();
        var order = new MissionDataOrder(5, "wheat", 1, 1) { state = MissionState.STARTED, turn = 5 };
        var investing = new MissionDataInvesting(5, 100) { state = MissionState.STARTED, turn = 5 };
        g.Game.data.missionsOrder.Add(order);
        Assert.Same(order, g.Missions.GetFirstBlockedMission());
        g.Game.data.missionsInvesting.Add(investing);
        Assert.Same(investing, g.Missions.GetFirstBlockedMission());
        investing.state = MissionState.WAIT;
        order.state = MissionState.WAIT;
        Assert.True(g.Missions.CanMakeTurn());
    }

    /// <summary>
    /// Green means a new offer, one whose turn is still 0; after a day it no longer marks. Red
    /// needs an accepted mission on its last day, so the investing offer at turn 3 of 3 gives no
    /// mark until its state is STARTED.
    /// </summary>
    [Fact]
    public void Missions_mark_red_before_green_before_none()
    {
        var g = new MissionGame();
        Assert.Equal(AlertMarkState.None, g.Missions.GetAlertMarkState());
        var coins = (MissionCoinForMoney)Offer(g, "coins", 30);
        Assert.Equal(AlertMarkState.Green, g.Missions.GetAlertMarkState());
        coins.turn = 1;
        Assert.Equal(AlertMarkState.None, g.Missions.GetAlertMarkState());
        var investing = (MissionDataInvesting)Offer(g, "investing", 3);
        investing.turn = 3;
        Assert.Equal(AlertMarkState.None, g.Missions.GetAlertMarkState());
        investing.state = MissionState.STARTED;
        Assert.Equal(AlertMarkState.Red, g.Missions.GetAlertMarkState());
    }

    /// <summary>
    /// Walks through the refusals by removing one obstacle at a time. The starting cash of 2,000
    /// covers neither 30 × 100 nor the offer's 10,000. With 10,000 both are accepted, until a first
    /// order fills the limit of one.
    /// </summary>
    [Fact]
    public void Refusals_of_the_accept_paths()
    {
        var g = new MissionGame();
        g.SetPrice("wheat", 100);
        var mission = new MissionDataOrder(30, "wheat", 100, 30);
        var offer = new MissionCoinForMoney(30, MissionCoinForMoneyType.Coins, 1, 10000);
        Assert.Equal("notEnoughtMoney", g.Missions.GetStartRefusal(mission));
        Assert.Equal("notEnoughtMoney", g.Missions.GetStartRefusal(offer));
        g.Game.data.wallet.money = 10000;
        Assert.Null(g.Missions.GetStartRefusal(mission));
        Assert.Null(g.Missions.GetStartRefusal(offer));

        Assert.True(g.Game.tradeManager.AddOrder(new OrderData(true, false, "corn", 1, 1, 0, 0)));
        Assert.Equal("reachedOrdersLimit", g.Missions.GetStartRefusal(mission));
        // With two orders open the raised limit is full again, yet the answer names the product:
        // the rule against a second order for the same product comes before the limit.
        g.Game.data.maxOrdersNum = 2;
        Assert.True(g.Game.tradeManager.AddOrder(new OrderData(true, false, "wheat", 1, 1, 0, 0)));
        Assert.Equal("orderSameProductRestriction", g.Missions.GetStartRefusal(mission));
        LocalizationChecks.AssertKeysExistInEveryLanguage([MissionsManager.NEW_MISSION_MESSAGE, "notEnoughtMoney", "reachedOrdersLimit", "orderSameProductRestriction",
            "missionOfferUnavailable"]);
    }

    /// <summary>
    /// The order would cost only 40 of the 10,000, so money cannot be the reason for the refusal.
    /// StartMission must leave the state at WAIT when no order opens; otherwise a running mission
    /// without an order would later block the turn.
    /// </summary>
    [Fact]
    public void An_order_mission_whose_order_the_trade_rules_refuse_stays_waiting_and_costs_nothing()
    {
        var g = new MissionGame();
        g.Game.data.wallet.money = 10000;
        // A stored offer of a product the balance does not trade: the order's own rules refuse it, and the popup says so.
        var mission = new MissionDataOrder(20, "unobtainium", 10, 4);
        g.Game.data.missionsOrder.Add(mission);
        Assert.Equal("missionOfferUnavailable", g.Missions.GetStartRefusal(mission));
        var money = g.Wallet.GetMoney();

        g.Missions.StartMission(mission);
        Assert.Equal(MissionState.WAIT, mission.state);
        Assert.Empty(g.Game.tradeManager.GetOrders());
        Assert.Equal(money, g.Wallet.GetMoney());
        Assert.True(g.Missions.CanMakeTurn());
    }

    /// <summary>
    /// Thirty units at the mission's price of 100 need 3,000, so 2,000 is too little although
    /// today's price would ask for 1,500. In the second row the mission needs 1,500 and is accepted
    /// although today's price would ask for 3,000. Having exactly the needed sum is enough.
    /// </summary>
    [Theory]
    // The mission order is charged at the mission's price: today's lower price does not make it affordable.
    [InlineData(100f, 50f, 2000.0, "notEnoughtMoney")]
    [InlineData(50f, 100f, 2000.0, null)]
    [InlineData(100f, 100f, 3000.0, null)]
    public void An_order_mission_is_accepted_only_when_the_money_covers_the_mission_price(
        float missionPrice, float todayPrice, double money, string? refusal)
    {
        var g = new MissionGame();
        g.SetPrice("wheat", todayPrice);
        g.Game.data.wallet.money = money;
        var mission = new MissionDataOrder(30, "wheat", missionPrice, 30) { raise = true };
        g.Game.data.missionsOrder.Add(mission);

        Assert.Equal(refusal, g.Missions.GetStartRefusal(mission));
        g.Missions.StartMission(mission);

        // A refused start changes nothing: the mission still waits and no order was opened.
        Assert.Equal(refusal is null ? MissionState.STARTED : MissionState.WAIT, mission.state);
        Assert.Equal(refusal is null ? 1 : 0, g.Game.tradeManager.GetOrders().Count);
        Assert.Equal(refusal is null ? money - missionPrice * 30.0 : money, g.Wallet.GetMoney(), 6);
    }

    public enum Kind { Inside, Investing, Order, Coins }

    /// <summary>
    /// Closing must pay only while the mission is still listed, because a popup or callback can ask
    /// for it twice. Each kind is prepared so that its first close is a valid one; only the order
    /// and the coins offer are started through the manager.
    /// </summary>
    [Theory]
    [InlineData(Kind.Investing)]
    [InlineData(Kind.Order)]
    [InlineData(Kind.Coins)]
    [InlineData(Kind.Inside)]
    public void A_second_close_of_a_mission_pays_nothing(Kind kind)
    {
        var g = new MissionGame();
        g.Game.data.wallet.money = 20_000;
        g.SetPrice("wheat", 100);
        MissionData mission = kind switch
        {
            Kind.Investing => new MissionDataInvesting(50, 10_000) { state = MissionState.STARTED, turn = 50, moneyBefore = 40_000, moneyAfter = 46_000 },
            Kind.Order => new MissionDataOrder(30, "wheat", 100, 10) { raise = true },
            Kind.Coins => new MissionCoinForMoney(30, MissionCoinForMoneyType.Coins, 1, 10_000),
            _ => new MissionDataInside(30, UpgradeType.EXP_PLUS, 40),
        };
        switch (mission)
        {
            case MissionDataInvesting m: g.Game.data.missionsInvesting.Add(m); break;
            case MissionDataOrder m: g.Game.data.missionsOrder.Add(m); break;
            case MissionCoinForMoney m: g.Game.data.missionsCoinForMoney.Add(m); break;
            case MissionDataInside m: g.Game.data.missionsInside.Add(m); break;
        }
        if (kind is Kind.Order or Kind.Coins) g.Missions.StartMission(mission);
        if (kind is Kind.Order) g.SetPrice("wheat", 110);
        // SetPrice changes only the product. The trade turn lets the open order take up the new
        // price, so the first close has a gain of 10% to pay for.
        if (kind is Kind.Order) g.Game.tradeManager.MakeTurn();

        g.Missions.CloseMission(mission);
        var (money, coins) = (g.Wallet.GetMoney(), g.Wallet.GetCoins());
        // Subscribed after the first close, so the list would catch only a removal announced by
        // the second.
        var removed = new List<MissionData>();
        g.Missions.RemoveMissionEvent += removed.Add;
        g.Missions.CloseMission(mission);

        Assert.Equal((money, coins), (g.Wallet.GetMoney(), g.Wallet.GetCoins()));
        Assert.Empty(removed);
        Assert.False(g.Missions.IsListed(mission));
    }

    /// <summary>
    /// The third advert changes nothing: two of them give 2 × 40 days, 2 × 0.5 and two rewards. The
    /// reward is read once beforehand, as it depends on the day, which does not move here.
    /// </summary>
    [Fact]
    public void An_inside_mission_takes_at_most_two_adverts_and_none_once_it_is_gone()
    {
        var g = new MissionGame();
        var mission = new MissionDataInside(40, UpgradeType.EXP_PLUS, 50);
        g.Game.data.missionsInside.Add(mission);
        var money = g.Wallet.GetMoney();
        var reward = g.Missions.GetInsideRewardValue();

        for (var i = 0; i < 3; i++) g.Missions.OnInsideAdvertWatched(mission);

        Assert.Equal((2, 80, 1.0f), (mission.adsWatched, mission.period, g.Missions.GetInsideValue(UpgradeType.EXP_PLUS)));
        Assert.Equal(money + 2 * reward, g.Wallet.GetMoney());

        // A late advert callback for a mission that has ended pays nothing.
        var gone = new MissionDataInside(40, UpgradeType.EXP_PLUS, 50);
        g.Missions.OnInsideAdvertWatched(gone);
        Assert.Equal((0, money + 2 * reward), (gone.adsWatched, g.Wallet.GetMoney()));
    }

    /// <summary>
    /// The offers are added in another order than the one expected, so the sequence comes from the
    /// manager and not from the time of adding. The blocker comes last and is true because no
    /// mission is due.
    /// </summary>
    [Fact]
    public void ForceUpdate_announces_every_list_in_its_order_then_the_blocker()
    {
        var g = new MissionGame();
        var coins = Offer(g, "coins", 30);
        var inside = Offer(g, "inside", 30);
        var investing = Offer(g, "investing", 30);
        var order = Offer(g, "order", 30);
        var log = new List<object>();
        g.Missions.AddMissionEvent += log.Add;
        g.Missions.BlockerEvent += b => log.Add(b);
        g.Missions.ForceUpdate();
        Assert.Equal([order, inside, investing, coins, true], log);
    }

    /// <summary>
    /// Comparing the JSON covers all that is stored, including the fractional moneyBefore. The two
    /// checks after it show that the reloaded data also works: the waiting investing offer still
    /// blocks a new one, and the mission is found again from its order although both are new
    /// objects.
    /// </summary>
    [Fact]
    public void Missions_survive_a_save_and_reload()
    {
        var g = new MissionGame();
        var order = (MissionDataOrder)Offer(g, "order", 33);
        order.SetRaise(true);
        g.Missions.StartMission(order);
        var investing = (MissionDataInvesting)Offer(g, "investing", 44);
        investing.moneyBefore = 1234.5;
        var before = g.Game.data.ToJson();
        g.Game.SaveGame();

        // Built on the same services, whose in-memory preferences hold the save.
        var reloaded = TradingGame.Create(g.Services);
        Assert.Equal(before, reloaded.data.ToJson());
        Assert.False(reloaded.missionsManager.AddMissionInvesting());
        Assert.NotNull(reloaded.missionsManager.GetOrderMission(reloaded.tradeManager.GetOrder("wheat")!));
    }
}
