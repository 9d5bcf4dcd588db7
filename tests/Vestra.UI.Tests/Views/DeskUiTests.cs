/*
 * Plays the game's desk through simulated clicks, key presses and elapsed time, then checks both
 * the popups and the game state behind them. Each test builds its own scene with Quiet, so nothing
 * is carried over. After user input, Host.Step lets spins, openings and closings play out before
 * the result is read. Expected texts are mostly built with the scene's own Translate, which keeps
 * those checks independent of the wording in a language.
 */
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.Game.Platform;
using Vestra.Game.Trade;
using Vestra.UI.Finance;
using Vestra.UI.Market;
using Vestra.UI.MenuBar;
using Vestra.UI.News;
using Vestra.UI.Tests.Gui;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.UI.Tests.Views;

/// <summary>Fast days, the trade journal, the answering chart, the news popup's products and price alerts.</summary>
public sealed class DeskUiTests
{
    private static TurnButton Turn(TestScene t) => t.Gui.MenuButtons!.TurnButton;

    private static TestScene Quiet(int day = 30)
    {
        var t = new TestScene();
        // The day is written into the data without playing turns, which lets tests place journal
        // entries and news on days before 30.
        t.Game.data.day = day;
        t.Game.walletManager.AddMoney(100_000, false);
        return t;
    }

    [Fact]
    public void A_press_during_the_spin_queues_one_more_day_and_only_one()
    {
        var t = Quiet();
        t.Host.Click("TurnButton");
        t.Host.Step(0.3f);
        t.Host.Click("TurnButton");
        t.Host.Click("TurnButton");
        // From day 30 the first press gives 31 and the queued one 32; the third press must be
        // dropped. The wait is one full spin plus four fast ones, long enough for a wrongly queued
        // day to show up as 33.
        t.Host.Step(TurnButton.SpinSeconds + 4 * TurnButton.FastSpinSeconds);
        Assert.True(32 == t.Game.GetDay(), $"day {t.Game.GetDay()}, stop {Turn(t).LastStop}, popup {t.Gui.TopmostPopup?.Name}");
        Assert.False(Turn(t).IsRunning);
    }

    [Fact]
    public void Ten_days_run_as_ticks_and_stop_at_once_at_a_result()
    {
        var t = Quiet();
        t.Host.Click("TenDaysButton");
        t.Host.Step(TurnButton.RunDays * TurnButton.FastSpinSeconds + 0.5f);
        // The run either completes, 30 + 10 = 40, or ends early with a reason in LastStop. Both
        // are accepted.
        Assert.True(t.Game.GetDay() == 40 || Turn(t).LastStop is not null, $"day {t.Game.GetDay()}");
        var made = t.Game.GetDay() - 30;

        // An option settles on its fifth day: the run stops there, with its result popup open.
        var start = t.Game.GetDay();
        var price = t.Game.productsManager.GetProductController("corn").GetLastCost();
        Assert.True(t.Game.tradeManager.AddOption(new OptionData("corn", price, OptionData.DEFAULT_PERIOD)));
        t.Host.Step(TurnButton.QuietSeconds + 0.1f);
        t.Host.Click("TenDaysButton");
        t.Host.Step(TurnButton.RunDays * TurnButton.FastSpinSeconds + 0.5f);
        Assert.True(made >= 1);
        Assert.False(Turn(t).IsRunning);
        // Another reason can halt the run before the option settles. With a start of 40 and a
        // period of five days, a Result stop must land exactly on 45, while a run ended otherwise
        // must still be below 45.
        if (Turn(t).LastStop == FastDayStop.Result)
        {
            Assert.Equal(start + OptionData.DEFAULT_PERIOD, t.Game.GetDay());
            Assert.IsType<Vestra.UI.Trading.OptionResultPopup>(t.Gui.TopmostPopup);
        }
        else Assert.True(t.Game.GetDay() < start + OptionData.DEFAULT_PERIOD, $"{Turn(t).LastStop} on day {t.Game.GetDay()}");
    }

    [Fact]
    public void Holding_the_button_runs_days_until_it_is_let_go_and_the_release_adds_none()
    {
        var t = Quiet();
        var at = t.Host.Require("TurnButton").WorldRect.Center;
        // Zero movement over 60 frames with release off makes the drag a steady hold of the
        // button.
        t.Host.DragAt(at, Vector2.Zero, frames: 60, release: false);
        var held = t.Game.GetDay();
        Assert.True(held >= 31, $"day {held}");
        t.Host.ClickAt(at + new Vector2(0, 0)); // the release (a press and release at once)
        t.Host.Step(1.5f);
        Assert.False(Turn(t).IsRunning);
        // The upper bound leaves room for up to two days that finish after the hold.
        Assert.InRange(t.Game.GetDay(), held, held + 2);
    }

