/*
 * Builds its widgets once in the constructor and fills them later: showing the popup, or handing
 * it another mission through Update, runs SetData, which looks up the mission's order and the
 * product's controller and then calls UpdateData. UpdateData has UpdateLabels write the texts,
 * then picks the layout for a waiting or an accepted mission and feeds the chart. The buy and sell
 * buttons both go through Accept, which repeats the checks, starts the mission, looks the order up
 * again and redraws. The fields mission, Order and productController are shared by these steps, so
 * they must be set before a refresh.
 */
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.Game.Progress;
using Vestra.Game.Trade;
using Vestra.UI.Market;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;
using Vestra.UI.Trading;

namespace Vestra.UI.Missions;

/// <summary>
/// A client's order to hold: the product, the quantity, the client's price, the price now and the chart.
/// A waiting offer is accepted by buying or selling (refused while the product has a position, no slot is
/// free or the money does not cover it); an accepted one shows its order's direction and profit and can
/// be closed at any time. Refreshes on each day turn and closes itself when its mission is removed.
/// </summary>
public class MissionOrderPopup : PopupController
{
    /// <summary>The notice when the product already has a position (plain text, not a key).</summary>
    public const string HasOrderMessage = "has order";

    public readonly Label ProductValue;
    public readonly MissionInfoRow OrderType;
    public readonly MissionInfoRow Amount;
    public readonly MissionInfoRow DaysValue;
    /// <summary>
    /// The mission's price for one unit, whereas OrderPriceValue is the sum for the whole amount.
    /// </summary>
    public readonly MissionInfoRow PriceAtStartValue;
    public readonly MissionInfoRow OrderPriceValue;
    public readonly MissionInfoRow PriceCurrentValue;
    public readonly MissionInfoRow Profit;
    public readonly CostsGraph Graph;
    public readonly Label Warning;
    public readonly Button BuyButton;
    public readonly Button SellButton;
    public readonly Button CloseMissionButton;
    public readonly Button BonusInfoButton;
    public readonly BonusGradesPanel BonusFineInfo;
    /// <summary>
    /// Texts come from UpdateBonusFineTable, since the limits depend on the mission's price.
    /// </summary>
    public readonly Label BuyBonusLabel1, BuyBonusLabel2, BuyBonusLabel3, BuyFineLabel;
    public readonly Label SellBonusLabel1, SellBonusLabel2, SellBonusLabel3, SellFineLabel;
    /// <summary>
    /// The grade panel's own BackButton under another name, not a second button.
    /// </summary>
    public readonly Button BackToInfoButton;

    /// <summary>
    /// Set by the constructor, which refuses null; the field is public and nullable, so the methods
    /// still guard against null.
    /// </summary>
    public MissionDataOrder? mission;

    /// <summary>A mission that blocks the day is answered from its own buttons, not by a click beside it.</summary>
    public override bool ClosesOnOutsideClick =>
        base.ClosesOnOutsideClick && !(mission is { WaitsToClose: true });
    /// <summary>The mission's open order, or null before it is accepted.</summary>
    public OrderData? Order;
    /// <summary>
    /// Null until SetData first runs, and also when no controller has the mission's product key.
    /// Prices and chart data come from it.
    /// </summary>
    public ProductController? productController;

    private readonly Image _productIcon;
    private readonly Label _buyHeading;
    private readonly Label _sellHeading;
    /// <summary>
    /// Holds the game subscriptions: taken in OnShown, released in OnHidden and again in
    /// OnDestroyed.
    /// </summary>
    private readonly MissionPopupEvents _events;

