/*
 * Shows an exchange's name and its product rows, and can be pointed at another exchange by calling
 * SetData again. Rows are reused while the number of products stays the same and rebuilt
 * otherwise. SetData also renews the language subscription that keeps the heading translated, and
 * OnDestroyed ends it.
 */
using Vestra.Game.Core;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Market;

/// <summary>
/// One exchange on the market screen: its name over a card with one product row for every product the
/// exchange lists, in the order of its list.
/// </summary>
public class ExchangeListView : VerticalLayout
{
    private readonly UiContext Ctx;

    public readonly Label ExchangeName;
    /// <summary>The block's rows, in display order.</summary>
    public readonly List<ProductListView> productListViews = new();
    private readonly VerticalLayout _rows;
    private string _exchangeKey = "";
    private DefExchange? _defExchange;
    private IDisposable? _language;

    public ExchangeListView(UiContext ctx) : base("Stock")
    {

        Ctx = ctx;
        FitHeight = true;
        Spacing = 0;
        ExchangeName = Add(new Label("", "StockName") { FontSize = 32, Weight = FontWeight.Bold, Color = Theme.Default.TextSecondary, Truncate = true });
        ExchangeName.Height = 76;

        var card = _rows = Add(new VerticalLayout("Rows") { FitHeight = true, Padding = new Insets(0, 6, 0, 6) });
        // The background is a child of the rows' layout but is ignored by it, so it stretches over
        // the whole card instead of taking a slot as a row.
        var back = card.Add(new Panel(PanelStyle.Panel, "Card") { IgnoreLayout = true, CornerRadius = 34, BlocksRaycasts = false, BorderColor = Theme.Default.Border });
        back.Stretch();
    }

    public string ExchangeKey => _exchangeKey;

    public DefExchange? DefExchange => _defExchange;

    public void SetData(string exchangeKey)
    {
        ArgumentNullException.ThrowIfNull(exchangeKey);
        _exchangeKey = exchangeKey;
        Name = "Stock_" + exchangeKey;
        _defExchange = Ctx.Game.exchangesManager.GetDefExchange(exchangeKey);
        var products = _defExchange.products;
        // Only the count matters here, because a row's divider is fixed when it is created. With 3
        // products rows 0 and 1 get a line and row 2 none, which stays right for any other list of
        // 3.
        if (productListViews.Count != products.Count)
        {
            foreach (var row in productListViews) row.Destroy();
            productListViews.Clear();
            // A line under every row but the last.
            for (int i = 0; i < products.Count; i++) productListViews.Add(_rows.Add(new ProductListView(Ctx, divider: i < products.Count - 1)));
        }
        // Runs for new and reused rows alike, so row i always shows product i of the current list.
        for (int i = 0; i < products.Count; i++) productListViews[i].SetData(products[i]);
        UpdateLabels();
        // The previous subscription is dropped first; otherwise each SetData call would add one
        // more callback, and only the last could still be disposed.
        _language?.Dispose();
        _language = Ctx.OnLanguageChanged(UpdateLabels);
    }

    public void UpdateLabels() => ExchangeName.Text = _exchangeKey.Length == 0 ? "" : Ctx.Translate(_exchangeKey);

    protected override void OnDestroyed()
    {
        _language?.Dispose();
        _language = null;
        base.OnDestroyed();
    }
}
