/*
 * Pins how product prices move from day to day and how products and exchanges are looked up. The
 * trend tests script the random draw, so the exact new trend and price can be worked out, while
 * the history tests use a seeded source and check what holds whatever it draws. The exchange tests
 * build a small balance from two JSON texts in which several entries tie, so the order of the
 * entries decides the answer. Each test builds its own products or game and passes no state on.
 */
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.Game.Platform;

namespace Vestra.Game.Tests;

public class ProductTests
{
    private static ProductData Product(float baseCost, float trendCost, float trend = 0) =>
        new() { key = "wheat", baseCost = baseCost, trendCost = trendCost, trend = trend, costs = { baseCost, baseCost } };

    /// <summary>
    /// The new trend is a tenth of the target plus nine tenths of the old trend, and the price then
    /// moves by that many percent. With a target of 0.3 and an old trend of 0.5 the trend becomes
    /// (0.3 + 4.5) / 10 = 0.48, so a price of 100 becomes 100.48. For a base price of 100 the
    /// bounds are 25 and 500, and both still belong to the inner band.
    /// </summary>
    [Theory]
    [InlineData(24.9f, 1f)]   // below a quarter of the base price: pushed up
    [InlineData(500.1f, -1f)] // above five times: pushed down
    [InlineData(25f, 0.3f)]   // exactly at a bound: the random target
    [InlineData(500f, 0.3f)]
    [InlineData(100f, 0.3f)]
    public void Trend_target_depends_on_the_band(float trendCost, float expectedTarget)
    {
        var random = new ScriptedRandom();
        random.Floats.Enqueue(0.3f);
        var p = Product(100, trendCost, trend: 0.5f);
        p.TrendUpdate(random);
        float expectedTrend = (expectedTarget + 0.5f * 9) / 10;
        Assert.Equal(expectedTrend, p.trend);
        Assert.Equal(Formats.FloatTruncate(trendCost * (expectedTrend / 100 + 1)), p.trendCost);
    }

    [Fact]
    public void Trend_step_example()
    {
        var random = new ScriptedRandom();
        random.Floats.Enqueue(1f);
        var p = Product(100, 100, trend: 0.5f);
        p.TrendUpdate(random);
        Assert.Equal(0.55f, p.trend);
        Assert.Equal(100.55f, p.trendCost);
    }

    /// <summary>
    /// Day prices are stored with three decimals, while baseCost keeps the value it was given. The
    /// later days depend on the seed, so only their count and rounding are checked.
    /// </summary>
    [Fact]
    public void New_product_has_100_rounded_days_starting_at_the_base_price()
    {
        var p = new ProductData("gold", 1999.99949f, new SeededRandom(3));
        Assert.Equal(100, p.costs.Count);
        Assert.Equal(Formats.FloatTruncate(1999.99949f), p.costs[0]);
        Assert.Equal(1999.99949f, p.baseCost);
        Assert.All(p.costs, c => Assert.Equal(Formats.FloatTruncate(c), c));
        Assert.InRange(p.trend, -1f, 1f);
    }

    /// <summary>
    /// A turn adds one day and drops one, whatever the length: the case of 150 shows that a longer
    /// history is not cut to 100. The new price is rounded rather than cut, so 12.34567 is stored
    /// as 12.346.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(150)]
    public void History_keeps_its_length(int length)
    {
        var p = new ProductData { key = "wheat", baseCost = 10, trendCost = 10 };
        for (var i = 0; i < length; i++) p.costs.Add(1);
        p.MakeTurn(12.34567f, new SeededRandom(1));
        Assert.Equal(length, p.costs.Count);
        Assert.Equal(12.346f, p.GetLastCost());
    }

    /// <summary>
    /// The result is a fraction, not a number of percent: 10 / 110 is about 0.091.
    /// </summary>
    [Fact]
    public void Diff_percent_is_relative_to_todays_price()
    {
        var p = new ProductData { costs = { 100f, 110f } };
        Assert.Equal(10f, p.GetDiff());
        Assert.Equal(10f / 110f, p.GetDiffPercent());
    }

    [Fact]
    public void Without_news_a_day_price_is_the_previous_trend_price()
    {
        var game = new TestGame();
        // ToList takes the snapshot now; a lazy query would read the trend prices after the turn
        // had already moved them.
        var before = game.Game.data.products.Select(p => p.trendCost).ToList();
        game.Game.productsManager.MakeTurn();
        Assert.Equal(before, game.Game.data.products.Select(p => p.GetLastCost()));
        Assert.All(game.Game.data.products, p => Assert.Equal(100, p.costs.Count));
    }