    [Fact]
    public void The_journal_opens_by_key_filters_totals_and_exports_what_it_shows()
    {
        var t = Quiet();
        var journal = t.Game.journal;
        // The three entries cover what the filters and the success rate tell apart: a gain, a loss
        // and a bonus that is no trade.
        journal.Add(new JournalEntry { dayOpened = 3, dayClosed = 8, kind = JournalKind.Order, product = "wheat", direction = "up", quantity = 4, result = 120 });
        journal.Add(new JournalEntry { dayOpened = 9, dayClosed = 14, kind = JournalKind.Option, product = "corn", direction = "down", quantity = 1, result = -30 });
        journal.Add(new JournalEntry { dayOpened = 15, dayClosed = 15, kind = JournalKind.DailyBonus, result = 500, detail = "money" });

        t.Host.Key(UiKey.J);
        t.Host.Step(0.6f);
        var popup = Assert.IsType<JournalPopup>(t.Gui.TopmostPopup);
        // Asked for again (from the statistics popup), the open journal comes back: never two.
        Assert.Same(popup, StatisticsPopup.OpenJournal(t.Gui.Context));
        // Searching the whole popup layer would also find a second journal lying under the first,
        // which TopmostPopup would not reveal.
        Assert.Single(All(t.Gui.Popups.Layer).OfType<JournalPopup>());
        Assert.Equal(new[] { 15, 14, 8 }, popup.Shown.Select(e => e.dayClosed));
        // The order won and the option lost, giving 1 of 2. The daily bonus has a positive result
        // but is left out of the rate, which would otherwise read 2/3.
        Assert.True(t.Host.HasText("50.00% (1/2)"), string.Join(" | ", t.Host.Texts()));

        // Each click moves the filter on by one setting: the first shows orders, the fourth daily
        // bonuses, and the fifth comes back to all kinds.
        t.Host.Click("KindFilter");
        Assert.Equal(new[] { "wheat" }, popup.Shown.Select(e => e.product));
        t.Host.Click("KindFilter");
        t.Host.Click("KindFilter");
        t.Host.Click("KindFilter");
        Assert.Equal(new[] { JournalKind.DailyBonus }, popup.Shown.Select(e => e.kind));
        t.Host.Click("KindFilter");
        t.Host.Click("ResultFilter");
        // The first result setting keeps gains, so -30 drops out while 500 and 120 stay in order
        // of closing day, newest first.
        Assert.Equal(new[] { 500.0, 120 }, popup.Shown.Select(e => e.result));
        t.Host.Click("Totals");
        Assert.True(popup.ShowsTotals);
        Assert.True(t.Host.HasText(t.Localization.Translate("journalKind_option")));

        t.Host.Click("Export");
        var exports = (MemoryExportFolder)t.Services.Exports;
        var (name, text) = Assert.Single(exports.Files);
        Assert.Matches(@"^journal-\d{4}-\d{2}-\d{2}\.csv$", name);
        // The expected text is built from journal.Entries, not popup.Shown: the file also holds
        // the -30 option that the result filter is hiding at this moment.
        Assert.Equal(JournalCsv.ToText(journal.Entries), text);
        Assert.Contains(t.Localization.Translate("journalExported", "memory/" + name), t.Gui.notifyPanel.Messages);

        // The key that opened the journal also closes it; the step gives the popup time to leave
        // before Find looks for it.
        t.Host.Key(UiKey.J);
        t.Host.Step(0.6f);
        Assert.Null(t.Gui.Popups.Find<JournalPopup>());
    }

