using System.Globalization;
using System.Net;
using System.Text;

namespace Vestra.Sim;

/// <summary>
/// The charts of a sweep, as self-contained SVG files: every style's own funds over the days, and
/// for each exchange its products' prices over base price. Each chart draws, per line, the median
/// over the seeds and the band from the 10th to the 90th percentile, on a logarithmic scale.
/// </summary>
public static class BalanceCharts
{
    public const string FUNDS_FILE = "own-funds.svg";
    public const string OVER_IDLE_FILE = "own-funds-over-idle.svg";
    /// <summary>The bottom of the funds-over-idle chart.</summary>
    public const double MIN_OVER_IDLE = 0.05;
    /// <summary>At most this many points per line: the days are sampled evenly.</summary>
    public const int MAX_POINTS = 400;


    private static readonly Dictionary<string, string> STYLE_COLOURS = new()
    {
        [TraderStyles.NONE] = "#7f7f7f",
        [TraderStyles.SIMPLE] = "#1f77b4",
        [TraderStyles.NEWS] = "#d62728",
        [TraderStyles.NEWS_FLAT] = "#ff7f0e",
        [TraderStyles.CREDIT] = "#2ca02c",
        [TraderStyles.HUMAN] = "#8c564b",
    };

    /// <summary>The attention styles from light (few news) to dark (many).</summary>
    private static readonly string[] ATTENTION_COLOURS = ["#c6b3e6", "#a98bd9", "#8a63c9", "#6a3fb5", "#4b1f93", "#2e0a66"];

    private static string StyleColour(string style)
    {
        if (STYLE_COLOURS.TryGetValue(style, out var colour)) return colour;
        if (TraderStyles.AttentionPercent(style) is { } percent)
        {
            // 1-2 %, 3-5 %, 6-10 %, 11-20 %, 21-40 %, above.
            var step = percent <= 2 ? 0 : percent <= 5 ? 1 : percent <= 10 ? 2 : percent <= 20 ? 3 : percent <= 40 ? 4 : 5;
            return ATTENTION_COLOURS[step];
        }
        return "#000000";
    }

    /// <summary>
    /// Used in turn by panel position, so a seventh product gets the first colour again; that is
    /// harmless because each product has its own panel.
    /// </summary>
    private static readonly string[] PRODUCT_COLOURS = ["#1f77b4", "#d62728", "#2ca02c", "#9467bd", "#8c564b", "#e377c2"];

    /// <summary>Writes the charts into <paramref name="directory"/> (created when missing) and returns their paths.</summary>
    public static IReadOnlyList<string> Write(Sweep sweep, string directory)
    {
        Directory.CreateDirectory(directory);
        var written = new List<string>();
        void Save(string name, string svg)
        {
            var path = Path.Combine(directory, name);
            File.WriteAllText(path, svg);
            written.Add(path);
        }

        Save(FUNDS_FILE, FundsChart(sweep));
        if (sweep.Runs.ContainsKey(TraderStyles.NONE)) Save(OVER_IDLE_FILE, OverIdleChart(sweep));
        if (sweep.Runs.TryGetValue(TraderStyles.NONE, out var idle) && idle.Length > 0 && idle[0].PriceRatios.Length > 0)
            foreach (var exchange in idle[0].Exchanges.Distinct())
                Save(PriceFile(exchange), PriceChart(sweep, idle, exchange));
        return written;
    }

    /// <summary>The file of an exchange's price chart: its key with spaces as hyphens.</summary>
    public static string PriceFile(string exchange) => "prices-" + exchange.Replace(' ', '-') + ".svg";

    /// <summary>
    /// Picks evenly spaced days from 0 and then the last day itself, which the loop leaves out so
    /// that it cannot appear twice. For 1000 days the step is 3, giving 0, 3, ... 999 and then
    /// 1000, so the last gap can be shorter. Zero days give the single entry 0.
    /// </summary>
    private static int[] SampledDays(int days)
    {
        var step = Math.Max(1, (int)Math.Ceiling(days / (double)MAX_POINTS));
        var list = new List<int>();
        for (var d = 0; d < days; d += step) list.Add(d);
        list.Add(days);
        return list.ToArray();
    }