    /// <summary>
    /// Shares are weights over their sum, here 3 / 4 and 1 / 4. A country without its own entry
    /// gets the "other countries" share divided by 30, about 0.0083, and so does the key "other
    /// countries" itself, although forces holds it undivided.
    /// </summary>
    [Fact]
    public void Production_shares_and_country_force()
    {
        var game = new TestGame();
        var def = new DefProduct { production = new() { { "brazil", 3f }, { "other countries", 1f } } };
        var controller = new ProductController(game.Game, new ProductData { key = "coffee" }, def);
        Assert.Equal(0.75f, controller.forces["brazil"]);
        Assert.Equal(0.25f, controller.forces["other countries"]);
        Assert.Equal(0.75f, controller.GetCountryForce("brazil"));
        Assert.Equal(0.25f / 30, controller.GetCountryForce("other countries"));
        Assert.Equal(0.25f / 30, controller.GetCountryForce("japan"));
        Assert.True(controller.IsProducedByCountry("brazil"));
        Assert.False(controller.IsProducedByCountry("japan"));
    }

    [Fact]
    public void Lookups_by_display_index_and_price()
    {
        var game = new TestGame();
        var products = game.Game.productsManager;
        var count = game.Game.GetBalance().GetDefProducts().Count;
        Assert.Null(products.GetProductByIndex(-1));
        Assert.Null(products.GetProductByIndex(count));
        Assert.Equal("wheat", products.GetProductByIndex(0));
        Assert.Equal("chicago", products.GetProductController("wheat").GetExchangeKey());
        Assert.Equal(game.Game.data.products.Max(p => p.GetLastCost()), products.GetMaxAvailableGoodsCost());
        Assert.Contains(products.GetRandomProduct(), game.Game.GetBalance().GetDefProducts().Keys);
    }
}

public class ExchangesTests
{
    private const string Products = """{"a":{"production":{"other countries":1},"baseCost":1,"orderNumber":0},"b":{"production":{"other countries":1},"baseCost":1,"orderNumber":1}}""";
    private const string Exchanges = """
        {"s1":{"products":["a"],"payPerDay":100,"accessCost":5000,"accessOrder":5},
         "s0":{"products":["b","a"],"payPerDay":7,"accessCost":1000,"accessOrder":0},
         "s2":{"products":["b"],"accessCost":101000,"accessOrder":5},
         "s3":{"products":[],"accessOrder":0}}
        """;

    /// <summary>
    /// Both s0 and s3 have accessOrder 0, and both s1 and s2 have 5; the entry listed earlier wins
    /// each tie, so the access cost plays no part. Product "a" is sold on s1 and s0 and resolves to
    /// s1 for the same reason.
    /// </summary>
    [Fact]
    public void Exchange_lookups_take_the_first_in_resource_order()
    {
        var game = new TestGame();
        var balance = TestGame.MakeBalance(Products, Exchanges);
        Assert.Equal("s0", balance.GetFirstExchange());
        var exchanges = new ExchangesManager(game.Game, balance, new SaveData { currentStock = "s1" });
        Assert.Equal("s1", exchanges.GetExchangeKeyByProductKey("a"));
        Assert.Equal("s0", exchanges.GetExchangeKeyByProductKey("b"));
        Assert.Null(exchanges.GetExchangeKeyByProductKey("zzz"));
        Assert.Same(balance.GetDefExchanges()["s0"], exchanges.GetDefExchangeByProduct("b"));
        Assert.Same(balance.GetDefExchanges()["s1"], exchanges.GetLastDefExchange());
        Assert.Equal(100f, exchanges.GetPayPerTurn());
        Assert.Same(balance.GetDefExchanges()["s1"], exchanges.GetCurrentDefExchange());
        Assert.NotNull(game.Game.exchangesManager.GetLastDefExchange());
    }

    [Fact]
    public void Balance_without_first_exchange_answers_none()
    {
        var balance = TestGame.MakeBalance(Products, """{"x":{"products":["a","b"],"accessOrder":1}}""");
        Assert.Null(balance.GetFirstExchange());
    }

    [Fact]
    public void Malformed_resource_names_itself()
    {
        var e = Assert.Throws<BalanceException>(() => TestGame.MakeBalance("{ not json", "{}"));
        Assert.Contains("Balance/def_products", e.Message);
    }
}
