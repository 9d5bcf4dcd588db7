/*
 * Times mid-play day turns against the bare arithmetic of TurnFloor and, on request, splits a turn
 * into phases. Run turns one built game into JSON once, and each batch of DayTurnBenchmark.TURNS
 * turns starts from that text, in the warm-up, the measurement and the phase split alike. Order
 * matters: the warm-up and the pause come before the first clock, the floor follows the real
 * turns, and Phases comes last, getting its games through the Restore function handed to it. All
 * state lives in locals, so nothing carries over between calls.
 */
using System.Diagnostics;
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Sim;

namespace Vestra.Bench;

/// <summary>
/// The day turn of <see cref="DayTurnBenchmark"/> in a plain loop, without the benchmark harness:
/// for a sampling profiler (perf with DOTNET_PerfMapEnabled=1) or an instruction counter.
/// Prints the time and the bytes allocated per turn.
/// </summary>
public static class TurnLoop
{
    public static void Run(int turns)
    {
        var midGame = MidGame.Build().Game.data.ToJson();
        TradingGame Restore() => MidGame.Restore(midGame);
        // This first game serves only the printout below: the warm-up restores a new one at turn
        // 0, then after every 1000 turns, 30 times in all.
        var game = Restore();
        if (Environment.GetEnvironmentVariable("VESTRA_TURN_PHASES") == "1")
            Console.WriteLine($"news {game.data.news.Count} (all-products {game.data.news.Count(n => n.ForAllProducts())}), boosts {game.boostsManager.GetBoosts().Count}, " +
                              $"products {game.productsManager.GetProductControllers().Count()}, countries {game.productsManager.GetProductControllers().Sum(c => c.GetProduction().Count)}");
        for (var turn = 0; turn < DayTurnBenchmark.WARM_UP_TURNS; turn++)
        {
            if (turn % DayTurnBenchmark.TURNS == 0) game = Restore();
            game.MakeTurn();
        }
        // The runtime compiles optimised code in the background; without the pause the first
        // batches could still run slower code.
        Thread.Sleep(500);
        var measured = TimeSpan.Zero;
        long bytes = 0;
        var refused = 0;
        for (var done = 0; done < turns; done += DayTurnBenchmark.TURNS)
        {
            // Restoring comes before both readings, so parsing the save counts neither as time nor
            // as bytes. The byte counter covers this thread only: what a turn allocated on another
            // thread would be missing.
            game = Restore();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < DayTurnBenchmark.TURNS; i++)
                if (game.MakeTurn().Blocker is not null) refused++;
            measured += clock.Elapsed;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // A count from 1 to 999 still plays one whole batch, so the divisor is raised to 1000. As
        // a double it also keeps the fractions in the per-turn figures.
        var n = (double)Math.Max(turns, DayTurnBenchmark.TURNS);
        var floor = new TurnFloor();
        for (var i = 0; i < DayTurnBenchmark.WARM_UP_TURNS; i++) floor.Turn();
        var floorClock = Stopwatch.StartNew();
        for (var i = 0; i < n; i++) floor.Turn();
        var floorUs = floorClock.Elapsed.TotalMicroseconds / n;
        Console.WriteLine($"{n:0} turns: {measured.TotalMicroseconds / n:0.00} us and {bytes / n:0} B a turn; the floor {floorUs:0.00} us: {measured.TotalMicroseconds / n / floorUs:0.00}x");
        // A refused turn changes nothing and takes no time: the figures above would not be a day's.
        if (refused > 0) Console.WriteLine($"warning: {refused} of the turns were refused (a turn blocker held): the mid-play state needs mending");
        if (Environment.GetEnvironmentVariable("VESTRA_TURN_PHASES") == "1") Phases(Restore, turns);
    }

