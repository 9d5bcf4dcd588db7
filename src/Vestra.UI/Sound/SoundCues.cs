using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Game.Progress;
using Vestra.UI.Settings;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Sound;

/// <summary>
/// Decides which sound the player hears: it listens to the game (trades, days, news, missions,
/// levels, rewards, refused turns) and to every button press, and asks the sound player for a cue by
/// name. What happens in one moment (a press that opens an order, a day that settles an option and
/// reaches a level) gives one cue, the most important. Day cues are held back while days follow each
/// other quickly (fast days), so that several days give one tick. The host settings' volumes are
/// applied at once and whenever they change.
/// </summary>
public sealed class SoundCues : IDisposable
{
    /// <summary>The least time between two day cues; the days in between pass silently.</summary>
    public const double DayCueInterval = 0.6;

    private readonly TradingGame _game;
    private readonly IDisposable _day;
    private readonly IHostSettings _settings;
    private readonly ISoundPlayer _player;
    private readonly UiRoot _root;
    private SoundCue? _pending;
    private double _lastDayCue = double.NegativeInfinity;
    private bool _flushQueued;

    public SoundCues(TradingGame game, IHostSettings settings, ISoundPlayer player, UiRoot root)
    {
        _game = game ?? throw new ArgumentNullException(nameof(game));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _root = root ?? throw new ArgumentNullException(nameof(root));
        _player.Apply(_settings.Sound);
        _settings.Changed += OnSettingChanged;
        _game.Happened += OnHappened;
        _day = _game.Day.Watch(_ => OnTurn());
        _game.RewardBookedEvent += OnReward;
        _root.ButtonClicked += OnButton;
    }

    /// <summary>Turns the sound off or on again (the mute key).</summary>
    public void ToggleMute()
    {
        var levels = _settings.Sound;
        _settings.Sound = levels with { Muted = !levels.Muted };
    }

    /// <summary>
    /// Asks for <paramref name="cue"/>; it plays at the end of this frame unless something more
    /// important asks in the same frame.
    /// </summary>
    public void Request(SoundCue cue)
    {
        if (_pending is not { } current || Rank(cue) > Rank(current)) _pending = cue;
        if (_flushQueued) return;
        _flushQueued = true;
        _root.Timers.AfterFrames(1, Flush);
    }

    private void Flush()
    {
        _flushQueued = false;
        if (_pending is not { } cue) return;
        _pending = null;
        if (cue == SoundCue.DayTurn)
        {
            if (_root.Timers.Time - _lastDayCue < DayCueInterval) return;
            _lastDayCue = _root.Timers.Time;
        }
        _player.Play(cue);
    }

    /// <summary>How much a cue matters when several ask at once: what needs the player first, the day's tick and the press last.</summary>
    private static int Rank(SoundCue cue) => cue switch
    {
        SoundCue.Blocker => 12,
        SoundCue.LevelReached => 11,
        SoundCue.MissionGraded => 10,
        SoundCue.ClosedLoss => 9,
        SoundCue.ClosedProfit => 8,
        SoundCue.MissionOffered => 7,
        SoundCue.HeldNews => 6,
        SoundCue.RewardRevealed => 5,
        SoundCue.OrderOpened => 4,
        SoundCue.OptionPlaced => 3,
        SoundCue.DayTurn => 2,
        _ => 1,
    };

    private void OnHappened(GameEvent e)
    {
        switch (e)
        {
            case OrderOpened: Request(SoundCue.OrderOpened); break;
            case OptionPlaced: Request(SoundCue.OptionPlaced); break;
            case OrderClosed c: Request(c.Profit >= 0 ? SoundCue.ClosedProfit : SoundCue.ClosedLoss); break;
            case OptionSettled s: Request(_game.tradeManager.GetOptionProfit(s.Option) >= 0 ? SoundCue.ClosedProfit : SoundCue.ClosedLoss); break;
            case MissionGraded: Request(SoundCue.MissionGraded); break;
            case LevelReached: Request(SoundCue.LevelReached); break;
            case TurnRefused: Request(SoundCue.Blocker); break;
            case MessageNotice { Key: MissionsManager.NEW_MISSION_MESSAGE }: Request(SoundCue.MissionOffered); break;
        }
    }

    private void OnTurn()
    {
        Request(HeldProductMoved() ? SoundCue.HeldNews : SoundCue.DayTurn);
    }

    /// <summary>Whether a news published this day moves a product the player holds an order or option on.</summary>
    private bool HeldProductMoved()
    {
        var trade = _game.tradeManager;
        if (trade.GetOrders().Count == 0 && trade.GetOptions().Count == 0) return false;
        var news = _game.newsManager;
        foreach (var n in news.GetAll())
        {
            if (!n.IsLastNews()) continue;
            foreach (var order in trade.GetOrders())
                if (news.IsNewsAffectGoods(n, order.productKey)) return true;
            foreach (var option in trade.GetOptions())
                if (news.IsNewsAffectGoods(n, option.productKey)) return true;
        }
        return false;
    }

    private void OnReward() => Request(SoundCue.RewardRevealed);

    private void OnButton(Button button) => Request(SoundCue.Press);

    private void OnSettingChanged(string name)
    {
        if (name == nameof(IHostSettings.Sound)) _player.Apply(_settings.Sound);
    }

    public void Dispose()
    {
        _settings.Changed -= OnSettingChanged;
        _game.Happened -= OnHappened;
        _day.Dispose();
        _game.RewardBookedEvent -= OnReward;
        _root.ButtonClicked -= OnButton;
    }
}
