/*
 * Displays a mission as a tappable row and opens its popup. SetData binds the mission and fills
 * the whole row; after that UpdateData alone renews the day count, and UpdateLabels alone renews
 * the icon and name, which is also what a language change triggers. Until SetData is called the
 * row is empty and taps do nothing. The language subscription is taken in the constructor and
 * belongs to the row, which drops it when destroyed.
 */
using System.Globalization;
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Progress;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Missions;

/// <summary>
/// One row of the missions screen: the kind's picture, the mission's name and the days passed out of its
/// length. Tapping it opens the mission's popup. The row refills its name when the language changes.
/// </summary>
public class MissionListView : Button
{
    private readonly UiContext Ctx;

    /// <summary>
    /// The 104 high icon tile is centred in this height, which leaves 23 above and below it.
    /// </summary>
    public const float RowHeight = 150f;

    public readonly Image IconImage;
    public readonly Label NameLabel;
    public readonly Label Duration;
    /// <summary>
    /// These four picture names can be changed per row, but a new value appears only at the next
    /// UpdateLabels.
    /// </summary>
    public string OrderSprite = MissionPopupParts.OrderSprite;
    public string InvestingSprite = MissionPopupParts.InvestingSprite;
    public string InsideSprite = MissionPopupParts.InsideSprite;
    public string CoinForMoneySprite = MissionPopupParts.CoinForMoneySprite;

    private MissionData? _mission;
    private readonly IDisposable _language;

    public MissionListView(UiContext ctx) : base(null, ButtonStyle.Ghost, "MissionListView")
    {

        Ctx = ctx;
        CornerRadius = 32;
        Height = RowHeight;
        Clicked += SelectClick;

        // The card and the icon's back do not block raycasts, so a tap on them still reaches the
        // row, which is itself the button.
        var card = Add(new Panel(PanelStyle.Panel, "Card") { CornerRadius = 32, BlocksRaycasts = false });
        card.Stretch(0, 0, 0, 0);
        var iconBack = Add(new Panel(PanelStyle.Raised, "IconBack") { CornerRadius = 28, BlocksRaycasts = false });
        iconBack.Place(Anchor.CenterLeft, new Vector2(104, 104), new Vector2(24, 0));
        IconImage = iconBack.Add(new Image(null, "Icon") { PreserveAspect = true });
        IconImage.Stretch(14, 14, 14, 14);

        NameLabel = Add(new Label("", "Name") { FontSize = 38, Weight = FontWeight.Bold, Truncate = true });
        // The name begins at 156, 28 past the icon tile (24 + 104), and stops 230 short of the
        // right edge to leave room for the calendar and the days. Longer names are truncated.
        NameLabel.SetAnchors(new Vector2(0, 0), new Vector2(1, 1), new Vector2(156, 0), new Vector2(-230, 0));

        var clock = Add(new Image("ui/calendar", "DaysIcon") { PreserveAspect = true, Tint = Theme.Default.TextSecondary });
        clock.Place(Anchor.CenterRight, new Vector2(40, 40), new Vector2(-176, 0));
        Duration = Add(new Label("", "Duration") { FontSize = 36, Align = TextAlign.Right, Color = Theme.Default.TextSecondary });
        Duration.SetAnchors(new Vector2(1, 0), new Vector2(1, 1), new Vector2(-168, 0), new Vector2(-32, 0));

        // Subscribed last because the callback writes to the icon and name controls, which must
        // exist by then.
        _language = Ctx.OnLanguageChanged(UpdateLabels);
    }

    /// <summary>The shown mission.</summary>
    public MissionData? Mission => _mission;

    /// <summary>
    /// The mission must not be null, since its runtime type is read for the row's name. Rows with
    /// missions of the same type get the same Name, such as "Mission_MissionDataOrder".
    /// </summary>
    public void SetData(MissionData mission)
    {
        _mission = mission;
        Name = "Mission_" + mission.GetType().Name;
        UpdateLabels();
        UpdateData();
    }

    /// <summary>Refreshes the days passed: the mission's turn of its period.</summary>
    public void UpdateData()
    {
        if (_mission is null) return;
        // Turn 3 of a period of 10 reads "3/10".
        Duration.Text = _mission.GetTurn().ToString(CultureInfo.InvariantCulture) + "/" + _mission.GetPeriod().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The icon and the name of the mission's kind in the current language.</summary>
    public void UpdateLabels()
    {
        // With no mission, or one of a type not listed here, the icon and name stay as they were,
        // so a new kind of mission needs its own case.
        switch (_mission)
        {
            case MissionDataOrder order:
                IconImage.Sprite = OrderSprite;
                // The cast comes before the multiplication, so the order's total is computed as a
                // double: 50,000 times 100,000 gives 5,000,000,000, which an int could not hold.
                NameLabel.Text = Ctx.Translate("order") + ": " + Ctx.Translate(order.GetProductKey())
                             + " (" + Formats.FormatMoney((double)order.GetProductOpenCost() * order.GetAmount(), false) + ")";
                break;
            case MissionDataInvesting investing:
                IconImage.Sprite = InvestingSprite;
                NameLabel.Text = Ctx.Translate("investing") + ": " + Formats.FormatMoney(investing.GetInvesting());
                break;
            case MissionDataInside:
                IconImage.Sprite = InsideSprite;
                NameLabel.Text = Ctx.Translate("inside");
                break;
            case MissionCoinForMoney:
                IconImage.Sprite = CoinForMoneySprite;
                NameLabel.Text = Ctx.Translate("coinsForMoney");
                break;
        }
    }

    public void SelectClick()
    {
        if (_mission is not null) MissionPopups.Open(Ctx, _mission);
    }

    protected override void OnDestroyed()
    {
        // Ends the language callback, which would otherwise go on updating the labels of a
        // destroyed row.
        _language.Dispose();
        base.OnDestroyed();
    }
}
