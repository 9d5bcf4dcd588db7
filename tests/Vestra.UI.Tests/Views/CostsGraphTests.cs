/*
 * Feeds price, order, bet and funds series to CostsGraph and checks the points, vertical range and
 * colour it hands to its chart. Most tests build a graph with Graph, call one of the SetData
 * methods and read the result through Entries and AssertRange. Rising supplies prices equal to
 * their position, so an expected value can be worked out from its index. The later tests draw the
 * graph or press its period buttons, and a second class reads the funds from a real wallet.
 */
using Vestra.UI.Common;
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.UI.Market;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Tests.Views;

public class CostsGraphTests
{
    private static readonly Theme T = Theme.Default;

    /// <summary>What the graphs are given (a fresh game they never change).</summary>
    private static readonly UiContext _ctx = Vestra.UI.Tests.Gui.TestContexts.Create();

    /// <summary>100 prices 1, 2, ... 100 (the length of a product's history).</summary>
    private static List<float> Rising(int count = 100) => Enumerable.Range(1, count).Select(i => (float)i).ToList();

    /// <summary>
    /// Window length and colour direction are set before any data, because the SetData methods use
    /// both when they build the points.
    /// </summary>
    private static CostsGraph Graph(int numCosts = CostsGraph.DEFAULT_NUM_COSTS, GraphColorDirection direction = GraphColorDirection.Normal)
    {
        var graph = new CostsGraph(_ctx, T);
        graph.SetNumCosts(numCosts);
        graph.SetColorDirection(direction);
        return graph;
    }

    /// <summary>
    /// Set 0 holds the main line of prices or funds, set 1 the horizontal level at the open or
    /// start price, and set 2 the vertical line of the bet window.
    /// </summary>
    private static Vector2[] Entries(CostsGraph g, int set) => g.Chart.DataSets[set].Entries.ToArray();

    /// <summary>
    /// Compares without tolerance, so expected bounds are written as the same float product the
    /// graph computes, such as 66f * 0.999f.
    /// </summary>
    private static void AssertRange(CostsGraph g, float min, float max)
    {
        Assert.Equal(min, g.Chart.YMin);
        Assert.Equal(max, g.Chart.YMax);
    }

    /// <summary>
    /// With 100 prices and n = 35, the first one shown is 100 - 35 + 1 = 66 at x = 0 and the last
    /// is 100 at x = 34. Asking for 150 shows the 100 there are, without a gap on the left.
    /// </summary>
    [Theory]
    [InlineData(35, 35, 66f)]     // the last 35 of 100 prices, oldest at x = 0
    [InlineData(100, 100, 1f)]
    [InlineData(150, 100, 1f)]    // more days than history: the whole history from x = 0
    public void Price_history_shows_the_last_n_prices_from_x_0_with_a_margin_of_a_thousandth(int n, int shown, float first)
    {
        var g = Graph(n);
        g.SetData(Rising());

        var e = Entries(g, 0);
        Assert.Equal(shown, e.Length);
        Assert.Equal(new Vector2(0, first), e[0]);
        Assert.Equal(new Vector2(shown - 1, 100f), e[^1]);
        AssertRange(g, first * 0.999f, 100f * 1.001f);
        Assert.Empty(Entries(g, 1));
        Assert.Empty(Entries(g, 2));
        Assert.Equal(GraphType.Generic, g.Type);
    }

    /// <summary>
    /// An unchanged price is treated like a rise, so Normal gives "up" and Inverted gives "down"
    /// for 10 after 10. Neutral ignores the movement.
    /// </summary>
    public static TheoryData<GraphColorDirection, float, string> PriceColorCases => new()
    {
        { GraphColorDirection.Normal, 11f, "up" },
        { GraphColorDirection.Normal, 10f, "up" },        // equal counts as a rise
        { GraphColorDirection.Normal, 9f, "down" },
        { GraphColorDirection.Inverted, 11f, "down" },
        { GraphColorDirection.Inverted, 10f, "down" },
        { GraphColorDirection.Inverted, 9f, "up" },
        { GraphColorDirection.Neutral, 11f, "normal" },
        { GraphColorDirection.Neutral, 9f, "normal" },
    };

