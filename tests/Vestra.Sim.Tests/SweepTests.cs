/*
 * Runs the sweep command with few seeds and short games and checks its JSON, its chart files and
 * its error messages. Where exact numbers matter, the tests call the parts beneath the command
 * directly: the quantile calculation, the search for the first day at rank one, and a worker's
 * single job, which is held against a plain Simulation run with the same seed. Each test starts
 * its own sweep, and only the chart test writes to disk.
 */
using System.Text.Json;
using System.Xml.Linq;

namespace Vestra.Sim.Tests;

/// <summary>The sweep over styles and seeds, run small.</summary>
public sealed class SweepTests
{
    /// <summary>
    /// Only the exit code is required to be 0; stderr serves as the failure message and may hold
    /// text. The clone lets the element be used without its document.
    /// </summary>
    private static JsonElement SweepJson(params string[] args)
    {
        var run = CliRun.Of(["sweep", .. args, "--json"]);
        Assert.True(run.ExitCode == 0, run.Stderr);
        return JsonDocument.Parse(run.Stdout).RootElement.Clone();
    }

    [Fact]
    public void EveryStyleGetsOrderedPercentilesAtEachComparedDay()
    {
        var sweep = SweepJson("--seeds", "3", "--days", "400");

        Assert.Equal(3, sweep.GetProperty("seeds").GetInt32());
        var styles = sweep.GetProperty("styles");
        // Compares sequences, so the styles must also appear in the order of TraderStyles.All.
        Assert.Equal(TraderStyles.All, styles.EnumerateObject().Select(s => s.Name));
        foreach (var style in styles.EnumerateObject())
        {
            var funds = style.Value.GetProperty("ownFunds");
            // Without --at the compared days here are 100, 365 and the last day of the run, 400.
            Assert.Equal(["100", "365", "400"], funds.EnumerateObject().Select(d => d.Name));
            foreach (var day in funds.EnumerateObject())
            {
                var p10 = day.Value.GetProperty("p10").GetDouble();
                var median = day.Value.GetProperty("median").GetDouble();
                var p90 = day.Value.GetProperty("p90").GetDouble();
                // Equal values are allowed, since seeds may end with the same funds.
                Assert.True(p10 <= median && median <= p90, $"{style.Name} day {day.Name}: {p10} {median} {p90}");
            }
            Assert.True(style.Value.GetProperty("daysBlocked").GetProperty("max").GetInt32() >= 0);
            Assert.Equal(0, style.Value.GetProperty("nonFiniteDays").GetInt32());
            var winRate = style.Value.GetProperty("winRate");
            // A style that opens no orders has nothing to win, so its rate is null rather than 0.
            // For the others GetDouble throws on null, so each of them must have a rate.
            if (style.Name is TraderStyles.NONE or TraderStyles.CREDIT) Assert.Equal(JsonValueKind.Null, winRate.ValueKind);
            else Assert.InRange(winRate.GetDouble(), 0, 1);
            // Nobody passes the richest of the rich list in 400 days.
            Assert.Equal(JsonValueKind.Null, style.Value.GetProperty("topDay").ValueKind);
        }
        Assert.Equal(new Vestra.Game.Core.Balance().GetDefProducts().Count, sweep.GetProperty("markets").EnumerateObject().Count());
        // Targets are matched by their whole text, which includes the day; the last one names day
        // 400 because that is where this run ends.
        var targets = sweep.GetProperty("targets").EnumerateArray().Select(t => t.GetProperty("target").GetString()).ToList();
        Assert.Contains("human 1.5 to 4 x none on day 365", targets);
        Assert.Contains("news <= 10 x none on day 365", targets);
        Assert.Contains("news > news-flat on day 400", targets);
        // Targets of days the run does not reach are left out.
        Assert.DoesNotContain(targets, t => t!.Contains("day 1000", StringComparison.Ordinal));
    }

    [Fact]
    public void AtListsTheComparedDaysAndTopDayIsTheFirstDayAtRankOne()
    {
        var sweep = SweepJson("--seeds", "2", "--days", "120", "--at", "120,50", "--styles", "none,human");
        var human = sweep.GetProperty("styles").GetProperty("human");
        // The days were passed as 120,50 and come back in ascending order.
        Assert.Equal(["50", "120"], human.GetProperty("ownFunds").EnumerateObject().Select(d => d.Name));

        // Rank 1 needs more than the richest person has: an equal fortune ranks behind.
        var richest = Vestra.Game.Progress.RichList.Create().Max(p => p.capital);
        // The index in the array is the day. Day 2 only equals the richest fortune and does not
        // count, day 3 is 1 above it and is the answer; the later drop to 1 changes nothing.
        Assert.Equal(3, SeedRun.FirstDayAtRankOne([0, 5.0, richest, richest + 1, 3 * richest, 1]));
        Assert.Null(SeedRun.FirstDayAtRankOne([0, richest]));
    }

    [Fact]
    public void ParallelWorkersGiveWhatOneWorkerGives()
    {
        var one = CliRun.Of("sweep", "--seeds", "4", "--days", "120", "--workers", "1", "--json");
        var many = CliRun.Of("sweep", "--seeds", "4", "--days", "120", "--workers", "4", "--json");

        Assert.Equal(0, one.ExitCode);
        // The whole output is compared as text, so neither the numbers nor the order of results
        // may depend on which worker finishes first.
        Assert.Equal(one.Stdout, many.Stdout);
    }

