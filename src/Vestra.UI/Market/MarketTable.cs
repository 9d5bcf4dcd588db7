using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.UI.Common;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Market;

/// <summary>The columns of the market table, in their order on screen.</summary>
public enum MarketColumn
{
    Product,
    Exchange,
    Price,
    Day,
    Week,
    Position,
    News,
}

/// <summary>
/// The whole market in one dense table for wide windows: every product of every exchange with its
/// exchange, price, day change, seven-day change with a small chart, the player's open position and its
/// running profit, and a mark while running news move it. A click on a column's header sorts by it (again:
/// the other way round); a dropdown shows one exchange or all. Both choices are kept in the preferences
/// ("ui.marketSort", "ui.marketFilter"). A row is a button named "Product_&lt;key&gt;" that opens the
/// product; its position cell opens the open order (or option).
/// </summary>
public sealed class MarketTable : Node
{
    public const float RowHeight = 60f;
    public const float HeaderHeight = 56f;
    public const float FilterHeight = 84f;
    public const float SidePadding = 24f;

    private const string SortPreference = "ui.marketSort";
    private const string FilterPreference = "ui.marketFilter";

    private readonly UiContext Ctx;
    private readonly Dropdown _filter;
    private readonly Label _filterCaption;
    private readonly Node _header;
    private readonly Dictionary<MarketColumn, Button> _headers = new();
    private readonly ScrollView _list;
    private readonly List<MarketTableRow> _rows = new();
    private readonly Dictionary<string, float> _newsFactors = new();
    private readonly List<string> _filterExchanges = new();
    private TradingGame? _game;
    private IDisposable? _language;
    private IDisposable? _day;

    public MarketTable(UiContext ctx) : base("MarketTable")
    {
        Ctx = ctx ?? throw new ArgumentNullException(nameof(ctx));
        var theme = Theme.Default;

        _filterCaption = Add(new Label("", "FilterCaption") { FontSize = 30, Color = theme.TextSecondary, Truncate = true });
        _filterCaption.SetRect(SidePadding, 10, 240, FilterHeight - 20);
        _filter = Add(new Dropdown(name: "ExchangeFilter"));
        _filter.Caption.FontSize = 30;
        _filter.ItemHeight = 72;
        _filter.MaxVisibleItems = 8;
        _filter.SetRect(SidePadding + 250, 10, 380, FilterHeight - 20);
        _filter.SelectionChanged += FilterChanged;

        _header = Add(new Node("Header"));
        _header.StretchHorizontally(FilterHeight, HeaderHeight);
        foreach (var column in Enum.GetValues<MarketColumn>())
        {
            var button = _header.Add(new Button("", ButtonStyle.Ghost, "Sort_" + column) { CornerRadius = 14 });
            button.Label!.FontSize = 26;
            button.Label.Weight = FontWeight.Bold;
            button.Label.Align = column switch
            {
                MarketColumn.Product or MarketColumn.Exchange => TextAlign.Left,
                MarketColumn.News => TextAlign.Center,
                _ => TextAlign.Right,
            };
            button.Label.Stretch(8, 0, 8, 0);
            button.TextColor = theme.TextSecondary;
            var sortBy = column;
            button.Clicked += () => SortClick(sortBy);
            _headers[column] = button;
        }
        var divider = Add(new Panel(PanelStyle.Transparent, "HeaderDivider") { Color = theme.Divider, CornerRadius = 0, BlocksRaycasts = false });
        divider.StretchHorizontally(FilterHeight + HeaderHeight, 2, SidePadding, SidePadding);

        _list = Add(new ScrollView(name: "TableList"));
        _list.Stretch(0, FilterHeight + HeaderHeight + 2, 0, 0);
        if (_list.Content is VerticalLayout content)
        {
            content.Spacing = 0;
            content.Padding = new Insets(SidePadding - 8, 4, SidePadding - 8, 24);
        }
        LoadSort();
    }

