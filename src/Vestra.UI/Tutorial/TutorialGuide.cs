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
    public readonly TutorialMask Mask;
    /// <summary>Swallows all input while shown (panel steps and the delays of button steps).</summary>
    public readonly Node ScreenBlocker;
    public readonly Panel PanelBottom;
    public readonly Label PanelBottomDescription;
    private readonly Panel _mentorBack;

    /// <summary>A panel narrower than this (a large interface size in a narrow window) shows a smaller mentor.</summary>
    private const float NarrowPanelBelow = 900f;

    /// <summary>In a narrow column the mentor shrinks so that the words keep room beside him.</summary>
    protected internal override void PerformLayout(Vector2 size)
    {
        var mentor = size.X - 2 * PanelMargin < NarrowPanelBelow ? MentorSize * 0.65f : MentorSize;
        _mentorBack.Place(Anchor.TopLeft, new Vector2(mentor, mentor), new Vector2(32, 40));
        PanelBottomDescription.Stretch(mentor + 64, 40, 40, 150);
    }
    public readonly Button TutorialButton;
    public readonly Label TutorialButtonText;
    public readonly Image Mentor;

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

    private Button? _targetButton;
    private Func<bool>? _targetButtonCondition;
    /// <summary>Runs once when the highlighted control is clicked.</summary>
    public Action? EndStepActions;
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

        Mask = Add(new TutorialMask(Ctx));

        ScreenBlocker = Add(new Node("ScreenBlocker") { IsModal = true, Visible = false });
        ScreenBlocker.Stretch();

        PanelBottom = Add(new Panel(PanelStyle.Popup, "PanelBottom") { CornerRadius = 48, BorderColor = Theme.Default.Accent.WithAlpha(0.6f), Visible = false });
        PlacePanel(TutorialPanelPlace.Column);

        var mentorBack = _mentorBack = PanelBottom.Add(new Panel(PanelStyle.Raised, "MentorBack") { CornerRadius = 999, BlocksRaycasts = false });
        mentorBack.Place(Anchor.TopLeft, new Vector2(MentorSize, MentorSize), new Vector2(32, 40));
        Mentor = mentorBack.Add(new Image("tutorial/mentor", "Mentor") { PreserveAspect = true });
        Mentor.Stretch(18, 18, 18, 18);

        PanelBottomDescription = PanelBottom.Add(new Label("", "Description") { FontSize = 34, Wrap = true, ShrinkToFit = true, VerticalAlign = VerticalAlign.Top });
        PanelBottomDescription.Stretch(MentorSize + 64, 40, 40, 150);

        TutorialButton = PanelBottom.Add(new Button("", ButtonStyle.Primary, "OkButton") { CornerRadius = 32 });
        TutorialButton.Place(Anchor.BottomRight, new Vector2(280, 104), new Vector2(-36, -32));
        TutorialButton.Clicked += () => _tutorialButtonAction?.Invoke();
        TutorialButtonText = TutorialButton.Label!;
        TutorialButtonText.FontSize = 40;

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
        Mask.Init();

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
        var turnButton = menu.TurnButton.GetButton();
        var newsButton = menu.News.GetButton();
        var productsButton = menu.Products.GetButton();

        void EnsureNews()
        {
            var news = Ctx.Game.newsManager;
            if (news.GetAll().Count == 0) news.AddTutorialNews();
        }
        void NewsScreen() => gui.ShowScreen(gui.newsScreen);
        void NewsPopup() => gui.newsScreen.GetFirst()?.ShowNewsPopup();
        void OrderPopup() => ProductListView.OpenOrder(Ctx, WheatKey);
        void ProductPopup() => ProductListView.OpenProduct(Ctx, WheatKey);
        // A press the game refuses (the turn button then leads to the block) does not end the step.
        void TurnStep() => StartDelay(0.5f, () => SetButton(turnButton, () => Ctx.Game.GetTurnBlocker() is null));

        steps = new List<Action>(StepsCount)
        {
            /* 0 */ () => PanelStep("tutorial1"),
            /* 1 */ TurnStep,
            /* 2 */ () =>
            {
                EndStepActions = () => Ctx.Game.newsManager.AddTutorialNews();
                ButtonStep(0.5f, () => newsButton);
            },
            /* 3 */ () => { EnsureNews(); NewsScreen(); PanelStep("tutorial20"); },
            /* 4 */ () => { EnsureNews(); NewsScreen(); ButtonStep(0.5f, () => gui.newsScreen.GetFirst()?.GetButton()); },
            /* 5 */ () => { EnsureNews(); NewsScreen(); NewsPopup(); PanelStep("tutorial21"); },
            /* 6 */ () => { EnsureNews(); NewsScreen(); NewsPopup(); ButtonStep(0.5f, () => Ctx.Popups.Find<NewsPopup>()?.CloseButton); },
            /* 7 */ () => { NewsScreen(); ButtonStep(0.5f, () => productsButton); },
            /* 8 */ () => ButtonStep(1f, () => gui.productScreen.GetProductButton(WheatKey)),
            /* 9 */ () => { ProductPopup(); PanelStep("tutorial22"); },
            /* 10 */ () => { ProductPopup(); ButtonStep(1f, () => Ctx.Popups.Find<ProductPopup>()?.OrderButton); },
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
        ScreenBlocker.Visible = true;
        ShowBottomPanel(PanelDelay, Ctx.Translate(key), Ctx.Translate("ok"), AdvanceFromPanel);
    }

    private void AdvanceFromPanel()
    {
        step++;
        SetStep();
        PanelBottom.Visible = false;
    }

    /// <summary>Waits <paramref name="delay"/> seconds with input blocked, then highlights the control <paramref name="control"/> finds then.</summary>
    private void ButtonStep(float delay, Func<Button?> control) => StartDelay(delay, () => SetButton(control(), null));

    private void FinishStep()
    {
        step = FinishedStep;
        SetStep();
        Ctx.Game.analytics.LogEvent("TutorialComplete");
        UnsubscribeLanguage();
        ScreenBlocker.Visible = false;
        PanelBottom.Visible = false;
        StopMentorAnimation();
    }

    // ---- the panel ----------------------------------------------------------------------------

    /// <summary>
    /// Shows the message panel: it grows in after <paramref name="delay"/> seconds, the message is typed in,
    /// and the button (when <paramref name="buttonText"/> is given) bounces in and runs <paramref name="buttonAction"/>.
    /// </summary>
    public void ShowBottomPanel(float delay, string message, string? buttonText, Action? buttonAction)
    {
        PanelBottom.Visible = true;
        Ctx.Tweens.KillTweens(PanelBottom);
        if (delay > 0f)
        {
            PanelBottom.Scale = Vector2.Zero;
            Ctx.Tweens.ScaleTo(PanelBottom, 1f, PanelGrowSeconds, Ease.OutExpo).SetDelay(delay);
        }
        else
        {
            PanelBottom.Scale = Vector2.One;
        }

        _typing?.Kill();
        PanelBottomDescription.Text = "";
        _typing = Ctx.Tweens.Typing(t => PanelBottomDescription.Text = t, message ?? "", TypingSeconds)
            .SetDelay(Math.Max(0f, delay) + 0.2f).SetTarget(PanelBottomDescription);

        if (buttonText is not null)
        {
            Ctx.Tweens.KillTweens(TutorialButton);
            TutorialButton.Visible = true;
            TutorialButtonText.Text = buttonText;
            _tutorialButtonAction = buttonAction;
            if (delay > 0f)
            {
                TutorialButton.Scale = Vector2.Zero;
                // Reduce motion: the button grows in without bouncing.
                var ease = Ctx.HostSettings.ReduceMotion ? Ease.OutQuad : Ease.OutBounce;
                Ctx.Tweens.ScaleTo(TutorialButton, 1f, ButtonGrowSeconds, ease).SetDelay(delay + 1.4f);
            }
            else
            {
                // Without a delay there is no growing in: the button shows at once.
                TutorialButton.Scale = Vector2.One;
            }
            // The step's one button takes the keyboard focus: Enter or Space goes on at once.
            Root?.Focus.Set(TutorialButton);
        }
        else
        {
            TutorialButton.Visible = false;
            _tutorialButtonAction = null;
            if (Root?.Focus.Focused == TutorialButton) Root.Focus.Set(null);
        }
        Root?.EnsureLayout();
    }

    /// <summary>The panel's text as typed so far.</summary>
    public string PanelText => PanelBottomDescription.Text;

    public bool PanelVisible => PanelBottom.Visible;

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
        if (Mask.IsOpen && Mask.Control is { IsDestroyed: false } control)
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
            PanelBottom.SetAnchors(Anchor.TopLeft, rightTop, left + new Vector2(0, PanelMargin), right + new Vector2(0, PanelMargin + PanelHeight));
            return;
        }
        var rightAnchor = place == TutorialPanelPlace.ColumnBesidePane ? Anchor.BottomLeft : Anchor.BottomRight;
        PanelBottom.SetAnchors(Anchor.BottomLeft, rightAnchor, left + new Vector2(0, -PanelMargin - PanelHeight), right + new Vector2(0, -PanelMargin));
    }

    // ---- button steps -------------------------------------------------------------------------

    /// <summary>Blocks input for <paramref name="delay"/> seconds, then runs <paramref name="afterAction"/>. Ignored while a delay runs.</summary>
    public void StartDelay(float delay, Action afterAction)
    {
        if (delayRunning is not null) return;
        ScreenBlocker.Visible = true;
        delayRunning = Ctx.Tweens.DelayedCall(delay, () =>
        {
            if (IsDestroyed) return;
            ScreenBlocker.Visible = false;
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
            EndStepActions?.Invoke();
            EndStepActions = null;
            NextStep();
            return;
        }
        _targetButton = button;
        _targetButtonCondition = condition;
        button.Clicked += ButtonClickEvent;
        _shine = button.Add(new ShineEffect(Ctx)).Play(ShinePause, ShinePasses);
        Mask.Play(button, true);
    }

    /// <summary>The highlighted control was clicked (after its own listeners): moves to the next step.</summary>
    public void ButtonClickEvent()
    {
        if (_targetButtonCondition is not null && !_targetButtonCondition()) return;
        if (_targetButton is { } button) button.Clicked -= ButtonClickEvent;
        _shine?.Destroy();
        _shine = null;
        var end = EndStepActions;
        EndStepActions = null;
        end?.Invoke();
        Mask.Close();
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
            .SetLoops(MentorCycles).SetDecorative().SetTarget(Mentor);
        _mentorShake = engine.Shake(() => Mentor.Rotation, r => Mentor.Rotation = r, 5f, 15f, vibrato: 2, randomness: 90f, fadeOut: false)
            .SetLoops(MentorCycles).SetDecorative().SetTarget(Mentor);
    }

    private void SetMentorYaw(float degrees)
    {
        _mentorYaw = degrees;
        Mentor.Scale = new Vector2(MathF.Cos(degrees * MathF.PI / 180f), 1f);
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
