using Vestra.Game.Core;
using Vestra.Game.Trade;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;
using Vestra.UI.Settings;
using Vestra.UI.Trading;

namespace Vestra.UI.Market;

/// <summary>
/// The market: one block per exchange in the exchange table's order, each with its product rows
/// (<see cref="StockListView"/>, <see cref="ProductListView"/>), in a list that scrolls with the wheel and
/// by dragging. The screen's tab carries the trading alert mark, refreshed after every opened or closed
/// position and after every day turn.
/// </summary>
public class ProductScreen : ScreenController
{
    private readonly UiContext Ctx;

    private readonly ScrollView _list;
    /// <summary>The container of the stock blocks, in creation order.</summary>
    private readonly Node _parent;
    private Dictionary<string, StockListView> stocks = new();
    private TradingGame? _logic;

    public ProductScreen(UiContext ctx) : base("ProductScreen")
    {

        Ctx = ctx;
        Header = Add(new SimpleHeader(Ctx, "tabProducts", new[] { "infoProductsTitle", "infoProductsText" }));
        Header.AddAction("ui/settings", "Settings", () => Ctx.Popups.Open(new SettingsPopup(Ctx)));
        Header.AddAction("ui/upgrade", "TradeUpgrade", () => _ = Ctx.Popups.Find<TradeUpgradePopup>()?.Update() ?? Ctx.Popups.Open(new TradeUpgradePopup(Ctx)));
        _list = Add(new ScrollView(name: "ProductList"));
        _list.Stretch(0, SimpleHeader.HeaderHeight, 0, 0);
        _parent = _list.Content;
        if (_parent is VerticalLayout content)
        {
            content.Spacing = 12;
            content.Padding = new Insets(24, 0, 24, 48);
        }
        _list.Add(new ScrollAutoScroller());
    }

    public SimpleHeader Header { get; }

    public ScrollView List => _list;

    /// <summary>The stock blocks by stock key.</summary>
    public IReadOnlyDictionary<string, StockListView> Stocks => stocks;

    /// <summary>Builds the blocks (once per game) and subscribes the alert mark to the trade and turn events.</summary>
    public override void Initialize()
    {
        Unsubscribe();
        _parent.DestroyChildren();
        stocks = new Dictionary<string, StockListView>();
        _logic = Ctx.Game;
        foreach (var key in _logic.GetBalance().GetDefStocks().Keys) AddStock(key);
        _logic.tradeManager.OptionChangedEvent += TradeChangedEvent;
        _logic.tradeManager.OrderChangedEvent += TradeChangedEvent;
        _logic.TurnEvent += UpdateAlertState;
        UpdateAlertState();
    }

    public void AddStock(string key)
    {
        var block = _parent.Add(new StockListView(Ctx));
        block.SetData(key);
        stocks[key] = block;
    }

    public void TradeChangedEvent(string productKey, bool added) => UpdateAlertState();

    public void UpdateAlertState()
    {
        if (_logic is null) return;
        _toggleButton?.SetState(_logic.tradeManager.GetAlertMarkState());
    }

    /// <summary>The row that shows <paramref name="productKey"/>, or null.</summary>
    public ProductListView? GetProductListView(string productKey)
    {
        var stockKey = Ctx.Game.stocksManager.GetStockKeyByProductKey(productKey);
        if (stockKey is null || !stocks.TryGetValue(stockKey, out var block)) return null;
        foreach (var row in block.productListViews)
            if (row.GetProduckKey() == productKey) return row;
        return null;
    }

    private void Unsubscribe()
    {
        if (_logic is null) return;
        _logic.tradeManager.OptionChangedEvent -= TradeChangedEvent;
        _logic.tradeManager.OrderChangedEvent -= TradeChangedEvent;
        _logic.TurnEvent -= UpdateAlertState;
        _logic = null;
    }

    protected override void OnDestroyed()
    {
        Unsubscribe();
        base.OnDestroyed();
    }
}
