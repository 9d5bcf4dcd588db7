namespace Vestra.Game.Core;

/// <summary>What keeps the day turn from running.</summary>
public enum TurnBlockReason
{
    /// <summary>An accepted order or investing mission has reached its last day and waits to be closed.</summary>
    MissionToClose,
    /// <summary>The available money does not cover the day's costs.</summary>
    NoMoney,
    /// <summary>A day turn is running right now.</summary>
    TurnRunning,
}

/// <summary>
/// Why the day turn cannot run now (<see cref="TradingGame.GetTurnBlocker"/>), with what resolves it: the
/// mission to close, or the money the money-blocker popup offers for an advert.
/// </summary>
public sealed record TurnBlocker(TurnBlockReason reason, MissionData? mission = null, double moneyOffer = 0)
{
    /// <summary>The notify-panel message for the block; empty while a turn merely runs.</summary>
    public string MessageKey => reason switch
    {
        TurnBlockReason.MissionToClose => "hasMissionToClose",
        TurnBlockReason.NoMoney => "noMoneyForTurn",
        _ => "",
    };
}
