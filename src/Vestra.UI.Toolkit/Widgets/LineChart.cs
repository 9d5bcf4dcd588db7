using System.Numerics;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.UI.Toolkit.Widgets;

/// <summary>One series of a <see cref="LineChart"/>: entries (x, y), a line colour and an optional fill down to the baseline.</summary>
public sealed class ChartDataSet
{
    private readonly List<Vector2> _entries = new();

    public ChartDataSet(Color lineColor, Color? fillColor = null)
    {
        LineColor = lineColor;
        FillColor = fillColor;
    }

    public Color LineColor { get; set; }

    /// <summary>Fill between the line and the chart's bottom edge; null fills nothing.</summary>
    public Color? FillColor { get; set; }

    /// <summary>Line thickness; null uses the chart's.</summary>
    public float? LineThickness { get; set; }

    /// <summary>Per-point marker circles for this series; null follows the chart's <see cref="LineChart.ShowMarkers"/>.</summary>
    public bool? ShowMarkers { get; set; }

    public bool Visible { get; set; } = true;

    public IReadOnlyList<Vector2> Entries => _entries;

    public int Count => _entries.Count;

    public void Clear() => _entries.Clear();

    public void Add(float x, float y) => _entries.Add(new Vector2(x, y));

    /// <summary>Replaces the entries with the values at x = 0, 1, 2 ...</summary>
    public void SetValues(ReadOnlySpan<float> values)
    {
        _entries.Clear();
        for (int i = 0; i < values.Length; i++) _entries.Add(new Vector2(i, values[i]));
    }

    public void SetValues(IReadOnlyList<float> values)
    {
        _entries.Clear();
        for (int i = 0; i < values.Count; i++) _entries.Add(new Vector2(i, values[i]));
    }

    /// <summary>Moves an existing entry to a new value (the product rows update five prepared entries this way).</summary>
    public void SetEntry(int index, float x, float y) => _entries[index] = new Vector2(x, y);
}

/// <summary>
/// A line chart of several data sets. The x axis runs from <see cref="XMin"/> to <see cref="XMax"/>
/// (by default 0 to the largest entry count − 1, so spacing follows the point count); the y axis from
/// <see cref="YMin"/> to <see cref="YMax"/> (by default the data's extent). Entries map into the chart's
/// rect less <see cref="Padding"/>; values outside the range are drawn outside it, not clamped.
/// Vertical marker lines can be drawn at given x positions.
/// </summary>
public class LineChart : Node
{
    private readonly List<ChartDataSet> _dataSets = new();
    private readonly List<(float X, Color? Color)> _verticalLines = new();
    private Vector2[] _buffer = new Vector2[16];

    public LineChart(string? name = null) : base(name) { }

    public IReadOnlyList<ChartDataSet> DataSets => _dataSets;

    public ChartDataSet AddDataSet(Color lineColor, Color? fillColor = null)
    {
        var set = new ChartDataSet(lineColor, fillColor);
        _dataSets.Add(set);
        return set;
    }

    public float? YMin { get; set; }
    public float? YMax { get; set; }
    public float? XMin { get; set; }
    public float? XMax { get; set; }

    public void SetYRange(float min, float max)
    {
        YMin = min;
        YMax = max;
    }

    /// <summary>Space between the rect's edges and the plotted area (room for markers).</summary>
    public Insets Padding { get; set; } = Insets.All(4);

    public float LineThickness { get; set; } = 4f;

    /// <summary>Opacity multiplied into every fill colour, so the line stays readable over its fill.</summary>
    public float FillAlpha { get; set; } = 0.22f;

    /// <summary>Draws a circle on each entry of every data set that does not say otherwise.</summary>
    public bool ShowMarkers { get; set; }

    public float MarkerRadius { get; set; } = 7f;

    /// <summary>Colour of vertical marker lines without their own colour; null uses the theme's muted text colour.</summary>
    public Color? VerticalLineColor { get; set; }

    public void AddVerticalLine(float x, Color? color = null) => _verticalLines.Add((x, color));

