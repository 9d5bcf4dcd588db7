using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Progress;
using Vestra.Game.Trade;
using Vestra.UI.Market;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;
using Vestra.UI.Missions;

namespace Vestra.UI.Trading;

/// <summary>
/// One product's order. Without an open order it prepares one: the player picks a quantity (up to what the
/// available money and the order size allow), sees the opening value and fees, and opens it as a buy or a
/// sell; the popup then stays open on the new order. With an open order it shows the order's values, fees
/// so far and running profit, and closes it (a mission order leads to its mission instead).
/// While shown, every price change and every change of the available money fills it again.
/// </summary>
public class OrderPopup : PopupController
{
    private const float WindowWidth = 960f;
    private const float HeaderHeight = 128f;
    private const float GraphHeight = 400f;
    private const float StepperHeight = 104f;
    private const float Spacing = 24f;
    /// <summary>Room kept on the header's right for the direction badge.</summary>
    private const float BadgeWidth = 280f;

    private string? _productKey;
    private OrderData? orderData;
    private bool _filling;

    private readonly VerticalLayout _body;
    private readonly Label _productName;
    private readonly TextMoney _productCost;
    private readonly Image _productIcon;
    private readonly Label _diffPercent;
    private readonly CostsGraph _graph;
    private readonly VerticalLayout _card;
    private readonly ValueRow _priceOpenRow, _priceCloseRow, _openFeeRow, _dayFeeRow, _profitRow;
    private readonly Label _priceOpenLabel, _priceOpenValue, _priceCloseLabel, _priceCloseValue;
    private readonly Label _openFeeLabel, _openFeeValue, _dayFeeLabel, _dayFeeValue, _profitLabel;
    private readonly TextMoney _profitValue;
    private readonly ValueRow _quantityRow;
    private readonly Label _quantityLabel, _quantityValue;
    private readonly StepperSlider _quantitySlider;
    private readonly DirectionBadge _orderTypeBadge;
    private readonly Label _orderType;
    private readonly Image _orderTypeImage;
    private readonly Image _missionInsideImage;
    private readonly HorizontalLayout _openButtons;
    private readonly Button _buyButton, _sellButton, _closeButton;

    private readonly TradePopupListener _listener;

