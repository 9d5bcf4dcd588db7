using System.Globalization;
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;
using Vestra.UI.Trading;

namespace Vestra.UI.Market;

/// <summary>
/// The detail page of one product: name and icon with arrows to the neighbouring products (in display
/// order), price and change, the price chart with its period switch, a production bar per producing
/// country, and the ways to trade: a new order or option (or the open one), production boosts, or a
/// warning when every trading slot is taken.
///
/// While open it follows every price change; the trading buttons are set when a product is shown
/// (<see cref="Update"/>, <see cref="SwitchProduct"/>).
/// </summary>
public class ProductPopup : PopupController
{
    public const float WindowWidth = 1000f;
    public const float WindowHeight = 1640f;

    private const float PriceRowHeight = 140f;
    private const float GraphHeight = 500f;
    private const float HeaderHeight = 60f;
    private const float ButtonsHeight = 124f;

    private string? _productKey;
    private ProductController? product;

    public readonly Label ProductName;
    public readonly Label ProductCost;
    public readonly Label ProductDiffCost;
    private readonly Label _productDiffPercent;
    public readonly Image ProductImage;
    private readonly Label _exchangeName;
    public readonly CostsGraph Graph;
    public readonly List<ProductionBarView> productionBarViews = new();
    public readonly Label ProductionHeader;
    private readonly ScrollView _production;

    private string? _nextProductKey;
    private string? _previousProductKey;
    public readonly Button NextProductButton;
    public readonly Button PreviousProductButton;

    public readonly Button OrderButton;
    public readonly Button OptionButton;
    public readonly Button BoostsButton;
    private readonly Image _boostsIcon;
    public readonly Label OrdersLimitWarning;
    private readonly Label _boostsLabel;

    private TradingGame? _subscribedGame;
    private IDisposable? _arrowKeys;
    private const int ArrowKeysPriority = 10;

