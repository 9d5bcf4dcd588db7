/*
 * Shows the player's credit figures and offers six buttons that change the credit by fixed
 * amounts. SetData is the single place where figures, usage bar, notice and button states are read
 * from the wallet; it runs when the popup is shown, on Update, after each step and on the game's
 * ChangeProductEvent. That event is subscribed in OnShown and released in OnHidden or OnDestroyed,
 * with _game recording the subscription. Translated texts are kept apart in UpdateLabels, so a
 * language change does not touch the figures.
 */
using System.Collections.Immutable;
using System.Numerics;
using Vestra.Game.Core;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Finance;

/// <summary>
/// Takes or repays credit in steps of 1,000, 10,000 and 100,000, showing the credit, its limit, its daily
/// commission and the available money. A step that would break a limit is disabled; while an investor's
/// money is in play (a started investing mission) every step is disabled and a notice says why. While
/// shown it refreshes on every price change.
/// </summary>
public class CreditPopup : PopupController
{
    /// <summary>
    /// SetData pairs these by index with RepayButtons and RaiseButtons, so all three need the same
    /// order and length. The constructor passes the same amounts to AddStep by hand; change them
    /// together.
    /// </summary>
    public static readonly ImmutableArray<double> Steps = [1000, 10000, 100000];

    public readonly TextMoney CreditValue;
    public readonly TextMoney CreditMaxValue;
    public readonly TextMoney ComissionValue;
    public readonly TextMoney AvailableFinds;
    /// <summary>Shown exactly while credit cannot be changed.</summary>
    public readonly Node Restriction;
    private readonly Label _restrictionText;
    private readonly Label _hint;
    private readonly Panel _usageFill;

    public readonly Button m1k, p1k, m10k, p10k, m100k, p100k;

    /// <summary>
    /// Label and translation key pairs of the card rows: AddRow hands the list to CardRow, and
    /// UpdateLabels walks it to set the texts.
    /// </summary>
    private readonly List<(Label Label, string Key)> _captions = new();
    private readonly Label _repayHeader;
    private readonly Label _takeHeader;
    /// <summary>
    /// The game whose price event this popup listens to, null while it listens to none. Keeping the
    /// reference lets ReleaseLogic unsubscribe from that same game even if Ctx.Game has changed
    /// since.
    /// </summary>
    private TradingGame? _game;

    public CreditPopup(UiContext ctx) : base(ctx, "CreditPopup", new Vector2(960, 1220))
    {
        var card = Content.Add(StatisticsPopup.Card("Values"));
        // Four rows of 80, the height AddRow passes, plus 16 make 336, which leaves 24 free above
        // the usage bar at 360.
        card.StretchHorizontally(0, 4 * 80 + 16);
        CreditValue = AddRow(card, 0, "Credit", "creditValue");
        CreditMaxValue = AddRow(card, 1, "CreditMax", "creditMax");
        ComissionValue = AddRow(card, 2, "Commission", "creditCommission");
        AvailableFinds = AddRow(card, 3, "Available", "creditAvailable");
        CreditValue.Color = Theme.Default.MiddleColor;

        // How much of the limit is taken.
        var track = Content.Add(new Panel(PanelStyle.Transparent, "Usage") { CornerRadius = 9, Color = Theme.Default.Track, BlocksRaycasts = false });
        track.StretchHorizontally(360, 18, 8, 8);
        _usageFill = track.Add(new Panel(PanelStyle.Middle, "Fill") { CornerRadius = 9, FillAmount = 0f, BlocksRaycasts = false });
        _usageFill.Stretch();

        Restriction = Content.Add(new Panel(PanelStyle.Transparent, "Restriction")
        {
            CornerRadius = 26, Color = Theme.Default.MiddleColor.WithAlpha(0.14f), BorderColor = Theme.Default.MiddleColor, BlocksRaycasts = false, Visible = false,
        });
        Restriction.StretchHorizontally(408, 132);
        var lockIcon = Restriction.Add(new Image("ui/lock", "Icon") { PreserveAspect = true, Tint = Theme.Default.MiddleColor });
        lockIcon.Place(Anchor.CenterLeft, new Vector2(52, 52), new Vector2(28, 0));
        _restrictionText = Restriction.Add(new Label("", "Text") { FontSize = 30, Wrap = true, Truncate = true, Color = Theme.Default.TextPrimary });
        _restrictionText.Stretch(100, 10, 24, 10);
        _hint = Content.Add(new Label("", "Hint") { FontSize = 30, Wrap = true, Truncate = true, Color = Theme.Default.TextSecondary });
        // Occupies the same strip as Restriction (408 to 540), which works because SetData shows
        // exactly one of the two.
        _hint.StretchHorizontally(408, 132, 8, 8);

        _repayHeader = Content.Add(StatisticsPopup.SectionHeader("RepayHeader"));
        _repayHeader.SetAnchors(new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(8, 560), new Vector2(-8, 604));
        _takeHeader = Content.Add(StatisticsPopup.SectionHeader("TakeHeader"));
        _takeHeader.SetAnchors(new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(16, 560), new Vector2(0, 604));

        m1k = AddStep("m1k", -1000, 0);
        p1k = AddStep("p1k", 1000, 0);
        m10k = AddStep("m10k", -10000, 1);
        p10k = AddStep("p10k", 10000, 1);
        m100k = AddStep("m100k", -100000, 2);
        p100k = AddStep("p100k", 100000, 2);
    }

    /// <summary>True while credit cannot be changed (a started investing mission).</summary>
    public bool IsRestricted => Restriction.Visible;

