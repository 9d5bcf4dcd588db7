/*
 * Checks the game as a whole: the order of steps in a day turn, what blocks a turn, saving and
 * loading, long runs and the turn report. Tests that care about order use Probe, which merges UI
 * notices, analytics and model events into one list, so sequences across those channels can be
 * compared exactly. The other tests mostly build a TestGame and inspect its state, stored
 * preferences and log. State is often written straight into the game's data to reach a situation
 * without playing up to it.
 */
using Vestra.Game.Market;
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Game.Progress;

namespace Vestra.Game.Tests;

public class TradingGameTests
{
    /// <summary>Writes what the game tells the player ("ui."), analytics and model events into one ordered list.</summary>
    private sealed class Probe : IAnalyticsClient
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// Turns a notice into a short text line. Types not listed fall through to their own text,
        /// so an unexpected notice still lands in the log and breaks an exact comparison.
        /// </summary>
        private void Told(GameEvent e) => Log.Add(e switch
        {
            DailyBonusDue n => $"ui.DailyBonus {n.Force}",
            RateGameDue n => $"ui.RateGame {n.Force}",
            MissionGraded => "ui.MissionResult",
            MessageNotice n => "ui.Message " + n.Key,
            LevelReached => "ui.Message " + UpgradeManager.NEW_LEVEL_MESSAGE,
            MoneyNotice => "ui.Money",
            CoinsNotice n => $"ui.Coins {n.Value}",
            IngotsNotice n => $"ui.Ingots {n.Value}",
            ExpNotice => "ui.Exp",
            OptionSettled => "ui.OptionResult",
            _ => "ui." + e,
        });
        /// <summary>
        /// Writes the key alone when there are no properties, otherwise pairs after it, as in
        /// "event TurnBlocker type=no_money".
        /// </summary>
        public void LogEvent(string key, OrderedDictionary<string, object>? properties) =>
            Log.Add("event " + key + (properties is null ? "" : " " + string.Join(",", properties.Select(p => $"{p.Key}={p.Value}"))));
        /// <summary>
        /// Only the property names are logged, so the tests pin which values are sent and in what
        /// order without depending on the amounts.
        /// </summary>
        public void SetUserProperties(OrderedDictionary<string, object> values) =>
            Log.Add("user " + string.Join(",", values.Keys));

