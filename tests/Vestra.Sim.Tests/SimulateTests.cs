/*
 * Runs the simulate command through CliRun and checks its JSON and text summaries; where a test
 * must first alter the wallet, it drives a Simulation directly and reads its report. The JSON
 * tests go through SimulateJson, and Leaves then walks the result to find values that are not
 * finite. The journal class plays one game in a temporary directory of its own and compares the
 * three places it is written to: the CSV, the summary and the data folder.
 */
using System.Text.Json;
using Vestra.Game.Core;
using Vestra.Game.Trade;

namespace Vestra.Sim.Tests;

public sealed class SimulateTests
{
    private static readonly string[] RequiredKeys =
    {
        "days", "seed", "elapsedMs", "turnsPerSecond", "newsCreated", "newsPerDay", "maxRunningNews", "ownFunds",
        "level", "missionsCreated", "ordersOpened", "ordersClosed", "optionsPlaced", "upgradesBought", "blockedTurns",
        "products",
    };

    /// <summary>
    /// Any text on stderr fails the run even when the exit code is 0, so a test that expects a
    /// message there must call CliRun itself. Clone detaches the root element from its
    /// JsonDocument, so callers need not keep the document.
    /// </summary>
    private static JsonElement SimulateJson(params string[] args)
    {
        var run = CliRun.Of(["simulate", .. args, "--json"]);
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Equal("", run.Stderr);
        return JsonDocument.Parse(run.Stdout).RootElement.Clone();
    }

    /// <summary>Every number in the object, with its path; JSON has no NaN or infinity, so a non-finite value shows as null.</summary>
    private static IEnumerable<(string Path, JsonElement Value)> Leaves(JsonElement element, string path = "")
    {
        // Recurses through objects only, building paths such as ".products.wheat.min". Arrays are
        // passed over whole, so the names in unavailableOperations yield no leaf, while strings
        // and nulls are yielded beside the numbers.
        if (element.ValueKind == JsonValueKind.Object)
        {
            foreach (var member in element.EnumerateObject())
                foreach (var leaf in Leaves(member.Value, path + "." + member.Name)) yield return leaf;
        }
        else if (element.ValueKind != JsonValueKind.Array)
        {
            yield return (path, element);
        }
    }

    [Fact]
    public void JsonSummaryHasEveryKeyAndAFiniteNumberInEachPlace()
    {
        var report = SimulateJson("--days", "300", "--seed", "7");

        foreach (var key in RequiredKeys) Assert.True(report.TryGetProperty(key, out _), key);
        Assert.Equal(300, report.GetProperty("days").GetInt32());
        Assert.Equal(7, report.GetProperty("seed").GetInt32());
        foreach (var kind in new[] { "investing", "inside", "order", "coinsForMoney" })
            Assert.True(report.GetProperty("missionsCreated").TryGetProperty(kind, out _), kind);

        var products = report.GetProperty("products").EnumerateObject().ToList();
        // Both lists are sorted, so the report must name exactly the products of the balance data,
        // in whatever order.
        Assert.Equal(new Balance().GetDefProducts().Keys.Order(), products.Select(p => p.Name).Order());
        Assert.Contains(products, p => p.Name == "wheat");
        foreach (var product in products)
        {
            var min = product.Value.GetProperty("min").GetDouble();
            var last = product.Value.GetProperty("last").GetDouble();
            // The range includes its ends: a product whose last price is also its lowest or
            // highest passes.
            Assert.InRange(last, min, product.Value.GetProperty("max").GetDouble());
            Assert.True(product.Value.GetProperty("baseCost").GetDouble() > 0, product.Name);
        }
        // Strings are allowed because the report holds text as well; a null, which stands for a
        // number that is not finite, fails with its path as the message.
        foreach (var (path, value) in Leaves(report))
            Assert.True(value.ValueKind is JsonValueKind.Number or JsonValueKind.String, path);
    }