    private sealed record Series(string Name, string Colour, double[] Low, double[] Mid, double[] High, bool Dashed)
    {
        /// <summary>Drawn wide and pale under the others (a line another one may cover exactly).</summary>
        public bool Under { get; init; }
        public bool Band { get; init; } = true;
    }

    /// <summary>
    /// Asks for all seeds' values on one sampled day at a time. Days between samples do not count
    /// here, which is why the price charts add Extreme.
    /// </summary>
    private static Series Quantiles(string name, string colour, int[] days, Func<int, IEnumerable<double>> values, bool dashed)
    {
        var low = new double[days.Length];
        var mid = new double[days.Length];
        var high = new double[days.Length];
        for (var i = 0; i < days.Length; i++)
        {
            // Made into an array because three quantiles read it; a lazy sequence would be
            // evaluated again for each.
            var at = values(days[i]).ToArray();
            low[i] = Sweep.Quantile(at, 0.1);
            mid[i] = Sweep.Quantile(at, 0.5);
            high[i] = Sweep.Quantile(at, 0.9);
        }
        return new Series(name, colour, low, mid, high, dashed);
    }

    private static string FundsChart(Sweep sweep)
    {
        var days = SampledDays(sweep.Days);
        // The credit player ends where the idle player does: its line goes under, wide, so that both show.
        var series = sweep.Styles.Select(style => Quantiles(style, StyleColour(style), days,
            d => sweep.Runs[style].Select(r => r.OwnFunds[d]), style == TraderStyles.CREDIT) with { Under = style == TraderStyles.CREDIT }).ToList();
        var top = series.Max(s => s.High.Where(double.IsFinite).DefaultIfEmpty(10_000).Max());
        var frame = new Frame(70, 40, 680, 360, new LogAxis(1_000, Math.Max(10_000, top)));
        var svg = new Svg(900, 440);
        svg.Title(70, 22, $"Own funds by player style: median and 10th to 90th percentile of {sweep.Seeds} seeds");
        Panel(svg, frame, days, sweep.Days, series, [], MoneyLabel);
        Legend(svg, frame.X + frame.Width + 12, frame.Y + 10, series);
        return svg.Close();
    }

    /// <summary>
    /// Every style's median own funds over the idle player's median, day by day, on a logarithmic scale,
    /// with the compared days marked and each style's ratio written at the last of them.
    /// </summary>
    private static string OverIdleChart(Sweep sweep)
    {
        var days = SampledDays(sweep.Days);
        var series = sweep.Styles.Where(s => s != TraderStyles.NONE).Select(style =>
        {
            var ratio = days.Select(d => sweep.OverIdle(style, d)).ToArray();
            return new Series(style, StyleColour(style), ratio, ratio, ratio, style == TraderStyles.CREDIT) { Band = false, Under = style == TraderStyles.CREDIT };
        }).ToList();
        var finite = series.SelectMany(l => l.Mid).Where(v => double.IsFinite(v) && v > 0).DefaultIfEmpty(1).ToArray();
        // Down to a twentieth of idle at most: a style that falls further sits on the bottom edge.
        var axis = new LogAxis(Math.Clamp(Math.Pow(10, Math.Floor(Math.Log10(finite.Min()))), MIN_OVER_IDLE, 0.5),
            Math.Max(2, Math.Pow(10, Math.Ceiling(Math.Log10(finite.Max())))));
        var frame = new Frame(70, 40, 680, 360, axis);
        var svg = new Svg(900, 440);
        svg.Title(70, 22, $"Own funds over the idle player's (medians of {sweep.Seeds} seeds; logarithmic), compared days marked");
        Panel(svg, frame, days, sweep.Days, series, [(1, "idle")], RatioLabel, guideLabelsLeft: true);
        foreach (var day in sweep.At)
        {
            var x = Svg.F(frame.DayX(day, sweep.Days));
            svg.Raw($"""<line x1="{x}" y1="{Svg.F(frame.Y)}" x2="{x}" y2="{Svg.F(frame.Y + frame.Height)}" stroke="#333333" stroke-dasharray="2 3"/>""");
            // A mark near the right edge is labelled on its left, clear of the legend.
            var nearRight = frame.DayX(day, sweep.Days) > frame.X + frame.Width - 50;
            svg.Text(frame.DayX(day, sweep.Days) + (nearRight ? -3 : 3), frame.Y + 12, "day " + day.ToString(CultureInfo.InvariantCulture),
                "font-size=\"10\" fill=\"#333333\"" + (nearRight ? " text-anchor=\"end\"" : ""));
            foreach (var line in series)
            {
                var ratio = sweep.OverIdle(line.Name, day);
                svg.Raw($"""<circle cx="{x}" cy="{Svg.F(frame.ValueY(ratio))}" r="3" fill="{line.Colour}"/>""");
            }
        }
        Legend(svg, frame.X + frame.Width + 12, frame.Y + 10, series);
        return svg.Close();
    }

