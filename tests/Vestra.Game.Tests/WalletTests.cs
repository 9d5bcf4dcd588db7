/*
 * Checks the wallet's cash, credit, coins and ingots, the measures derived from them, and the
 * change events they raise. Tests either book through the wallet manager, which applies its limits
 * and notifies, or write to the save data directly to set up a state without those checks. A
 * second class covers values that depend on upgrade levels, the offer that helps a player who
 * can't pay for the day, and the player's place in the rich list. The expected sums build on the
 * 2000 cash and zero credit of a new TestGame.
 */
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.Game.Platform;
using Vestra.Game.Progress;
using Vestra.Game.Trade;

namespace Vestra.Game.Tests;

public class WalletTests
{
    /// <summary>
    /// Cash goes from 2000 to -500, and 1000 credit lifts the available money and total funds to
    /// 500 while own funds stay at -500. Daily income depends on cash alone, so it stays at its
    /// base of 10 despite the positive total.
    /// </summary>
    [Fact]
    public void Negative_cash_with_credit()
    {
        var game = new TestGame();
        var w = game.Game.walletManager;
        w.AddMoney(-2500, false);
        w.AddCredit(1000);
        Assert.Equal(-500, w.GetMoney());
        Assert.Equal(500, w.GetAvailableMoney());
        Assert.Equal(-500, w.GetOwnFunds());
        Assert.Equal(-500, w.GetOwnFundsForGraph());
        Assert.Equal(500, w.GetTotalFunds());
        Assert.Equal(500, w.GetFundsForInvestingMission());
        Assert.Equal(10, w.GetDailyIncome());
    }

    /// <summary>
    /// 1e301 is a finite number, so a check for NaN and infinity alone would let it through. A
    /// refused sum leaves both balances as they were.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    [InlineData(1e301)]
    public void A_sum_that_is_not_a_number_never_reaches_the_wallet_and_the_game_still_saves(double value)
    {
        var game = new TestGame();
        var w = game.Game.walletManager;
        w.AddMoney(value, true);
        w.AddCredit(value);
        Assert.Equal((2000, 0), (w.GetMoney(), w.GetCredit()));
        Assert.True(game.Game.SaveGame());
    }

    /// <summary>
    /// A step that would leave the range is refused as a whole, not cut to fit: 500 - 501 keeps the
    /// credit at 500 instead of setting it to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, true)]
    [InlineData(500, -500, true)]
    [InlineData(500, -501, false)]      // below 0
    [InlineData(0, double.MaxValue / 2, false)] // above the limit
    public void Credit_stays_between_0_and_its_limit(double credit, double step, bool taken)
    {
        var game = new TestGame();
        var w = game.Game.walletManager;
        game.Game.data.wallet.credit = credit;
        w.AddCredit(step);
        Assert.Equal(taken ? credit + step : credit, w.GetCredit());
    }

    /// <summary>
    /// Available money is cash plus credit, here -4500 + 5000 = 500. Repaying 1000 is refused
    /// outright, while repaying exactly 500 is allowed and uses up the rest.
    /// </summary>
    [Fact]
    public void A_repayment_the_available_money_does_not_cover_is_refused()
    {
        var game = new TestGame();
        var w = game.Game.walletManager;
        game.Game.data.wallet.credit = 5000;
        game.Game.data.wallet.money = -4500; // 500 available
        w.AddCredit(-1000);
        Assert.Equal(5000, w.GetCredit());
        w.AddCredit(-500);
        Assert.Equal(4500, w.GetCredit());
    }

    /// <summary>
    /// Sums saturate at the limits of their type. Ingots start one above the minimum, so
    /// subtracting 3 would wrap to a large positive number if it weren't clamped.
    /// </summary>
    [Fact]
    public void Counters_at_their_maximum_stay_there()
    {
        var game = new TestGame();
        var data = game.Game.data;
        data.day = int.MaxValue;
        data.AddDay();
        data.exp = long.MaxValue;
        game.Game.upgradeManager.AddExp(EXP.every_day, null);
        data.wallet.coins = int.MaxValue;
        game.Game.walletManager.AddCoins(3);
        data.wallet.ingots = int.MinValue + 1;
        game.Game.walletManager.AddIngots(-3);
        Assert.Equal((int.MaxValue, long.MaxValue, int.MaxValue, int.MinValue), (data.day, data.exp, data.wallet.coins, data.wallet.ingots));
    }

    [Fact]
    public void Credit_raises_only_the_measures_that_count_it()
    {
        var game = new TestGame();
        var w = game.Game.walletManager;
        // Both arrays must list the measures in the same order, because they are subtracted
        // pairwise and compared with the expected differences by position.
        var before = new[] { w.GetMoney(), w.GetAvailableMoney(), w.GetTotalFunds(), w.GetFundsForInvestingMission(), w.GetOwnFunds(), w.GetOwnFundsForGraph(), w.GetPayPerTurn() };
        var raised = 0;
        w.AvailableMoney.Changed += _ => raised++;
        w.AddCredit(1000);
        var after = new[] { w.GetMoney(), w.GetAvailableMoney(), w.GetTotalFunds(), w.GetFundsForInvestingMission(), w.GetOwnFunds(), w.GetOwnFundsForGraph(), w.GetPayPerTurn() };
        Assert.Equal(new[] { 0.0, 1000, 1000, 1000, 0, 0, 0 }, after.Zip(before, (a, b) => a - b));
        Assert.Equal(1, raised);
        Assert.Equal(0, w.GetCreditDayCommission());
    }

