using System.Globalization;
using Vestra.Desktop.Services;
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Game.Trade;

namespace Vestra.Desktop.Hosting;

/// <summary>
/// "--export-journal FILE": no window; the stored game of the data folder is read (nothing in the
/// folder changes) and its trade journal written to FILE as CSV, the same rows the game's journal
/// view and its export button give. FILE is the user's own choice: a regular file is written
/// (replaced when it exists); a directory is refused.
/// </summary>
internal static class JournalExport
{
    public const string Switch = "--export-journal";

    public static int Run(string dataDir, string file, TextWriter stdout, TextWriter stderr)
    {
        if (Directory.Exists(file))
            return Fail(stderr, $"{file} is a directory; give the name of the CSV file to write");
        SaveData data;
        try
        {
            var prefs = FilePreferences.ReadOnly(dataDir, new Log());
            if (!prefs.HasKey(TradingGame.StoredGameKey))
                return Fail(stderr, $"there is no saved game in {dataDir}");
            data = SaveData.FromJson(prefs.GetString(TradingGame.StoredGameKey));
            var problem = data.ReconcileAndCheck(new Balance(), new SeededRandom(0), new Log());
            if (problem.Length > 0) return Fail(stderr, $"the saved game in {dataDir} cannot be read ({problem})");
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            return Fail(stderr, $"the saved game in {dataDir} cannot be read ({e.Message})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(stderr, $"the data folder {dataDir} cannot be read ({e.Message})");
        }

        try
        {
            JournalCsv.WriteFile(file, data.journal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(stderr, $"{file} cannot be written ({e.Message})");
        }
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wrote {data.journal.Count} journal entries to {file}"));
        return DesktopHost.ExitOk;
    }

    private static int Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine("vestra: " + message);
        return DesktopHost.ExitFailure;
    }
}
