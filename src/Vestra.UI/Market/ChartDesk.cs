using System.Globalization;
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.Game.Trade;
using Vestra.UI.News;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Market;

/// <summary>
/// What a product chart answers, drawn over its plot: a crosshair with the day and price under the
/// pointer (or moved with the arrow keys once the chart has the keyboard focus), the player's own
/// opens and closes as marks on the line, and a marker along the bottom on each day a news that moves
/// the product began (up or down in the rise and fall colours); hovering a marker names the news
/// and its direction, a click or Enter on it opens the news. Lives inside the <see cref="LineChart"/>,
/// so its frame is the chart's.
/// </summary>
public sealed class ChartDesk : Node
{
    /// <summary>How near (in units) the pointer must come to a news marker to pick it.</summary>
    public const float PickDistance = 28f;
    private const float MarkerSize = 12f;

    private readonly UiContext _ctx;
    private readonly LineChart _chart;
    private IDisposable? _keys;

    /// <summary>The product drawn.</summary>
    public string ProductKey { get; private set; } = "";
    /// <summary>The game day of the chart's last point.</summary>
    public int LastDay { get; private set; }
    /// <summary>The prices shown, oldest first (x = index).</summary>
    public IReadOnlyList<float> Prices { get; private set; } = Array.Empty<float>();
    /// <summary>The player's marks: index on the chart, whether it opened (else closed) a position, and its direction.</summary>
    public List<(int Index, bool Open, bool Up)> TradeMarks { get; } = new();
    /// <summary>The news markers: index on the chart, the news as it began, and its direction on the product (1 or -1).</summary>
    public List<(int Index, NewsHistoryEntry News, int Direction)> NewsMarks { get; } = new();

    /// <summary>The index of the crosshair, or null when none is shown.</summary>
    public int? Cursor { get; private set; }

    /// <summary>The readout of the crosshair ("Day 12: $41.20"), empty without one.</summary>
    public string Readout => Cursor is { } i && i < Prices.Count
        ? _ctx.Translate("chartDayPrice", DayAt(i).ToString(CultureInfo.InvariantCulture), Formats.FormatMoney(Prices[i]))
        : "";

    public ChartDesk(UiContext ctx, LineChart chart) : base("Desk")
    {
        _ctx = ctx;
        _chart = chart;
        BlocksRaycasts = true;
    }

    protected internal override bool HandlesPointer => Prices.Count > 0;

    /// <summary>The game day of point <paramref name="index"/>.</summary>
    public int DayAt(int index) => LastDay - (Prices.Count - 1 - index);

    /// <summary>Fills the desk for <paramref name="productKey"/> from the prices shown (the last of them today's).</summary>
    public void SetData(string productKey, IReadOnlyList<float> shownPrices)
    {
        var game = _ctx.Game;
        ProductKey = productKey;
        Prices = shownPrices.ToArray();
        _lastPointer = new Vector2(float.NaN); // the readout is worked out again for the new days
        LastDay = game.GetDay();
        Cursor = null;
        TradeMarks.Clear();
        NewsMarks.Clear();
        int first = LastDay - (Prices.Count - 1);
        bool OnChart(int day) => day >= first && day <= LastDay;

        foreach (var e in game.journal.Entries)
        {
            if (e.product != productKey || e.kind is not (JournalKind.Order or JournalKind.Option)) continue;
            var up = e.direction == "up";
            if (OnChart(e.dayOpened)) TradeMarks.Add((e.dayOpened - first, true, up));
            if (OnChart(e.dayClosed)) TradeMarks.Add((e.dayClosed - first, false, up));
        }
        if (game.tradeManager.GetOrder(productKey) is { } order && OnChart(LastDay - Math.Max(order.turn, 0)))
            TradeMarks.Add((LastDay - Math.Max(order.turn, 0) - first, true, order.raise));
        if (game.tradeManager.GetOption(productKey) is { } option && OnChart(LastDay - option.turn))
            TradeMarks.Add((LastDay - option.turn - first, true, option.raise));

        var news = game.newsManager;
        foreach (var h in news.GetHistory(productKey))
            if (OnChart(h.day)) NewsMarks.Add((h.day - first, h, news.GetDirection(h.newsKey, h.productKey, productKey)));
    }