        /// <summary>
        /// Creates a game with a fixed seed and clock, so its log is repeatable. The probe is
        /// passed in as the analytics client before creation, while the event handlers can only be
        /// attached afterwards; events raised during creation are therefore not recorded through
        /// them.
        /// </summary>
        public static (TradingGame, Probe) Game()
        {
            var probe = new Probe();
            var services = new PlatformServices
            {
                Preferences = new MemoryPreferences(),
                Random = new SeededRandom(5),
                Clock = new ManualClock(new DateTime(2026, 1, 1)),
                Analytics = probe,
            };
            var logic = TradingGame.Create(services);
            logic.Happened += probe.Told;
            logic.walletManager.AvailableMoney.Changed += _ => probe.Log.Add("money");
            logic.walletManager.Coins.Changed += v => probe.Log.Add($"coins {v}");
            logic.walletManager.Ingots.Changed += v => probe.Log.Add($"ingots {v}");
            logic.newsManager.ChangeNewsEvent += () => probe.Log.Add("news");
            logic.missionsManager.BlockerEvent += b => probe.Log.Add($"blocker {b}");
            logic.upgradeManager.Exp.Changed += v => probe.Log.Add($"exp {v}");
            logic.ChangeProductEvent += () => probe.Log.Add("product");
            logic.Day.Changed += _ => probe.Log.Add("turn");
            logic.tradeManager.OrderChangedEvent += (k, has) => probe.Log.Add($"order {k} {has}");
            logic.tradeManager.OptionChangedEvent += (k, has) => probe.Log.Add($"option {k} {has}");
            return (logic, probe);
        }
    }

    [Fact]
    public void Day_turn_runs_its_steps_in_order()
    {
        var (logic, probe) = Probe.Game();
        // Copied before the turn, because the new day's price is checked against the trend as it
        // stood then.
        var yesterdayTrend = logic.data.products.Select(p => p.trendCost).ToList();
        // Runs in the middle of the turn and shows that the running flag is already set when the
        // day changes; it must be cleared again once MakeTurn returns.
        logic.Day.Changed += _ => Assert.True(logic.isMakingTurn);
        logic.MakeTurn();

        // The whole log is compared, so an added, missing or moved step fails. Money moves before
        // the news, prices follow the news and the day's award, and the user properties are sent
        // last.
        Assert.Equal(new[]
        {
            "money", "money", "blocker True", "news", "exp 1", "ui.Exp", "product", "turn", "ui.RateGame False",
            "user MoneyCurrent,IngotsCurrent,CoinsCurrent,StockNumber,SlotAmount,OrderAmount,LoanCurrent,TurnNumber",
        }, probe.Log);
        Assert.False(logic.isMakingTurn);
        Assert.Equal(1, logic.GetDay());
        Assert.Equal(4, logic.GetStat().funds.Count); // recorded before the day's money moved
        Assert.Equal(2000, logic.GetStat().funds[^1]);
        Assert.Equal(yesterdayTrend, logic.data.products.Select(p => p.GetLastCost()));
        var fee = logic.exchangesManager.GetCurrentDefExchange().payPerDay;
        // Income is 10 plus 0.5 percent of 2000, so 20, less the exchange fee. The rate is widened
        // from single precision to match the game's arithmetic exactly.
        Assert.Equal(2000 + (10 + 2000 * (double)0.005f) - fee, logic.walletManager.GetMoney());
        Assert.Equal(0, logic.bestRecords.Get(BestRecords.bestEfficiencyKey));
    }

    [Fact]
    public void A_turn_started_inside_a_turn_is_ignored()
    {
        var (logic, _) = Probe.Game();
        TurnBlocker? inner = null;
        // The product event is raised inside the turn, so this call is nested. If it were not
        // refused, it would raise the event again and recurse without end.
        logic.ChangeProductEvent += () => inner = logic.MakeTurn().Blocker;
        logic.MakeTurn();
        Assert.Equal(1, logic.GetDay());
        Assert.Equal(TurnBlockReason.TurnRunning, inner?.reason);
    }

    /// <summary>
    /// The turn moves the day on by one, so 24 and 99 arrive at days 25 and 100. The null rows run
    /// the same days under the tutorial and expect neither the bonus nor the event.
    /// </summary>
    [Theory]
    [InlineData(24, false, "ui.DailyBonus True")]
    [InlineData(99, false, "event Day100")]
    [InlineData(24, true, null)]
    [InlineData(99, true, null)]
    public void Day_25_and_day_100_unless_the_tutorial_runs(int dayBefore, bool tutorial, string? expected)
    {
        var (logic, probe) = Probe.Game();
        logic.tutorialRunning = tutorial;
        logic.data.day = dayBefore;
        logic.MakeTurn();
        if (expected is null)
        {
            Assert.DoesNotContain(probe.Log, l => l.StartsWith("ui.DailyBonus", StringComparison.Ordinal) || l == "event Day100");
            Assert.Contains("news", probe.Log); // the news views still refresh
        }
        else Assert.Contains(expected, probe.Log);
    }

    [Fact]
    public void No_money_blocker_describes_the_state_after_the_turn()
    {
        var (logic, probe) = Probe.Game();
        // Exactly the day's costs of an exchange whose fee is above the daily income: this turn runs,
        // the next one cannot be paid.
        logic.data.currentStock = "zurich";
        // Read after the exchange is switched, since the daily cost depends on the current
        // exchange.
        logic.data.wallet.money = logic.walletManager.GetPayPerTurn();
        // This turn is not blocked, because money equal to the cost is enough. The blocker event
        // logged below concerns the next turn.
        Assert.Null(logic.MakeTurn().Blocker);
        Assert.Contains("event TurnBlocker type=no_money", probe.Log);
        Assert.DoesNotContain("event TurnBlocker type=has_mission_to_close", probe.Log);
    }

    /// <summary>
    /// Selects which obstacles are set up. EqualMoney is the boundary case where the wallet holds
    /// exactly the day's cost.
    /// </summary>
    public enum Block { None, Mission, Money, Both, EqualMoney }

    [Theory]
    [InlineData(Block.None, null)]
    [InlineData(Block.EqualMoney, null)]
    [InlineData(Block.Money, TurnBlockReason.NoMoney)]
    [InlineData(Block.Mission, TurnBlockReason.MissionToClose)]
    [InlineData(Block.Both, TurnBlockReason.MissionToClose)]
    public void The_day_turn_refuses_itself_while_the_game_blocks_it(Block block, TurnBlockReason? reason)
    {
        var (logic, _) = Probe.Game();
        // A started mission whose turn has reached the 20 it was built with, so it is waiting to
        // be closed.
        var mission = new MissionDataInvesting(20, 5000) { state = MissionState.STARTED, turn = 20 };
        if (block is Block.Mission or Block.Both) logic.data.missionsInvesting.Add(mission);
        var pay = logic.walletManager.GetPayPerTurn();
        if (block is Block.Money or Block.Both) logic.data.wallet.money = -300;
        if (block is Block.EqualMoney) logic.data.wallet.money = pay;
        // Taken before both GetTurnBlocker and MakeTurn, so the later comparison shows that
        // neither the query nor the refused turn changes the state.
        var before = logic.data.ToJson();

        var blocker = logic.GetTurnBlocker();
        var refused = logic.MakeTurn().Blocker;

        Assert.Equal(reason, blocker?.reason);
        // The query and the refused turn must report the same blocker; with both obstacles
        // present, the mission wins over the money.
        Assert.Equal(blocker, refused);
        if (reason is null)
        {
            Assert.Equal(1, logic.GetDay());
            return;
        }
        // Refused: nothing moved, the reason carries what resolves it.
        Assert.Equal(before, logic.data.ToJson());
        if (reason == TurnBlockReason.MissionToClose) Assert.Same(mission, refused!.mission);
        // The money-blocker offer: ten days of costs, at least 1000, plus the debt.
        else Assert.Equal(Math.Max(10 * pay, 1000) + 300, refused!.moneyOffer, 6);
    }

    /// <summary>
    /// Ten days of costs with a floor of 1000, plus any debt. Pay 50 gives 500, lifted to 1000, and
    /// the 200 in hand is not deducted; pay 300 with a debt of 500 gives 3000 + 500 = 3500.
    /// </summary>
    [Theory]
    [InlineData(50, 200, 1000)]
    [InlineData(300, -500, 3500)]
    [InlineData(150, 0, 1500)]
    public void The_money_blocker_offer(double pay, double available, double offer) =>
        Assert.Equal(offer, Vestra.Game.Trade.WalletManager.ComputeMoneyBlockerOffer(pay, available));

    [Fact]
    public void Force_update_pushes_every_view_once()
    {
        var (logic, probe) = Probe.Game();
        // Added straight to the state, bypassing the trade manager, so no event is raised until
        // Start pushes the views.
        logic.data.orders.Add(new Trade.OrderData { productKey = "corn" });
        logic.Start();
        var keys = logic.GetBalance().GetDefProducts().Keys.ToList();
        // Money is pushed twice, and coins and ingots come as a notice followed by the value
        // event. The comparison is exact, so any further repeat would fail.
        var expected = new List<string> { "money", "ui.Coins 0", "coins 0", "ui.Ingots 0", "ingots 0", "money", "product", "news" };
        // Each product gets an order and an option event even when nothing is open, which lets a
        // view clear itself; only corn reports an order.
        foreach (var k in keys)
        {
            expected.Add($"order {k} {k == "corn"}");
            expected.Add($"option {k} False");
        }
        expected.AddRange(new[] { "blocker True", "exp 0", "ui.Exp" });
        Assert.Equal(expected, probe.Log);
    }

    [Fact]
    public void Saved_game_loads_back_into_a_new_scene()
    {
        var game = new TestGame();
        game.Game.MakeTurn();
        game.Game.MakeTurn();
        // Returning from a pause writes nothing; only going into one saves, and it does so once.
        game.Game.OnApplicationPause(false);
        Assert.False(game.Prefs.HasKey("data_v2"));
        game.Game.OnApplicationPause(true);
        var saved = game.Prefs.GetString("data_v2");
        Assert.Equal(1, game.Prefs.SaveCount);

        // Built on the same services, so it reads the text just stored. Serialising it again must
        // give the identical text.
        var again = TradingGame.Create(game.Services);
        Assert.NotSame(game.Game, again);
        Assert.Equal(2, again.GetDay());
        Assert.Equal(saved, again.data.ToJson());
        Assert.False(again.loadFailed);
    }

    [Fact]
    public void Nothing_is_written_without_products()
    {
        var game = new TestGame();
        // A state without products is not a playable game, so quitting must not store it.
        game.Game.data.products.Clear();
        game.Game.OnApplicationQuit();
        Assert.False(game.Prefs.HasKey("data_v2"));
    }

    [Fact]
    public void Reset_writes_a_new_game_and_keeps_the_best_values()
    {
        var game = new TestGame();
        // Best values live under their own preference keys outside the saved game, which is why a
        // reset that overwrites the save leaves them in place.
        game.Prefs.SetString(BestRecords.bestProfitKey, "12");
        game.Game.data.day = 40;
        game.Game.ResetGame();
        var fresh = SaveData.FromJson(game.Prefs.GetString("data_v2"));
        Assert.Equal(0, fresh.day);
        Assert.Equal(2000, fresh.wallet.money);
        Assert.Equal("12", game.Prefs.GetString(BestRecords.bestProfitKey));
    }

    /// <summary>
    /// Covers broken JSON as well as text that parses but cannot be a game: null, an empty object,
    /// an array, missing members, a product without key or prices, and an unknown product.
    /// </summary>
    [Theory]
    [InlineData("{\"day\":3,\"products\":[{\"key\":")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("[1,2]")]
    [InlineData("{\"products\":null,\"wallet\":null,\"currentStock\":null}")]
    [InlineData("{\"products\":[{\"key\":null,\"costs\":null}],\"currentStock\":\"chicago\"}")]
    [InlineData("{\"products\":[{\"key\":\"unobtainium\",\"costs\":[1,2]}],\"currentStock\":\"chicago\"}")]
    public void Unreadable_state_starts_a_new_game_and_keeps_the_text(string stored)
    {
        var sink = new MemoryLogSink();
        var game = new TestGame(prepare: s =>
        {
            s.Preferences.SetString("data_v2", stored);
            // The first backup key is already taken, so the unreadable text must go to the key
            // ending in _2 and the earlier text must survive.
            s.Preferences.SetString(TradingGame.UNREADABLE_SAVE_KEY, "an earlier one");
        }, log: sink);
        var logic = game.Game;
        Assert.True(logic.loadFailed);
        Assert.Equal(TradingGame.UNREADABLE_SAVE_KEY + "_2", logic.unreadableSaveKey);
        Assert.Equal(stored, game.Prefs.GetString(logic.unreadableSaveKey!));
        Assert.Equal("an earlier one", game.Prefs.GetString(TradingGame.UNREADABLE_SAVE_KEY));
        Assert.Equal(0, logic.GetDay());
        Assert.Equal(logic.GetBalance().GetDefProducts().Count, logic.data.products.Count);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(logic.unreadableSaveKey!, StringComparison.Ordinal));
        logic.MakeTurn(); // the new game plays
        // A failed load does not block later saves: the new game replaces the unreadable text
        // under the normal key.
        logic.SaveGame();
        Assert.Equal(1, SaveData.FromJson(game.Prefs.GetString("data_v2")).day);
    }
}

