/*
 * Checks the life of a single news and the way the news manager creates, ages, measures and
 * removes news. NewsFixture creates a game, puts a manager over small tables into it and sends the
 * random draws through a script. A test queues draws, calls the manager and compares the news made
 * and often the draws left over. The queued values must therefore follow the manager's own order:
 * first the product where a kind has several, then the country throws, then strength and period.
 * NewsDataTests looks at a news on its own, NewsGenerationTests at the manager.
 */
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.Game.Platform;
using Vestra.Game.Progress;

namespace Vestra.Game.Tests.Market;

/// <summary>
/// A shipped game whose random draws can be scripted, with a news manager over small news
/// tables of the test's own (the products and countries are the shipped ones).
/// </summary>
internal sealed class NewsFixture
{
    /// <summary>
    /// Its initializer runs before the constructor body, so the script is ready for draws made
    /// while the game is being created.
    /// </summary>
    public readonly ScriptedRandom Random = new();
    /// <summary>The bounds of the last float draw.</summary>
    public (float Min, float Max) LastFloatRange;
    /// <summary>
    /// Keeps the shipped balance for itself; only News reads the small tables.
    /// </summary>
    public readonly TradingGame Game;
    public readonly NewsManager News;

    public NewsFixture(string chances = "{}", string modifiers = "{}")
    {
        var services = new PlatformServices
        {
            Preferences = new MemoryPreferences(),
            Random = new Recording(this),
            Clock = new ManualClock(new DateTime(2026, 1, 1)),
        };
        Game = TradingGame.Create(services);
        // Only the two news tables are replaced. Other names fall through to the embedded data,
        // which supplies the products and countries.
        var tables = new Balance(name => name switch
        {
            Balance.NEWS_CHANCES => chances,
            Balance.NEWS_MODIFIERS => modifiers,
            _ => Balance.ReadEmbedded(name),
        });
        News = new NewsManager(Game, new List<NewsData>(), tables);
        // The game has to hold this same manager, or its prices would follow the news of the one
        // it was created with.
        Game.newsManager = News;
    }

    /// <summary>
    /// Hands each draw on to the script and notes the bounds of float draws, so a test can check
    /// the range a chance is thrown over.
    /// </summary>
    private sealed class Recording(NewsFixture fixture) : IRandomSource
    {
        public float Range(float minInclusive, float maxInclusive)
        {
            fixture.LastFloatRange = (minInclusive, maxInclusive);
            return fixture.Random.Range(minInclusive, maxInclusive);
        }

        public int Range(int minInclusive, int maxExclusive) => fixture.Random.Range(minInclusive, maxExclusive);
        public float Value => fixture.Random.Value;
    }

    /// <summary>Queues float draws (clamped into each draw's range).</summary>
    public NewsFixture Floats(params float[] values)
    {
        // Floats and integers wait in separate queues, so only the order within each type has to
        // match the manager's draws.
        foreach (var v in values) Random.Floats.Enqueue(v);
        return this;
    }

    /// <summary>Queues integer draws (clamped into each draw's range).</summary>
    public NewsFixture Ints(params int[] values)
    {
        foreach (var v in values) Random.Ints.Enqueue(v);
        return this;
    }

    /// <summary>A running news at the given age with no daily damping (randomShift 1).</summary>
    public NewsData Running(string kind, string? product, int period, float strength, int turn, params string[] countries)
    {
        // Sets the age directly instead of ageing the news day by day. At half the period the
        // effect equals the strength. The news goes straight into the list, so ChangeNewsEvent is
        // not raised.
        var news = new NewsData(kind, product, period, strength) { turn = turn, randomShift = 1f };
        foreach (var c in countries) news.AddCountry(c);
        News.GetAll().Add(news);
        return news;
    }
}