    /// <summary>One panel per product of the exchange: the band of the seeds, their median, and their extremes.</summary>
    private static string PriceChart(Sweep sweep, SeedRun[] idle, string exchange)
    {
        var days = SampledDays(sweep.Days);
        // Holds indexes into the first run's product list, not names. The same index is used on
        // every other seed's run, so all runs must list their products in the same order.
        var products = Enumerable.Range(0, idle[0].Products.Length).Where(p => idle[0].Exchanges[p] == exchange).ToList();
        var guides = new (double, string)[]
        {
            (ProductData.TOP_TREND_COST_PERCENT, "trend band"), (ProductData.BOTTOM_TREND_COST_PERCENT, "trend band"),
            (Sweep.MIN_PRICE_RATIO, "target"),
        };
        const int columns = 2;
        const int panelWidth = 380, panelHeight = 210, gapX = 90, gapY = 60;
        // Rounds up, so 5 products in 2 columns take 3 rows.
        var rows = (products.Count + columns - 1) / columns;
        var svg = new Svg(70 + columns * (panelWidth + gapX), 50 + rows * (panelHeight + gapY));
        svg.Title(70, 22, $"{exchange}: price over base price with the idle player; median, 10th to 90th percentile and extremes of {sweep.Seeds} seeds");
        for (var i = 0; i < products.Count; i++)
        {
            var p = products[i];
            var colour = PRODUCT_COLOURS[i % PRODUCT_COLOURS.Length];
            // Fills the grid row by row: panel 3 is in column 1 of row 1, at x 70 + 470 = 540 and
            // y 60 + 270 = 330. The fixed axis from 0.1 to 10 puts the base price at mid-height
            // and keeps the panels comparable.
            var frame = new Frame(70 + i % columns * (panelWidth + gapX), 60 + i / columns * (panelHeight + gapY),
                panelWidth, panelHeight, new LogAxis(0.1, 10));
            var band = Quantiles(idle[0].Products[p], colour, days, d => idle.Select(r => (double)r.PriceRatio(p, d)), false);
            // Unlike the band, the extremes look at the days between the samples too, so a short
            // spike still shows.
            var low = Extreme(idle, p, days, sweep.Days, Math.Min);
            var high = Extreme(idle, p, days, sweep.Days, Math.Max);
            svg.Text(frame.X, frame.Y - 8, idle[0].Products[p], "font-size=\"13\" font-weight=\"bold\"");
            Panel(svg, frame, days, sweep.Days, [band], guides, RatioLabel);
            svg.Line(frame, days, sweep.Days, low, colour, "stroke-width=\"0.8\" stroke-dasharray=\"2 2\"");
            svg.Line(frame, days, sweep.Days, high, colour, "stroke-width=\"0.8\" stroke-dasharray=\"2 2\"");
        }
        return svg.Close();
    }

