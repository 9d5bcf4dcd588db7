/*
 * Pins what a mission pays when it is closed, how adverts raise that result, and how
 * coins-for-money offers are priced and generated. Most tests put a mission with chosen numbers
 * straight into the game's lists, close it through the missions manager and compare the wallet
 * with the recorded interface calls and analytics events. Grades come from the percentage moved,
 * and the grade sets the multiplier of the bonus. Interface calls are recorded as text separated
 * by spaces, so the amounts are parsed back out of them.
 */
using System.Globalization;
using Vestra.Game.Platform;
using Vestra.Game.Progress;
using Vestra.Game.Trade;

namespace Vestra.Game.Tests;

public class MissionResultsTests
{
    /// <summary>
    /// The grade follows the price move in the chosen direction from the opening price of 100: 2%
    /// gives LOW, 5% MEDIUM and 10% HIGH, each bound included. A fall to 98.5 is a profit for a
    /// falling order but only 1.5%, so it still fails.
    /// </summary>
    [Theory]
    [InlineData(true, 101.99f, MissionResultType.FAIL)]
    [InlineData(true, 102f, MissionResultType.LOW)]
    [InlineData(true, 104.99f, MissionResultType.LOW)]
    [InlineData(true, 105f, MissionResultType.MEDIUM)]
    [InlineData(true, 109.99f, MissionResultType.MEDIUM)]
    [InlineData(true, 110f, MissionResultType.HIGH)]
    [InlineData(false, 98.5f, MissionResultType.FAIL)]
    [InlineData(false, 98f, MissionResultType.LOW)]
    [InlineData(false, 95.01f, MissionResultType.LOW)]
    [InlineData(false, 95f, MissionResultType.MEDIUM)]
    [InlineData(false, 90.01f, MissionResultType.MEDIUM)]
    [InlineData(false, 90f, MissionResultType.HIGH)]
    public void Order_mission_grades(bool raise, float closePrice, MissionResultType grade)
    {
        var g = new MissionGame();
        var order = new OrderData(raise, true, "wheat", 10, 100, 0, 0) { currentCost = closePrice };
        Assert.Equal(grade, g.Missions.GetMissionOrderResultType(order));
    }

    /// <summary>
    /// The bonus is the order's gain times 2.5, 3.5 or 5 for LOW, MEDIUM or HIGH. Ten units bought
    /// at 100 and closed at 104.99 gain 49.9 and add 124.75; at 105 they gain 50 and add 175. A
    /// failed mission adds no bonus, but its order is still settled, with a gain of 15 or a loss of
    /// 50.
    /// </summary>
    [Theory]
    [InlineData(true, 104.99f, true, 124.75, 49.9)]
    [InlineData(true, 105f, true, 175, 50)]
    [InlineData(false, 89f, true, 550, 110)]
    [InlineData(false, 98.5f, false, 0, 15)]
    [InlineData(true, 95f, false, 0, -50)]
    public void Closing_an_order_mission_settles_the_order_and_pays_the_bonus(
        bool raise, float closePrice, bool success, double bonus, double gain)
    {
        var g = new MissionGame();
        var mission = new MissionDataOrder(30, "wheat", 100, 10);
        g.Game.data.missionsOrder.Add(mission);
        var removed = new List<MissionData>();
        g.Missions.RemoveMissionEvent += removed.Add;
        // Taken before the start, which charges the opening sum. Closing gives that sum back, so
        // only gain and bonus remain in the difference.
        var money = g.Wallet.GetMoney();
        mission.SetRaise(raise);
        g.Missions.StartMission(mission);
        // The price is set on the open order itself, since the grade is read from its currentCost.
        g.Game.tradeManager.GetOrder("wheat")!.currentCost = closePrice;
        // Drops the calls made by the start, so that the checks below see only what closing shows.
        g.Ui.Calls.Clear();

        g.Missions.CloseMission(mission);

        Assert.Empty(g.Game.tradeManager.GetOrders());
        Assert.Same(mission, Assert.Single(removed));
        Assert.Equal(money + gain + bonus, g.Wallet.GetMoney(), 0.01);
        var popup = Assert.Single(g.Ui.Calls, c => c.StartsWith("ShowMissionResultPopup", StringComparison.Ordinal)).Split(' ');
        Assert.Equal(("MissionDataOrder", success.ToString()), (popup[1], popup[2]));
        Assert.Equal(bonus, double.Parse(popup[3], CultureInfo.InvariantCulture), 0.01);
        // The notify panel shows the order's result, then the mission bonus.
        var shown = g.Ui.Calls.Where(c => c.StartsWith("AddMoney", StringComparison.Ordinal))
            .Select(c => double.Parse(c[9..], CultureInfo.InvariantCulture)).ToList();
        // Two amounts are shown even when the mission fails; the second is then 0.
        Assert.Equal(2, shown.Count);
        Assert.Equal(gain, shown[0], 0.01);
        Assert.Equal(bonus, shown[1], 0.01);
    }

