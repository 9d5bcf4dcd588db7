using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Trade;
using Vestra.UI.Market;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Trading;

/// <summary>
/// One product's option: a bet that the price is higher (or lower) after five days. Without an open option
/// it offers the two bet buttons; with one it shows the bet, the prices, the possible gain and fine, the days
/// left and the bet window. It closes itself at the first refresh after its option has expired.
/// </summary>
public class OptionPopup : PopupController
{
    /// <summary>Days of price history the bet window chart shows.</summary>
    public const int GraphDays = 15;

    /// <summary>
    /// Shared by the constructor and SetData, so only the height changes when the window is
    /// resized; the 1300 given at construction lasts until the first SetData measures the content.
    /// </summary>
    private const float WindowWidth = 960f;
    private const float Spacing = 24f;

    private string? _productKey;
    private OptionData? optionData;
    /// <summary>Whether <see cref="optionData"/> is a bet being prepared (no option open on the product when filled).</summary>
    private bool _preparing;

    private readonly VerticalLayout _body;
    private readonly Label _headerTitle;
    private readonly Node _directionRow;
    private readonly Label _optionTypeLabel;
    private readonly Image _optionTypeImage;
    private readonly Label _daysLeftLabel;
    private readonly CostsGraph _graph;
    private readonly VerticalLayout _card;
    private readonly ValueRow _betRow, _priceRow, _profitRow, _fineRow;
    private readonly Label _betLabel, _betValue, _priceLabel, _priceValue;
    private readonly Label _profitLabel, ProfitValue, FineLabel, _fineValue;
    private readonly HorizontalLayout _choiceButtons;
    private readonly Button _moreButton, _lessButton;
    private readonly Label _choiceHint;

    private readonly TradePopupListener _listener;

    public OptionPopup(UiContext ctx, string productKey) : base(ctx, "OptionPopup", new Vector2(WindowWidth, 1300))
    {
        _productKey = productKey ?? throw new ArgumentNullException(nameof(productKey));
        _listener = new TradePopupListener(Ctx, OnPricesChanged);
        var theme = Theme.Default;
        _headerTitle = Title;

        _body = Content.Add(new VerticalLayout("Body") { Spacing = Spacing, FitHeight = true });
        _body.StretchHorizontally(0, 0);

        // The open option's direction on the left, the days left on the right.
        _directionRow = _body.Add(new Node("Direction") { BlocksRaycasts = false });
        _directionRow.Height = 76;
        var badge = _directionRow.Add(TradePopupParts.DirectionBadge("OptionType", out _optionTypeImage, out _optionTypeLabel, 40));
        badge.PlaceAt(Anchor.CenterLeft, 72);
        _daysLeftLabel = _directionRow.Add(new Label("", "DaysLeft") { FontSize = 34, Weight = FontWeight.Bold, Align = TextAlign.Right, Color = theme.MiddleColor, Truncate = true });
        _daysLeftLabel.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(320, 0), Vector2.Zero);

        _graph = _body.Add(new CostsGraph(Ctx, theme, Ctx.Localization, "Graph"));
        _graph.Height = 400;

        _card = _body.Add(TradePopupParts.Card("Figures"));
        _betRow = _card.Add(new ValueRow("Bet"));
        _betLabel = _betRow.Caption;
        _betValue = _betRow.Value;
        _priceRow = _card.Add(new ValueRow("Price"));
        _priceLabel = _priceRow.Caption;
        _priceValue = _priceRow.Value;
        _profitRow = _card.Add(new ValueRow("Profit"));
        _profitLabel = _profitRow.Caption;
        ProfitValue = _profitRow.Value;
        ProfitValue.Color = theme.UpColor;
        _fineRow = _card.Add(new ValueRow("Fine"));
        FineLabel = _fineRow.Caption;
        _fineValue = _fineRow.Value;
        _fineValue.Color = theme.DownColor;

