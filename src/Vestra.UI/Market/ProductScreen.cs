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
/// The market: in the portrait column one block per exchange in the exchange table's order, each with
/// its product rows (<see cref="ExchangeListView"/>, <see cref="ProductListView"/>), in a list that scrolls
/// with the wheel and by dragging; in a wide window the dense <see cref="MarketTable"/> of every product
/// instead (<see cref="SetWide"/>). The screen's tab carries the trading alert mark, refreshed after
/// every opened or closed position and after every day turn.
/// </summary>
public class ProductScreen : ScreenController
{
    private readonly UiContext Ctx;

    private readonly ScrollView _list;
    /// <summary>The container of the exchange blocks, in creation order.</summary>
    private readonly Node _parent;
    private Dictionary<string, ExchangeListView> exchanges = new();
    private TradingGame? _game;
    private IDisposable? _day;

    public ProductScreen(UiContext ctx) : base("ProductScreen")
    {

        Ctx = ctx;
        Header = Add(new SimpleHeader(Ctx, "tabProducts", new[] { "infoProductsTitle", "infoProductsText" }));
        Header.AddAction("ui/settings", "Settings", () => Ctx.Popups.Open(new SettingsPopup(Ctx))).WithTooltip(Ctx, "tooltipSettings");
        Header.AddAction("ui/upgrade", "TradeUpgrade", () => _ = Ctx.Popups.Find<TradeUpgradePopup>()?.Update() ?? Ctx.Popups.Open(new TradeUpgradePopup(Ctx))).WithTooltip(Ctx, "tooltipTradeUpgrade");
        _list = Add(new ScrollView(name: "ProductList"));
        _list.Stretch(0, SimpleHeader.HeaderHeight, 0, 0);
        _parent = _list.Content;
        if (_parent is VerticalLayout content)
        {
            content.Spacing = 12;
            content.Padding = new Insets(24, 0, 24, 48);
        }
        _list.Add(new ScrollAutoScroller());
        _table = Add(new MarketTable(Ctx) { Visible = false });
        _table.Stretch(0, SimpleHeader.HeaderHeight, 0, 0);
    }

    private readonly MarketTable _table;

    /// <summary>The table of every product that a wide window shows instead of the list.</summary>
    public MarketTable Table => _table;

    /// <summary>True while the table shows (a wide window), false while the exchanges' list does.</summary>
    public bool Wide => _table.Visible;

    /// <summary>Shows the table (wide windows) or the list of exchange blocks (the portrait column).</summary>
    public void SetWide(bool wide)
    {
        _table.Visible = wide;
        _list.Visible = !wide;
    }

    public SimpleHeader Header { get; }

    public ScrollView List => _list;

    /// <summary>The exchange blocks by exchange key.</summary>
    public IReadOnlyDictionary<string, ExchangeListView> Exchanges => exchanges;

    /// <summary>Builds the blocks (once per game) and subscribes the alert mark to the trade and turn events.</summary>
    public override void Initialize()
    {
        Unsubscribe();
        _parent.DestroyChildren();
        exchanges = new Dictionary<string, ExchangeListView>();
        _game = Ctx.Game;
        foreach (var key in _game.GetBalance().GetDefExchanges().Keys) AddExchange(key);
        _table.Initialize();
        _game.tradeManager.OptionChangedEvent += TradeChangedEvent;
        _game.tradeManager.OrderChangedEvent += TradeChangedEvent;
        _day = _game.Day.Watch(_ => UpdateAlertState());
        UpdateAlertState();
    }

    public void AddExchange(string key)
    {
        var block = _parent.Add(new ExchangeListView(Ctx));
        block.SetData(key);
        exchanges[key] = block;
    }

    public void TradeChangedEvent(string productKey, bool added) => UpdateAlertState();

    public void UpdateAlertState()
    {
        if (_game is null) return;
        ToggleButton?.SetState(_game.tradeManager.GetAlertMarkState());
    }

    /// <summary>The row that shows <paramref name="productKey"/>, or null.</summary>
    public ProductListView? GetProductListView(string productKey)
    {
        var exchangeKey = Ctx.Game.exchangesManager.GetExchangeKeyByProductKey(productKey);
        if (exchangeKey is null || !exchanges.TryGetValue(exchangeKey, out var block)) return null;
        foreach (var row in block.productListViews)
            if (row.GetProductKey() == productKey) return row;
        return null;
    }

    /// <summary>
    /// The control that opens <paramref name="productKey"/> in the layout shown now: its table row in a wide
    /// window, its list row in the portrait column; null for a product that neither shows.
    /// </summary>
    public Button? GetProductButton(string productKey)
    {
        if (!Wide) return GetProductListView(productKey)?.MainButton;
        foreach (var row in _table.Rows)
            if (row.ProductKey == productKey) return row.MainButton;
        return null;
    }

    private void Unsubscribe()
    {
        if (_game is null) return;
        _game.tradeManager.OptionChangedEvent -= TradeChangedEvent;
        _game.tradeManager.OrderChangedEvent -= TradeChangedEvent;
        _day?.Dispose();
        _day = null;
        _game = null;
    }

    protected override void OnDestroyed()
    {
        Unsubscribe();
        base.OnDestroyed();
    }
}
