using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Game.Market;
using Vestra.Game.Progress;
using Vestra.Game.Services;
using Vestra.Game.Trade;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Trading;

/// <summary>Pieces the order and option popups share: colours, the product lookup, the sprites and the row builders.</summary>
internal static class TradePopupParts
{
    public const string BuySprite = "ui/arrow_up";
    public const string SellSprite = "ui/arrow_down";
    public const string MissionInsideSprite = "missions/inside";
    public const string AdSprite = "ui/ad";

    public const float RowHeight = 76f;
    public const float CardPadding = 10f;

    public static Color Up => Theme.Default.UpColor;
    public static Color Down => Theme.Default.DownColor;

    /// <summary>The product's controller, or null for a key the market does not have (an empty record).</summary>
    public static ProductController? FindProduct(TradingGame game, string? productKey)
    {
        if (string.IsNullOrEmpty(productKey) || game.productsManager is not { } products) return null;
        foreach (var p in products.GetProductControllers())
            if (p.GetKey() == productKey) return p;
        return null;
    }

    /// <summary>The product's price history, or an empty list for an unknown product.</summary>
    public static List<float> Costs(TradingGame game, string? productKey) => FindProduct(game, productKey)?.GetCosts() ?? new List<float>();

    /// <summary>
    /// Adds a product's icon on a raised square tile named <paramref name="backName"/>, placed with its
    /// <paramref name="anchor"/> point on <paramref name="parent"/>'s; the icon keeps <paramref name="inset"/> from the tile's edges.
    /// </summary>
    public static Image AddProductIcon(Node parent, string backName, Vector2 anchor, float size, float cornerRadius, float inset)
    {
        var back = parent.Add(new Panel(PanelStyle.Raised, backName) { CornerRadius = cornerRadius, BlocksRaycasts = false });
        back.Place(anchor, new Vector2(size, size));
        var icon = back.Add(new Image(null, "ProductIcon") { PreserveAspect = true });
        icon.Stretch(inset, inset, inset, inset);
        return icon;
    }

    /// <summary>A card (a vertical stack of rows on the panel surface) whose height follows its visible rows.</summary>
    public static VerticalLayout Card(string name)
    {
        var card = new VerticalLayout(name) { FitHeight = true, Padding = new Insets(28, CardPadding, 28, CardPadding) };
        var back = card.Add(new Panel(PanelStyle.Panel, "CardBack") { IgnoreLayout = true, CornerRadius = 32, BlocksRaycasts = false });
        back.Stretch();
        return card;
    }

    /// <summary>The advert button: the advert sprite on the left and a bold text.</summary>
    public static Button AdsButton(out Label label)
    {
        var button = new Button("", ButtonStyle.Primary, "AdsButton") { CornerRadius = 32 };
        button.Height = Theme.Default.ButtonHeight;
        var icon = button.Add(new Image(AdSprite, "AdIcon") { PreserveAspect = true, BlocksRaycasts = false });
        icon.Place(Anchor.CenterLeft, new Vector2(64, 64), new Vector2(36, 0));
        label = button.Label!;
        label.Stretch(112, 0, 40, 0);
        label.FontSize = 38;
        return button;
    }

    /// <summary>A direction badge: a pill in a faint wash of the direction's colour with the arrow sprite and a bold word.</summary>
    public static DirectionBadge DirectionBadge(string name, out Image image, out Label label, float fontSize = 36)
    {
        var badge = new DirectionBadge(name, fontSize);
        image = badge.Image;
        label = badge.Label;
        return badge;
    }

    /// <summary>
    /// Paints a direction badge (or a bare image and label): up colour and the up sprite for a rise, down colour
    /// and the down sprite otherwise.
    /// </summary>
    public static void PaintDirection(Image image, Label label, bool rise, string upSprite = BuySprite, string downSprite = SellSprite)
    {
        var color = rise ? Up : Down;
        image.Sprite = rise ? upSprite : downSprite;
        image.Tint = color;
        label.Color = color;
        if (image.Parent is Panel badge && badge == label.Parent) badge.Color = color.WithAlpha(0.16f);
    }

