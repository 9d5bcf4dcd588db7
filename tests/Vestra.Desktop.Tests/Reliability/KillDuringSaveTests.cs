using System.Diagnostics;
using Vestra.Desktop.Hosting;
using Vestra.Desktop.Services;
using Vestra.Game.Core;

namespace Vestra.Desktop.Tests.Reliability;

/// <summary>
/// The desktop program saving the game over and over (the hidden "--save-loop" switch) is killed with
/// SIGKILL at seeded random moments, and started again on the same data directory. After every kill the
/// preferences file must be whole: it parses, its game document is playable, and it holds the state of
/// the last save the program reported or of the one it was writing, never a mix or an empty file. The
/// next start must then restore exactly that state.
/// </summary>
public sealed class KillDuringSaveTests
{
    private static bool Long => Environment.GetEnvironmentVariable("VESTRA_LONG_TESTS") == "1";

    [Theory]
    [InlineData(1707)]
    public void A_kill_at_any_moment_leaves_the_previous_or_the_new_preferences(int seed)
    {
        var kills = Long ? 500 : 40;
        var random = new Random(seed);
        var balance = new Balance();
        using var dir = new TempDir();
        var dataDir = dir.File("data");
        int? stored = null; // the day in the file after the previous kill (null: no file yet)
        var savesSeen = 0;
        var midWrite = 0; // kills that left the temporary file behind: they landed inside a save

        for (var kill = 0; kill < kills; kill++)
        {
            // Now and then the kill lands while the program starts and reads the file, or on its first
            // (slow, still compiling) save; mostly among the saves that follow.
            var mode = random.Next(6) switch { 0 => "from start", 1 => "after ready", _ => "after first save" };
            var delayMs = mode switch { "from start" => random.Next(0, 300), "after ready" => random.Next(0, 150), _ => random.Next(0, 40) };
            var context = $"seed {seed}, kill {kill + 1} ({mode} + {delayMs} ms)";
            var run = SaveLoopProcess.Start(dataDir);
            if (mode != "from start")
            {
                var ready = run.WaitForLine("ready ");
                Assert.True(ready is not null, $"{context}: the program did not start: {run.Stderr}");
                // The restored game is the one left by the previous kill.
                Assert.True(int.Parse(ready!["ready ".Length..]) == (stored ?? 0), $"{context}: restored {ready}, the file held day {stored}");
                if (mode == "after first save")
                    Assert.True(run.WaitForLine("saved ") is not null, $"{context}: no save: {string.Join(" | ", run.Lines)} {run.Stderr}");
            }
            Thread.Sleep(delayMs);
            run.Kill();
            Assert.True(run.ExitedBeforeKill is false || run.Lines.All(l => !l.StartsWith("failed", StringComparison.Ordinal)),
                $"{context}: {string.Join(" | ", run.Lines)} {run.Stderr}");

            var lastSaved = run.Lines.Where(l => l.StartsWith("saved ", StringComparison.Ordinal))
                .Select(l => (int?)int.Parse(l["saved ".Length..])).LastOrDefault();
            savesSeen += run.Lines.Count(l => l.StartsWith("saved ", StringComparison.Ordinal));
            var previous = lastSaved ?? stored;
            if (File.Exists(Path.Combine(dataDir, FilePreferences.FileName + ".tmp"))) midWrite++;
            var day = ReadStoredDay(dataDir, balance, context);
            // The save the program reported last, or the one after it that it was writing when killed.
            if (previous is null) Assert.True(day is null || day == 1, $"{context}: no save reported, the file holds day {day}");
            else Assert.True(day == previous || day == previous + 1, $"{context}: last reported save day {previous}, the file holds {day}");
            stored = day;
        }
        Assert.True(savesSeen > kills, $"seed {seed}: only {savesSeen} saves in {kills} runs; the kills did not land among saves");
        Console.WriteLine($"Kill during save: {kills} kills survived, {midWrite} of them inside a save (temporary file left), {savesSeen} saves reported, last day {stored}.");
    }

    /// <summary>The day of the stored game, or null when there is no file; fails on a broken or mixed file.</summary>
    private static int? ReadStoredDay(string dataDir, Balance balance, string context)
    {
        var path = Path.Combine(dataDir, FilePreferences.FileName);
        if (!File.Exists(path)) return null;
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 0, $"{context}: the preferences file is empty");

        // Read a copy, so that a broken file is not moved aside before the next run sees it.
        using var copy = new TempDir();
        File.WriteAllBytes(copy.File(FilePreferences.FileName), bytes);
        var prefs = FilePreferences.Open(copy.Path, new Log());
        Assert.False(prefs.RecoveredFromUnreadableFile, $"{context}: the preferences file does not parse");
        var state = SaveData.FromJson(prefs.GetString("data_v2"));
        var problem = state.FindProblem(balance);
        Assert.True(problem.Length == 0, $"{context}: the stored game cannot be played: {problem}");
        var day = prefs.GetInt(SaveLoop.DayKey);
        Assert.True(state.day == day, $"{context}: a mixed file: the game document is at day {state.day}, the day value at {day}");
        return day;
    }
}

/// <summary>One run of the desktop program with "--save-loop", its stdout collected line by line.</summary>
internal sealed class SaveLoopProcess
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly System.Text.StringBuilder _stderr = new();

    private SaveLoopProcess(Process process) => _process = process;

    public List<string> Lines
    {
        get
        {
            lock (_lines) return _lines.ToList();
        }
    }

    public string Stderr
    {
        get
        {
            lock (_stderr) return _stderr.ToString();
        }
    }

    /// <summary>True when the program ended on its own before it was killed.</summary>
    public bool? ExitedBeforeKill { get; private set; }

    public static SaveLoopProcess Start(string dataDir)
    {
        var program = typeof(SaveLoop).Assembly.Location;
        Assert.True(File.Exists(Path.ChangeExtension(program, ".runtimeconfig.json")), $"no runtime configuration next to {program}");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { program, SaveLoopSwitch, "1000000", "--data-dir", dataDir }) info.ArgumentList.Add(a);
        var run = new SaveLoopProcess(new Process { StartInfo = info });
        run._process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (run._lines)
            {
                run._lines.Add(e.Data);
                Monitor.PulseAll(run._lines);
            }
        };
        run._process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (run._stderr) run._stderr.AppendLine(e.Data);
        };
        run._process.Start();
        run._process.BeginOutputReadLine();
        run._process.BeginErrorReadLine();
        return run;
    }

    private static string SaveLoopSwitch => HostOptionsParser.SaveLoopSwitch;

    /// <summary>The first line starting with <paramref name="prefix"/>, waiting up to 30 s; null when the program ended first.</summary>
    public string? WaitForLine(string prefix)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        lock (_lines)
        {
            while (true)
            {
                var line = _lines.FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
                if (line is not null) return line;
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || _process.HasExited) return null;
                Monitor.Wait(_lines, TimeSpan.FromMilliseconds(Math.Min(left.TotalMilliseconds, 50)));
            }
        }
    }

    /// <summary>SIGKILL (Process.Kill on Unix), then waits until the output has been read to its end.</summary>
    public void Kill()
    {
        ExitedBeforeKill = _process.HasExited;
        try
        {
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
            // It had ended already.
        }
        _process.WaitForExit();
        _process.Dispose();
    }
}
