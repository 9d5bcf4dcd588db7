namespace Vestra.Sim;

/// <summary>
/// How a <see cref="NewsTrader"/> takes in the news screen: which share of the news it notices, how
/// many days after a news appeared it acts on it, by how much it misjudges the strength the bars
/// show, and whether it works the exact duration out of the shown range or takes the range's middle.
/// <para>
/// Its dice are its own, seeded apart from the game's, so that a player who reads the news differently
/// still plays the same markets: the game's draws do not depend on them.
/// </para>
/// </summary>
public sealed class NewsReading
{
    private readonly Random? _dice;
    private Dictionary<NewsData, Perception> _seen = new(ReferenceEqualityComparer.Instance);
    private Dictionary<NewsData, Perception> _seenToday = new(ReferenceEqualityComparer.Instance);

    /// <summary>The share of the news the player notices, 0 to 1 (drawn once per run within the style's range).</summary>
    public double Attention { get; }
    /// <summary>The days after a news appeared on which the player first acts on it: from <see cref="MinDelay"/> to <see cref="MaxDelay"/>.</summary>
    public int MinDelay { get; }
    public int MaxDelay { get; }
    /// <summary>The strength read off the bars is off by a factor within 1 ± this, drawn once per news.</summary>
    public float Misjudge { get; }
    /// <summary>True: the duration is worked out of the range exactly; false: the middle of the range is taken.</summary>
    public bool ExactDuration { get; }

    private NewsReading(double attention, int minDelay, int maxDelay, float misjudge, bool exactDuration, Random? dice)
    {
        Attention = attention;
        MinDelay = minDelay;
        MaxDelay = maxDelay;
        Misjudge = misjudge;
        ExactDuration = exactDuration;
        _dice = dice;
    }

    /// <summary>Every news on the day it appears, its strength and duration exactly: no dice at all.</summary>
    public static NewsReading Exact() => new(1, 0, 0, 0, true, null);

    /// <summary>A person: a random 30 to 50 % of the news, one or two days late, strength off by up to 30 %, the middle of the range.</summary>
    public static NewsReading Human(int seed)
    {
        var dice = new Random(unchecked(seed * 7919 + 101));
        return new NewsReading(0.3 + 0.2 * dice.NextDouble(), 1, 2, 0.3f, false, dice);
    }

    /// <summary>The <see cref="Human"/> reader who notices <paramref name="percent"/> % of the news.</summary>
    public static NewsReading Attentive(int percent, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(percent, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(percent, 100);
        return new NewsReading(percent / 100.0, 1, 2, 0.3f, false, new Random(unchecked(seed * 7919 + 1000 + percent)));
    }

    /// <summary>What the player makes of one running news; the dice are thrown once per news, when it is first seen.</summary>
    public readonly record struct Perception(bool Noticed, int Delay, float StrengthFactor);

    /// <summary>Starts a day's reading: news not seen again today are forgotten.</summary>
    public void BeginDay()
    {
        (_seen, _seenToday) = (_seenToday, _seen);
        _seenToday.Clear();
    }

    public Perception Perceive(NewsData news)
    {
        if (!_seen.TryGetValue(news, out var perception))
        {
            perception = _dice is null
                ? new Perception(true, 0, 1)
                : new Perception(
                    _dice.NextDouble() < Attention,
                    _dice.Next(MinDelay, MaxDelay + 1),
                    1 + Misjudge * (2 * (float)_dice.NextDouble() - 1));
        }
        _seenToday[news] = perception;
        return perception;
    }

    /// <summary>The duration the player takes from a shown range "lo-hi" and the strength it read.</summary>
    public int Period(string range, float shownStrength) =>
        ExactDuration ? NewsTrader.InferPeriod(range, shownStrength) : MiddleOfRange(range);

    /// <summary>The middle of a shown range "lo-hi", rounded half up; the shortest duration for a text that is not a range.</summary>
    internal static int MiddleOfRange(string range)
    {
        var dash = range.IndexOf('-', 1);
        if (dash < 0 || !int.TryParse(range.AsSpan(0, dash), out var low) || !int.TryParse(range.AsSpan(dash + 1), out var high))
            return NewsManager.MIN_NEWS_PERIOD;
        return (low + high + 1) / 2;
    }
}
