/*
 * Checks how the interface arranges itself and behaves at different window sizes, with the market
 * table and the docked popups as its main subjects. Most tests take a settled scene from InWindow,
 * act on it through the host's clicks and keys, and then read rectangles back. WorldRect and
 * CanvasSize are in canvas units, while the layout report's Px and Box are in window pixels, so
 * limits must be chosen to match. Changes made straight to the game's data need a Frame or Step
 * before the rows show them. Tests of remembered choices open a second scene over the first one's
 * services.
 */
using System.Numerics;
using Vestra.Game.Trade;
using Vestra.UI.Market;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Tests.Gui;

/// <summary>
/// Wide windows: the interface size, not the window, sets the size of things; a bigger window shows more
/// of the market table; the table sorts, filters and opens products beside itself.
/// </summary>
public sealed class WideLayoutTests
{
    /// <summary>
    /// Passing the services of an earlier scene carries its preferences over, which is how the
    /// tests check that a choice is remembered. The 0.6 s step after resizing lets the new
    /// arrangement settle before anything is measured.
    /// </summary>
    private static TestScene InWindow(int w, int h, float size = 1f, Vestra.Game.Platform.PlatformServices? services = null)
    {
        var t = new TestScene(services);
        t.Host.SetWindow(w, h, size);
        t.Host.Step(0.6f);
        return t;
    }

    private static MarketTable Table(TestScene t) => t.Gui.productScreen.Table;

    /// <summary>The table's rows that are shown and lie wholly inside its list's viewport, in the window.</summary>
    private static List<MarketTableRow> RowsInView(TestScene t)
    {
        // Both rectangles are in canvas units. The half unit of slack keeps a row that ends
        // exactly on the viewport's edge from being dropped by rounding; a row cut by more than
        // that is not counted.
        var view = Table(t).List.WorldRect;
        var canvas = t.Host.Root.CanvasSize;
        return Table(t).Rows.Where(r => r.IsVisibleInHierarchy && r.WorldRect.Y >= view.Y - 0.5f && r.WorldRect.Bottom <= view.Bottom + 0.5f
                                        && r.WorldRect.Bottom <= canvas.Y + 0.5f).ToList();
    }

    public static TheoryData<int, int, float, int> Windows => new()
    {
        // Window, interface size, rows the table shows without scrolling (every product at 1920 x 1080, 12 or
        // more at 1280 x 720). AllProducts stands for the balance's product count.
        { 1920, 1080, 1f, AllProducts },
        { 1280, 720, 1f, 12 },
        { 1280, 800, 1f, 14 },
        { 2560, 1440, 1.5f, 20 },
        { 1280, 720, 0.85f, 16 },
    };