    /// <summary>
    /// Income is 10 plus 0.005 of the cash. The rate is single precision, so 20000 gives
    /// 109.99999776 instead of 110, and cash of 0 or less adds nothing and takes nothing away.
    /// </summary>
    [Theory]
    [InlineData(20000, 109.99999776482582)]
    [InlineData(0, 10)]
    [InlineData(-1, 10)]
    public void Daily_income(double cash, double income)
    {
        var game = new TestGame();
        game.Game.data.wallet.money = cash;
        Assert.Equal(income, game.Game.walletManager.GetDailyIncome());
    }

    [Fact]
    public void Pay_per_turn_without_orders_is_the_current_exchange_fee()
    {
        var game = new TestGame();
        var fee = game.Game.exchangesManager.GetCurrentDefExchange().payPerDay;
        Assert.Equal(fee, game.Game.walletManager.GetPayPerTurn());
    }

    [Fact]
    public void Coins_and_ingots_notify_and_raise_with_the_new_total()
    {
        var game = new TestGame();
        var w = game.Game.walletManager;
        var totals = new List<int>();
        w.Coins.Changed += totals.Add;
        // Ingot totals are stored negated so that one list can show both the order of events and
        // which currency raised them.
        w.Ingots.Changed += v => totals.Add(-v);
        w.AddCoins(0);
        w.AddCoins(3);
        w.AddIngots(2);
        w.AddMoney(150, true);
        w.AddMoney(-20, false);
        Assert.Equal(new[] { 0, 3, -2 }, totals);
        // The flag of AddMoney decides whether the Ui is told: the booking of 150 appears, the one
        // of -20 does not, yet both count in the balance. Adding 0 coins still notifies.
        Assert.Equal(new[] { "AddCoins 0", "AddCoins 3", "AddIngots 2", "AddMoney 150" }, game.Ui.Calls);
        Assert.Equal(3, w.GetCoins());
        Assert.Equal(2130, w.GetMoney());
    }

    [Fact]
    public void A_watched_value_hands_over_each_new_value_until_the_watch_is_disposed()
    {
        var game = new TestGame();
        var logic = game.Game;
        var seen = new List<string>();
        var money = logic.walletManager.AvailableMoney.Watch(v => seen.Add($"money {v}"));
        var day = logic.Day.Watch(d => seen.Add($"day {d}"));
        var start = logic.walletManager.GetAvailableMoney();
        logic.walletManager.AddMoney(100, false);
        // Single also proves that Watch doesn't hand over the current value on subscribing; the
        // first entry comes from the first change.
        Assert.Equal($"money {start + 100}", seen.Single());
        Assert.Equal(start + 100, logic.walletManager.AvailableMoney.Value);

        seen.Clear();
        Assert.Null(logic.MakeTurn().Blocker);
        // The day is published once, at the end of the turn, after the day's bookings.
        Assert.Equal($"day {logic.GetDay()}", seen[^1]);
        Assert.Single(seen, s => s.StartsWith("day", StringComparison.Ordinal));

        seen.Clear();
        money.Dispose();
        day.Dispose();
        // Disposing a watch a second time must do nothing.
        day.Dispose();
        logic.walletManager.AddMoney(5, false);
        logic.MakeTurn();
        Assert.Empty(seen);
    }

    /// <summary>
    /// Efficiency is the gain over the starting 2000 divided by the days played: (3000 - 2000) / 10
    /// = 100 and (1000 - 2000) / 4 = -250. Day 0 yields 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 3000, 100)]
    [InlineData(0, 0, 3000, 0)]
    [InlineData(0, 4, 1000, -250)]
    public void Efficiency_per_day(int _, int day, double funds, double efficiency)
    {
        var game = new TestGame();
        game.Game.data.day = day;
        game.Game.data.wallet.money = funds;
        Assert.Equal(efficiency, game.Game.walletManager.GetEfficiency());
    }

    [Fact]
    public void Credit_limit_comes_from_the_last_exchange()
    {
        var game = new TestGame();
        Assert.Equal(game.Game.exchangesManager.GetLastDefExchange()!.accessCost - 1000, game.Game.walletManager.GetMaxCredit());
        var balance = TestGame.MakeBalance(
            """{"a":{"production":{"other countries":1},"baseCost":1,"orderNumber":0}}""",
            """{"s0":{"products":["a"],"accessOrder":0},"s5":{"products":[],"accessCost":101000,"accessOrder":5}}""");
        // The current exchange is s0, but the limit comes from s5, the last by accessOrder: 101000
        // - 1000 = 100000. The wallet asks the game for its exchanges manager on each call, so
        // replacing the manager takes effect at once.
        game.Game.exchangesManager = new ExchangesManager(game.Game, balance, new SaveData { currentStock = "s0" });
        Assert.Equal(100000, game.Game.walletManager.GetMaxCredit());
    }
}