    /// <summary>Title band above a popup's content and the margin under it (see <see cref="PopupController"/>).</summary>
    public const float WindowChrome = 184f + 56f;

    /// <summary>
    /// The height of a popup window that fits its content: <paramref name="body"/>, a fitted stack, measured
    /// from the heights of its visible children (fitted stacks among them measured the same way).
    /// </summary>
    public static float FittedWindowHeight(VerticalLayout body) => StackHeight(body) + WindowChrome;

    private static float StackHeight(Node node)
    {
        if (node is not VerticalLayout { FitHeight: true } stack) return node.Height;
        float h = stack.Padding.Vertical;
        int shown = 0;
        foreach (var child in stack.Children)
        {
            if (!child.Visible || child.IgnoreLayout) continue;
            h += StackHeight(child);
            shown++;
        }
        return h + stack.Spacing * Math.Max(0, shown - 1);
    }

    /// <summary>Whether an inside mission changes the result of an order with this profit (a gain's or a loss's).</summary>
    public static bool HasInsideMissionFor(TradingGame game, double profit)
    {
        var missions = game.missionsManager;
        return (profit >= 0 && missions.HasInsideMission(UpgradeType.ORDER_PROFIT_SUCCESS_PLUS))
            || (profit < 0 && missions.HasInsideMission(UpgradeType.ORDER_PROFIT_FAIL_MINUS));
    }

