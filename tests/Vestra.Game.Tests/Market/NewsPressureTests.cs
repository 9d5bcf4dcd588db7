/*
 * Follows running news and production boosts until they become a price, and checks that both lists
 * survive a damaged save. The pressure tests put news straight into the manager through a fixture,
 * often at the middle of their life where the strength counts in full, and compare total strength,
 * force, percent and price. The boost tests build a manager around an empty list and check level,
 * ageing and bar length. The save tests go through a whole game, loading null entries and buying
 * boosts with ingots. Each test makes its own game, so no state passes between them.
 */
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.Game.Platform;

namespace Vestra.Game.Tests.Market;

/// <summary>
/// The expected values follow one chain: news strength times the product's modifier gives the total
/// strength, and that times the country's share of the product gives the force on the price.
/// </summary>
public class NewsPressureTests
{
    // Wheat is made in china (17 %) and other countries (27 %), not in japan; corn is not listed by "cold".
    private const string Chances = """{"cold":{"country":{"china":1}},"glut":{"country":{"china":1}}}""";
    /// <summary>
    /// Modifiers are in percent: 10 turns a strength of 3 into 0.3, and -20 turns a strength of 1
    /// into -0.2.
    /// </summary>
    private const string Modifiers = """{"cold":{"products":{"wheat":10,"oil":4}},"glut":{"products":{"wheat":-20}}}""";

    private static NewsFixture Fixture() => new(Chances, Modifiers);

    [Fact]
    public void A_boost_strengthens_a_news_in_its_own_direction()
    {
        var f = Fixture();
        // Turn 5 of 10 is the peak, so the strength of 1 counts in full.
        f.Running("glut", "wheat", 10, 1f, 5, "china");
        Assert.Equal(-0.2f, f.News.GetTotalNewsStrength("china", "wheat"), 5);
        f.Game.boostsManager.AddBoost("china", "wheat", 3);
        // The boost adds 0.01 to the size of the modifier and keeps its direction: 1 x (-0.2 -
        // 0.01).
        Assert.Equal(-0.21f, f.News.GetTotalNewsStrength("china", "wheat"), 5);
        Assert.Equal(-0.21f * 0.17f, f.News.GetDeltaForce("china", "wheat"), 5);
    }

    [Fact]
    public void A_boost_alone_does_nothing_and_with_a_neutral_news_pushes_up()
    {
        var f = Fixture();
        f.Game.boostsManager.AddBoost("china", "corn", 3);
        // A boost is scaled by the strength of the news, and without a news there is nothing to
        // scale.
        Assert.Equal(0f, f.News.GetTotalNewsStrength("china", "corn"));
        f.Running("cold", null, 10, 2f, 5, "china"); // "cold" does not list corn
        // The modifier for corn is 0, so the boost's 0.01 is all that the strength of 2
        // multiplies.
        Assert.Equal(2f * 0.01f, f.News.GetTotalNewsStrength("china", "corn"), 5);
    }

    [Fact]
    public void A_news_outside_the_producers_acts_through_other_countries()
    {
        var f = Fixture();
        f.Running("cold", null, 10, 3f, 5, "japan");
        Assert.False(f.News.IsNewsAffectGoods(f.News.GetAll()[0], "wheat"));
        Assert.Equal(0.3f, f.News.GetTotalNewsStrength(ProductController.OTHER_COUNTRIES, "wheat"), 5);
        Assert.Equal(0f, f.News.GetTotalNewsStrength("china", "wheat"));
        // The share of the other countries is divided by 30 as well: 0.3 x 0.27 / 30 = 0.0027,
        // against the 0.051 that china would give.
        Assert.Equal(0.3f * 0.27f / 30, f.News.GetDeltaForce(ProductController.OTHER_COUNTRIES, "wheat"), 6);
    }

