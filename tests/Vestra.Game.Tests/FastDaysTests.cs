/*
 * Checks when a run of fast days must stop, and how price alerts are set, reached and used up.
 * FastDaysTests hands FastDays.Check a report with one happening in it, then lets FastDays.Run
 * play real days and compares the pair it returns: days made and the reason for stopping.
 * PriceAlertTests sets alerts around the last wheat price, moves that price by hand and calls
 * MakeTurn on the alerts alone. Tests build their own TestGame, so no state passes from one to the
 * next.
 */
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.Game.Progress;
using Vestra.Game.Trade;

namespace Vestra.Game.Tests;

public class FastDaysTests
{
    /// <summary>
    /// One value for each case of the theory below. Nothing and NextBlocked leave the report empty;
    /// the others put something into it.
    /// </summary>
    public enum Happening { Nothing, OptionSettled, MissionGraded, DailyBonus, PriceAlert, MissionOffered, NewsOnHeld, NewsOnOther, Refused, NextBlocked, LevelReached }

    /// <summary>What a day reports, and whether fast days stop after it.</summary>
    [Theory]
    [InlineData(Happening.Nothing, null)]
    [InlineData(Happening.LevelReached, null)]
    [InlineData(Happening.NewsOnOther, null)]
    [InlineData(Happening.OptionSettled, FastDayStop.Result)]
    [InlineData(Happening.MissionGraded, FastDayStop.Result)]
    [InlineData(Happening.DailyBonus, FastDayStop.Popup)]
    [InlineData(Happening.PriceAlert, FastDayStop.PriceAlert)]
    [InlineData(Happening.MissionOffered, FastDayStop.MissionOffer)]
    [InlineData(Happening.NewsOnHeld, FastDayStop.HeldProductNews)]
    [InlineData(Happening.Refused, FastDayStop.Blocked)]
    [InlineData(Happening.NextBlocked, FastDayStop.Blocked)]
    public void A_day_stops_fast_days_when_it_needs_the_player(Happening happening, FastDayStop? stop)
    {
        var g = new TestGame();
        var game = g.Game;
        // The player holds wheat; "good harvest" moves wheat, "earthquake" does not.
        var order = new OrderData(true, false, "wheat", 1, game.productsManager.GetProductController("wheat").GetLastCost(), 0, 0);
        order.Start();
        // Must succeed: NewsOnHeld expects a stop because of what the game holds, and the report
        // says nothing about holdings.
        Assert.True(game.tradeManager.AddOrder(order));
        var report = new TurnReport();
        switch (happening)
        {
            case Happening.OptionSettled: report.Add(new OptionSettled(new OptionData("corn", 10, 5))); break;
            case Happening.MissionGraded: report.Add(new MissionGraded(new MissionDataInvesting(10, 100), true, 5)); break;
            case Happening.DailyBonus: report.Add(new DailyBonusDue(true)); break;
            case Happening.PriceAlert: report.Add(new PriceAlertReached(new PriceAlert { productKey = "corn", price = 1 }, 2)); break;
            case Happening.MissionOffered: report.AddMissionOffered(new MissionDataInside(10, UpgradeType.CREDIT_MAX_PLUS, 5)); break;
            case Happening.NewsOnHeld: report.AddNews(new NewsData("good harvest", null, 10, 1)); break;
            case Happening.NewsOnOther: report.AddNews(new NewsData("earthquake", null, 10, 1)); break;
            case Happening.Refused: report.Blocker = new TurnBlocker(TurnBlockReason.NoMoney); break;
            // The report stays empty here, so the Blocked stop has to come from the game itself:
            // with this debt the next day would be refused.
            case Happening.NextBlocked: game.data.wallet.money = -1e6; break;
            case Happening.LevelReached: report.Add(new LevelReached(3)); break;
        }
        Assert.Equal(stop, FastDays.Check(game, report));
    }

