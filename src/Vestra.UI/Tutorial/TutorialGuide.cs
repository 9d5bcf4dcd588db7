using System.Globalization;
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Game.Services;
using Vestra.UI.News;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Tweens;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;
using Vestra.UI.Trading;
using Vestra.UI.Market;

namespace Vestra.UI.Tutorial;

/// <summary>
/// The scripted first minutes of play: 23 steps in which a mentor explains the game in a panel at the
/// bottom of the screen and, in between, the player presses exactly the control the tutorial highlights
/// (the turn button, the news tab, the first news, the products tab, the wheat row, the order and buy
/// buttons ...). Each step first opens the screens and popups it needs, so a tutorial interrupted by
/// quitting resumes where it stood.
///
/// The number of the step to run next is kept under "tutorial_step": 0 to 22 are steps, 1000 means
/// finished (or skipped: a game that is already past day 0 never shows the tutorial).
///
/// Kinds of step: a panel step blocks all input and shows the panel with an "ok" button that moves on; a
/// button step waits a moment, then highlights one control through <see cref="TutorialMask"/> and moves on
/// when it is clicked (after the control's own action). The last step stores 1000 and reports
/// "TutorialComplete". A language change runs the current step again, in the new language.
///
/// The node lies above the whole interface: the mask, then the screen blocker, then the panel.
/// </summary>
public class TutorialGuide : Node
{
    private readonly UiContext Ctx;

    public const string StepKey = "tutorial_step";
    public const int FinishedStep = 1000;
    public const int LastStep = 22;
    public const int StepsCount = 23;
    public const float PanelDelay = 1f;
    public const float PanelGrowSeconds = 0.5f;
    public const float TypingSeconds = 1.6f;
    public const float ButtonGrowSeconds = 1f;
    public const float ShinePause = 2f;
    /// <summary>Sweeps of the shine over the highlighted control before it rests.</summary>
    public const int ShinePasses = 2;
    /// <summary>Sway cycles of the mentor in a step.</summary>
    public const int MentorCycles = 1;
    public const float PanelHeight = 520f;
    public const float PanelMargin = 24f;
    public const float MentorSize = 200f;
    public const string WheatKey = "wheat";
    /// <summary>Above the popups' keys (Escape, the product popup's arrows), below an advert's break.</summary>
    public const int KeyPriority = 100;


    // Scene parts.
    public readonly TutorialMask _mask;
    /// <summary>Swallows all input while shown (panel steps and the delays of button steps).</summary>
    public readonly Node _screenBlocker;
    public readonly Panel _panelBottom;
    public readonly Label _panelBottomDescription;
    private readonly Panel _mentorBack;

    /// <summary>A panel narrower than this (a large interface size in a narrow window) shows a smaller mentor.</summary>
    private const float NarrowPanelBelow = 900f;

    /// <summary>In a narrow column the mentor shrinks so that the words keep room beside him.</summary>
    protected internal override void PerformLayout(Vector2 size)
    {
        var mentor = size.X - 2 * PanelMargin < NarrowPanelBelow ? MentorSize * 0.65f : MentorSize;
        _mentorBack.Place(Anchor.TopLeft, new Vector2(mentor, mentor), new Vector2(32, 40));
        _panelBottomDescription.Stretch(mentor + 64, 40, 40, 150);
    }
    public readonly Button _tutorialButton;
    public readonly Label _tutorialButtonText;
    public readonly Image _mentor;

    private int _step;

    /// <summary>The current step. The game is told whether the tutorial still runs (a rule of its day turn).</summary>
    public int step
    {
        get => _step;
        set
        {
            _step = value;
            if (!_duplicate) Ctx.Game.tutorialRunning = InProgress();
        }
    }

    /// <summary>The 23 step actions, index = step number (built by <see cref="InitSteps"/>).</summary>
    public List<Action> steps = new();

    public Button? _targetButton;
    public Func<bool>? _targetButtonCondition;
    /// <summary>Runs once when the highlighted control is clicked.</summary>
    public Action? _endStepActions;
    /// <summary>The delay of a button step while it runs.</summary>
    public DelayedCall? delayRunning;

