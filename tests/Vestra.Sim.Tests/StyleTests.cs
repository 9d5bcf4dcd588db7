/*
 * Plays whole games with the credit and news styles and compares them with a plainer style on the
 * same seed, so that differences come from the style. The second class tests the reading of news
 * by itself: which style names carry an attention percent, how seeded dice decide what a player
 * notices, and how a duration is taken from the range shown on screen.
 */
using Vestra.Game.Market;

namespace Vestra.Sim.Tests;

/// <summary>The player styles of the simulator beyond the simple trader.</summary>
public sealed class StyleTests
{
    [Fact]
    public void TheCreditPlayerDrawsTheWholeLineOnTheFirstDayAndOtherwiseLivesLikeTheIdlePlayer()
    {
        var credit = new Simulation(seed: 4, TraderStyles.CREDIT);
        var idle = new Simulation(seed: 4, TraderStyles.NONE);
        // One day is run alone so that the credit can be checked right after the first turn.
        credit.RunDays(1);
        var wallet = credit.Game.walletManager;
        Assert.Equal(wallet.GetMaxCredit(), wallet.GetCredit());

        // With the day already played, 199 more bring this game to day 200, level with the idle
        // one.
        credit.RunDays(199);
        idle.RunDays(200);
        // Credit adds to the money available, not to the cash the daily income is paid on.
        Assert.Equal(idle.Game.walletManager.GetOwnFunds(), wallet.GetOwnFunds());
        Assert.Equal(0, credit.Report().ordersOpened);
    }

    [Fact]
    public void TheNewsPlayerTradesBothWaysAndOnlyTheOneWhoBuysCapacityGrowsIt()
    {
        var news = new Simulation(seed: 2, TraderStyles.NEWS);
        var flat = new Simulation(seed: 2, TraderStyles.NEWS_FLAT);
        var sells = 0;
        // Must be attached before the days are run. It counts an order when it is added and does
        // not bet on a rise; removals also raise the event, with added false, and are skipped.
        news.Game.tradeManager.OrderChangedEvent += (product, added) =>
        {
            if (added && news.Game.tradeManager.GetOrder(product) is { raise: false }) sells++;
        };
        news.RunDays(600);
        flat.RunDays(600);

        var report = news.Report();
        Assert.True(report.ordersOpened > 20, $"{report.ordersOpened} orders");
        // Both bounds are strict: at least one order sells and at least one does not.
        Assert.True(sells > 0 && sells < report.ordersOpened, $"{sells} of {report.ordersOpened} orders sell");
        Assert.Equal(0, report.refusedTurns);
        // Growth in either order size or slots is enough. The limits 10 and 1 are the values the
        // flat player must still have after the same 600 days.
        Assert.True(report.orderSize > 10 || report.slots > 1, "the news player bought no capacity");
        Assert.Equal((10, 1), (flat.Report().orderSize, flat.Report().slots));
    }

    [Fact]
    public void TheDurationRangeOfTheNewsScreenGivesTheDurationBack()
    {
        var game = new Simulation(seed: 1, TraderStyles.NONE);
        var longest = game.Game.newsManager.GetMaxNewsDuration();
        var strengths = new[] { 0.4f, 1f, 2.5f, 3.99f, 5f, 7.2f, 9.9f, 10f, 12.3f, 15.96f };
        // Tries each allowed period with each strength, since the shown range may be cut short at
        // an end and must still lead back to the exact period.
        for (var period = NewsManager.MIN_NEWS_PERIOD; period <= longest; period++)
            foreach (var strength in strengths)
            {
                var range = new NewsData("frost", null, period, strength).GetNewsDurationShortString(longest);
                Assert.True(period == NewsTrader.InferPeriod(range, strength), $"period {period}, strength {strength}: \"{range}\"");
            }
    }
}

/// <summary>How the human-like news players read the news screen.</summary>
public sealed class NewsReadingTests
{
    [Theory]
    [InlineData("attention-1", 1)]
    [InlineData("attention-40", 40)]
    [InlineData("attention-100", 100)]
    [InlineData("attention-0", null)]
    [InlineData("attention-101", null)]
    [InlineData("attention-05", null)]
    [InlineData("attention-", null)]
    [InlineData("attention-1x", null)]
    [InlineData("human", null)]
    public void AttentionStylesAreNamedByAPercentFrom1To100(string style, int? percent)
    {
        Assert.Equal(percent, TraderStyles.AttentionPercent(style));
        // For these names, being known means having a percent or being the human style, which has
        // none. Zero, 101, a leading zero and trailing letters are therefore refused altogether.
        Assert.Equal(percent is not null || style == TraderStyles.HUMAN, TraderStyles.IsKnown(style));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(40)]
    public void AnAttentivePlayerNoticesItsShareOfTheNewsLateAndMisjudgesTheirStrengthOnce(int percent)
    {
        var reading = NewsReading.Attentive(percent, seed: 3);
        // The news are separate objects with equal content, so any difference in how they are
        // perceived comes from the dice.
        var news = Enumerable.Range(0, 4000).Select(_ => new NewsData("frost", null, 10, 5)).ToList();
        reading.BeginDay();
        var first = news.Select(reading.Perceive).ToList();

        // For 4,000 news at 40 % the standard deviation of the share is about 0.008, so 0.03
        // leaves nearly four of them; the fixed seed makes the outcome repeatable.
        Assert.InRange(first.Count(p => p.Noticed) / (double)news.Count, percent / 100.0 - 0.03, percent / 100.0 + 0.03);
        Assert.All(first, p => Assert.InRange(p.Delay, 1, 2));
        Assert.All(first, p => Assert.InRange(p.StrengthFactor, 0.7f, 1.3f));
        Assert.Contains(first, p => p.Delay == 1);
        Assert.Contains(first, p => p.Delay == 2);
        // The next day the same news are seen the same way: the dice are thrown once per news.
        reading.BeginDay();
        Assert.Equal(first, news.Select(reading.Perceive));
    }

    [Fact]
    public void TheExactReaderNoticesEveryNewsAtOnceAndAsShown()
    {
        var reading = NewsReading.Exact();
        reading.BeginDay();
        Assert.Equal(new NewsReading.Perception(true, 0, 1), reading.Perceive(new NewsData("frost", null, 10, 5)));
        Assert.Equal(12, reading.Period("7-17", 5.2f)); // 17 - 5: the range's uncut end gives the duration back
        var human = NewsReading.Human(seed: 1);
        Assert.InRange(human.Attention, 0.3, 0.5);
        // Limited attention does not blur the duration: the human reader gets the same 12 as the
        // exact one.
        Assert.Equal(12, human.Period("7-17", 5.2f));
    }

    [Theory]
    [InlineData("7-13", 10)]
    [InlineData("7-8", 8)]
    [InlineData("20-28", 24)]
    [InlineData("garbled", 7)]
    public void TheMiddleOfTheShownRangeIsTakenAsTheDuration(string range, int period)
    {
        // The middle of 7 and 8 is 7.5 and is taken as 8; a text that is not a range gives 7.
        Assert.Equal(period, NewsReading.MiddleOfRange(range));
    }
}
