/*
 * Runs the simulator's command line in process through CliRun and checks exit code, stdout and
 * stderr. Success means code 0 with the result on stdout; a bad command line ends with code 1 and
 * malformed input text with code 2, in both cases with a single error line and an empty stdout.
 */
using System.Text.Json;
using Vestra.Game.Core;

namespace Vestra.Sim.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void NewGamePrintsTheCompactSaveDocumentOfANewGame()
    {
        var run = CliRun.Of("new-game");

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.Stderr);
        var text = run.Stdout.TrimEnd();
        Assert.DoesNotContain('\n', text);
        var state = SaveData.FromJson(text);
        Assert.Equal(0, state.day);
        Assert.Equal(new Balance().GetDefProducts().Keys.Order(), state.products.Select(p => p.key).Order());
        Assert.Equal(Wallet.STARTUP_MONEY, state.wallet.money);
        // A second run must print the same text, so nothing random or dependent on the time may
        // enter a new game's document.
        Assert.Equal(text, CliRun.Of("new-game").Stdout.TrimEnd());
    }

    [Fact]
    public void HelpListsTheCommands()
    {
        var run = CliRun.Of("help");

        Assert.Equal(0, run.ExitCode);
        foreach (var command in new[] { "new-game", "simulate", "fingerprints", "patch-json", "convert-legacy" })
            Assert.Contains(command, run.Stdout);
    }

    /// <summary>
    /// Only a part of the error line is compared. An option that follows directly isn't taken as a
    /// value, so "--seed --json" lacks one, whereas "-1" is read as a number and fails the range
    /// check instead. 99999999999 is reported as not a whole number because it doesn't fit the
    /// type.
    /// </summary>
    [Theory]
    [InlineData("no command", new string[0])]
    [InlineData("unknown command \"play\"", new[] { "play" })]
    [InlineData("simulate needs --days", new[] { "simulate" })]
    [InlineData("--days expects a whole number, got \"ten\"", new[] { "simulate", "--days", "ten" })]
    [InlineData("--days expects a whole number", new[] { "simulate", "--days", "99999999999" })]
    [InlineData("--days must not be negative", new[] { "simulate", "--days", "-1" })]
    [InlineData("--days needs a value", new[] { "simulate", "--days" })]
    [InlineData("--seed needs a value", new[] { "simulate", "--days", "1", "--seed", "--json" })]
    [InlineData("--seed expects a whole number", new[] { "simulate", "--days", "1", "--seed", "1.5" })]
    [InlineData("unknown trader \"smart\"", new[] { "simulate", "--days", "1", "--trader", "smart" })]
    [InlineData("unexpected argument \"--jsn\"", new[] { "simulate", "--days", "1", "--jsn" })]
    [InlineData("unexpected argument \"extra\"", new[] { "new-game", "extra" })]
    [InlineData("convert-legacy needs --prefs", new[] { "convert-legacy", "--dump" })]
    [InlineData("no such file", new[] { "convert-legacy", "--prefs", "/nonexistent/Pelvora_v2.xml" })]
    public void BadCommandLinesFailWithOneLineAndExitCode1(string message, string[] args)
    {
        CliRun.Of(args).AssertFailed(1, message);
    }

    /// <summary>
    /// Relaxed input may leave keys and texts unquoted, even with a space inside, and may end a
    /// list with a comma. Numbers, true and null keep their types instead of becoming strings.
    /// </summary>
    [Fact]
    public void PatchJsonTurnsRelaxedTextIntoStrictJson()
    {
        var run = CliRun.WithInput("{day:3,name:palm oil,costs:[1.5,2,],flag:true,none:null}", "patch-json");

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("{\"day\":3,\"name\":\"palm oil\",\"costs\":[1.5,2],\"flag\":true,\"none\":null}", run.Stdout.TrimEnd());
        // Parse throws on anything but strict JSON, so this line is a check although its result
        // isn't used.
        using var parsed = JsonDocument.Parse(run.Stdout);
    }

    /// <summary>
    /// Positions count from 0: in the first input the stray x is the seventh character, hence 6.
    /// Empty input is reported in the same way as text that is cut off.
    /// </summary>
    [Theory]
    [InlineData("{a:\"b\"x}", "Unexpected char after object value: x (at position 6)")]
    [InlineData("{\"a\"}", "Expected a colon after object key, got }")]
    [InlineData("[\"a\"x]", "Unexpected char after array element: x")]
    [InlineData("{a:[1,2", "the text ends before the value is complete")]
    [InlineData("", "the text ends before the value is complete")]
    public void PatchJsonReportsMalformedTextWithExitCode2(string input, string message)
    {
        CliRun.WithInput(input, "patch-json").AssertFailed(2, message);
    }
}
