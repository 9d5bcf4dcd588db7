using Vestra.Desktop.Services;
using Vestra.Desktop.Services.Platform;
using Vestra.Game.Legacy;
using Vestra.Game.Localization;
using Vestra.Game.Platform;
using Vestra.Game.Services;

namespace Vestra.Desktop.Hosting;

/// <summary>
/// The file-backed services the desktop hands to the app it runs, all kept in the data directory:
/// the preferences, the service settings ("services.json"), the analytics event file, the reminder
/// schedule, the previous version's preferences folder ("legacy"), the link opener for the
/// addresses of the settings, and the sounds.
/// </summary>
internal sealed record DesktopServices(string DataDir, FilePreferences Preferences, PlatformServices Platform) : IDisposable
{
    /// <summary>Where the previous version's preferences files are looked for.</summary>
    public const string LegacyFolderName = "legacy";

    /// <summary>The largest previous-version save read (it is read as a stream, its price histories cut while reading).</summary>
    public const long MaxLegacyFileBytes = 1L << 30;

    /// <summary>True when the preferences file was unreadable and a fresh one was started; the UI tells the player.</summary>
    public bool PreferencesWereReset => Preferences.RecoveredFromUnreadableFile;

    /// <summary>The crash report of the last run, when it ended on an unexpected error and the player has not been told yet.</summary>
    public string? LastCrashReport { get; init; }

    /// <summary>Whether the game was started with "--debug": only then may F12 reveal the debug menu.</summary>
    public bool DebugTools { get; init; }

    /// <summary>The localization service over the preferences' choice of language (it outlives a reset of the game).</summary>
    public required LocalizationService Localization { get; init; }

    /// <summary>The sounds; the host opens the audio device once the first frame is shown.</summary>
    public required RaylibSoundPlayer Sound { get; init; }

    /// <summary>A link opener limited to the app's fixed addresses; an address that is not http(s) is left out with a warning.</summary>
    public static ILinkOpener Links(IEnumerable<string> allowedAddresses, Log log)
    {
        var valid = new List<string>();
        foreach (var address in allowedAddresses)
        {
            if (LinkOpener.IsWebAddress(address)) valid.Add(address);
            else log.Warning($"The link setting '{address}' is not an http(s) address; it will not be opened.");
        }
        return new LinkOpener(valid, log);
    }

    /// <summary>The services over a data directory; the preferences are written off the caller's thread.</summary>
    public static DesktopServices Create(string dataDir, Log log)
    {
        var prefs = FilePreferences.Open(dataDir, log, background: true);
        var settings = ServiceSettingsFile.Load(dataDir, log);
        // The previous version's save is read later, by the game; what is not a regular file there
        // is told now, like the other files of the folder.
        var legacy = new LegacyPreferencesFolder(Path.Combine(dataDir, LegacyFolderName),
            path => DataFile.OpenRead(path, MaxLegacyFileBytes, "previous version's save"));
        DataFile.RequireRegularOrMissing(legacy.PathOf(Loader.PreferencesFileName), "previous version's save");
        var sound = new RaylibSoundPlayer(AssetPaths.NextToExecutable().Sounds!, log);
        return new DesktopServices(dataDir, prefs, new PlatformServices
        {
            Preferences = prefs,
            Log = log,
            Random = new SeededRandom(Random.Shared.Next()),
            Clock = new SystemClock(),
            Analytics = ServiceSettingsFile.CreateAnalyticsClient(dataDir, settings.analytics, log),
            Notifications = new DesktopNotificationService(dataDir, log),
            LegacyPreferences = legacy,
            LegacyConversionMarker = new FileLegacyConversionMarker(Path.Combine(dataDir, FileLegacyConversionMarker.FileName)),
            ServiceSettings = settings,
            Links = Links(settings.links.All(), log),
            Exports = new DataFolderExports(dataDir),
            Sound = sound,
            DataFolder = new DataFolderOpener(dataDir, log),
        })
        {
            Sound = sound,
            Localization = new LocalizationService(prefs, log: log),
            LastCrashReport = CrashReporter.TakePending(dataDir, log),
        };
    }

    /// <summary>True once <see cref="Dispose"/> found that the last save could not be written; the host then exits with 1.</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>
    /// Waits for the save still being written, then stops the reminder timer and closes the analytics
    /// file (after the app has quit).
    /// </summary>
    public void Dispose()
    {
        try
        {
            Preferences.WaitForPendingSave();
        }
        catch (IOException e)
        {
            LastSaveFailed = true;
            Platform.Log.Error($"The last save could not be written: {e.Message}");
        }
        Sound.Dispose();
        (Platform.Notifications as IDisposable)?.Dispose();
        (Platform.Analytics as IDisposable)?.Dispose();
    }
}
