using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.Game.Trade;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;
using Vestra.UI.Trading;

namespace Vestra.UI.Market;

/// <summary>
/// One product row of the market: icon, name, price, the day's change in money and percent, a chart of
/// the last five prices and, while the player holds a position in the product, a strip with the running
/// profit of the open order and option. Tapping the row opens the product popup; tapping a position opens
/// the order popup (or the option popup when only an option is open).
///
/// The row follows the model by itself once <see cref="SetData"/> ran: prices on every product change,
/// positions on the trade events, names on a language change. It lets go of all of them when destroyed.
/// </summary>
public class ProductListView : Node
{
    private readonly UiContext Ctx;

    /// <summary>Height of a row without a position strip.</summary>
    public const float RowHeight = 168f;
    /// <summary>Extra height while the position strip shows.</summary>
    public const float PositionsHeight = 64f;

    private const float NameLeft = 156f;
    private const float PriceWidth = 236f;
    private const float ChartWidth = 196f;
    private const float SideMargin = 28f;

    /// <summary>Number of prices in the row's chart.</summary>
    private readonly int costsCount = 5;

    public readonly Button MainButton;
    public readonly Image IconImage;
    public readonly Label NameLabel;
    public readonly TextMoney Cost;
    public readonly TextMoney DeltaCost;
    public readonly TextMoney DeltaPercent;
    public readonly LineChart Chart;
    private readonly ChartDataSet _chartCosts;
    private readonly HorizontalLayout _positions;
    public readonly Button OrderButtonBlock;
    public readonly Button OptionButtonBlock;
    public readonly Label OrderProfit;
    public readonly Label OptionProfit;
    private readonly Label _orderCaption;
    private readonly Label _optionCaption;
    private readonly Panel _divider;

    private string _productKey = "";
    private ProductController? productController;
    private OrderData? orderData;
    private OptionData? optionData;

    private TradingGame? _game;
    private IDisposable? _language;

    public ProductListView(UiContext ctx, bool divider = true) : base("ProductRow")
    {

        Ctx = ctx;
        Height = RowHeight;
        MainButton = Add(new Button(null, ButtonStyle.Ghost, "Product") { CornerRadius = 32 });
        MainButton.Stretch();
        MainButton.Clicked += ButtonClick;

        var iconBack = MainButton.Add(new Panel(PanelStyle.Raised, "IconBack") { CornerRadius = 30, BlocksRaycasts = false });
        iconBack.SetRect(SideMargin, (RowHeight - 108) / 2, 108, 108);
        IconImage = iconBack.Add(new Image(null, "Icon") { PreserveAspect = true });
        IconImage.Stretch(14, 14, 14, 14);

        NameLabel = MainButton.Add(new Label("", "Name") { FontSize = 40, Weight = FontWeight.Bold, Truncate = true, VerticalAlign = VerticalAlign.Bottom });
        NameLabel.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(NameLeft, 30), new Vector2(-(SideMargin + PriceWidth + ChartWidth + 36), 84));

        DeltaCost = MainButton.Add(new TextMoney(Ctx, "", "DeltaCost") { FontSize = 30, VerticalAlign = VerticalAlign.Top, ShrinkToFit = true });
        DeltaCost.SetRect(NameLeft, 94, 150, 44);
        DeltaPercent = MainButton.Add(new TextMoney(Ctx, "", "DeltaPercent") { FontSize = 30, VerticalAlign = VerticalAlign.Top, ShrinkToFit = true });
        DeltaPercent.SetRect(NameLeft + 156, 94, 150, 44);

        Chart = MainButton.Add(new LineChart("Chart") { Padding = new Insets(6, 8, 6, 8), LineThickness = 4f, FillAlpha = 0.2f, BlocksRaycasts = false });
        Chart.Place(Anchor.TopRight, new Vector2(ChartWidth, 104), new Vector2(-(SideMargin + PriceWidth + 20), (RowHeight - 104) / 2));
        _chartCosts = Chart.AddDataSet(Theme.Default.UpColor, Theme.Default.UpColor);
        for (int i = 0; i < costsCount; i++) _chartCosts.Add(i, 0);
        Chart.XMin = 0;
        Chart.XMax = costsCount - 1;

        Cost = MainButton.Add(new TextMoney(Ctx, "", "Cost") { FontSize = 46, Weight = FontWeight.Bold, Align = TextAlign.Right });
        Cost.Place(Anchor.TopRight, new Vector2(PriceWidth, 72), new Vector2(-SideMargin, (RowHeight - 72) / 2));