    /// <summary>The lowest or highest price over base price of any seed within each sampled stretch of days.</summary>
    private static double[] Extreme(SeedRun[] runs, int product, int[] days, int lastDay, Func<double, double, double> pick)
    {
        var values = new double[days.Length];
        for (var i = 0; i < days.Length; i++)
        {
            // A stretch starts the day after the previous sample, so no day is skipped or read
            // twice. With samples 0, 3 and 6 the last entry covers days 4 to 6.
            var from = i == 0 ? 0 : days[i - 1] + 1;
            // Starts from a real value inside the stretch, so the same loop works for Math.Min and
            // Math.Max without a special starting number.
            var value = (double)runs[0].PriceRatio(product, days[i]);
            foreach (var run in runs)
                for (var d = from; d <= Math.Min(days[i], lastDay); d++)
                    value = pick(value, run.PriceRatio(product, d));
            values[i] = value;
        }
        return values;
    }

    /// <summary>
    /// Needs a Min above zero and a Max above Min; otherwise the logarithms or the division in
    /// Share give no usable number.
    /// </summary>
    private sealed class LogAxis(double min, double max)
    {
        public double Min { get; } = min;
        public double Max { get; } = max;

        /// <summary>Where <paramref name="value"/> sits between the bottom (0) and the top (1); values outside sit on the edge.</summary>
        public double Share(double value)
        {
            // Values that are not finite go to the bottom edge, infinity included. They are tested
            // first because Math.Clamp would let NaN through into the coordinates.
            var v = double.IsFinite(value) ? Math.Clamp(value, Min, Max) : Min;
            // On an axis from 1,000 to 100,000 the value 10,000 gives (4 - 3) / (5 - 3) = 0.5.
            return (Math.Log10(v) - Math.Log10(Min)) / (Math.Log10(Max) - Math.Log10(Min));
        }

        /// <summary>
        /// An axis from 0.1 to 10 yields 0.1, 0.2, 0.5, 1, 2, 5 and 10. One from 1e3 to 1e12 spans
        /// 9 decades, so the stride is 2 and the ticks are 1e3, 1e5, 1e7, 1e9 and 1e11.
        /// </summary>
        public IEnumerable<double> Ticks()
        {
            var decades = Math.Log10(Max) - Math.Log10(Min);
            // Labels stay apart: 1, 2 and 5 of each decade on a short axis, every few powers of ten on a long one.
            var stride = decades <= 6 ? 1 : (int)Math.Ceiling(decades / 8);
            var multiples = decades <= 6 ? new[] { 1.0, 2.0, 5.0 } : [1.0];
            for (var e = Math.Floor(Math.Log10(Min)); e <= Math.Ceiling(Math.Log10(Max)); e += stride)
                foreach (var m in multiples)
                {
                    var v = m * Math.Pow(10, e);
                    // The loop starts and ends on whole powers of ten, which may lie outside the
                    // axis. The small tolerance keeps a tick on the very edge that rounding has
                    // moved slightly.
                    if (v >= Min * 0.999 && v <= Max * 1.001) yield return v;
                }
        }
    }

    /// <summary>A plot area on the page with its value axis; the days run from its left edge to its right.</summary>
    private sealed record Frame(double X, double Y, double Width, double Height, LogAxis Axis)
    {
        /// <summary>
        /// The cast avoids integer division, and a sweep of zero days is placed on the left edge
        /// instead of dividing by zero.
        /// </summary>
        public double DayX(int day, int lastDay) => X + Width * (lastDay == 0 ? 0 : day / (double)lastDay);
        /// <summary>
        /// Turned round because y grows downwards in SVG: the axis maximum lands on Y, the top of
        /// the frame.
        /// </summary>
        public double ValueY(double value) => Y + Height * (1 - Axis.Share(value));
    }

    private sealed class Svg
    {
        private static readonly CultureInfo C = CultureInfo.InvariantCulture;
        private readonly StringBuilder _s = new();

