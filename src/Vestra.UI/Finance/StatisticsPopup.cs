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
    public readonly CostsGraph _graph;
    private readonly Label _graphCaption;

    public readonly TextMoney _day;
    public readonly TextMoney _ownFunds;
    public readonly TextMoney _equityFunds;
    public readonly TextMoney _availableFunds;
    public readonly TextMoney _dailyIncome;
    public readonly TextMoney _totalPay;
    public readonly TextMoney _ordersPay;
    public readonly TextMoney _stockPay;
    public readonly TextMoney _creditPay;

    public readonly TextMoney _earned;
    public readonly TextMoney _efficiency;
    public readonly TextMoney _orders;
    public readonly TextMoney _succesfullOrders;
    public readonly TextMoney _turnoverFund;
    public readonly TextMoney _turnoverProducts;
    public readonly TextMoney _bestSuccess;
    public readonly TextMoney _bestEfficiency;
    public readonly TextMoney _bestProfit;
    public readonly TextMoney _bestEarned;

    /// <summary>The main page.</summary>
    public readonly Node _info;
    /// <summary>The statistics page.</summary>
    public readonly Node _statInfo;
    /// <summary>Returns from the statistics page to the main page.</summary>
    public readonly Button _backButton;

    public readonly Button _creditButton;
    public readonly Button _statButton;
    public readonly Button _tradeUpgradeButton;
    public readonly Button _richListButton;
    /// <summary>Opens the trade journal (on the statistics page).</summary>
    public readonly Button _journalButton;

    private readonly List<(Label Label, string Key)> _captions = new();
    private readonly Label _costsHeader;
    private readonly Label _tradingHeader;
    private readonly Label _bestHeader;
    private IDisposable? _money;

    public StatisticsPopup(UiContext ctx) : base(ctx, "StatisticsPopup", new Vector2(960, 1680))
    {
        _header = Title;

        // ---- main page ----
        _info = Content.Add(new Node("Info"));
        _info.Stretch();

        _graph = _info.Add(new CostsGraph(Ctx, Theme.Default, null, "Graph"));
        _graph.StretchHorizontally(52, 400);
        _graph.SetGraphType(GraphType.Funds);
        _graphCaption = _info.Add(SectionHeader("GraphCaption"));
        _graphCaption.StretchHorizontally(0, 44);

        var funds = _info.Add(Card("Funds"));
        funds.StretchHorizontally(472, 5 * RowHeight + 16);
        _day = AddRow(funds, 0, RowHeight, "Day", "finDay");
        _ownFunds = AddRow(funds, 1, RowHeight, "OwnFunds", "finOwnFunds");
        _equityFunds = AddRow(funds, 2, RowHeight, "EquityFunds", "finTotalFunds");
        _availableFunds = AddRow(funds, 3, RowHeight, "AvailableFunds", "finAvailable");
        _dailyIncome = AddRow(funds, 4, RowHeight, "DailyIncome", "finDailyIncome");
        _dailyIncome.Color = Theme.Default.UpColor;

        _costsHeader = _info.Add(SectionHeader("CostsHeader"));
        _costsHeader.StretchHorizontally(848, 44);
        var costs = _info.Add(Card("Costs"));
        costs.StretchHorizontally(900, 4 * RowHeight + 16);
        _totalPay = AddRow(costs, 0, RowHeight, "TotalPay", "finTotalPay");
        _ordersPay = AddRow(costs, 1, RowHeight, "OrdersPay", "finOrdersPay");
        _stockPay = AddRow(costs, 2, RowHeight, "StockPay", "finStockPay");
        _creditPay = AddRow(costs, 3, RowHeight, "CreditPay", "finCreditPay");

        // Four actions in two rows at the bottom of the main page.
        _creditButton = AddAction(_info, "Credit", "ui/credit", 0, 0, ShowCreditClick);
        _statButton = AddAction(_info, "StatInfo", "ui/statistics", 1, 0, ShowStatInfo);
        _tradeUpgradeButton = AddAction(_info, "TradeUpgrade", "ui/upgrade", 0, 1, ShowTradeUpgradeClick);
        _richListButton = AddAction(_info, "Richmans", "ui/trophy", 1, 1, ShowRichListClick);

        // ---- statistics page ----
        _statInfo = Content.Add(new Node("StatInfo") { Visible = false });
        _statInfo.Stretch();
        _tradingHeader = _statInfo.Add(SectionHeader("TradingHeader"));
        _tradingHeader.StretchHorizontally(0, 44);
        var trading = _statInfo.Add(Card("Trading"));
        trading.StretchHorizontally(52, 6 * StatRowHeight + 16);
        _earned = AddRow(trading, 0, StatRowHeight, "Earned", "statEarned");
        _efficiency = AddRow(trading, 1, StatRowHeight, "Efficiency", "statEfficiency");
        _orders = AddRow(trading, 2, StatRowHeight, "Orders", "statOrders");
        _succesfullOrders = AddRow(trading, 3, StatRowHeight, "SuccesfullOrders", "statSuccessfulOrders");
        _turnoverFund = AddRow(trading, 4, StatRowHeight, "TurnoverFund", "statTurnoverFund");
        _turnoverProducts = AddRow(trading, 5, StatRowHeight, "TurnoverProducts", "statTurnoverProducts");

        _bestHeader = _statInfo.Add(SectionHeader("BestHeader"));
        _bestHeader.StretchHorizontally(628, 44);
        var best = _statInfo.Add(Card("Best"));
        best.StretchHorizontally(680, 4 * StatRowHeight + 16);
        _bestSuccess = AddRow(best, 0, StatRowHeight, "BestSuccess", "statBestSuccess");
        _bestEfficiency = AddRow(best, 1, StatRowHeight, "BestEfficiency", "statBestEfficiency");
        _bestProfit = AddRow(best, 2, StatRowHeight, "BestProfit", "statBestProfit");
        _bestEarned = AddRow(best, 3, StatRowHeight, "BestEarned", "statBestEarned");
        foreach (var b in new[] { _bestSuccess, _bestEfficiency, _bestProfit, _bestEarned }) b.Color = Theme.Default.MiddleColor;

        _journalButton = _statInfo.Add(new Button("", ButtonStyle.Primary, "Journal") { CornerRadius = 30 });
        _journalButton.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -232), new Vector2(0, -128));
        _journalButton.Clicked += ShowJournalClick;

        // The back button lives outside both pages, under the statistics page.
        _backButton = Content.Add(new Button("", ButtonStyle.Secondary, "Back") { CornerRadius = 30, Visible = false });
        _backButton.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -112), Vector2.Zero);
        _backButton.Clicked += BackToMainClick;
    }

    /// <summary>True while the statistics page is shown.</summary>
    public bool IsStatPageShown => _statInfo.Visible;

    /// <summary>The values of the funds chart now drawn, oldest first.</summary>
    public IReadOnlyList<float> GraphValues => _graph.Chart.DataSets[0].Entries.Select(e => e.Y).ToList();

    /// <summary>Fills the main page and shows it.</summary>
    /// <summary>The open copy refreshes and stays open.</summary>
    public StatisticsPopup Update()
    {
        SetData();
        Show();
        return this;
    }

    private void SetData()
    {
        BackToMainClick();
        if (Ctx.Game is null) return;
        var logic = Ctx.Game;
        var wallet = logic.walletManager;
        _header.Text = Ctx.Translate("finanses");

        _graph.SetGraphType(GraphType.Funds);
        _graph.SetNumCosts(GRAPH_DAYS);
        _graph.SetDataStatFunds(logic.GetStat().GetFunds());

        _day.UpdateMoney(logic.GetDay().ToString(CultureInfo.InvariantCulture));
        _ownFunds.UpdateMoney(Formats.FormatMoney(wallet.GetOwnFundsForGraph()));
        _equityFunds.UpdateMoney(Formats.FormatMoney(wallet.GetTotalFunds()));
        _availableFunds.UpdateMoney(Formats.FormatMoney(wallet.GetAvailableMoney()));
        _dailyIncome.UpdateMoney(Formats.FormatMoney(wallet.GetDailyIncome()));
        _totalPay.UpdateMoney(Formats.FormatMoney(-wallet.GetPayPerTurn()));
        _ordersPay.UpdateMoney(Formats.FormatMoney(-logic.tradeManager.GetTotalOrdersPayPerTurn()));
        _stockPay.UpdateMoney(Formats.FormatMoney(-(double)logic.stocksManager.GetPayPerTurn()));
        _creditPay.UpdateMoney(Formats.FormatMoney(-wallet.GetCreditDayCommission()));
        SetPayColor(_totalPay, wallet.GetPayPerTurn());
        SetPayColor(_ordersPay, logic.tradeManager.GetTotalOrdersPayPerTurn());
        SetPayColor(_stockPay, logic.stocksManager.GetPayPerTurn());
        SetPayColor(_creditPay, wallet.GetCreditDayCommission());
    }

    /// <summary>A cost is red while it costs something; a cost of nothing stays neutral.</summary>
    internal static void SetPayColor(Label value, double pay) => value.Color = pay > 0 ? Theme.Default.DownColor : Theme.Default.TextPrimary;

    /// <summary>Hides the statistics page and shows the main page.</summary>
    public void BackToMainClick()
    {
        _statInfo.Visible = false;
        _info.Visible = true;
        _header.Text = Ctx.Translate("finanses");
        _backButton.Visible = false;
    }

    /// <summary>Shows the statistics page with the trading counters and the best results.</summary>
    public void ShowStatInfo()
    {
        _header.Text = Ctx.Translate("statistics");
        _statInfo.Visible = true;
        _info.Visible = false;
        _backButton.Visible = true;
        if (Ctx.Game is null) return;
        var logic = Ctx.Game;
        var wallet = logic.walletManager;
        var stat = logic.GetStat();

        _earned.UpdateMoney(Formats.FormatMoney(wallet.GetOwnFundsForGraph()));
        _efficiency.UpdateMoney(Formats.FormatMoney(wallet.GetEfficiency()));
        _orders.Text = (stat.GetOrdersFail() + stat.GetOrdersSuccess()).ToString(CultureInfo.InvariantCulture);
        _succesfullOrders.Text = stat.GetOrdersSuccess().ToString(CultureInfo.InvariantCulture);
        _turnoverFund.UpdateMoney(Formats.FormatMoney(stat.GetTotalRollMoney()));
        _turnoverProducts.Text = stat.GetTotalRollQuantity().ToString(CultureInfo.InvariantCulture);

        _bestSuccess.UpdateMoney(Formats.ToPercentNoSignString((float)Ctx.Game.bestRecords.Get(BestRecords.bestSuccessKey)));
        _bestEfficiency.UpdateMoney(Formats.FormatMoney(Ctx.Game.bestRecords.Get(BestRecords.bestEfficiencyKey)));
        _bestProfit.UpdateMoney(Formats.FormatMoney(Ctx.Game.bestRecords.Get(BestRecords.bestProfitKey)));
        _bestEarned.UpdateMoney(Formats.FormatMoney(Ctx.Game.bestRecords.Get(BestRecords.bestEarnedKey)));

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
        _header.Text = Ctx.Translate(_statInfo.Visible ? "statistics" : "finanses");
        foreach (var (label, key) in _captions) label.Text = Ctx.Translate(key);
        _graphCaption.Text = Ctx.Translate("finFundsChart").ToUpperInvariant();
        _costsHeader.Text = Ctx.Translate("finDailyCosts").ToUpperInvariant();
        _tradingHeader.Text = Ctx.Translate("statTrading").ToUpperInvariant();
        _bestHeader.Text = Ctx.Translate("statBest").ToUpperInvariant();
        _creditButton.Find<Label>("Caption")!.Text = Ctx.Translate("finCreditButton");
        _statButton.Find<Label>("Caption")!.Text = Ctx.Translate("finStatisticsButton");
        _tradeUpgradeButton.Find<Label>("Caption")!.Text = Ctx.Translate("finTradeUpgradeButton");
        _richListButton.Find<Label>("Caption")!.Text = Ctx.Translate("finRichmansButton");
        _backButton.Text = Ctx.Translate("statBack");
        _journalButton.Text = Ctx.Translate("journalTitle");
    }

    protected override void OnShown()
    {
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

    private static Button AddAction(Node page, string name, string sprite, int column, int row, Action onClick)
    {
        const float height = 104f, gap = 16f;
        var button = page.Add(new Button(null, column == 0 && row == 0 ? ButtonStyle.Primary : ButtonStyle.Secondary, name) { CornerRadius = 30 });
        float top = -(2 - row) * height - (1 - row) * gap;
        button.SetAnchors(new Vector2(column * 0.5f, 1), new Vector2(column * 0.5f + 0.5f, 1),
            new Vector2(column == 0 ? 0 : gap / 2, top), new Vector2(column == 0 ? -gap / 2 : 0, top + height));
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
