/*
 * Turns a command word and its options into one run of the simulator and an exit code. Run picks
 * the command, hands it the remaining arguments as a CommandOptions, and turns the exceptions
 * thrown below it into an "error:" line on stderr, so the command methods here report failure by
 * throwing and return only ExitOk. Simulate and SweepCommand read their options first, call
 * EnsureAllUsed, check the values, and only then play days and write results, so that a bad
 * command line costs no long run. No state is kept between calls.
 */
using System.Globalization;

namespace Vestra.Sim;

/// <summary>
/// The command line of the simulator. Every command writes its result to <c>stdout</c> and its
/// one-line error to <c>stderr</c>, and returns the process exit code, so tests run it in-process.
/// </summary>
public static class SimCli
{
    /// <summary>Success.</summary>
    public const int ExitOk = 0;
    /// <summary>A usage error, a missing file or an operation the game does not offer.</summary>
    public const int ExitError = 1;
    /// <summary>The input (legacy text or preferences file) is malformed.</summary>
    public const int ExitMalformedInput = 2;

    /// <summary>
    /// Written by hand apart from the parsing, so a new command, option or default must be changed
    /// here too; the 20 seeds and 1000 days, for example, repeat the defaults in SweepCommand. The
    /// raw string drops the indentation of its closing quotes from each line.
    /// </summary>
    public const string Usage =
        """
        usage: Vestra.Sim <command> [options]

        commands:
          new-game                         print the save document of a new game
          simulate --days N [--seed S] [--trader none|simple|news|news-flat|credit] [--json]
                   [--journal FILE] [--data-dir DIR]
                                           run N day turns of a new game and print a summary;
                                           --journal writes the trade journal as CSV, --data-dir
                                           leaves a new data folder the game opens at the last day
          sweep [--seeds N] [--days D] [--at D1,D2] [--styles A,B] [--workers W] [--json] [--report DIR]
                                           every player style over seeds 1 to N (default 20 x 1000 days):
                                           own funds (median, p10, p90) on the days --at (default
                                           100,365,1000,2000,3000 within D, and D), days blocked, the share
                                           of closed orders won (winRate), the first day at rank 1 of the
                                           rich list (topDay), the balance targets; --report writes SVG
                                           charts of funds, funds over idle and price bands to DIR
                                           styles: none, simple, news, news-flat, credit, human, attention-P
          fingerprints [--write FILE]      the hashes of the recorded long runs that the fingerprint test
                                           checks (--write: into FILE, the test's
                                           tests/Vestra.Sim.Tests/fingerprints.json)
          patch-json                       read a relaxed legacy text from stdin, print strict JSON
          convert-legacy --prefs FILE [--dump]
                                           convert the "GameData" of an Android preferences file
                                           (--dump: print the legacy tree instead)
        """;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, TextReader stdin)
    {
        // Stands outside the try, so a null array throws to the calling code instead of becoming
        // an error line and an exit code.
        ArgumentNullException.ThrowIfNull(args);
        try
        {
            if (args.Length == 0) throw new UsageException("no command given (try \"help\")");
            // Drops the command word: for "simulate --days 5" the options receive "--days" and
            // "5".
            var options = new CommandOptions(args.AsSpan(1).ToArray());
            // The match is exact and case-sensitive, so "Simulate" is an unknown command. Help is
            // not passed the options and so checks nothing that follows it.
            return args[0] switch
            {
                "new-game" => NewGame(options, stdout),
                "simulate" => Simulate(options, stdout),
                "sweep" => SweepCommand(options, stdout, stderr),
                "fingerprints" => FingerprintsCommand(options, stdout),
                "patch-json" => LegacyCommands.PatchJson(options, stdout, stderr, stdin),
                "convert-legacy" => LegacyCommands.ConvertLegacy(options, stdout, stderr),
                "help" or "--help" or "-h" => Help(stdout),
                _ => throw new UsageException($"unknown command \"{args[0]}\" (try \"help\")"),
            };
        }
        catch (UsageException e)
        {
            stderr.WriteLine("error: " + e.Message);
            return ExitError;
        }
        catch (SimulationException e)
        {
            // The text may carry the message of a game fault, line breaks included, so it is
            // folded to keep the error on one line.
            stderr.WriteLine("error: " + OneLine(e.Message));
            return ExitError;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("error: " + OneLine(e.Message));
            return ExitError;
        }
        catch (Exception e)
        {
            // A fault of the game or of this tool: still one line, with what it was.
            stderr.WriteLine($"error: {e.GetType().Name}: {OneLine(e.Message)}");
            return ExitError;
        }
    }

    private static int Help(TextWriter stdout)
    {
        stdout.WriteLine(Usage);
        return ExitOk;
    }

    private static int NewGame(CommandOptions options, TextWriter stdout)
    {
        // The command reads no option, so this check comes first.
        options.EnsureAllUsed();
        // The seed is fixed, so the command offers no choice of random sequence.
        var game = SimGame.Create(seed: 1);
        stdout.WriteLine(game.Game.data.ToJson());
        return ExitOk;
    }

    private static int FingerprintsCommand(CommandOptions options, TextWriter stdout)
    {
        var file = options.GetString("--write");
        options.EnsureAllUsed();
        // Computed before the file is touched: if a run fails, an existing fingerprint file keeps
        // its content.
        var json = Fingerprints.AllAsJson();
        if (file is null) stdout.WriteLine(json);
        else
        {
            // Ends with "\n" on every platform, where WriteLine would use the writer's own line
            // ending.
            File.WriteAllText(file, json + "\n");
            stdout.WriteLine($"{Fingerprints.Runs.Count} fingerprints written to {file}");
        }
        return ExitOk;
    }

    /// <summary>
    /// The files are written before the summary, so a summary on stdout means that the journal and
    /// data folder asked for were written without an exception.
    /// </summary>
    private static int Simulate(CommandOptions options, TextWriter stdout)
    {
        var days = options.GetInt("--days") ?? throw new UsageException("simulate needs --days N");
        // Zero is allowed and reports the new game before any day turn.
        if (days < 0) throw new UsageException("--days must not be negative");
        var seed = options.GetInt("--seed") ?? 1;
        var trader = options.GetString("--trader") ?? TraderStyles.NONE;
        TraderStyles.EnsureKnown(trader);
        var json = options.GetFlag("--json");
        var journal = options.GetString("--journal");
        var dataDir = options.GetString("--data-dir");
        options.EnsureAllUsed();
        if (journal is not null && Directory.Exists(journal))
            throw new UsageException($"--journal {journal} is a directory; give the name of the CSV file to write");
        // Refuses a used folder before the days are played. SimDataFolder.Write looks again under
        // the folder's lock, because the folder can fill up during the run.
        if (dataDir is not null) SimDataFolder.EnsureNew(dataDir);

        var simulation = new Simulation(seed, trader);
        simulation.RunDays(days);
        var report = simulation.Report();
        if (journal is not null) JournalCsv.WriteFile(journal, simulation.Game.journal.Entries);
        if (dataDir is not null) SimDataFolder.Write(dataDir, simulation);
        stdout.WriteLine(json ? report.ToJson() : report.ToText());
        return ExitOk;
    }

    private static int SweepCommand(CommandOptions options, TextWriter stdout, TextWriter stderr)
    {
        var seeds = options.GetInt("--seeds") ?? 20;
        var days = options.GetInt("--days") ?? 1000;
        var workers = options.GetInt("--workers") ?? Environment.ProcessorCount;
        var json = options.GetFlag("--json");
        var report = options.GetString("--report");
        // Spaces and empty items are dropped, so "simple, news," gives "simple" and "news".
        var styles = options.GetString("--styles")?.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            ?? TraderStyles.All.ToArray();
        // Kept as text for now, because its valid range depends on the day count, which is checked
        // further down.
        var atText = options.GetString("--at");
        options.EnsureAllUsed();
        foreach (var style in styles) TraderStyles.EnsureKnown(style);
        // "simple,news,simple" has two distinct names out of three and is refused.
        if (styles.Distinct().Count() != styles.Length) throw new UsageException("--styles names a style twice");
        if (seeds < 1) throw new UsageException("--seeds must be 1 or more");
        if (days < 1) throw new UsageException("--days must be 1 or more");
        if (workers < 1) throw new UsageException("--workers must be 1 or more");
        var at = atText is null ? null : ParseDays(atText, days);

        var sweep = Sweep.Run(seeds, days, workers, styles, at);
        // The file names go to stderr so that stdout holds the result alone and --json output can
        // be piped to a parser.
        if (report is not null)
            foreach (var file in BalanceCharts.Write(sweep, report)) stderr.WriteLine("wrote " + file);
        stdout.WriteLine(json ? sweep.ToJson() : sweep.ToText());
        return ExitOk;
    }

    /// <summary>The days of "--at D1,D2,…": whole numbers from 1 to <paramref name="days"/>.</summary>
    private static int[] ParseDays(string text, int days)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        // Text made only of commas and spaces leaves no parts and is refused here, not taken as a
        // missing --at.
        if (parts.Length == 0) throw new UsageException("--at needs days, as in --at 365,1000");
        // NumberStyles.None accepts digits only, so "+5", "-1" and "1e3" fail, as does a number
        // too large for an int. With 1000 days, "365, 1000" gives 365 and 1000, while "0" and
        // "1001" throw. Order and repeats are kept as typed.
        return Array.ConvertAll(parts, part =>
            int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var day) && day >= 1 && day <= days
                ? day
                : throw new UsageException($"--at: \"{part}\" is not a day from 1 to {days}"));
    }

    /// <summary>
    /// A CR LF pair counts as one line ending, so "a\r\nb\n" becomes "a b" once the trailing space
    /// is trimmed.
    /// </summary>
    internal static string OneLine(string message) =>
        message.ReplaceLineEndings(" ").Trim();

    /// <summary>
    /// "R" gives text that parses back to the same double, and the invariant culture keeps the
    /// decimal point a dot, so 0.5 is "0.5" on every machine.
    /// </summary>
    internal static string Invariant(double value) => value.ToString("R", CultureInfo.InvariantCulture);
}

/// <summary>A command line the user got wrong: reported as one line with exit code 1.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>The game failed while the simulator drove it: reported as one line with the day.</summary>
public sealed class SimulationException(string message, Exception inner) : Exception(message, inner);