        public Svg(int width, int height)
        {
            _s.AppendLine(C, $"""<svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}" viewBox="0 0 {width} {height}" font-family="sans-serif" font-size="12">""");
            _s.AppendLine(C, $"""<rect width="{width}" height="{height}" fill="#ffffff"/>""");
        }

        /// <summary>
        /// Keeps at most one decimal, so 12.34 becomes 12.3 and 12 stays 12, which keeps the files
        /// small.
        /// </summary>
        public static string F(double v) => v.ToString("0.#", C);

        /// <summary>
        /// Writes the element as given, so callers must escape any text in it themselves.
        /// </summary>
        public void Raw(string element) => _s.AppendLine(element);

        public void Title(double x, double y, string text) => Text(x, y, text, "font-size=\"14\"");

        /// <summary>
        /// Escapes the text but not the attributes, so pass plain text here; text escaped
        /// beforehand would show its entities.
        /// </summary>
        public void Text(double x, double y, string text, string attributes = "") =>
            _s.AppendLine(C, $"""<text x="{F(x)}" y="{F(y)}" {attributes}>{Escape(text)}</text>""");

        /// <summary>
        /// Values must have an entry for each sampled day. The x position comes from the day number
        /// and not from the index, so a shorter last gap is drawn true to scale.
        /// </summary>
        public void Line(Frame frame, int[] days, int lastDay, double[] values, string colour, string attributes)
        {
            var points = string.Join(" ", days.Select((d, i) => $"{F(frame.DayX(d, lastDay))},{F(frame.ValueY(values[i]))}"));
            _s.AppendLine(C, $"""<polyline points="{points}" fill="none" stroke="{colour}" {attributes}/>""");
        }

        public string Close()
        {
            _s.AppendLine("</svg>");
            return _s.ToString();
        }
    }

    private static void Panel(Svg svg, Frame frame, int[] days, int lastDay, List<Series> series,
        (double Value, string Label)[] guides, Func<double, string> label, bool guideLabelsLeft = false)
    {
        var c = CultureInfo.InvariantCulture;
        string F(double v) => Svg.F(v);
        var right = frame.X + frame.Width;
        var bottom = frame.Y + frame.Height;

        foreach (var tick in frame.Axis.Ticks())
        {
            var y = F(frame.ValueY(tick));
            svg.Raw($"""<line x1="{F(frame.X)}" y1="{y}" x2="{F(right)}" y2="{y}" stroke="#e0e0e0"/>""");
            svg.Raw($"""<text x="{F(frame.X - 6)}" y="{y}" text-anchor="end" dominant-baseline="middle">{Escape(label(tick))}</text>""");
        }
        var dayStep = Math.Max(1, NiceStep(lastDay / (frame.Width / 85)));
        for (var d = 0; d <= lastDay; d += dayStep)
        {
            var x = F(frame.DayX(d, lastDay));
            svg.Raw($"""<line x1="{x}" y1="{F(frame.Y)}" x2="{x}" y2="{F(bottom)}" stroke="#f0f0f0"/>""");
            svg.Raw($"""<text x="{x}" y="{F(bottom + 16)}" text-anchor="middle">{d.ToString(c)}</text>""");
        }
        svg.Raw($"""<text x="{F(frame.X + frame.Width / 2)}" y="{F(bottom + 32)}" text-anchor="middle">day</text>""");
        // Guide labels sit above their line, or below it when the label above would touch the one before.
        var lastLabel = double.NegativeInfinity;
        foreach (var (value, name) in guides.OrderBy(g => frame.ValueY(g.Value)))
        {
            var lineY = frame.ValueY(value);
            svg.Raw($"""<line x1="{F(frame.X)}" y1="{F(lineY)}" x2="{F(right)}" y2="{F(lineY)}" stroke="#555555" stroke-dasharray="6 4"/>""");
            var labelY = guideLabelsLeft || lineY - 3 - lastLabel < GUIDE_LABEL_HEIGHT ? lineY + GUIDE_LABEL_HEIGHT : lineY - 3;
            lastLabel = labelY;
            var labelX = guideLabelsLeft ? $"{F(frame.X + 4)}\" text-anchor=\"start" : $"{F(right - 4)}\" text-anchor=\"end";
            svg.Raw($"""<text x="{labelX}" y="{F(labelY)}" font-size="10" fill="#555555">{Escape(name + " " + label(value))}</text>""");
        }

        foreach (var line in series.OrderBy(l => l.Under ? 0 : 1))
        {
            if (line.Band)
            {
                var band = new StringBuilder();
                for (var i = 0; i < days.Length; i++) band.Append(c, $"{F(frame.DayX(days[i], lastDay))},{F(frame.ValueY(line.High[i]))} ");
                for (var i = days.Length - 1; i >= 0; i--) band.Append(c, $"{F(frame.DayX(days[i], lastDay))},{F(frame.ValueY(line.Low[i]))} ");
                svg.Raw($"""<polygon points="{band.ToString().TrimEnd()}" fill="{line.Colour}" fill-opacity="0.15" stroke="none"/>""");
            }
            var width = line.Under ? "stroke-width=\"6\" stroke-opacity=\"0.55\"" : "stroke-width=\"2\"";
            svg.Line(frame, days, lastDay, line.Mid, line.Colour, width + (line.Dashed ? " stroke-dasharray=\"8 5\"" : ""));
        }
        svg.Raw($"""<rect x="{F(frame.X)}" y="{F(frame.Y)}" width="{F(frame.Width)}" height="{F(frame.Height)}" fill="none" stroke="#333333"/>""");
    }

