using Vestra.Game.Market;

namespace Vestra.Game.Tests.Market;

/// <summary>
/// The price step computes each product's news factor in one walk over the news; it must equal,
/// to the last bit, the country-by-country sum of <see cref="NewsManager.GetDeltaForce"/> over the
/// production table, whatever the news look like.
/// </summary>
public class NewsFactorTests
{
    /// <summary>
    /// "meteor" is left out of both tables, so news of that kind has no modifiers to apply.
    /// </summary>
    private const string Chances = """{"cold":{"country":{"china":1}},"glut":{"country":{"china":1}},"quake":{"country":{"all":1}}}""";
    private const string Modifiers =
        """{"cold":{"products":{"wheat":10,"oil":4,"coffee":-3}},"glut":{"products":{"wheat":-20,"copper":7}},"quake":{"products":{"copper":9,"gold":-2.5}}}""";

    /// <summary>
    /// Float addition rounds at each step, so the sum depends on its order and precision. Adding in
    /// the order of the production keys, in float and not double, is what makes a bit-for-bit
    /// comparison possible.
    /// </summary>
    private static float SumOfDeltaForces(NewsManager news, ProductController controller)
    {
        float s = 0;
        foreach (var country in controller.GetProduction().Keys) s += news.GetDeltaForce(country, controller.GetKey());
        return s;
    }

    private static void AssertFactorsMatch(NewsFixture f)
    {
        foreach (var controller in f.Game.productsManager.GetProductControllers())
        {
            var expected = SumOfDeltaForces(f.News, controller);
            var actual = f.News.GetNewsFactor(controller);
            Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual),
                $"{controller.GetKey()}: {expected:R} by country, {actual:R} in one walk");
        }
    }

    [Fact]
    public void Without_news_every_factor_is_zero() => AssertFactorsMatch(new NewsFixture(Chances, Modifiers));

    [Fact]
    public void Odd_news_give_the_same_factor_as_the_country_by_country_sum()
    {
        var f = new NewsFixture(Chances, Modifiers);
        var turn = 1;
        foreach (var product in new string?[] { null, "wheat", "oil", "copper", "unobtainium" })
        {
            f.Running("cold", product, 11, 2.7f, turn++ % 11, "china");
            f.Running("glut", product, 17, 1.3f, turn++ % 17, "japan");              // produces nothing the kind moves
            f.Running("glut", product, 9, 4.1f, turn++ % 9, "china", "china");       // a country listed twice
            f.Running("quake", product, 23, 0.9f, turn++ % 23, "usa", "atlantis");   // a country no table names
            f.Running("cold", product, 13, 3.3f, turn++ % 13, ProductController.OTHER_COUNTRIES);
            f.Running("meteor", product, 15, 5.5f, turn++ % 15, "china", "russia");  // a kind without modifiers
            f.Running("glut", product, 0, 2f, 0, "chile");                            // no duration: no effect
        }
        AssertFactorsMatch(f);

        f.Game.boostsManager.AddBoost("china", "wheat", 1);
        f.Game.boostsManager.AddBoost("china", "wheat", 1);
        f.Game.boostsManager.AddBoost(ProductController.OTHER_COUNTRIES, "copper", 1);
        f.Game.boostsManager.AddBoost("usa", "coffee", 1);
        AssertFactorsMatch(f);
    }

    [Fact]
    public void The_price_follows_the_factor_of_the_news_running_now()
    {
        var f = new NewsFixture(Chances, Modifiers);
        var wheat = f.Game.productsManager.GetProductController("wheat");
        var calm = wheat.GetCurrentProductCost();
        Assert.Equal(wheat.GetTrendCost(), calm);

        f.Running("cold", null, 10, 2f, 5, "china");
        var factor = SumOfDeltaForces(f.News, wheat);
        Assert.True(factor > 0);
        Assert.Equal(wheat.GetTrendCost() * (1f + factor), wheat.GetCurrentProductCost());

        f.News.GetAll().Clear();
        f.Running("glut", null, 10, 2f, 5, "china");
        factor = SumOfDeltaForces(f.News, wheat);
        Assert.True(factor < 0);
        Assert.Equal(wheat.GetTrendCost() / (1f + MathF.Abs(factor)), wheat.GetCurrentProductCost());
    }

    [Fact]
    public void The_factor_follows_the_news_as_they_come_go_and_age_between_reads()
    {
        // Each read keeps the numbers of the news it has seen before: news leaving from the middle,
        // joining at the end, a news given a new country list, the list reordered, boosts coming
        // and going must all give the country-by-country sum again.
        var f = new NewsFixture(Chances, Modifiers);
        var a = f.Running("cold", null, 11, 2.7f, 3, "china");
        var b = f.Running("glut", "wheat", 17, 1.3f, 5, "china", "japan");
        var c = f.Running("quake", null, 23, 0.9f, 7, "usa");
        var d = f.Running("cold", "oil", 13, 3.3f, 2, ProductController.OTHER_COUNTRIES);
        AssertFactorsMatch(f);

        f.News.GetAll().Remove(b);
        f.Running("glut", null, 9, 4.1f, 4, "china", "usa");
        foreach (var news in f.News.GetAll()) news.turn++;
        AssertFactorsMatch(f);

        c.countries = ["china", "russia"];
        a.countries.Add("usa");
        AssertFactorsMatch(f);

        f.News.GetAll().Reverse();
        f.Game.boostsManager.AddBoost("china", "wheat", 1);
        AssertFactorsMatch(f);

        f.Game.boostsManager.GetBoosts().Clear();
        f.News.GetAll().Insert(0, b);
        f.News.GetAll().Remove(d);
        AssertFactorsMatch(f);

        f.News.GetAll().Clear();
        AssertFactorsMatch(f);
    }

    [Fact]
    public void Months_of_news_coming_and_going_keep_the_factor_right()
    {
        // Enough news through the reads that the kept numbers are copied together several times.
        var f = new NewsFixture(Chances, Modifiers);
        var shape = new Random(5);
        string[] kinds = ["cold", "glut", "quake"];
        string?[] products = [null, null, "wheat", "copper", "oil"];
        string[] countries = ["china", "usa", "russia", "japan", "chile", ProductController.OTHER_COUNTRIES];
        for (var day = 0; day < 300; day++)
        {
            for (var n = shape.Next(0, 4); n > 0; n--)
                f.Running(kinds[shape.Next(kinds.Length)], products[shape.Next(products.Length)], shape.Next(7, 30), 0.5f + shape.Next(5),
                    shape.Next(0, 7), countries[shape.Next(countries.Length)], countries[shape.Next(countries.Length)]);
            var running = f.News.GetAll();
            for (var n = shape.Next(0, 4); n > 0 && running.Count > 0; n--) running.RemoveAt(shape.Next(running.Count));
            foreach (var news in running) news.turn++;
            AssertFactorsMatch(f);
        }
    }
}
