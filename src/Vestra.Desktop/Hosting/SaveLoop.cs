using Vestra.Game.Platform;
using System.Globalization;
using Vestra.Game.Core;

namespace Vestra.Desktop.Hosting;

/// <summary>
/// The hidden "--save-loop N" switch, for the kill-during-save test: no window, the game over the
/// desktop's own services (the preferences file in the data directory, written in the background as the
/// game does), N day turns each followed by a save, and after every save that reached the disk one line
/// "saved DAY" on stdout. It also stores the day under
/// <see cref="DayKey"/>, so a reader can tell the document and the small values were written together.
/// The first line, "ready DAY", comes once the stored game has been read.
/// </summary>
internal static class SaveLoop
{
    public const string DayKey = "saveLoopDay";

    public static int Run(string dataDir, int turns, TextWriter stdout, Log log)
    {
        using var services = DesktopServices.Create(dataDir, log);
        var game = TradingGame.Create(services.Platform);
        game.Start();
        stdout.WriteLine("ready " + game.GetDay().ToString(CultureInfo.InvariantCulture));
        stdout.Flush();
        for (var i = 0; i < turns; i++)
        {
            if (game.MakeTurn().Blocker is { } blocker)
            {
                // A refused day is no day to save; say so instead of saving the same day again.
                stdout.WriteLine("blocked " + blocker.reason + " " + game.GetDay().ToString(CultureInfo.InvariantCulture));
                return DesktopHost.ExitFailure;
            }
            services.Preferences.SetInt(DayKey, game.GetDay());
            if (!game.SaveGame() || !Written(services.Preferences))
            {
                stdout.WriteLine("failed " + game.GetDay().ToString(CultureInfo.InvariantCulture));
                return DesktopHost.ExitFailure;
            }
            stdout.WriteLine("saved " + game.GetDay().ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
        return DesktopHost.ExitOk;
    }

    private static bool Written(Vestra.Desktop.Services.FilePreferences prefs)
    {
        try
        {
            prefs.WaitForPendingSave();
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }
}