    [Fact]
    public void Order_mission_result_is_zero_without_an_order()
    {
        var g = new MissionGame();
        Assert.Equal(0, g.Missions.GetMissionOrderResult(null, new MissionDataOrder(30, "wheat", 100, 10)));
    }

    /// <summary>
    /// The investor's part is the lent sum over lent sum plus own capital. From 40,000 to 46,000
    /// beside a loan of 10,000 the gain is 12% of 50,000, which is HIGH. The part is 0.2, so the
    /// investor takes 1,200, the bonus is five times that, 6,000, and 4,800 is left. Two upgrade
    /// levels raise the bonus by 30% to 7,800 and leave the investor's 1,200 as it is.
    /// </summary>
    [Theory]
    [InlineData(40_000, 46_000, 0, MissionResultType.HIGH, 6000, 4800)]
    [InlineData(40_000, 46_000, 2, MissionResultType.HIGH, 7800, 6600)]
    [InlineData(40_000, 43_000, 0, MissionResultType.MEDIUM, 2100, 1500)]
    [InlineData(40_000, 41_500, 0, MissionResultType.LOW, 750, 450)]
    // A failed mission pays nothing and the investor takes nothing, even from a small gain.
    [InlineData(40_000, 40_500, 0, MissionResultType.FAIL, 0, 0)]
    [InlineData(40_000, 39_000, 0, MissionResultType.FAIL, 0, 0)]
    // An own capital below 0 at the start counts as 0: growth is measured from the lent sum alone,
    // so a start near zero or in debt never turns a small gain into a huge grade, and pays at most
    // what the best grade pays on a capital of 0.
    [InlineData(-10_000, -9_000, 0, MissionResultType.FAIL, 0, 0)]
    [InlineData(-11_000, -12_000, 0, MissionResultType.FAIL, 0, 0)]
    [InlineData(-9_999, -9_749, 0, MissionResultType.FAIL, 0, 0)]   // a capital of 1 and a gain of 250
    [InlineData(-9_990, -9_740, 0, MissionResultType.FAIL, 0, 0)]   // a capital of 10 and a gain of 250
    [InlineData(0, 1_000, 0, MissionResultType.HIGH, 5000, 4000)]
    [InlineData(-11_000, 1_000, 0, MissionResultType.HIGH, 5000, 4000)] // only the gain above 0 counts
    public void Closing_an_investing_mission_pays_the_bonus_less_the_investor_share(
        double before, double after, int bonusLevel, MissionResultType grade, double bonus, double net)
    {
        var g = new MissionGame(null, (UpgradeType.MISSION_BONUS_PLUS, bonusLevel));
        var mission = new MissionDataInvesting(50, 10_000) { state = MissionState.STARTED, turn = 50, moneyBefore = before, moneyAfter = after };
        Assert.True(double.IsFinite(g.Missions.GetTotalInvestingProfit()));
        g.Game.data.missionsInvesting.Add(mission);
        Assert.Equal(grade, g.Missions.GetMissionInvestingResultType(mission));
        // The mission is running and on its last day, so it holds up the next turn until it is
        // closed.
        Assert.False(g.Missions.CanMakeTurn());
        var money = g.Wallet.GetMoney();

        g.Missions.CloseMission(mission);

        Assert.Equal(money + net, g.Wallet.GetMoney(), 0.01);
        Assert.True(g.Missions.CanMakeTurn());
        Assert.Empty(g.Game.data.missionsInvesting);
        // The popup and the notify panel show what the cash received.
        var popup = Assert.Single(g.Ui.Calls, c => c.StartsWith("ShowMissionResultPopup", StringComparison.Ordinal)).Split(' ');
        Assert.Equal(("MissionDataInvesting", (net > 0).ToString()), (popup[1], popup[2]));
        Assert.Equal(net, double.Parse(popup[3], CultureInfo.InvariantCulture), 0.01);
        var shown = Assert.Single(g.Ui.Calls, c => c.StartsWith("AddMoney", StringComparison.Ordinal));
        Assert.Equal(net, double.Parse(shown[9..], CultureInfo.InvariantCulture), 0.01);
        var (key, props) = Assert.Single(g.Analytics.Events);
        Assert.Equal("Investment", key);
        Assert.Equal(["status", "investments", "result"], props!.Keys);
        Assert.Equal("finished", props["status"]);
        Assert.Equal(10_000.0, props["investments"]);
        // Analytics gets the bonus before the investor's share is taken off, unlike the popup and
        // the panel, which show the net.
        Assert.Equal(bonus, (double)props["result"], 0.01);
    }