    /// <summary>
    /// Turns the names in the theory data into theme colours. Names without an arm of their own,
    /// "normal" among them, give NormalColor.
    /// </summary>
    private static Color Named(string name) => name switch
    {
        "up" => T.UpColor,
        "down" => T.DownColor,
        "middle" => T.MiddleColor,
        _ => T.NormalColor,
    };

    [Theory]
    [MemberData(nameof(PriceColorCases))]
    public void Price_colour_follows_the_last_two_prices_of_the_whole_history_and_the_direction(GraphColorDirection direction, float last, string expected)
    {
        // The shown window (n = 3) is falling throughout; only the last movement counts.
        var costs = new List<float> { 50, 40, 30, 20, 10, last };
        // With a last price of 11 the window is 20, 10, 11. It ends lower than it began, but the
        // step from 10 to 11 makes it a rise.
        var g = Graph(3, direction);
        g.SetData(costs);
        Assert.Equal(Named(expected), g.MainColor);

        // The order graph must colour its prices by the same rule, here with a turn of -1 and so
        // without a level line.
        g.SetDataOrder(costs, 10, -1);
        Assert.Equal(Named(expected), g.MainColor);
    }

    /// <summary>
    /// Today stands at x = 34 in the default window of 35, and the opening day at 34 minus the
    /// turn. A turn of 10 gives the points (24, 66), (24, 80) and (34, 80): up from the lowest
    /// shown price to the open price, then across to today. From turn 35 on the opening day lies
    /// outside the window and only the horizontal part is left.
    /// </summary>
    [Theory]
    [InlineData(1, new float[] { 33, 33, 34 })]      // the mark on the opening day, then the level to today
    [InlineData(10, new float[] { 24, 24, 34 })]
    [InlineData(34, new float[] { 0, 0, 34 })]
    [InlineData(35, new float[] { 0, 34 })]          // opened n or more days ago: the level across the chart
    [InlineData(60, new float[] { 0, 34 })]
    [InlineData(0, new float[0])]                    // opened today: no level line
    [InlineData(-1, new float[0])]                   // prepared order: no level line
    public void Order_level_line_marks_the_opening_day_and_the_open_price(int turn, float[] xs)
    {
        var g = Graph();
        g.SetDataOrder(Rising(), 80f, turn);

        var level = Entries(g, 1);
        Assert.Equal(xs, level.Select(p => p.X).ToArray());
        if (xs.Length == 3) Assert.Equal(new[] { 66f, 80f, 80f }, level.Select(p => p.Y).ToArray());
        if (xs.Length == 2) Assert.All(level, p => Assert.Equal(80f, p.Y));
        Assert.Equal(GraphType.Order, g.Type);
    }

    /// <summary>
    /// The shown prices run from 66 to 100. An open price of 40 stretches the range downwards only
    /// while its line is drawn; at turn 0 it has no influence.
    /// </summary>
    [Theory]
    [InlineData(5, 40f, 40f, 100f)]       // an open price below the shown prices lowers the bottom
    [InlineData(5, 120f, 66f, 120f)]      // one above them raises the top
    [InlineData(0, 40f, 66f, 100f)]       // no level line: the prices alone
    public void Order_range_includes_the_open_price_when_the_level_is_drawn(int turn, float openCost, float low, float high)
    {
        var g = Graph();
        g.SetDataOrder(Rising(), openCost, turn);
        AssertRange(g, low * 0.999f, high * 1.001f);
    }