    [Fact]
    public void SeedsOfAWorkerAreTheSeedsOfTheSimulateCommand()
    {
        // A worker's game must be the one simulate plays here.
        var run = SweepWorkers.Run([new SweepWorkers.Job(TraderStyles.NEWS, 7, 150, false)], workers: 1)[0];
        var report = Simulation.Run(150, 7, TraderStyles.NEWS);

        // The last entry of the worker's daily funds is the final day's. It is compared without a
        // tolerance, because both games must take the same turns with the same dice.
        Assert.Equal(report.ownFunds, run.OwnFunds[^1]);
        Assert.Equal(report.blockedTurns, run.DaysBlocked);
    }

    [Fact]
    public void ReportWritesAFundsChartAndOnePriceChartPerExchangeBesideTheJson()
    {
        // Only the name is made up here; the command has to create this directory and the charts
        // folder inside it.
        var directory = Path.Combine(Path.GetTempPath(), "vestra-sweep-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = CliRun.Of("sweep", "--seeds", "2", "--days", "40", "--report", Path.Combine(directory, "charts"), "--json");

            Assert.True(run.ExitCode == 0, run.Stderr);
            using var json = JsonDocument.Parse(run.Stdout); // the chart files are reported on stderr only
            // Sorted because the file system promises no order. The list is complete, so a new
            // chart or exchange has to be added to it.
            var files = Directory.GetFiles(Path.Combine(directory, "charts")).Select(Path.GetFileName).Order().ToList();
            Assert.Equal(["own-funds-over-idle.svg", "own-funds.svg", "prices-chicago.svg", "prices-dubai.svg", "prices-kuala-lumpur.svg",
                "prices-london.svg", "prices-new-york.svg", "prices-zurich.svg"], files);
            // Elements are looked up by namespace and name together; a bare "polyline" would find
            // nothing in these files.
            XNamespace svg = "http://www.w3.org/2000/svg";
            var funds = XDocument.Load(Path.Combine(directory, "charts", "own-funds.svg"));
            Assert.Equal(svg + "svg", funds.Root!.Name);
            // A median line and a percentile band per style, each with a point per day.
            Assert.Equal(TraderStyles.All.Count, funds.Descendants(svg + "polyline").Count());
            Assert.Equal(TraderStyles.All.Count, funds.Descendants(svg + "polygon").Count());
            // Points are separated by spaces, and 40 days give 41 of them: the starting value and
            // one per day.
            Assert.All(funds.Descendants(svg + "polyline"), l => Assert.Equal(41, l.Attribute("points")!.Value.Split(' ').Length));
            // Over idle: a line per style but the idle one, no bands, and the compared days marked.
            var overIdle = XDocument.Load(Path.Combine(directory, "charts", "own-funds-over-idle.svg"));
            Assert.Equal(TraderStyles.All.Count - 1, overIdle.Descendants(svg + "polyline").Count());
            Assert.Empty(overIdle.Descendants(svg + "polygon"));
            Assert.Contains(overIdle.Descendants(svg + "text"), t => t.Value == "day 40");
            var chicago = XDocument.Load(Path.Combine(directory, "charts", "prices-chicago.svg"));
            foreach (var product in new[] { "wheat", "corn", "soybeans", "rapeseed" })
                Assert.Contains(chicago.Descendants(svg + "text"), t => t.Value == product);
        }
        finally
        {
            // The directory does not exist if the command failed early; deleting it unchecked
            // would then hide the real failure behind another exception.
            if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
        }
    }

    [Theory]
    [InlineData(new double[] { 5 }, 0.5, 5)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 0.5, 2.5)]
    [InlineData(new double[] { 4, 1, 3, 2, 5 }, 0.1, 1.4)]
    [InlineData(new double[] { 4, 1, 3, 2, 5 }, 0.9, 4.6)]
    [InlineData(new double[] { 4, 1, 3, 2, 5 }, 1, 5)]
    public void QuantilesInterpolateBetweenRanks(double[] values, double q, double expected)
    {
        // The values are sorted first, and the position is q times one less than their count. For
        // five values and 0.1 that is 0.4, which lies between 1 and 2 and gives 1.4; for 0.9 it is
        // 3.6, giving 4.6. The comparison is to nine decimals because the steps between ranks are
        // not exact in binary.
        Assert.Equal(expected, Sweep.Quantile(values, q), 9);
    }

    /// <summary>
    /// The --at cases pass no --days, so the 1000 in their messages is the default length of a run.
    /// A lone comma is told apart from a bad day: it holds no entry at all, so the message asks for
    /// days.
    /// </summary>
    [Theory]
    [InlineData("--seeds must be 1 or more", new[] { "sweep", "--seeds", "0" })]
    [InlineData("--days must be 1 or more", new[] { "sweep", "--days", "0" })]
    [InlineData("--workers must be 1 or more", new[] { "sweep", "--workers", "-2" })]
    [InlineData("--report needs a value", new[] { "sweep", "--report" })]
    [InlineData("unexpected argument \"--trader\"", new[] { "sweep", "--trader", "news" })]
    [InlineData("unknown trader \"smart\"", new[] { "sweep", "--styles", "none,smart" })]
    [InlineData("--styles names a style twice", new[] { "sweep", "--styles", "news,news" })]
    [InlineData("unknown trader \"attention-0\"", new[] { "sweep", "--styles", "attention-0" })]
    [InlineData("--at: \"1001\" is not a day from 1 to 1000", new[] { "sweep", "--at", "365,1001" })]
    [InlineData("--at: \"x\" is not a day from 1 to 1000", new[] { "sweep", "--at", "x" })]
    [InlineData("--at needs days", new[] { "sweep", "--at", "," })]
    public void BadSweepOptionsFailWithOneLine(string message, string[] args)
    {
        // Bad options must end with exit code 1 and the message of the case, before any result is
        // given.
        CliRun.Of(args).AssertFailed(1, message);
    }
}