    public ProductPopup(UiContext ctx, string productKey) : base(ctx, "ProductPopup", new Vector2(WindowWidth, WindowHeight))
    {
        ArgumentNullException.ThrowIfNull(productKey);
        _productKey = productKey;
        var theme = Theme.Default;
        ProductName = Title;

        // Header: icon, name, then the arrows beside the close button.
        var iconBack = window.Add(new Panel(PanelStyle.Raised, "IconBack") { CornerRadius = 26, BlocksRaycasts = false });
        iconBack.SetRect(48, 32, 100, 100);
        ProductImage = iconBack.Add(new Image(null, "Icon") { PreserveAspect = true });
        ProductImage.Stretch(12, 12, 12, 12);
        // Close (96) at 32 from the right edge, then the two arrows (84 each) with 12 between them.
        const float arrow = 84f, gap = 12f, afterClose = 32 + 96 + 20;
        Title.FontSize = 46;
        Title.StretchHorizontally(28, 110, 172, afterClose + 2 * arrow + gap + 20);

        NextProductButton = window.Add(new Button(null, ButtonStyle.Secondary, "Next") { Icon = LineIcon.ChevronRight, IconScale = 0.34f, CornerRadius = 36 }).WithTooltip(Ctx, "tooltipNextProduct");
        NextProductButton.Place(Anchor.TopRight, new Vector2(arrow, arrow), new Vector2(-afterClose, 40));
        NextProductButton.Clicked += () => SwitchProduct(true);
        PreviousProductButton = window.Add(new Button(null, ButtonStyle.Secondary, "Previous") { Icon = LineIcon.ChevronLeft, IconScale = 0.34f, CornerRadius = 36 }).WithTooltip(Ctx, "tooltipPreviousProduct");
        PreviousProductButton.Place(Anchor.TopRight, new Vector2(arrow, arrow), new Vector2(-(afterClose + arrow + gap), 40));
        PreviousProductButton.Clicked += () => SwitchProduct(false);

        // Price and change.
        ProductCost = Content.Add(new Label("", "Cost") { FontSize = 84, Weight = FontWeight.Bold });
        ProductCost.SetAnchors(new Vector2(0, 0), new Vector2(0.6f, 0), new Vector2(0, -4), new Vector2(0, 92));
        ProductDiffCost = Content.Add(new Label("", "DiffCost") { FontSize = 38, Weight = FontWeight.Bold });
        ProductDiffCost.SetRect(0, 94, 300, PriceRowHeight - 94);
        _productDiffPercent = Content.Add(new Label("", "DiffPercent") { FontSize = 38, Weight = FontWeight.Bold });
        _productDiffPercent.SetRect(300, 94, 300, PriceRowHeight - 94);
        _exchangeName = Content.Add(new Label("", "StockName") { FontSize = 32, Align = TextAlign.Right, Color = theme.TextSecondary, Truncate = true });
        _exchangeName.SetAnchors(new Vector2(0.6f, 0), new Vector2(1, 0), new Vector2(0, 20), new Vector2(0, 80));

        // The chart.
        Graph = Content.Add(new CostsGraph(Ctx, theme, Ctx.Localization, "Graph"));
        Graph.StretchHorizontally(PriceRowHeight + 20, GraphHeight);
        Graph.ShowPeriodSwitch();

        // Price alerts, under the chart.
        var alerts = Content.Add(new HorizontalLayout("Alerts") { Spacing = 16, ControlChildWidth = true });
        alerts.StretchHorizontally(PriceRowHeight + 20 + GraphHeight + 16, AlertRowHeight);
        AlertAboveButton = alerts.Add(new Button("", ButtonStyle.Secondary, "AlertAbove") { CornerRadius = 24 });
        AlertAboveButton.Clicked += () => AlertClick(true);
        AlertBelowButton = alerts.Add(new Button("", ButtonStyle.Secondary, "AlertBelow") { CornerRadius = 24 });
        AlertBelowButton.Clicked += () => AlertClick(false);
        AlertStepButton = alerts.Add(new Button("", ButtonStyle.Ghost, "AlertStep") { CornerRadius = 24 }).WithTooltip(Ctx, "alertHeader");
        AlertStepButton.Clicked += AlertStepClick;
        foreach (var b in new[] { AlertAboveButton, AlertBelowButton, AlertStepButton })
        {
            b.Label!.FontSize = 28;
            b.Label.Truncate = true;
        }

        // Production.
        float top = PriceRowHeight + 20 + GraphHeight + 28 + AlertRowHeight + 12;
        ProductionHeader = Content.Add(new Label("", "ProductionHeader") { FontSize = 32, Weight = FontWeight.Bold, Color = theme.TextSecondary, Truncate = true });
        ProductionHeader.StretchHorizontally(top, HeaderHeight);
        _production = Content.Add(new ScrollView(name: "Production"));
        _production.Stretch(0, top + HeaderHeight, 0, ButtonsHeight + 24);
        if (_production.Content is VerticalLayout bars) bars.Spacing = 2;

        // Trading.
        var buttons = Content.Add(new ReflowNode("Buttons"));
        buttons.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -ButtonsHeight), Vector2.Zero);
        var trade = buttons.Add(new HorizontalLayout("Trade") { Spacing = 20, ControlChildWidth = true });
        trade.Stretch(0, 0, 300, 0);
        OrderButton = trade.Add(new Button("", ButtonStyle.Up, "Order") { CornerRadius = 30 });
        OrderButton.Clicked += NewOrderClick;
        OptionButton = trade.Add(new Button("", ButtonStyle.Primary, "Option") { CornerRadius = 30 });
        OptionButton.Clicked += OptionClick;
        OrdersLimitWarning = trade.Add(new Label("", "OrdersLimitWarning") { FontSize = 30, Wrap = true, Truncate = true, Color = MarkColors.Middle, Align = TextAlign.Center });
        OrdersLimitWarning.Visible = false;
        foreach (var b in new[] { OrderButton, OptionButton }) b.Label!.FontSize = 40;

        // Its name also as a hover text: a narrow window leaves it only its icon.
        BoostsButton = buttons.Add(new Button(null, ButtonStyle.Secondary, "Boosts") { CornerRadius = 30 }).WithTooltip(Ctx, "productBoosts");
        BoostsButton.SetAnchors(new Vector2(1, 0), new Vector2(1, 1), new Vector2(-280, 0), Vector2.Zero);
        BoostsButton.Clicked += ShowBoostsClick;
        _boostsIcon = BoostsButton.Add(new Image("ui/boost", "Icon") { PreserveAspect = true });
        _boostsLabel = BoostsButton.Add(new Label("", "Label") { FontSize = 34, Weight = FontWeight.Bold, Truncate = true });
        _boostsLabel.Stretch(100, 0, 20, 0);
        buttons.Reflow = size => PlaceButtons(trade, size.X);
    }

    /// <summary>The production list scrolls by itself: the window may shrink until it shows about two bars, the buttons always in view.</summary>
    protected override float MinWindowHeight => 184 + 56 + PriceRowHeight + 20 + GraphHeight + 28 + AlertRowHeight + 12 + HeaderHeight + 180 + ButtonsHeight + 24;

    private const float AlertRowHeight = 72f;

    /// <summary>How far from today's price a new alert is set: the step button cycles through these (percent).</summary>
    public static readonly int[] AlertSteps = [2, 5, 10, 20];

    /// <summary>Sets an alert above (or below) today's price by the chosen step, or removes the one set.</summary>
    public readonly Button AlertAboveButton;
    public readonly Button AlertBelowButton;
    /// <summary>Cycles the distance of the next alert from today's price.</summary>
    public readonly Button AlertStepButton;
    public int AlertStep { get; private set; } = 1;

    public void AlertClick(bool above)
    {
        if (_productKey is null || product is null) return;
        var alerts = Ctx.Game.priceAlerts;
        var notify = Ctx.Gui?.notifyPanel;
        if (alerts.Get(_productKey, above) is not null)
        {
            alerts.Remove(_productKey, above);
            notify?.AddMessage(Ctx.Translate("alertRemoved"));
        }
        else
        {
            var step = AlertSteps[AlertStep] / 100f;
            var price = MathF.Round(product.GetLastCost() * (above ? 1f + step : 1f - step), 2);
            if (alerts.Set(_productKey, above, price))
                notify?.AddMessage(Ctx.Translate(above ? "alertSetAbove" : "alertSetBelow", Ctx.Translate(_productKey), Formats.FormatMoney(price)));
        }
        ShowAlerts();
    }

    public void AlertStepClick()
    {
        AlertStep = (AlertStep + 1) % AlertSteps.Length;
        ShowAlerts();
    }

    /// <summary>The alert buttons: the alert set in each direction (a click removes it), or what a click would set.</summary>
    private void ShowAlerts()
    {
        if (_productKey is null || product is null) return;
        var alerts = Ctx.Game.priceAlerts;
        var step = AlertSteps[AlertStep];
        string Caption(bool above)
        {
            var arrow = above ? "▲ " : "▼ ";
            var set = alerts.Get(_productKey, above);
            var word = Ctx.Translate(above ? "alertAbove" : "alertBelow");
            return set is null
                ? arrow + word + " " + (above ? "+" : "−") + step.ToString(CultureInfo.InvariantCulture) + "%"
                : arrow + word + " " + Formats.FormatMoney(set.price) + " ✕";
        }
        AlertAboveButton.Text = Caption(true);
        AlertBelowButton.Text = Caption(false);
        AlertAboveButton.Style = alerts.Get(_productKey, true) is null ? ButtonStyle.Secondary : ButtonStyle.Up;
        AlertBelowButton.Style = alerts.Get(_productKey, false) is null ? ButtonStyle.Secondary : ButtonStyle.Down;
        AlertStepButton.Text = "±" + step.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>
    /// The trade buttons and the boosts button side by side; in a narrow window the boosts button keeps
    /// only its icon, so that the trade buttons keep room for their captions.
    /// </summary>
    private void PlaceButtons(Node trade, float width)
    {
        const float full = 280f, gap = 20f;
        var boosts = MathF.Min(full, width * 0.32f);
        var iconOnly = boosts < full - 1f;
        _boostsLabel.Visible = !iconOnly;
        if (iconOnly) _boostsIcon.Place(Anchor.Center, new Vector2(60, 60));
        else _boostsIcon.Place(Anchor.CenterLeft, new Vector2(60, 60), new Vector2(26, 0));
        BoostsButton.SetAnchors(new Vector2(1, 0), new Vector2(1, 1), new Vector2(-boosts, 0), Vector2.Zero);
        trade.Stretch(0, 0, boosts + gap, 0);
    }

    /// <summary>The product shown.</summary>
    public string? ProductKey => _productKey;

    /// <summary>The neighbour the right arrow shows, or null.</summary>
    public string? NextProductKey => _nextProductKey;

    /// <summary>The neighbour the left arrow shows, or null.</summary>
    public string? PreviousProductKey => _previousProductKey;

    /// <summary>The open copy shows <paramref name="productKey"/> (a click on another row) and stays open.</summary>
    public ProductPopup Update(string productKey)
    {
        SetData(productKey);
        Show();
        return this;
    }

    /// <summary>Shows <paramref name="productKey"/>; the popup may already be open (the arrows).</summary>
    private ProductPopup SetData(string productKey)
    {
        ArgumentNullException.ThrowIfNull(productKey);
        var game = Ctx.Game;
        _productKey = productKey;
        product = game.productsManager.GetProductController(productKey);
        ProductImage.Sprite = Ctx.Sprites?.GetSprite(productKey);

        _nextProductKey = GetNextProductKey(true);
        _previousProductKey = GetNextProductKey(false);
        NextProductButton.Visible = _nextProductKey is not null;
        PreviousProductButton.Visible = _previousProductKey is not null;

        UpdateLabels();
        UpdateData();
        _production.ScrollToTop();
        UpdateTradeButtons();
        return this;
    }

    /// <summary>
    /// The trading buttons for the product's position now: the open order's or option's, or both
    /// for a new one, or the limit warning. Also after a position opens or closes while the popup
    /// stays open under the order or option popup.
    /// </summary>
    private void UpdateTradeButtons()
    {
        if (_productKey is null) return;
        var trade = Ctx.Game.tradeManager;
        bool hasOrder = trade.GetOrder(_productKey) is not null;
        bool hasOption = !hasOrder && trade.GetOption(_productKey) is not null;
        bool limit = !hasOrder && !hasOption && trade.IsOrdersLimitReached();
        OrderButton.Visible = hasOrder || (!hasOption && !limit);
        OptionButton.Visible = hasOption || (!hasOrder && !limit);
        OrdersLimitWarning.Visible = limit;
        UpdateButtonTexts();
    }

    private void PositionChanged(string productKey, bool added) => UpdateTradeButtons();

    /// <summary>Price texts, production bars and chart.</summary>
    public void UpdateData()
    {
        if (product is null || _productKey is null) return;
        ProductCost.Text = Formats.FormatMoney(product.GetLastCost());
        double diff = product.GetDiffCost();
        ProductDiffCost.Text = Formats.FormatMoney(diff, true);
        ProductDiffCost.Color = diff < 0 ? MarkColors.Down : MarkColors.Up;
        _productDiffPercent.Text = Formats.ToPercentString(product.GetDiffPercent() * 100f);
        _productDiffPercent.Color = ProductDiffCost.Color;
        // The percentage follows the money change after a gap, whatever its width.
        float moneyWidth = Root is { } root ? root.Measurer.MeasureText(ProductDiffCost.Text, 38, FontWeight.Bold).X : 150f;
        _productDiffPercent.Position = new Vector2(moneyWidth + 28, _productDiffPercent.Position.Y);

        int i = 0;
        // Largest producer first, "other countries" last.
        foreach (var countryKey in product.GetProductionCountriesByShare())
        {
            if (i == productionBarViews.Count) productionBarViews.Add(_production.Content.Add(new ProductionBarView(Ctx, "ProductionBar" + i)));
            var bar = productionBarViews[i++];
            bar.Visible = true;
            bar.SetData(_productKey, countryKey);
        }
        // Bars beyond this product's table keep nothing of an earlier product: they are hidden.
        for (; i < productionBarViews.Count; i++) productionBarViews[i].Visible = false;

        Graph.SetGraphType(GraphType.Generic);
        Graph.SetColorDirection(GraphColorDirection.Normal);
        Graph.ShowDesk(product.GetKey(), Ctx.Game.GetBalance().GetDefProduct(product.GetKey()).baseCost);
        Graph.SetData(product.GetCosts());
        ShowAlerts();
    }

    public override void UpdateLabels()
    {
        ProductionHeader.Text = Ctx.Translate("production") + " / " + Ctx.Translate("effect");
        _boostsLabel.Text = Ctx.Translate("productBoosts");
        OrdersLimitWarning.Text = Ctx.Translate("productOrdersLimitWarning");
        if (_productKey is null || product is null) return;
        ProductName.Text = Ctx.Translate(_productKey);
        var exchangeKey = product.GetExchangeKey();
        _exchangeName.Text = exchangeKey is null ? "" : Ctx.Translate(exchangeKey);
        UpdateButtonTexts();
    }

    /// <summary>"Order"/"Option" for a new position, "My order"/"My option" for the open one.</summary>
    private void UpdateButtonTexts()
    {
        if (_productKey is null) return;
        var trade = Ctx.Game.tradeManager;
        OrderButton.Text = Ctx.Translate(trade.GetOrder(_productKey) is null ? "productNewOrder" : "productOpenOrder");
        OptionButton.Text = Ctx.Translate(trade.GetOption(_productKey) is null ? "productNewOption" : "productOpenOption");
    }

    /// <summary>The product before or after this one in display order, or null at either end.</summary>
    public string? GetNextProductKey(bool toIncrease)
    {
        if (product is null) return null;
        int index = product.GetOrderedIndex() + (toIncrease ? 1 : -1);
        var key = Ctx.Game.productsManager.GetProductByIndex(index);
        return string.IsNullOrEmpty(key) ? null : key;
    }

    /// <summary>Shows the next (true) or previous product; the popup stays open.</summary>
    public void SwitchProduct(bool toIncrease)
    {
        var key = toIncrease ? _nextProductKey : _previousProductKey;
        if (key is not null) SetData(key);
    }

    public void NewOrderClick()
    {
        if (_productKey is not null) ProductListView.OpenOrder(Ctx, _productKey);
    }

    public void OptionClick()
    {
        if (_productKey is not null) _ = Ctx.Popups.Find<OptionPopup>()?.Update(_productKey) ?? Ctx.Popups.Open(new OptionPopup(Ctx, _productKey));
    }

    public void ShowBoostsClick()
    {
        if (_productKey is not null) _ = Ctx.Popups.Find<BoostsPopup>()?.Update(_productKey) ?? Ctx.Popups.Open(new BoostsPopup(Ctx, _productKey));
    }

    protected override void OnShown()
    {
        if (_productKey is not null) SetData(_productKey);
        ReleaseProductEvent();
        _subscribedGame = Ctx.Game;
        _subscribedGame.ChangeProductEvent += UpdateData;
        _subscribedGame.tradeManager.OrderChangedEvent += PositionChanged;
        _subscribedGame.tradeManager.OptionChangedEvent += PositionChanged;
        _arrowKeys?.Dispose();
        _arrowKeys = Root?.AddKeyHandler(OnKey, ArrowKeysPriority);
    }

    protected override void OnHidden()
    {
        ReleaseProductEvent();
        _arrowKeys?.Dispose();
        _arrowKeys = null;
    }

    /// <summary>Left and right step to the neighbours while this popup is the topmost one.</summary>
    private bool OnKey(KeyEvent key)
    {
        if (key.Key is not (UiKey.Left or UiKey.Right) || Ctx.Gui?.TopmostPopup != this) return false;
        var arrow = key.Key == UiKey.Right ? NextProductButton : PreviousProductButton;
        if (arrow.Visible) arrow.PerformClick();
        return true;
    }

    private void ReleaseProductEvent()
    {
        if (_subscribedGame is null) return;
        _subscribedGame.ChangeProductEvent -= UpdateData;
        _subscribedGame.tradeManager.OrderChangedEvent -= PositionChanged;
        _subscribedGame.tradeManager.OptionChangedEvent -= PositionChanged;
        _subscribedGame = null;
    }

    protected override void OnDestroyed()
    {
        ReleaseProductEvent();
        _arrowKeys?.Dispose();
        _arrowKeys = null;
        base.OnDestroyed();
    }
}