    /// <summary>Room a guide's label needs above the previous one, in pixels.</summary>
    private const double GUIDE_LABEL_HEIGHT = 12;

    private static void Legend(Svg svg, double x, double y, List<Series> series)
    {
        foreach (var line in series)
        {
            var dash = line.Dashed ? " stroke-dasharray=\"8 5\"" : "";
            var width = line.Under ? "6\" stroke-opacity=\"0.55" : "3";
            svg.Raw($"""<line x1="{Svg.F(x)}" y1="{Svg.F(y)}" x2="{Svg.F(x + 22)}" y2="{Svg.F(y)}" stroke="{line.Colour}" stroke-width="{width}"{dash}/>""");
            svg.Text(x + 28, y, line.Name, "dominant-baseline=\"middle\"");
            y += 20;
        }
    }

    /// <summary>1, 2 or 5 times a power of ten, the smallest not below <paramref name="raw"/>.</summary>
    private static int NiceStep(double raw)
    {
        // Also keeps zero out of the logarithm below, as with a sweep of no days.
        if (raw <= 1) return 1;
        // For 30 the power is 10, so 10 and 20 are too small and 50 is returned; for 70 the result
        // is 100.
        var power = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        foreach (var m in new[] { 1, 2, 5, 10 })
            if (m * power >= raw) return (int)(m * power);
        return (int)(10 * power);
    }

    private static string MoneyLabel(double v)
    {
        var c = CultureInfo.InvariantCulture;
        // The arms are tried from the largest unit down, so their order must stay. 2,500,000 gives
        // $2.5M and 500 gives $500.
        return v switch
        {
            >= 1e15 => "$" + v.ToString("0.#e+0", c),
            >= 1e12 => "$" + (v / 1e12).ToString("0.#", c) + "T",
            >= 1e9 => "$" + (v / 1e9).ToString("0.#", c) + "B",
            >= 1e6 => "$" + (v / 1e6).ToString("0.#", c) + "M",
            >= 1e3 => "$" + (v / 1e3).ToString("0.#", c) + "k",
            _ => "$" + v.ToString("0", c),
        };
    }

    private static string RatioLabel(double v) => v.ToString(v < 0.01 ? "0.###" : "0.##", CultureInfo.InvariantCulture) + "x";

    /// <summary>
    /// Needed because product and exchange names go into markup: an ampersand left as it is would
    /// make the SVG invalid.
    /// </summary>
    private static string Escape(string text) => WebUtility.HtmlEncode(text);
}