    /// <summary>
    /// While the offer waits, each measurement moves both values. Once it is accepted only
    /// moneyAfter follows the wallet, so the gain is counted from the moment of acceptance.
    /// </summary>
    [Fact]
    public void Investing_measurements_keep_the_start_once_accepted()
    {
        var g = new MissionGame();
        var mission = new MissionDataInvesting(50, 10_000);
        g.Game.data.missionsInvesting.Add(mission);
        mission.RecalculateData(g.Wallet);
        Assert.Equal((2000.0, 2000.0), (mission.moneyBefore, mission.moneyAfter));

        g.Missions.StartMission(mission);
        g.Wallet.AddMoney(1500, false);
        mission.RecalculateData(g.Wallet);
        Assert.Equal((2000.0, 3500.0), (mission.moneyBefore, mission.moneyAfter));
        Assert.Equal(10_000f / 12_000f, mission.GetInvestingPart());
        // The part is divided as float and only then widened. A division in double would differ by
        // more than the tolerance: the investor's share is about 1,250 of the 1,500 gained.
        Assert.Equal(1500 * (double)(10_000f / 12_000f), mission.GetInvestingProfit(), 1e-9);
        Assert.Equal(mission.GetInvestingProfit(), g.Missions.GetTotalInvestingProfit());
        Assert.Equal(g.Wallet.GetOwnFunds() - mission.GetInvestingProfit(), g.Wallet.GetOwnFundsForGraph());
    }

    /// <summary>
    /// The reward is announced before the charge, and the checks on the wallet and the event come
    /// after both start and close. The starting cash of 2,000 covers the cost of 340.
    /// </summary>
    [Theory]
    [InlineData(MissionCoinForMoneyType.Coins, 1, "AddCoins 1")]
    [InlineData(MissionCoinForMoneyType.Ingots, 17, "AddIngots 17")]
    public void An_accepted_coins_for_money_offer_books_the_purchase(MissionCoinForMoneyType type, int amount, string notice)
    {
        var g = new MissionGame();
        var offer = new MissionCoinForMoney(30, type, amount, 340);
        g.Game.data.missionsCoinForMoney.Add(offer);
        var money = g.Wallet.GetMoney();

        g.Missions.StartMission(offer);
        g.Missions.CloseMission(offer);

        Assert.Equal(money - 340, g.Wallet.GetMoney());
        Assert.Equal(type == MissionCoinForMoneyType.Coins ? 1 : 0, g.Wallet.GetCoins());
        Assert.Equal(type == MissionCoinForMoneyType.Ingots ? 17 : 0, g.Wallet.GetIngots());
        Assert.Equal([notice, "AddMoney -340"], g.Ui.Calls);
        var (key, props) = Assert.Single(g.Analytics.Events);
        Assert.Equal("CoinsForMoney", key);
        Assert.Equal(["status", "cost"], props!.Keys);
        Assert.Equal(340.0, props["cost"]);
        Assert.Empty(g.Game.data.missionsCoinForMoney);
    }

    /// <summary>
    /// The given percentage of the cash is compared with amount times price. For 15 ingots at 20
    /// that floor is 300: with 14,999.99 in cash, 2% stays below it and the cost is 300, while at
    /// 15,000 it reaches 300 and the cost becomes 300 × 15 = 4,500. Negative cash falls back to the
    /// floor.
    /// </summary>
    [Theory]
    [InlineData(15, 20f, 2f, 14_999.99, 300)]
    [InlineData(15, 20f, 2f, 15_000, 4500)]
    [InlineData(20, 20f, 2f, 100_000, 40_000)]
    [InlineData(1, 10_000f, 10f, 99_999.99, 10_000)]
    [InlineData(1, 10_000f, 10f, 100_000, 10_000)]
    [InlineData(1, 10_000f, 10f, 250_000, 25_000)]
    [InlineData(1, 10_000f, 10f, -5_000, 10_000)]
    public void Coins_for_money_price(int amount, float price, float percentage, double cash, double cost)
    {
        var g = new MissionGame();
        g.Game.data.wallet.money = cash;
        Assert.Equal(cost, MissionCoinForMoneyGenerator.calculateCost(g.Wallet.GetMoney(), amount, price, percentage), 1e-9);
    }

