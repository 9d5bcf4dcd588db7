using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Services;
using Vestra.Game.Trade;
using Vestra.UI.Market;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Trading;

/// <summary>
/// The outcome of a settled option (a new copy for each option, destroyed when hidden): its direction, the
/// bet window, the result with its sign, and up to two rewarded adverts, each adding half of a gain (or
/// giving back half of a lost stake).
/// </summary>
public class OptionResultPopup : PopupController
{
    public const string FirstAdTag = "REWARD_OPTION_1";
    public const string SecondAdTag = "REWARD_OPTION_2";
    public const int MaxAds = ResultAdverts<OptionData>.MaxAds;

    private const float WindowWidth = 960f;
    private const float Spacing = 24f;

    private OptionData? _optionData;
    private readonly ResultAdverts<OptionData> _ads;

    private readonly VerticalLayout _body;
    private readonly Label _headerLabel;
    private readonly Label _productName;
    private readonly Label _optionTypeLabel;
    private readonly Image _optionTypeImage;
    private readonly CostsGraph _graph;
    private readonly ResultFigures _figures;
    private readonly Button _adsButton;
    private readonly Label _adsButtonLabel;

    private readonly OptionData _given;

    /// <param name="option">The settled option this copy shows.</param>
    public OptionResultPopup(UiContext ctx, OptionData option) : base(ctx, "OptionResultPopup", new Vector2(WindowWidth, 1200))
    {
        _given = option ?? throw new ArgumentNullException(nameof(option));
        var theme = Theme.Default;
        _headerLabel = Title;

        _body = Content.Add(new VerticalLayout("Body") { Spacing = Spacing, FitHeight = true });
        _body.StretchHorizontally(0, 0);

        var header = _body.Add(new Node("Header") { BlocksRaycasts = false });
        header.Height = 76;
        _productName = header.Add(new Label("", "ProductName") { FontSize = 42, Weight = FontWeight.Bold, Truncate = true });
        _productName.SetAnchors(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-310, 0));
        var badge = header.Add(TradePopupParts.DirectionBadge("OptionType", out _optionTypeImage, out _optionTypeLabel, 38));
        badge.PlaceAt(new Vector2(1, 0.5f), 72);

        _graph = _body.Add(new CostsGraph(Ctx, theme, Ctx.Localization, "Graph"));
        _graph.Height = 360;

        _figures = new ResultFigures(Ctx, _body);

        _adsButton = _body.Add(TradePopupParts.AdsButton(out _adsButtonLabel));
        _adsButton.Clicked += AdsClick;
        _ads = new ResultAdverts<OptionData>(Ctx, this, _adsButton, FirstAdTag, SecondAdTag, () => _optionData,
            (traded, watched) => Ctx.Game.tradeManager.AddOptionBonusMoney(traded, watched), UpdateData);
    }

    /// <summary>The settled option shown.</summary>
    public OptionData? OptionData => _optionData;

    /// <summary>Adverts watched for this result, 0 to 2.</summary>
    public int AdsWatched => _ads.Watched;

    public Button AdsButton => _adsButton;

    /// <summary>Shows <paramref name="optionData"/>, a settled option, with no advert watched yet.</summary>
    private OptionResultPopup SetData(OptionData optionData)
    {
        _optionData = optionData ?? throw new ArgumentNullException(nameof(optionData));
        _ads.Reset();
        TradePopupParts.PaintDirection(_optionTypeImage, _optionTypeLabel, optionData.raise);
        _graph.SetGraphType(GraphType.Option);
        _graph.SetNumCosts(OptionPopup.GraphDays);
        _graph.SetColorDirection(optionData.raise ? GraphColorDirection.Normal : GraphColorDirection.Inverted);
        _graph.SetDataOption(TradePopupParts.Costs(Ctx.Game, optionData.productKey), optionData.turn);
        UpdateLabels();
        return this;
    }

    /// <summary>Result, bonus and advert texts for the adverts watched so far.</summary>
    public void UpdateData()
    {
        if (_optionData is null) return;
        var trade = Ctx.Game.tradeManager;
        float result = trade.GetOptionProfit(_optionData);
        var current = trade.GetOptionAdsBonusAddition(_optionData, _ads.Watched);
        var next = trade.GetOptionAdsBonusAddition(_optionData, _ads.Watched + 1);
        bool gain = result >= 0;

        _figures.ShowProfit(Formats.FormatMoney(result, true), gain);
        ResultFigures.ShowAdsButton(Ctx.Localization, _adsButton, _adsButtonLabel, _ads.Watched < MaxAds, gain, next);
        if (_figures.ShowBonus(_ads.Watched, gain, current))
        {
            var total = (double)result * (1 + current);
            _figures.ShowResult(Formats.FormatMoney(total, true),
                total > 0 ? TradePopupParts.Up : total < 0 ? TradePopupParts.Down : Theme.Default.TextPrimary);
        }
        _figures.UpdateDividers();
        ResizeWindow(new Vector2(WindowWidth, TradePopupParts.FittedWindowHeight(_body)));
    }

    /// <summary>
    /// Asks for a rewarded advert ("REWARD_OPTION_1" first, then "REWARD_OPTION_2"); the reward pays the
    /// next bonus step. The button ignores taps for 2 s.
    /// </summary>
    public void AdsClick() => _ads.Click();

    protected override void OnShown()
    {
        SetData(_given);
    }

    public override void UpdateLabels()
    {
        _headerLabel.Text = Ctx.Translate("optionResultTitle");
        _figures.ProfitLabel.Text = Ctx.Translate("optionResult");
        _figures.ResultLabel.Text = Ctx.Translate("orderResultTotal");
        if (_optionData is null) return;
        _productName.Text = string.IsNullOrEmpty(_optionData.productKey) ? "" : Ctx.Translate(_optionData.productKey);
        _optionTypeLabel.Text = Ctx.Translate(_optionData.raise ? "optionMore" : "optionLess");
        UpdateData();
    }
}
