namespace Vestra.Sim;

/// <summary>A simulated player: its choices before each day turn, and what it does when the turn is blocked.</summary>
public interface ITrader
{
    /// <summary>The player's own choices of the day, before the turn button is pressed.</summary>
    void MakeChoices();

    /// <summary>Does what the blocked turn button asks of the player. False when the turn stays blocked.</summary>
    bool ResolveBlock();
}

/// <summary>The player styles the simulator knows, by their command-line names.</summary>
public static class TraderStyles
{
    /// <summary>Never trades, never takes credit: the day turns only.</summary>
    public const string NONE = "none";
    /// <summary><see cref="SimpleTrader"/>: momentum orders and options, missions, capacity, upgrades.</summary>
    public const string SIMPLE = "simple";
    /// <summary><see cref="NewsTrader"/> that buys order size and slots when they pay for themselves.</summary>
    public const string NEWS = "news";
    /// <summary><see cref="NewsTrader"/> that never buys capacity.</summary>
    public const string NEWS_FLAT = "news-flat";
    /// <summary><see cref="CreditTaker"/>: the whole credit line on the first day, nothing else.</summary>
    public const string CREDIT = "credit";

    /// <summary>Every style, in the order the reports list them.</summary>
    public static readonly IReadOnlyList<string> All = [NONE, SIMPLE, NEWS, NEWS_FLAT, CREDIT];

    public static bool IsKnown(string style) => All.Contains(style);

    /// <summary>Throws the usage error for a name that is not a style.</summary>
    public static void EnsureKnown(string style)
    {
        if (!IsKnown(style)) throw new UsageException($"unknown trader \"{style}\" ({string.Join(", ", All)})");
    }

    /// <summary>The player of <paramref name="style"/>; null for <see cref="NONE"/>, who does nothing.</summary>
    public static ITrader? Create(string style, Logic logic, PlayerOperations operations) => style switch
    {
        NONE => null,
        SIMPLE => new SimpleTrader(logic, operations),
        NEWS => new NewsTrader(logic, operations, buysCapacity: true),
        NEWS_FLAT => new NewsTrader(logic, operations, buysCapacity: false),
        CREDIT => new CreditTaker(logic),
        _ => throw new UsageException($"unknown trader \"{style}\""),
    };
}

/// <summary>Takes the whole credit line on the first day, in the credit popup's steps, and does nothing else.</summary>
public sealed class CreditTaker(Logic logic) : ITrader
{
    private static readonly double[] STEPS = [100_000, 10_000, 1_000];
    private bool _taken;

    public void MakeChoices()
    {
        if (_taken) return;
        _taken = true;
        var wallet = logic.walletManager;
        foreach (var step in STEPS)
            while (wallet.GetMaxCredit() >= wallet.GetCredit() + step)
                wallet.AddCredit(step);
    }

    public bool ResolveBlock() => false;
}