    [Fact]
    public void A_news_with_one_producing_country_acts_through_that_country_only()
    {
        var f = Fixture();
        f.Running("cold", null, 10, 3f, 5, "japan", "china");
        // China makes wheat, which closes the way through the other countries that japan alone
        // would have opened.
        Assert.Equal(0f, f.News.GetTotalNewsStrength(ProductController.OTHER_COUNTRIES, "wheat"));
        Assert.Equal(0.3f, f.News.GetTotalNewsStrength("china", "wheat"), 5);
        Assert.Equal(0.3f, f.News.GetTotalNewsStrength("japan", "wheat"), 5); // japan is not in the wheat table: never summed
    }

    [Fact]
    public void A_one_product_news_moves_only_its_product_and_news_add_up()
    {
        var f = Fixture();
        f.Running("cold", "oil", 10, 5f, 5, "china");
        Assert.Equal(0f, f.News.GetTotalNewsStrength("china", "wheat"));
        Assert.Equal(0.2f, f.News.GetTotalNewsStrength("china", "oil"), 5);
        f.Running("cold", null, 10, 5f, 5, "china");
        // Two news of 5 x 4 % each give 0.2 + 0.2. Only the second reaches wheat, with 5 x 10 %.
        Assert.Equal(0.4f, f.News.GetTotalNewsStrength("china", "oil"), 5);
        Assert.Equal(0.5f, f.News.GetTotalNewsStrength("china", "wheat"), 5);
    }

    /// <summary>
    /// A rise multiplies the price and a fall divides it: 0.25 gives 1.25, or +25 %, and -0.25
    /// gives 1 / 1.25 = 0.8, or -20 %.
    /// </summary>
    [Theory]
    [InlineData(-0.25f, -20f)]
    [InlineData(0.25f, 25f)]
    [InlineData(0f, 0f)]
    public void Visual_percent_is_the_price_change_the_force_causes(float force, float percent) =>
        Assert.Equal(percent, NewsManager.DeltaToPercent(force), 4);

    [Fact]
    public void Visual_percent_of_a_country_uses_its_delta_force()
    {
        var f = Fixture();
        f.Running("glut", "wheat", 10, 1f, 5, "china");
        float force = f.News.GetDeltaForce("china", "wheat");
        // The force is -0.2 x 0.17 = -0.034, so 100 falls to 100 / 1.034, about -3.3 %.
        Assert.Equal(100f / (1f - force) - 100f, f.News.GetDeltaForceVisualPercent("china", "wheat"), 4);
    }

    /// <summary>
    /// A named product gives its own modifier, or 0 when the kind does not list it. Without a
    /// product the whole table of the kind is searched, where 10 beats 4 for "cold".
    /// </summary>
    [Theory]
    [InlineData("cold", "oil", 0.04f)]
    [InlineData("cold", "", 0.1f)]       // the largest rise
    [InlineData("glut", null, -0.2f)]    // no rise: the largest fall
    [InlineData("glut", "corn", 0f)]
    public void Direction_modifier_prefers_the_strongest_rise(string kind, string? product, float modifier)
    {
        var f = Fixture();
        Assert.Equal(modifier, f.News.GetNewsMaxStrengthModifier(kind, product), 5);
    }

    [Theory]
    [InlineData("cold", 2, 1f)]   // growing upward push
    [InlineData("cold", 8, -1f)]  // fading upward push
    [InlineData("glut", 2, -1f)]
    [InlineData("glut", 8, 1f)]   // fading downward push: prices recover
    public void Raise_combines_the_phase_and_the_direction(string kind, int turn, float sign)
    {
        var f = Fixture();
        var news = f.Running(kind, null, 10, 1f, turn, "china");
        // The phase (1 growing, -1 fading) is multiplied by the direction: "glut" at turn 8 gives
        // -1 x -1 = 1. Only the sign is compared.
        Assert.Equal(sign, MathF.Sign(f.News.GetNewsRaise(news)));
    }