    /// <summary>
    /// Only builds and places the widgets; order, prices and texts are filled when OnShown runs
    /// SetData.
    /// </summary>
    public MissionOrderPopup(UiContext ctx, MissionDataOrder mission) : base(ctx, "MissionOrderPopup", new Vector2(960, 1640))
    {
        this.mission = mission ?? throw new ArgumentNullException(nameof(mission));
        _events = new MissionPopupEvents(Ctx, this, () => mission, UpdateData);
        _productIcon = TradePopupParts.AddProductIcon(Content, "ProductIconBack", Anchor.TopLeft, 112, 30, 14);
        ProductValue = Content.Add(new Label("", "ProductValue") { FontSize = 50, Weight = FontWeight.Bold, Truncate = true });
        // The name starts 140 from the left, after the 112-wide product icon, and stops 130 before
        // the right edge, which leaves 18 beside the 112-wide mission icon.
        ProductValue.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(140, 0), new Vector2(-130, 112));
        var missionIcon = Content.Add(new Image(MissionPopupParts.OrderSprite, "MissionIcon") { PreserveAspect = true });
        missionIcon.Place(Anchor.TopRight, new Vector2(112, 112), Vector2.Zero);

        Graph = Content.Add(new CostsGraph(Ctx, Theme.Default, Ctx.Localization, "Graph"));
        // The chart starts at 136 and is 400 high, so it ends at 536; the rows below start at 556.
        // Changing one number means moving the other.
        Graph.StretchHorizontally(136, 400);

        var rows = MissionPopupParts.AddRows(Content, 556);
        OrderType = rows.Add(new MissionInfoRow(Ctx, "missionOrderDirection", "OrderType"));
        Amount = rows.Add(new MissionInfoRow(Ctx, "missionQuantity", "Amount"));
        PriceAtStartValue = rows.Add(new MissionInfoRow(Ctx, "missionPriceAtStart", "PriceAtStartValue"));
        PriceCurrentValue = rows.Add(new MissionInfoRow(Ctx, "missionPriceNow", "PriceCurrentValue"));
        OrderPriceValue = rows.Add(new MissionInfoRow(Ctx, "missionOrderValue", "OrderPriceValue"));
        DaysValue = rows.Add(new MissionInfoRow(Ctx, "missionDaysLeft", "DaysValue"));
        Profit = rows.Add(new MissionInfoRow(Ctx, "missionProfit", "Profit"));