        _choiceHint = _body.Add(new Label("", "ChoiseHint") { FontSize = 32, Color = theme.TextSecondary, Align = TextAlign.Center, Truncate = true });
        _choiceHint.Height = 48;
        _choiceButtons = _body.Add(new HorizontalLayout("ChoiseButtons") { Spacing = Spacing, ControlChildWidth = true });
        _choiceButtons.Height = theme.ButtonHeight;
        _moreButton = _choiceButtons.Add(BetButton("More", ButtonStyle.Up, TradePopupParts.BuySprite));
        _moreButton.Clicked += MoreClick;
        _lessButton = _choiceButtons.Add(BetButton("Less", ButtonStyle.Down, TradePopupParts.SellSprite));
        _lessButton.Clicked += LessClick;
    }

    /// <summary>The product shown.</summary>
    public string? ProductKey => _productKey;

    /// <summary>The open option shown, or the option being prepared.</summary>
    public OptionData? OptionData => optionData;

    public Label DaysLeftLabel => _daysLeftLabel;

    /// <summary>The open copy shows <paramref name="productKey"/> and stays open.</summary>
    public OptionPopup Update(string productKey)
    {
        SetData(productKey);
        Show();
        return this;
    }

    /// <summary>Fills the popup for <paramref name="productKey"/>: its open option, or a newly prepared one.</summary>
    private OptionPopup SetData(string productKey)
    {
        ArgumentNullException.ThrowIfNull(productKey);
        _productKey = productKey;
        var game = Ctx.Game;
        var open = game.tradeManager.GetOption(productKey);
        optionData = open;
        bool isOpen = open is not null;
        _preparing = !isOpen;
        _betRow.Visible = isOpen;
        _directionRow.Visible = isOpen;
        _choiceButtons.Visible = !isOpen;
        _choiceHint.Visible = !isOpen;
        if (optionData is null)
        {
            optionData = new OptionData(productKey, TodaysPrice(productKey), OptionData.DEFAULT_PERIOD);
        }
        _daysLeftLabel.Visible = isOpen;
        ValueRow.UpdateDividers(_card);
        _graph.SetGraphType(GraphType.Option);
        _graph.SetNumCosts(GraphDays);
        ResizeWindow(new Vector2(WindowWidth, TradePopupParts.FittedWindowHeight(_body)));
        UpdateData();
        // Shown again half-way through its closing fade, the popup never hid: keep it subscribed.
        if (Visible) ListenToModel();
        return this;
    }

    /// <summary>
    /// A day turned (or prices moved) while the popup is shown: a bet not placed yet is prepared again at
    /// today's price, so the stake, gain and fine shown are today's; then the texts and chart refresh.
    /// </summary>
    private void OnPricesChanged()
    {
        // Only a bet being prepared: a placed one keeps its stake (and closes the popup once it expired).
        if (_productKey is not null && _preparing) optionData = new OptionData(_productKey, TodaysPrice(_productKey), OptionData.DEFAULT_PERIOD);
        UpdateData();
    }

    private float TodaysPrice(string productKey) => Ctx.Game.productsManager.GetProductController(productKey).GetLastCost();

    /// <summary>Texts and chart for the option; closes the popup once the option has expired.</summary>
    public void UpdateData()
    {
        if (_productKey is null || optionData is null) return;
        if (optionData.IsExpired()) Close();

        var game = Ctx.Game;
        var trade = game.tradeManager;
        var product = game.productsManager.GetProductController(_productKey);
        var open = optionData.openCost;

        _headerTitle.Text = Ctx.Translate("orderOption") + ": " + Ctx.Translate(_productKey);
        _betValue.Text = Formats.FormatMoney(open);
        _priceValue.Text = Formats.FormatMoney(product.GetLastCost());
        ProfitValue.Text = Formats.FormatMoney((double)open * trade.GetOptionProfitPercent());
        _profitLabel.Text = trade.HasOption(optionData)
            ? Ctx.Translate(optionData.raise ? "optionRaiseBetProfit" : "optionFallBetProfit",
                Formats.ToBigPercentString(trade.GetOptionProfitPercent() * 100f), Formats.FormatMoney(open, false))
            : Ctx.Translate("bonus");
        _fineValue.Text = Formats.FormatMoney((double)open * trade.GetOptionPenaltyPercent());

        bool rise = optionData.raise;
        _optionTypeLabel.Text = Ctx.Translate(rise ? "optionMore" : "optionLess");
        TradePopupParts.PaintDirection(_optionTypeImage, _optionTypeLabel, rise);
        _graph.SetColorDirection(rise ? GraphColorDirection.Normal : GraphColorDirection.Inverted);
        _daysLeftLabel.Text = Ctx.Translate("optionDays", optionData.GetDaysLeft());
        _graph.SetDataOption(product.GetCosts(), optionData.turn);
    }

    /// <summary>Bets on a rise.</summary>
    public void MoreClick() => PlaceBet(true);

    /// <summary>Bets on a fall.</summary>
    public void LessClick() => PlaceBet(false);

    public override void UpdateLabels()
    {
        _betLabel.Text = Ctx.Translate("optionStake");
        _priceLabel.Text = Ctx.Translate("optionPrice");
        FineLabel.Text = Ctx.Translate("optionFine");
        _choiceHint.Text = Ctx.Translate("optionChoose");
        _moreButton.Text = Ctx.Translate("optionMore");
        _lessButton.Text = Ctx.Translate("optionLess");
        UpdateData();
    }

    protected override void OnShown()
    {
        if (_productKey is not null) SetData(_productKey);
        ListenToModel();
    }

    protected override void OnHidden() => StopListening();

    protected override void OnDestroyed()
    {
        StopListening();
        base.OnDestroyed();
    }

    /// <summary>
    /// The stake is today's unit price (the game places the bet at it, whatever the popup last showed);
    /// without that much available money the bet is refused with "notEnoughtMoney".
    /// </summary>
    private void PlaceBet(bool rise)
    {
        if (_productKey is null || optionData is null) return;
        var game = Ctx.Game;
        if (game.tradeManager.HasOption(optionData)) return;
        if (game.walletManager.GetAvailableMoney() < TodaysPrice(_productKey))
        {
            Ctx.Gui?.AddMessage(Ctx.Translate("notEnoughtMoney"));
            return;
        }
        optionData.SetRaise(rise);
        if (!game.tradeManager.AddOption(optionData)) return;
        Ctx.Popups.Find<ProductPopup>()?.Close();
        SetData(_productKey);
    }

    private static Button BetButton(string name, ButtonStyle style, string sprite)
    {
        var button = new Button("", style, name) { CornerRadius = 32 };
        var icon = button.Add(new Image(sprite, "Icon") { PreserveAspect = true, BlocksRaycasts = false, Tint = Theme.Default.TextOnAccent });
        icon.Place(Anchor.CenterLeft, new Vector2(52, 52), new Vector2(36, 0));
        // The icon starts at 36 and is 52 wide, so it ends at 88; the left inset of 96 keeps the
        // text 8 clear of it. The text itself is empty until UpdateLabels sets it.
        button.Label!.Stretch(96, 0, 36, 0);
        button.Label.FontSize = 42;
        return button;
    }

    /// <summary>
    /// Can run while already listening: a bet placed in the visible popup comes here again through
    /// SetData, with no Stop in between.
    /// </summary>
    private void ListenToModel() => _listener.Listen();

    /// <summary>
    /// Reached from both OnHide and OnDestroyed, so a popup destroyed while still shown also stops
    /// listening, and one hidden first gets here twice.
    /// </summary>
    private void StopListening() => _listener.Stop();
}
