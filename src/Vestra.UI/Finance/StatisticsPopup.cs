using System.Globalization;
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Services;
using Vestra.Game.Trade;
using Vestra.UI.Market;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Trading;

namespace Vestra.UI.Finance;

/// <summary>
/// The player's finance sheet. The main page (<see cref="_info"/>) shows the funds chart of the last
/// 90 days, the day, the funds figures, the daily income and the daily costs, and leads to the credit,
/// trade-upgrade and rich-people popups; the statistics page (<see cref="_statInfo"/>) shows the trading
/// counters and the best results ever reached. Opens on the main page every time, and any change of the
/// available money while it is open refreshes the main page and returns to it.
/// </summary>
public class StatisticsPopup : PopupController
{
    public const int GRAPH_DAYS = 90;
    private const float RowHeight = 68f;
    private const float StatRowHeight = 88f;

    private readonly Label _header;
    public readonly CostsGraph Graph;
    private readonly Label _graphCaption;

    public readonly TextMoney Day;
    public readonly TextMoney OwnFunds;
    public readonly TextMoney EquityFunds;
    public readonly TextMoney AvailableFunds;
    public readonly TextMoney DailyIncome;
    public readonly TextMoney TotalPay;
    public readonly TextMoney OrdersPay;
    public readonly TextMoney ExchangePay;
    public readonly TextMoney CreditPay;

    public readonly TextMoney Earned;
    public readonly TextMoney Efficiency;
    public readonly TextMoney Orders;
    public readonly TextMoney SuccesfullOrders;
    public readonly TextMoney TurnoverFund;
    public readonly TextMoney TurnoverProducts;
    public readonly TextMoney BestSuccess;
    public readonly TextMoney BestEfficiency;
    public readonly TextMoney BestProfit;
    public readonly TextMoney BestEarned;

    /// <summary>The main page.</summary>
    public readonly Node Info;
    /// <summary>The statistics page.</summary>
    public readonly Node StatInfo;
    /// <summary>Returns from the statistics page to the main page.</summary>
    public readonly Button BackButton;

    public readonly Button CreditButton;
    public readonly Button StatButton;
    public readonly Button TradeUpgradeButton;
    public readonly Button RichListButton;
    /// <summary>Opens the trade journal (on the statistics page).</summary>
    public readonly Button JournalButton;

    private readonly List<(Label Label, string Key)> _captions = new();
    private readonly Label _costsHeader;
    private readonly Label _tradingHeader;
    private readonly Label _bestHeader;
    private IDisposable? _money;

