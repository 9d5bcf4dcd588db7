using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Progress;
using Vestra.Game.Services;
using Vestra.Game.Trade;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Trading;

/// <summary>
/// The outcome of a closed order: its direction and profit, and up to two rewarded adverts, each adding a
/// quarter of a gain (or cutting a quarter of a loss). After the first advert it shows the bonus and the
/// profit including it.
/// </summary>
public class OrderResultPopup : PopupController
{
    public const string FirstAdTag = "REWARD_ORDER_CLOSE_1";
    public const string SecondAdTag = "REWARD_ORDER_CLOSE_2";
    public const int MaxAds = ResultAdverts<OrderData>.MaxAds;

    private const float WindowWidth = 960f;
    private const float Spacing = 28f;

    private OrderData? _orderData;
    private readonly ResultAdverts<OrderData> _ads;

    private readonly VerticalLayout _body;
    private readonly Image _productIcon;
    private readonly Label _productName;
    private readonly Label _orderType;
    private readonly Image _orderTypeImage;
    private readonly Image _missionInsideImage;
    private readonly ResultFigures _figures;
    private readonly Button _adsButton;
    private readonly Label _adsButtonLabel;

    public OrderResultPopup(UiContext ctx, OrderData orderData) : base(ctx, "OrderResultPopup", new Vector2(WindowWidth, 800))
    {
        _orderData = orderData ?? throw new ArgumentNullException(nameof(orderData));
        _body = Content.Add(new VerticalLayout("Body") { Spacing = Spacing, FitHeight = true });
        _body.StretchHorizontally(0, 0);

        var header = _body.Add(new Node("Header") { BlocksRaycasts = false });
        header.Height = 112;
        _productIcon = TradePopupParts.AddProductIcon(header, "IconBack", Anchor.CenterLeft, 104, 28, 12);
        _productName = header.Add(new Label("", "ProductName") { FontSize = 44, Weight = FontWeight.Bold, Truncate = true });
        _productName.SetAnchors(new Vector2(0, 0), new Vector2(1, 0.55f), new Vector2(136, 6), new Vector2(0, 0));
        var badge = header.Add(TradePopupParts.DirectionBadge("OrderType", out _orderTypeImage, out _orderType, 34));
        badge.PlaceAt(new Vector2(0, 1), 52, new Vector2(124, -2));
        _missionInsideImage = header.Add(new Image(TradePopupParts.MissionInsideSprite, "MissionInside") { PreserveAspect = true, Visible = false });
        _missionInsideImage.Place(Anchor.TopLeft, new Vector2(48, 48), new Vector2(74, -4));

        _figures = new ResultFigures(Ctx, _body);

        _adsButton = _body.Add(TradePopupParts.AdsButton(out _adsButtonLabel));
        _adsButton.Clicked += AdsClick;
        _ads = new ResultAdverts<OrderData>(Ctx, this, _adsButton, FirstAdTag, SecondAdTag, () => _orderData,
            (traded, watched) => Ctx.Game.tradeManager.AddOrderBonusMoney(traded, watched), UpdateData);
    }

    /// <summary>The closed order shown.</summary>
    public OrderData? OrderData => _orderData;

    /// <summary>Adverts watched for this result, 0 to 2.</summary>
    public int AdsWatched => _ads.Watched;

    public Button AdsButton => _adsButton;

    /// <summary>The open copy shows another closed order, with no advert watched yet, and stays open.</summary>
    public OrderResultPopup Update(OrderData orderData)
    {
        SetData(orderData);
        Show();
        return this;
    }

    protected override void OnShown()
    {
        if (_orderData is not null) SetData(_orderData);
    }

    /// <summary>Shows <paramref name="orderData"/>, a closed order, with no advert watched yet.</summary>
    private void SetData(OrderData orderData)
    {
        _orderData = orderData ?? throw new ArgumentNullException(nameof(orderData));
        _ads.Reset();
        _productIcon.Sprite = Ctx.Sprites?.GetSprite(orderData.productKey);
        TradePopupParts.PaintDirection(_orderTypeImage, _orderType, orderData.raise);
        // A new result starts from its own figures, not from a roll towards the previous order's.
        _figures.ProfitValue.Text = "";
        _figures.ResultValue.Text = "";
        // The labels end with UpdateData, so the figures fill in the current language.
        UpdateLabels();
    }

    /// <summary>Profit, bonus and advert texts for the adverts watched so far.</summary>
    public void UpdateData()
    {
        if (_orderData is null) return;
        var trade = Ctx.Game.tradeManager;
        var profit = trade.GetOrderProfit(_orderData);
        var current = trade.GetOrderAdsBonusAddition(_orderData, _ads.Watched);
        var next = trade.GetOrderAdsBonusAddition(_orderData, _ads.Watched + 1);
        bool gain = profit >= 0;

        _figures.ShowProfit(Formats.FormatMoney(profit), gain);
        _missionInsideImage.Visible = TradePopupParts.HasInsideMissionFor(Ctx.Game, profit);
        ResultFigures.ShowAdsButton(Ctx.Localization, _adsButton, _adsButtonLabel, _ads.Watched < MaxAds, gain, next);
        if (_figures.ShowBonus(_ads.Watched, gain, current))
        {
            var result = profit * (1 + current);
            _figures.ShowResult(Formats.FormatMoney(result), result >= 0 ? TradePopupParts.Up : TradePopupParts.Down);
        }
        _figures.UpdateDividers();
        FitWindow();
    }

    /// <summary>
    /// Asks for a rewarded advert ("REWARD_ORDER_CLOSE_1" first, then "REWARD_ORDER_CLOSE_2"); the reward
    /// pays the next bonus step. The button ignores taps for 2 s.
    /// </summary>
    public void AdsClick() => _ads.Click();

    public override void UpdateLabels()
    {
        Title.Text = Ctx.Translate("orderResultTitle");
        _figures.ProfitLabel.Text = Ctx.Translate("orderProfit");
        _figures.ResultLabel.Text = Ctx.Translate("orderResultTotal");
        if (_orderData is null) return;
        _productName.Text = string.IsNullOrEmpty(_orderData.productKey) ? "" : Ctx.Translate(_orderData.productKey);
        _orderType.Text = Ctx.Translate(_orderData.raise ? "orderBuy" : "orderSell");
        UpdateData();
    }

    private void FitWindow() => ResizeWindow(new Vector2(WindowWidth, TradePopupParts.FittedWindowHeight(_body)));
}