    /// <summary>Formats a share (0.01 = 1 %) as a percentage with the given pattern.</summary>
    public static string Percent(float share, string pattern) =>
        (share * 100f).ToString(pattern, System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>One line of a card: a caption on the left and a value on the right, with a thin divider below.</summary>
internal sealed class ValueRow : CaptionValueLine
{
    public const float ValueWidth = 260f;

    public ValueRow(string name, Label? value = null, bool divider = true, float height = TradePopupParts.RowHeight) : base(name)
    {
        Height = height;
        BlocksRaycasts = false;
        Caption = Add(new Label("", "Label") { FontSize = 34, Color = Theme.Default.TextSecondary, Truncate = true });
        Value = Add(value ?? new Label("", "Value"));
        Value.FontSize ??= 38;
        Value.Weight = FontWeight.Bold;
        Value.Align = TextAlign.Right;
        Value.Truncate = true;
        Split(Caption, Value, ValueWidth, 12);
        _divider = Add(new Panel(PanelStyle.Transparent, "Divider") { Color = Theme.Default.Divider, CornerRadius = 0, BlocksRaycasts = false, Visible = divider });
        _divider.SetAnchors(new Vector2(0, 1), Vector2.One, new Vector2(0, -2), Vector2.Zero);
    }

    private readonly Panel _divider;

    /// <summary>Draws the divider under every visible row of <paramref name="card"/> but the last.</summary>
    public static void UpdateDividers(Node card)
    {
        ValueRow? last = null;
        foreach (var child in card.Children)
        {
            if (child is not ValueRow row) continue;
            row._divider.Visible = true;
            if (row.Visible) last = row;
        }
        if (last is not null) last._divider.Visible = false;
    }

    public Label Caption { get; }
    public Label Value { get; }
}

/// <summary>
/// A pill with an arrow and a word (buy, sell, higher, lower) that keeps itself as wide as its word, at the
/// point it was placed with <see cref="PlaceAt"/>.
/// </summary>
internal sealed class DirectionBadge : Panel
{
    private readonly float _inset, _side;
    private Vector2 _anchor, _offset;
    private float _height;
    private string? _measured;

    public DirectionBadge(string name, float fontSize) : base(PanelStyle.Transparent, name)
    {
        CornerRadius = 999;
        BlocksRaycasts = false;
        _inset = fontSize * 0.55f;
        _side = fontSize * 1.1f;
        _height = fontSize * 1.9f;
        Image = Add(new Image(TradePopupParts.BuySprite, "Image") { PreserveAspect = true });
        Image.Place(Anchor.CenterLeft, new Vector2(_side, _side), new Vector2(_inset, 0));
        Label = Add(new Label("", "Label") { FontSize = fontSize, Weight = FontWeight.Bold });
        Label.Stretch(_inset + _side + 10, 0, _inset, 0);
    }

    public Image Image { get; }
    public Label Label { get; }

    /// <summary>Places the badge with its <paramref name="anchor"/> point on the parent's (see <see cref="Node.Place"/>).</summary>
    public DirectionBadge PlaceAt(Vector2 anchor, float height, Vector2 offset = default)
    {
        _anchor = anchor;
        _offset = offset;
        _height = height;
        _measured = null;
        Fit();
        return this;
    }

    protected override void OnUpdate(float deltaSeconds)
    {
        if (!ReferenceEquals(_measured, Label.Text)) Fit();
    }

    private void Fit()
    {
        _measured = Label.Text;
        var size = Label.FontSize ?? 36;
        var text = Root?.TextMeasurer?.MeasureText(_measured, size, FontWeight.Bold).X ?? _measured.Length * size * 0.6f;
        Place(_anchor, new Vector2(MathF.Ceiling(text) + 2 * _inset + _side + 14, _height), _offset);
    }
}

/// <summary>
/// The figures card of a trade's result: the profit, and once an advert was watched the bonus (or the loss
/// cut) and the profit including it.
/// </summary>
internal sealed class ResultFigures
{
    private readonly UiContext Ctx;

    public ResultFigures(UiContext ctx, VerticalLayout body)
    {

        Ctx = ctx;
        Card = body.Add(TradePopupParts.Card("Figures"));
        ProfitRow = Card.Add(new ValueRow("Profit", new TextMoney(Ctx, "", "Value") { FontSize = 48 }, height: 96));
        ProfitValue = (TextMoney)ProfitRow.Value;
        BonusRow = Card.Add(new ValueRow("Bonus"));
        ResultRow = Card.Add(new ValueRow("Result", new TextMoney(Ctx, "", "Value") { FontSize = 48 }, height: 96));
        ResultRow.Caption.Color = Theme.Default.TextPrimary;
        ResultRow.Caption.Weight = FontWeight.Bold;
        ResultValue = (TextMoney)ResultRow.Value;
    }

    public VerticalLayout Card { get; }
    public ValueRow ProfitRow { get; }
    public ValueRow BonusRow { get; }
    public ValueRow ResultRow { get; }
    public Label ProfitLabel => ProfitRow.Caption;
    public TextMoney ProfitValue { get; }
    public Label ResultLabel => ResultRow.Caption;
    public TextMoney ResultValue { get; }

    /// <summary>The profit in the gain's or the loss's colour.</summary>
    public void ShowProfit(string money, bool gain)
    {
        ProfitValue.UpdateMoney(money);
        ProfitValue.Color = gain ? TradePopupParts.Up : TradePopupParts.Down;
    }

    /// <summary>
    /// Shows the bonus and result rows once an advert was watched, the bonus share in the gain's or the
    /// loss's colour; true when they are shown (the caller then fills in the result).
    /// </summary>
    public bool ShowBonus(int adsWatched, bool gain, float bonus)
    {
        bool shown = adsWatched > 0;
        BonusRow.Visible = shown;
        ResultRow.Visible = shown;
        if (shown)
        {
            var color = gain ? TradePopupParts.Up : TradePopupParts.Down;
            BonusRow.Caption.Text = Ctx.Translate(gain ? "bonus" : "penalty");
            BonusRow.Caption.Color = color;
            BonusRow.Value.Text = Formats.ToBigPercentString(bonus * 100f);
            BonusRow.Value.Color = color;
        }
        return shown;
    }

    /// <summary>The profit including the bonus.</summary>
    public void ShowResult(string money, Color color)
    {
        ResultValue.UpdateMoney(money);
        ResultValue.Color = color;
    }

    /// <summary>Draws the dividers under the rows shown but the last.</summary>
    public void UpdateDividers() => ValueRow.UpdateDividers(Card);

    /// <summary>
    /// The advert button of a result: shown while adverts are left, its text the next step's bonus (or loss
    /// cut) in whole percent.
    /// </summary>
    public static void ShowAdsButton(ILocalization localization, Button button, Label label, bool adsLeft, bool gain, float next)
    {
        button.Visible = adsLeft;
        label.Text = localization.Translate(gain ? "orderClosePlusBonus" : "orderCloseMinusLoss",
            Math.Abs(next * 100f).ToString("F0", System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// The rewarded adverts of a trade's result: up to <see cref="MaxAds"/>, the first asked for under one tag and
/// the second under another; each watched advert pays the next bonus step and refreshes the popup. A reward
/// that arrives after the popup was destroyed, or once it shows another trade, is dropped.
/// </summary>
internal sealed class ResultAdverts<T> where T : class
{
    public const int MaxAds = 2;

    private readonly PopupController _popup;
    private readonly Button _button;
    private readonly string _firstTag, _secondTag;
    private readonly Func<T?> _shown;
    private readonly Func<T, int, bool> _pay;
    private readonly Action _refresh;

    /// <param name="shown">The trade the popup shows now.</param>
    /// <param name="pay">Pays the bonus step for the given number of adverts watched; false when the model refused it.</param>
    /// <param name="refresh">Refreshes the popup after a reward.</param>
    private readonly UiContext Ctx;

    public ResultAdverts(UiContext ctx, PopupController popup, Button button, string firstTag, string secondTag,
        Func<T?> shown, Func<T, int, bool> pay, Action refresh)
    {
        Ctx = ctx;
        _popup = popup;
        _button = button;
        _firstTag = firstTag;
        _secondTag = secondTag;
        _shown = shown;
        _pay = pay;
        _refresh = refresh;
    }

    /// <summary>Adverts watched for the trade shown, 0 to <see cref="MaxAds"/>.</summary>
    public int Watched { get; private set; }

    /// <summary>A new trade shown: no advert watched yet.</summary>
    public void Reset() => Watched = 0;

    /// <summary>Asks for the next rewarded advert; the button ignores taps for 2 s.</summary>
    public void Click()
    {
        if (_shown() is not { } trade || Watched >= MaxAds) return;
        _button.DisableFor(2f);
        Ctx.Ads?.ShowRewardedAd(Watched == 0 ? _firstTag : _secondTag, () => OnWatched(trade));
    }

    private void OnWatched(T trade)
    {
        if (_popup.IsDestroyed || !ReferenceEquals(trade, _shown()) || Watched >= MaxAds) return;
        if (!_pay(trade, Watched + 1)) return;
        Watched++;
        _refresh();
    }
}

/// <summary>
/// The game events a trade popup follows while it is shown: the price changes of the current game, and
/// optionally its available money.
/// </summary>
internal sealed class TradePopupListener
{
    private readonly UiContext Ctx;

    private readonly Action _onProductChange;
    private readonly Action? _onMoneyChange;
    private TradingGame? _game;
    private IDisposable? _money;

    public TradePopupListener(UiContext ctx, Action onProductChange, Action? onMoneyChange = null)
    {

        Ctx = ctx;
        _onProductChange = onProductChange;
        _onMoneyChange = onMoneyChange;
    }

    /// <summary>Follows the current game; nothing changes while it already does.</summary>
    public void Listen()
    {
        var game = Ctx.Game;
        if (_game == game) return;
        Stop();
        _game = game;
        game.ChangeProductEvent += _onProductChange;
        if (_onMoneyChange is null) return;
        var onMoneyChange = _onMoneyChange;
        _money = game.walletManager.AvailableMoney.Watch(_ => onMoneyChange());
    }

    /// <summary>Stops following the game; safe to repeat.</summary>
    public void Stop()
    {
        if (_game is not null) _game.ChangeProductEvent -= _onProductChange;
        _money?.Dispose();
        _game = null;
        _money = null;
    }
}
