namespace Vestra.Sim;

/// <summary>
/// A game over file-free services: in-memory preferences, a seeded random source, a fixed clock,
/// no user interface (nobody listens to what the game tells) and no analytics. Started the way the desktop host starts one (the model is
/// built, then its first frame runs).
/// </summary>
public sealed class SimGame
{
    /// <summary>The clock's time; the model reads it only for the daily bonus and reminders.</summary>
    public static readonly DateTime StartTime = new(2026, 1, 15, 12, 0, 0);

    public PlatformServices Services { get; }
    public TradingGame Game { get; }

    private SimGame(PlatformServices services, TradingGame game)
    {
        Services = services;
        Game = game;
    }

    public static SimGame Create(int seed, IPreferences? preferences = null, ILegacyPreferencesStore? legacyPreferences = null)
    {
        var services = new PlatformServices
        {
            LegacyPreferences = legacyPreferences ?? NoLegacyPreferences.Instance,
            Preferences = preferences ?? new MemoryPreferences(),
            Random = new SeededRandom(seed),
            Clock = new ManualClock(StartTime),
            Analytics = new NullAnalyticsClient(),
            Notifications = new RecordingNotificationService(),
        };
        var game = TradingGame.Create(services);
        game.Start();
        return new SimGame(services, game);
    }
}
