using System.Globalization;

namespace Vestra.Game.Core;

/// <summary>
/// Writes down everything a game tells the player, one line per event ("AddMoney 150",
/// "ShowOptionResultPopup wheat"), in the words of the interface that shows them: for tests and tools.
/// </summary>
public sealed class GameEventLog : IDisposable
{
    private readonly TradingGame _game;

    public GameEventLog(TradingGame game)
    {
        _game = game ?? throw new ArgumentNullException(nameof(game));
        _game.Happened += Record;
    }

    public List<string> Calls { get; } = new();

    /// <summary>The events themselves, in order.</summary>
    public List<GameEvent> Events { get; } = new();

    private void Record(GameEvent e)
    {
        Events.Add(e);
        if (Describe(e) is { } line) Calls.Add(line);
    }

    /// <summary>
    /// The line of one event; null for the events no panel or popup shows (a trade made, a turn
    /// refused: the sounds and the journal follow them), which are only in <see cref="Events"/>.
    /// </summary>
    public static string? Describe(GameEvent e) => e switch
    {
        MoneyNotice n => FormattableString.Invariant($"AddMoney {n.Value}"),
        CoinsNotice n => $"AddCoins {n.Value}",
        IngotsNotice n => $"AddIngots {n.Value}",
        ExpNotice n => $"AddExp {n.Item.expType} {n.Item.expValue}",
        MessageNotice n => Message(n.Key, n.Args),
        LevelReached n => Message(UpgradeManager.NEW_LEVEL_MESSAGE, n.Level),
        OptionSettled n => $"ShowOptionResultPopup {n.Option.productKey}",
        MissionGraded n => FormattableString.Invariant($"ShowMissionResultPopup {n.Mission.GetType().Name} {n.Success} {n.Bonus}"),
        DailyBonusDue n => $"ShowDailyBonusPopup {n.Force}",
        RateGameDue n => $"ShowRateGamePopup {n.Force}",
        PriceAlertReached n => FormattableString.Invariant($"PriceAlert {n.Alert.productKey} {(n.Alert.above ? "above" : "below")} {n.Alert.price}"),
        OrderOpened or OrderClosed or OptionPlaced or TurnRefused => null,
        _ => e.ToString(),
    };

    private static string Message(string key, params object?[] args) =>
        args.Length == 0
            ? $"AddLocalizedMessage {key}"
            : $"AddLocalizedMessage {key} {string.Join(" ", args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture)))}";

    public void Dispose() => _game.Happened -= Record;
}