public class UpgradeValueTests
{
    private static TestGame WithLevel(UpgradeType type, int level)
    {
        var game = new TestGame();
        Add(game, type, level);
        return game;
    }

    /// <summary>
    /// Writes the level as a saved record and then replaces the manager, so that the level is read
    /// from the save data like that of a loaded game.
    /// </summary>
    private static void Add(TestGame game, UpgradeType type, int level)
    {
        game.Game.data.evolutions.Add(new UpgradeData(level, type));
        game.Game.upgradeManager = new UpgradeManager(game.Game, game.Game.data);
    }

    /// <summary>
    /// One fee level gives 100 * 0.85 = 85, and two credit levels give 100000 * 1.3. The odd last
    /// digits are that product in single precision, so the exact comparison also pins the float
    /// arithmetic.
    /// </summary>
    [Fact]
    public void Upgrades_scale_the_exchange_fee_and_the_credit_limit()
    {
        var balance = TestGame.MakeBalance(
            """{"a":{"production":{"other countries":1},"baseCost":1,"orderNumber":0}}""",
            """{"s0":{"products":["a"],"payPerDay":100,"accessOrder":0},"s5":{"products":[],"accessCost":101000,"accessOrder":5}}""");
        var game = WithLevel(UpgradeType.STOCK_PAY_PER_DAY_MINUS, 1);
        Add(game, UpgradeType.CREDIT_MAX_PLUS, 2);
        game.Game.exchangesManager = new ExchangesManager(game.Game, balance, new SaveData { currentStock = "s0" });
        Assert.Equal(85f, game.Game.exchangesManager.GetPayPerTurn());
        Assert.Equal(129999.9921875, game.Game.walletManager.GetMaxCredit());
    }

    [Fact]
    public void Levels_above_five_count_as_five()
    {
        var game = WithLevel(UpgradeType.EXP_PLUS, 9);
        Assert.Equal(5, game.Game.upgradeManager.GetLevel(UpgradeType.EXP_PLUS));
        Assert.Equal(0, game.Game.upgradeManager.GetLevel(UpgradeType.NEWS_AMOUNT_PLUS));
    }

    [Fact]
    public void The_money_blocker_offer_follows_the_wallet()
    {
        var game = new TestGame();
        var wallet = game.Game.walletManager;
        Assert.Equal(WalletManager.ComputeMoneyBlockerOffer(wallet.GetPayPerTurn(), wallet.GetAvailableMoney()), wallet.GetMoneyBlockerOffer());
        // Brings the available money to exactly -700, whatever the game started with.
        wallet.AddMoney(-wallet.GetAvailableMoney() - 700, false);
        // The offer covers the shortfall and adds ten turns' costs, but at least 1000. With costs
        // of 50 per turn that would be 1000 + 700 = 1700, with 200 it would be 2000 + 700 = 2700.
        Assert.Equal(Math.Max(10 * wallet.GetPayPerTurn(), 1000) + 700, wallet.GetMoneyBlockerOffer(), 6);
    }

    [Fact]
    public void The_money_blocker_offer_pays_only_while_the_money_is_short()
    {
        var game = new TestGame();
        var wallet = game.Game.walletManager;
        var money = wallet.GetMoney();
        Assert.Equal(0, wallet.PayMoneyBlockerOffer()); // the day can be paid: nothing to unblock
        Assert.Equal(money, wallet.GetMoney());

        wallet.AddMoney(-wallet.GetAvailableMoney() - 700, false);
        var offer = wallet.GetMoneyBlockerOffer();
        Assert.Equal(offer, wallet.PayMoneyBlockerOffer());
        // The payment leaves at least 1000 and at least ten turns' costs, so the next call finds
        // the day payable and returns 0.
        Assert.Equal(-700 + offer, wallet.GetAvailableMoney(), 6);
        Assert.Equal(0, wallet.PayMoneyBlockerOffer()); // paid once: the day is no longer blocked
    }

    /// <summary>
    /// The rank is one more than the number of people who own at least as much. Funds of 0 and -50
    /// both give 70, because nobody in the table has less than 0.
    /// </summary>
    [Theory]
    [InlineData(300_000_000_000, 1)]
    [InlineData(219_000_000_000, 2)]  // a tie: the player comes after the table's person
    [InlineData(100, 69)]
    [InlineData(0, 70)]
    [InlineData(-50, 70)]
    public void The_player_ranks_after_everyone_with_at_least_as_much(double funds, int rank) =>
        Assert.Equal(rank, RichList.PlayerRank(RichList.Create(), funds));
}
