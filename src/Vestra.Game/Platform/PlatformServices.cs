namespace Vestra.Game.Platform;

/// <summary>
/// Everything the model needs from the outside world, handed to the game when it is built.
/// The desktop host fills it with file-backed services; tests and the simulator with
/// in-memory ones (<see cref="ForTests"/>).
/// </summary>
public sealed class PlatformServices
{
    public required IPreferences Preferences { get; init; }
    public required IRandomSource Random { get; init; }
    public required IClock Clock { get; init; }

    /// <summary>The game's log: every part of the game writes to it; a host sets its sink.</summary>
    public Log Log { get; init; } = new();

    public IAnalyticsClient Analytics { get; init; } = new NullAnalyticsClient();

    public INotificationService Notifications { get; init; } = new RecordingNotificationService();

    /// <summary>Where the previous version's preferences files are read from (its saved game is converted on the first start).</summary>
    public ILegacyPreferencesStore LegacyPreferences { get; init; } = NoLegacyPreferences.Instance;

    /// <summary>Set once a converted legacy save was stored; the legacy save is then never read again.</summary>
    public ILegacyConversionMarker LegacyConversionMarker { get; init; } = new MemoryLegacyConversionMarker();

    /// <summary>Opens the app's outside links (<see cref="Services.LinkSettings"/>) in the system's browser.</summary>
    public ILinkOpener Links { get; init; } = NoLinkOpener.Instance;

    /// <summary>Where exported files (the journal's CSV) go.</summary>
    public IExportFolder Exports { get; init; } = new MemoryExportFolder();

    /// <summary>The folder the host keeps the game's files in, shown in the settings and opened from there.</summary>
    public IDataFolder DataFolder { get; init; } = NoDataFolder.Instance;

    /// <summary>The interface's short sounds and background loop; silent unless the host has audio.</summary>
    public ISoundPlayer Sound { get; init; } = NoSound.Instance;

    /// <summary>Advert identifiers, the analytics switch and keys (the desktop reads them from a settings file).</summary>
    public ServiceSettings ServiceSettings { get; init; } = new();

    /// <summary>In-memory preferences, a seeded random source, a fixed clock and recording fakes: for tests and tools only.</summary>
    public static PlatformServices ForTests(int seed = 1, DateTime? now = null, ILegacyPreferencesStore? legacyPreferences = null,
        ILogSink? log = null) => new()
    {
        Log = new Log(log),
        Preferences = new MemoryPreferences(),
        Random = new SeededRandom(seed),
        Clock = new ManualClock(now ?? new DateTime(2026, 1, 15, 12, 0, 0)),
        Analytics = new RecordingAnalyticsClient(),
        Notifications = new RecordingNotificationService(),
        Sound = new RecordingSoundPlayer(),
        LegacyPreferences = legacyPreferences ?? NoLegacyPreferences.Instance,
    };
}