    /// <summary>
    /// On day 0 the start price is today's price, so the main line ends at the start point and has
    /// no colour of its own. The level reaches from x = 0 to n + 1 = 16, and the vertical line
    /// stands at x = n = 15.
    /// </summary>
    [Fact]
    public void Bet_window_on_the_day_of_placement_starts_and_ends_at_today()
    {
        var g = Graph(15);
        var costs = Rising();
        g.SetDataOption(costs, 0);

        var main = Entries(g, 0);
        Assert.Equal(11, main.Length);                          // w = 0 + 15 − 4
        Assert.Equal(new Vector2(10, 100f), main[^1]);         // today at x = n − 5
        Assert.Equal(T.NormalColor, g.MainColor);               // start equals the last price
        Assert.Equal(new[] { new Vector2(0, 100f), new Vector2(16, 100f) }, Entries(g, 1));
        // Centred on the start price 100: the lowest point 90 is 10 below, so the top is 110.
        AssertRange(g, 90f * 0.999f, 110f * 1.001f);
        Assert.Equal(new[] { new Vector2(15, 90f * 0.999f), new Vector2(15, 110f * 1.001f) }, Entries(g, 2));
    }

    /// <summary>
    /// The start price keeps its place at x = 10 while later days are added to its right, so three
    /// days on today is at x = 13. The range is made symmetrical about the start, using whichever
    /// side lies further away.
    /// </summary>
    [Fact]
    public void Bet_window_three_days_on_puts_the_start_at_n_minus_5_and_centres_the_range_on_it()
    {
        var g = Graph(15);
        var costs = Rising();
        costs[^1] = 140f;                                       // today jumps far above the start
        // Three days back from today is the fourth price from the end, which is 97.
        g.SetDataOption(costs, 3);

        var main = Entries(g, 0);
        Assert.Equal(14, main.Length);                          // w = 3 + 15 − 4
        Assert.Equal(new Vector2(10, 97f), main[10]);          // the start price, 3 days ago
        Assert.Equal(new Vector2(13, 140f), main[^1]);
        // high − start = 43 exceeds start − low = 10: the range is 97 − 43 to 140.
        AssertRange(g, 54f * 0.999f, 140f * 1.001f);
        Assert.Equal(new[] { new Vector2(0, 97f), new Vector2(16, 97f) }, Entries(g, 1));
        Assert.All(Entries(g, 2), p => Assert.Equal(15f, p.X));
        Assert.Equal(GraphType.Option, g.Type);
    }

    /// <summary>
    /// The bet compares today with its start, not with yesterday. With a change of 0 the last
    /// prices are 98, 99, 98: the final step falls, yet the colour is normal because today equals
    /// the start.
    /// </summary>
    [Theory]
    [InlineData(GraphColorDirection.Normal, 1f, "up")]
    [InlineData(GraphColorDirection.Normal, -1f, "down")]
    [InlineData(GraphColorDirection.Inverted, 1f, "down")]
    [InlineData(GraphColorDirection.Inverted, -1f, "up")]
    [InlineData(GraphColorDirection.Neutral, 1f, "down")]     // every direction but Normal reads a rise as bad
    [InlineData(GraphColorDirection.Neutral, -1f, "up")]
    [InlineData(GraphColorDirection.Inverted, 0f, "normal")]
    public void Bet_window_colour_compares_today_with_the_start(GraphColorDirection direction, float change, string expected)
    {
        var costs = Rising();
        costs[^1] = costs[^3] + change;                        // two days after the start
        var g = Graph(15, direction);
        g.SetDataOption(costs, 2);
        Assert.Equal(Named(expected), g.MainColor);
    }

    /// <summary>
    /// Today's funds are added behind the history, so the last point has x equal to the history's
    /// length. With no history, 250 is the only value and counts as all equal, which gives the
    /// range 0 to 250.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 1000, 1000 }, 1000d, 0f, 1000f)]     // all equal and positive: down to 0
    [InlineData(new double[] { -500, -500 }, -500d, -500f, 0f)]     // all equal and negative: up to 0
    [InlineData(new double[] { 900, 1200 }, 1000d, 900f, 1200f)]    // otherwise exactly the extent, no margin
    [InlineData(new double[0], 250d, 0f, 250f)]                     // no history: today's funds alone
    public void Funds_range_rules(double[] funds, double current, float min, float max)
    {
        var g = Graph(90);
        // Supplies today's funds in place of the wallet's, so the expected values do not depend on
        // a game.
        g.CurrentFunds = () => current;
        g.SetDataStatFunds(funds.ToList());
        AssertRange(g, min, max);
        Assert.Equal(new Vector2(funds.Length, (float)current), Entries(g, 0)[^1]);
    }

