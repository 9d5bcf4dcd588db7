namespace Vestra.Game.Core;

/// <summary>Why a run of fast days stopped.</summary>
public enum FastDayStop
{
    /// <summary>The next day cannot run (a mission to close, money short of the costs).</summary>
    Blocked,
    /// <summary>The day opens a popup (the daily bonus).</summary>
    Popup,
    /// <summary>An option settled or a mission was graded.</summary>
    Result,
    /// <summary>A new mission is offered.</summary>
    MissionOffer,
    /// <summary>A new news moves a product the player holds a position in.</summary>
    HeldProductNews,
    /// <summary>A price alert was reached.</summary>
    PriceAlert,
    /// <summary>The run made the days it was asked for.</summary>
    Done,
}

/// <summary>
/// Days made one after another until something needs the player. The rules are the model's, so
/// the turn button, the tests and the simulator stop at the same days.
/// </summary>
public static class FastDays
{
    /// <summary>
    /// Why fast days stop after the day <paramref name="report"/> describes, or null to go on. A
    /// refused day always stops. Checked in this order: a result, a popup, a price alert, a mission
    /// offer, a news on a held product, then whether the next day is blocked.
    /// </summary>
    public static FastDayStop? Check(TradingGame game, TurnReport report)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(report);
        if (report.Blocker is not null) return FastDayStop.Blocked;
        if (report.OptionsSettled.Any() || report.MissionsGraded.Any()) return FastDayStop.Result;
        if (report.DailyBonusDue) return FastDayStop.Popup;
        if (report.PriceAlertsReached.Any()) return FastDayStop.PriceAlert;
        if (report.MissionsOffered.Count > 0) return FastDayStop.MissionOffer;
        if (report.NewsAdded.Any(n => MovesHeldProduct(game, n))) return FastDayStop.HeldProductNews;
        if (game.GetTurnBlocker() is not null) return FastDayStop.Blocked;
        return null;
    }

    /// <summary>Whether <paramref name="news"/> moves a product with an open order or option.</summary>
    public static bool MovesHeldProduct(TradingGame game, NewsData news)
    {
        var trade = game.tradeManager;
        foreach (var order in trade.GetOrders())
            if (game.newsManager.GetDirection(news.newsKey, news.productKey, order.productKey) != 0) return true;
        foreach (var option in trade.GetOptions())
            if (game.newsManager.GetDirection(news.newsKey, news.productKey, option.productKey) != 0) return true;
        return false;
    }

    /// <summary>
    /// Makes up to <paramref name="days"/> days, stopping after the first that <see cref="Check"/>
    /// stops at. Returns the days made and why it stopped.
    /// </summary>
    public static (int made, FastDayStop stop) Run(TradingGame game, int days)
    {
        ArgumentNullException.ThrowIfNull(game);
        var made = 0;
        while (made < days)
        {
            var report = game.MakeTurn();
            if (report.Blocker is null) made++;
            if (Check(game, report) is { } stop) return (made, stop);
        }
        return (made, FastDayStop.Done);
    }
}
