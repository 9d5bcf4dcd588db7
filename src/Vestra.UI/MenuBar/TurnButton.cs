using System.Globalization;
using System.Numerics;
using Vestra.Game.Core;
using Vestra.UI.Common;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Tweens;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Finance;
using Vestra.UI.Missions;

namespace Vestra.UI.MenuBar;

/// <summary>
/// The button that makes a day. The game decides whether a day may be made; while it refuses, the
/// button leads to what resolves the block (the mission to close, the money-blocker popup); otherwise its
/// icon makes a full turn in 1 s and the day runs. Its two blocker flags only colour it. A press during
/// that turn queues one more day (one at most). Enter and Space press it only when it has the keyboard
/// focus (Tab), so a stray one never runs a day; the day key (D) presses it from anywhere the game allows.
///
/// Fast days: holding the button (or the day key, whose repeats are presses), or its "×10" choice, makes
/// days one after another with the spin shortened to <see cref="FastSpinSeconds"/>. The run stops at once
/// at anything that needs the player (<see cref="FastDays.Check"/>: a blocker, a result, a popup the day
/// opens, a mission offer, news on a held product, a price alert; or any other popup the day opened); presses go
/// unheard after a stop until the button or key has been let go for <see cref="QuietSeconds"/>.
///
/// Idle nudge: while the button waits for the player, its icon wiggles: <see cref="NudgeCycles"/> rotation
/// punches of 20° and 0.3 s, then it rests. The wiggle comes once the button has waited
/// <see cref="NudgeDelaySeconds"/>, stops during a spin, behind an open popup, with reduced motion and
/// while the app is paused, and comes again only after some input and at most once every
/// <see cref="NudgeEverySeconds"/>, so a window nobody uses animates nothing and the host can sleep.
/// </summary>
public class TurnButton : Node
{
    private readonly UiContext Ctx;

    public const float SpinSeconds = 1f;
    /// <summary>The spin of a day of a fast run (held, queued or one of ten).</summary>
    public const float FastSpinSeconds = 0.12f;
    /// <summary>How long the button must be held before days run one after another.</summary>
    public const float HoldSeconds = 0.45f;
    /// <summary>The days the "×10" choice makes.</summary>
    public const int RunDays = 10;
    /// <summary>After a fast run stopped, presses are unheard until none came for this long.</summary>
    public const float QuietSeconds = 0.35f;
    public const float PunchDegrees = 20f;
    public const float PunchSeconds = 0.3f;
    public const int PunchVibrato = 10;
    public const float PunchElasticity = 1f;
    /// <summary>How long the button waits (no spin, no popup) before the nudge starts.</summary>
    public const float NudgeDelaySeconds = 3f;
    /// <summary>Punches in one wiggle: one shake reads as a nudge, and each drawn frame of it costs the window a present.</summary>
    public const int NudgeCycles = 1;
    /// <summary>The shortest time from the start of one wiggle to the start of the next.</summary>
    public const float NudgeEverySeconds = 12f;

    private readonly Button _button;
    /// <summary>The "×10" choice: ten days as a fast run.</summary>
    public readonly Button TenDaysButton;
    /// <summary>The icon that turns when a day is made.</summary>
    public readonly Image IconImage;
    private readonly Label _caption;
    /// <summary>The current game day.</summary>
    public readonly Label DaysCounter;

    public bool MissionBlocker;
    public bool MoneyBlocker;
    private TradingGame? _game;
    private IDisposable? _keyHandler;

    private PunchTween? _punch;
    private int _spins;
    /// <summary>Moves on when a day is refused, so the days still spinning are not made.</summary>
    private int _generation;
    private bool _paused;
    private float _waitingSeconds;
    private float _sinceNudge = float.PositiveInfinity;
    /// <summary>Set by input (and at first): the next wiggle may come.</summary>
    private bool _armed = true;
    private Node? _lastHovered;
    private bool _inputSeen;

    // Fast days.
    private int _queued;
    private int _runLeft;
    private bool _holding;
    private float _heldSeconds;
    private bool _suppressClick;
    private bool _deaf;
    private float _quietSeconds;

    /// <summary>Why the last fast run stopped (null while none stopped).</summary>
    public FastDayStop? LastStop { get; private set; }

    /// <summary>True while days run one after another (held, queued or ×10).</summary>
    public bool IsRunning => _queued > 0 || _runLeft > 0 || _holding;