public class NewsDataTests
{
    /// <summary>
    /// The values follow (1 - cos(2 pi x turn / period)) / 2: turn 1 of 10 gives (1 - 0.809) / 2 =
    /// 0.0955, turn 5 gives 1 and turn 10 is back at 0. The damping and the strength then multiply
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.0954915f)]
    [InlineData(2, 0.3454915f)]
    [InlineData(5, 1f)]
    [InlineData(10, 0f)]
    public void Effect_rises_to_the_middle_of_the_life_and_fades(int turn, float bump)
    {
        var news = new NewsData("frost", null, 10, 2f) { turn = turn, randomShift = 0.9f };
        Assert.Equal(0.9f * 2f * bump, news.GetSmoothNewsStrength(), 5);
    }

    [Fact]
    public void A_news_without_a_duration_has_no_effect_instead_of_NaN()
    {
        // Turn and period are both 0 here, and 0 / 0 in floats is NaN, which would spread to every
        // price worked out from it.
        var news = new NewsData("frost", null, 0, 5f) { randomShift = 1f };
        Assert.Equal(0f, news.GetSmoothNewsStrength());
    }

    [Fact]
    public void A_fresh_news_has_no_effect_until_it_has_aged()
    {
        var news = new NewsData("frost", null, 10, 5f);
        Assert.True(news.IsLastNews());
        Assert.Equal(0f, news.GetSmoothNewsStrength());
    }

    /// <summary>
    /// Half of 11 is 5.5, so turn 5 still rises and turn 6 falls.
    /// </summary>
    [Theory]
    [InlineData(5, 1f)]
    [InlineData(6, -1f)]
    public void Raise_turns_after_half_the_period(int turn, float raise) =>
        Assert.Equal(raise, new NewsData("frost", null, 11, 1f) { turn = turn }.GetRaise());

    /// <summary>
    /// The spread is 3 days for 3.7, none for 0.5, 5 for 15.2 and 2 for 12, so it does not simply
    /// grow with the strength. In the third row 27 + 5 = 32 is cut to 28.
    /// </summary>
    [Theory]
    [InlineData(10, 3.7f, "7-13")]   // the low end is held at the shortest duration
    [InlineData(7, 0.5f, "7-8")]     // an empty range is shown one day wide
    [InlineData(27, 15.2f, "22-28")] // strength 15 spreads by 5; the high end is held at the longest duration
    [InlineData(20, 12f, "18-22")]
    public void Duration_text_spreads_the_period_by_the_strength(int period, float strength, string text)
    {
        // The manager of a game without upgrades gives 28 as the longest duration.
        var game = new TestGame();
        Assert.Equal(text, new NewsData("frost", null, period, strength).GetNewsDurationShortString(game.Game.newsManager.GetMaxNewsDuration()));
    }
}

public class NewsGenerationTests
{
    [Fact]
    public void A_news_of_period_seven_is_removed_on_the_eighth_aging()
    {
        var f = new NewsFixture();
        var news = new NewsData("frost", null, 7, 3f);
        var other = new NewsData("frost", null, 9, 3f);
        f.News.GetAll().AddRange([news, other]);
        // A news lives through the turn that equals its period; for a period of 7 only turn 8
        // takes it off the list.
        for (var day = 1; day <= 7; day++)
        {
            f.News.MakeOldNewsTurn();
            Assert.Contains(news, f.News.GetAll());
            Assert.False(news.IsLastNews());
            Assert.InRange(news.randomShift, 0.8f, 1f);
        }
        f.News.MakeOldNewsTurn();
        Assert.Equal([other], f.News.GetAll());
        // Removing the first news in the same pass must not make the one behind it miss its
        // ageing.
        Assert.Equal(8, other.GetTurn());
    }

    [Fact]
    public void One_product_kind_is_tried_only_where_its_product_is_made_and_in_one_country()
    {
        var f = new NewsFixture(
            """{"leak":{"country":{"japan":13,"usa":13,"russia":13}}}""",
            """{"leak":{"products":{"oil":10}}}""");
        // Japan makes no oil: no throw. The USA succeeds and ends the scan. Then strength (2 draws) and period.
        f.Floats(0f, 1f, -1f).Ints(3000, 10, -1);
        f.News.AddNewNews();

        var news = Assert.Single(f.News.GetAll());
        Assert.Equal("oil", news.GetProductKey());
        Assert.Equal(["usa"], news.GetCountries());
        // The draw of 3000 falls in level 5, and the base draw loses 0.3 before it is multiplied:
        // 0.7 x 5 = 3.5.
        Assert.Equal((1f - 0.3f) * 5, news.GetConstantStrength(), 5);
        // The trailing -1 marks the end of the script. When it alone is left, the manager made
        // exactly the expected number of draws.
        Assert.Equal([-1f], f.Random.Floats); // russia was not thrown
        Assert.Equal([-1], f.Random.Ints);
    }

