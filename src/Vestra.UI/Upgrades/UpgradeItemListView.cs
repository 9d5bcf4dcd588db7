using System.Globalization;
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Progress;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Upgrades;

/// <summary>
/// One row of the upgrade list: the kind's picture, title and description, the value now and at the next
/// level ("MAX" at the top level), the level with a five-step bar, and the buy button: a coin and the price
/// in coins (hidden at the top level). The row refreshes itself when built and on a language change.
/// </summary>
public class UpgradeItemListView : Panel
{
    private readonly UiContext Ctx;

    public const float RowHeight = 244f;
    private const float RightColumn = 220f;
    private const float TextLeft = 172f;

    public UpgradeType UpgradeType;
    public UpgradeImage? UpgradeImage;
    public readonly UpgradeBadge Image;
    public readonly Label Title;
    public readonly Label Description;
    public readonly Label Value;
    public readonly Label NextValue;
    public readonly Label Level;
    public readonly Button UpgradeButton;
    public readonly Label UpgradeCostLabel;
    /// <summary>The level bar (its fill amount is level / 5).</summary>
    public readonly Panel LevelFill;
    private readonly Label _valueCaption;
    private readonly Label _nextCaption;
    /// <summary>Shown instead of the buy button for a kind that changes nothing in this game.</summary>
    public readonly Label NotAvailable;
    private readonly IDisposable _language;
    private bool _bound;

    public UpgradeItemListView(UiContext ctx) : base(PanelStyle.Raised, "EvoRow")
    {

        Ctx = ctx;
        CornerRadius = 32;
        Height = RowHeight;

        Image = Add(new UpgradeBadge(UpgradeType.ORDER_PROFIT_SUCCESS_PLUS, 1, "Picture"));

        Title = Add(new Label("", "Title") { FontSize = 34, Weight = FontWeight.Bold, Truncate = true });
        Description = Add(new Label("", "Description") { FontSize = 27, Wrap = true, Truncate = true, Color = Theme.Default.TextSecondary, VerticalAlign = VerticalAlign.Top });

        Level = Add(new Label("", "Level") { FontSize = 26, Weight = FontWeight.Bold, Truncate = true });
        var track = _track = Add(new Panel(PanelStyle.Transparent, "LevelTrack") { Color = Theme.Default.Track, CornerRadius = 7, BlocksRaycasts = false });
        LevelFill = track.Add(new Panel(PanelStyle.Middle, "LevelFill") { CornerRadius = 7, FillAmount = 0f, BlocksRaycasts = false });
        LevelFill.Stretch();
        // Four notches split the bar into the five levels.
        for (int i = 1; i < UpgradeTiers.MaxLevel; i++)
        {
            var notch = track.Add(new Panel(PanelStyle.Raised, "Notch") { CornerRadius = 0, BlocksRaycasts = false });
            notch.SetAnchors(new Vector2(i / (float)UpgradeTiers.MaxLevel, 0), new Vector2(i / (float)UpgradeTiers.MaxLevel, 1), new Vector2(-3, 0), new Vector2(3, 0));
        }

        _valueCaption = Add(new Label("", "ValueCaption") { FontSize = 26, Color = Theme.Default.TextMuted, Align = TextAlign.Center, Truncate = true });
        Value = Add(new Label("", "Value") { FontSize = 36, Weight = FontWeight.Bold, Align = TextAlign.Center, Truncate = true });
        _nextCaption = Add(new Label("", "NextCaption") { FontSize = 26, Color = Theme.Default.TextMuted, Align = TextAlign.Center, Truncate = true });
        NextValue = Add(new Label("", "NextValue") { FontSize = 36, Weight = FontWeight.Bold, Align = TextAlign.Center, Color = Theme.Default.UpColor, Truncate = true });

        UpgradeButton = Add(new Button(null, ButtonStyle.Primary, "Buy") { CornerRadius = 28 });
        var coin = UpgradeButton.Add(new Image("ui/coin", "Coin") { PreserveAspect = true });
        coin.Place(Anchor.Center, new Vector2(46, 46), new Vector2(-26, 0));
        UpgradeCostLabel = UpgradeButton.Add(new Label("", "Cost") { FontSize = 40, Weight = FontWeight.Bold, Truncate = true });
        UpgradeCostLabel.SetAnchors(new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(6, 0), new Vector2(-6, 0));

        // In the buy button's place, for a kind that cannot be bought.
        NotAvailable = Add(new Label("", "NotAvailable") { FontSize = 26, Weight = FontWeight.Bold, Align = TextAlign.Center, Color = Theme.Default.TextMuted, Truncate = true, Visible = false });

        Arrange(narrow: false);
        _language = Ctx.OnLanguageChanged(UpdateData);
    }

    private readonly Panel _track;
    private bool _narrow;

    /// <summary>Rows narrower than this (a large interface size in a narrow window) use the narrow arrangement.</summary>
    private const float NarrowBelow = 700f;

