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
    /// <summary>
    /// <see cref="NewsTrader"/> as a person plays: it acts on a random 30 to 50 % of the news, one or two
    /// days late, misjudges their strength by up to 30 % and takes the middle of the shown duration range.
    /// </summary>
    public const string HUMAN = "human";
    /// <summary>"attention-P", P = 1 to 100: the <see cref="HUMAN"/> player who acts on P % of the news.</summary>
    public const string ATTENTION_PREFIX = "attention-";

    /// <summary>Every style a sweep plays unless told otherwise, in the order the reports list them.</summary>
    public static readonly IReadOnlyList<string> All =
        [NONE, SIMPLE, NEWS, NEWS_FLAT, CREDIT, HUMAN, Attention(2), Attention(5), Attention(10), Attention(20), Attention(40)];

    /// <summary>The name of the style that acts on <paramref name="percent"/> % of the news.</summary>
    public static string Attention(int percent) => ATTENTION_PREFIX + percent.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool IsKnown(string style) => style is NONE or SIMPLE or NEWS or NEWS_FLAT or CREDIT or HUMAN || AttentionPercent(style) is not null;

    /// <summary>P of an "attention-P" style (1 to 100, written without leading zeros); null for any other name.</summary>
    public static int? AttentionPercent(string style)
    {
        if (!style.StartsWith(ATTENTION_PREFIX, StringComparison.Ordinal)) return null;
        var digits = style.AsSpan(ATTENTION_PREFIX.Length);
        if (digits.Length is < 1 or > 3 || digits[0] == '0') return null;
        foreach (var c in digits)
            if (c is < '0' or > '9') return null;
        var percent = int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture);
        return percent <= 100 ? percent : null;
    }

    /// <summary>Throws the usage error for a name that is not a style.</summary>
    public static void EnsureKnown(string style)
    {
        if (!IsKnown(style))
            throw new UsageException($"unknown trader \"{style}\" ({NONE}, {SIMPLE}, {NEWS}, {NEWS_FLAT}, {CREDIT}, {HUMAN}, {ATTENTION_PREFIX}P for P = 1 to 100)");
    }

    /// <summary>
    /// The player of <paramref name="style"/>; null for <see cref="NONE"/>, who does nothing.
    /// <paramref name="seed"/> seeds the player's own dice (which news it notices, how late, how it misjudges them),
    /// apart from the game's.
    /// </summary>
    public static ITrader? Create(string style, TradingGame game, PlayerOperations operations, int seed = 1) => style switch
    {
        NONE => null,
        SIMPLE => new SimpleTrader(game, operations),
        NEWS => new NewsTrader(game, operations, buysCapacity: true),
        NEWS_FLAT => new NewsTrader(game, operations, buysCapacity: false),
        CREDIT => new CreditTaker(game),
        HUMAN => new NewsTrader(game, operations, buysCapacity: true, NewsReading.Human(seed)),
        _ when AttentionPercent(style) is { } percent =>
            new NewsTrader(game, operations, buysCapacity: true, NewsReading.Attentive(percent, seed)),
        _ => throw new UsageException($"unknown trader \"{style}\""),
    };
}

/// <summary>Takes the whole credit line on the first day, in the credit popup's steps, and does nothing else.</summary>
public sealed class CreditTaker(TradingGame game) : ITrader
{
    private static readonly double[] STEPS = [100_000, 10_000, 1_000];
    private bool _taken;

    public void MakeChoices()
    {
        if (_taken) return;
        _taken = true;
        var wallet = game.walletManager;
        foreach (var step in STEPS)
            while (wallet.GetMaxCredit() >= wallet.GetCredit() + step)
                wallet.AddCredit(step);
    }

    public bool ResolveBlock() => false;
}
