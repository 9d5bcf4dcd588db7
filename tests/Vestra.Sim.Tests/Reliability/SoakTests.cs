using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.Game.Trade;

namespace Vestra.Sim.Tests.Reliability;

/// <summary>
/// A long game with the simulator's simple trader (the code behind "simulate --trader simple"), checked
/// every 1,000 days: the whole state writes as JSON (the writer refuses NaN and infinity, so every number
/// in it is finite), the document reads back as a playable state and stays small (histories capped),
/// every trend price stays within reach of its band around the base price (the day's price is the trend
/// price pushed by the running news, which have no upper bound, so prices are only checked finite and
/// positive, and their range reported), and managed memory after a full collection stays flat once warmed up.
/// </summary>
[Collection(SoakCollection.Name)]
public sealed class SoakTests
{
    private static bool Long => Environment.GetEnvironmentVariable("VESTRA_LONG_TESTS") == "1";

    private const int Chunk = 1_000;

    /// <summary>
    /// How far a trend price can run past its band: a trend of −1 (or +1) turns back by a tenth of the way
    /// to +1 (−1) each day, losing at most 1 % a day for seven days (0.99^7 ≈ 0.93).
    /// </summary>
    private const float TrendReach = 1.1f;

    [Fact]
    public void A_long_game_stays_finite_bounded_and_flat_in_memory()
    {
        var days = Long ? 100_000 : 20_000;
        const int seed = 5;
        var simulation = new Simulation(seed, withTrader: true);
        var balance = new Balance();
        var memory = new List<long>();
        var sizes = new List<int>();
        float minRatio = float.MaxValue, maxRatio = 0, minTrend = float.MaxValue, maxTrend = 0;
        var maxNews = 0;
        var maxMissions = 0;

        for (var done = 0; done < days; done += Chunk)
        {
            simulation.RunDays(Chunk);
            var game = simulation.Game;
            var data = game.data;
            var at = $"seed {seed}, day {data.day}";

            string json;
            try
            {
                json = data.ToJson();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                throw new Xunit.Sdk.XunitException($"{at}: the state cannot be written ({e.Message}): a NaN or an infinity in it");
            }
            // The journal has a bound of its own (its newest entries); the rest must stay flat.
            sizes.Add(json.Length - JournalLength(data));
            Assert.True(data.journal.Count <= TradeJournal.MAX_ENTRIES, $"{at}: the journal keeps {data.journal.Count} entries");
            var problem = SaveData.FromJson(json).FindProblem(balance);
            Assert.True(problem.Length == 0, $"{at}: the saved game would not load: {problem}");

            foreach (var product in data.products)
            {
                Assert.True(product.costs.Count == ProductData.MAX_SAVED_COSTS, $"{at}: {product.key} keeps {product.costs.Count} prices");
                var trend = product.trendCost / product.baseCost;
                minTrend = Math.Min(minTrend, trend);
                maxTrend = Math.Max(maxTrend, trend);
                Assert.True(trend >= ProductData.BOTTOM_TREND_COST_PERCENT / TrendReach && trend <= ProductData.TOP_TREND_COST_PERCENT * TrendReach,
                    $"{at}: {product.key} trend price {product.trendCost} is {trend:0.###} of its base {product.baseCost}");
                foreach (var cost in product.costs)
                {
                    Assert.True(float.IsFinite(cost) && cost > 0, $"{at}: {product.key} price {cost}");
                    var ratio = cost / product.baseCost;
                    minRatio = Math.Min(minRatio, ratio);
                    maxRatio = Math.Max(maxRatio, ratio);
                }
            }
            maxNews = Math.Max(maxNews, data.news.Count);
            maxMissions = Math.Max(maxMissions, data.missionsInside.Count + data.missionsInvesting.Count + data.missionsOrder.Count + data.missionsCoinForMoney.Count);
            json = "";
            memory.Add(GC.GetTotalMemory(forceFullCollection: true));
        }

        var report = simulation.Report();
        Assert.Equal(0, report.errorsLogged);
        // Warm-up: the first quarter of the run (the trader's upgrades and the missions fill in early,
        // the journal reaches its 5,000 entries near day 4,000, and the JSON writer's pooled buffers
        // grow with the document up to then).
        var warm = memory.Skip(memory.Count / 4).ToList();
        var growth = warm[^1] - warm[0];
        Console.WriteLine(
            $"Soak, seed {seed}: {days} days, {report.ordersOpened} orders, {report.optionsPlaced} options, {report.newsCreated} news, " +
            $"own funds {report.ownFunds:0.###e0}; document {sizes.Min()}..{sizes.Max()} characters; " +
            $"trend price {minTrend:0.###}..{maxTrend:0.###} of base, prices {minRatio:0.###}..{maxRatio:0.###} of base; " +
            $"at most {maxNews} news and {maxMissions} missions kept; managed memory after warm-up " +
            $"{warm.Min() / 1024} KB..{warm.Max() / 1024} KB, first {warm[0] / 1024} KB, last {warm[^1] / 1024} KB; " +
            $"{report.elapsedMs / 1000:0.0} s of turns.");
        // A leak of a few hundred bytes a day would show as megabytes here.
        Assert.True(growth < 4 * 1024 * 1024, $"seed {seed}: managed memory grew by {growth / 1024} KB after warm-up");
        Assert.True(sizes.Max() < 2 * sizes[0], $"seed {seed}: the document grew from {sizes[0]} to {sizes.Max()} characters");
    }

    private static int JournalLength(SaveData data)
    {
        var kept = data.journal;
        data.journal = new();
        var without = data.ToJson().Length;
        data.journal = kept;
        return data.ToJson().Length - without;
    }
}

/// <summary>
/// The soak measures the managed memory of the whole process: it runs alone, since the other tests'
/// allocations would count as its growth.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "Soak (process memory)";
}