    public OrderPopup(UiContext ctx, string productKey) : base(ctx, "OrderPopup", new Vector2(WindowWidth, 1400))
    {
        _productKey = productKey ?? throw new ArgumentNullException(nameof(productKey));
        _listener = new TradePopupListener(Ctx, UpdateData, SetData);
        var theme = Theme.Default;
        _productName = Title;

        _body = Content.Add(new VerticalLayout("Body") { Spacing = Spacing, FitHeight = true });
        _body.StretchHorizontally(0, 0);

        // Header: icon, price and the day's change; the open order's direction on the right.
        var header = _body.Add(new ReflowNode("Header") { BlocksRaycasts = false });
        header.Height = HeaderHeight;
        header.Reflow = size => PlaceHeaderTexts(size.X);
        _productIcon = TradePopupParts.AddProductIcon(header, "IconBack", Anchor.CenterLeft, 116, 30, 14);
        _productCost = header.Add(new TextMoney(Ctx, "", "ProductCost") { FontSize = 60, Weight = FontWeight.Bold, Truncate = true });
        _diffPercent = header.Add(new Label("", "DiffPercent") { FontSize = 34, Weight = FontWeight.Bold, ShrinkToFit = true });
        PlaceHeaderTexts(float.PositiveInfinity);

        _orderTypeBadge = header.Add(TradePopupParts.DirectionBadge("OrderType", out _orderTypeImage, out _orderType, 40));
        _orderTypeBadge.PlaceAt(new Vector2(1, 0.5f), 76);
        // Inside information that changes this order's result: a small mark on the icon's corner.
        _missionInsideImage = header.Add(new Image(TradePopupParts.MissionInsideSprite, "MissionInside") { PreserveAspect = true, Visible = false });
        _missionInsideImage.Place(Anchor.TopLeft, new Vector2(52, 52), new Vector2(84, -4));

        _graph = _body.Add(new CostsGraph(Ctx, theme, Ctx.Localization, "Graph"));
        _graph.Height = GraphHeight;

        // The order's figures.
        _card = _body.Add(TradePopupParts.Card("Figures"));
        _priceOpenRow = _card.Add(new ValueRow("PriceOpen"));
        _priceOpenLabel = _priceOpenRow.Caption;
        _priceOpenValue = _priceOpenRow.Value;
        _priceCloseRow = _card.Add(new ValueRow("PriceClose"));
        _priceCloseLabel = _priceCloseRow.Caption;
        _priceCloseValue = _priceCloseRow.Value;
        _openFeeRow = _card.Add(new ValueRow("OpenFee"));
        _openFeeLabel = _openFeeRow.Caption;
        _openFeeValue = _openFeeRow.Value;
        _dayFeeRow = _card.Add(new ValueRow("DayFee"));
        _dayFeeLabel = _dayFeeRow.Caption;
        _dayFeeValue = _dayFeeRow.Value;
        _profitRow = _card.Add(new ValueRow("Profit", new TextMoney(Ctx, "", "Value") { FontSize = 44 }, height: 88));
        _profitLabel = _profitRow.Caption;
        _profitLabel.Color = theme.TextPrimary;
        _profitLabel.Weight = FontWeight.Bold;
        _profitValue = (TextMoney)_profitRow.Value;

        // Quantity picker.
        _quantityRow = _body.Add(new ValueRow("Quantity", divider: false, height: 56));
        _quantityLabel = _quantityRow.Caption;
        _quantityValue = _quantityRow.Value;
        _quantityValue.FontSize = 44;
        _quantitySlider = _body.Add(new StepperSlider(0, 0, 0, 1, "QuantitySlider"));
        _quantitySlider.Height = StepperHeight;
        _quantitySlider.Slider.WholeNumbers = true;
        _quantitySlider.ValueChanged += _ => { if (!_filling) OnQuantityChanged(); };

        _openButtons = _body.Add(new HorizontalLayout("OpenButtons") { Spacing = Spacing, ControlChildWidth = true });
        _openButtons.Height = theme.ButtonHeight;
        _buyButton = _openButtons.Add(new Button("", ButtonStyle.Up, "Buy") { CornerRadius = 32 });
        _buyButton.Clicked += BuyOrderClick;
        _sellButton = _openButtons.Add(new Button("", ButtonStyle.Down, "Sell") { CornerRadius = 32 });
        _sellButton.Clicked += SellOrderClick;
        _buyButton.Label!.FontSize = _sellButton.Label!.FontSize = 42;

        _closeButton = _body.Add(new Button("", ButtonStyle.Primary, "CloseOrder") { CornerRadius = 32 });
        _closeButton.Height = theme.ButtonHeight;
        _closeButton.Label!.FontSize = 42;
        _closeButton.Clicked += CloseOrderClick;
    }

    /// <summary>The product shown.</summary>
    public string? ProductKey => _productKey;

    /// <summary>The open order shown, or the order being prepared.</summary>
    public OrderData? OrderData => orderData;

    public StepperSlider QuantitySlider => _quantitySlider;
    public Button BuyButton => _buyButton;
    public Button SellButton => _sellButton;
    public Button CloseOrderButton => _closeButton;

    /// <summary>The open copy shows <paramref name="productKey"/> and stays open.</summary>
    public OrderPopup Update(string productKey)
    {
        SetData(productKey);
        Show();
        return this;
    }