    /// <summary>
    /// Calls the managers step by step instead of MakeTurn, with a timestamp between steps, so a
    /// step added to or moved within MakeTurn shows up here only when this list follows it.
    /// </summary>
    private static void Phases(Func<TradingGame> restore, int turns)
    {
        // The position of a name is its phase number in ticks and allocated. The last three, with
        // a leading space, are parts of "prices": ticks 10, 11 and 12 add up to ticks 2. Their
        // bytes are counted under "prices" alone, so they print 0 B.
        var names = new[] { "records+funds", "old news", "prices", "trade", "wallet", "missions", "boosts", "new news", "exp", "events+props", " take", " factors", " steps" };
        // Indexed by GetOrderedIndex, so each product's index must stay below 64.
        var factors = new float[64];
        var ticks = new long[names.Length];
        var allocated = new long[names.Length];
        long mark = 0;
        // Books the bytes since the last mark and moves the mark on. It runs after the closing
        // timestamp of its phase, so its own small cost falls into the time of the next one.
        void Bytes(int phase) { var now = GC.GetAllocatedBytesForCurrentThread(); allocated[phase] += now - mark; mark = now; }
        var clean = System.Globalization.CultureInfo.CurrentCulture;
        for (var done = 0; done < turns; done += DayTurnBenchmark.TURNS)
        {
            var g = restore();
            for (var i = 0; i < DayTurnBenchmark.TURNS; i++)
            {
                // Set anew each turn, or the first phase of a batch would also be charged for the
                // restore.
                mark = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                g.bestRecords.SaveMax(BestRecords.bestEfficiencyKey, g.walletManager.GetEfficiency());
                g.bestRecords.SaveMax(BestRecords.bestEarnedKey, g.walletManager.GetOwnFundsForGraph() - Wallet.STARTUP_MONEY);
                g.GetStat().AddFunds(g.walletManager.GetOwnFundsForGraph());
                g.data.AddDay();
                var t1 = Stopwatch.GetTimestamp(); ticks[0] += t1 - t0; Bytes(0);
                g.newsManager.MakeOldNewsTurn();
                var t2 = Stopwatch.GetTimestamp(); ticks[1] += t2 - t1; Bytes(1);
                g.newsManager.TakeNewsForPrices();
                var t2a = Stopwatch.GetTimestamp(); ticks[10] += t2a - t2;
                // Factors are all collected before any price moves, which lets the two loops be
                // timed apart.
                foreach (var c in g.productsManager.GetProductControllers()) factors[c.GetOrderedIndex()] = g.newsManager.GetTakenNewsFactor(c);
                var t2b = Stopwatch.GetTimestamp(); ticks[11] += t2b - t2a;
                foreach (var c in g.productsManager.GetProductControllers()) c.MakeTurnWithNewsFactor(factors[c.GetOrderedIndex()]);
                var t3 = Stopwatch.GetTimestamp(); ticks[2] += t3 - t2; Bytes(2);ticks[12] += t3 - t2b;
                g.tradeManager.MakeTurn();
                g.priceAlerts.MakeTurn();
                var t4 = Stopwatch.GetTimestamp(); ticks[3] += t4 - t3; Bytes(3);
                g.walletManager.AddMoney(g.walletManager.GetDailyIncome(), false);
                g.walletManager.AddMoney(-g.walletManager.GetPayPerTurn(), false);
                var t5 = Stopwatch.GetTimestamp(); ticks[4] += t5 - t4; Bytes(4);
                g.missionsManager.MakeTurn(g.data.day > Vestra.Game.Progress.MissionsManager.FirstMissionDay);
                var t6 = Stopwatch.GetTimestamp(); ticks[5] += t6 - t5; Bytes(5);
                g.boostsManager.MakeTurn();
                var t7 = Stopwatch.GetTimestamp(); ticks[6] += t7 - t6; Bytes(6);
                g.newsManager.AddNewNews();
                var t8 = Stopwatch.GetTimestamp(); ticks[7] += t8 - t7; Bytes(7);
                // Both answers are dropped: the checks are here for their cost, and a refusal does
                // not stop the replay.
                _ = g.walletManager.IsShortOfMoneyForTurn();
                _ = g.missionsManager.CanMakeTurn();
                g.upgradeManager.AddExp(Vestra.Game.Progress.EXP.every_day, null);
                var t9 = Stopwatch.GetTimestamp(); ticks[8] += t9 - t8; Bytes(8);
                // Building the dictionary, with its boxed numbers and the formatted money, is part
                // of what this phase measures.
                g.analytics.SetUserProperties(new OrderedDictionary<string, object>(8)
                {
                    { "MoneyCurrent", g.walletManager.GetOwnFundsForGraph().ToString("0.00", clean) },
                    { "IngotsCurrent", g.walletManager.GetIngots() },
                    { "CoinsCurrent", g.walletManager.GetCoins() },
                    { "StockNumber", g.exchangesManager.GetCurrentDefExchange().accessOrder },
                    { "SlotAmount", g.tradeManager.GetOrderMaxSize() },
                    { "OrderAmount", g.tradeManager.GetOrdersMaxNum() },
                    { "LoanCurrent", g.walletManager.GetCredit() },
                    { "TurnNumber", g.data.day },
                });
                ticks[9] += Stopwatch.GetTimestamp() - t9; Bytes(9);
            }
        }
        // The dice alone, outside any game: 1000 turns make 438,000 draws. Printing the hits keeps
        // their result in use.
        IRandomSource random = new SeededRandom(1);
        var hits = 0;
        var dice = Stopwatch.GetTimestamp();
        for (var done = 0; done < turns; done++)
            for (var i = 0; i < TurnFloor.THROWS; i++)
                if (random.Range(0f, 130f) < 5f) hits++;
        Console.WriteLine($"  {TurnFloor.THROWS} throws     {(Stopwatch.GetTimestamp() - dice) * 1e6 / Stopwatch.Frequency / turns:0.00} us ({hits})");
        // Ticks become microseconds a turn: 5,000,000,000 ticks at a frequency of 1,000,000,000
        // over 1,000,000 turns print as 5.00 us. Multiplying by 1e6 first makes the sum a double,
        // so no fraction is cut off.
        for (var i = 0; i < names.Length; i++)
            Console.WriteLine($"  {names[i],-14} {ticks[i] * 1e6 / Stopwatch.Frequency / turns:0.00} us {allocated[i] / (double)turns:0} B");
    }
}