    private readonly bool _duplicate;
    private Action? _tutorialButtonAction;
    private ShineEffect? _shine;
    private TypingTween? _typing;
    private Tween? _mentorShake;
    private Tween? _mentorSway;
    private float _mentorYaw;
    private ILocalization? _localization;
    private IDisposable? _keyHandler;
    private bool _initialized;

    public TutorialGuide(UiContext ctx) : base("Tutorial")
    {
        Ctx = ctx;
        Stretch();
        if (ctx.Tutorial is { IsDestroyed: false })
        {
            // A second copy leaves the live one alone and removes itself as soon as it is placed in a scene.
            _duplicate = true;
        }
        else
        {
            ctx.Tutorial = this;
            ctx.Game.tutorialRunning = InProgress();
        }

        _mask = Add(new TutorialMask(Ctx));

        _screenBlocker = Add(new Node("ScreenBlocker") { IsModal = true, Visible = false });
        _screenBlocker.Stretch();

        _panelBottom = Add(new Panel(PanelStyle.Popup, "PanelBottom") { CornerRadius = 48, BorderColor = Theme.Default.Accent.WithAlpha(0.6f), Visible = false });
        PlacePanel(TutorialPanelPlace.Column);

        var mentorBack = _mentorBack = _panelBottom.Add(new Panel(PanelStyle.Raised, "MentorBack") { CornerRadius = 999, BlocksRaycasts = false });
        mentorBack.Place(Anchor.TopLeft, new Vector2(MentorSize, MentorSize), new Vector2(32, 40));
        _mentor = mentorBack.Add(new Image("tutorial/mentor", "Mentor") { PreserveAspect = true });
        _mentor.Stretch(18, 18, 18, 18);

        _panelBottomDescription = _panelBottom.Add(new Label("", "Description") { FontSize = 34, Wrap = true, ShrinkToFit = true, VerticalAlign = VerticalAlign.Top });
        _panelBottomDescription.Stretch(MentorSize + 64, 40, 40, 150);

        _tutorialButton = _panelBottom.Add(new Button("", ButtonStyle.Primary, "OkButton") { CornerRadius = 32 });
        _tutorialButton.Place(Anchor.BottomRight, new Vector2(280, 104), new Vector2(-36, -32));
        _tutorialButton.Clicked += () => _tutorialButtonAction?.Invoke();
        _tutorialButtonText = _tutorialButton.Label!;
        _tutorialButtonText.FontSize = 40;

        if (!_duplicate && step == 0) LoadStep();
    }

    /// <summary>The control that is highlighted now, or null.</summary>
    public Button? TargetButton => _targetButton;

    /// <summary>True while the tutorial is not finished (the day turn then creates no news, among others).</summary>
    public virtual bool InProgress() => step < StepsCount;

    /// <summary>
    /// Starts the tutorial at its stored step (the first frame, after the interface was built). Does nothing
    /// when it is finished.
    /// </summary>
    public virtual void Initialize()
    {
        if (_duplicate || IsDestroyed || step > LastStep) return;
        _initialized = true;
        InitSteps();
        Ctx.Game.Log.Info("Tutorial steps count: " + steps.Count.ToString(CultureInfo.InvariantCulture));
        _mask.Init();

        UnsubscribeLanguage();
        _localization = Ctx.Localization;
        if (_localization is not null) _localization.LanguageChanged += SetStep;

        StartMentorAnimation();
        SetStep();
    }

    /// <summary>Forgets the stored step (a game reset): the next start reads it afresh.</summary>
    public virtual void Reset() => Ctx.Services.Preferences.DeleteKey(StepKey);

    /// <summary>Stores the current step and, while it is a step of the script, runs it.</summary>
    public void SetStep()
    {
        SaveStep(step);
        if (step >= 0 && step <= LastStep && step < steps.Count) steps[step]();
    }

    public void NextStep()
    {
        step++;
        SetStep();
    }

    public void SaveStep(int stepNum) => Ctx.Services.Preferences.SetInt(StepKey, stepNum);

