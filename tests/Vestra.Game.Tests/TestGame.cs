using Vestra.Game.Core;
using Vestra.Game.Platform;

namespace Vestra.Game.Tests;

/// <summary>A fresh game over in-memory services.</summary>
public sealed class TestGame
{
    public PlatformServices Services { get; }
    public TradingGame Game { get; }
    public MemoryPreferences Prefs => (MemoryPreferences)Services.Preferences;
    /// <summary>What the game told the player.</summary>
    public GameEventLog Ui { get; }
    public RecordingAnalyticsClient Analytics => (RecordingAnalyticsClient)Services.Analytics;

    /// <param name="log">Where the game's log lines go; nowhere when null.</param>
    public TestGame(int seed = 1, Action<PlatformServices>? prepare = null, ILogSink? log = null)
    {
        Services = PlatformServices.ForTests(seed, log: log);
        prepare?.Invoke(Services);
        Game = TradingGame.Create(Services);
        Ui = new GameEventLog(Game);
    }

    /// <summary>A balance made of the given texts; the news tables and the countries are empty unless given.</summary>
    public static Balance MakeBalance(string products, string exchanges, string chances = "{}", string modifiers = "{}", string countries = "{}") =>
        new(name => name switch
        {
            Balance.PRODUCTS => products,
            Balance.STOCKS => exchanges,
            Balance.NEWS_CHANCES => chances,
            Balance.COUNTRIES => countries,
            _ => modifiers,
        });
}