    /// <summary>
    /// History and today together make five values, and the last three are 30, 40 and -20. The
    /// colour depends on the sign of the last value, not on its movement: going from 40 to 0 is a
    /// fall but still gives UpColor.
    /// </summary>
    [Fact]
    public void Funds_window_takes_the_last_n_of_history_and_today_and_colours_by_the_sign_of_the_last()
    {
        var g = Graph(3);
        g.CurrentFunds = () => -20;
        g.SetDataStatFunds(new List<double> { 10, 20, 30, 40 });
        Assert.Equal(new[] { new Vector2(0, 30), new Vector2(1, 40), new Vector2(2, -20) }, Entries(g, 0));
        Assert.Equal(T.DownColor, g.MainColor);

        g.CurrentFunds = () => 0;
        g.SetDataStatFunds(new List<double> { 10, 20, 30, 40 });
        Assert.Equal(T.UpColor, g.MainColor);                   // 0 counts as not negative

        // One value only: the colour stays as it was.
        g.CurrentFunds = () => -5;
        g.SetDataStatFunds(new List<double>());
        Assert.Equal(T.UpColor, g.MainColor);
        Assert.Equal(GraphType.Funds, g.Type);
    }

    /// <summary>
    /// Checks the flag on the chart and also the circles really drawn. An order graph is used
    /// because its level line has points too, which must not add to the count.
    /// </summary>
    [Theory]
    [InlineData(15, true)]
    [InlineData(39, true)]
    [InlineData(40, false)]
    [InlineData(100, false)]
    public void Value_markers_show_below_40_points_on_the_main_line_only(int n, bool shown)
    {
        var g = Graph(n);
        g.SetDataOrder(Rising(), 80, 3);
        Assert.Equal(shown, g.Chart.ShowMarkers);

        var root = new UiRoot();
        // The graph gets a size before it is drawn into the recording renderer, which keeps the
        // calls to be counted.
        root.Canvas.Add(g).SetRect(0, 0, 1000, 500);
        var r = new RecordingRenderer();
        root.Draw(r);
        Assert.Equal(shown ? Math.Min(n, 100) : 0, r.CallsOf(DrawKind.Circle).Count);
    }

    /// <summary>
    /// A period switch takes no data, so the graph must remember its kind and inputs. For n = 15
    /// and turn 5 today moves to x = 14 and the opening day to x = 9.
    /// </summary>
    [Fact]
    public void Period_switch_draws_the_same_kind_again_from_the_stored_inputs()
    {
        var g = Graph();
        var costs = Rising();
        g.SetDataOrder(costs, 80, 5);
        costs.Clear();                                          // the graph keeps its own copy

        g.PeriodSwitch(15);
        Assert.Equal(15, g.NumCosts);
        Assert.Equal(GraphType.Order, g.Type);
        Assert.Equal(15, Entries(g, 0).Length);
        Assert.Equal(new[] { 9f, 9f, 14f }, Entries(g, 1).Select(p => p.X).ToArray());
        Assert.True(g.Chart.ShowMarkers);

        var funds = Graph();
        // The function below captures this variable, so changing it to 70 changes what the graph
        // reads at its next switch.
        double today = 100;
        funds.CurrentFunds = () => today;
        funds.SetDataStatFunds(new List<double> { 50, 60 });
        today = 70;
        funds.PeriodSwitch(2);                                  // today's funds are read again
        Assert.Equal(new[] { new Vector2(0, 60), new Vector2(1, 70) }, Entries(funds, 0));
    }