        Warning = MissionPopupParts.AddNote(Content, "Warning", Theme.Default.MiddleColor);
        // Sits just above the grades button: that button spans 256 to 152 above the bottom edge
        // (152 + 104 = 256), and the note ends at 264, leaving 8 between them.
        Warning.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -380), new Vector2(0, -264));

        BonusInfoButton = MissionPopupParts.AddBottomButton(Content, "BonusInfoButton", ButtonStyle.Secondary, 152, 104);
        BonusInfoButton.Clicked += ShowBonusFineInfoClick;

        BuyButton = MissionPopupParts.AddBottomButton(Content, "BuyButton", ButtonStyle.Up);
        // Takes the left half and stops 12 short of the middle; the sell button starts 12 past it,
        // so the gap is 24.
        BuyButton.SetAnchors(new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2(0, -128), new Vector2(-12, 0));
        BuyButton.Clicked += BuyClick;
        SellButton = MissionPopupParts.AddBottomButton(Content, "SellButton", ButtonStyle.Down);
        SellButton.SetAnchors(new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(12, -128), new Vector2(0, 0));
        SellButton.Clicked += SellClick;
        // Covers the same bottom strip as the buy and sell buttons, so UpdateData must never show
        // it together with them.
        CloseMissionButton = MissionPopupParts.AddBottomButton(Content, "CloseButton", ButtonStyle.Primary);
        CloseMissionButton.Clicked += CloseMissionClick;

        // Column 0 holds the grades of a buy order and column 1 those of a sell order; the column
        // index passed to each call below must match.
        BonusFineInfo = Content.Add(new BonusGradesPanel(2));
        _buyHeading = BonusFineInfo.AddColumnHeading(0, MissionPopupParts.UpColor);
        BuyBonusLabel1 = BonusFineInfo.AddGrade(0, "BBonusLabelCase1", MissionPopupParts.UpColor);
        BuyBonusLabel2 = BonusFineInfo.AddGrade(0, "BBonusLabelCase2", MissionPopupParts.UpColor);
        BuyBonusLabel3 = BonusFineInfo.AddGrade(0, "BBonusLabelCase3", MissionPopupParts.UpColor);
        BuyFineLabel = BonusFineInfo.AddGrade(0, "BFineLabel", MissionPopupParts.DownColor);
        _sellHeading = BonusFineInfo.AddColumnHeading(1, MissionPopupParts.DownColor);
        // Bonus lines keep the gain colour here too: the heading's colour stands for the order's
        // direction, a line's colour for its outcome.
        SellBonusLabel1 = BonusFineInfo.AddGrade(1, "SBonusLabelCase1", MissionPopupParts.UpColor);
        SellBonusLabel2 = BonusFineInfo.AddGrade(1, "SBonusLabelCase2", MissionPopupParts.UpColor);
        SellBonusLabel3 = BonusFineInfo.AddGrade(1, "SBonusLabelCase3", MissionPopupParts.UpColor);
        SellFineLabel = BonusFineInfo.AddGrade(1, "SFineLabel", MissionPopupParts.DownColor);
        BackToInfoButton = BonusFineInfo.BackButton;
        BackToInfoButton.Clicked += BackToInfoClick;
        BonusFineInfo.Visible = false;
    }

    /// <summary>The open copy shows another mission and stays open.</summary>
    public MissionOrderPopup Update(MissionDataOrder mission)
    {
        // Replaces the order and controller along with the mission, so nothing of the previous
        // mission's order is left in the fields.
        SetData(mission);
        Show();
        return this;
    }

    /// <summary>Takes the mission, finds its order and the product's controller, then refreshes.</summary>
    private void SetData(MissionDataOrder mission)
    {
        this.mission = mission;
        var game = Ctx.Game;
        // Null for a waiting mission without an order, and also when the product's open order
        // belongs to something else.
        Order = FindMissionOrder(mission);
        // A mission of a product the balance no longer has shows its terms without prices or chart.
        productController = game.productsManager.GetProductControllers().FirstOrDefault(p => p.GetKey() == mission.GetProductKey());
        // Comes last because the refresh reads the mission, Order and productController set above.
        UpdateData();
    }

    /// <summary>Fills the texts, the chart, and the lines and buttons of the mission's state.</summary>
    public void UpdateData()
    {
        UpdateLabels();
        // A refresh puts the grade panel away, so a day turn while it is open returns the player
        // to the terms.
        BonusFineInfo.Visible = false;
        // Without a mission or a controller the refresh ends here, with row and button visibility
        // and the chart left as they were.
        if (mission is null || productController is null) return;
        // Every state other than WAIT counts as accepted.
        var accepted = mission.GetState() != MissionState.WAIT;
        OrderType.SetShown(accepted);
        Profit.SetShown(accepted);
        Amount.SetShown(!accepted);
        CloseMissionButton.Visible = accepted;
        if (accepted)
        {
            Warning.Visible = false;
            BuyButton.Visible = false;
            SellButton.Visible = false;
            // A sell order gains when the price falls, so its chart colours are swapped; a missing
            // order is drawn like a buy.
            Graph.SetColorDirection(Order is null || Order.IsRaise() ? GraphColorDirection.Normal : GraphColorDirection.Inverted);
        }
        else
        {
            Graph.SetColorDirection(GraphColorDirection.Neutral);
            // Null means the mission may start; otherwise the result is a translation key for the
            // reason. The warning and the buy and sell buttons therefore never show together.
            var refusal = Ctx.Game.missionsManager.GetStartRefusal(mission);
            Warning.Visible = refusal is not null;
            if (refusal is not null) Warning.Text = Ctx.Translate(refusal);
            BuyButton.Visible = refusal is null;
            SellButton.Visible = refusal is null;
        }
        Graph.SetGraphType(GraphType.Order);
        // Without an order the open cost and the turn are both passed as 0.
        Graph.SetDataOrder(productController.GetCosts(), Order?.GetOpenCost() ?? 0, Order?.GetTurn() ?? 0);
    }

    /// <summary>
    /// Writes the captions first, as they need no mission, then the values that depend on the
    /// mission and the price.
    /// </summary>
    public override void UpdateLabels()
    {
        Title.Text = Ctx.Translate("missionOrderTitle");
        foreach (var row in new[] { OrderType, Amount, DaysValue, PriceAtStartValue, OrderPriceValue, PriceCurrentValue, Profit }) row.UpdateLabels();
        BuyButton.Text = Ctx.Translate("missionBuy");
        SellButton.Text = Ctx.Translate("missionSell");
        CloseMissionButton.Text = Ctx.Translate("missionCloseOrder");
        BonusInfoButton.Text = Ctx.Translate("missionBonusGrades");
        BackToInfoButton.Text = Ctx.Translate("missionBack");
        BonusFineInfo.Heading.Text = Ctx.Translate("missionBonusGrades");
        _buyHeading.Text = Ctx.Translate("missionBuy");
        _sellHeading.Text = Ctx.Translate("missionSell");
        if (mission is null || productController is null) return;
        UpdateBonusFineTable();
        var price = productController.GetLastCost();
        // Falls back to a path built from the product key when there is no sprite source or it
        // returns null.
        _productIcon.Sprite = Ctx.Sprites?.GetSprite(mission.GetProductKey()) ?? "products/" + mission.GetProductKey();
        ProductValue.Text = Ctx.Translate(mission.GetProductKey());
        // An open order shows its own opening sum. Before that the sum follows the current price:
        // at 12.5 for 40 units it is 500, and it changes with the price. The cast makes the
        // multiplication run in double.
        OrderPriceValue.SetValue(Formats.FormatMoney(Order?.GetOrderOpenCost() ?? (double)price * mission.GetAmount()));
        DaysValue.SetValue(MissionPopupParts.DaysLeftText(mission));
        Amount.SetValue(mission.GetAmount().ToString(System.Globalization.CultureInfo.InvariantCulture));
        PriceAtStartValue.SetValue(Formats.FormatMoney(mission.GetProductOpenCost()));
        PriceCurrentValue.SetValue(Formats.FormatMoney(price));
        // With no order these two rows keep their last text; UpdateData hides them while the
        // mission waits.
        if (Order is not null)
        {
            OrderType.SetValue(Ctx.Translate(Order.IsRaise() ? "orderBuy" : "orderSell"),
                Order.IsRaise() ? MissionPopupParts.UpColor : MissionPopupParts.DownColor);
            var profit = Order.GetProfit();
            // A profit of exactly zero gets the gain colour.
            Profit.SetValue(Formats.FormatMoney(profit), profit >= 0 ? MissionPopupParts.UpColor : MissionPopupParts.DownColor);
        }
    }

    public void BuyClick() => Accept(true);

    public void SellClick() => Accept(false);

    /// <summary>
    /// Starts the waiting mission as a buy (true) or a sell (false). A second press after
    /// acceptance does nothing, because the state is no longer WAIT.
    /// </summary>
    private void Accept(bool raise)
    {
        if (mission is null || mission.GetState() != MissionState.WAIT) return;
        var game = Ctx.Game;
        var trade = game.tradeManager;
        // An order or an option on the product both count as a position. This check comes first,
        // so its notice wins over other refusals and the popup is not redrawn.
        if (trade.GetOrder(mission.GetProductKey()) is not null || trade.GetOption(mission.GetProductKey()) is not null)
        {
            Ctx.Gui?.notifyPanel.AddMessage(HasOrderMessage);
            return;
        }
        // The slot and money checks the warning shows: a press that slips past them changes nothing.
        var refusal = game.missionsManager.GetStartRefusal(mission);
        if (refusal is not null)
        {
            Ctx.Gui?.notifyPanel.AddMessage(Ctx.Translate(refusal));
            // Redraws so that the warning replaces the buttons if they were still showing from an
            // earlier state.
            UpdateData();
            return;
        }
        // The direction must be on the mission before StartMission runs.
        mission.SetRaise(raise);
        game.missionsManager.StartMission(mission);
        // Looked up again because Order was found before the mission started; the redraw needs it
        // for direction, profit and chart.
        Order = FindMissionOrder(mission);
        UpdateData();
    }

    /// <summary>
    /// Acts only on an accepted mission and hands the closing to the missions manager; it redraws
    /// nothing itself.
    /// </summary>
    public void CloseMissionClick()
    {
        if (mission is null || mission.GetState() == MissionState.WAIT) return;
        Ctx.Game.missionsManager.CloseMission(mission);
    }

    public void ShowBonusFineInfoClick()
    {
        // UpdateLabels skips the table when the product has no controller, so it is filled here
        // before the panel opens.
        UpdateBonusFineTable();
        BonusFineInfo.Open();
    }

    public void BackToInfoClick() => BonusFineInfo.Visible = false;

    /// <summary>The grade limits around the client's price, for a buy order and a sell order.</summary>
    public void UpdateBonusFineTable()
    {
        if (mission is null) return;
        float o = mission.GetProductOpenCost();
        // Turns a factor into a formatted price limit: with a mission price of 100, a factor of
        // 1.05 gives 105.
        string M(float factor) => Formats.FormatMoney(o * factor);
        // With a price of 100 a buy shows 50 from 110 up, 35 from 105 to 110, 25 from 102 to 105,
        // and 0 below 102.
        BuyBonusLabel1.Text = Ctx.Translate("missionOrderPercentForCostAndHigher", "50", M(1.1f));
        BuyBonusLabel2.Text = Ctx.Translate("missionOrderPercentForCostToCost", "35", M(1.05f), M(1.1f));
        BuyBonusLabel3.Text = Ctx.Translate("missionOrderPercentForCostToCost", "25", M(1.02f), M(1.05f));
        BuyFineLabel.Text = Ctx.Translate("missionOrderPercentForCostAndLower", NoBonusShare, M(1.02f));
        // The sell grades mirror this downwards: with a price of 100 they show 50 at 90 and lower,
        // 35 from 95 to 90, 25 from 98 to 95, and 0 from 98 up.
        SellBonusLabel1.Text = Ctx.Translate("missionOrderPercentForCostAndLower", "50", M(0.9f));
        SellBonusLabel2.Text = Ctx.Translate("missionOrderPercentForCostToCost", "35", M(0.95f), M(0.9f));
        SellBonusLabel3.Text = Ctx.Translate("missionOrderPercentForCostToCost", "25", M(0.98f), M(0.95f));
        SellFineLabel.Text = Ctx.Translate("missionOrderPercentForCostAndHigher", NoBonusShare, M(0.98f));
    }

    /// <summary>
    /// The share shown on the fail lines. A failed mission pays nothing and costs nothing, so the line says
    /// 0 % rather than a fine the game never charges.
    /// </summary>
    public const string NoBonusShare = "0";

    /// <summary>The product's open order when it is this mission's order (a mission order at the mission's price).</summary>
    private OrderData? FindMissionOrder(MissionDataOrder mission)
    {
        var order = Ctx.Game.tradeManager.GetOrder(mission.GetProductKey());
        // The prices are compared exactly, so a mission order opened at any other price is not
        // taken for this one.
        return order is not null && order.IsMission() && order.GetOpenCost() == mission.GetProductOpenCost() ? order : null;
    }

    protected override void OnShown()
    {
        // The order and controller are looked up afresh on each showing, before the day turns are
        // followed.
        if (mission is not null) SetData(mission);
        _events.Subscribe();
    }

    protected override void OnHidden() => _events.Release();

    protected override void OnDestroyed()
    {
        // Covers destruction without a hide before it; after a hide, Release finds nothing
        // subscribed and returns.
        _events.Release();
        base.OnDestroyed();
    }
}
