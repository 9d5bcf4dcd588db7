using System.Globalization;
using System.Numerics;
using Vestra.Game.Core;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Market;

/// <summary>
/// A country's weight on the market: for every exchange (in the exchange table's order) and every product
/// traded there, the country's share of the product's world production. Shares above 5 % stand out in
/// the fall colour. The blocks are built on the first country shown and reused for every later one.
/// </summary>
public class CountryPopup : PopupController
{
    /// <summary>Shares above this many percent are marked.</summary>
    public const float MarkedSharePercent = 5f;

    private bool inited;
    private readonly ScrollView _scroll;
    /// <summary>The container of the exchange blocks.</summary>
    public readonly Node exchangesParent;
    private string? _countryKey;
    public readonly Image Flag;
    public readonly Label CountryName;
    /// <summary>Stock key → its block.</summary>
    public readonly Dictionary<string, CountryExchangeView> exchanges = new();

    /// <summary>The content scrolls by itself (its exchanges list): on a short canvas the window shrinks to fit.</summary>
    protected override float MinWindowHeight => 900f;

    public CountryPopup(UiContext ctx, string countryKey) : base(ctx, "CountryPopup", new Vector2(960, 1600))
    {
        _countryKey = countryKey ?? throw new ArgumentNullException(nameof(countryKey));
        CountryName = Title;
        var flagBack = window.Add(new Panel(PanelStyle.Raised, "FlagBack") { CornerRadius = 14, BlocksRaycasts = false });
        flagBack.SetRect(48, 44, 112, 76);
        Flag = flagBack.Add(new Image(null, "Flag") { PreserveAspect = true });
        Flag.Stretch(3, 3, 3, 3);
        Title.StretchHorizontally(28, 110, 184, 150);

        _scroll = Content.Add(new ScrollView(name: "Stocks"));
        _scroll.Stretch();
        exchangesParent = _scroll.Content;
        if (exchangesParent is VerticalLayout list)
        {
            list.Spacing = 24;
            list.Padding = new Insets(0, 0, 0, 12);
        }
    }

    public string? CountryKey => _countryKey;

    /// <summary>The open copy shows another country and stays open.</summary>
    public CountryPopup Update(string countryKey)
    {
        SetData(countryKey);
        Show();
        return this;
    }

    protected override void OnShown()
    {
        if (_countryKey is not null) SetData(_countryKey);
    }

    /// <summary>Builds the exchange blocks once, in the exchange table's order.</summary>
    private void BuildBlocks()
    {
        if (inited) return;
        foreach (var exchangeKey in Ctx.Game.GetBalance().GetDefExchanges().Keys)
        {
            var view = exchangesParent.Add(new CountryExchangeView(Ctx));
            view.SetData(exchangeKey);
            exchanges[exchangeKey] = view;
        }
        inited = true;
    }

    private void SetData(string countryKey)
    {
        ArgumentNullException.ThrowIfNull(countryKey);
        BuildBlocks();
        _countryKey = countryKey;
        Flag.Sprite = Ctx.Sprites?.GetCountrySprite(countryKey);
        var products = Ctx.Game.productsManager;
        foreach (var view in exchanges.Values)
        {
            foreach (var (productKey, text) in view.values)
            {
                float share = products.GetProductController(productKey).GetCountryForce(countryKey) * 100f;
                // Re-animate every cell, even when the share did not change from the last country.
                text.Text = "";
                text.UpdateMoney(ShareText(share));
                text.Color = ShareColor(share);
            }
            view.Visible = true;
        }
        _scroll.ScrollToTop();
        UpdateLabels();
    }

    /// <summary>A share in percent as a whole number ("F0") followed by "%".</summary>
    public static string ShareText(float sharePercent) => sharePercent.ToString("F0", CultureInfo.InvariantCulture) + "%";

    /// <summary>The fall colour above 5 %, else the normal colour.</summary>
    public static Color ShareColor(float sharePercent) => sharePercent > MarkedSharePercent ? MarkColors.Down : MarkColors.Normal;

    public override void UpdateLabels()
    {
        if (_countryKey is not null) CountryName.Text = Ctx.Translate(_countryKey);
        foreach (var view in exchanges.Values) view.UpdateLabels();
    }
}