public class LongRunTests
{
    [Fact]
    public void A_new_game_plays_150_days_with_prices_inside_sane_bounds()
    {
        var game = new TestGame(seed: 11);
        for (var i = 0; i < 150; i++) game.Game.MakeTurn();
        // Also shows that no turn was refused, since the return values in the loop are not looked
        // at.
        Assert.Equal(150, game.Game.GetDay());
        // Histories are bounded: 150 turns leave 90 fund entries and 100 prices per product, so
        // the range check below covers just the prices still kept.
        Assert.Equal(90, game.Game.GetStat().funds.Count);
        foreach (var p in game.Game.data.products)
        {
            Assert.Equal(100, p.costs.Count);
            Assert.All(p.costs, c => Assert.InRange(c, p.baseCost * 0.2f, p.baseCost * 5.5f));
        }
        // User properties are sent once per turn, and the last set carries the final day number.
        Assert.Equal(150, game.Analytics.UserProperties.Count);
        Assert.Equal(150, game.Analytics.UserProperties[^1]["TurnNumber"]);
    }

    [Fact]
    public void A_state_holding_a_value_that_is_not_a_number_is_not_saved_and_the_stored_game_stays()
    {
        var sink = new MemoryLogSink();
        var game = new TestGame(log: sink);
        var logic = game.Game;
        logic.MakeTurn();
        Assert.True(logic.SaveGame());
        // The good save serves as the reference: the refused save must leave exactly this text
        // behind.
        var stored = game.Prefs.GetString("data_v2");

        // JSON has no number form for NaN, so SaveGame has to report false and log an error
        // instead of writing.
        logic.data.wallet.money = double.NaN;
        Assert.False(logic.SaveGame());
        Assert.Equal(stored, game.Prefs.GetString("data_v2"));
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("not a number", StringComparison.Ordinal));
    }
}

