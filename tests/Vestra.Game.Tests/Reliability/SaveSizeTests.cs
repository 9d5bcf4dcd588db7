using System.Globalization;
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.Game.Trade;
using Xunit.Abstractions;

namespace Vestra.Game.Tests.Reliability;

/// <summary>A long game keeps its save document bounded: the histories are capped, expired offers leave.</summary>
public class SaveSizeTests(ITestOutputHelper output)
{
    [Fact]
    public void The_document_stays_bounded_over_a_long_game()
    {
        var days = Environment.GetEnvironmentVariable("VESTRA_LONG_TESTS") == "1" ? 50_000 : 5_000;
        var game = new TestGame(seed: 21);
        var logic = game.Game;
        var sizes = new SortedDictionary<int, int> { [0] = SizeWithoutJournal(logic) };
        var largestAfterWarmUp = 0;
        var trades = 0;

        for (var day = 1; day <= days; day++)
        {
            TradeWheat(logic, ref trades);
            logic.MakeTurn();
            Assert.Null(StoredGame.FindNonFinite(logic));
            if (day % 100 == 0)
            {
                var size = SizeWithoutJournal(logic);
                if (day is 100 or 200 or 1000 or 2000 or 5000 or 10_000 or 50_000) sizes[day] = size;
                if (day > 200) largestAfterWarmUp = Math.Max(largestAfterWarmUp, size);
            }
        }

        Assert.All(logic.data.products, p => Assert.Equal(ProductData.MAX_SAVED_COSTS, p.costs.Count));
        Assert.Equal(StatisticsData.MAX_FUNDS, logic.GetStat().funds.Count);
        Assert.True(trades > 100);
        // The journal has its own bound: one entry a closed order, the newest MAX_ENTRIES kept.
        Assert.Equal(Math.Min(logic.journal.Totals.Sum(t => t.count), TradeJournal.MAX_ENTRIES), logic.journal.Entries.Count);
        Assert.InRange(logic.journal.Entries.Count, trades - 1, trades);
        // Past the warm-up only the digits of the numbers and the running offers change the size.
        Assert.InRange(largestAfterWarmUp, sizes[200] * 0.8, sizes[200] * 1.25);

        logic.SaveGame();
        var stored = game.Prefs.GetString("data_v2");
        Assert.Equal("", SaveData.FromJson(stored).FindProblem(logic.GetBalance()));
        output.WriteLine($"{days} days, {trades} wheat orders; document size by day: "
            + string.Join(", ", sizes.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Key}: {s.Value}")))
            + $"; largest after day 200: {largestAfterWarmUp}; final money {logic.walletManager.GetMoney():E3}");
    }

    /// <summary>The document's size without the journal's entries, which grow up to their own bound.</summary>
    private static int SizeWithoutJournal(TradingGame logic)
    {
        var kept = logic.data.journal;
        logic.data.journal = new();
        var size = logic.data.ToJson().Length;
        logic.data.journal = kept;
        return size;
    }

    /// <summary>Holds one wheat order at a time: opens it when there is money, closes it after five days.</summary>
    private static void TradeWheat(TradingGame logic, ref int trades)
    {
        var trade = logic.tradeManager;
        var open = trade.GetOrder("wheat");
        if (open is not null)
        {
            if (open.turn >= 5) trade.CloseOrder(open);
            return;
        }
        var quantity = Math.Min(trade.GetOrderMaxSize("wheat"), 5);
        if (quantity <= 0) return;
        var price = logic.productsManager.GetProductController("wheat").GetLastCost();
        var order = new OrderData(logic.GetDay() % 2 == 0, false, "wheat", quantity, price,
            trade.GetOpenCommissionPercent("wheat"), trade.GetDayCommissionPercent("wheat"));
        order.Start();
        trade.AddOrder(order);
        trades++;
    }
}