        _positions = MainButton.Add(new HorizontalLayout("Positions") { Spacing = 14, ControlChildHeight = true });
        _positions.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(NameLeft, RowHeight - 6), new Vector2(-SideMargin, RowHeight - 6 + 52));
        _positions.Visible = false;
        (OrderButtonBlock, _orderCaption, OrderProfit) = AddPositionBlock("OrderBlock");
        (OptionButtonBlock, _optionCaption, OptionProfit) = AddPositionBlock("OptionBlock");

        _divider = MainButton.Add(new Panel(PanelStyle.Transparent, "Divider") { Color = Theme.Default.Divider, CornerRadius = 0, BlocksRaycasts = false });
        _divider.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(NameLeft, -2), new Vector2(-SideMargin, 0));
        _divider.Visible = divider;
    }

    /// <summary>
    /// A row narrower than the design's (a large interface size in a narrow window) first narrows the chart,
    /// then drops it, so that the name and the two changes keep their room; the price keeps its width.
    /// </summary>
    protected internal override void PerformLayout(Vector2 size)
    {
        const float deltaGap = 6f, deltaWidth = 150f;
        // Between the name's left edge and the chart's (or the price's) left edge.
        var middle = size.X - NameLeft - SideMargin - PriceWidth - 20f;
        var chart = Math.Clamp(middle - 16f - 2 * deltaWidth - deltaGap, 0f, ChartWidth);
        var showChart = chart >= 120f;
        if (!showChart) chart = 0f;
        Chart.Visible = showChart;
        Chart.Place(Anchor.TopRight, new Vector2(chart, 104), new Vector2(-(SideMargin + PriceWidth + 20), (RowHeight - 104) / 2));
        var text = middle - (showChart ? chart + 16f : 0f);
        NameLabel.SetAnchors(new Vector2(0, 0), new Vector2(0, 0), new Vector2(NameLeft, 30), new Vector2(NameLeft + text, 84));
        var delta = MathF.Min(deltaWidth, (text - deltaGap) / 2f);
        DeltaCost.SetRect(NameLeft, 94, delta, 44);
        DeltaPercent.SetRect(NameLeft + delta + deltaGap, 94, delta, 44);
    }

    /// <summary>A pill of the position strip: a caption and the running profit; tapping it opens the position.</summary>
    private (Button Block, Label Caption, Label Profit) AddPositionBlock(string name)
    {
        var block = _positions.Add(new Button(null, ButtonStyle.Secondary, name) { CornerRadius = 26 });
        block.Width = 280;
        block.Visible = false;
        block.Clicked += ShowOrderClick;
        var caption = block.Add(new Label("", "Caption") { FontSize = 26, Color = Theme.Default.TextSecondary });
        caption.Stretch(22, 0, 22, 0);
        var profit = block.Add(new Label("", "Profit") { FontSize = 30, Weight = FontWeight.Bold, Align = TextAlign.Right });
        profit.Stretch(22, 0, 22, 0);
        return (block, caption, profit);
    }

    /// <summary>The product shown.</summary>
    public string ProductKey => _productKey;

    public OrderData? OrderData => orderData;

    public OptionData? OptionData => optionData;

    /// <summary>Binds the row to a product for its whole life and subscribes it to the model.</summary>
    public void SetData(string productKey)
    {
        ArgumentNullException.ThrowIfNull(productKey);
        Unsubscribe();
        _productKey = productKey;
        Name = "Row_" + productKey;
        MainButton.Name = "Product_" + productKey;
        _game = Ctx.Game;
        productController = _game.productsManager.GetProductController(productKey);
        UpdateData();
        UpdateLabels();
        IconImage.Sprite = Ctx.Sprites?.GetSprite(productKey);
        _game.tradeManager.OrderChangedEvent += UpdateOrderButton;
        _game.tradeManager.OptionChangedEvent += UpdateOptionButton;
        _game.ChangeProductEvent += UpdateData;
        _language = Ctx.OnLanguageChanged(UpdateLabels);
    }

    public void UpdateLabels()
    {
        NameLabel.Text = _productKey.Length == 0 ? "" : Ctx.Translate(_productKey);
        _orderCaption.Text = Ctx.Translate("productRowOrder");
        _optionCaption.Text = Ctx.Translate("productRowOption");
    }

    /// <summary>Price texts, chart and colours from the product's prices; then the running profits.</summary>
    public void UpdateData()
    {
        if (productController is null) return;
        var product = productController;
        Cost.UpdateMoney(Formats.FormatMoney(product.GetLastCost()));
        DeltaCost.UpdateMoney(Formats.FormatMoney(product.GetDiffCost()));
        DeltaPercent.UpdateMoney(Formats.ToPercentString(product.GetDiffPercent() * 100f));

        UpdateChart(product.GetCosts());

        var mark = product.GetDiffCost() > 0 ? MarkColors.Up : MarkColors.Down;
        _chartCosts.LineColor = mark;
        _chartCosts.FillColor = mark;
        Cost.Color = mark;
        var middle = MarkColors.Middle;
        NameLabel.Color = middle;
        DeltaCost.Color = middle;
        DeltaPercent.Color = middle;
        IconImage.Tint = Color.White;
        Chart.Redraw();

        UpdateOrderData();
        UpdateOptionData();
    }

    /// <summary>The last five prices, oldest first, on an axis from the lowest × 0.999 to the highest × 1.001.</summary>
    private void UpdateChart(List<float> costs)
    {
        int n = costs.Count;
        if (n == 0) return;
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < costsCount; i++)
        {
            // A history shorter than the chart repeats its oldest price on the left.
            float v = costs[Math.Max(0, n - costsCount + i)];
            _chartCosts.SetEntry(i, i, v);
            low = MathF.Min(low, v);
            high = MathF.Max(high, v);
        }
        Chart.SetYRange(low * 0.999f, high * 1.001f);
    }

    public void UpdateOrderButton(string orderProductKey, bool orderAdded)
    {
        if (orderProductKey != _productKey || _game is null) return;
        OrderButtonBlock.Visible = orderAdded;
        orderData = orderAdded ? _game.tradeManager.GetOrder(_productKey) : null;
        if (orderAdded) UpdateOrderData();
        UpdatePositionsStrip();
    }

    public void UpdateOptionButton(string orderProductKey, bool optionAddad)
    {
        if (orderProductKey != _productKey || _game is null) return;
        OptionButtonBlock.Visible = optionAddad;
        optionData = optionAddad ? _game.tradeManager.GetOption(_productKey) : null;
        if (optionAddad) UpdateOptionData();
        UpdatePositionsStrip();
    }

    public void UpdateOrderData()
    {
        if (orderData is null || _game is null) return;
        var profit = _game.tradeManager.GetOrderProfit(orderData);
        OrderProfit.Text = Formats.FormatMoney(profit);
        OrderProfit.Color = profit < 0 ? MarkColors.Down : MarkColors.Up;
    }

    public void UpdateOptionData()
    {
        if (optionData is null || _game is null) return;
        var profit = _game.tradeManager.GetOptionProfit(optionData);
        OptionProfit.Text = Formats.FormatMoney(profit);
        OptionProfit.Color = profit < 0 ? MarkColors.Down : MarkColors.Up;
    }

    /// <summary>The row grows by the strip while a position block shows.</summary>
    private void UpdatePositionsStrip()
    {
        bool any = OrderButtonBlock.Visible || OptionButtonBlock.Visible;
        _positions.Visible = any;
        Height = any ? RowHeight + PositionsHeight : RowHeight;
    }

    public void ButtonClick() => OpenProduct(Ctx, _productKey);

    /// <summary>Opens the open order, else the open option; nothing without a position.</summary>
    public void ShowOrderClick() => OpenPosition(Ctx, _productKey, orderData is not null, optionData is not null);

    /// <summary>Shows a product in its popup: the one open, or a new one (what a product's row or table cell does).</summary>
    internal static void OpenProduct(UiContext ctx, string productKey) =>
        _ = ctx.Popups.Find<ProductPopup>()?.Update(productKey) ?? ctx.Popups.Open(new ProductPopup(ctx, productKey));

    /// <summary>Opens a product's open order, else its open option; nothing without a position.</summary>
    internal static void OpenPosition(UiContext ctx, string productKey, bool hasOrder, bool hasOption)
    {
        if (hasOrder) OpenOrder(ctx, productKey);
        else if (hasOption) _ = ctx.Popups.Find<OptionPopup>()?.Update(productKey) ?? ctx.Popups.Open(new OptionPopup(ctx, productKey));
    }

    /// <summary>Shows a product's order popup: the one open, or a new one.</summary>
    internal static void OpenOrder(UiContext ctx, string productKey) =>
        _ = ctx.Popups.Find<OrderPopup>()?.Update(productKey) ?? ctx.Popups.Open(new OrderPopup(ctx, productKey));

    public string GetProductKey() => _productKey;

    private void Unsubscribe()
    {
        if (_game is not null)
        {
            _game.tradeManager.OrderChangedEvent -= UpdateOrderButton;
            _game.tradeManager.OptionChangedEvent -= UpdateOptionButton;
            _game.ChangeProductEvent -= UpdateData;
            _game = null;
        }
        _language?.Dispose();
        _language = null;
    }

    protected override void OnDestroyed()
    {
        Unsubscribe();
        base.OnDestroyed();
    }
}
