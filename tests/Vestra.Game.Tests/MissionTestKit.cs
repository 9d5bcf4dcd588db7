using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Game.Progress;
using Vestra.Game.Trade;

namespace Vestra.Game.Tests;

/// <summary>A game for mission tests: chosen random source, optional upgrade levels, recording fakes.</summary>
public sealed class MissionGame
{
    public PlatformServices Services { get; }
    public TradingGame Game { get; private set; }
    public GameEventLog Ui { get; private set; }
    public RecordingAnalyticsClient Analytics => (RecordingAnalyticsClient)Services.Analytics;
    public MissionsManager Missions => Game.missionsManager;
    public WalletManager Wallet => Game.walletManager;

    public MissionGame(IRandomSource? random = null, params (UpgradeType Type, int Level)[] upgrades)
    {
        Services = new PlatformServices
        {
            Preferences = new MemoryPreferences(),
            Random = random ?? new SeededRandom(3),
            Clock = new ManualClock(new DateTime(2026, 1, 15, 12, 0, 0)),
            Analytics = new RecordingAnalyticsClient(),
        };
        Game = TradingGame.Create(Services);
        Ui = new GameEventLog(Game);
        if (upgrades.Length > 0)
        {
            // Upgrade levels are read when the game is built: store them and build the game again.
            foreach (var (type, level) in upgrades) Game.data.evolutions.Add(new UpgradeData(level, type));
            Game.SaveGame();
            Game = TradingGame.Create(Services);
            Ui = new GameEventLog(Game);
        }
        Ui.Calls.Clear();
        Analytics.Events.Clear();
    }

    public void SetPrice(string productKey, float price) =>
        Game.data.products.Single(p => p.key == productKey).costs[^1] = price;

    public float Price(string productKey) => Game.productsManager.GetProductController(productKey).GetLastCost();

    public IEnumerable<string> EventKeys => Analytics.Events.Select(e => e.Key);
}

/// <summary>Answers every draw with the lowest value of its range and records the integer ranges asked for.</summary>
public sealed class LowestRandom : IRandomSource
{
    public List<(int Min, int MaxExclusive)> IntRanges { get; } = new();

    public float Value => 0f;
    public float Range(float minInclusive, float maxInclusive) => minInclusive;

    public int Range(int minInclusive, int maxExclusive)
    {
        IntRanges.Add((minInclusive, maxExclusive));
        return minInclusive;
    }
}