public class TurnReportTests
{
    [Fact]
    public void A_busy_day_keeps_every_event_and_news_in_order()
    {
        var report = new TurnReport();
        // The notices carry different numbers, so a swapped or repeated entry would show up.
        var events = Enumerable.Range(1, 7).Select(i => (GameEvent)new CoinsNotice(i)).ToList();
        var news = Enumerable.Range(0, 5).Select(i => new NewsData("war", null, 10 + i, 1)).ToList();
        Assert.Empty(report.Events);
        Assert.Empty(report.NewsAdded);
        for (var i = 0; i < events.Count; i++)
        {
            report.Add(events[i]);
            // Checked after each addition and not only at the end, so an error at any size from
            // one to seven entries is caught.
            Assert.Equal(events.Take(i + 1), report.Events);
            Assert.Equal(events[i], report.Events[i]);
        }
        for (var i = 0; i < news.Count; i++)
        {
            report.AddNews(news[i]);
            Assert.Equal(news.Take(i + 1), report.NewsAdded);
        }
        // The index equal to the count and the index -1 must both throw, the two nearest positions
        // outside the list.
        Assert.Throws<ArgumentOutOfRangeException>(() => report.Events[events.Count]);
        Assert.Throws<ArgumentOutOfRangeException>(() => report.Events[-1]);
    }

    [Fact]
    public void The_daily_award_is_told_with_one_notice_until_the_award_changes()
    {
        var g = new TestGame();
        var first = g.Game.MakeTurn().Events.OfType<ExpNotice>().Single();
        var second = g.Game.MakeTurn().Events.OfType<ExpNotice>().Single();
        // Two days in a row with the same award reuse one notice object. Single also shows that
        // each turn reports exactly one experience notice.
        Assert.Same(first, second);
        Assert.Equal(EXP.every_day, first.Item.expType);

        // A different award in between makes the next daily notice a new object, though its type
        // and value equal those of the first.
        g.Game.upgradeManager.AddExp(EXP.order_close_fail, null);
        var third = g.Game.MakeTurn().Events.OfType<ExpNotice>().Single();
        Assert.NotSame(first, third);
        Assert.Equal((EXP.every_day, first.Item.expValue), (third.Item.expType, third.Item.expValue));
    }
}