    [Fact]
    public void ARunDependsOnTheSeedAlone()
    {
        // Drops the two members measured by the clock, which differ from run to run, and joins the
        // raw text of the rest. Nothing is rounded, so a difference in the last digit of a number,
        // or in the order of members, counts as a different run.
        static string WithoutTimes(JsonElement report) =>
            string.Join(",", report.EnumerateObject()
                .Where(m => m.Name is not ("elapsedMs" or "turnsPerSecond"))
                .Select(m => m.Name + "=" + m.Value.GetRawText()));

        var first = WithoutTimes(SimulateJson("--days", "400", "--seed", "3", "--trader", "simple"));
        var again = WithoutTimes(SimulateJson("--days", "400", "--seed", "3", "--trader", "simple"));
        var other = WithoutTimes(SimulateJson("--days", "400", "--seed", "4", "--trader", "simple"));

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(12345)]
    public void TenThousandDaysWithTheTraderStayFinite(int seed)
    {
        var report = SimulateJson("--days", "10000", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--trader", "simple");

        Assert.Equal(10000, report.GetProperty("days").GetInt32());
        // Ten thousand days must pass without a logged error and without a turn that stayed
        // refused; blocked turns that the trader got past are allowed.
        Assert.Equal(0, report.GetProperty("errorsLogged").GetInt32());
        Assert.Equal(0, report.GetProperty("refusedTurns").GetInt32());
        foreach (var (path, value) in Leaves(report))
            Assert.True(value.ValueKind is JsonValueKind.Number or JsonValueKind.String, path);
    }

    [Fact]
    public void TheTraderTradesWheneverTheModelOffersOrders()
    {
        var report = SimulateJson("--days", "2000", "--trader", "simple");
        var missing = report.GetProperty("unavailableOperations").EnumerateArray().Select(e => e.GetString()).ToList();
        // Until the trade manager can open orders there is nothing for the trader to do; from then on it must trade.
        if (missing.Contains("TradeManager.AddOrder") || missing.Contains("TradeManager.CloseOrder")) return;

        Assert.True(report.GetProperty("ordersOpened").GetInt32() > 0);
        Assert.True(report.GetProperty("ordersClosed").GetInt32() > 0);
    }

    [Fact]
    public void TextSummaryListsEveryProduct()
    {
        var run = CliRun.Of("simulate", "--days", "5");

        Assert.Equal(0, run.ExitCode);
        // No seed or trader is passed, so this line also pins the defaults: seed 1 and no trader.
        Assert.StartsWith("5 days (seed 1, trader none)", run.Stdout);
        // The line break before the name and the space after it make this match a row that starts
        // with the product, not a mention of it elsewhere.
        Assert.Contains("\npalladium ", run.Stdout);
    }

    [Fact]
    public void ABlockedTurnIsClearedByTakingCreditAsAPlayerWould()
    {
        var simulation = new Simulation(seed: 5, withTrader: true);
        var wallet = simulation.Game.walletManager;
        // Withdraws 300 more than the wallet reports, so it is overdrawn before the first turn
        // whatever money a new game starts with.
        wallet.AddMoney(-wallet.GetMoney() - 300, false);

        simulation.RunDays(1);
        var report = simulation.Report();

        // The turn counts as blocked once but not as refused: the trader draws a single credit
        // step and the day then goes through.
        Assert.Equal(1, report.blockedTurns);
        Assert.Equal(0, report.refusedTurns);
        Assert.Equal(SimpleTrader.CREDIT_STEP, wallet.GetCredit());
    }

    [Fact]
    public void WithoutATraderABlockedTurnIsRefusedAndCounted()
    {
        var simulation = new Simulation(seed: 5, withTrader: false);
        var wallet = simulation.Game.walletManager;
        wallet.AddMoney(-wallet.GetMoney() - 300, false);

        simulation.RunDays(3);
        var report = simulation.Report();

        // The day stays at 0 because none of the three turns goes through; each attempt is counted
        // once as blocked and once as refused, which gives 3 and 3.
        Assert.Equal(0, report.day);
        Assert.Equal(3, report.blockedTurns);
        Assert.Equal(report.blockedTurns, report.refusedTurns);
        Assert.True(report.blockedTurns > 0);
    }
}

public sealed class SimulateJournalTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each gets its own directory,
    /// created in the constructor and deleted in Dispose even when the test fails.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vestra-sim-" + Guid.NewGuid().ToString("N"));

    public SimulateJournalTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_journal_csv_the_summary_and_the_data_folder_tell_the_same_game()
    {
        var csv = Path.Combine(_dir, "journal.csv");
        var data = Path.Combine(_dir, "data");
        var run = CliRun.Of("simulate", "--days", "150", "--seed", "4", "--trader", "simple", "--json", "--journal", csv, "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Stderr);
        var report = JsonDocument.Parse(run.Stdout).RootElement;

        // Rows end in CR LF; dropping empty parts removes the one after the last line end, so the
        // row count is the header plus one row per entry.
        var rows = File.ReadAllText(csv).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(string.Join(",", JournalCsv.Header), rows[0]);
        var entries = report.GetProperty("journalEntries").GetInt32();
        Assert.True(entries > 10, $"{entries} entries");
        Assert.Equal(entries, rows.Length - 1);
        // The column is looked up by name, so adding or moving columns does not break the sum.
        var resultColumn = JournalCsv.Header.ToList().IndexOf("result");
        var sum = rows.Skip(1).Sum(r => double.Parse(r.Split(',')[resultColumn], System.Globalization.CultureInfo.InvariantCulture));
        // The tolerance grows with the number of rows, since each written result may differ a
        // little from the full value: 50 entries allow a difference of 0.5 in the sum.
        Assert.Equal(report.GetProperty("journalResult").GetDouble(), sum, 0.01 * entries);

        // The folder holds the desktop's preferences file with the game at the simulated day.
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "preferences.json"))).RootElement;
        // The saved game is a JSON text held as a string inside the preferences JSON, so it is
        // parsed in two steps.
        var game = SaveData.FromJson(prefs.GetProperty("strings").GetProperty("data_v2").GetString()!);
        Assert.Equal(150, game.day);
        Assert.Equal(entries, game.journal.Count);

        // A folder that holds anything (that game) is never written over.
        CliRun.Of("simulate", "--days", "5", "--data-dir", data).AssertFailed(SimCli.ExitError, "not empty");
        // The journal path given here is the existing test directory, which cannot be opened as a
        // file.
        CliRun.Of("simulate", "--days", "5", "--journal", _dir).AssertFailed(SimCli.ExitError, "is a directory");
    }
}