    /// <summary>
    /// Reads the stored step. A game already past day 0 with no step stored skips the tutorial for good
    /// (a player with a game in progress, a converted one included). A negative stored value counts as 0.
    /// </summary>
    public void LoadStep()
    {
        step = Math.Max(0, Ctx.Services.Preferences.GetInt(StepKey, 0));
        if (Ctx.Game is { } game && game.GetDay() != 0 && step == 0)
        {
            step = FinishedStep;
            SaveStep(FinishedStep);
        }
    }

    // ---- the script ---------------------------------------------------------------------------

    /// <summary>Builds the 23 step actions.</summary>
    public void InitSteps()
    {
        var gui = Ctx.Gui ?? throw new InvalidOperationException("The tutorial starts after the interface was built.");
        var menu = gui.MenuButtons ?? throw new InvalidOperationException("The tutorial needs the menu bar.");
        var turnButton = menu._turnButton.GetButton();
        var newsButton = menu._news.GetButton();
        var productsButton = menu._products.GetButton();

        void EnsureNews()
        {
            var news = Ctx.Game.newsManager;
            if (news.GetAll().Count == 0) news.AddTutorialNews();
        }
        void NewsScreen() => gui.ShowScreen(gui.newsScreen);
        void NewsPopup() => gui.newsScreen.GetFirst()?.ShowNewsPopup();
        void OrderPopup() => _ = Ctx.Popups.Find<OrderPopup>()?.Update(WheatKey) ?? Ctx.Popups.Open(new OrderPopup(Ctx, WheatKey));
        void ProductPopup() => _ = Ctx.Popups.Find<ProductPopup>()?.Update(WheatKey) ?? Ctx.Popups.Open(new ProductPopup(Ctx, WheatKey));
        // A press the game refuses (the turn button then leads to the block) does not end the step.
        void TurnStep() => StartDelay(0.5f, () => SetButton(turnButton, () => Ctx.Game.GetTurnBlocker() is null));

        steps = new List<Action>(StepsCount)
        {
            /* 0 */ () => PanelStep("tutorial1"),
            /* 1 */ TurnStep,
            /* 2 */ () =>
            {
                _endStepActions = () => Ctx.Game.newsManager.AddTutorialNews();
                ButtonStep(0.5f, () => newsButton);
            },
            /* 3 */ () => { EnsureNews(); NewsScreen(); PanelStep("tutorial20"); },
            /* 4 */ () => { EnsureNews(); NewsScreen(); ButtonStep(0.5f, () => gui.newsScreen.GetFirst()?.GetButton()); },
            /* 5 */ () => { EnsureNews(); NewsScreen(); NewsPopup(); PanelStep("tutorial21"); },
            /* 6 */ () => { EnsureNews(); NewsScreen(); NewsPopup(); ButtonStep(0.5f, () => Ctx.Popups.Find<NewsPopup>()?.CloseButton); },
            /* 7 */ () => { NewsScreen(); ButtonStep(0.5f, () => productsButton); },
            /* 8 */ () => ButtonStep(1f, () => gui.productScreen.GetProductButton(WheatKey)),
            /* 9 */ () => { ProductPopup(); PanelStep("tutorial22"); },
            /* 10 */ () => { ProductPopup(); ButtonStep(1f, () => Ctx.Popups.Find<ProductPopup>()?._orderButton); },
            /* 11 */ () => { OrderPopup(); ButtonStep(1f, () => Ctx.Popups.Find<OrderPopup>()?.BuyButton); },
            /* 12 */ () => { OrderPopup(); PanelStep("tutorial23"); },
            /* 13 */ () => { OrderPopup(); TurnStep(); },
            /* 14 */ () => { OrderPopup(); PanelStep("tutorial3"); },
            /* 15 */ () => { OrderPopup(); TurnStep(); },
            /* 16 */ () => { OrderPopup(); PanelStep("tutorial4"); },
            /* 17 */ () => { OrderPopup(); TurnStep(); },
            /* 18 */ () => { OrderPopup(); PanelStep("tutorial5"); },
            /* 19 */ () => { OrderPopup(); TurnStep(); },
            /* 20 */ () => { OrderPopup(); PanelStep("tutorial6"); },
            // Resumed here after a restart the order popup is closed; open it again, or its close button
            // stays hidden and nothing could be pressed.
            /* 21 */ () => { if (Ctx.Popups.Find<OrderPopup>() is not { IsOpen: true }) OrderPopup(); ButtonStep(0.5f, () => Ctx.Popups.Find<OrderPopup>()?.CloseOrderButton); },
            /* 22 */ FinishStep,
        };
    }