    /// <summary>What a news marker says: the news and which way it pushes this product.</summary>
    public string NewsText((int Index, NewsHistoryEntry News, int Direction) mark) =>
        _ctx.Translate(mark.Direction > 0 ? "chartNewsUp" : "chartNewsDown", _ctx.Translate(mark.News.newsKey));

    /// <summary>The news marker nearest to <paramref name="local"/> within <see cref="PickDistance"/>, if any.</summary>
    public (int Index, NewsHistoryEntry News, int Direction)? NewsMarkAt(Vector2 local)
    {
        (int, NewsHistoryEntry, int)? best = null;
        var bestDistance = PickDistance;
        foreach (var mark in NewsMarks)
        {
            var d = Vector2.Distance(local, NewsMarkPoint(mark.Index, mark.Direction));
            if (d > bestDistance) continue;
            bestDistance = d;
            best = mark;
        }
        return best;
    }

    /// <summary>Opens the news of a marker in the news popup.</summary>
    public void OpenNews(NewsHistoryEntry entry)
    {
        var running = _ctx.Game.newsManager.GetAll().Find(n => n.newsKey == entry.newsKey && n.productKey == entry.productKey
            && n.countries.SequenceEqual(entry.countries) && n.period == entry.period && n.strength == entry.strength);
        var data = running ?? entry.ToNews();
        _ = _ctx.Popups.Find<NewsPopup>()?.Update(data) ?? _ctx.Popups.Open(new NewsPopup(_ctx, data));
    }

    /// <summary>Moves the crosshair by <paramref name="steps"/> days (it starts on today).</summary>
    public void MoveCursor(int steps)
    {
        if (Prices.Count == 0) return;
        Cursor = Math.Clamp((Cursor ?? Prices.Count - 1) + steps, 0, Prices.Count - 1);
        UpdateTooltip();
    }

    private Vector2 PointAt(int index) => _chart.MapPoint(index, Prices[index]);

    private Vector2 NewsMarkPoint(int index, int direction)
    {
        var x = _chart.MapPoint(index, 0).X;
        var bottom = LocalRect.Height - _chart.Padding.Bottom;
        return new Vector2(x, bottom - MarkerSize - (direction > 0 ? 0 : 0));
    }