    /// <summary>Fills the popup for <paramref name="productKey"/>: its open order, or a newly prepared one at the largest quantity.</summary>
    private OrderPopup SetData(string productKey)
    {
        ArgumentNullException.ThrowIfNull(productKey);
        _productKey = productKey;
        var game = Ctx.Game;
        var trade = game.tradeManager;
        var product = game.productsManager.GetProductController(productKey);
        var open = trade.GetOrder(productKey);

        _productCost.UpdateMoney(Formats.FormatMoney(product.GetLastCost()));
        _productIcon.Sprite = Ctx.Sprites?.GetSprite(productKey);
        var diff = product.GetDiffPercent() * 100f;
        _diffPercent.Text = Formats.ToPercentString(diff);
        _diffPercent.Color = diff < 0 ? TradePopupParts.Down : TradePopupParts.Up;

        _filling = true;
        int max;
        if (open is not null)
        {
            orderData = open;
            max = open.quantity;
        }
        else
        {
            orderData = new OrderData(true, false, productKey, 0, product.GetLastCost(),
                trade.GetOpenCommissionPercent(productKey), trade.GetDayCommissionPercent(productKey));
            max = trade.GetOrderMaxSize(productKey);
        }
        // A negative maximum (available money below zero) offers no quantity: the slider stays at its lower end.
        _quantitySlider.Slider.Max = max;
        _quantitySlider.Slider.SetValueWithoutNotify(max);
        _filling = false;
        OnQuantityChanged();

        bool isOpen = open is not null;
        _priceCloseRow.Visible = isOpen;
        _profitRow.Visible = isOpen;
        _closeButton.Visible = isOpen;
        _orderTypeBadge.Visible = isOpen;
        _quantityRow.Visible = !isOpen;
        _quantitySlider.Visible = !isOpen;
        _openButtons.Visible = !isOpen;
        if (!isOpen) _missionInsideImage.Visible = false;
        ValueRow.UpdateDividers(_card);

        _priceOpenValue.Text = Formats.FormatMoney(orderData.GetOrderOpenCost());

        if (isOpen)
        {
            _priceCloseValue.Text = Formats.FormatMoney(orderData.GetOrderCloseCost());
            var profit = trade.GetOrderProfit(orderData);
            _profitValue.UpdateMoney(Formats.FormatMoney(profit));
            _profitValue.Color = profit >= 0 ? TradePopupParts.Up : TradePopupParts.Down;
            _missionInsideImage.Visible = TradePopupParts.HasInsideMissionFor(Ctx.Game, profit);
            TradePopupParts.PaintDirection(_orderTypeImage, _orderType, orderData.raise);
        }

        _graph.SetGraphType(GraphType.Order);
        _graph.SetColorDirection(!isOpen ? GraphColorDirection.Neutral
            : orderData.raise ? GraphColorDirection.Normal : GraphColorDirection.Inverted);
        _graph.SetDataOrder(product.GetCosts(), orderData.openCost, orderData.turn);

        FitWindow();
        UpdateLabels();
        // Shown again half-way through its closing fade, the popup never hid: keep it subscribed.
        if (Visible) ListenToModel();
        return this;
    }

    /// <summary>Fills the popup again with the current product (the available-money handler).</summary>
    public void SetData()
    {
        if (_productKey is not null) SetData(_productKey);
    }

    /// <summary>Fills the popup again with the current product (the price-change handler).</summary>
    public void UpdateData() => SetData();

    /// <summary>The slider's value becomes the order's quantity; the buttons, value and fees follow it.</summary>
    public void OnQuantityChanged()
    {
        if (orderData is null) return;
        orderData.SetQuantity((int)_quantitySlider.Value);
        _quantityValue.Text = orderData.quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);

        bool any = orderData.quantity != 0;
        _buyButton.Interactable = any;
        _sellButton.Interactable = any;

