using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Market;

/// <summary>
/// A country's production bar for one product: flag, name, the share of the world's production as a bar
/// (at least 2 % long), the share with the country's production boosts as a second bar behind it, and
/// today's news effect on the price in percent (rise, fall or none in the marking colours).
///
/// The bar follows boosts bought for its own country and product while it is visible, and the language.
/// </summary>
public class ProductionBarView : Node
{
    private readonly UiContext Ctx;

    public const float BarHeight = 88f;
    /// <summary>The flag of "other countries", which the flag table lacks.</summary>
    public const string OtherCountriesFlag = "flags/other countries";
    /// <summary>The shortest bar drawn, as a share of the track.</summary>
    public const float MinFill = 0.02f;

    private string _productKey = "";
    private string _countryKey = "";
    private ProductController? _product;

    public readonly Label Country;
    public readonly Image CountryFlag;
    public readonly Panel Fill;
    public readonly Panel BonusFill;
    public readonly Label ImpactPercent;
    private readonly Label _share;
    private readonly string? _defaultFlag;

    private bool _subscribed;
    private BoostsManager? _boosts;
    private IDisposable? _language;

    public ProductionBarView(UiContext ctx, string? name = null) : base(name ?? "ProductionBar")
    {

        Ctx = ctx;
        Height = BarHeight;
        _defaultFlag = Ctx.Sprites?.GetSprite(OtherCountriesFlag) ?? OtherCountriesFlag;
        var flagBack = Add(new Panel(PanelStyle.Raised, "FlagBack") { CornerRadius = 10, BlocksRaycasts = false });
        flagBack.Place(Anchor.CenterLeft, new Vector2(72, 52), Vector2.Zero);
        CountryFlag = flagBack.Add(new Image(_defaultFlag, "Flag") { PreserveAspect = true });
        CountryFlag.Stretch(2, 2, 2, 2);

        Country = Add(new Label("", "Country") { FontSize = 32, Truncate = true });
        Country.SetAnchors(new Vector2(0, 0), new Vector2(0.42f, 1), new Vector2(92, 0), new Vector2(-8, 0));

        var track = Add(new Panel(PanelStyle.Transparent, "Track") { Color = Theme.Default.Track, CornerRadius = 12, BlocksRaycasts = false });
        track.SetAnchors(new Vector2(0.42f, 0.5f), new Vector2(1, 0.5f), new Vector2(8, -13), new Vector2(-150, 13));
        BonusFill = track.Add(new Panel(PanelStyle.Up, "BonusFill") { CornerRadius = 12, FillAmount = 0, BlocksRaycasts = false });
        BonusFill.Stretch();
        Fill = track.Add(new Panel(PanelStyle.Normal, "Fill") { CornerRadius = 12, FillAmount = 0, BlocksRaycasts = false });
        Fill.Stretch();
        _share = track.Add(new Label("", "Share") { FontSize = 26, Weight = FontWeight.Bold, Align = TextAlign.Right, Color = Theme.Default.TextPrimary });
        _share.Stretch(0, -8, 10, -8);

        ImpactPercent = Add(new Label("", "Impact") { FontSize = 32, Weight = FontWeight.Bold, Align = TextAlign.Right });
        ImpactPercent.SetAnchors(new Vector2(1, 0), new Vector2(1, 1), new Vector2(-140, 0), new Vector2(-10, 0));
    }

    public string ProductKey => _productKey;

    public string CountryKey => _countryKey;

    /// <summary>Share, boost and news effect of <paramref name="countryKey"/> on <paramref name="productKey"/>.</summary>
    public void SetData(string productKey, string countryKey)
    {
        ArgumentNullException.ThrowIfNull(productKey);
        ArgumentNullException.ThrowIfNull(countryKey);
        Subscribe();
        var game = Ctx.Game;
        _productKey = productKey;
        _countryKey = countryKey;
        _product = game.productsManager.GetProductController(productKey);

        // The flag table has no "other countries": that bar shows its own picture, whatever the bar showed before.
        CountryFlag.Sprite = countryKey == ProductController.OTHER_COUNTRIES ? _defaultFlag : Ctx.Sprites?.GetCountrySprite(countryKey);

        float baseForce = _product.GetCountryForce(countryKey);
        // The bar and its text show the row's share of the production: "other countries" as a whole.
        float share = _product.GetProductionShare(countryKey);
        float boost = game.boostsManager.GetCountryBoost(countryKey, productKey);
        Fill.FillAmount = MathF.Max(share, MinFill);
        BonusFill.FillAmount = game.boostsManager.GetBarBoostPercent(boost, baseForce);
        _share.Text = ShareText(share);

        float v = game.newsManager.GetDeltaForceVisualPercent(countryKey, productKey);
        ImpactPercent.Text = Formats.ToPercentString(v);
        ImpactPercent.Color = MarkColors.BySign(v);
        UpdateLabels();
    }

    /// <summary>The production share as a whole percent ("&lt;1%" for a trace).</summary>
    private static string ShareText(float share)
    {
        float p = share * 100f;
        return p > 0 && p < 1 ? "<1%" : p.ToString("F0", Formats.culture) + "%";
    }

    /// <summary>The share label as drawn (for tests).</summary>
    public string ShareLabel => _share.Text;

    public void UpdateLabels() => Country.Text = _countryKey.Length == 0 ? "" : Ctx.Translate(_countryKey);

    /// <summary>A boost bought for this bar's country and product redraws it, while it is visible.</summary>
    public void UpdateBoostEvent(string countryKey, string productKey)
    {
        if (!IsVisibleInHierarchy || countryKey != _countryKey || productKey != _productKey) return;
        SetData(_productKey, _countryKey);
    }

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        _boosts = Ctx.Game.boostsManager;
        _boosts.UpdateBoostEvent += UpdateBoostEvent;
        _language = Ctx.OnLanguageChanged(UpdateLabels);
    }

    protected override void OnDestroyed()
    {
        if (_boosts is not null) _boosts.UpdateBoostEvent -= UpdateBoostEvent;
        _boosts = null;
        _language?.Dispose();
        _language = null;
        base.OnDestroyed();
    }
}
