using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Progress;
using Vestra.Game.Services;
using Vestra.UI.Settings;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Tweens;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;
using Vestra.UI.Trading;

namespace Vestra.UI.Finance;

/// <summary>
/// The daily bonus (a new copy each time, destroyed when closed): three closed cases shake in turn
/// until the player opens one; the opened case reveals the reward drawn when the popup opened, which
/// an advert ("REWARD_BONUS") can double before the player collects it.
/// </summary>
public class DailyBonusPopup : PopupController
{
    public const string AdTag = "REWARD_BONUS";
    public const string CaseSprite = "bonus/case";
    public const string CaseOpenedSprite = "bonus/case_open";
    /// <summary>Seconds between the click on a case and the two buttons.</summary>
    public const float ButtonsDelay = 3f;

    private const float CaseSize = 240f;
    private const float CaseSpacing = 290f;
    /// <summary>The width the three cases are laid out in: the content of a full-width window.</summary>
    private const float StageWidth = 848f;

    public readonly Button case_1, case_2, case_3;
    public readonly Image caseOpened;
    public readonly Label Hint;
    public readonly Node rewardGO;
    public readonly Image rewardImage;
    public readonly Label rewardValueText;
    public readonly Button adsBonusButton;
    public readonly Label bonusButtonLabel;
    public readonly Button getButton;
    private readonly Node _stage;

    private DailyBonus _bonus;
    private Sequence? casesIntroAnim;
    private Sequence? _openAnim;
    private DelayedCall? _buttonsCall;
    private bool _opened;
    private bool _collected;