    [Fact]
    public void Drawn_product_limits_the_countries_and_the_scan_stops_at_two()
    {
        var f = new NewsFixture(
            """{"storm":{"country":{"japan":13,"usa":13,"china":13,"russia":13}}}""",
            """{"storm":{"products":{"wheat":10,"oil":5}}}""");
        // r = 0 draws a product, index 1 = oil; japan is skipped; usa and china succeed.
        f.Ints(0, 1).Floats(0f, 0f).Floats(0.7f).Ints(1, 10).Floats(-1f).Ints(-1);
        // The floats serve two country throws and the strength; the integers serve the choice of a
        // product, its index, the strength level and the period.
        f.News.AddNewNews();

        var news = Assert.Single(f.News.GetAll());
        Assert.Equal("oil", news.GetProductKey());
        Assert.Equal(["usa", "china"], news.GetCountries());
        Assert.Equal([-1f], f.Random.Floats);
        Assert.Equal([-1], f.Random.Ints);
    }

    [Fact]
    public void Without_a_product_every_country_is_tried_and_the_news_moves_all_products()
    {
        var f = new NewsFixture(
            """{"storm":{"country":{"japan":13,"usa":13,"china":13,"russia":13}}}""",
            """{"storm":{"products":{"wheat":10,"oil":5}}}""");
        // Japan fails at the top of the range, usa and china succeed below 13; then strength and period.
        f.Ints(99, 1, 10, -1).Floats(130f, 0f, 12.99f, 0.7f, -1f);
        f.News.AddNewNews();

        var news = Assert.Single(f.News.GetAll());
        // The integer 99 leaves the news without a product, where a 0 would have drawn one.
        Assert.True(news.ForAllProducts());
        Assert.Equal("", news.GetProductKey());
        Assert.Equal(["usa", "china"], news.GetCountries());
        Assert.Equal([-1f], f.Random.Floats); // russia was not thrown
        Assert.Equal([-1], f.Random.Ints);
    }

    [Fact]
    public void All_countries_kind_is_tried_over_the_earthquake_countries_with_twenty_times_its_weight()
    {
        var f = new NewsFixture(
            """{"earthquake":{"country":{"japan":0,"peru":0,"chile":0}},"crisis":{"country":{"all":0.5}}}""",
            """{"earthquake":{"products":{"copper":5}},"crisis":{"products":{"oil":-10,"gold":10}}}""");
        // earthquake: one product (copper): japan makes none; peru and chile are thrown with weight 0 and fail.
        // crisis: no product; japan fails at 10, peru fails, chile succeeds just below 0.5 x 20.
        f.Floats(0f, 0f).Ints(99).Floats(10f, 130f, 9.99f);
        // A throw must fall strictly below the weight, so 0 fails against a weight of 0, and 10
        // fails against 0.5 x 20 = 10 while 9.99 passes.
        f.News.AddNewNews();

        var news = Assert.Single(f.News.GetAll());
        Assert.Equal("crisis", news.GetKey());
        Assert.Equal(["chile"], news.GetCountries());
    }

