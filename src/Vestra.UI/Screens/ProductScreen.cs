/*
 * Builds a scrolling list with one block per stock, each a caption over a card of product rows,
 * and keeps the rows for later refreshes. The constructor makes only the header and the empty
 * list; Initialize reads the stocks from the game's balance, creates the rows and subscribes to
 * product and language changes. After that, ChangeProductEvent drives UpdatePrices and a language
 * change drives UpdateLabels, both walking the same row list. OnDestroyed ends both subscriptions.
 */
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.UI.Gui;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Widgets;

namespace Vestra.UI.Screens;

/// <summary>
/// The market: every exchange with its products, each row showing the product's icon, name, price and
/// the day's change. Tapping a row opens the product popup.
/// </summary>
public class ProductScreen : ScreenController
{
    public const float RowHeight = 148f;

    private readonly ScrollView _list;
    private readonly List<Row> _rows = new();
    /// <summary>
    /// Pairs each caption with its stock key, so UpdateLabels can write the text again without
    /// reading the balance.
    /// </summary>
    private readonly List<(Label Label, string StockKey)> _stockLabels = new();
    private Logic? _logic;
    private IDisposable? _language;

    public ProductScreen() : base("ProductScreen")
    {
        Header = Add(new SimpleHeader("tabProducts", new[] { "infoProductsTitle", "infoProductsText" }));
        Header.AddAction("ui/settings", "Settings", () => GUIManager.instance?.ShowSettingsPopup());
        Header.AddAction("ui/upgrade", "TradeUpgrade", () => GUIManager.instance?.ShowTradeUpgradePopup());
        _list = Add(new ScrollView(name: "ProductList"));
        _list.Stretch(0, SimpleHeader.HeaderHeight, 0, 0);
        // The spacing and padding apply only if the scroll view's content is a vertical layout;
        // any other content keeps its own arrangement.
        if (_list.Content is VerticalLayout content)
        {
            content.Spacing = 28;
            content.Padding = new Insets(28, 8, 28, 40);
        }
        _list.Add(new ScrollAutoScroller());
    }

    public SimpleHeader Header { get; }

    public ScrollView List => _list;

    /// <summary>
    /// Appends blocks and rows without clearing earlier ones, so a second call would duplicate the
    /// list and the subscriptions. Logic.instance must be set before it runs.
    /// </summary>
    public override void Initialize()
    {
        _logic = Logic.instance;
        var balance = _logic.GetBalance();
        var theme = Root?.Theme ?? Theme.Default;
        foreach (var (stockKey, stock) in balance.GetDefStocks())
        {
            var block = _list.Content.Add(new VerticalLayout("Stock_" + stockKey) { FitHeight = true, Spacing = 0 });
            var caption = block.Add(new Label("", "StockName") { FontSize = 32, Weight = FontWeight.Bold, Color = theme.TextSecondary });
            caption.Height = 72;
            _stockLabels.Add((caption, stockKey));
            var card = block.Add(new VerticalLayout("Rows") { FitHeight = true, Padding = new Insets(0, 4, 0, 4) });
            // IgnoreLayout keeps the background from taking a slot among the rows, so it can
            // stretch over the whole card; it also lets presses through to the rows.
            var bg = card.Add(new Panel(PanelStyle.Panel, "Card") { IgnoreLayout = true, CornerRadius = 32, BlocksRaycasts = false });
            bg.Stretch();
            for (int i = 0; i < stock.products.Count; i++)
            {
                // A divider goes under each row but the last: with three products, rows 0 and 1
                // get one and row 2 does not; a single product gets none.
                var row = new Row(stock.products[i], i < stock.products.Count - 1);
                card.Add(row.Button);
                _rows.Add(row);
            }
        }
        // Rows have no price text yet at this point; it arrives when UpdatePrices runs, through
        // this event or a direct call.
        _logic.ChangeProductEvent += UpdatePrices;
        UpdateLabels();
        _language = LocalizationManager.OnLanguageChanged(UpdateLabels);
    }

    /// <summary>Prices and changes of every row, from the products' last costs.</summary>
    public void UpdatePrices()
    {
        var products = Logic.instance.productsManager;
        var theme = Root?.Theme ?? Theme.Default;
        var gui = GUIManager.instance;
        foreach (var row in _rows) row.Update(products.GetProductController(row.ProductKey), theme, gui);
    }