    /// <summary>Blocks all input and shows the panel with the text of <paramref name="key"/> and an "ok" button that moves on.</summary>
    private void PanelStep(string key)
    {
        _screenBlocker.Visible = true;
        ShowBottomPanel(PanelDelay, Ctx.Translate(key), Ctx.Translate("ok"), AdvanceFromPanel);
    }

    private void AdvanceFromPanel()
    {
        step++;
        SetStep();
        _panelBottom.Visible = false;
    }

    /// <summary>Waits <paramref name="delay"/> seconds with input blocked, then highlights the control <paramref name="control"/> finds then.</summary>
    private void ButtonStep(float delay, Func<Button?> control) => StartDelay(delay, () => SetButton(control(), null));

    private void FinishStep()
    {
        step = FinishedStep;
        SetStep();
        Ctx.Game.analytics.LogEvent("TutorialComplete");
        UnsubscribeLanguage();
        _screenBlocker.Visible = false;
        _panelBottom.Visible = false;
        StopMentorAnimation();
    }

    // ---- the panel ----------------------------------------------------------------------------

    /// <summary>
    /// Shows the message panel: it grows in after <paramref name="delay"/> seconds, the message is typed in,
    /// and the button (when <paramref name="buttonText"/> is given) bounces in and runs <paramref name="buttonAction"/>.
    /// </summary>
    public void ShowBottomPanel(float delay, string message, string? buttonText, Action? buttonAction)
    {
        _panelBottom.Visible = true;
        Ctx.Tweens.KillTweens(_panelBottom);
        if (delay > 0f)
        {
            _panelBottom.Scale = Vector2.Zero;
            Ctx.Tweens.ScaleTo(_panelBottom, 1f, PanelGrowSeconds, Ease.OutExpo).SetDelay(delay);
        }
        else
        {
            _panelBottom.Scale = Vector2.One;
        }

        _typing?.Kill();
        _panelBottomDescription.Text = "";
        _typing = Ctx.Tweens.Typing(t => _panelBottomDescription.Text = t, message ?? "", TypingSeconds)
            .SetDelay(Math.Max(0f, delay) + 0.2f).SetTarget(_panelBottomDescription);

        if (buttonText is not null)
        {
            Ctx.Tweens.KillTweens(_tutorialButton);
            _tutorialButton.Visible = true;
            _tutorialButtonText.Text = buttonText;
            _tutorialButtonAction = buttonAction;
            if (delay > 0f)
            {
                _tutorialButton.Scale = Vector2.Zero;
                // Reduce motion: the button grows in without bouncing.
                var ease = Ctx.HostSettings.ReduceMotion ? Ease.OutQuad : Ease.OutBounce;
                Ctx.Tweens.ScaleTo(_tutorialButton, 1f, ButtonGrowSeconds, ease).SetDelay(delay + 1.4f);
            }
            else
            {
                // Without a delay there is no growing in: the button shows at once.
                _tutorialButton.Scale = Vector2.One;
            }
            // The step's one button takes the keyboard focus: Enter or Space goes on at once.
            Root?.Focus.Set(_tutorialButton);
        }
        else
        {
            _tutorialButton.Visible = false;
            _tutorialButtonAction = null;
            if (Root?.Focus.Focused == _tutorialButton) Root.Focus.Set(null);
        }
        Root?.EnsureLayout();
    }

    /// <summary>The panel's text as typed so far.</summary>
    public string PanelText => _panelBottomDescription.Text;

    public bool PanelVisible => _panelBottom.Visible;

    private (TutorialPanelPlace, float, bool)? _panelPlace;
    private (TutorialPanelPlace Place, float Column) _panelWanted = (TutorialPanelPlace.Column, Toolkit.Hosting.CanvasFit.ColumnWidth);

    /// <summary>True while the mentor's panel sits at the top because the control it asks for lies under its usual place.</summary>
    public bool PanelMovedUp => _panelPlace is (_, _, true);