    public DailyBonusPopup(UiContext ctx) : base(ctx, "DailyBonusPopup", new Vector2(960, 1200))
    {
        _bonus = new DailyBonus(ctx.Game);
        var theme = Theme.Default;
        Hint = Content.Add(new Label("", "Hint") { Wrap = true, Align = TextAlign.Center, FontSize = 38, Color = theme.TextSecondary });
        Hint.StretchHorizontally(0, 90);

        // The cases keep their spacing and shrink together in a narrow window.
        var stage = Content.Add(new FitBox(new Vector2(StageWidth, 380), "Cases", "CasesBox"));
        stage.StretchHorizontally(100, 380);
        _stage = stage.Content;
        case_1 = AddCase(1, -CaseSpacing);
        case_2 = AddCase(2, 0);
        case_3 = AddCase(3, CaseSpacing);

        caseOpened = _stage.Add(new Image(CaseOpenedSprite, "CaseOpened") { PreserveAspect = true, BlocksRaycasts = false, Alpha = 0f, Visible = false });
        caseOpened.Place(Anchor.Center, new Vector2(CaseSize * 1.45f));

        rewardGO = Content.Add(new Panel(PanelStyle.Raised, "Reward") { CornerRadius = 36, BlocksRaycasts = false, Scale = Vector2.Zero });
        rewardGO.Place(Anchor.TopCenter, new Vector2(560, 140), new Vector2(0, 500));
        rewardImage = rewardGO.Add(new Image(null, "Picture") { PreserveAspect = true, BlocksRaycasts = false });
        rewardImage.Place(Anchor.CenterLeft, new Vector2(104, 104), new Vector2(32, 0));
        rewardValueText = rewardGO.Add(new Label("", "Value") { FontSize = 56, Weight = FontWeight.Bold, Truncate = true, Color = theme.UpColor });
        rewardValueText.Stretch(160, 0, 24, 0);

        adsBonusButton = Content.Add(TradePopupParts.AdsButton(out bonusButtonLabel));
        adsBonusButton.Name = "AdsButton";
        adsBonusButton.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -2 * theme.ButtonHeight - 24), new Vector2(0, -theme.ButtonHeight - 24));
        adsBonusButton.Clicked += AdsClick;
        getButton = Content.Add(new Button("", ButtonStyle.Up, "GetButton") { CornerRadius = 32 });
        getButton.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -theme.ButtonHeight), Vector2.Zero);
        getButton.Clicked += GetRewardButtonClick;
    }

    private Button AddCase(int number, float x)
    {
        var button = _stage.Add(new Button("", ButtonStyle.Ghost, "Case" + number) { CornerRadius = 40 });
        button.Place(Anchor.Center, new Vector2(CaseSize), new Vector2(x, 0));
        var picture = button.Add(new Image(CaseSprite, "Picture") { PreserveAspect = true, BlocksRaycasts = false });
        picture.Stretch(8, 8, 8, 8);
        button.Clicked += () => CaseClick(number);
        return button;
    }

    /// <summary>Whether a bonus is due at start-up: no tutorial and more than two hours since the last showing.</summary>
    public static bool IsReadyToShow(TradingGame game) => DailyBonus.IsReadyToShow(game);

    /// <summary>The reward of this showing: drawn when it opened.</summary>
    public DailyBonus Bonus => _bonus;

    public int rewardType => (int)_bonus.rewardType;
    public float rewardValue => _bonus.rewardValue;

    /// <summary>Whether a case was opened.</summary>
    public bool Opened => _opened;

    /// <summary>
    /// Once a reward is revealed, only collecting leaves the popup (closing otherwise would award
    /// nothing and still spend the bonus): no close button, and Esc is held back.
    /// </summary>
    public override bool ClosesOnEscape => !_opened || _collected;

    /// <summary>Shown: builds the idle shake, draws the reward, hides the buttons and restarts the wait.</summary>
    protected override void OnShown()
    {
        BuildIntroAnimation();
        _bonus = DailyBonus.Open(Ctx.Game);
        SetBonus();
        adsBonusButton.Visible = false;
        getButton.Visible = false;
        UpdateLabels();
    }

    /// <summary>The cases shake one after the other (1 s each), then rest 2 s; from 3 s on, 20 times.</summary>
    private void BuildIntroAnimation()
    {
        casesIntroAnim?.Kill();
        casesIntroAnim = null;
        if (Ctx.HostSettings.ReduceMotion) return;
        var engine = Ctx.Tweens;
        var seq = engine.Sequence();
        foreach (var c in new[] { case_1, case_2, case_3 })
        {
            var node = c;
            seq.Append(engine.Shake(() => node.Rotation, v => node.Rotation = v, 30f, 1f, 10, 50f, fadeOut: true).SetTarget(node));
        }
        seq.AppendInterval(2f);
        seq.SetDelay(3f).SetLoops(20);
        casesIntroAnim = seq;
    }

    private void SetBonus()
    {
        rewardImage.Sprite = Ctx.Sprites?.GetSprite(PictureSprite(_bonus.rewardType));
        rewardValueText.Text = ValueText();
    }

    /// <summary>The sprite behind each reward picture.</summary>
    public static string PictureSprite(DailyBonusRewardType type) => type switch
    {
        DailyBonusRewardType.Money => "ui/cash",
        DailyBonusRewardType.Ingots => "ui/ingot",
        DailyBonusRewardType.Exp => "ui/level",
        _ => "ui/coin",
    };

    private string ValueText()
    {
        var text = _bonus.rewardType switch
        {
            DailyBonusRewardType.Money => Formats.FormatMoney(_bonus.doubled ? _bonus.rewardValue / 2 : _bonus.rewardValue),
            DailyBonusRewardType.Exp => Ctx.Translate(DailyBonus.EXP_VALUE_KEY, (_bonus.doubled ? _bonus.rewardValue / 2 : _bonus.rewardValue).ToString("0", System.Globalization.CultureInfo.InvariantCulture)),
            _ => ((long)(_bonus.doubled ? _bonus.rewardValue / 2 : _bonus.rewardValue)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        return _bonus.doubled ? text + " X2" : text;
    }

    /// <summary>Opens case 1 (left), 2 (middle) or 3 (right); the reward is the one drawn at opening.</summary>
    public void CaseClick(int caseNumber)
    {
        if (_opened || caseNumber < 1 || caseNumber > 3) return;
        _opened = true;
        CloseButton.Visible = false;
        casesIntroAnim?.Complete();
        casesIntroAnim?.Kill();
        casesIntroAnim = null;
        var engine = Ctx.Tweens;
        Ctx.Tweens.FadeTo(Hint, 0f, 1f);
        var cases = new[] { case_1, case_2, case_3 };
        var chosen = cases[caseNumber - 1];
        foreach (var c in cases) { c.Rotation = 0f; c.Interactable = false; }
        chosen.BringToFront();
        caseOpened.Visible = true;
        caseOpened.BringToFront();

        var seq = engine.Sequence();
        float t = 0f;
        foreach (var other in cases)
            if (other != chosen) seq.Insert(0f, Ctx.Tweens.FadeTo(other, 0f, 1f));
        if (caseNumber != 2)
        {
            seq.Insert(0f, Ctx.Tweens.MoveTo(chosen, case_2.Position, 1f));
            t = 1f;
        }
        seq.Insert(t, Ctx.Tweens.ScaleTo(chosen, 2f, 1f));
        seq.Insert(t + 1f, Ctx.Tweens.ScaleTo(chosen, 0f, 0.1f));
        var fade = caseNumber == 3 ? 0.2f : 1f;
        seq.Insert(t + 1.1f, Ctx.Tweens.FadeTo(caseOpened, 1f, fade));
        float shakeAt = caseNumber == 2 ? 1f : 2f;
        seq.Insert(shakeAt, engine.Shake(() => caseOpened.Scale, v => caseOpened.Scale = v, Vector2.One, 1f, 10, 90f, fadeOut: true).SetTarget(caseOpened));
        float rewardAt = caseNumber == 2 ? 1.5f : 2.5f;
        var rewardEnd = rewardGO.Position;
        seq.InsertCallback(rewardAt, () =>
        {
            // The display starts on the opened case and flies down to its place while it grows.
            var from = caseOpened.WorldRect;
            var to = rewardGO.WorldRect;
            rewardGO.Position = rewardEnd + new Vector2(from.X + from.Width / 2 - (to.X + to.Width / 2), from.Y + from.Height / 2 - (to.Y + to.Height / 2));
        });
        seq.Insert(rewardAt, Ctx.Tweens.ScaleTo(rewardGO, 1f, 1f, Ease.OutSine));
        seq.Insert(rewardAt, Ctx.Tweens.MoveTo(rewardGO, rewardEnd, 0.5f, Ease.OutSine));
        _openAnim = seq;
        _buttonsCall = engine.DelayedCall(ButtonsDelay, ShowButtons);
    }

    private void ShowButtons()
    {
        if (IsDestroyed) return;
        adsBonusButton.Visible = !_bonus.doubled;
        getButton.Visible = true;
    }

    /// <summary>Asks for the "REWARD_BONUS" advert; its reward doubles the amount (" X2"). The button rests 2 s.</summary>
    public void AdsClick()
    {
        if (!_opened || _bonus.doubled || _collected) return;
        adsBonusButton.DisableFor(2f);
        var bonus = _bonus;
        Ctx.Ads?.ShowRewardedAd(AdTag, () => OnAdWatched(bonus));
    }

    private void OnAdWatched(DailyBonus bonus)
    {
        // A late reward is dropped when the popup is gone or the reward was collected already.
        if (IsDestroyed || _collected || !ReferenceEquals(bonus, _bonus) || bonus.doubled) return;
        adsBonusButton.Visible = false;
        bonus.Double();
        rewardValueText.Text = ValueText();
    }

    /// <summary>Books the reward, sends "DailyBonus" and closes.</summary>
    public void GetRewardButtonClick()
    {
        if (!_opened || _collected) return;
        _collected = true;
        _bonus.Collect();
        Close();
    }

    public override void UpdateLabels()
    {
        Title.Text = Ctx.Translate("dailyBonusTitle");
        Hint.Text = Ctx.Translate("dailyBonusHint");
        bonusButtonLabel.Text = Ctx.Translate("dailyBonusButton") + " X2";
        getButton.Text = Ctx.Translate("dailyBonusCollect");
        rewardValueText.Text = ValueText();
    }

    protected override void OnHidden()
    {
        casesIntroAnim?.Kill();
        _openAnim?.Kill();
        _buttonsCall?.Cancel();
    }
}