    protected internal override void PerformLayout(Vector2 size)
    {
        var narrow = size.X < NarrowBelow;
        if (narrow != _narrow) Arrange(narrow);
    }

    /// <summary>
    /// Full width: picture, then title, text and level bar, then the values and the buy button in a right
    /// column. Narrow: title and text take the width beside a smaller picture, with the level bar under
    /// them, and the values and the buy button share the bottom line.
    /// </summary>
    private void Arrange(bool narrow)
    {
        _narrow = narrow;
        if (!narrow)
        {
            Image.Place(Anchor.CenterLeft, new Vector2(132, 132), new Vector2(22, 0));
            Title.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(TextLeft, 18), new Vector2(-RightColumn - 16, 66));
            Description.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(TextLeft, 70), new Vector2(-RightColumn - 16, 172));
            Level.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(TextLeft, -62), new Vector2(TextLeft + 160, -22));
            Level.Align = TextAlign.Left;
            _track.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(TextLeft + 168, -50), new Vector2(-RightColumn - 16, -36));
            _valueCaption.SetAnchors(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-RightColumn - 8, 16), new Vector2(-116, 46));
            Value.SetAnchors(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-RightColumn - 8, 44), new Vector2(-116, 92));
            _nextCaption.SetAnchors(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-108, 16), new Vector2(-4, 46));
            NextValue.SetAnchors(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-108, 44), new Vector2(-4, 92));
            UpgradeButton.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-RightColumn, -106), new Vector2(-18, -22));
            NotAvailable.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-RightColumn, -106), new Vector2(-18, -22));
            return;
        }
        const float left = 124f;
        Image.Place(Anchor.TopLeft, new Vector2(96, 96), new Vector2(16, 18));
        Level.SetAnchors(new Vector2(0, 0), new Vector2(0, 0), new Vector2(8, 114), new Vector2(120, 146));
        Level.Align = TextAlign.Center;
        Title.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(left, 12), new Vector2(-16, 56));
        Description.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(left, 58), new Vector2(-16, 126));
        _track.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(left, 130), new Vector2(-16, 142));
        _valueCaption.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(16, -98), new Vector2(116, -70));
        Value.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(16, -70), new Vector2(116, -22));
        _nextCaption.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(124, -98), new Vector2(224, -70));
        NextValue.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(124, -70), new Vector2(224, -22));
        UpgradeButton.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-RightColumn, -100), new Vector2(-16, -16));
        NotAvailable.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-RightColumn, -100), new Vector2(-16, -16));
    }

    /// <summary>Binds the row to a kind and to the picture its image comes from, and fills it.</summary>
    public void SetData(UpgradeType upgradeType, UpgradeImage? upgradeImage)
    {
        UpgradeType = upgradeType;
        UpgradeImage = upgradeImage;
        Name = "EvoRow_" + upgradeType;
        _bound = true;
        UpdateData();
    }

    /// <summary>Refreshes every text, the bar and the button from the kind's level.</summary>
    public void UpdateData()
    {
        if (!_bound) return;
        var evolution = Ctx.Game.upgradeManager;
        var level = evolution.GetLevel(UpgradeType);
        var name = UpgradeType.ToString();

        UpgradeButton.Interactable = true;
        Image.Picture = UpgradeImage?.GetImage(UpgradeType, level) ?? new UpgradePicture(UpgradeType, Math.Clamp(level, 1, UpgradeTiers.MaxLevel));
        Image.Dimmed = level < 1;
        Title.Text = Ctx.Translate(name);
        Description.Text = Ctx.Translate(name + "_D");
        _valueCaption.Text = Ctx.Translate("evoNow");
        _nextCaption.Text = Ctx.Translate("evoNext");
        Value.Text = Formats.ToBigPercentString(100f * evolution.GetValue(UpgradeType));
        var available = UpgradeManager.HasEffect(UpgradeType);
        NextValue.Text = !available ? "—"
            : level >= UpgradeTiers.MaxLevel ? "MAX" : Formats.ToBigPercentString(100f * evolution.GetValue(UpgradeType, level + 1));
        NextValue.Color = !available || level >= UpgradeTiers.MaxLevel ? Theme.MiddleColor : Theme.UpColor;
        Level.Text = Ctx.Translate("evoLevel", level);
        LevelFill.FillAmount = level / (float)UpgradeTiers.MaxLevel;
        UpgradeCostLabel.Text = evolution.GetUpgradeCost(UpgradeType).ToString(CultureInfo.InvariantCulture);
        // A kind that changes nothing in this game is shown as not available, with nothing to buy.
        UpgradeButton.Visible = available && level < UpgradeTiers.MaxLevel;
        NotAvailable.Visible = !available;
        NotAvailable.Text = Ctx.Translate("evoNotAvailable");
    }

    protected override void OnDestroyed()
    {
        _language.Dispose();
        base.OnDestroyed();
    }
}
