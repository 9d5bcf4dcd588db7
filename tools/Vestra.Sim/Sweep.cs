using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vestra.Sim;

/// <summary>
/// Every player style over many seeds: the own funds at the checkpoints (median, 10th and 90th
/// percentile), the days blocked, the price extremes and news directions of the idle player's
/// markets, and the balance targets with whether they are met.
/// </summary>
public sealed class Sweep
{
    /// <summary>The days at which the funds are compared unless told otherwise, besides the last one.</summary>
    public static readonly int[] CHECKPOINTS = [100, 365, 1000, 2000, 3000];
    /// <summary>Prices must stay within these multiples of the base price.</summary>
    public const double MIN_PRICE_RATIO = 0.2;
    public const double MAX_PRICE_RATIO = 5;
    /// <summary>The exact news reader wins at most this share of its closed orders.</summary>
    public const double MAX_NEWS_WIN_RATE = 0.85;
    /// <summary>The human player reaches rank 1 of the rich list no earlier than this day.</summary>
    public const int MIN_HUMAN_TOP_DAY = 1500;
    /// <summary>News must push each price down on at least this share of the days they push it up.</summary>
    public const double DOWN_OVER_UP = 1.0 / 3;
    /// <summary>No style may be blocked on more than this share of the days.</summary>
    public const double MAX_BLOCKED_SHARE = 0.01;

    public int Seeds { get; }
    public int Days { get; }
    public IReadOnlyList<string> Styles { get; }
    /// <summary>Per style, its runs in seed order.</summary>
    public IReadOnlyDictionary<string, SeedRun[]> Runs { get; }
    /// <summary>The days the funds are compared at, ascending.</summary>
    public IReadOnlyList<int> At { get; }

    private Sweep(int seeds, int days, IReadOnlyList<string> styles, Dictionary<string, SeedRun[]> runs, IReadOnlyList<int> at)
    {
        Seeds = seeds;
        Days = days;
        Styles = styles;
        Runs = runs;
        At = at;
    }

    /// <summary>
    /// Seeds 1 to <paramref name="seeds"/> of every style; the idle player's runs record the prices. The funds are
    /// compared on the days <paramref name="at"/> (1 to <paramref name="days"/>), by default on the
    /// <see cref="CHECKPOINTS"/> the run reaches and its last day.
    /// </summary>
    public static Sweep Run(int seeds, int days, int workers, IReadOnlyList<string>? styles = null, IReadOnlyList<int>? at = null)
    {
        var compared = at is null
            ? CHECKPOINTS.Where(d => d < days).Append(days).ToArray()
            : at.Distinct().Order().ToArray();
        if (compared.Length == 0 || compared[0] < 1 || compared[^1] > days)
            throw new ArgumentOutOfRangeException(nameof(at), "the compared days must lie within 1 to the days run");
        styles ??= TraderStyles.All;
        var jobs = new List<SweepWorkers.Job>();
        foreach (var style in styles)
            for (var seed = 1; seed <= seeds; seed++)
                jobs.Add(new SweepWorkers.Job(style, seed, days, style == TraderStyles.NONE));
        // The slow styles first, so that no worker starts a long run when the others are done.
        var order = Enumerable.Range(0, jobs.Count).OrderBy(i => jobs[i].Style.StartsWith("news", StringComparison.Ordinal) ? 0 : 1).ToArray();
        var results = SweepWorkers.Run(Array.ConvertAll(order, i => jobs[i]), workers);
        var runs = new Dictionary<string, SeedRun[]>();
        foreach (var style in styles) runs[style] = new SeedRun[seeds];
        for (var k = 0; k < order.Length; k++)
        {
            var job = jobs[order[k]];
            runs[job.Style][job.Seed - 1] = results[k];
        }
        return new Sweep(seeds, days, styles, runs, compared);
    }

    /// <summary>The days the funds are compared at.</summary>
    public int[] ComparedDays() => At.ToArray();

    /// <summary>The median share of closed orders won over the seeds that closed any; NaN when none did.</summary>
    public double WinRate(string style) => Quantile(Runs[style].Select(r => r.WinRate).Where(double.IsFinite), 0.5);

    /// <summary>
    /// The median first day at rank 1 of the rich list, a seed that never got there counting as later than
    /// any; null when at least half of the seeds never got there.
    /// </summary>
    public double? TopDay(string style)
    {
        var median = Quantile(Runs[style].Select(r => r.TopDay is { } day ? day : double.PositiveInfinity), 0.5);
        return double.IsFinite(median) ? median : null;
    }

