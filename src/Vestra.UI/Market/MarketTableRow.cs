using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.Game.Trade;
using Vestra.UI.Common;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Market;

/// <summary>
/// One product in the market table (<see cref="MarketTable"/>): a button over the whole row named
/// "Product_&lt;key&gt;" that opens the product, with the cells of <see cref="MarketTable"/>'s columns;
/// the position cell, while the player holds one, is a button of its own that opens it. The table
/// refreshes it (<see cref="UpdateData"/>) on every change of prices, positions or news.
/// </summary>
public sealed class MarketTableRow : Node
{
    /// <summary>The days the week column looks back over.</summary>
    public const int WeekDays = 7;

    private const float Gap = 10f;
    private const float IconSize = 44f;

    private readonly UiContext Ctx;
    private readonly Button _button;
    private readonly Panel _stripe;
    private readonly Panel _selected;
    private readonly Image _icon;
    private readonly Label _name;
    private readonly Label _exchange;
    private readonly Label _price;
    private readonly Label _day;
    private readonly Label _week;
    private readonly LineChart _chart;
    private readonly ChartDataSet _chartCosts;
    private readonly Button _position;
    private readonly Label _positionProfit;
    private readonly Label _news;
    private readonly ProductController _product;

    private double? _profit;
    private float _weekPercent;
    private float _newsFactor;

    public MarketTableRow(UiContext ctx, string productKey, string exchangeKey, int tableIndex) : base("Row_" + productKey)
    {
        Ctx = ctx ?? throw new ArgumentNullException(nameof(ctx));
        ProductKey = productKey;
        ExchangeKey = exchangeKey;
        TableIndex = tableIndex;
        _product = ctx.Game.productsManager.GetProductController(productKey);
        Height = MarketTable.RowHeight;
        var theme = Theme.Default;

        _stripe = Add(new Panel(PanelStyle.Transparent, "Stripe") { Color = theme.Divider.WithAlpha(0.35f), CornerRadius = 14, BlocksRaycasts = false, Visible = false });
        _stripe.Stretch();
        _selected = Add(new Panel(PanelStyle.Transparent, "Selected") { Color = theme.Accent.WithAlpha(0.14f), BorderColor = theme.Accent.WithAlpha(0.7f), CornerRadius = 14, BlocksRaycasts = false, Visible = false });
        _selected.Stretch();
        _button = Add(new Button(null, ButtonStyle.Ghost, "Product_" + productKey) { CornerRadius = 14 });
        _button.Stretch();
        _button.Clicked += () => ProductListView.OpenProduct(Ctx, ProductKey);

        _icon = _button.Add(new Image(ctx.Sprites?.GetSprite(productKey), "Icon") { PreserveAspect = true });
        _name = _button.Add(new Label("", "Name") { FontSize = 30, Weight = FontWeight.Bold, Truncate = true, ShrinkToFit = true });
        _exchange = _button.Add(new Label("", "Exchange") { FontSize = 28, Color = theme.TextSecondary, Truncate = true, ShrinkToFit = true });
        _price = _button.Add(new Label("", "Price") { FontSize = 30, Weight = FontWeight.Bold, Align = TextAlign.Right, ShrinkToFit = true });
        _day = _button.Add(new Label("", "Day") { FontSize = 28, Align = TextAlign.Right, ShrinkToFit = true });
        _chart = _button.Add(new LineChart("Chart") { Padding = new Insets(2, 8, 2, 8), LineThickness = 3f, FillAlpha = 0.18f, BlocksRaycasts = false });
        _chartCosts = _chart.AddDataSet(theme.UpColor, theme.UpColor);
        _week = _button.Add(new Label("", "Week") { FontSize = 28, Align = TextAlign.Right, ShrinkToFit = true });
        _news = _button.Add(new Label("", "News") { FontSize = 28, Weight = FontWeight.Bold, Align = TextAlign.Center });

        _position = Add(new Button(null, ButtonStyle.Secondary, "Position") { CornerRadius = 14, Visible = false });
        _position.Clicked += OpenPosition;
        _positionProfit = _position.Add(new Label("", "Profit") { FontSize = 28, Weight = FontWeight.Bold, Align = TextAlign.Right, ShrinkToFit = true });
        _positionProfit.Stretch(10, 0, 10, 0);
    }