    public void UpdateLabels()
    {
        // Captions are the stock key in capitals, not a translation, so they read the same in
        // every language.
        foreach (var (label, key) in _stockLabels) label.Text = key.ToUpperInvariant();
        foreach (var row in _rows) row.UpdateLabels();
    }

    protected override void OnDestroyed()
    {
        // Unsubscribes from the instance stored by Initialize, the one that was subscribed to; it
        // is null if Initialize never ran.
        if (_logic is not null) _logic.ChangeProductEvent -= UpdatePrices;
        _language?.Dispose();
        base.OnDestroyed();
    }

    /// <summary>
    /// One product's button with its labels. The constructor sets the fixed parts, while the name,
    /// price and change stay empty until UpdateLabels and Update fill them.
    /// </summary>
    private sealed class Row
    {
        private readonly Label _name;
        private readonly TextMoney _price;
        private readonly Label _change;

        public Row(string productKey, bool divider)
        {
            ProductKey = productKey;
            Button = new Button(null, ButtonStyle.Ghost, "Product_" + productKey) { CornerRadius = 32 };
            Button.Height = RowHeight;
            // The GUI manager is looked up at each press, so the row can be built before one
            // exists; without one the press does nothing.
            Button.Clicked += () => GUIManager.instance?.ShowProductPopup(productKey);

            var iconBack = Button.Add(new Panel(PanelStyle.Raised, "IconBack") { CornerRadius = 28, BlocksRaycasts = false });
            iconBack.Place(Anchor.CenterLeft, new Vector2(104, 104), new Vector2(24, 0));
            // Without a sprite holder, or when it returns null for the key, the image falls back
            // to the path "products/" plus the key.
            var icon = iconBack.Add(new Image(SpriteHolder.instance?.GetSprite(productKey) ?? "products/" + productKey, "Icon") { PreserveAspect = true });
            icon.Stretch(12, 12, 12, 12);

            _name = Button.Add(new Label("", "Name") { FontSize = 42, Weight = FontWeight.Bold, Truncate = true });
            // The left inset of 156 is the icon's 24 offset plus its 104 width plus a gap of 28;
            // the right inset of 330 ends the name where the price column begins.
            _name.SetAnchors(new Vector2(0, 0), new Vector2(1, 1), new Vector2(156, 0), new Vector2(-330, 0));

            _price = Button.Add(new TextMoney("", "Price") { FontSize = 42, Weight = FontWeight.Bold, Align = TextAlign.Right });
            // Price and change split the row's height at 55 percent: of 148 units, the price gets
            // 14 to about 81 and the change about 81 to 130.
            _price.SetAnchors(new Vector2(1, 0), new Vector2(1, 0.55f), new Vector2(-330, 14), new Vector2(-32, 0));
            _change = Button.Add(new Label("", "Change") { FontSize = 30, Align = TextAlign.Right });
            _change.SetAnchors(new Vector2(1, 0.55f), new Vector2(1, 1), new Vector2(-330, 0), new Vector2(-32, -18));

            if (divider)
            {
                var line = Button.Add(new Panel(PanelStyle.Transparent, "Divider") { Color = Theme.Default.Divider, CornerRadius = 0, BlocksRaycasts = false });
                line.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(156, -2), new Vector2(-24, 0));
            }
        }

        public string ProductKey { get; }
        public Button Button { get; }

        public void Update(ProductController product, Theme theme, GUIManager? gui)
        {
            _price.UpdateMoney(MyUtilits.FormatMoney(product.GetLastCost()));
            // GetDiffPercent gives a fraction, so 0.025 becomes 2.5 here. The colour below follows
            // the sign of this unrounded value, with exactly zero taking the middle colour, and
            // the theme's colours stand in when there is no GUI manager.
            var diff = product.GetDiffPercent() * 100f;
            _change.Text = MyUtilits.ToPercentString(diff);
            _change.Color = diff > 0 ? gui?._upColor ?? theme.UpColor : diff < 0 ? gui?._downColor ?? theme.DownColor : gui?._middleColor ?? theme.MiddleColor;
        }

        public void UpdateLabels() => _name.Text = LocalizationManager.Translate(ProductKey);
    }
}