    [Fact]
    public void A_kind_without_chances_or_countries_creates_nothing_and_the_event_still_fires()
    {
        var f = new NewsFixture("""{"calm":{"country":{}}}""", """{"calm":{"products":{"oil":5}},"orphan":{"products":{"oil":5}}}""");
        var raised = 0;
        f.News.ChangeNewsEvent += () => raised++;
        f.News.AddNewNews();
        Assert.Empty(f.News.GetAll());
        // Raised once per AddNewNews even when the list has not changed, so a handler cannot take
        // it as proof of a fresh news.
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// Strength is judged after the modifier: (1.3 - 0.3) x 16 x 10 % = 1.6 lies over the threshold
    /// near 0.38, while (0.7 - 0.3) x 1 x 10 % = 0.04 lies under it.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 8449, 25, 28)]  // strong news: 25 + 7, cut to the longest duration
    [InlineData(1.3f, 8449, 7, 14)]
    [InlineData(0.7f, 1, 25, 25)]     // weak news keep the drawn period
    public void Strong_news_last_a_week_longer_up_to_the_longest_duration(float baseDraw, int levelDraw, int periodDraw, int period)
    {
        var f = new NewsFixture("""{"leak":{"country":{"usa":13}}}""", """{"leak":{"products":{"oil":10}}}""");
        // The first 0 makes the throw for usa succeed; the other draws set strength and period.
        f.Floats(0f, baseDraw).Ints(levelDraw, periodDraw);
        f.News.AddNewNews();
        Assert.Equal(period, Assert.Single(f.News.GetAll()).GetPeriod());
    }

    /// <summary>
    /// Each level covers a band of r that ends just below the start of the next: 50 opens level 2,
    /// 1550 opens level 5 and 3550 opens level 6, so 1550 to 3549 give level 5.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(49, 1)]
    [InlineData(50, 2)]
    [InlineData(1549, 4)]
    [InlineData(1550, 5)]
    [InlineData(3550, 6)]
    [InlineData(8349, 15)]
    [InlineData(8449, 16)]
    public void Strength_levels_follow_the_weight_table(int r, int level)
    {
        var f = new NewsFixture();
        f.Floats(0.7f).Ints(r);
        // A base draw of 0.7 counts as 0.4 once 0.3 is taken off, and the level multiplies it.
        Assert.Equal(0.4f * level, f.News.GetRandomNewsStrength(), 5);
    }

    [Fact]
    public void Strength_grows_with_the_exchange_and_the_upgrade()
    {
        var f = new NewsFixture();
        f.Game.data.currentStock = "zurich";
        f.Game.data.evolutions.Add(new UpgradeData(2, UpgradeType.NEWS_STRENGTH_PLUS));
        f.Game.upgradeManager = new UpgradeManager(f.Game, f.Game.data);
        f.Floats(1.3f).Ints(3550);
        // The base is 1.3 - 0.3 = 1 and the level 6; the exchange and the upgrade supply the two
        // factors after them, 11.7 in all.
        Assert.Equal(1f * 6 * 1.5f * 1.3f, f.News.GetRandomNewsStrength(), 4);
    }

    /// <summary>
    /// The days fit a cut of a tenth of 28 per level, in whole days: 25.2 gives 25 at level 1, and
    /// 14 are left at level 5.
    /// </summary>
    [Theory]
    [InlineData(0, 28)]
    [InlineData(1, 25)]
    [InlineData(5, 14)]
    public void Longest_duration_shrinks_with_the_upgrade(int level, int days)
    {
        var f = new NewsFixture();
        f.Game.data.evolutions.Add(new UpgradeData(level, UpgradeType.NEWS_DURATION_MINUS));
        f.Game.upgradeManager = new UpgradeManager(f.Game, f.Game.data);
        Assert.Equal(days, f.News.GetMaxNewsDuration());
    }

    /// <summary>
    /// The weight stays at 13 and only the range moves: 13 / 130 is 10 %, 13 / 195 about 6.7 % and
    /// 13 / 65 is 20 %. A draw equal to the weight misses.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 12.99f, true, 130f)]  // 13 in 130: about 10 % a day on the first exchange
    [InlineData(0, 0, 13f, false, 130f)]
    [InlineData(5, 0, 12.99f, true, 195f)]  // later exchanges widen the range: rarer news
    [InlineData(0, 5, 12.99f, true, 65f)]   // the news-amount upgrade narrows it: more news
    public void Dice_compare_a_draw_over_the_range_with_the_weight(int accessOrder, int amountLevel, float draw, bool hit, float range)
    {
        var f = new NewsFixture("""{"leak":{"country":{"usa":13}}}""", """{"leak":{"products":{"oil":10}}}""");
        // Found by its access order, so the test does not depend on the key of an exchange; First
        // throws when no exchange has that order.
        f.Game.data.currentStock = f.Game.GetBalance().GetDefExchanges().First(s => s.Value.accessOrder == accessOrder).Key;
        f.Game.data.evolutions.Add(new UpgradeData(amountLevel, UpgradeType.NEWS_AMOUNT_PLUS));
        f.Game.upgradeManager = new UpgradeManager(f.Game, f.Game.data);
        f.Floats(draw);
        Assert.Equal(hit, f.News.IsPossibleCountryHasNews("usa", "leak"));
        Assert.Equal(0f, f.LastFloatRange.Min);
        Assert.Equal(range, f.LastFloatRange.Max, 3);
    }

    [Theory]
    [InlineData(0.381f, false)]
    [InlineData(0.383f, true)]
    public void Strong_threshold_lies_near_a_strength_of_0_3817(float strength, bool strong)
    {
        var f = new NewsFixture();
        Assert.Equal(strong, f.News.StrengthToPercent(strength) > 0.3);
        // The scale levels off towards 1, so even a strength of a million does not pass it.
        Assert.InRange(f.News.StrengthToPercent(1e6f), 0.99f, 1f);
    }

    [Fact]
    public void Max_strength_of_an_all_products_news_is_its_wheat_or_aluminium_level()
    {
        var f = new NewsFixture("{}", """{"boom":{"products":{"wheat":-5,"aluminium":8,"gold":40}},"quiet":{"products":{"gold":40}}}""");
        // Aluminium's 8 beats wheat's 5 and gives 0.8. Gold's 40 is passed over unless the news
        // names gold, as in the next check.
        Assert.Equal(10f * 0.08f, f.News.GetNewsMaxStrength(new NewsData("boom", null, 10, 10f)), 5);
        Assert.Equal(10f * 0.4f, f.News.GetNewsMaxStrength(new NewsData("boom", "gold", 10, 10f)), 5);
        // A kind with neither wheat nor aluminium measures 0, although it moves gold by 40 %.
        Assert.Equal(0f, f.News.GetNewsMaxStrength(new NewsData("quiet", null, 10, 10f)));
        // The level carries no sign: a modifier of -5 gives 0.5.
        Assert.Equal(10f * 0.05f, f.News.GetNewsStrengthLevel(new NewsData("boom", null, 10, 10f), "wheat"), 5);
    }

    [Fact]
    public void Tutorial_news_is_a_week_of_frost_in_china_on_every_frost_product()
    {
        var f = new NewsFixture();
        var raised = 0;
        f.News.ChangeNewsEvent += () => raised++;
        // Both draws go into the strength, (1.3 - 0.3) x 16 = 16. Country and period are fixed,
        // and even this strength adds no extra week.
        f.Floats(1.3f).Ints(8449);
        f.News.AddTutorialNews();

        var news = Assert.Single(f.News.GetAll());
        Assert.Equal(("frost", "", 7), (news.GetKey(), news.GetProductKey(), news.GetPeriod()));
        Assert.Equal(["china"], news.GetCountries());
        Assert.Equal(16f, news.GetConstantStrength(), 5);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Next_news_wraps_round_and_removal_expires_the_news()
    {
        var f = new NewsFixture();
        // With an empty list there is nothing to wrap to, so the result is null.
        Assert.Null(f.News.GetNextNews(new NewsData(), true));
        var a = f.Running("frost", null, 10, 1, 1, "china");
        var b = f.Running("frost", null, 10, 1, 1, "usa");
        var c = f.Running("frost", null, 10, 1, 1, "russia");
        // True steps forward and false steps back, and both wrap at the ends of the list.
        Assert.Same(a, f.News.GetNextNews(c, true));
        Assert.Same(c, f.News.GetNextNews(a, false));
        Assert.Same(c, f.News.GetNextNews(b, true));
        // Stepping forward from a news that is not in the list leads to the first one.
        Assert.Same(a, f.News.GetNextNews(new NewsData(), true));

        var raised = 0;
        f.News.ChangeNewsEvent += () => raised++;
        // The news is marked as expired besides leaving the list, so code that still holds it can
        // tell that it is over.
        f.News.RemoveNews(b);
        Assert.True(b.IsExpired());
        Assert.Equal([a, c], f.News.GetAll());
        Assert.Equal(1, raised);
    }
}