    /// <summary>
    /// A marker, not a count: the theory data is built without a game, so the test swaps it for the
    /// balance's product count once its scene exists.
    /// </summary>
    private const int AllProducts = -1;

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_wide_window_shows_the_market_table_with_its_rows_readable_and_uncovered(int w, int h, float size, int rows)
    {
        var t = InWindow(w, h, size);
        if (rows == AllProducts) rows = t.Game.GetBalance().GetDefProducts().Count;
        Assert.True(t.Gui.Landscape);
        Assert.True(t.Gui.productScreen.Wide);
        // The number is a lower bound, so showing more rows than listed also passes.
        Assert.True(RowsInView(t).Count >= rows, $"{RowsInView(t).Count} rows in view at {w}x{h} {size:P0}, wanted {rows}");
        var report = t.Host.LayoutReport();
        // The 12 px floor is checked only from interface size 1 up, so the 0.85 case is exempt.
        // The limit of 11.95 leaves room for rounding.
        if (size >= 1f) Assert.DoesNotContain(report.Texts, x => x.Px < 11.95f);
        // The notify panel over the table's first rows lets their clicks through, and no row's control is covered.
        t.Gui.AddMessage("A notice over the table");
        t.Host.Step(0.5f);
        // The report describes the layout at the time it is taken, so it has to be taken again now
        // that the notice is showing.
        report = t.Host.LayoutReport();
        Assert.DoesNotContain(report.Controls, c => c.Name.Contains("MarketTable", StringComparison.Ordinal) && c.Covered);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void Text_keeps_its_size_whatever_the_window_and_body_text_is_about_15_px(int w, int h)
    {
        var t = InWindow(w, h);
        var wheat = t.Localization.Translate("wheat");
        var name = t.Host.LayoutReport().Texts.First(x => x.Text == wheat);
        // The last argument is a number of decimals: both values are rounded to one place, so
        // 15.04 passes and 15.06 fails. The same size is expected in all three windows, since the
        // interface size stays 1.
        Assert.Equal(15f, name.Px, 1);
        Assert.Equal(CanvasFit.BaseScale, t.Host.PixelScale, 4);
    }

    [Theory]
    [InlineData(800, 600, 1f)]
    [InlineData(800, 600, 1.5f)]
    [InlineData(540, 960, 1f)]
    [InlineData(480, 720, 1f)]
    [InlineData(1280, 720, 1.5f)]
    public void No_text_is_under_12_px_in_windows_of_at_least_800_by_600_or_540_by_960(int w, int h, float size)
    {
        var t = InWindow(w, h, size);
        // Gathers the offending texts with their sizes, so that a failure names up to eight of
        // them instead of only reporting that one exists.
        var small = t.Host.LayoutReport().Texts.Where(x => x.Px < 11.95f).Select(x => $"'{x.Text}' {x.Px:0.#}").ToList();
        Assert.True(small.Count == 0, string.Join(", ", small.Take(8)));
    }

    [Fact]
    public void A_window_under_the_smallest_canvas_scales_down_evenly_and_the_window_minimum_keeps_9_px()
    {
        // A 400 x 500 window is too small for the smallest canvas at the base scale, so the scale
        // drops while the canvas handed to the layout stays at or above its minimum.
        var (scale, canvas) = CanvasFit.For(400, 500);
        Assert.True(scale < CanvasFit.BaseScale);
        Assert.True(canvas.X >= CanvasFit.MinCanvas.X - 0.01f && canvas.Y >= CanvasFit.MinCanvas.Y - 0.01f, "the layout gets at least its smallest canvas");
        var (mw, mh) = CanvasFit.MinWindowSize();
        var (minScale, _) = CanvasFit.For(mw, mh);
        // Tests the minimum window from both sides: at that size the smallest text still reaches
        // the pixel limit, and 20 pixels less each way takes it below, so the minimum is not
        // larger than it needs to be by more than that margin.
        Assert.True(CanvasFit.SmallestText * minScale >= CanvasFit.SmallestPixels - 0.01f);
        Assert.True(CanvasFit.SmallestText * CanvasFit.For(mw - 20, mh - 20).Scale < CanvasFit.SmallestPixels);
    }

    [Fact]
    public void Header_clicks_sort_the_table_both_ways_and_back_and_the_choice_is_remembered()
    {
        var t = InWindow(1920, 1080);
        var table = Table(t);
        // Sorting shows in SiblingIndex, the order of the row nodes under their parent, so the
        // rows are ordered by it before their keys are read. Reading table.Rows as it stands would
        // not show the sort.
        List<string> Order() => table.Rows.Where(r => r.IsVisibleInHierarchy).OrderBy(r => r.SiblingIndex).Select(r => r.ProductKey).ToList();
        var tableOrder = Order();
        float Price(string key) => t.Game.productsManager.GetProductController(key).GetLastCost();

        t.Host.Click("Sort_Price");
        var down = Order();
        // Sorting the displayed order again must leave it unchanged. LINQ's sort is stable, so
        // products of equal price keep their places and cannot fail the test: 9, 7, 7 passes
        // whichever of the two 7s comes first.
        Assert.Equal(down.OrderByDescending(Price).ToList(), down);
        Assert.Contains("▼", table.Find<Button>("Sort_Price")!.Text);
        t.Host.Click("Sort_Price");
        Assert.Equal(Order().OrderBy(Price).ToList(), Order());
        // Rows are drawn in that order too: the cheapest on top.
        Assert.True(t.Host.Require("Product_" + Order()[0]).WorldRect.Y < t.Host.Require("Product_" + Order()[1]).WorldRect.Y);
        // The third click on the same header ends the cycle of descending, ascending and unsorted,
        // and brings back the order recorded before the first click.
        t.Host.Click("Sort_Price");
        Assert.Equal(tableOrder, Order());

        // This column starts ascending, unlike Price, which starts with the highest. The
        // comparison uses translated names, not product keys, and ignores case under the current
        // culture.
        t.Host.Click("Sort_Product");
        var names = Order().Select(k => t.Localization.Translate(k)).ToList();
        Assert.Equal(names.OrderBy(n => n, StringComparer.CurrentCultureIgnoreCase).ToList(), names);

        // A new scene over the same preferences sorts the same way.
        var again = InWindow(1920, 1080, services: t.Services);
        // Both the column and the direction have to come back, since either one alone would give a
        // different order.
        Assert.Equal(MarketColumn.Product, Table(again).SortColumn);
        Assert.False(Table(again).SortDescending);
    }

    [Fact]
    public void Rows_without_a_position_sort_after_those_with_one_either_way()
    {
        var t = InWindow(1920, 1080);
        var trade = t.Game.tradeManager;
        t.Game.walletManager.AddMoney(50000, false);
        // The money and the raised order limit make room for both orders below. The test asserts
        // that each AddOrder succeeds, because the later checks count on exactly two positions.
        t.Game.data.maxOrdersNum = 5;
        foreach (var (key, raise) in new[] { ("gold", true), ("corn", false) })
        {
            var cost = t.Game.productsManager.GetProductController(key).GetLastCost();
            Assert.True(trade.AddOrder(new OrderData(raise, false, key, 3, cost, trade.GetOpenCommissionPercent(key), trade.GetDayCommissionPercent(key))));
        }
        // The orders went straight to the trade manager, so a frame has to run before the rows
        // reflect them.
        t.Host.Frame();
        var table = Table(t);
        // Two clicks on the same header cover both directions. In each, gold and corn must hold
        // the first two places, so a plain reversal of the list, which would bring the empty rows
        // to the top, fails.
        foreach (var _ in new[] { 1, 2 })
        {
            t.Host.Click("Sort_Position");
            var order = table.Rows.OrderBy(r => r.SiblingIndex).ToList();
            Assert.All(order.Take(2), r => Assert.NotNull(r.Profit));
            Assert.All(order.Skip(2), r => Assert.Null(r.Profit));
        }
        // The position cell shows the running profit and opens the order.
        var gold = table.Rows.Single(r => r.ProductKey == "gold");
        Assert.True(gold.PositionButton.IsVisibleInHierarchy);
        Assert.Equal(Vestra.Game.Core.Formats.FormatMoney(trade.GetOrderProfit(trade.GetOrder("gold")!)), gold.PositionButton.Find<Label>("Profit")!.Text);
        t.Host.ClickAt(gold.PositionButton.WorldRect.Center);
        t.Host.Step(0.6f);
        Assert.Same(t.Gui.Popups.Last<Vestra.UI.Trading.OrderPopup>()!, t.Gui.TopmostPopup);
    }

    [Fact]
    public void The_exchange_filter_shows_one_exchange_or_all_and_is_remembered()
    {
        var t = InWindow(1280, 720);
        var table = Table(t);
        var filter = table.Find<Dropdown>("ExchangeFilter")!;
        var exchanges = t.Game.GetBalance().GetDefExchanges();
        // Entry 0 of the dropdown means all exchanges, so an exchange's entry is its place in the
        // balance plus one: the third exchange, at index 2, is entry 3.
        var london = exchanges.Keys.ToList().IndexOf("london") + 1;
        filter.SelectedIndex = london;
        t.Host.Frame();
        var shown = table.Rows.Where(r => r.IsVisibleInHierarchy).Select(r => r.ProductKey).ToList();
        // Compares order as well as membership: the visible rows, taken in the order of
        // table.Rows, must match the exchange's own product list.
        Assert.Equal(exchanges["london"].products, shown);
        Assert.Equal("london", Table(InWindow(1280, 720, services: t.Services)).Filter);
        filter.SelectedIndex = 0;
        t.Host.Frame();
        // Every row has to be visible again, which shows that filtering hides rows and does not
        // remove them.
        Assert.Equal(table.Rows.Count, table.Rows.Count(r => r.IsVisibleInHierarchy));
    }

    [Fact]
    public void A_row_opens_its_product_docked_beside_the_table_and_the_table_stays_usable()
    {
        var t = InWindow(1280, 720);
        t.Host.Click("Product_wheat");
        t.Host.Step(0.6f);
        var popup = t.Gui.Popups.Last<ProductPopup>()!;
        Assert.True(popup.IsOpen);
        // The popup's window starts at or beyond the table's right edge, so the rows stay
        // clickable, and the next click relies on that.
        Assert.True(popup.window.WorldRect.X >= Table(t).WorldRect.Right);
        t.Host.Click("Product_beef");
        t.Host.Step(0.6f);
        // A click on another row retargets the open popup: the instance is the same and only its
        // ProductKey changes, so popups do not pile up.
        Assert.Same(popup, t.Gui.TopmostPopup);
        Assert.Equal("beef", popup.ProductKey);
        // The table marks the row of the product shown beside it.
        t.Host.Frame();
        Assert.Equal(new[] { "beef" }, Table(t).Rows.Where(r => r.Selected).Select(r => r.ProductKey));
        // Enter on a focused row opens it too.
        t.Host.Root.Focus.Set(t.Gui.productScreen.GetProductButton("corn")!);
        t.Host.Key(UiKey.Enter);
        t.Host.Step(0.6f);
        Assert.Equal("corn", popup.ProductKey);
    }

    [Fact]
    public void The_news_mark_shows_the_direction_as_an_arrow_as_well_as_a_colour()
    {
        var t = InWindow(1920, 1080);
        var news = t.Game.newsManager;
        while (news.GetAll().Count < 4) news.AddNewNews();
        // A few days on, the news push the prices.
        for (var day = 0; day < 3; day++) t.Game.MakeTurn();
        t.Host.Frame();
        var marked = Table(t).Rows.Where(r => MathF.Abs(r.NewsFactor) > 1e-4f).ToList();
        // Without at least one marked row the loop below could pass on blank cells alone and prove
        // nothing about the arrows.
        Assert.NotEmpty(marked);
        foreach (var row in Table(t).Rows)
        {
            var text = row.Find<Label>("News")!.Text;
            // A factor within 0.0001 of zero leaves the cell blank; beyond that the sign picks the
            // arrow. So 0.02 gives ▲, -0.02 gives ▼ and 0.00005 gives an empty text.
            Assert.Equal(MathF.Abs(row.NewsFactor) <= 1e-4f ? "" : row.NewsFactor > 0 ? "▲" : "▼", text);
            Assert.Equal(news.GetNewsFactor(t.Game.productsManager.GetProductController(row.ProductKey)), row.NewsFactor);
        }
    }

    public static TheoryData<string, int, int> DockedPopups()
    {
        // Crosses 16 popup names with three window sizes, making 48 cases. The names are the ones
        // GameViews.Open accepts, and some also serve as keys of MainButtons, so a renamed entry
        // must change in all these places.
        var data = new TheoryData<string, int, int>();
        foreach (var popup in new[] { "product", "order", "option", "boosts", "statistics", "statistics page", "settings", "credit", "country", "trade upgrade", "upgrade list", "rich", "bonus", "info", "mission inside", "mission coins" })
        foreach (var (w, h) in new[] { (1280, 720), (1366, 768), (1920, 1080) })
            data.Add(popup, w, h);
        return data;
    }

    /// <summary>The main buttons each popup must show the moment it opens.</summary>
    private static readonly Dictionary<string, string[]> MainButtons = new()
    {
        ["product"] = new[] { "Order", "Option", "Boosts" },
        ["order"] = new[] { "Buy", "Sell" },
        ["option"] = new[] { "More", "Less" },
        ["boosts"] = new[] { "Buy" },
        ["statistics"] = new[] { "Credit", "StatInfo", "TradeUpgrade", "RichList" },
        ["statistics page"] = new[] { "Journal", "Back" },
    };

    [Theory]
    [MemberData(nameof(DockedPopups))]
    public void A_docked_popup_fits_the_window_with_its_buttons_in_view_and_uncovered(string popup, int w, int h)
    {
        var t = InWindow(w, h);
        t.Game.walletManager.AddMoney(50000, false);
        GameViews.Open(t, popup);
        t.Host.Step(0.6f);
        var top = t.Gui.TopmostPopup!;
        var canvas = t.Host.Root.CanvasSize;
        var window = top.window.WorldRect;
        // These limits are in canvas units, so the window is held against CanvasSize and not
        // against w and h.
        Assert.True(window.Y >= -0.5f && window.Bottom <= canvas.Y + 0.5f, $"{popup} at {w}x{h}: window {window} on a canvas {canvas.Y} tall");
        Assert.True(window.X >= t.Gui.productScreen.WorldRect.Right - 0.5f, "docked beside the screen");
        var report = t.Host.LayoutReport();
        var controls = report.Controls.Where(c => c.Name.Contains(top.Name + "/Window/", StringComparison.Ordinal)).ToList();
        // A popup without an entry in MainButtons is checked for its Close button only.
        foreach (var name in MainButtons.GetValueOrDefault(popup, Array.Empty<string>()).Append("Close"))
        {
            // The slash before the name makes the last part of the path match in full, so "Buy"
            // does not also match a control whose name merely ends in those letters.
            var found = controls.Where(c => c.Name.EndsWith("/" + name, StringComparison.Ordinal)).ToList();
            // A button its popup hides for this product (a position already open) is not asked for.
            if (found.Count == 0 && name != "Close" && top.Find(name) is { Visible: false }) continue;
            Assert.True(found.Count > 0, $"{popup}: no {name} drawn");
            // Box is in window pixels, so here the limits are the window's own height and width,
            // unlike the canvas check above.
            Assert.InRange(found[0].Box.Bottom, 0, h + 0.5f);
            Assert.InRange(found[0].Box.Right, 0, w + 0.5f);
            Assert.False(found[0].Covered, $"{popup}: {name} is covered");
        }
    }

    public static TheoryData<int, int, bool> StatisticsWindows => new()
    {
        // Window, whether its dock is wide enough for the statistics popup's two columns.
        { 1280, 720, false },
        { 1366, 768, false },
        { 1280, 800, false },
        { 1440, 900, false },
        { 1600, 900, true },
        { 1920, 1080, true },
        { 2560, 1440, true },
    };

    [Theory]
    [MemberData(nameof(StatisticsWindows))]
    public void The_docked_statistics_popup_shows_both_pages_whole_without_scrolling_and_nothing_overlaps(int w, int h, bool twoColumns)
    {
        var t = InWindow(w, h);
        t.Gui.OpenStatistics();
        t.Host.Step(0.6f);
        var popup = t.Gui.Popups.Last<Vestra.UI.Finance.StatisticsPopup>()!;
        var canvas = t.Host.Root.CanvasSize;
        // The window's width tells the two arrangements apart: the one-column window is at most
        // 960 units wide, and the extra unit absorbs rounding.
        Assert.Equal(twoColumns, popup.window.WorldRect.Width > 961f);
        foreach (var statPage in new[] { false, true })
        {
            if (statPage)
            {
                t.Host.Click("StatisticsPopup/Window/Content/Info/StatInfo");
                t.Host.Step(0.6f);
                Assert.True(popup.IsStatPageShown);
            }
            var window = popup.window.WorldRect;
            Assert.True(window.Y >= -0.5f && window.Bottom <= canvas.Y + 0.5f, $"window {window} on a canvas {canvas.Y} tall");
            // ScrollBy returns false when there is nothing to scroll, so this shows that the page
            // fits whole.
            Assert.False(popup.ScrollBy(-1f), "the window does not scroll");
            var page = statPage ? popup.StatInfo : popup.Info;
            // The back button is not among the page's own children, so it is added by hand. The
            // visibility filter drops it again whenever it is hidden.
            var parts = page.Children.Append(popup.BackButton).Where(n => n.IsVisibleInHierarchy).Select(n => (n.Name, Rect: n.WorldRect)).ToList();
            // A negative inset grows the rectangle by half a unit on each side, which tolerates
            // rounding at the edges.
            var content = popup.Content.WorldRect.Inset(-0.5f);
            foreach (var (name, rect) in parts)
                Assert.True(rect.X >= content.X && rect.Y >= content.Y && rect.Right <= content.Right && rect.Bottom <= content.Bottom, $"{name} {rect} outside {content}");
            // Starting j after i compares each pair once and no part with itself. An overlap
            // counts only when it exceeds half a unit both ways, so parts that merely touch pass.
            for (var i = 0; i < parts.Count; i++)
            for (var j = i + 1; j < parts.Count; j++)
                Assert.False(parts[i].Rect.Intersect(parts[j].Rect) is { Width: > 0.5f, Height: > 0.5f }, $"{parts[i].Name} overlaps {parts[j].Name}");
            var report = t.Host.LayoutReport();
            Assert.DoesNotContain(report.Controls, c => c.Name.Contains("StatisticsPopup/Window/", StringComparison.Ordinal) && c.Covered);
        }
        // The chart keeps a readable height.
        Assert.True(popup.Graph.WorldRect.Height >= 280f, $"chart {popup.Graph.WorldRect.Height} tall");
    }

    [Fact]
    public void The_statistics_popup_keeps_its_one_column_look_in_portrait()
    {
        var t = InWindow(540, 960);
        Assert.False(t.Gui.Landscape);
        t.Gui.OpenStatistics();
        t.Host.Step(0.6f);
        var popup = t.Gui.Popups.Last<Vestra.UI.Finance.StatisticsPopup>()!;
        // Portrait figures are exact, not minimums: a 960 x 1680 window, with the chart 52 units
        // below the content's top and 400 tall. A deliberate change to that arrangement has to
        // change these numbers too.
        Assert.Equal(new Vector2(960, 1680), popup.window.WorldRect.Size);
        var content = popup.Content.WorldRect;
        Assert.Equal(new Rect(content.X, content.Y + 52, content.Width, 400), popup.Graph.WorldRect);
        var day = popup.Day.Parent!;
        Assert.False(((Vestra.UI.Common.CaptionValueLine)day).Stacked);
        Assert.Equal(content.Width, day.Parent!.WorldRect.Width, 1);
    }

    [Fact]
    public void The_settings_show_the_windows_real_size_and_offer_landscape_sizes()
    {
        var t = InWindow(1280, 720);
        var host = (Vestra.UI.Settings.PreferencesHostSettings)t.Scene.HostSettings;
        // Stands in for the real window and is set before the popup opens. The odd size makes sure
        // that the caption repeats what the source reports and not the 1280 x 720 the scene was
        // given.
        host.WindowSizeSource = () => (1283, 705);
        Assert.Contains(host.WindowSizes, s => s.Width > s.Height);
        Assert.Contains(host.WindowSizes, s => s.Width < s.Height);
        GameViews.Open(t, "settings");
        t.Host.Step(0.6f);
        var caption = t.Gui.TopmostPopup!.Find<Dropdown>("Value")!.Caption.Text;
        Assert.Equal("1283 × 705", caption);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_notify_panel_covers_neither_the_tables_top_rows_nor_a_docked_popups_title_and_close_button(int w, int h)
    {
        var t = InWindow(w, h);
        for (var i = 0; i < 3; i++) t.Gui.AddMessage("A notice " + i);
        t.Host.Step(0.5f);
        // Strict, with no tolerance: any shared area counts, while rectangles that only touch
        // along an edge do not.
        static bool Overlap(Rect a, Rect b) => a.Intersect(b) is { Width: > 0, Height: > 0 };
        var panel = t.Gui.notifyPanel.WorldRect;
        var table = Table(t);
        foreach (var row in RowsInView(t).Take(3)) Assert.False(Overlap(panel, row.WorldRect), $"the panel covers {row.ProductKey}");
        Assert.False(Overlap(panel, table.Find("Header")!.WorldRect));

        t.Host.Click("Product_wheat");
        t.Gui.AddMessage("Another notice");
        t.Host.Step(0.6f);
        var popup = t.Gui.TopmostPopup!;
        // Read again because opening the docked popup and adding a message may both change where
        // the panel lies.
        panel = t.Gui.notifyPanel.WorldRect;
        Assert.False(Overlap(panel, popup.Title.WorldRect));
        Assert.False(Overlap(panel, popup.CloseButton.WorldRect));
        foreach (var row in RowsInView(t).Take(3)) Assert.False(Overlap(panel, row.WorldRect));
    }

    [Fact]
    public void A_focused_control_of_a_window_taller_than_the_canvas_is_never_under_its_fade_and_chevron()
    {
        // At 150 % the docked statistics popup is lower than its short arrangement and scrolls.
        var t = InWindow(1280, 720, 1.5f);
        t.Gui.OpenStatistics();
        t.Host.Step(0.6f);
        var popup = t.Gui.TopmostPopup!;
        var canvas = t.Host.Root.CanvasSize.Y;
        // Twelve presses of Tab walk the focus through the popup. Stops outside it are skipped,
        // since the fades concern only the popup's own controls.
        for (var i = 0; i < 12; i++)
        {
            t.Host.Key(Vestra.UI.Toolkit.Rendering.UiKey.Tab);
            var focused = t.Host.Root.Focus.Focused!;
            if (!focused.IsSelfOrDescendantOf(popup)) continue;
            var window = popup.window.WorldRect;
            var r = focused.WorldRect;
            // The 120-unit margin applies only on a side where the window runs past the canvas. On
            // a canvas 900 units tall, for example, a focused control has to end at 780 or higher.
            if (window.Bottom > canvas + 1f) Assert.True(r.Bottom <= canvas - 120f, $"{focused.Name} under the bottom fade");
            if (window.Y < -1f) Assert.True(r.Y >= 120f, $"{focused.Name} under the top fade");
        }
        // Guards the checks in the loop, which are conditional and would all be skipped if the
        // window fitted the canvas.
        Assert.True(popup.window.WorldRect.Height > canvas, "the window is taller than the canvas");
    }

    /// <summary>
    /// The last price is compared with the one seven places before it, or with the first when there
    /// are fewer. For 10, 11 that is (11 - 10) / 10 = 10 %. With nine prices the base is index 1,
    /// so the third case compares 10 with 10 and gives 0; starting from the 5 would give 100 %. A
    /// single price is its own base and gives 0.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 10, 11 }, 10f)]
    [InlineData(new float[] { 10, 10, 10, 10, 10, 10, 10, 10, 12 }, 20f)]
    [InlineData(new float[] { 5, 10, 10, 10, 10, 10, 10, 10, 10 }, 0f)]
    [InlineData(new float[] { 7 }, 0f)]
    public void The_week_change_runs_from_seven_days_ago_or_the_oldest_price(float[] costs, float percent)
    {
        Assert.Equal(percent, MarketTableRow.WeekChange(costs), 3);
    }
}