    private int NearestIndex(float localX)
    {
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < Prices.Count; i++)
        {
            var d = MathF.Abs(_chart.MapPoint(i, 0).X - localX);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = i;
        }
        return best;
    }

    /// <summary>The day and price are in the readout box over the chart; a tooltip only names a news begun that day.</summary>
    private void UpdateTooltip()
    {
        var mark = Cursor is { } i ? NewsMarks.FirstOrDefault(m => m.Index == i) : default;
        Tooltip = mark.News is null ? null : NewsText(mark);
    }

    private Vector2 _lastPointer = new(float.NaN);

    protected override void OnUpdate(float deltaSeconds)
    {
        if (Root is not { } root || Prices.Count == 0) return;
        if (IsPointerOver)
        {
            // Worked out again only when the pointer has moved: the marker text is translated and formatted.
            var local = WorldToLocal(root.PointerPosition);
            if (local == _lastPointer && Cursor is not null) return;
            _lastPointer = local;
            var index = NearestIndex(local.X);
            if (Cursor != index)
            {
                Cursor = index;
                UpdateTooltip();
            }
            if (NewsMarkAt(local) is { } near) Tooltip = NewsText(near);
        }
        else if (!ReferenceEquals(root.Focus.Focused, this) && Cursor is not null)
        {
            Cursor = null;
            Tooltip = null;
        }
    }

    protected internal override void OnClick(PointerEvent e)
    {
        var local = WorldToLocal(e.Position);
        if (NewsMarkAt(local) is { } mark) OpenNews(mark.News);
        else if (Cursor is { } i && NewsMarks.FirstOrDefault(m => m.Index == i) is { News: not null } onDay) OpenNews(onDay.News);
    }

    private bool OnKey(KeyEvent key)
    {
        if (Root is not { } root || !ReferenceEquals(root.Focus.Focused, this) || Prices.Count == 0) return false;
        switch (key.Key)
        {
            case UiKey.Left: MoveCursor(-1); return true;
            case UiKey.Right: MoveCursor(1); return true;
            case UiKey.Enter or UiKey.Space when Cursor is { } i && NewsMarks.FirstOrDefault(m => m.Index == i) is { News: not null } mark:
                OpenNews(mark.News);
                return true;
            default: return false;
        }
    }

    protected override void OnAttached()
    {
        _keys?.Dispose();
        // Above the shell's keys: the focused chart takes the arrows.
        _keys = Root?.AddKeyHandler(OnKey, 20);
    }

    protected override void OnDestroyed()
    {
        _keys?.Dispose();
        _keys = null;
        base.OnDestroyed();
    }

    protected override void OnDraw(IRenderer renderer, in DrawContext ctx)
    {
        if (Prices.Count == 0) return;
        var origin = new Vector2(ctx.Rect.X, ctx.Rect.Y);
        var theme = ctx.Theme;

        foreach (var (index, direction) in NewsMarks.Select(m => (m.Index, m.Direction)))
        {
            var p = origin + NewsMarkPoint(index, direction);
            var color = ctx.Fade(direction > 0 ? theme.UpColor : theme.DownColor);
            // A small diamond: up-pointing for a rise, down-pointing for a fall.
            var tip = direction > 0 ? -MarkerSize : MarkerSize;
            renderer.DrawPolyline([p + new Vector2(-MarkerSize * 0.8f, 0), p + new Vector2(0, tip), p + new Vector2(MarkerSize * 0.8f, 0), p + new Vector2(0, -tip * 0.4f), p + new Vector2(-MarkerSize * 0.8f, 0)], 4f, color);
        }

        foreach (var (index, open, up) in TradeMarks)
        {
            var p = origin + PointAt(index);
            var color = ctx.Fade(up ? theme.UpColor : theme.DownColor);
            if (open)
            {
                renderer.FillCircle(p, 11f, ctx.Fade(theme.Panel));
                renderer.FillCircle(p, 8f, color);
            }
            else
            {
                renderer.FillCircle(p, 11f, color);
                renderer.FillCircle(p, 6f, ctx.Fade(theme.Panel));
            }
        }

        if (Cursor is not { } cursor || cursor >= Prices.Count) return;
        var point = origin + PointAt(cursor);
        var line = ctx.Fade(theme.TextSecondary.WithAlpha(0.7f));
        renderer.DrawLine(new Vector2(point.X, ctx.Rect.Y + _chart.Padding.Top), new Vector2(point.X, ctx.Rect.Bottom - _chart.Padding.Bottom), 2f, line);
        renderer.FillCircle(point, 9f, ctx.Fade(theme.TextPrimary));
        var text = Readout;
        const float fontSize = 28f;
        var size = renderer.MeasureText(text, fontSize, FontWeight.Bold);
        var box = new Rect(Math.Clamp(point.X - size.X / 2 - 12, ctx.Rect.X, ctx.Rect.Right - size.X - 24), ctx.Rect.Y, size.X + 24, size.Y + 12);
        renderer.FillRect(box, ctx.Fade(theme.PanelRaised), 10f);
        renderer.DrawText(text, new Vector2(box.X + 12, box.Y + 6), fontSize, ctx.Fade(theme.TextPrimary), FontWeight.Bold);
    }
}
