/*
 * Builds a grid of product cells for one exchange and hands out the share labels through a
 * dictionary, without computing a share itself. SetData must run first: it creates the cells from
 * the exchange's product list and leaves their shares blank. CountryPopup then writes each share
 * by product key, and on later countries it rewrites the same labels without calling SetData
 * again.
 */
using System.Numerics;
using Vestra.Game.Core;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Market;

/// <summary>
/// One exchange inside the country popup: its name over a cell per product (picture, name and the
/// country's share of the product's production, filled in by <see cref="CountryPopup"/>).
/// </summary>
public class CountryExchangeView : VerticalLayout
{
    private readonly UiContext Ctx;

    public const int Columns = 4;
    /// <summary>
    /// Four cells with three gaps of 16 need 4 * 200 + 3 * 16 = 848 units of width.
    /// </summary>
    public static readonly Vector2 CellSize = new(200, 212);

    private string _exchangeKey = "";
    public readonly Label ExchangeName;
    public readonly GridLayout gridParent;
    /// <summary>Product key → the share text of its cell.</summary>
    public Dictionary<string, TextMoney> values = new();
    /// <summary>
    /// Keeps each name label with its key, so that a language change can retranslate the names
    /// without rebuilding the cells.
    /// </summary>
    private readonly List<(Label Name, string ProductKey)> _productNames = new();

    public CountryExchangeView(UiContext ctx) : base("CountryStock")
    {

        Ctx = ctx;
        FitHeight = true;
        Spacing = 4;
        ExchangeName = Add(new Label("", "StockName") { FontSize = 32, Weight = FontWeight.Bold, Color = Theme.Default.TextSecondary, Truncate = true });
        ExchangeName.Height = 60;
        gridParent = Add(new GridLayout("Grid") { Columns = Columns, CellSize = CellSize, Spacing = 16, RowSpacing = 16, FitHeight = true });
    }

    public string ExchangeKey => _exchangeKey;

    public void SetData(string exchangeKey)
    {
        ArgumentNullException.ThrowIfNull(exchangeKey);
        _exchangeKey = exchangeKey;
        Name = "CountryStock_" + exchangeKey;
        // The dictionary is replaced, not cleared: a reference taken before this call still holds
        // labels of the old cells, which are destroyed below. Read it again after SetData.
        values = new Dictionary<string, TextMoney>();
        _productNames.Clear();
        gridParent.DestroyChildren();
        foreach (var productKey in Ctx.Game.exchangesManager.GetDefExchange(exchangeKey).products)
        {
            var cell = gridParent.Add(new Panel(PanelStyle.Raised, "Cell_" + productKey) { CornerRadius = 28, BlocksRaycasts = false });
            var image = cell.Add(new Image(Ctx.Sprites?.GetSprite(productKey), "Icon") { PreserveAspect = true });
            image.Place(Anchor.TopCenter, new Vector2(76, 76), new Vector2(0, 14));
            var name = cell.Add(new Label("", "Name") { FontSize = 26, Align = TextAlign.Center, Color = Theme.Default.TextSecondary, Wrap = true, LineSpacing = 0.9f, ShrinkToFit = true });
            // The cell is stacked by fixed offsets within its height of 212: icon 14 to 90, name
            // 94 to 152, share 152 to 202. Changing one band means moving the others.
            name.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(6, 94), new Vector2(-6, 152));
            _productNames.Add((name, productKey));
            var share = cell.Add(new TextMoney(Ctx, "", "Share") { FontSize = 38, Weight = FontWeight.Bold, Align = TextAlign.Center });
            share.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(8, 152), new Vector2(-8, 202));
            // A key listed twice would get two cells, but only the later one stays reachable here,
            // so the earlier share would remain blank.
            values[productKey] = share;
        }
        UpdateLabels();
    }

    /// <summary>The exchange's and the products' names.</summary>
    public void UpdateLabels()
    {
        ExchangeName.Text = _exchangeKey.Length == 0 ? "" : Ctx.Translate(_exchangeKey);
        foreach (var (label, key) in _productNames) label.Text = Ctx.Translate(key);
    }
}