    public string ProductKey { get; }

    public string ExchangeKey { get; }

    /// <summary>The row's place in the exchanges' own order (exchange by exchange, each in its product order).</summary>
    public int TableIndex { get; }

    public string DisplayName => _name.Text;

    public string ExchangeName => _exchange.Text;

    /// <summary>The button over the whole row.</summary>
    public Button MainButton => _button;

    /// <summary>The position cell (shown while an order or option is open on the product).</summary>
    public Button PositionButton => _position;

    /// <summary>The running profit of the open order and option together; null without a position.</summary>
    public double? Profit => _profit;

    /// <summary>The change over the last <see cref="WeekDays"/> days in percent (over the whole history while it is shorter).</summary>
    public float WeekPercent => _weekPercent;

    /// <summary>The running news's pull on the price (its sign is the direction); 0 without news.</summary>
    public float NewsFactor => _newsFactor;

    /// <summary>The x and width of every column (in <see cref="MarketColumn"/> order) in a row <paramref name="width"/> wide.</summary>
    public static (float X, float Width)[] Columns(float width)
    {
        // Fixed columns at their width; the product's name takes what is left (the exchange, then the week's
        // chart give way in a narrow table); a wide table gives its room to the name, the week's chart and
        // then the gaps.
        float exchange = 190, price = 150, day = 120, week = 200, position = 150, news = 90, gap = Gap;
        var product = width - (exchange + price + day + week + position + news) - 6 * gap;
        if (product < 230)
        {
            var cut = MathF.Min(230 - product, exchange - 120);
            exchange -= cut;
            product += cut;
        }
        if (product < 230)
        {
            var cut = MathF.Min(230 - product, week - 110);
            week -= cut;
            product += cut;
        }
        if (product > 400)
        {
            var extra = MathF.Min(product - 400, 160);
            week += extra;
            product -= extra;
        }
        if (product > 400)
        {
            gap += (product - 400) / 6;
            product = 400;
        }
        var widths = new[] { product, exchange, price, day, week, position, news };
        var cells = new (float, float)[widths.Length];
        var x = 0f;
        for (var i = 0; i < widths.Length; i++)
        {
            cells[i] = (x, widths[i]);
            x += widths[i] + gap;
        }
        return cells;
    }

    protected internal override void PerformLayout(Vector2 size)
    {
        var cells = Columns(size.X);
        var h = size.Y;
        (float X, float W) Cell(MarketColumn c) => cells[(int)c];
        var (px, pw) = Cell(MarketColumn.Product);
        _icon.SetRect(px + 8, (h - IconSize) / 2, IconSize, IconSize);
        _name.SetRect(px + 8 + IconSize + 12, 0, MathF.Max(0, pw - IconSize - 28), h);
        Place(_exchange, Cell(MarketColumn.Exchange), h);
        Place(_price, Cell(MarketColumn.Price), h);
        Place(_day, Cell(MarketColumn.Day), h);
        var (wx, ww) = Cell(MarketColumn.Week);
        var chart = ww - 110f;
        _chart.Visible = chart >= 40f;
        _chart.SetRect(wx + 4, 8, MathF.Max(0, chart), h - 16);
        var text = _chart.Visible ? chart + 8 : 0;
        _week.SetRect(wx + text, 0, ww - text - 8, h);
        var (ox, ow) = Cell(MarketColumn.Position);
        _position.SetRect(ox, 8, ow, h - 16);
        Place(_news, Cell(MarketColumn.News), h);
    }

    private static void Place(Label label, (float X, float W) cell, float h) => label.SetRect(cell.X + 8, 0, MathF.Max(0, cell.W - 16), h);

    public void UpdateLabels()
    {
        _name.Text = Ctx.Translate(ProductKey);
        _exchange.Text = Ctx.Translate(ExchangeKey);
    }

    /// <summary>Prices, changes, chart, position and news mark from the model.</summary>
    public void UpdateData() => UpdateData(Ctx.Game.newsManager.GetNewsFactor(_product));