    [Fact]
    public void Price_of_the_day_is_the_trend_price_pushed_by_the_news()
    {
        var f = Fixture();
        var wheat = f.Game.productsManager.GetProductController("wheat");
        float trend = wheat.GetTrendCost();
        f.Running("cold", null, 10, 4f, 5, "china");
        float up = f.News.GetDeltaForce("china", "wheat");
        Assert.Equal(0.4f * 0.17f, up, 5);
        Assert.Equal(trend * (1f + up), wheat.GetCurrentProductCost(), 3);

        // Running news add up, so the first one has to go before the fall is measured.
        f.News.GetAll().Clear();
        f.Running("glut", null, 10, 4f, 5, "china");
        float down = f.News.GetDeltaForce("china", "wheat");
        // The force is 4 x -0.2 x 0.17 = -0.136. Dividing by 1.136 keeps the price above 0 however
        // strong the fall.
        Assert.Equal(trend / (1f - down), wheat.GetCurrentProductCost(), 3);
    }

    [Fact]
    public void A_news_created_at_the_end_of_a_turn_first_moves_prices_on_the_next_turn()
    {
        var game = new TestGame();
        var logic = game.Game;
        game.Game.tutorialRunning = true; // no news of the dice, only ours
        // Left at turn 0, the state of a news added at the end of a turn.
        var news = new NewsData("frost", null, 10, 8f);
        news.AddCountry("china");
        logic.newsManager.GetAll().Add(news);
        var wheat = logic.productsManager.GetProductController("wheat");
        // Read before the turn, because the day is priced from this trend and the turn may move it
        // on.
        float trend = wheat.GetTrendCost();

        logic.MakeTurn();

        // The news ages before the day is priced: at turn 1 of 10 it already has about a tenth of
        // its full effect.
        Assert.Equal(1, news.GetTurn());
        Assert.InRange(news.randomShift, 0.8f, 1f);
        float force = logic.newsManager.GetDeltaForce("china", "wheat");
        Assert.True(force > 0);
        // Compared without a tolerance, so the expected price needs the same truncation as the
        // recorded one.
        Assert.Equal(Formats.FloatTruncate(trend * (1f + force)), wheat.GetLastCost());
    }
}

public class BoostsTests
{
    [Fact]
    public void Boost_level_counts_the_running_boosts_of_the_country_and_product()
    {
        _ = new TestGame();
        var boosts = new BoostsManager(new TestGame().Game, new List<BoostProductionData>());
        var announced = new List<(string, string)>();
        boosts.UpdateBoostEvent += (c, p) => announced.Add((c, p));
        boosts.AddBoost("usa", "corn", 5);
        boosts.AddBoost("usa", "corn", 50);
        boosts.AddBoost("usa", "corn", 1);
        boosts.AddBoost("canada", "wheat", 1);

        // Three boosts at 0.1 each; their bars of 5, 50 and 1 make no difference.
        Assert.Equal(0.3f, boosts.GetCountryBoost("usa", "corn"), 6);
        Assert.Equal(0f, boosts.GetCountryBoost("usa", "wheat"));
        Assert.Equal(0f, boosts.GetCountryBoost("canada", "corn"));
        // The event fires on every AddBoost here, also for a pair that already has a boost.
        Assert.Equal(4, announced.Count);
        Assert.Equal(("canada", "wheat"), announced[^1]);
        var first = boosts.GetBoosts()[0];
        Assert.Equal((5, 50, 50, true), (first.GetBars(), first.GetPeriod(), first.GetDaysLeft(), first.isFirstDay()));
    }

    [Fact]
    public void A_boost_runs_fifty_one_turns_and_is_removed_by_the_fifty_first_aging()
    {
        var boosts = new BoostsManager(new TestGame().Game, new List<BoostProductionData>());
        boosts.AddBoost("usa", "corn", 5);
        // Ten turns ahead, so it reaches turn 51 on the 41st ageing and is gone before the loop
        // ends.
        boosts.GetBoosts().Add(new BoostProductionData("usa", "corn", 1, 50) { turn = 10 });
        for (var i = 0; i < 50; i++) boosts.MakeTurn();
        var boost = boosts.GetBoosts()[0];
        // At turn 50 no days are left, yet the boost still runs: it expires only once its turn has
        // passed the period.
        Assert.Equal((50, 0, false), (boost.turn, boost.GetDaysLeft(), boost.isExpired()));
        Assert.Single(boosts.GetBoosts()); // the older one has gone
        boosts.MakeTurn();
        Assert.Empty(boosts.GetBoosts());
    }