    public TurnButton(UiContext ctx) : base("Turn")
    {

        Ctx = ctx;
        _button = Add(new Button(null, ButtonStyle.Primary, "TurnButton") { CornerRadius = 44 }).WithTooltip(Ctx, "tooltipDay");
        _button.Stretch(14, 2, 14, 16);
        _button.Clicked += ButtonClick;

        IconImage = _button.Add(new Image("ui/turn", "Icon") { PreserveAspect = true });
        IconImage.Place(Anchor.TopCenter, new Vector2(68, 68), new Vector2(0, 16));

        _caption = _button.Add(new Label("", "Caption") { Align = TextAlign.Center, FontSize = 26, Truncate = true });
        _caption.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(6, -96), new Vector2(-6, -66));
        DaysCounter = _button.Add(new Label("", "DaysCounter") { Align = TextAlign.Center, FontSize = 44, Weight = FontWeight.Bold, ShrinkToFit = true });
        DaysCounter.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(6, -70), new Vector2(-6, -14));

        TenDaysButton = Add(new Button("×10", ButtonStyle.Secondary, "TenDaysButton") { CornerRadius = 16 }).WithTooltip(Ctx, "tooltipTenDays");
        if (TenDaysButton.Label is { } tenLabel) tenLabel.FontSize = 28;
        TenDaysButton.Place(Anchor.TopRight, new Vector2(76, 44), new Vector2(-4, 2));
        TenDaysButton.Clicked += TenDaysClick;
        UpdateLabels();
    }

    /// <summary>The colour of the button while a blocker is set.</summary>
    public Color BlockedColor => (Root?.Theme ?? Theme.Default).ButtonDisabled;

    /// <summary>The colour of the button while a turn can be made.</summary>
    public Color NormalColor => (Root?.Theme ?? Theme.Default).Accent;

    public Button GetButton() => _button;

    /// <summary>True while the idle wiggle plays.</summary>
    public bool IsNudging => _punch is { IsActive: true };

    /// <summary>True while at least one spin (and its day) is on its way.</summary>
    public bool IsSpinning => _spins > 0;

    public void Initialize()
    {
        _game = Ctx.Game;
        _game.missionsManager.BlockerEvent += MissionsBlockerEvent;
        _money = _game.walletManager.AvailableMoney.Watch(_ => UpdateMoneyBlocker());
        Day = _game.Day.Watch(ShowDay);
        ShowDay(_game.Day.Value);
    }

    private void ShowDay(int day) => DaysCounter.Text = day.ToString(CultureInfo.InvariantCulture);

    private IDisposable? _money, Day;

    public void MissionsBlockerEvent(bool unBlocked)
    {
        MissionBlocker = !unBlocked;
        Switch();
    }

    public void UpdateMoneyBlocker()
    {
        MoneyBlocker = Ctx.Game.walletManager.IsShortOfMoneyForTurn();
        Switch();
    }

    public void Switch() => _button.Color = MissionBlocker || MoneyBlocker ? BlockedColor : NormalColor;

    /// <summary>
    /// A press: when the game refuses the day (<see cref="TradingGame.GetTurnBlocker"/>: a mission to close
    /// first, then missing money) the player gets its message and the popup that resolves it; during a
    /// spin the press queues one more day; otherwise the spin, and the day when it ends. The game asks
    /// again when the spin ends, in case the day before made this one impossible.
    /// </summary>
    public void ButtonClick()
    {
        if (_suppressClick)
        {
            // The release of a hold: the hold made its days already.
            _suppressClick = false;
            return;
        }
        if (_deaf)
        {
            _quietSeconds = 0f;
            return;
        }
        if (IsSpinning)
        {
            _queued = 1;
            return;
        }
        if (Ctx.Game.GetTurnBlocker() is { } blocker)
        {
            Lead(blocker);
            return;
        }
        StartDay(SpinSeconds);
    }

    /// <summary>The "×10" choice: up to <see cref="RunDays"/> days as a fast run.</summary>
    public void TenDaysClick()
    {
        if (_deaf) return;
        if (!IsSpinning && Ctx.Game.GetTurnBlocker() is { } blocker)
        {
            Lead(blocker);
            return;
        }
        _runLeft = RunDays;
        if (!IsSpinning) StartDay(FastSpinSeconds);
    }

    private void StartDay(float seconds)
    {
        StopNudge();
        LastStop = null;
        _spins++;
        var generation = _generation;
        Ctx.Tweens.RotateBy(IconImage, -360f, seconds, seconds < SpinSeconds ? Ease.Linear : Ease.InOutExpo).AddOnComplete(() =>
        {
            _spins--;
            if (_spins == 0) IconImage.Rotation = 0f;
            if (IsDestroyed || generation != _generation) return;
            if (Ctx.Game.GetTurnBlocker() is { } refused)
            {
                // The day before made the next one impossible: the presses still waiting are dropped.
                _generation++;
                Stop(FastDayStop.Blocked);
                Lead(refused);
                return;
            }
            // What the day tells the player comes through the game's event stream; the report only
            // says whether a fast run has to stop here.
            // A popup the day opens stops a run; one the player had open (docked beside the list) does not.
            var popupBefore = Ctx.Gui?.TopmostPopup;
            var report = Ctx.Game.MakeTurn();
            // The day just made was one of a ×10 run's; a queued press asks for one more.
            if (_runLeft > 0) _runLeft--;
            var popupAfter = Ctx.Gui?.TopmostPopup;
            var stop = FastDays.Check(Ctx.Game, report)
                ?? (popupAfter is not null && !ReferenceEquals(popupAfter, popupBefore) ? FastDayStop.Popup : null);
            if (stop is { } why)
            {
                if (IsRunning) Stop(why);
                else LastStop = why;
                return;
            }
            if (_queued > 0) _queued--;
            else if (!IsRunning) return;
            StartDay(FastSpinSeconds);
        });
    }

    /// <summary>Ends a fast run: nothing more is queued, and presses are unheard until they stop coming.</summary>
    private void Stop(FastDayStop why)
    {
        var wasRunning = IsRunning;
        LastStop = why;
        _queued = 0;
        _runLeft = 0;
        if (_holding)
        {
            _holding = false;
            _suppressClick = true;
        }
        if (wasRunning)
        {
            _deaf = true;
            _quietSeconds = 0f;
        }
    }

    /// <summary>Shows the block's message and opens the popup that resolves it.</summary>
    private void Lead(TurnBlocker blocker)
    {
        var gui = Ctx.Gui;
        switch (blocker.reason)
        {
            case TurnBlockReason.MissionToClose:
                gui?.notifyPanel.AddMessage(Ctx.Translate(blocker.MessageKey));
                if (blocker.mission is { } mission) MissionPopups.Open(Ctx, mission);
                break;
            case TurnBlockReason.NoMoney:
                gui?.notifyPanel.AddMessage(Ctx.Translate(blocker.MessageKey));
                Ctx.Popups.Open(new MoneyBlockerPopup(Ctx));
                break;
        }
    }

    public void UpdateLabels() => _caption.Text = Ctx.Translate("menuDay");


    /// <summary>The app went to the background (true) or came back (false): the nudge rests meanwhile.</summary>
    public void OnApplicationPause(bool paused)
    {
        _paused = paused;
        if (paused) StopNudge();
        else _armed = true;
    }

    // ---- the idle nudge --------------------------------------------------------------------

    protected override void OnUpdate(float deltaSeconds)
    {
        var root = Root;
        if (root is null) return;
        UpdateHold(root, deltaSeconds);
        var hovered = root.HoveredNode;
        if (_inputSeen || root.PressedNode is not null || root.IsDragging || !ReferenceEquals(hovered, _lastHovered)) _armed = true;
        _lastHovered = hovered;
        _inputSeen = false;
        _sinceNudge += deltaSeconds;

        // Reduced motion: no nudge (a single punch is not a looping tween the engine would hold).
        bool waiting = !_paused && !IsSpinning && _button.IsEnabled && Ctx.Gui?.TopmostPopup is null && !Ctx.HostSettings.ReduceMotion;
        _waitingSeconds = waiting ? _waitingSeconds + deltaSeconds : 0f;
        if (!waiting)
        {
            if (IsNudging) StopNudge();
            return;
        }
        if (!IsNudging && _armed && _waitingSeconds >= NudgeDelaySeconds && _sinceNudge >= NudgeEverySeconds) StartNudge();
    }

    /// <summary>Holding the button makes days one after another until it is let go or the run stops.</summary>
    private void UpdateHold(UiRoot root, float deltaSeconds)
    {
        var pressed = root.PressedNode?.IsSelfOrDescendantOf(_button) == true;
        if (_deaf)
        {
            _quietSeconds += deltaSeconds;
            if (pressed) _quietSeconds = 0f;
            else if (_quietSeconds >= QuietSeconds) _deaf = false;
        }
        if (!pressed)
        {
            _heldSeconds = 0f;
            _holding = false;
            return;
        }
        _heldSeconds += deltaSeconds;
        if (_holding || _deaf || _heldSeconds < HoldSeconds) return;
        _suppressClick = true;
        if (!IsSpinning && Ctx.Game.GetTurnBlocker() is { } blocker)
        {
            _deaf = true;
            Lead(blocker);
            return;
        }
        _holding = true;
        if (!IsSpinning) StartDay(FastSpinSeconds);
    }

    private void StartNudge()
    {
        _armed = false;
        _sinceNudge = 0f;
        IconImage.Rotation = 0f;
        _punch = Ctx.Tweens.PunchRotation(IconImage, PunchDegrees, PunchSeconds, PunchVibrato, PunchElasticity).SetLoops(NudgeCycles);
        _punch.AddOnComplete(() =>
        {
            _punch = null;
            if (!IsSpinning) IconImage.Rotation = 0f;
        });
    }

    private void StopNudge()
    {
        if (_punch is null) return;
        _punch.Kill();
        _punch = null;
        if (!IsSpinning) IconImage.Rotation = 0f;
    }

    // ---- keys and lifetime ------------------------------------------------------------------

    private bool OnKey(KeyEvent key)
    {
        // Keys only count as the player's presence here (they wake the nudge); they never press the button.
        _inputSeen = true;
        return false;
    }

    protected override void OnAttached()
    {
        _keyHandler?.Dispose();
        // Below the popups' and lists' handlers: an open drop-down or advert break keeps its keys.
        _keyHandler = Root?.AddKeyHandler(OnKey, -10);
    }

    protected override void OnDestroyed()
    {
        _keyHandler?.Dispose();
        _keyHandler = null;
        Ctx.Tweens.KillTweens(IconImage);
        _punch = null;
        if (_game is not null)
        {
            _game.missionsManager.BlockerEvent -= MissionsBlockerEvent;
            _money?.Dispose();
            Day?.Dispose();
        }
        base.OnDestroyed();
    }
}