    /// <summary><see cref="UpdateData()"/> with the product's news factor already read (the table reads all rows' at once).</summary>
    public void UpdateData(float newsFactor)
    {
        var game = Ctx.Game;
        var costs = _product.GetCosts();
        _price.Text = Formats.FormatMoney(_product.GetLastCost());
        var mark = _product.GetDiffCost() > 0 ? MarkColors.Up : MarkColors.Down;
        _price.Color = mark;
        var dayPercent = _product.GetDiffPercent() * 100f;
        _day.Text = Formats.ToPercentString(dayPercent);
        _day.Color = MarkColors.BySign(dayPercent);

        _weekPercent = WeekChange(costs);
        _week.Text = Formats.ToPercentString(_weekPercent);
        _week.Color = MarkColors.BySign(_weekPercent);
        _chartCosts.Clear();
        var first = Math.Max(0, costs.Count - WeekDays - 1);
        float low = float.MaxValue, high = float.MinValue;
        for (var i = first; i < costs.Count; i++)
        {
            _chartCosts.Add(i - first, costs[i]);
            low = MathF.Min(low, costs[i]);
            high = MathF.Max(high, costs[i]);
        }
        if (costs.Count > 0) _chart.SetYRange(low * 0.999f, high * 1.001f);
        _chart.XMin = 0;
        _chart.XMax = Math.Max(1, costs.Count - 1 - first);
        var weekMark = MarkColors.BySign(_weekPercent);
        _chartCosts.LineColor = weekMark;
        _chartCosts.FillColor = weekMark;
        _chart.Redraw();

        var trade = game.tradeManager;
        OrderData? order = trade.GetOrder(ProductKey);
        OptionData? option = trade.GetOption(ProductKey);
        _profit = order is null && option is null ? null
            : (order is null ? 0 : trade.GetOrderProfit(order)) + (option is null ? 0 : trade.GetOptionProfit(option));
        _position.Visible = _profit is not null;
        if (_profit is { } profit)
        {
            _positionProfit.Text = Formats.FormatMoney(profit);
            _positionProfit.Color = profit < 0 ? MarkColors.Down : MarkColors.Up;
        }

        _newsFactor = newsFactor;
        var moved = MathF.Abs(_newsFactor) > 1e-4f;
        // An arrow as well as the colour: the direction reads without telling red from green.
        _news.Text = !moved ? "" : _newsFactor > 0 ? "▲" : "▼";
        _news.Color = _newsFactor > 0 ? MarkColors.Up : MarkColors.Down;
    }

    /// <summary>The change from the price <see cref="WeekDays"/> days ago (or the oldest one kept) to today's, in percent.</summary>
    public static float WeekChange(IReadOnlyList<float> costs)
    {
        if (costs.Count < 2) return 0f;
        var then = costs[Math.Max(0, costs.Count - 1 - WeekDays)];
        return then > 0f ? (costs[^1] - then) / then * 100f : 0f;
    }

    /// <summary>Whether the row has a value to sort by in a column (no position or no news has none).</summary>
    public bool HasValue(MarketColumn column) => column switch
    {
        MarketColumn.Position => _profit is not null,
        MarketColumn.News => MathF.Abs(_newsFactor) > 1e-4f,
        _ => true,
    };

    /// <summary>The number a numeric column sorts by.</summary>
    public double SortValue(MarketColumn column) => column switch
    {
        MarketColumn.Price => _product.GetLastCost(),
        MarketColumn.Day => _product.GetDiffPercent(),
        MarketColumn.Week => _weekPercent,
        MarketColumn.Position => _profit ?? 0,
        MarketColumn.News => _newsFactor,
        _ => TableIndex,
    };

    /// <summary>Marks the row of the product shown in the popup docked beside the table.</summary>
    public void SetSelected(bool on) => _selected.Visible = on;

    public bool Selected => _selected.Visible;

    /// <summary>Every other shown row has a faint band, so a row reads across the wide table.</summary>
    public void SetStripe(bool on) => _stripe.Visible = on;

    private void OpenPosition()
    {
        var trade = Ctx.Game.tradeManager;
        ProductListView.OpenPosition(Ctx, ProductKey, trade.GetOrder(ProductKey) is not null, trade.GetOption(ProductKey) is not null);
    }
}