    [Fact]
    public void A_run_makes_quiet_days_and_stops_at_the_day_an_option_settles()
    {
        var g = new TestGame(seed: 5);
        var game = g.Game;
        // The run counts on from the day set here: 30 plus ten days made gives the 40 checked
        // below.
        game.data.day = 30;
        Assert.Equal((10, FastDayStop.Done), FastDays.Run(game, 10));
        Assert.Equal(40, game.data.day);

        var option = new OptionData("wheat", game.productsManager.GetProductController("wheat").GetLastCost(), OptionData.DEFAULT_PERIOD);
        Assert.True(game.tradeManager.AddOption(option));
        // Holding wheat, a new news on it would stop the run too; the option is what stops it here
        // unless such a news comes first.
        var (made, stop) = FastDays.Run(game, 10);
        // Two endings pass: Result with exactly the option's period made, or news on wheat on an
        // earlier day. Done would fail, so the default period has to fit into the ten days asked
        // for. The message prints the pair when neither holds.
        Assert.True(stop == FastDayStop.Result ? made == OptionData.DEFAULT_PERIOD : stop == FastDayStop.HeldProductNews && made < OptionData.DEFAULT_PERIOD, $"{made} {stop}");
    }

    [Fact]
    public void A_run_stops_before_a_refused_day_and_makes_none()
    {
        var g = new TestGame();
        // With this debt the first day is already refused, so Run returns zero days and the day
        // counter stays at 0.
        g.Game.data.wallet.money = -1e6;
        Assert.Equal((0, FastDayStop.Blocked), FastDays.Run(g.Game, 10));
        Assert.Equal(0, g.Game.data.day);
    }
}

public class PriceAlertTests
{
    [Theory]
    [InlineData(true, 1.5f, true)]
    [InlineData(true, 0.5f, false)]   // past already
    [InlineData(false, 0.5f, true)]
    [InlineData(false, 1.5f, false)]
    [InlineData(true, float.NaN, false)]
    [InlineData(true, -1f, false)]
    public void An_alert_is_set_only_ahead_of_the_price(bool above, float factor, bool set)
    {
        var g = new TestGame();
        var price = g.Game.productsManager.GetProductController("wheat").GetLastCost();
        // The alert price is the last price times the factor. For an alert above, 1.5 lies ahead
        // and is taken, while 0.5 has been passed and is refused; below works the other way round.
        Assert.Equal(set, g.Game.priceAlerts.Set("wheat", above, price * factor));
        Assert.Equal(set ? 1 : 0, g.Game.priceAlerts.All.Count);
        // An unknown product is answered with false, in both directions, and not with an
        // exception.
        Assert.False(g.Game.priceAlerts.Set("no such product", above, 10));
    }

    [Fact]
    public void A_reached_alert_is_told_once_and_removed_the_others_wait()
    {
        var g = new TestGame();
        var game = g.Game;
        var wheat = game.data.products.Single(p => p.key == "wheat");
        var price = wheat.costs[^1];
        game.priceAlerts.Set("wheat", true, price * 1.01f);
        game.priceAlerts.Set("wheat", false, price * 0.2f);
        // The same direction again replaces the first.
        game.priceAlerts.Set("wheat", true, price * 1.02f);
        // Three Set calls leave two alerts, because a product holds one alert for each direction.
        Assert.Equal(2, game.priceAlerts.All.Count);

        // The last entry is the current price. Raising it by half passes the upper alert at 1.02
        // times the old price and leaves the lower one, at 0.2 times, unreached.
        wheat.costs[^1] = price * 1.5f;
        game.priceAlerts.MakeTurn();
        Assert.Contains(g.Ui.Calls, c => c.StartsWith("PriceAlert wheat above", StringComparison.Ordinal));
        var left = Assert.Single(game.priceAlerts.All);
        Assert.False(left.above);
        // The price still stands above the old alert, so a second message would appear here if
        // reaching it had not removed it.
        game.priceAlerts.MakeTurn();
        Assert.Single(g.Ui.Calls, c => c.StartsWith("PriceAlert", StringComparison.Ordinal));
    }
}