    /// <summary>
    /// The first draw picks the reward: 0 gives one coin, and 1 and 4 give ingots. Only ingots need
    /// a draw for the amount. The last draw is half the period, so 25 means 50 days. With 2,000 in
    /// cash the floor price applies, as in 15 × 20 = 300.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 25 }, MissionCoinForMoneyType.Coins, 1, 50, 10_000)]
    [InlineData(new[] { 4, 15, 15 }, MissionCoinForMoneyType.Ingots, 15, 30, 300)]
    [InlineData(new[] { 1, 20, 20 }, MissionCoinForMoneyType.Ingots, 20, 40, 400)]
    public void Coins_for_money_offers(int[] draws, MissionCoinForMoneyType type, int amount, int period, double cost)
    {
        var random = new ScriptedRandom();
        var g = new MissionGame(random);
        // Queued after the game is built, so that building it cannot use them up.
        foreach (var d in draws) random.Ints.Enqueue(d);
        var offer = MissionCoinForMoneyGenerator.Generate(g.Game);
        Assert.Empty(random.Ints);
        Assert.Equal((MissionState.WAIT, 0, type, amount, period, cost),
            (offer.state, offer.turn, offer.rewardType, offer.rewardAmount, offer.period, offer.cost));
    }

    /// <summary>
    /// The value is the total for all adverts so far, not the step of the latest one: a success
    /// goes from 2 to 4 and stays there, a failure from -0.5 to -0.9.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0f)]
    [InlineData(true, 1, 2f)]
    [InlineData(true, 2, 4f)]
    [InlineData(true, 3, 4f)]
    [InlineData(false, 1, -0.5f)]
    [InlineData(false, 2, -0.9f)]
    public void Advert_shares_of_a_mission_result(bool success, int adsWatched, float addition)
    {
        var g = new MissionGame();
        Assert.Equal(addition, g.Missions.GetMissionAdsBonusAddition(success, adsWatched));
    }

    [Fact]
    public void Two_adverts_after_a_success_of_1000_add_2000_each_and_a_third_adds_nothing()
    {
        var g = new MissionGame();
        var (mission, result) = GradedInvesting(g);
        Assert.Equal(1000, result, 6);
        // Read after the close, so the net result is already in the wallet. Each advert pays the
        // difference between two totals, (4 - 2) × 1,000 for the second, and the closed mission
        // can still be paid although it has left its list.
        var money = g.Wallet.GetMoney();
        Assert.True(g.Missions.AddMissionBonusMoney(mission, 1));
        Assert.Equal(money + 2000, g.Wallet.GetMoney(), 6);
        Assert.True(g.Missions.AddMissionBonusMoney(mission, 2));
        Assert.Equal(money + 4000, g.Wallet.GetMoney(), 6);
        Assert.False(g.Missions.AddMissionBonusMoney(mission, 3));
        Assert.Equal(money + 4000, g.Wallet.GetMoney(), 6);
    }

    /// <summary>An accepted investing mission closed on its last day with a net result of 1,000 (capital 1,000 → 1,500 beside a sum of 1,000: a bonus of 1,250 less the investor's 250).</summary>
    internal static (MissionDataInvesting Mission, double Result) GradedInvesting(MissionGame g)
    {
        // The lent 1,000 is half of the 2,000 in play, so the investor takes half of the gain of
        // 500. Growth of 25% is HIGH, hence 250 × 5 = 1,250.
        var mission = new MissionDataInvesting(40, 1000) { state = MissionState.STARTED, turn = 40, moneyBefore = 1000, moneyAfter = 1500 };
        g.Game.data.missionsInvesting.Add(mission);
        var net = g.Missions.GetMissionInvestingNetResult(mission);
        g.Missions.CloseMission(mission);
        return (mission, net);
    }
}