    /// <summary>
    /// Half the boost is added to the base and the sum is cut at 0.92: 0.3 + 0.05 = 0.35, while 0.6
    /// + 0.5 = 1.1 gives 0.92. A base over the cap is cut even without a boost.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f, 0.3f)]
    [InlineData(0.1f, 0.3f, 0.35f)]
    [InlineData(1.0f, 0.6f, 0.92f)]
    [InlineData(0f, 0.95f, 0.92f)]
    public void Bar_length_grows_with_the_boost_up_to_its_cap(float boost, float baseForce, float length) =>
        Assert.Equal(length, new BoostsManager(new TestGame().Game, new List<BoostProductionData>()).GetBarBoostPercent(boost, baseForce), 5);
}

public class NewsSaveTests
{
    [Fact]
    public void Null_entries_of_a_damaged_save_are_dropped_and_the_turn_runs()
    {
        var game = new TestGame();
        var json = game.Game.data.ToJson().Replace("\"news\":[]", "\"news\":[null]").Replace("\"boosts\":[]", "\"boosts\":[null]");
        // Fails when neither replacement found its text, since the test would then load an
        // undamaged save.
        Assert.Contains("[null]", json);
        game.Prefs.SetString("data_v2", json);
        var logic = TradingGame.Create(game.Services);
        Assert.False(logic.loadFailed);
        Assert.Empty(logic.newsManager.GetAll());
        Assert.Empty(logic.boostsManager.GetBoosts());
        logic.MakeTurn();
        Assert.Equal(1, logic.GetDay());
    }

    [Fact]
    public void A_boost_is_bought_only_where_it_can_run_and_the_ingots_cover_it()
    {
        var g = new TestGame();
        var game = g.Game;
        var production = game.GetBalance().GetProduction("wheat").Keys.ToList();
        // The first country of the production table costs the full count and the second one ingot
        // less; 0 means that no boost can run there.
        Assert.Equal(BoostsManager.BOOSTABLE_COUNTRIES, game.boostsManager.GetBoostCost(production[0], "wheat"));
        Assert.Equal(BoostsManager.BOOSTABLE_COUNTRIES - 1, game.boostsManager.GetBoostCost(production[1], "wheat"));
        Assert.Equal(0, game.boostsManager.GetBoostCost("atlantis", "wheat"));
        Assert.Equal(0, game.boostsManager.GetBoostCost(production[0], "unobtainium"));

        // Adds the difference to the starting balance, which leaves exactly the price of the
        // second country.
        game.walletManager.AddIngots((int)(BoostsManager.BOOSTABLE_COUNTRIES - 1 - game.walletManager.GetIngots()));
        Assert.False(game.boostsManager.BuyBoost(production[0], "wheat")); // one ingot short
        Assert.False(game.boostsManager.BuyBoost("atlantis", "wheat"));
        // A refused purchase must leave both the list and the wallet as they were.
        Assert.Empty(game.boostsManager.GetBoosts());
        Assert.Equal(BoostsManager.BOOSTABLE_COUNTRIES - 1, game.walletManager.GetIngots());

        Assert.True(game.boostsManager.BuyBoost(production[1], "wheat"));
        Assert.Equal(0, game.walletManager.GetIngots());
        // The ingots paid become the bars of the boost.
        Assert.Equal((production[1], "wheat", BoostsManager.BOOSTABLE_COUNTRIES - 1),
            (game.boostsManager.GetBoosts()[0].countryKey, game.boostsManager.GetBoosts()[0].productKey, game.boostsManager.GetBoosts()[0].bars));
    }
}