    /// <summary>
    /// Clicks a real period button on a hosted graph. The chosen button has the Secondary style and
    /// the others Ghost, and the click must change the data as well as the styles.
    /// </summary>
    [Fact]
    public void Period_buttons_switch_the_period_and_mark_the_chosen_one()
    {
        var root = new UiRoot();
        var g = root.Canvas.Add(Graph());
        g.SetRect(40, 400, 1000, 600);
        g.ShowPeriodSwitch();
        g.SetData(Rising());
        var host = new HeadlessHost(root);

        Assert.Equal(ButtonStyle.Secondary, root.Find<Button>("Period35")!.Style);
        host.Click("Period100");
        Assert.Equal(100, g.NumCosts);
        Assert.Equal(100, Entries(g, 0).Length);
        Assert.Equal(ButtonStyle.Secondary, root.Find<Button>("Period100")!.Style);
        Assert.Equal(ButtonStyle.Ghost, root.Find<Button>("Period35")!.Style);
        // Without a localization the buttons show bare numbers.
        Assert.Equal(new[] { "15", "35", "100" }, g.Find("Periods")!.Children.Select(b => ((Button)b).Text).ToArray());
    }

    /// <summary>
    /// A graph given a localization writes the unit after the number, in the form the number asks
    /// for. The texts must change with the language without another call to ShowPeriodSwitch.
    /// </summary>
    [Fact]
    public void Period_buttons_follow_the_language()
    {
        var localization = new Vestra.Game.Localization.LocalizationService(new MemoryPreferences(), "ru");
        var g = new CostsGraph(_ctx, T, localization);
        g.ShowPeriodSwitch(new[] { 1, 15, 100 });
        // Reads the buttons afresh on each call, so it also holds if they are rebuilt when the
        // language changes.
        string[] Texts() => g.Find("Periods")!.Children.Select(b => ((Button)b).Text).ToArray();

        Assert.Equal(new[] { "1 день", "15 дней", "100 дней" }, Texts());
        localization.SetLanguage("en");
        Assert.Equal(new[] { "1 day", "15 days", "100 days" }, Texts());
    }

    /// <summary>
    /// Covers an empty series, a single price, a turn beyond the history, null and a window of 0.
    /// The first three must leave a usable chart, and the last two must throw.
    /// </summary>
    [Fact]
    public void Inputs_that_no_real_series_holds_draw_safely()
    {
        var g = Graph();
        g.SetData(new List<float>());
        Assert.Empty(Entries(g, 0));
        // Without points there is no range, so the bound is null and not 0.
        Assert.Null(g.Chart.YMin);

        g.SetData(new List<float> { 5f });                       // one price: no movement to colour
        Assert.Equal(T.NormalColor, g.MainColor);

        // Two prices cannot reach nine days back, so the line simply starts with the oldest price
        // at x = 0.
        g.SetDataOption(new List<float> { 5f, 6f }, 9);          // a counter beyond the history
        Assert.Equal(new Vector2(0, 5f), Entries(g, 0)[0]);
        Assert.Throws<ArgumentNullException>(() => g.SetData(null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => g.SetNumCosts(0));
    }
}

/// <summary>
/// Leaves CurrentFunds as the constructor set it, so this checks the link to the game that the
/// other funds tests replace with their own function.
/// </summary>
public class CostsGraphGameTests
{
    [Fact]
    public void Funds_graph_ends_with_the_wallets_own_funds_for_the_graph()
    {
        var ctx = Vestra.UI.Tests.Gui.TestContexts.Create();
        var wallet = ctx.Game.walletManager;
        // Changes the wallet before the data is set, so the last point must come from the current
        // funds and not from the 1000 in the history.
        wallet.AddMoney(321.5, false);
        var g = new CostsGraph(ctx, Theme.Default);
        g.SetNumCosts(90);

        g.SetDataStatFunds(new List<double> { 1000 });

        Assert.Equal((float)wallet.GetOwnFundsForGraph(), g.Chart.DataSets[0].Entries[^1].Y);
    }
}