    /// <summary>The column the rows are sorted by; null keeps the exchanges' own order.</summary>
    public MarketColumn? SortColumn { get; private set; }

    /// <summary>True when the sort runs from the largest value (or the end of the alphabet) down.</summary>
    public bool SortDescending { get; private set; }

    /// <summary>The exchange shown, or null for all of them.</summary>
    public string? Filter => _filter.SelectedIndex > 0 ? _filterExchanges[_filter.SelectedIndex - 1] : null;

    /// <summary>Every row (shown or filtered out), in the order they are drawn.</summary>
    public IReadOnlyList<MarketTableRow> Rows => _rows;

    public ScrollView List => _list;

    /// <summary>Builds a row for every product of every exchange (once per game) and follows the model from then on.</summary>
    public void Initialize()
    {
        Unsubscribe();
        _list.Content.DestroyChildren();
        _rows.Clear();
        _rowsChanged = true;
        _filterExchanges.Clear();
        _game = Ctx.Game;
        foreach (var (exchangeKey, exchange) in _game.GetBalance().GetDefExchanges())
        {
            _filterExchanges.Add(exchangeKey);
            foreach (var productKey in exchange.products)
            {
                var row = _list.Content.Add(new MarketTableRow(Ctx, productKey, exchangeKey, _rows.Count));
                _rows.Add(row);
            }
        }
        _game.ChangeProductEvent += MarkStale;
        _day = _game.Day.Watch(_ => MarkStale());
        _game.tradeManager.OrderChangedEvent += TradeChanged;
        _game.tradeManager.OptionChangedEvent += TradeChanged;
        _game.newsManager.ChangeNewsEvent += MarkStale;
        _language = Ctx.OnLanguageChanged(UpdateLabels);
        UpdateLabels();
        var stored = Ctx.Services.Preferences.GetString(FilterPreference, "");
        _filter.SetValueWithoutNotify(Math.Max(0, _filterExchanges.IndexOf(stored) + 1));
        Refresh();
    }

    private void TradeChanged(string productKey, bool added) => MarkStale();

    // A day turn tells of its prices, its news, its day and its trades one after the other (and a
    // restored game of every product's order): the rows are read again once, on the next frame.
    private bool _stale;

    private void MarkStale() => _stale = true;

    /// <summary>Every row's values from the model, then the filter and the sort.</summary>
    public void Refresh()
    {
        // One read of the running news for all rows, not one per row.
        Ctx.Game.newsManager.GetNewsFactors(_newsFactors);
        foreach (var row in _rows) row.UpdateData(_newsFactors.GetValueOrDefault(row.ProductKey));
        Arrange();
    }

    private void UpdateLabels()
    {
        _filterCaption.Text = Ctx.Translate("marketFilter");
        var options = new List<string> { Ctx.Translate("marketAllExchanges") };
        foreach (var exchange in _filterExchanges) options.Add(Ctx.Translate(exchange));
        var selected = _filter.SelectedIndex;
        _filter.SetOptions(options);
        _filter.SetValueWithoutNotify(Math.Max(0, selected));
        foreach (var row in _rows) row.UpdateLabels();
        UpdateHeaders();
        Arrange();
    }

    private void UpdateHeaders()
    {
        foreach (var (column, button) in _headers)
        {
            var text = Ctx.Translate("marketColumn" + column);
            if (SortColumn == column) text += SortDescending ? " ▼" : " ▲";
            button.Text = text;
        }
    }

    private void FilterChanged(int index)
    {
        Ctx.Services.Preferences.SetString(FilterPreference, Filter ?? "");
        Arrange();
        _list.ScrollToTop();
    }

    /// <summary>
    /// A header click: sorts by the column, numbers from the largest first and names from A; a second
    /// click on the same column turns the order round, a third goes back to the exchanges' order.
    /// </summary>
    public void SortClick(MarketColumn column)
    {
        var textual = column is MarketColumn.Product or MarketColumn.Exchange;
        if (SortColumn != column)
        {
            SortColumn = column;
            SortDescending = !textual;
        }
        else if (SortDescending == !textual)
        {
            SortDescending = !SortDescending;
        }
        else
        {
            SortColumn = null;
            SortDescending = false;
        }
        Ctx.Services.Preferences.SetString(SortPreference, SortColumn is { } c ? $"{c}:{(SortDescending ? "desc" : "asc")}" : "");
        UpdateHeaders();
        Arrange();
    }