        _openFeeValue.Text = Formats.FormatMoney(-orderData.GetOpenCommission());
        _priceOpenValue.Text = Formats.FormatMoney(orderData.GetOrderOpenCost());
        var dayFee = orderData.turn == -1 ? orderData.GetDayCommission() : orderData.GetTotalDayPays();
        _dayFeeValue.Text = Formats.FormatMoney(-dayFee);
        UpdateLabels();
    }

    public void PlusQuantityClick() => _quantitySlider.Value += 1;

    public void MinusQuantityClick() => _quantitySlider.Value -= 1;

    public override void UpdateLabels()
    {
        _priceOpenLabel.Text = Ctx.Translate("orderOpenValue");
        _priceCloseLabel.Text = Ctx.Translate("orderCloseValue");
        _profitLabel.Text = Ctx.Translate("orderProfit");
        _quantityLabel.Text = Ctx.Translate("orderQuantity");
        _buyButton.Text = Ctx.Translate("orderBuyButton");
        _sellButton.Text = Ctx.Translate("orderSellButton");
        _closeButton.Text = Ctx.Translate("orderCloseButton");
        if (_productKey is null || orderData is null) return;

        var trade = Ctx.Game.tradeManager;
        _productName.Text = Ctx.Translate(_productKey);
        var days = orderData.turn == -1 ? 1 : orderData.turn;
        _dayFeeLabel.Text = Ctx.Translate("forDays", days,
            TradePopupParts.Percent(trade.GetDayCommissionPercent(_productKey), "0.###"));
        _orderType.Text = Ctx.Translate(orderData.raise ? "orderBuy" : "orderSell").ToUpperInvariant();
        _openFeeLabel.Text = Ctx.Translate("forOpen",
            TradePopupParts.Percent(trade.GetOpenCommissionPercent(_productKey), "0.##"));
    }

    /// <summary>Opens the prepared order as a buy.</summary>
    public void BuyOrderClick() => OpenOrder(true);

    /// <summary>Opens the prepared order as a sell.</summary>
    public void SellOrderClick() => OpenOrder(false);

    /// <summary>
    /// Closes the open order and shows its result; a mission order opens its mission instead and stays open.
    /// The button ignores taps for 2 s.
    /// </summary>
    public void CloseOrderClick()
    {
        if (orderData is null) return;
        _closeButton.DisableFor(2f);
        if (orderData.missionOrder)
        {
            if (Ctx.Game.missionsManager.GetOrderMission(orderData) is { } mission) MissionPopups.Open(Ctx, mission);
        }
        else
        {
            // The close pays out and raises the money and order events: the popup must not refill itself from them.
            StopListening();
            var closed = orderData;
            Ctx.Game.tradeManager.CloseOrder(closed);
            _ = Ctx.Popups.Find<OrderResultPopup>()?.Update(closed) ?? Ctx.Popups.Open(new OrderResultPopup(Ctx, closed));
        }
        Close();
    }

    protected override void OnShown()
    {
        if (_productKey is not null) SetData(_productKey);
        ListenToModel();
    }

    protected override void OnHidden() => StopListening();

    protected override void OnDestroyed()
    {
        StopListening();
        base.OnDestroyed();
    }

    /// <summary>Opens the prepared order; the game opens it at today's price and commissions, whatever the popup last showed.</summary>
    private void OpenOrder(bool raise)
    {
        if (_productKey is null || orderData is null || orderData.turn != -1 || orderData.quantity <= 0) return;
        orderData.SetRaise(raise);
        var trade = Ctx.Game.tradeManager;
        if (!trade.AddOrder(orderData))
        {
            // Refused (today's price no longer pays for the quantity shown, say): fill in again at today's figures.
            if (trade.GetOrderMaxSize(_productKey) < orderData.quantity) Ctx.Gui?.AddMessage(Ctx.Translate("notEnoughtMoney"));
            SetData(_productKey);
            return;
        }
        Ctx.Popups.Find<ProductPopup>()?.Close();
        SetData(_productKey);
    }

    /// <summary>The price and the change beside the icon, leaving room for the direction badge (less of it in a narrow window).</summary>
    private void PlaceHeaderTexts(float width)
    {
        var right = MathF.Min(BadgeWidth + 100, (width - 148) * 0.55f);
        _productCost.SetAnchors(new Vector2(0, 0), new Vector2(1, 0.62f), new Vector2(148, 4), new Vector2(-right, 0));
        _diffPercent.SetAnchors(new Vector2(0, 0.62f), new Vector2(1, 1), new Vector2(148, -4), new Vector2(-right, -6));
    }

    private void FitWindow() => ResizeWindow(new Vector2(WindowWidth, TradePopupParts.FittedWindowHeight(_body)));

    private void ListenToModel() => _listener.Listen();

    private void StopListening() => _listener.Stop();
}
