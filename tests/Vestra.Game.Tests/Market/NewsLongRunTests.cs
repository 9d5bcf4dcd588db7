/*
 * Plays the game without a trader for thousands of days and checks the prices, the news rate and
 * the news durations that come out. The theory starts a MarketRun for a setup and a seed, runs it,
 * writes its report and only then asserts on the recorded figures. MarketRun owns one game and the
 * collections that Run fills after every day turn; Report and the assertions just read them. The
 * order is Start, Run, Report, because the report averages lists that are empty before a run.
 */
using System.Globalization;
using System.Text;
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.Game.Progress;
using Xunit.Abstractions;

namespace Vestra.Game.Tests.Market;

/// <summary>
/// Long runs of the market with no trader: every day turn of the game, thousands of times.
/// They check that prices stay finite and near their base price, and print the figures the
/// news tables are tuned by (news per day, durations, price moves at the peak of a news).
/// </summary>
public class NewsLongRunTests
{
    private readonly ITestOutputHelper _output;

    public NewsLongRunTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Picks what MarketRun.Start changes in a new game: the first value leaves it as created, the
    /// second sets the exchange and two upgrades.
    /// </summary>
    public enum Setup
    {
        FirstExchange,
        /// <summary>The last exchange (strongest news) with the news-amount and news-strength upgrades at their top level.</summary>
        LastExchangeFullUpgrades,
    }

    [Theory]
    [InlineData(Setup.FirstExchange, 1, 10_000)]
    [InlineData(Setup.LastExchangeFullUpgrades, 2, 5_000)]
    public void Long_runs_keep_prices_finite_and_near_their_base(Setup setup, int seed, int days)
    {
        var run = MarketRun.Start(setup, seed);
        run.Run(days);
        // Written before the assertions, so the figures are in the output of a failing run too.
        _output.WriteLine(run.Report(setup.ToString()));

        // One bad day is enough to fail here: MathF.Min and MathF.Max pass a NaN on, so it stays
        // in the recorded range to the end of the run.
        foreach (var (key, range) in run.PriceRange)
        {
            Assert.True(float.IsFinite(range.Min) && float.IsFinite(range.Max), key);
            // The trend keeps to 0.25 .. 5 times the base price; the news push at most a few times further.
            Assert.InRange(range.Min, 0.1f, 15f);
            // A trend of 5 leaves room for a news factor of 3 under the bound of 15; a trend of
            // 0.25 leaves room for a factor of 0.4 above 0.1.
            Assert.InRange(range.Max, 0.1f, 15f);
        }
        // Days without news are recorded as 0 and pull this mean down.
        Assert.InRange(run.NewsPerDay.Average(), 0.5, 6);
        Assert.All(run.Durations, d => Assert.InRange(d, NewsManager.MIN_NEWS_PERIOD, 28));
    }

    /// <summary>A game advanced day by day, with the figures of every day recorded.</summary>
    public sealed class MarketRun
    {
        private readonly TradingGame _game;
        /// <summary>
        /// Largest move of each news so far, in percent without sign. Keys compare by instance, so
        /// two news with equal contents keep separate entries, and an entry outlives its news in
        /// the game, so Report still counts it.
        /// </summary>
        private readonly Dictionary<NewsData, float> _peaks = new(ReferenceEqualityComparer.Instance);

        public readonly List<int> NewsPerDay = new();
        public readonly List<int> Running = new();
        /// <summary>
        /// Periods as read on the day a news appears, so a strong news counts with its extra week.
        /// </summary>
        public readonly List<int> Durations = new();
        public readonly Dictionary<string, int> KindCounts = new();
        /// <summary>
        /// Counts news over the strong threshold. Strength decides, not the days gained, so a
        /// period of 25 that is cut at 28 counts as well.
        /// </summary>
        public int Extended;
        /// <summary>The day's news factor of every product on every day, in percent of the trend price.</summary>
        public readonly List<float> DailyMoves = new();
        /// <summary>The strongest news factor of each product over the run, in percent (up, down).</summary>
        public readonly Dictionary<string, (float Up, float Down)> ProductMoves = new();
        /// <summary>Lowest and highest price of each product, as a multiple of its base price.</summary>
        public readonly Dictionary<string, (float Min, float Max)> PriceRange = new();

        private MarketRun(TradingGame game) => _game = game;

        public static MarketRun Start(Setup setup, int seed)
        {
            var game = new TestGame(seed).Game;
            if (setup == Setup.LastExchangeFullUpgrades)
            {
                game.data.currentStock = "zurich";
                game.data.evolutions.Add(new UpgradeData(UpgradeData.MAX_LEVEL, UpgradeType.NEWS_STRENGTH_PLUS));
                game.data.evolutions.Add(new UpgradeData(UpgradeData.MAX_LEVEL, UpgradeType.NEWS_AMOUNT_PLUS));
                // Built once both upgrades are in the data, in place of the manager the game was
                // created with.
                game.upgradeManager = new UpgradeManager(game, game.data);
            }
            return new MarketRun(game);
        }