    /// <summary>
    /// Puts the mentor's panel at the foot of the column (portrait), of the landscape layout's column
    /// (<paramref name="column"/> wide) while a popup is docked beside it, or of the landscape layout's empty pane;
    /// at the top of that place instead while the highlighted control lies where the panel would be.
    /// </summary>
    public void PlacePanel(TutorialPanelPlace place, float column = Toolkit.Hosting.CanvasFit.ColumnWidth)
    {
        _panelWanted = (place, column);
        PlacePanel(place, column, up: false);
    }

    /// <summary>Moves the panel up while it would cover the control the step asks for, and back down after.</summary>
    protected override void OnUpdate(float deltaSeconds)
    {
        var (place, column) = _panelWanted;
        var up = false;
        if (_mask.IsOpen && _mask.Control is { IsDestroyed: false } control)
        {
            var canvas = LocalRect;
            var (left, right) = PanelSpan(place, column, canvas.Width);
            var bottomPlace = new Toolkit.Rendering.Rect(WorldRect.X + left, WorldRect.Bottom - PanelMargin - PanelHeight, right - left, PanelHeight);
            var target = control.WorldRect;
            up = bottomPlace.Intersect(target) is { Width: > 0, Height: > 0 };
        }
        PlacePanel(place, column, up);
    }

    /// <summary>The panel's left and right edge (canvas units from the guide's left) for a place.</summary>
    private static (float Left, float Right) PanelSpan(TutorialPanelPlace place, float column, float width) => place switch
    {
        TutorialPanelPlace.Pane => (column + PanelMargin, width - PanelMargin),
        TutorialPanelPlace.ColumnBesidePane => (PanelMargin, column - PanelMargin),
        _ => (PanelMargin, width - PanelMargin),
    };

    private void PlacePanel(TutorialPanelPlace place, float column, bool up)
    {
        if (_panelPlace == (place, column, up)) return;
        _panelPlace = (place, column, up);
        var (left, right) = place switch
        {
            TutorialPanelPlace.Pane => (new Vector2(column + PanelMargin, 0), new Vector2(-PanelMargin, 0)),
            TutorialPanelPlace.ColumnBesidePane => (new Vector2(PanelMargin, 0), new Vector2(column - PanelMargin, 0)),
            _ => (new Vector2(PanelMargin, 0), new Vector2(-PanelMargin, 0)),
        };
        if (up)
        {
            var rightTop = place == TutorialPanelPlace.ColumnBesidePane ? Anchor.TopLeft : Anchor.TopRight;
            _panelBottom.SetAnchors(Anchor.TopLeft, rightTop, left + new Vector2(0, PanelMargin), right + new Vector2(0, PanelMargin + PanelHeight));
            return;
        }
        var rightAnchor = place == TutorialPanelPlace.ColumnBesidePane ? Anchor.BottomLeft : Anchor.BottomRight;
        _panelBottom.SetAnchors(Anchor.BottomLeft, rightAnchor, left + new Vector2(0, -PanelMargin - PanelHeight), right + new Vector2(0, -PanelMargin));
    }

    // ---- button steps -------------------------------------------------------------------------

    /// <summary>Blocks input for <paramref name="delay"/> seconds, then runs <paramref name="afterAction"/>. Ignored while a delay runs.</summary>
    public void StartDelay(float delay, Action afterAction)
    {
        if (delayRunning is not null) return;
        _screenBlocker.Visible = true;
        delayRunning = Ctx.Tweens.DelayedCall(delay, () =>
        {
            if (IsDestroyed) return;
            _screenBlocker.Visible = false;
            // Finished before the action runs, so an action that moves on to another button step can start its delay.
            delayRunning = null;
            afterAction();
        });
    }

