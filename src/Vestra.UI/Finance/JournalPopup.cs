using System.Globalization;
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Trade;
using Vestra.UI.Common;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Finance;

/// <summary>
/// The trade journal: every closed order, settled option, graded mission and paid reward the game
/// booked (<see cref="TradeJournal"/>), newest first, filtered by kind, result and product and sorted
/// by day or result; above it the result of all bookings, the win rate (trades won of trades closed)
/// and the best and worst trade; the totals page lists the running totals per kind and product. The
/// export button writes the same entries as CSV into the data folder and says where, with a button
/// that opens the folder. Opened from the finance popup and by the J key; every control is a button the
/// keyboard reaches.
/// </summary>
public class JournalPopup : PopupController
{
    /// <summary>The most lines the list shows (the newest of the filter); the export writes them all.</summary>
    public const int MaxRows = 300;
    private const float RowHeight = 60f;
    private const float SummaryRowHeight = 56f;

    /// <summary>The kind filter's steps: every entry, then one kind each ("rewards" are adverts, bonuses and offers).</summary>
    public static readonly string[] KindFilters = ["all", JournalKind.Order, JournalKind.Option, JournalKind.Mission, "rewards"];
    public static readonly string[] ResultFilters = ["all", "won", "lost"];
    public static readonly string[] Sorts = ["newest", "oldest", "best", "worst"];

    public readonly TextMoney Total;
    public readonly TextMoney WinRate;
    public readonly TextMoney Best;
    public readonly TextMoney Worst;
    public readonly Button KindButton;
    public readonly Button ResultButton;
    public readonly Button ProductButton;
    public readonly Button SortButton;
    public readonly Button TotalsButton;
    public readonly Button ExportButton;
    public readonly Button OpenFolderButton;
    public readonly Label ExportedLabel;
    public readonly VerticalLayout List;
    public readonly ScrollView Scroll;
    private readonly Label _empty;
    private readonly List<(Label Label, string Key)> _captions = new();

    public int KindFilter { get; private set; }
    public int ResultFilter { get; private set; }
    /// <summary>The product filtered on; null for every product.</summary>
    public string? ProductFilter { get; private set; }
    public int Sort { get; private set; }
    /// <summary>True while the totals page is shown instead of the entries.</summary>
    public bool ShowsTotals { get; private set; }

    /// <summary>The entries now listed, in the order shown.</summary>
    public IReadOnlyList<JournalEntry> Shown { get; private set; } = Array.Empty<JournalEntry>();

    /// <summary>Where the last export went; null before one.</summary>
    public string? ExportedTo { get; private set; }

    protected override float MinWindowHeight => 1000f;