        public void Run(int days)
        {
            var products = _game.data.products;
            // Inverted limits, so that the first ratio replaces both. A second call of Run would
            // reset them here, while the lists would go on growing.
            foreach (var p in products) PriceRange[p.key] = (float.MaxValue, float.MinValue);

            for (var day = 0; day < days; day++)
            {
                // The day is priced from the trend as it stood before the turn. ToArray reads the
                // values now; a lazy query would read them after MakeTurn.
                var trend = products.Select(p => p.trendCost).ToArray();
                _game.MakeTurn();

                for (var i = 0; i < products.Count; i++)
                {
                    var p = products[i];
                    float price = p.GetLastCost();
                    float move = (price / trend[i] - 1f) * 100f;
                    DailyMoves.Add(move);
                    // A product without an entry starts at (0, 0), so Up cannot drop below 0 nor
                    // Down rise above it.
                    var (up, down) = ProductMoves.GetValueOrDefault(p.key);
                    ProductMoves[p.key] = (MathF.Max(up, move), MathF.Min(down, move));
                    float ratio = price / p.baseCost;
                    var (min, max) = PriceRange[p.key];
                    PriceRange[p.key] = (MathF.Min(min, ratio), MathF.Max(max, ratio));
                }

                var news = _game.newsManager.GetAll();
                int fresh = 0;
                foreach (var n in news)
                {
                    // True until the news has aged once, so each news is counted on one day only.
                    // It has no effect yet and enters with a peak of 0, which later days raise.
                    if (n.IsLastNews())
                    {
                        fresh++;
                        Durations.Add(n.GetPeriod());
                        KindCounts[n.GetKey()] = KindCounts.GetValueOrDefault(n.GetKey()) + 1;
                        if (_game.newsManager.StrengthToPercent(_game.newsManager.GetNewsMaxStrength(n)) > NewsManager.STRONG_NEWS_PERCENT)
                            Extended++;
                        _peaks[n] = 0;
                    }
                    else if (_peaks.TryGetValue(n, out var peak))
                    {
                        _peaks[n] = MathF.Max(peak, MathF.Abs(OwnMove(n)));
                    }
                }
                NewsPerDay.Add(fresh);
                Running.Add(news.Count);
            }
        }

        /// <summary>How far this news alone moves its most affected product today, in percent.</summary>
        private float OwnMove(NewsData n)
        {
            // Works out the force of a single news, so other running news and boosts stay out of
            // the figure. The day's random damping is part of the smooth strength and stays in.
            var newsManager = _game.newsManager;
            var products = n.ForAllProducts()
                ? _game.GetBalance().GetDefModifiers()[n.GetKey()].products.Keys.ToList()
                : [n.GetProductKey()];
            float strongest = 0;
            foreach (var productKey in products)
            {
                var controller = _game.productsManager.GetProductController(productKey);
                float s = n.GetSmoothNewsStrength() * newsManager.GetModifier(n.GetKey(), productKey);
                float f = 0;
                if (newsManager.IsNewsAffectGoods(n, productKey))
                {
                    // Countries of the news that do not make the product add nothing; one that
                    // does is enough to take this branch.
                    foreach (var c in n.GetCountries())
                        if (controller.IsProducedByCountry(c)) f += s * controller.GetCountryForce(c);
                }
                else
                {
                    f = s * controller.GetCountryForce(ProductController.OTHER_COUNTRIES);
                }
                float percent = NewsManager.DeltaToPercent(f);
                // Sizes are compared without sign but the signed value is kept: -20 beats 15.
                if (MathF.Abs(percent) > MathF.Abs(strongest)) strongest = percent;
            }
            return strongest;
        }

        /// <summary>
        /// Needs at least one recorded day and one news, because Average, Max and Last throw on an
        /// empty list.
        /// </summary>
        public string Report(string title)
        {
            var ci = CultureInfo.InvariantCulture;
            var sb = new StringBuilder();
            var peaks = _peaks.Values.Order().ToList();
            var moves = DailyMoves.Select(MathF.Abs).Order().ToList();
            sb.AppendLine(ci, $"== {title}: {NewsPerDay.Count} days, {Durations.Count} news");
            sb.AppendLine(ci, $"new news per day: mean {NewsPerDay.Average():0.00}, days without news {NewsPerDay.Count(n => n == 0) * 100.0 / NewsPerDay.Count:0}%, max {NewsPerDay.Max()}");
            sb.AppendLine(ci, $"running news: mean {Running.Average():0.0}, max {Running.Max()}");
            // The cap here is the longest duration seen in this run.
            sb.AppendLine(ci, $"duration (days): mean {Durations.Average():0.0}, median {Pct(Durations.Order().Select(d => (float)d).ToList(), 50):0}, extended by a week {Extended * 100.0 / Durations.Count:0}%, at the cap {Durations.Count(d => d == Durations.Max()) * 100.0 / Durations.Count:0}%");
            sb.AppendLine(ci, $"peak move of one news on its most affected product (%): median {Pct(peaks, 50):0.0}, p90 {Pct(peaks, 90):0.0}, p99 {Pct(peaks, 99):0.0}, max {peaks.Last():0.0}");
            sb.AppendLine(ci, $"daily news factor, all products (|%|): median {Pct(moves, 50):0.00}, p90 {Pct(moves, 90):0.0}, p99 {Pct(moves, 99):0.0}, max up {DailyMoves.Max():0.0}, max down {DailyMoves.Min():0.0}");
            sb.AppendLine("per product: price range over the run as a multiple of the base price; strongest news factor up and down (%):");
            foreach (var (key, (min, max)) in PriceRange)
                sb.AppendLine(ci, $"  {key,-13} {min:0.00} .. {max:0.00}   {ProductMoves[key].Up:+0;-0;0} {ProductMoves[key].Down:+0;-0;0}");
            sb.AppendLine("news per kind: " + string.Join(", ", KindCounts.OrderByDescending(k => k.Value).Select(k => $"{k.Key} {k.Value}")));
            return sb.ToString();
        }

        /// <summary>
        /// Picks by whole-number division from a list in ascending order: 200 values at 99 give
        /// index 198, 3 values at 50 give index 1. Math.Min keeps percentile 100 inside the list.
        /// </summary>
        private static float Pct(List<float> sorted, int percentile) =>
            sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, sorted.Count * percentile / 100)];
    }
}