    public void ClearVerticalLines() => _verticalLines.Clear();

    /// <summary>The x axis range in effect.</summary>
    public (float Min, float Max) XRange
    {
        get
        {
            if (XMin is { } a && XMax is { } b) return (a, b);
            int count = 0;
            for (int i = 0; i < _dataSets.Count; i++) count = Math.Max(count, _dataSets[i].Count);
            return (XMin ?? 0f, XMax ?? Math.Max(1, count - 1));
        }
    }

    /// <summary>The y axis range in effect.</summary>
    public (float Min, float Max) YRange
    {
        get
        {
            if (YMin is { } a && YMax is { } b) return (a, b);
            float lo = float.MaxValue, hi = float.MinValue;
            for (int s = 0; s < _dataSets.Count; s++)
            {
                var e = _dataSets[s].Entries;
                for (int i = 0; i < e.Count; i++)
                {
                    lo = MathF.Min(lo, e[i].Y);
                    hi = MathF.Max(hi, e[i].Y);
                }
            }
            if (lo > hi) (lo, hi) = (0f, 1f);
            return (YMin ?? lo, YMax ?? hi);
        }
    }

    /// <summary>Where an entry lands, in the chart's own frame (0,0 = its top-left).</summary>
    public Vector2 MapPoint(float x, float y) => MapPoint(x, y, new Rect(0, 0, LocalRect.Width, LocalRect.Height), XRange, YRange);

    private Vector2 MapPoint(float x, float y, Rect r, (float Min, float Max) xr, (float Min, float Max) yr)
    {
        var plot = PlotArea(r);
        var xs = xr.Max - xr.Min;
        var ys = yr.Max - yr.Min;
        var px = xs == 0 ? plot.X + plot.Width / 2 : plot.X + (x - xr.Min) / xs * plot.Width;
        var py = ys == 0 ? plot.Y + plot.Height / 2 : plot.Bottom - (y - yr.Min) / ys * plot.Height;
        return new Vector2(px, py);
    }

    private Rect PlotArea(Rect r) => new(r.X + Padding.Left, r.Y + Padding.Top,
        MathF.Max(0, r.Width - Padding.Horizontal), MathF.Max(0, r.Height - Padding.Vertical));

    /// <summary>Nothing is cached between frames; kept so that callers can say "the data changed".</summary>
    public void Redraw() { }

    protected override void OnDraw(IRenderer renderer, in DrawContext ctx)
    {
        var r = ctx.Rect;
        var plot = PlotArea(r);
        var xr = XRange;
        var yr = YRange;

        for (int i = 0; i < _verticalLines.Count; i++)
        {
            var (x, color) = _verticalLines[i];
            var px = MapPoint(x, 0, r, xr, yr).X;
            renderer.DrawLine(new Vector2(px, plot.Y), new Vector2(px, plot.Bottom), 2f,
                ctx.Fade(color ?? VerticalLineColor ?? ctx.Theme.TextMuted));
        }

        for (int s = 0; s < _dataSets.Count; s++)
        {
            var set = _dataSets[s];
            if (!set.Visible || set.Count == 0) continue;
            var entries = set.Entries;
            if (_buffer.Length < entries.Count) _buffer = new Vector2[Math.Max(entries.Count, _buffer.Length * 2)];
            for (int i = 0; i < entries.Count; i++) _buffer[i] = MapPoint(entries[i].X, entries[i].Y, r, xr, yr);
            var points = new ReadOnlySpan<Vector2>(_buffer, 0, entries.Count);

            if (set.FillColor is { } fill && points.Length > 1) renderer.FillArea(points, plot.Bottom, ctx.Fade(fill.WithAlpha(FillAlpha)));
            if (points.Length > 1) renderer.DrawPolyline(points, set.LineThickness ?? LineThickness, ctx.Fade(set.LineColor));
            if (set.ShowMarkers ?? ShowMarkers)
                for (int i = 0; i < points.Length; i++) renderer.FillCircle(points[i], MarkerRadius, ctx.Fade(set.LineColor));
        }
    }
}
