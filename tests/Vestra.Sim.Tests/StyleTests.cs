/*
 * Compares trader styles by playing the same seed in separate simulations, so that differences in
 * the outcome come from the style. The credit style is set against the idle one, and the news
 * style against its variant that buys no capacity. The last test checks a helper of the news
 * trader, which works out a news item's duration from the text shown to the player.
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
        credit.RunDays(1);
        var wallet = credit.Logic.walletManager;
        Assert.Equal(wallet.GetMaxCredit(), wallet.GetCredit());

        // One day is already played, so 199 more bring this game level with the idle one at 200
        // days.
        credit.RunDays(199);
        idle.RunDays(200);
        // Credit adds to the money available, not to the cash the daily income is paid on.
        Assert.Equal(idle.Logic.walletManager.GetOwnFunds(), wallet.GetOwnFunds());
        Assert.Equal(0, credit.Report().ordersOpened);
    }

    [Fact]
    public void TheNewsPlayerTradesBothWaysAndOnlyTheOneWhoBuysCapacityGrowsIt()
    {
        var news = new Simulation(seed: 2, TraderStyles.NEWS);
        var flat = new Simulation(seed: 2, TraderStyles.NEWS_FLAT);
        var sells = 0;
        // Subscribed before the first day so that no order is missed. The event gives only the
        // product and whether an order was added, so the direction is looked up in the manager; an
        // order with raise false is a sale.
        news.Logic.tradeManager.OrderChangedEvent += (product, added) =>
        {
            if (added && news.Logic.tradeManager.GetOrder(product) is { raise: false }) sells++;
        };
        news.RunDays(600);
        flat.RunDays(600);

        var report = news.Report();
        Assert.True(report.ordersOpened > 20, $"{report.ordersOpened} orders");
        // Some sales, but fewer than the orders opened, means that both directions were traded.
        Assert.True(sells > 0 && sells < report.ordersOpened, $"{sells} of {report.ordersOpened} orders sell");
        Assert.Equal(0, report.refusedTurns);
        Assert.True(report.orderSize > 10 || report.slots > 1, "the news player bought no capacity");
        // Order size 10 and one slot are the starting capacity; the news player above needs to
        // exceed only one of them.
        Assert.Equal((10, 1), (flat.Report().orderSize, flat.Report().slots));
    }

    [Fact]
    public void TheDurationRangeOfTheNewsScreenGivesTheDurationBack()
    {
        var game = new Simulation(seed: 1, TraderStyles.NONE);
        var longest = game.Logic.newsManager.GetMaxNewsDuration();
        var strengths = new[] { 0.4f, 1f, 2.5f, 3.99f, 5f, 7.2f, 9.9f, 10f, 12.3f, 15.96f };
        for (var period = NewsManager.MIN_NEWS_PERIOD; period <= longest; period++)
            foreach (var strength in strengths)
            {
                // A round trip: the period is turned into the displayed range and must be inferred
                // exactly from that text and the strength. Running over each period up to the
                // longest and over fractional strengths exposes rounding that would make two
                // periods look alike.
                var range = new NewsData("frost", null, period, strength).GetNewsDurationShortString(longest);
                Assert.True(period == NewsTrader.InferPeriod(range, strength), $"period {period}, strength {strength}: \"{range}\"");
            }
    }
}
