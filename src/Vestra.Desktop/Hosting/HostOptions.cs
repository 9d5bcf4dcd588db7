using System.Globalization;

namespace Vestra.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
internal sealed record HostOptions
{
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;

    public string? DataDir { get; init; }

    /// <summary>Initial window size in pixels; null means the default scaled by the monitor's DPI.</summary>
    public (int Width, int Height)? Window { get; init; }

    /// <summary>Quit cleanly after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG of the last frame, written before quitting.</summary>
    public string? Screenshot { get; init; }

    public bool Stats { get; init; }

    /// <summary>JSON of the last drawn frame's layout (texts with their pixel size, controls and whether they are covered).</summary>
    public string? LayoutReport { get; init; }

    /// <summary>
    /// Hidden test switch "--save-loop N": no window; play and save N day turns through the file-backed
    /// preferences, printing "saved DAY" after each save (see <see cref="SaveLoop"/>). Not in the usage text.
    /// </summary>
    public int? SaveLoop { get; init; }

    /// <summary>Hidden: the child of <see cref="DisplayCheck"/> that tries a window ("--probe-display").</summary>
    public bool ProbeDisplay { get; init; }

    /// <summary>
    /// Hidden test switch "--crash-test WHERE": fail on purpose once the data folder, the log and the
    /// crash handler are set up, on the main thread ("main"), a thread of its own ("thread") or the
    /// thread pool ("pool"), or in the app's first frame ("frame"), so the crash report can be
    /// tested. Not in the usage text.
    /// </summary>
    public string? CrashTest { get; init; }

    /// <summary>"--export-journal FILE": no window; the stored game's trade journal is written to FILE as CSV.</summary>
    public string? ExportJournal { get; init; }
    /// <summary>"--debug": F12 reveals the developers' debug menu (test actions that add money, coins, ingots and missions).</summary>
    public bool Debug { get; init; }

    public bool Help { get; init; }
    public bool Version { get; init; }

    public const string Usage = """
        Usage: Vestra [options]

          --data-dir DIR     where preferences, saves and the log live (default: on Linux
                             $XDG_DATA_HOME/vestra, else ~/.local/share/vestra; on Windows
                             %APPDATA%\Vestra; on macOS ~/Library/Application Support/Vestra)
          --window WxH       initial window size in pixels (default 540x960)
          --frames N         quit cleanly after N frames (every frame is drawn)
          --screenshot FILE  write a PNG of the last frame before quitting
          --stats            print start-up time and frame-time percentiles at exit
          --layout-report FILE
                             write the last frame's layout as JSON: the window size, every
                             drawn text with its size in pixels and its box, every control
                             with its box and whether something drawn above it takes the click
          --export-journal FILE
                             no window: write the stored game's trade journal to FILE
                             as CSV (UTF-8, a header row) and quit
          --debug            for developers and testers: F12 reveals the debug menu
                             (test actions that create missions and add money, coins
                             and ingots; a game played with it is not a fair game)
          --help             show this text
          --version          show the version

        Exit codes:
          0  the game ended normally
          1  an error with a message on stderr (a data folder or screenshot that cannot be
             written, a last save that failed, a data file that is not a regular file, no
             saved game or a file that cannot be written for --export-journal)
          2  the command line was not understood
          3  another copy of Vestra runs on the same data folder (this one changed nothing)
          4  no display or no OpenGL 3.3: the window cannot open (the message says what is missing)
          5  an unexpected error ended the game; stderr names the crash report in the data folder
        """;
}

/// <summary>Thrown for a command line that cannot be understood; the message is one line for the player.</summary>
internal sealed class OptionsException(string message) : Exception(message);

internal static class HostOptionsParser
{
    public const string SaveLoopSwitch = "--save-loop";
    public const string CrashTestSwitch = "--crash-test";
    private const int MinWindowSide = 100;
    private const int MaxWindowSide = 16384;

    /// <summary>Parses the arguments; both "--opt value" and "--opt=value" are accepted.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inlineValue = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }

            string Value()
            {
                if (inlineValue != null) return inlineValue;
                if (i + 1 >= args.Count) throw new OptionsException($"option {name} needs a value");
                // "--data-dir --stats" forgot the folder; the next option is not taken as one (a value
                // of that shape can still be given as "--data-dir=--stats").
                if (args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionsException($"option {name} needs a value, not the option {args[i + 1]} (write {name}={args[i + 1]} if that is the value)");
                return args[++i];
            }

            void NoValue()
            {
                if (inlineValue != null) throw new OptionsException($"option {name} takes no value");
            }

            switch (name)
            {
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) throw new OptionsException("option --data-dir needs a directory");
                    options = options with { DataDir = dir };
                    break;
                case "--window":
                    options = options with { Window = ParseSize(Value()) };
                    break;
                case "--frames":
                    var frames = Value();
                    if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        throw new OptionsException($"option --frames needs a positive whole number, not '{frames}'");
                    options = options with { Frames = n };
                    break;
                case "--screenshot":
                    var file = Value();
                    if (string.IsNullOrWhiteSpace(file)) throw new OptionsException("option --screenshot needs a file name");
                    options = options with { Screenshot = file };
                    break;
                case "--layout-report":
                    var report = Value();
                    if (string.IsNullOrWhiteSpace(report)) throw new OptionsException("option --layout-report needs a file name");
                    options = options with { LayoutReport = report };
                    break;
                case JournalExport.Switch:
                    var csv = Value();
                    if (string.IsNullOrWhiteSpace(csv)) throw new OptionsException($"option {JournalExport.Switch} needs a file name");
                    options = options with { ExportJournal = csv };
                    break;
                case SaveLoopSwitch:
                    var turns = Value();
                    if (!int.TryParse(turns, NumberStyles.None, CultureInfo.InvariantCulture, out var t) || t < 1)
                        throw new OptionsException($"option {SaveLoopSwitch} needs a positive whole number, not '{turns}'");
                    options = options with { SaveLoop = t };
                    break;
                case DisplayCheck.ProbeSwitch:
                    NoValue();
                    options = options with { ProbeDisplay = true };
                    break;
                case CrashTestSwitch:
                    var where = Value();
                    if (where is not ("main" or "thread" or "pool" or "frame"))
                        throw new OptionsException($"option {CrashTestSwitch} needs main, thread, pool or frame, not '{where}'");
                    options = options with { CrashTest = where };
                    break;
                case "--stats":
                    NoValue();
                    options = options with { Stats = true };
                    break;
                case "--debug":
                    NoValue();
                    options = options with { Debug = true };
                    break;
                case "--help":
                case "-h":
                    NoValue();
                    options = options with { Help = true };
                    break;
                case "--version":
                    NoValue();
                    options = options with { Version = true };
                    break;
                default:
                    throw new OptionsException(name.StartsWith('-')
                        ? $"unknown option '{name}' (try --help)"
                        : $"unexpected argument '{name}' (try --help)");
            }
        }
        return options;
    }

    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            if (w < MinWindowSide || h < MinWindowSide || w > MaxWindowSide || h > MaxWindowSide)
                throw new OptionsException($"option --window: each side must be between {MinWindowSide} and {MaxWindowSide} pixels, not '{text}'");
            return (w, h);
        }
        throw new OptionsException($"option --window needs a size like 540x960, not '{text}'");
    }
}