    /// <summary>The style's median own funds on <paramref name="day"/> over the idle player's.</summary>
    public double OverIdle(string style, int day) => Funds(style, day, 0.5) / Funds(TraderStyles.NONE, day, 0.5);

    /// <summary>The <paramref name="q"/> quantile of the style's own funds on <paramref name="day"/>, over the seeds.</summary>
    public double Funds(string style, int day, double q) => Quantile(Runs[style].Select(r => r.OwnFunds[day]), q);

    /// <summary>Linear interpolation between the closest ranks.</summary>
    public static double Quantile(IEnumerable<double> values, double q)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        var position = q * (sorted.Length - 1);
        var low = (int)Math.Floor(position);
        var high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (position - low);
    }

    /// <summary>The idle player's markets: per product, the lowest and highest price over base price and the news days.</summary>
    public IReadOnlyList<MarketFigures> Markets()
    {
        if (!Runs.TryGetValue(TraderStyles.NONE, out var runs) || runs.Length == 0) return [];
        var first = runs[0];
        var list = new List<MarketFigures>();
        for (var p = 0; p < first.Products.Length; p++)
        {
            var min = float.PositiveInfinity;
            var max = float.NegativeInfinity;
            long up = 0, down = 0;
            foreach (var run in runs)
            {
                for (var day = 0; day <= Days; day++)
                {
                    var ratio = run.PriceRatio(p, day);
                    if (ratio < min) min = ratio;
                    if (ratio > max) max = ratio;
                }
                up += run.UpDays[p];
                down += run.DownDays[p];
            }
            list.Add(new MarketFigures(first.Products[p], first.Exchanges[p], min, max, up, down));
        }
        return list;
    }

    public readonly record struct MarketFigures(string Product, string Exchange, float MinRatio, float MaxRatio, long UpDays, long DownDays);

    public readonly record struct Target(string Name, bool Met, string Figures);

    /// <summary>The balance targets this sweep can measure, with the figures behind each verdict.</summary>
    public IReadOnlyList<Target> Targets()
    {
        var c = CultureInfo.InvariantCulture;
        var list = new List<Target>();
        bool Has(string style) => Runs.ContainsKey(style);
        var compared = ComparedDays();

        // Own funds over the idle player's: the style, the day, and the range its median must fall in.
        var ranges = new (string Style, int Day, double Low, double High)[]
        {
            (TraderStyles.HUMAN, 365, 1.5, 4), (TraderStyles.HUMAN, 1000, 2, 6),
            (TraderStyles.HUMAN, 2000, 1.5, double.PositiveInfinity), (TraderStyles.HUMAN, 3000, 1.5, double.PositiveInfinity),
            (TraderStyles.Attention(10), 1000, 1.1, 2),
            (TraderStyles.Attention(10), 2000, 1, double.PositiveInfinity), (TraderStyles.Attention(10), 3000, 1, double.PositiveInfinity),
            (TraderStyles.NEWS, 365, 0, 10), (TraderStyles.NEWS, 1000, 0, 25),
        };
        if (Has(TraderStyles.NONE))
            foreach (var (style, day, low, high) in ranges)
            {
                if (!Has(style) || !compared.Contains(day)) continue;
                var ratio = OverIdle(style, day);
                var name = double.IsPositiveInfinity(high) ? $"{style} >= {low} x none on day {day}"
                    : low == 0 ? $"{style} <= {high} x none on day {day}"
                    : $"{style} {low} to {high} x none on day {day}";
                list.Add(new Target(name, ratio >= low && ratio <= high, string.Format(c, "{0:0.00} x", ratio)));
            }
        var ladder = new[] { TraderStyles.Attention(10), TraderStyles.Attention(40), TraderStyles.NEWS };
        if (ladder.All(Has) && compared.Contains(1000))
        {
            var funds = ladder.Select(s => Funds(s, 1000, 0.5)).ToArray();
            list.Add(new Target($"{ladder[0]} < {ladder[1]} < {ladder[2]} on day 1000", funds[0] < funds[1] && funds[1] < funds[2],
                string.Join(" < ", funds.Select(f => Money(f)))));
        }
        if (Has(TraderStyles.NEWS))
        {
            var rate = WinRate(TraderStyles.NEWS);
            list.Add(new Target($"news wins at most {MAX_NEWS_WIN_RATE:P0} of its closed orders", rate <= MAX_NEWS_WIN_RATE,
                string.Format(c, "{0:P1}", rate)));
        }
        if (Has(TraderStyles.HUMAN))
        {
            var top = TopDay(TraderStyles.HUMAN);
            list.Add(new Target($"human reaches rank 1 no earlier than day {MIN_HUMAN_TOP_DAY}", top is null || top >= MIN_HUMAN_TOP_DAY,
                top is { } day ? string.Format(c, "day {0:0}", day) : $"not within {Days} days"));
        }
        if (Has(TraderStyles.NEWS) && Has(TraderStyles.NEWS_FLAT))
        {
            var day = compared.Where(d => d <= 1000).DefaultIfEmpty(Days).Max();
            var ratio = Funds(TraderStyles.NEWS, day, 0.5) / Funds(TraderStyles.NEWS_FLAT, day, 0.5);
            list.Add(new Target($"news > news-flat on day {day}", ratio > 1, string.Format(c, "{0:0.000} x", ratio)));
        }
        if (Has(TraderStyles.NONE) && Has(TraderStyles.CREDIT) && Styles.Count > 2)
            foreach (var day in compared.Where(d => d is 365 or 1000))
            {
                var idle = Math.Max(Funds(TraderStyles.NONE, day, 0.5), Funds(TraderStyles.CREDIT, day, 0.5));
                var others = Styles.Where(s => s is not (TraderStyles.NONE or TraderStyles.CREDIT)).ToArray();
                var lowest = others.MinBy(s => Funds(s, day, 0.5))!;
                var lowestFunds = Funds(lowest, day, 0.5);
                list.Add(new Target($"none and credit lowest on day {day}", idle < lowestFunds,
                    string.Format(c, "idle {0:0}, next {1} {2:0}", idle, lowest, lowestFunds)));
            }

        var markets = Markets();
        if (markets.Count > 0)
        {
            var low = markets.MinBy(m => m.MinRatio);
            var high = markets.MaxBy(m => m.MaxRatio);
            var seedsWithin = Runs[TraderStyles.NONE].Count(r => r.PriceRatios.All(v => v >= MIN_PRICE_RATIO && v <= MAX_PRICE_RATIO));
            list.Add(new Target($"prices within {MIN_PRICE_RATIO} to {MAX_PRICE_RATIO} x base",
                low.MinRatio >= MIN_PRICE_RATIO && high.MaxRatio <= MAX_PRICE_RATIO,
                string.Format(c, "lowest {0} {1:0.000}, highest {2} {3:0.000}; {4} of {5} seeds within",
                    low.Product, low.MinRatio, high.Product, high.MaxRatio, seedsWithin, Seeds)));
            var worst = markets.MinBy(m => DownShare(m));
            list.Add(new Target("news push every price down on >= 1/3 of their up days", DownShare(worst) >= DOWN_OVER_UP,
                string.Format(c, "lowest {0}: {1} down / {2} up = {3:0.00}", worst.Product, worst.DownDays, worst.UpDays, DownShare(worst))));
        }

        var nonFinite = Runs.Values.SelectMany(r => r).Sum(r => r.NonFiniteDays);
        list.Add(new Target("no non-finite money", nonFinite == 0, nonFinite + " days"));
        var mostBlocked = Runs.Values.SelectMany(r => r).MaxBy(r => r.DaysBlocked)!;
        var share = Days > 0 ? (double)mostBlocked.DaysBlocked / Days : 0;
        list.Add(new Target($"no run blocked on more than {MAX_BLOCKED_SHARE:P0} of days", share <= MAX_BLOCKED_SHARE,
            string.Format(c, "most: {0} seed {1}, {2} days ({3:P2})", mostBlocked.Style, mostBlocked.Seed, mostBlocked.DaysBlocked, share)));
        return list;
    }

    private static double DownShare(MarketFigures m) => m.UpDays == 0 ? double.PositiveInfinity : (double)m.DownDays / m.UpDays;

    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("seeds", Seeds);
            w.WriteNumber("days", Days);
            w.WriteStartObject("styles");
            foreach (var style in Styles)
            {
                var runs = Runs[style];
                w.WriteStartObject(style);
                w.WriteStartObject("ownFunds");
                foreach (var day in ComparedDays())
                {
                    w.WriteStartObject(day.ToString(CultureInfo.InvariantCulture));
                    Number(w, "median", Funds(style, day, 0.5));
                    Number(w, "p10", Funds(style, day, 0.1));
                    Number(w, "p90", Funds(style, day, 0.9));
                    w.WriteEndObject();
                }
                w.WriteEndObject();
                w.WriteStartObject("daysBlocked");
                Number(w, "median", Quantile(runs.Select(r => (double)r.DaysBlocked), 0.5));
                w.WriteNumber("max", runs.Max(r => r.DaysBlocked));
                w.WriteEndObject();
                w.WriteNumber("nonFiniteDays", runs.Sum(r => r.NonFiniteDays));
                Number(w, "winRate", WinRate(style));
                if (TopDay(style) is { } top) Number(w, "topDay", top);
                else w.WriteNull("topDay");
                w.WriteNumber("topReached", runs.Count(r => r.TopDay is not null));
                w.WriteStartObject("pacing");
                Number(w, "missionsStarted", Quantile(runs.Select(r => (double)r.Progress.MissionsStarted), 0.5));
                Number(w, "upgradesBought", Quantile(runs.Select(r => (double)r.Progress.UpgradesBought), 0.5));
                Number(w, "orderSize", Quantile(runs.Select(r => (double)r.Progress.OrderSize), 0.5));
                Number(w, "slots", Quantile(runs.Select(r => (double)r.Progress.Slots), 0.5));
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartObject("markets");
            foreach (var m in Markets())
            {
                w.WriteStartObject(m.Product);
                w.WriteString("exchange", m.Exchange);
                Number(w, "minRatio", m.MinRatio);
                Number(w, "maxRatio", m.MaxRatio);
                w.WriteNumber("upDays", m.UpDays);
                w.WriteNumber("downDays", m.DownDays);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartArray("targets");
            foreach (var t in Targets())
            {
                w.WriteStartObject();
                w.WriteString("target", t.Name);
                w.WriteBoolean("met", t.Met);
                w.WriteString("figures", t.Figures);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void Number(Utf8JsonWriter w, string name, double value)
    {
        if (double.IsFinite(value)) w.WriteNumber(name, Math.Round(value, 6));
        else w.WriteNull(name);
    }

    /// <summary>Whole dollars up to a trillion, beyond that (cash compounds by the daily income) in scientific notation.</summary>
    private static string Money(double value) =>
        value.ToString(Math.Abs(value) < 1e12 ? "0" : "0.00e+0", CultureInfo.InvariantCulture);

    public string ToText()
    {
        var c = CultureInfo.InvariantCulture;
        var s = new StringBuilder();
        s.AppendLine(c, $"{Seeds} seeds x {Days} days; own funds as median [p10, p90]");
        var days = ComparedDays();
        s.Append("style       ");
        foreach (var day in days) s.Append(c, $"{"day " + day,38}");
        s.AppendLine("  blocked (max)  winRate  topDay");
        foreach (var style in Styles)
        {
            s.Append(c, $"{style,-12}");
            foreach (var day in days)
                s.Append(c, $"{Money(Funds(style, day, 0.5)),14} [{Money(Funds(style, day, 0.1)),10}, {Money(Funds(style, day, 0.9)),10}]");
            var top = TopDay(style) is { } t ? t.ToString("0", c) : "never";
            s.AppendLine(c, $"  {Runs[style].Max(r => r.DaysBlocked),13}  {WinRate(style),7:0.000}  {top,6}");
        }
        if (Runs.ContainsKey(TraderStyles.NONE))
        {
            s.AppendLine("own funds over none (medians):");
            foreach (var style in Styles.Where(st => st != TraderStyles.NONE))
            {
                s.Append(c, $"{style,-12}");
                foreach (var day in days) s.Append(c, $"{OverIdle(style, day),12:0.00} x");
                s.AppendLine();
            }
        }
        s.AppendLine(c, $"pacing on day {Days} (medians): missions started, upgrades bought, order size, slots");
        foreach (var style in Styles)
        {
            double M(Func<SeedRun, int> f) => Quantile(Runs[style].Select(r => (double)f(r)), 0.5);
            s.AppendLine(c, $"{style,-12}{M(r => r.Progress.MissionsStarted),8:0.#}{M(r => r.Progress.UpgradesBought),8:0.#}{M(r => r.Progress.OrderSize),8:0.#}{M(r => r.Progress.Slots),8:0.#}");
        }
        s.AppendLine("targets:");
        foreach (var t in Targets()) s.AppendLine(c, $"  [{(t.Met ? "met" : "MISSED")}] {t.Name}: {t.Figures}");
        return s.ToString().TrimEnd();
    }
}