    [Fact]
    public void The_product_chart_marks_own_trades_and_the_news_that_moved_it_and_a_marker_opens_the_news()
    {
        var t = Quiet();
        var game = t.Game;
        game.journal.Add(new JournalEntry { dayOpened = 20, dayClosed = 25, kind = JournalKind.Order, product = "wheat", direction = "up", quantity = 1, result = 5 });
        var frost = new NewsData("frost", null, 12, 3f);
        frost.AddCountry("usa");
        game.data.newsHistory.Add(new NewsHistoryEntry(27, frost));
        var quake = new NewsData("earthquake", null, 12, 3f);
        quake.AddCountry("chile");
        game.data.newsHistory.Add(new NewsHistoryEntry(28, quake));

        t.Gui.OpenProduct("wheat");
        t.Host.Step(0.8f);
        var desk = t.Gui.Popups.Last<ProductPopup>()!.Graph.Desk!;
        Assert.Equal(30, desk.LastDay);
        // One journal entry gives two marks, an opening one on day 20 and a closing one on day 25,
        // both carrying the trade's upward direction. Order() sorts the tuples, so the sequence in
        // which the chart lists them does not matter.
        Assert.Equal(new[] { (20, true, true), (25, false, true) }, desk.TradeMarks.Select(m => (desk.DayAt(m.Index), m.Open, m.Up)).Order());
        // The earthquake does not move wheat: one marker, the frost's, upwards.
        var mark = Assert.Single(desk.NewsMarks);
        Assert.Equal((27, 1), (desk.DayAt(mark.Index), mark.Direction));
        Assert.Equal(t.Localization.Translate("chartNewsUp", t.Localization.Translate("frost")), desk.NewsText(mark));

        // The focus is put on the chart so that it receives the keys. The first Left lands on day
        // 29, one before the last day; two more reach day 27, where the frost began.
        t.Host.Root.Focus.Set(desk);
        t.Host.Key(UiKey.Left);
        Assert.Equal(29, desk.DayAt(desk.Cursor!.Value));
        // Translating with an empty price and trimming the end leaves the day part of the readout,
        // so the test need not know that day's price.
        Assert.StartsWith(t.Localization.Translate("chartDayPrice", "29", "").TrimEnd(), desk.Readout);
        // The day and price stand in the readout box only; a tooltip appears for a news begun that day.
        Assert.Null(desk.Tooltip);
        t.Host.Key(UiKey.Left);
        t.Host.Key(UiKey.Left);
        Assert.Equal(desk.NewsText(mark), desk.Tooltip);
        // Enter opens the news under the cursor, so this step relies on the cursor still resting
        // on day 27.
        t.Host.Key(UiKey.Enter);
        t.Host.Step(0.6f);
        var news = Assert.IsType<NewsPopup>(t.Gui.TopmostPopup);
        Assert.Equal("frost", news.Data!.newsKey);
        // A past news: nothing to remove; the popup says which products it moves and which way.
        Assert.False(news.removeNewsButton.Visible);
        Assert.Contains("▲ " + t.Localization.Translate("wheat"), news.Moves.Text);
    }

    [Fact]
    public void A_price_alert_is_set_and_removed_from_the_product_popup_and_told_when_reached()
    {
        var t = Quiet();
        t.Gui.OpenProduct("corn");
        t.Host.Step(0.8f);
        var popup = t.Gui.Popups.Last<ProductPopup>()!;
        var price = t.Game.productsManager.GetProductController("corn").GetLastCost();
        t.Host.Click("AlertAbove");
        var alert = Assert.Single(t.Game.priceAlerts.All);
        Assert.True(alert.above);
        // A new alert sits 5% above the last price, rounded to two decimals: a price of 10 gives
        // 10.50. A second click on the same button removes it instead of adding another.
        Assert.Equal(MathF.Round(price * 1.05f, 2), alert.price);
        t.Host.Click("AlertAbove");
        Assert.Empty(t.Game.priceAlerts.All);

        t.Host.Click("AlertBelow");
        Assert.False(Assert.Single(t.Game.priceAlerts.All).above);
        // The list must be empty again before the next alert is added, since a leftover that is
        // not reached would survive the turn and fail the last check.
        t.Host.Click("AlertBelow");

        // An alert any price reaches: the day tells it in the notify panel and it is gone.
        t.Game.data.priceAlerts.Add(new PriceAlert { productKey = "corn", above = true, price = 0.01f });
        t.Game.MakeTurn();
        Assert.Contains(t.Localization.Translate(PriceAlertReached.ABOVE_KEY, t.Localization.Translate("corn"), Formats.FormatMoney(0.01f)),
            t.Gui.notifyPanel.Messages);
        Assert.Empty(t.Game.priceAlerts.All);
        Assert.NotNull(popup);
    }

    /// <summary>
    /// Walks the tree depth first, yielding the node itself before its descendants; a node without
    /// children yields just itself.
    /// </summary>
    private static IEnumerable<Vestra.UI.Toolkit.Node> All(Vestra.UI.Toolkit.Node node) => node.Children.SelectMany(All).Prepend(node);
}