    /// <summary>
    /// Highlights <paramref name="button"/> and waits for its click (see <see cref="ButtonClickEvent"/>).
    /// Ignored while a control is highlighted. A control that is missing is logged and its step skipped,
    /// so the tutorial never waits for something that cannot be pressed.
    /// </summary>
    public void SetButton(Button? button, Func<bool>? condition)
    {
        if (_targetButton is not null) return;
        if (button is null || button.IsDestroyed)
        {
            Ctx.Game.Log.Error("Tutorial step " + step.ToString(CultureInfo.InvariantCulture) + ": the control to highlight is missing; the step is skipped.");
            _endStepActions?.Invoke();
            _endStepActions = null;
            NextStep();
            return;
        }
        _targetButton = button;
        _targetButtonCondition = condition;
        button.Clicked += ButtonClickEvent;
        _shine = button.Add(new ShineEffect(Ctx)).Play(ShinePause, ShinePasses);
        _mask.Play(button, true);
    }

    /// <summary>The highlighted control was clicked (after its own listeners): moves to the next step.</summary>
    public void ButtonClickEvent()
    {
        if (_targetButtonCondition is not null && !_targetButtonCondition()) return;
        if (_targetButton is { } button) button.Clicked -= ButtonClickEvent;
        _shine?.Destroy();
        _shine = null;
        var end = _endStepActions;
        _endStepActions = null;
        end?.Invoke();
        _mask.Close();
        _targetButton = null;
        _targetButtonCondition = null;
        step++;
        SetStep();
    }

    // ---- the mentor ---------------------------------------------------------------------------

    /// <summary>
    /// The mentor sways: <see cref="MentorCycles"/> slow shake cycles of 15 s, 10° turning about the upright
    /// axis and 5° tilting, no fade-out, then he stands still until the next step. The sway is decoration:
    /// the host draws it at a low frame rate.
    /// </summary>
    private void StartMentorAnimation()
    {
        StopMentorAnimation();
        var engine = Ctx.Tweens;
        // A turn about the upright axis shows in the plane as a narrowing of the picture.
        _mentorSway = engine.Shake(() => _mentorYaw, SetMentorYaw, 10f, 15f, vibrato: 2, randomness: 90f, fadeOut: false)
            .SetLoops(MentorCycles).SetDecorative().SetTarget(_mentor);
        _mentorShake = engine.Shake(() => _mentor.Rotation, r => _mentor.Rotation = r, 5f, 15f, vibrato: 2, randomness: 90f, fadeOut: false)
            .SetLoops(MentorCycles).SetDecorative().SetTarget(_mentor);
    }

    private void SetMentorYaw(float degrees)
    {
        _mentorYaw = degrees;
        _mentor.Scale = new Vector2(MathF.Cos(degrees * MathF.PI / 180f), 1f);
    }

    private void StopMentorAnimation()
    {
        _mentorShake?.Kill();
        _mentorSway?.Kill();
        _mentorShake = _mentorSway = null;
    }

    // ---- lifetime -----------------------------------------------------------------------------

    private void UnsubscribeLanguage()
    {
        if (_localization is null) return;
        if (Ctx.Localization is not null) _localization.LanguageChanged -= SetStep;
        _localization = null;
    }

    /// <summary>
    /// Keys are held back while the tutorial runs: Escape would close the popup a step stands on, the arrow
    /// keys would switch the product popup to another product. (F11 is the window's own and never gets here.)
    /// </summary>
    private bool OnKey(KeyEvent key) => _initialized && InProgress();

    protected override void OnAttached()
    {
        if (_duplicate)
        {
            Destroy();
            return;
        }
        _keyHandler?.Dispose();
        _keyHandler = Root?.AddKeyHandler(OnKey, KeyPriority);
    }

    protected override void OnDestroyed()
    {
        UnsubscribeLanguage();
        StopMentorAnimation();
        delayRunning?.Cancel();
        delayRunning = null;
        _typing?.Kill();
        _keyHandler?.Dispose();
        _keyHandler = null;
        if (ReferenceEquals(Ctx.Tutorial, this)) Ctx.Tutorial = null;
        base.OnDestroyed();
    }
}

/// <summary>Where <see cref="TutorialGuide"/> shows the mentor's panel.</summary>
public enum TutorialPanelPlace
{
    /// <summary>Across the foot of the portrait column.</summary>
    Column,
    /// <summary>At the foot of the landscape layout's column, beside a docked popup.</summary>
    ColumnBesidePane,
    /// <summary>At the foot of the landscape layout's empty pane.</summary>
    Pane,
}