    private void LoadSort()
    {
        var stored = Ctx.Services.Preferences.GetString(SortPreference, "");
        var parts = stored.Split(':');
        if (parts.Length == 2 && Enum.TryParse<MarketColumn>(parts[0], out var column) && Enum.IsDefined(column))
        {
            SortColumn = column;
            SortDescending = parts[1] == "desc";
        }
    }

    /// <summary>Shows the rows of the chosen exchange in the chosen order.</summary>
    private void Arrange()
    {
        var filter = Filter;
        var ordered = _rows.ToList();
        if (SortColumn is { } column) ordered.Sort((a, b) => Compare(column, a, b));
        var shown = 0;
        for (var i = 0; i < ordered.Count; i++)
        {
            var row = ordered[i];
            row.SetSiblingIndex(i);
            row.Visible = filter is null || row.ExchangeKey == filter;
            if (row.Visible) row.SetStripe(shown++ % 2 == 1);
        }
    }

    /// <summary>
    /// Rows with a value first (a row without a position or news goes last either way), then by the value
    /// in the chosen direction; equal values keep the exchanges' order.
    /// </summary>
    private int Compare(MarketColumn column, MarketTableRow a, MarketTableRow b)
    {
        bool hasA = a.HasValue(column), hasB = b.HasValue(column);
        if (hasA != hasB) return hasA ? -1 : 1;
        var c = column switch
        {
            MarketColumn.Product => string.Compare(a.DisplayName, b.DisplayName, StringComparison.CurrentCultureIgnoreCase),
            MarketColumn.Exchange => string.Compare(a.ExchangeName, b.ExchangeName, StringComparison.CurrentCultureIgnoreCase),
            _ => hasA ? a.SortValue(column).CompareTo(b.SortValue(column)) : 0,
        };
        if (SortDescending) c = -c;
        return c != 0 ? c : a.TableIndex.CompareTo(b.TableIndex);
    }

    /// <summary>Reads the rows again when the model told of a change; marks the row of the product the docked product popup shows.</summary>
    protected override void OnUpdate(float deltaSeconds)
    {
        if (_stale)
        {
            _stale = false;
            Refresh();
        }
        var shown = Ctx.Popups.Find<ProductPopup>() is { IsOpen: true } popup ? popup.ProductKey : null;
        if (shown == _selected && !_rowsChanged) return;
        _selected = shown;
        _rowsChanged = false;
        foreach (var row in _rows) row.SetSelected(row.ProductKey == shown);
    }

    // The product whose row is marked, so that the rows are touched only when it changes (or they were made anew).
    private string? _selected;
    private bool _rowsChanged = true;

    /// <summary>Places the header cells over the rows' columns.</summary>
    protected internal override void PerformLayout(Vector2 size)
    {
        var cells = MarketTableRow.Columns(size.X - 2 * (SidePadding - 8));
        foreach (var (column, button) in _headers)
        {
            var (x, w) = cells[(int)column];
            button.SetRect(SidePadding - 8 + x, 0, w, HeaderHeight);
        }
    }

    private void Unsubscribe()
    {
        _language?.Dispose();
        _language = null;
        if (_game is null) return;
        _game.ChangeProductEvent -= MarkStale;
        _day?.Dispose();
        _day = null;
        _game.tradeManager.OrderChangedEvent -= TradeChanged;
        _game.tradeManager.OptionChangedEvent -= TradeChanged;
        _game.newsManager.ChangeNewsEvent -= MarkStale;
        _game = null;
    }

    protected override void OnDestroyed()
    {
        Unsubscribe();
        base.OnDestroyed();
    }
}
