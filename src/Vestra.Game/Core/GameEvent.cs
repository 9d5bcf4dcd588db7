namespace Vestra.Game.Core;

/// <summary>
/// Something that happened in the game that the player is told about: a line for the notify panel, or a
/// result that gets its own popup. The game raises each one as it happens (<see cref="TradingGame.Happened"/>)
/// and a day turn also returns the ones it raised (<see cref="TurnReport"/>); the interface decides how
/// to show them.
/// </summary>
public abstract record GameEvent;

/// <summary>Money came in or went out (the notify panel's money line); zero and rounding are the panel's business.</summary>
public sealed record MoneyNotice(double Value) : GameEvent;

public sealed record CoinsNotice(int Value) : GameEvent;

public sealed record IngotsNotice(int Value) : GameEvent;

/// <summary>An experience award was booked.</summary>
public sealed record ExpNotice(ExpItem Item) : GameEvent;

/// <summary>A notify-panel line: the translation of <paramref name="Key"/>, its placeholders filled from <paramref name="Args"/>.</summary>
public sealed record MessageNotice(string Key, params object?[] Args) : GameEvent;

/// <summary>The player reached a new level (told with the "newLevelMessage" line).</summary>
public sealed record LevelReached(int Level) : GameEvent;

/// <summary>An order was opened.</summary>
public sealed record OrderOpened(OrderData Order) : GameEvent;

/// <summary>An order was closed; <paramref name="Profit"/> is what it earned over its life (negative: a loss).</summary>
public sealed record OrderClosed(OrderData Order, double Profit) : GameEvent;

/// <summary>An option was placed.</summary>
public sealed record OptionPlaced(OptionData Option) : GameEvent;

/// <summary>A day turn was asked for and did not run (<paramref name="Blocker"/> says why).</summary>
public sealed record TurnRefused(TurnBlocker Blocker) : GameEvent;

/// <summary>An option reached its end and was settled (its outcome is in the option).</summary>
public sealed record OptionSettled(OptionData Option) : GameEvent;

/// <summary>An order or investing mission was closed and graded; <paramref name="Bonus"/> is what it paid.</summary>
public sealed record MissionGraded(MissionData Mission, bool Success, double Bonus) : GameEvent;

/// <summary>The daily bonus is to be offered; <paramref name="Force"/> offers it whatever its timer says.</summary>
public sealed record DailyBonusDue(bool Force) : GameEvent;

/// <summary>The player may be asked to rate the game; <paramref name="Force"/> asks whatever the countdown says.</summary>
public sealed record RateGameDue(bool Force) : GameEvent
{
    /// <summary>The one every day turn raises: ask if the countdown says so (an immutable value, shared).</summary>
    public static readonly RateGameDue Countdown = new(false);
}

/// <summary>
/// A price alert was reached by the day's price <paramref name="Price"/> (the notify panel says so
/// with <see cref="ABOVE_KEY"/> or <see cref="BELOW_KEY"/>: the product's name, then the alert's price).
/// </summary>
public sealed record PriceAlertReached(PriceAlert Alert, float Price) : GameEvent
{
    public const string ABOVE_KEY = "priceAlertAbove";
    public const string BELOW_KEY = "priceAlertBelow";
}

/// <summary>What one day turn did, in the order it happened.</summary>
public sealed class TurnReport
{
    // A day raises a few events (the daily award, the rating countdown, ...): the first ones are
    // held in fields and only a busy day makes a list, so an ordinary turn makes nothing but the
    // report. The same for the day's news (about two) and offered missions (mostly none).
    private const int HELD = 4;
    private GameEvent? _event0, _event1, _event2, _event3;
    private List<GameEvent>? _moreEvents;
    private int _eventCount;
    private EventList? _eventList;
    private NewsData? _news0, _news1;
    private List<NewsData>? _moreNews;
    private List<MissionData>? _missionsOffered;

    /// <summary>The day the turn led to (the same day when it was refused).</summary>
    public int Day { get; internal set; }

    /// <summary>Why the turn did not run (nothing changed); null when the day was made.</summary>
    public TurnBlocker? Blocker { get; internal set; }

    /// <summary>Every event of the turn, in order.</summary>
    public IReadOnlyList<GameEvent> Events => _eventList ??= new EventList(this);

    /// <summary>The news the turn published.</summary>
    public IReadOnlyList<NewsData> NewsAdded =>
        _moreNews is not null ? _moreNews : _news1 is not null ? [_news0!, _news1] : _news0 is not null ? [_news0] : Array.Empty<NewsData>();

    public IEnumerable<OptionSettled> OptionsSettled => Events.OfType<OptionSettled>();

    public IEnumerable<MissionGraded> MissionsGraded => Events.OfType<MissionGraded>();

    public IEnumerable<LevelReached> LevelsReached => Events.OfType<LevelReached>();
    public IEnumerable<PriceAlertReached> PriceAlertsReached => Events.OfType<PriceAlertReached>();
    /// <summary>The missions the turn offered.</summary>
    public IReadOnlyList<MissionData> MissionsOffered => (IReadOnlyList<MissionData>?)_missionsOffered ?? Array.Empty<MissionData>();

    /// <summary>Whether the turn made the daily bonus due.</summary>
    public bool DailyBonusDue => Events.OfType<DailyBonusDue>().Any();

    /// <summary>The events that become notify-panel lines.</summary>
    public IEnumerable<GameEvent> Notices => Events.Where(e => e is MoneyNotice or CoinsNotice or IngotsNotice or ExpNotice or MessageNotice or LevelReached or PriceAlertReached);

    internal void Add(GameEvent e)
    {
        switch (_eventCount)
        {
            case 0: _event0 = e; break;
            case 1: _event1 = e; break;
            case 2: _event2 = e; break;
            case 3: _event3 = e; break;
            default: (_moreEvents ??= new List<GameEvent>()).Add(e); break;
        }
        _eventCount++;
    }

    private GameEvent EventAt(int index) => index switch
    {
        0 => _event0!,
        1 => _event1!,
        2 => _event2!,
        3 => _event3!,
        _ => _moreEvents![index - HELD],
    };

    internal void AddNews(NewsData news)
    {
        if (_moreNews is not null) _moreNews.Add(news);
        else if (_news0 is null) _news0 = news;
        else if (_news1 is null) _news1 = news;
        else _moreNews = [_news0, _news1, news];
    }

    internal void AddMissionOffered(MissionData mission) => (_missionsOffered ??= new List<MissionData>(1)).Add(mission);

    /// <summary>The report's events as a list (a view: events added later show in it).</summary>
    private sealed class EventList(TurnReport report) : IReadOnlyList<GameEvent>
    {
        public int Count => report._eventCount;

        public GameEvent this[int index] =>
            (uint)index < (uint)report._eventCount ? report.EventAt(index) : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<GameEvent> GetEnumerator()
        {
            for (var i = 0; i < report._eventCount; i++) yield return report.EventAt(i);
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
