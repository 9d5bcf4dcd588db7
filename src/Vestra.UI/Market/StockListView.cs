using Vestra.Game.Core;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Market;

/// <summary>
/// One exchange on the market screen: its name over a card of four product rows, filled in the order of
/// the exchange's product list (an exchange with more products shows its first four; rows without a product are hidden).
/// </summary>
public class StockListView : VerticalLayout
{
    private readonly UiContext Ctx;

    public const int RowsPerStock = 4;

    public readonly Label _stockName;
    /// <summary>The block's rows, in display order.</summary>
    public readonly List<ProductListView> productListViews = new();
    private string _stockKey = "";
    private DefStock? _defStock;
    private IDisposable? _language;

    public StockListView(UiContext ctx) : base("Stock")
    {

        Ctx = ctx;
        FitHeight = true;
        Spacing = 0;
        _stockName = Add(new Label("", "StockName") { FontSize = 32, Weight = FontWeight.Bold, Color = Theme.Default.TextSecondary, Truncate = true });
        _stockName.Height = 76;

        var card = Add(new VerticalLayout("Rows") { FitHeight = true, Padding = new Insets(0, 6, 0, 6) });
        var back = card.Add(new Panel(PanelStyle.Panel, "Card") { IgnoreLayout = true, CornerRadius = 34, BlocksRaycasts = false, BorderColor = Theme.Default.Border });
        back.Stretch();
        for (int i = 0; i < RowsPerStock; i++) productListViews.Add(card.Add(new ProductListView(Ctx, divider: i < RowsPerStock - 1)));
    }

    public string StockKey => _stockKey;

    public DefStock? DefStock => _defStock;

    public void SetData(string stockKey)
    {
        ArgumentNullException.ThrowIfNull(stockKey);
        _stockKey = stockKey;
        Name = "Stock_" + stockKey;
        _defStock = Ctx.Game.stocksManager.GetDefStock(stockKey);
        var products = _defStock.products;
        for (int i = 0; i < productListViews.Count; i++)
        {
            // An exchange with fewer products than rows shows no empty rows.
            productListViews[i].Visible = i < products.Count;
            if (i < products.Count) productListViews[i].SetData(products[i]);
        }
        UpdateLabels();
        _language?.Dispose();
        _language = Ctx.OnLanguageChanged(UpdateLabels);
    }

    public void UpdateLabels() => _stockName.Text = _stockKey.Length == 0 ? "" : Ctx.Translate(_stockKey);

    protected override void OnDestroyed()
    {
        _language?.Dispose();
        _language = null;
        base.OnDestroyed();
    }
}