    public JournalPopup(UiContext ctx) : base(ctx, "JournalPopup", new Vector2(960, 1720))
    {
        var summary = Content.Add(StatisticsPopup.Card("Summary"));
        summary.StretchHorizontally(0, 4 * SummaryRowHeight + 16);
        Total = StatisticsPopup.CardRow(Ctx, summary, 0, SummaryRowHeight, "Total", "journalTotal", _captions, 34);
        WinRate = StatisticsPopup.CardRow(Ctx, summary, 1, SummaryRowHeight, "WinRate", "journalWinRate", _captions, 34);
        Best = StatisticsPopup.CardRow(Ctx, summary, 2, SummaryRowHeight, "Best", "journalBest", _captions, 34);
        Worst = StatisticsPopup.CardRow(Ctx, summary, 3, SummaryRowHeight, "Worst", "journalWorst", _captions, 34);

        const float filtersTop = 4 * SummaryRowHeight + 32;
        KindButton = AddFilter("KindFilter", 0, filtersTop, NextKind);
        ResultButton = AddFilter("ResultFilter", 1, filtersTop, NextResult);
        ProductButton = AddFilter("ProductFilter", 2, filtersTop, NextProduct);
        SortButton = AddFilter("Sort", 3, filtersTop, NextSort);

        List = new VerticalLayout("List") { FitHeight = true, ControlChildWidth = true, Spacing = 0 };
        Scroll = Content.Add(new ScrollView(List, "Scroll"));
        Scroll.Stretch(0, filtersTop + 84, 0, 196);
        _empty = Content.Add(new Label("", "Empty") { FontSize = 32, Color = Theme.Default.TextSecondary, Align = TextAlign.Center, Wrap = true, Visible = false });
        _empty.StretchHorizontally(filtersTop + 120, 120);

        ExportedLabel = Content.Add(new Label("", "Exported") { FontSize = 26, Color = Theme.Default.TextSecondary, Truncate = true, Visible = false });
        ExportedLabel.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -188), new Vector2(-300, -120));
        OpenFolderButton = Content.Add(new Button("", ButtonStyle.Secondary, "OpenFolder") { CornerRadius = 26, Visible = false });
        OpenFolderButton.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-284, -186), new Vector2(0, -122));
        OpenFolderButton.Clicked += OpenFolderClick;

        TotalsButton = Content.Add(new Button("", ButtonStyle.Secondary, "Totals") { CornerRadius = 30 });
        TotalsButton.SetAnchors(new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2(0, -104), new Vector2(-8, 0));
        TotalsButton.Clicked += TotalsClick;
        ExportButton = Content.Add(new Button("", ButtonStyle.Primary, "Export") { CornerRadius = 30 });
        ExportButton.SetAnchors(new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(8, -104), Vector2.Zero);
        ExportButton.Clicked += ExportClick;
    }

    private Button AddFilter(string name, int column, float top, Action onClick)
    {
        const float gap = 12f;
        var button = Content.Add(new Button("", ButtonStyle.Secondary, name) { CornerRadius = 24 });
        button.SetAnchors(new Vector2(column * 0.25f, 0), new Vector2(column * 0.25f + 0.25f, 0),
            new Vector2(column == 0 ? 0 : gap / 2, top), new Vector2(column == 3 ? 0 : -gap / 2, top + 72));
        if (button.Label is { } label)
        {
            label.FontSize = 26;
            label.Truncate = true;
        }
        button.Clicked += onClick;
        return button;
    }

    // ---- what is shown ---------------------------------------------------------------------

    /// <summary>The entries the filters keep, in the order of the sort.</summary>
    public static IEnumerable<JournalEntry> Select(IEnumerable<JournalEntry> entries, string kind, string result, string? product, string sort)
    {
        var kept = entries.Where(e =>
            (kind == "all" || (kind == "rewards" ? !e.IsTrade : e.kind == kind))
            && (result == "all" || (result == "won" ? e.Won : e.Lost))
            && (product is null || e.product == product));
        return sort switch
        {
            "oldest" => kept,
            "best" => kept.OrderByDescending(e => e.result),
            "worst" => kept.OrderBy(e => e.result),
            _ => kept.Reverse(),
        };
    }

    public void Refresh()
    {
        _stale = false;
        if (IsDestroyed) return;
        var journal = Ctx.Game.journal;
        var (closed, won) = journal.TradeCounts();
        Total.UpdateMoney(Formats.FormatMoney(journal.TotalResult, true));
        Total.Color = ResultColor(journal.TotalResult);
        WinRate.UpdateMoney(closed == 0 ? "–" : Formats.ToPercentNoSignString(won * 100f / closed)
            + string.Create(CultureInfo.InvariantCulture, $" ({won}/{closed})"));
        var trades = journal.Entries.Where(e => e.IsTrade).ToList();
        ShowExtreme(Best, trades.Count == 0 ? null : trades.MaxBy(e => e.result));
        ShowExtreme(Worst, trades.Count == 0 ? null : trades.MinBy(e => e.result));

        KindButton.Text = Ctx.Translate("journalKind_" + KindFilters[KindFilter]);
        ResultButton.Text = Ctx.Translate("journalResult_" + ResultFilters[ResultFilter]);
        ProductButton.Text = ProductFilter is null ? Ctx.Translate("journalAllProducts") : Ctx.Translate(ProductFilter);
        SortButton.Text = Ctx.Translate("journalSort_" + Sorts[Sort]);
        TotalsButton.Text = Ctx.Translate(ShowsTotals ? "journalEntries" : "journalTotals");
        foreach (var b in new[] { KindButton, ResultButton, ProductButton, SortButton }) b.Visible = !ShowsTotals;

        List.DestroyChildren();
        if (ShowsTotals) FillTotals(journal);
        else FillEntries(journal);
    }

    private void ShowExtreme(TextMoney value, JournalEntry? entry)
    {
        if (entry is null)
        {
            value.UpdateMoney("–");
            value.Color = Theme.Default.TextPrimary;
            return;
        }
        value.UpdateMoney(Formats.FormatMoney(entry.result, true) + " · " + What(entry));
        value.Color = ResultColor(entry.result);
    }

    private void FillEntries(TradeJournal journal)
    {
        Shown = Select(journal.Entries, KindFilters[KindFilter], ResultFilters[ResultFilter], ProductFilter, Sorts[Sort]).Take(MaxRows).ToList();
        foreach (var entry in Shown) List.Add(EntryRow(entry));
        _empty.Text = Ctx.Translate(journal.Entries.Count == 0 ? "journalEmpty" : "journalNothingFiltered");
        _empty.Visible = Shown.Count == 0;
    }

    private void FillTotals(TradeJournal journal)
    {
        Shown = Array.Empty<JournalEntry>();
        // Per kind first (all products together), then per product within each kind.
        foreach (var kind in JournalKind.All)
        {
            var ofKind = journal.Totals.Where(t => t.kind == kind).ToList();
            if (ofKind.Count == 0) continue;
            List.Add(TotalRow(Ctx.Translate("journalKind_" + kind), ofKind.Sum(t => t.count), ofKind.Sum(t => t.won), ofKind.Sum(t => t.result), bold: true));
            foreach (var t in ofKind.Where(t => t.product.Length > 0).OrderByDescending(t => t.result))
                List.Add(TotalRow("   " + Ctx.Translate(t.product), t.count, t.won, t.result, bold: false));
        }
        _empty.Text = Ctx.Translate("journalEmpty");
        _empty.Visible = journal.Totals.Count == 0;
    }

    /// <summary>What an entry was about: its product, or for one without a product its kind of reward.</summary>
    private string What(JournalEntry e) =>
        e.product.Length > 0 ? Ctx.Translate(e.product) : Ctx.Translate("journalKind_" + e.kind);

    private Node EntryRow(JournalEntry e)
    {
        var row = new Node("Entry") { Size = new Vector2(0, RowHeight) };
        var arrow = e.direction switch { "up" => "▲ ", "down" => "▼ ", _ => "" };
        AddCell(row, "Day", e.dayClosed.ToString(CultureInfo.InvariantCulture), 0f, 0.12f, TextAlign.Left, Theme.Default.TextSecondary);
        AddCell(row, "Product", arrow + What(e), 0.12f, 0.46f, TextAlign.Left, Theme.Default.TextPrimary);
        AddCell(row, "Kind", Ctx.Translate("journalKind_" + e.kind) + (e.quantity > 1 ? " ×" + e.quantity.ToString(CultureInfo.InvariantCulture) : ""),
            0.46f, 0.7f, TextAlign.Left, Theme.Default.TextSecondary);
        AddCell(row, "Result", Formats.FormatMoney(e.result, true), 0.7f, 1f, TextAlign.Right, ResultColor(e.result));
        return row;
    }

    private Node TotalRow(string caption, int count, int won, double result, bool bold)
    {
        var row = new Node("Total") { Size = new Vector2(0, RowHeight) };
        AddCell(row, "Caption", caption, 0f, 0.5f, TextAlign.Left, Theme.Default.TextPrimary, bold);
        AddCell(row, "Count", string.Create(CultureInfo.InvariantCulture, $"{won}/{count}"), 0.5f, 0.68f, TextAlign.Right, Theme.Default.TextSecondary, bold);
        AddCell(row, "Result", Formats.FormatMoney(result, true), 0.68f, 1f, TextAlign.Right, ResultColor(result), bold);
        return row;
    }

    private static void AddCell(Node row, string name, string text, float from, float to, TextAlign align, Color color, bool bold = false)
    {
        var label = row.Add(new Label(text, name) { FontSize = 30, Align = align, Color = color, Truncate = true, Weight = bold ? FontWeight.Bold : FontWeight.Regular });
        label.SetAnchors(new Vector2(from, 0), new Vector2(to, 1), new Vector2(from == 0 ? 8 : 4, 0), new Vector2(to == 1f ? -8 : -4, 0));
    }

    private static Color ResultColor(double result) =>
        result > 0 ? Theme.Default.UpColor : result < 0 ? Theme.Default.DownColor : Theme.Default.TextPrimary;

    // ---- controls --------------------------------------------------------------------------

    public void NextKind()
    {
        KindFilter = (KindFilter + 1) % KindFilters.Length;
        Refresh();
    }

    public void NextResult()
    {
        ResultFilter = (ResultFilter + 1) % ResultFilters.Length;
        Refresh();
    }

    /// <summary>Steps through every product the journal holds, in the market's order, then back to all.</summary>
    public void NextProduct()
    {
        var held = Ctx.Game.journal.Entries.Select(e => e.product).Where(p => p.Length > 0).ToHashSet(StringComparer.Ordinal);
        var products = Ctx.Game.productsManager.orderedKeys.Where(held.Contains).ToList();
        var index = ProductFilter is null ? -1 : products.IndexOf(ProductFilter);
        ProductFilter = index + 1 < products.Count ? products[index + 1] : null;
        Refresh();
    }

    public void NextSort()
    {
        Sort = (Sort + 1) % Sorts.Length;
        Refresh();
    }

    public void TotalsClick()
    {
        ShowsTotals = !ShowsTotals;
        Refresh();
        Scroll.ScrollToTop();
    }

    /// <summary>
    /// Writes every entry as CSV to "journal-DATE.csv" in the data folder (the name is the game's own)
    /// and says where; a folder that cannot be written is told in the notify panel.
    /// </summary>
    public void ExportClick()
    {
        var services = Ctx.Services;
        var name = "journal-" + services.Clock.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + ".csv";
        var entries = Ctx.Game.journal.Entries;
        try
        {
            ExportedTo = services.Exports.Write(name, writer => JournalCsv.Write(writer, entries));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Ctx.Game.Log.Warning($"The journal could not be exported: {e.Message}");
            Ctx.Gui?.notifyPanel.AddMessage(Ctx.Translate("journalExportFailed", e.Message));
            return;
        }
        ExportedLabel.Text = Ctx.Translate("journalExported", ExportedTo);
        ExportedLabel.Visible = true;
        OpenFolderButton.Visible = services.DataFolder.Path is not null;
        Ctx.Gui?.notifyPanel.AddMessage(Ctx.Translate("journalExported", ExportedTo));
    }

    public void OpenFolderClick() => Ctx.Services.DataFolder.Open();

    public override void UpdateLabels()
    {
        Title.Text = Ctx.Translate("journalTitle");
        foreach (var (label, key) in _captions) label.Text = Ctx.Translate(key);
        ExportButton.Text = Ctx.Translate("journalExport");
        OpenFolderButton.Text = Ctx.Translate("journalOpenFolder");
        if (ExportedTo is not null) ExportedLabel.Text = Ctx.Translate("journalExported", ExportedTo);
        _stale = true;
    }

    // The list is built again once a frame at most: a day turn can book several entries, and the
    // labels are set before the popup is first shown (which builds it anyway).
    private bool _stale;

    protected override void OnUpdate(float deltaSeconds)
    {
        base.OnUpdate(deltaSeconds);
        if (_stale) Refresh();
    }

    protected override void OnShown()
    {
        Refresh();
        Ctx.Game.journal.EntryAdded += OnEntryAdded;
    }

    protected override void OnHidden() => Ctx.Game.journal.EntryAdded -= OnEntryAdded;

    protected override void OnDestroyed()
    {
        Ctx.Game.journal.EntryAdded -= OnEntryAdded;
        base.OnDestroyed();
    }

    private void OnEntryAdded(JournalEntry entry) => _stale = true;
}