    /// <summary>The repay buttons, by step (1,000, 10,000, 100,000).</summary>
    public IReadOnlyList<Button> RepayButtons => new[] { m1k, m10k, m100k };

    /// <summary>The raise buttons, by step.</summary>
    public IReadOnlyList<Button> RaiseButtons => new[] { p1k, p10k, p100k };

    /// <summary>The open copy refreshes and stays open.</summary>
    public CreditPopup Update()
    {
        // Refreshes directly, so the figures are current whether or not Show leads to OnShown for
        // a copy that is already open.
        SetData();
        Show();
        return this;
    }

    /// <summary>Shows the figures and enables the steps the limits allow.</summary>
    private void SetData()
    {
        if (Ctx.Game is null) return;
        var game = Ctx.Game;
        var wallet = game.walletManager;
        double credit = wallet.GetCredit();
        double maximum = wallet.GetMaxCredit();
        double available = wallet.GetAvailableMoney();

        CreditValue.UpdateMoney(Formats.FormatMoney(credit));
        CreditMaxValue.UpdateMoney(Formats.FormatMoney(maximum));
        // The commission is negated for display only: 50 from the wallet is formatted as -50,
        // while SetPayColor below receives the plain 50.
        ComissionValue.UpdateMoney(Formats.FormatMoney(-wallet.GetCreditDayCommission()));
        AvailableFinds.UpdateMoney(Formats.FormatMoney(available));
        StatisticsPopup.SetPayColor(ComissionValue, wallet.GetCreditDayCommission());
        // Without the check a limit of zero would divide by zero. A credit of 25,000 with a limit
        // of 100,000 fills 0.25 of the bar.
        _usageFill.FillAmount = maximum > 0 ? (float)(credit / maximum) : 0f;

        bool blocked = !wallet.CanChangeCredit();
        // This visibility is also the state that IsRestricted reports, so nothing else should
        // switch it.
        Restriction.Visible = blocked;
        _hint.Visible = !blocked;

        // Each property builds a new array on every call, so both are fetched once before the
        // loop.
        var repay = RepayButtons;
        var raise = RaiseButtons;
        for (int i = 0; i < Steps.Length; i++)
        {
            double s = Steps[i];
            // Repaying is a negative step: for i = 1, m10k asks the wallet about -10,000 and p10k
            // about 10,000. The wallet's answer alone sets the buttons; blocked only chooses
            // between notice and hint.
            repay[i].Interactable = wallet.CanStepCredit(-s);
            raise[i].Interactable = wallet.CanStepCredit(s);
        }
    }

    public override void UpdateLabels()
    {
        Title.Text = Ctx.Translate("creditTitle");
        foreach (var (label, key) in _captions) label.Text = Ctx.Translate(key);
        _restrictionText.Text = Ctx.Translate("creditRestriction");
        _hint.Text = Ctx.Translate("creditHint");
        _repayHeader.Text = Ctx.Translate("creditRepay").ToUpperInvariant();
        _takeHeader.Text = Ctx.Translate("creditTake").ToUpperInvariant();
    }

    protected override void OnShown()
    {
        SetData();
        // The figures are refreshed on every showing, but the event is subscribed only once; a
        // second showing without a hide between would otherwise add a second handler.
        if (_game is not null || Ctx.Game is null) return;
        _game = Ctx.Game;
        _game.ChangeProductEvent += SetData;
    }

    protected override void OnHidden() => ReleaseLogic();

    /// <summary>
    /// Releases here as well, because destruction may come without a hide; the event would
    /// otherwise keep calling into a destroyed popup.
    /// </summary>
    protected override void OnDestroyed()
    {
        ReleaseLogic();
        base.OnDestroyed();
    }

    /// <summary>
    /// May be called repeatedly: after the first call _game is null and the rest is skipped.
    /// </summary>
    private void ReleaseLogic()
    {
        if (_game is null) return;
        _game.ChangeProductEvent -= SetData;
        _game = null;
    }

    private void Step(double value)
    {
        if (Ctx.Game is null) return;
        Ctx.Game.walletManager.AddCredit(value);
        // Refreshes at once instead of waiting for the next price change, so steps that the new
        // credit rules out are disabled straight away.
        SetData();
    }

    private Button AddStep(string name, double value, int row)
    {
        bool raise = value > 0;
        const float height = 108f, gap = 16f, top = 616f;
        // Row 2 starts at 616 + 2 × 124 = 864 and ends at 972.
        float y = top + row * (height + gap);
        var button = Content.Add(new Button(StepText(value), raise ? ButtonStyle.Up : ButtonStyle.Secondary, name) { CornerRadius = 30 });
        // The sign of the value picks the column: repay buttons take the left half, raise buttons
        // the right, and each gives up 8 of the gap of 16 in the middle.
        button.SetAnchors(new Vector2(raise ? 0.5f : 0f, 0), new Vector2(raise ? 1f : 0.5f, 0),
            new Vector2(raise ? gap / 2 : 0, y), new Vector2(raise ? 0 : -gap / 2, y + height));
        button.Label!.FontSize = 42;
        button.Clicked += () => Step(value);
        return button;
    }

    /// <summary>"+$1K", "-$10K", "+$100K".</summary>
    private string StepText(double value) =>
        (value > 0 ? "+$" : "-$") + (Math.Abs(value) / 1000).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "K";

    /// <summary>
    /// The row height of 80 must match the card height set in the constructor.
    /// </summary>
    private TextMoney AddRow(Node card, int index, string name, string captionKey) =>
        StatisticsPopup.CardRow(Ctx, card, index, 80f, name, captionKey, _captions, valueFontSize: 40);
}