    public StatisticsPopup(UiContext ctx) : base(ctx, "StatisticsPopup", MadeSize)
    {
        _header = Title;

        // ---- main page ----
        var info = Content.Add(new ReflowNode("Info") { Reflow = ArrangeInfo });
        info.Stretch();
        Info = info;

        Graph = Info.Add(new CostsGraph(Ctx, Theme.Default, null, "Graph"));
        Graph.SetGraphType(GraphType.Funds);
        _graphCaption = Info.Add(SectionHeader("GraphCaption"));

        _fundsCard = Info.Add(Card("Funds"));
        Day = AddRow(_fundsCard, 0, RowHeight, "Day", "finDay");
        OwnFunds = AddRow(_fundsCard, 1, RowHeight, "OwnFunds", "finOwnFunds");
        EquityFunds = AddRow(_fundsCard, 2, RowHeight, "EquityFunds", "finTotalFunds");
        AvailableFunds = AddRow(_fundsCard, 3, RowHeight, "AvailableFunds", "finAvailable");
        DailyIncome = AddRow(_fundsCard, 4, RowHeight, "DailyIncome", "finDailyIncome");
        DailyIncome.Color = Theme.Default.UpColor;

        _costsHeader = Info.Add(SectionHeader("CostsHeader"));
        _costsCard = Info.Add(Card("Costs"));
        TotalPay = AddRow(_costsCard, 0, RowHeight, "TotalPay", "finTotalPay");
        OrdersPay = AddRow(_costsCard, 1, RowHeight, "OrdersPay", "finOrdersPay");
        ExchangePay = AddRow(_costsCard, 2, RowHeight, "StockPay", "finStockPay");
        CreditPay = AddRow(_costsCard, 3, RowHeight, "CreditPay", "finCreditPay");

        // Four actions in two rows at the bottom of the main page.
        CreditButton = AddAction(Info, "Credit", "ui/credit", true, ShowCreditClick);
        StatButton = AddAction(Info, "StatInfo", "ui/statistics", false, ShowStatInfo);
        TradeUpgradeButton = AddAction(Info, "TradeUpgrade", "ui/upgrade", false, ShowTradeUpgradeClick);
        RichListButton = AddAction(Info, "RichList", "ui/trophy", false, ShowRichListClick);

        // ---- statistics page ----
        var statInfo = Content.Add(new ReflowNode("StatInfo") { Visible = false, Reflow = ArrangeStatInfo });
        statInfo.Stretch();
        StatInfo = statInfo;
        _tradingHeader = StatInfo.Add(SectionHeader("TradingHeader"));
        _tradingCard = StatInfo.Add(Card("Trading"));
        Earned = AddRow(_tradingCard, 0, StatRowHeight, "Earned", "statEarned");
        Efficiency = AddRow(_tradingCard, 1, StatRowHeight, "Efficiency", "statEfficiency");
        Orders = AddRow(_tradingCard, 2, StatRowHeight, "Orders", "statOrders");
        SuccesfullOrders = AddRow(_tradingCard, 3, StatRowHeight, "SuccesfullOrders", "statSuccessfulOrders");
        TurnoverFund = AddRow(_tradingCard, 4, StatRowHeight, "TurnoverFund", "statTurnoverFund");
        TurnoverProducts = AddRow(_tradingCard, 5, StatRowHeight, "TurnoverProducts", "statTurnoverProducts");

        _bestHeader = StatInfo.Add(SectionHeader("BestHeader"));
        _bestCard = StatInfo.Add(Card("Best"));
        BestSuccess = AddRow(_bestCard, 0, StatRowHeight, "BestSuccess", "statBestSuccess");
        BestEfficiency = AddRow(_bestCard, 1, StatRowHeight, "BestEfficiency", "statBestEfficiency");
        BestProfit = AddRow(_bestCard, 2, StatRowHeight, "BestProfit", "statBestProfit");
        BestEarned = AddRow(_bestCard, 3, StatRowHeight, "BestEarned", "statBestEarned");
        foreach (var b in new[] { BestSuccess, BestEfficiency, BestProfit, BestEarned }) b.Color = Theme.Default.MiddleColor;

        JournalButton = StatInfo.Add(new Button("", ButtonStyle.Primary, "Journal") { CornerRadius = 30 });
        JournalButton.Clicked += ShowJournalClick;

        // The back button lives outside both pages, under the statistics page (which places it).
        BackButton = Content.Add(new Button("", ButtonStyle.Secondary, "Back") { CornerRadius = 30, Visible = false });
        BackButton.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -BackHeight), Vector2.Zero);
        BackButton.Clicked += BackToMainClick;
    }

    // ---- layout -------------------------------------------------------------------------------
    //
    // Three arrangements, by the room the window gets:
    // * the column (the window as made, as in the portrait layout): the chart, the funds card, the costs
    //   card and the actions one under another;
    // * short (docked in a pane too low for the column): the chart takes the height the rest leaves, the
    //   funds and costs cards side by side with each caption above its value; the statistics page
    //   tightens its rows;
    // * two columns (docked in a pane wide enough): the chart down the whole left column, the cards and
    //   the actions (the statistics page: the best results, the journal and back) in the right one.

    private static readonly Vector2 MadeSize = new(960, 1680);
    private const float HeaderHeight = 44f;
    /// <summary>From a section header's top to its card's.</summary>
    private const float HeaderPitch = HeaderHeight + 8f;
    /// <summary>A card's padding above its first row and below its last.</summary>
    private const float CardPadding = 16f;
    private const float ActionHeight = 104f;
    private const float ActionGap = 16f;
    private const float ActionsHeight = 2 * ActionHeight + ActionGap;
    private const float JournalHeight = 104f;
    private const float BackHeight = 112f;
    /// <summary>A row of a card with its caption above its value.</summary>
    private const float StackedRowHeight = 92f;
    /// <summary>The lowest the chart gets in the short arrangement.</summary>
    private const float MinGraphHeight = 280f;
    private const float CardsGap = 24f;
    private const float ColumnGap = 40f;
    /// <summary>The widest the right column of two gets; the chart's column takes the rest.</summary>
    private const float SideColumnMaxWidth = 760f;
    /// <summary>The content width from which the page is laid out in two columns.</summary>
    private const float TwoColumnsMinWidth = 1240f;
    /// <summary>The widest a docked window laid out in two columns gets.</summary>
    private const float TwoColumnsMaxWindowWidth = 2000f;
    /// <summary>The content height of two columns: the right column's funds, costs and actions under the chart's caption.</summary>
    private const float TwoColumnsContentHeight = HeaderPitch + 5 * RowHeight + 2 * CardPadding + 20f + HeaderPitch + 4 * RowHeight + CardPadding + ActionGap + ActionsHeight;
    /// <summary>The window's height above and below its content (title and margins).</summary>
    private const float WindowChrome = 184f + 56f;
    /// <summary>The short arrangement's content height without its chart.</summary>
    private const float ShortFixedHeight = HeaderPitch + 20f + HeaderPitch + 5 * StackedRowHeight + CardPadding + ActionGap + ActionsHeight;

    private readonly Panel _fundsCard;
    private readonly Panel _costsCard;
    private readonly Panel _tradingCard;
    private readonly Panel _bestCard;
    private Vector2 _fittedSize = MadeSize;

    /// <summary>Whether the window is laid out in two columns: docked in a pane wide enough for them.</summary>
    private bool TwoColumns(out float windowWidth)
    {
        windowWidth = LocalRect.Width - 2 * SideMargin;
        return Ctx.Gui is { Landscape: true } && windowWidth - 2 * 56f >= TwoColumnsMinWidth;
    }

    /// <summary>Docked in a low pane, the window shrinks to it down to what the short arrangement needs; in portrait it keeps its height (and may scroll).</summary>
    protected override float MinWindowHeight =>
        Ctx.Gui is not { Landscape: true } ? float.MaxValue
        : TwoColumns(out _) ? WindowChrome + TwoColumnsContentHeight
        : WindowChrome + ShortFixedHeight + MinGraphHeight;

    /// <summary>Gives the window the size of its arrangement: wide and lower in two columns, else as made.</summary>
    private void FitWindow()
    {
        var size = TwoColumns(out var width)
            ? new Vector2(MathF.Min(width, TwoColumnsMaxWindowWidth), WindowChrome + TwoColumnsContentHeight)
            : MadeSize;
        if (size == _fittedSize) return;
        _fittedSize = size;
        ResizeWindow(size);
    }

    protected override void OnUpdate(float deltaSeconds)
    {
        FitWindow();
        base.OnUpdate(deltaSeconds);
    }

    private static bool IsTwoColumns(Vector2 page) => page.X >= TwoColumnsMinWidth;

    /// <summary>The width of the two columns on a page <paramref name="width"/> wide: the chart's (left) and the other.</summary>
    private static (float Left, float Right) Columns(float width)
    {
        var right = MathF.Min(SideColumnMaxWidth, (width - ColumnGap) / 2f);
        return (width - ColumnGap - right, right);
    }

    private void ArrangeInfo(Vector2 page)
    {
        var (w, h) = (page.X, page.Y);
        if (IsTwoColumns(page))
        {
            var (left, right) = Columns(w);
            var x = left + ColumnGap;
            _graphCaption.SetRect(0, 0, left, HeaderHeight);
            Graph.SetRect(0, HeaderPitch, left, h - HeaderPitch);
            var costsTop = PlaceCard(_fundsCard, x, HeaderPitch, right, RowHeight, false) + 20f;
            _costsHeader.SetRect(x, costsTop, right, HeaderHeight);
            PlaceCard(_costsCard, x, costsTop + HeaderPitch, right, RowHeight, false);
            PlaceActions(x, right, h);
            return;
        }
        _graphCaption.SetRect(0, 0, w, HeaderHeight);
        if (h >= MadeSize.Y - WindowChrome - 0.5f)
        {
            // The column as made.
            Graph.SetRect(0, HeaderPitch, w, 400);
            var costsTop = PlaceCard(_fundsCard, 0, HeaderPitch + 400 + 20, w, RowHeight, false) + 20f;
            _costsHeader.SetRect(0, costsTop, w, HeaderHeight);
            PlaceCard(_costsCard, 0, costsTop + HeaderPitch, w, RowHeight, false);
        }
        else
        {
            var graph = MathF.Max(MinGraphHeight, h - ShortFixedHeight);
            Graph.SetRect(0, HeaderPitch, w, graph);
            var top = HeaderPitch + graph + 20f;
            var card = (w - CardsGap) / 2f;
            PlaceCard(_fundsCard, 0, top + HeaderPitch, card, StackedRowHeight, true);
            _costsHeader.SetRect(card + CardsGap, top, card, HeaderHeight);
            PlaceCard(_costsCard, card + CardsGap, top + HeaderPitch, card, StackedRowHeight, true);
        }
        PlaceActions(0, w, h);
    }

    private void ArrangeStatInfo(Vector2 page)
    {
        var (w, h) = (page.X, page.Y);
        float x = 0, width = w;
        if (IsTwoColumns(page))
        {
            var (left, right) = Columns(w);
            x = left + ColumnGap;
            width = right;
            _tradingHeader.SetRect(0, 0, left, HeaderHeight);
            PlaceCard(_tradingCard, 0, HeaderPitch, left, StatRowHeight, false);
            _bestHeader.SetRect(x, 0, right, HeaderHeight);
            PlaceCard(_bestCard, x, HeaderPitch, right, StatRowHeight, false);
        }
        else
        {
            // Ten rows in one column above the journal and back buttons: as tall as made where there is room, lower in a low window.
            const float fixedHeight = 2 * (HeaderPitch + CardPadding) + 32f + 24f + JournalHeight + ActionGap + BackHeight;
            var row = Math.Clamp((h - fixedHeight) / 10f, RowHeight, StatRowHeight);
            var bestTop = PlaceCard(_tradingCard, 0, HeaderPitch, w, row, false) + 32f;
            _tradingHeader.SetRect(0, 0, w, HeaderHeight);
            _bestHeader.SetRect(0, bestTop, w, HeaderHeight);
            PlaceCard(_bestCard, 0, bestTop + HeaderPitch, w, row, false);
        }
        JournalButton.SetRect(x, h - BackHeight - ActionGap - JournalHeight, width, JournalHeight);
        // The back button is the page's sibling, over the same area.
        BackButton.SetRect(x, h - BackHeight, width, BackHeight);
    }

    /// <summary>Places a card and its rows (<paramref name="rowHeight"/> each, stacked or side by side); returns its bottom.</summary>
    private static float PlaceCard(Panel card, float x, float y, float width, float rowHeight, bool stacked)
    {
        var rows = card.Children.OfType<CaptionValueLine>().ToList();
        for (var i = 0; i < rows.Count; i++)
        {
            rows[i].Stacked = stacked;
            rows[i].StretchHorizontally(CardPadding / 2 + i * rowHeight, rowHeight, 28, 28);
        }
        var height = rows.Count * rowHeight + CardPadding;
        card.SetRect(x, y, width, height);
        return y + height;
    }

    /// <summary>The four actions in two rows of two, their bottom at <paramref name="bottom"/>.</summary>
    private void PlaceActions(float x, float width, float bottom)
    {
        var buttons = new[] { CreditButton, StatButton, TradeUpgradeButton, RichListButton };
        var each = (width - ActionGap) / 2f;
        for (var i = 0; i < buttons.Length; i++)
            buttons[i].SetRect(x + i % 2 * (each + ActionGap), bottom - ActionsHeight + i / 2 * (ActionHeight + ActionGap), each, ActionHeight);
    }

    /// <summary>True while the statistics page is shown.</summary>
    public bool IsStatPageShown => StatInfo.Visible;

    /// <summary>The values of the funds chart now drawn, oldest first.</summary>
    public IReadOnlyList<float> GraphValues => Graph.Chart.DataSets[0].Entries.Select(e => e.Y).ToList();

    /// <summary>The open copy refreshes and stays open.</summary>
    public StatisticsPopup Update()
    {
        SetData();
        Show();
        return this;
    }

    /// <summary>Fills the main page and shows it.</summary>
    private void SetData()
    {
        BackToMainClick();
        if (Ctx.Game is null) return;
        var game = Ctx.Game;
        var wallet = game.walletManager;
        _header.Text = Ctx.Translate("finanses");

        Graph.SetGraphType(GraphType.Funds);
        Graph.SetNumCosts(GRAPH_DAYS);
        Graph.SetDataStatFunds(game.GetStat().GetFunds());

        Day.UpdateMoney(game.GetDay().ToString(CultureInfo.InvariantCulture));
        OwnFunds.UpdateMoney(Formats.FormatMoney(wallet.GetOwnFundsForGraph()));
        EquityFunds.UpdateMoney(Formats.FormatMoney(wallet.GetTotalFunds()));
        AvailableFunds.UpdateMoney(Formats.FormatMoney(wallet.GetAvailableMoney()));
        DailyIncome.UpdateMoney(Formats.FormatMoney(wallet.GetDailyIncome()));
        TotalPay.UpdateMoney(Formats.FormatMoney(-wallet.GetPayPerTurn()));
        OrdersPay.UpdateMoney(Formats.FormatMoney(-game.tradeManager.GetTotalOrdersPayPerTurn()));
        ExchangePay.UpdateMoney(Formats.FormatMoney(-(double)game.exchangesManager.GetPayPerTurn()));
        CreditPay.UpdateMoney(Formats.FormatMoney(-wallet.GetCreditDayCommission()));
        SetPayColor(TotalPay, wallet.GetPayPerTurn());
        SetPayColor(OrdersPay, game.tradeManager.GetTotalOrdersPayPerTurn());
        SetPayColor(ExchangePay, game.exchangesManager.GetPayPerTurn());
        SetPayColor(CreditPay, wallet.GetCreditDayCommission());
    }

    /// <summary>A cost is red while it costs something; a cost of nothing stays neutral.</summary>
    internal static void SetPayColor(Label value, double pay) => value.Color = pay > 0 ? Theme.Default.DownColor : Theme.Default.TextPrimary;

    /// <summary>Hides the statistics page and shows the main page.</summary>
    public void BackToMainClick()
    {
        StatInfo.Visible = false;
        Info.Visible = true;
        _header.Text = Ctx.Translate("finanses");
        BackButton.Visible = false;
    }

    /// <summary>Shows the statistics page with the trading counters and the best results.</summary>
    public void ShowStatInfo()
    {
        _header.Text = Ctx.Translate("statistics");
        StatInfo.Visible = true;
        Info.Visible = false;
        BackButton.Visible = true;
        if (Ctx.Game is null) return;
        var game = Ctx.Game;
        var wallet = game.walletManager;
        var stat = game.GetStat();

        Earned.UpdateMoney(Formats.FormatMoney(wallet.GetOwnFundsForGraph()));
        Efficiency.UpdateMoney(Formats.FormatMoney(wallet.GetEfficiency()));
        Orders.Text = (stat.GetOrdersFail() + stat.GetOrdersSuccess()).ToString(CultureInfo.InvariantCulture);
        SuccesfullOrders.Text = stat.GetOrdersSuccess().ToString(CultureInfo.InvariantCulture);
        TurnoverFund.UpdateMoney(Formats.FormatMoney(stat.GetTotalRollMoney()));
        TurnoverProducts.Text = stat.GetTotalRollQuantity().ToString(CultureInfo.InvariantCulture);

        BestSuccess.UpdateMoney(Formats.ToPercentNoSignString((float)Ctx.Game.bestRecords.Get(BestRecords.bestSuccessKey)));
        BestEfficiency.UpdateMoney(Formats.FormatMoney(Ctx.Game.bestRecords.Get(BestRecords.bestEfficiencyKey)));
        BestProfit.UpdateMoney(Formats.FormatMoney(Ctx.Game.bestRecords.Get(BestRecords.bestProfitKey)));
        BestEarned.UpdateMoney(Formats.FormatMoney(Ctx.Game.bestRecords.Get(BestRecords.bestEarnedKey)));

        Ctx.Game.analytics?.LogEvent("Statistics");
    }

    /// <summary>Opens the credit popup over this one.</summary>
    public void ShowCreditClick() => _ = Ctx.Popups.Find<CreditPopup>()?.Update() ?? Ctx.Popups.Open(new CreditPopup(Ctx));

    /// <summary>Opens the trade-upgrade popup over this one.</summary>
    public void ShowTradeUpgradeClick() => _ = Ctx.Popups.Find<TradeUpgradePopup>()?.Update() ?? Ctx.Popups.Open(new TradeUpgradePopup(Ctx));

    /// <summary>Opens the trade journal over this one (its open copy when there is one).</summary>
    public void ShowJournalClick() => OpenJournal(Ctx);

    /// <summary>The trade journal: its open copy refreshed, or a new one.</summary>
    public static JournalPopup OpenJournal(UiContext ctx)
    {
        if (ctx.Popups.Find<JournalPopup>() is { } open)
        {
            open.Refresh();
            return open;
        }
        return ctx.Popups.Open(new JournalPopup(ctx));
    }

    /// <summary>Opens the rich-people leaderboard over this one.</summary>
    public void ShowRichListClick() => Ctx.Popups.Open(new RichListPopup(Ctx));

    public override void UpdateLabels()
    {
        _header.Text = Ctx.Translate(StatInfo.Visible ? "statistics" : "finanses");
        foreach (var (label, key) in _captions) label.Text = Ctx.Translate(key);
        _graphCaption.Text = Ctx.Translate("finFundsChart").ToUpperInvariant();
        _costsHeader.Text = Ctx.Translate("finDailyCosts").ToUpperInvariant();
        _tradingHeader.Text = Ctx.Translate("statTrading").ToUpperInvariant();
        _bestHeader.Text = Ctx.Translate("statBest").ToUpperInvariant();
        CreditButton.Find<Label>("Caption")!.Text = Ctx.Translate("finCreditButton");
        StatButton.Find<Label>("Caption")!.Text = Ctx.Translate("finStatisticsButton");
        TradeUpgradeButton.Find<Label>("Caption")!.Text = Ctx.Translate("finTradeUpgradeButton");
        RichListButton.Find<Label>("Caption")!.Text = Ctx.Translate("finRichmansButton");
        BackButton.Text = Ctx.Translate("statBack");
        JournalButton.Text = Ctx.Translate("journalTitle");
    }

    protected override void OnShown()
    {
        FitWindow();
        SetData();
        if (_money is not null || Ctx.Game is null) return;
        _money = Ctx.Game.walletManager.AvailableMoney.Watch(_ => SetData());
    }

    protected override void OnHidden() => ReleaseWallet();

    protected override void OnDestroyed()
    {
        ReleaseWallet();
        base.OnDestroyed();
    }

    private void ReleaseWallet()
    {
        _money?.Dispose();
        _money = null;
    }

    // ---- building -------------------------------------------------------------------------

    private TextMoney AddRow(Node card, int index, float height, string name, string captionKey) =>
        CardRow(Ctx, card, index, height, name, captionKey, _captions);

    /// <summary>
    /// Adds row <paramref name="index"/> of a card: a caption (its key kept in <paramref name="captions"/> for
    /// translation) and a money value on the right, with a divider above every row but the first.
    /// </summary>
    internal static TextMoney CardRow(UiContext ctx, Node card, int index, float height, string name, string captionKey,
        List<(Label Label, string Key)> captions, float valueFontSize = 38)
    {
        var caption = new Label("", "Caption") { FontSize = 34, Color = Theme.Default.TextSecondary, Truncate = true };
        captions.Add((caption, captionKey));
        var value = new TextMoney(ctx, "", "Value") { FontSize = valueFontSize, Weight = FontWeight.Bold, Align = TextAlign.Right, Truncate = true };
        var row = card.Add(CaptionValueLine.Of(name, caption, value, 290, 10));
        row.StretchHorizontally(8 + index * height, height, 28, 28);
        if (index > 0)
        {
            var divider = row.Add(new Panel(PanelStyle.Transparent, "Divider") { Color = Theme.Default.Divider, CornerRadius = 0, BlocksRaycasts = false });
            divider.StretchHorizontally(0, 2);
            divider.SetSiblingIndex(0);
        }
        return value;
    }

    private static Button AddAction(Node page, string name, string sprite, bool primary, Action onClick)
    {
        var button = page.Add(new Button(null, primary ? ButtonStyle.Primary : ButtonStyle.Secondary, name) { CornerRadius = 30 });
        button.Clicked += onClick;
        var icon = button.Add(new Image(sprite, "Icon") { PreserveAspect = true, Tint = Theme.Default.TextOnAccent });
        icon.Place(Anchor.CenterLeft, new Vector2(48, 48), new Vector2(28, 0));
        var caption = button.Add(new Label("", "Caption") { FontSize = 34, Weight = FontWeight.Bold, Truncate = true });
        caption.Stretch(92, 0, 20, 0);
        return button;
    }

    internal static Panel Card(string name) => new(PanelStyle.Raised, name) { CornerRadius = 30, BlocksRaycasts = false };

    internal static Label SectionHeader(string name) =>
        new("", name) { FontSize = 30, Weight = FontWeight.Bold, Color = Theme.Default.TextSecondary, Truncate = true, VerticalAlign = VerticalAlign.Bottom };
}
