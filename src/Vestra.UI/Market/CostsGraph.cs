using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Common;

namespace Vestra.UI.Market;

/// <summary>The kind of series a <see cref="CostsGraph"/> last drew.</summary>
public enum GraphType
{
    /// <summary>A product's price history.</summary>
    Generic = 0,
    /// <summary>A price history with an order's open price.</summary>
    Order = 1,
    /// <summary>An option's bet window.</summary>
    Option = 2,
    /// <summary>The player's funds history.</summary>
    Funds = 3,
}

/// <summary>Which movement of the main line counts as good, and so which marking colour it gets.</summary>
public enum GraphColorDirection
{
    /// <summary>A rise is good: a rise is painted in the up colour.</summary>
    Normal = 0,
    /// <summary>A fall is good: a rise is painted in the down colour.</summary>
    Inverted = 1,
    /// <summary>Always the neutral colour.</summary>
    Neutral = 2,
}

/// <summary>
/// A price or funds chart: chooses the window of values to show, the vertical range, the colour of
/// the main line from its latest movement, and the marker lines of an order or option.
///
/// The chart holds three data sets: 0 the main line, 1 the level line (an order's open price, an
/// option's start price), 2 the option's expiry mark. Every drawing keeps its inputs, so that
/// <see cref="PeriodSwitch"/> can draw the same kind again over another number of days.
/// Optionally a row of period buttons under the chart calls <see cref="PeriodSwitch"/>.
/// </summary>
public class CostsGraph : Node
{
    private readonly UiContext Ctx;

    /// <summary>Days from a bet window's start point to the day before expiry.</summary>
    public static readonly int optionPeriod = 4;

    /// <summary>Days shown by a new graph.</summary>
    public const int DEFAULT_NUM_COSTS = 35;

    /// <summary>Per-point value markers are shown when fewer days than this are shown.</summary>
    public const int MARKERS_BELOW_NUM_COSTS = 40;

    /// <summary>The periods the period switch offers unless told otherwise.</summary>
    public static readonly IReadOnlyList<int> DefaultPeriods = [15, 35, 100];

    /// <summary>Localization key of a period button's text (a plural of days).</summary>
    public const string PeriodLabelKey = "graph_period_days";

    private const float AxisGutter = 150f;
    private const float SwitchHeight = 84f;
    private const float Inset = 20f;
    private const int GridLines = 4;

    private readonly Theme _theme;
    private readonly ILocalization? _localization;
    private readonly LineChart _chart;
    private readonly ChartDataSet _main;
    private readonly ChartDataSet _level;
    private readonly ChartDataSet _expiry;
    private readonly Label _maxLabel;
    private readonly Label _minLabel;
    private HorizontalLayout? _periodRow;
    private readonly List<(int Days, Button Button)> _periodButtons = new();

    private int _numCosts = DEFAULT_NUM_COSTS;
    private readonly List<float> _costs = new();
    /// <summary>The order's open price last drawn.</summary>
    public float openCost;
    private readonly List<double> _funds = new();
    private int _turn;
    private GraphType _type;
    /// <summary>How the main line's latest movement is coloured.</summary>
    public GraphColorDirection colorDirection;
    private bool _hasData;
    private ChartDataSet? _base;
    private float _baseCost;

    /// <summary>The product chart's desk (crosshair, own trades, news markers); null until <see cref="ShowDesk"/>.</summary>
    public ChartDesk? Desk { get; private set; }

    /// <param name="theme">Gives the marking colours (the game shell's up, down, middle and normal colours) and the surfaces.</param>
    /// <param name="localization">Translates the period buttons; without it they show the bare day counts.</param>
    public CostsGraph(UiContext ctx, Theme theme, ILocalization? localization = null, string? name = null) : base(name)
    {
        Ctx = ctx;
        CurrentFunds = () => Ctx.Game.walletManager.GetOwnFundsForGraph();
        _theme = theme ?? throw new ArgumentNullException(nameof(theme));
        _localization = localization;

        _chart = Add(new LineChart("Chart")
        {
            Padding = new Insets(10, 14, 10, 14),
            LineThickness = 5f,
            MarkerRadius = 6f,
            FillAlpha = 0.18f,
        });
        _main = _chart.AddDataSet(theme.NormalColor, theme.NormalColor);
        _level = _chart.AddDataSet(theme.MiddleColor);
        _level.LineThickness = 3f;
        _level.ShowMarkers = false;
        _expiry = _chart.AddDataSet(theme.TextSecondary);
        _expiry.LineThickness = 3f;
        _expiry.ShowMarkers = false;

        _maxLabel = Add(new Label("", "MaxValue") { FontSize = theme.FontSmall * 0.9f, Color = theme.TextSecondary, Align = TextAlign.Right });
        _minLabel = Add(new Label("", "MinValue") { FontSize = theme.FontSmall * 0.9f, Color = theme.TextSecondary, Align = TextAlign.Right });
        PlaceChildren();

        if (_localization is not null) _localization.LanguageChanged += OnLanguageChanged;
    }

    // ---- state read by views and tests --------------------------------------------------

    /// <summary>The line chart the graph feeds.</summary>
    public LineChart Chart => _chart;

    /// <summary>Number of days (points) shown.</summary>
    public int NumCosts => _numCosts;

    /// <summary>The kind of the last drawing.</summary>
    public GraphType Type => _type;

    /// <summary>The colour of the main line and its fill.</summary>
    public Color MainColor => _main.FillColor ?? _main.LineColor;

    /// <summary>
    /// The player's own funds today, appended to the funds history. Reads the game's wallet unless
    /// replaced (a preview or a test can give a fixed value).
    /// </summary>
    public Func<double> CurrentFunds { get; set; }

    /// <summary>Texts of the axis labels; money by default.</summary>
    public Func<float, string> ValueFormat { get; set; } = v => Formats.FormatMoney(v);

    // ---- settings -----------------------------------------------------------------------

    public void SetGraphType(GraphType type) => _type = type;

    public void SetColorDirection(GraphColorDirection direction) => colorDirection = direction;

    public void SetNumCosts(int value)
    {
        if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "A graph shows at least one day.");
        _numCosts = value;
        UpdatePeriodButtons();
    }

    /// <summary>
    /// Sets the number of days and draws the last kind again from its stored inputs. Bound to the
    /// period buttons; before anything was drawn it only sets the number.
    /// </summary>
    public void PeriodSwitch(int numCosts)
    {
        SetNumCosts(numCosts);
        if (!_hasData) return;
        switch (_type)
        {
            case GraphType.Generic: SetData(_costs); break;
            case GraphType.Order: SetDataOrder(_costs, openCost, _turn); break;
            case GraphType.Option: SetDataOption(_costs, _turn); break;
            case GraphType.Funds: SetDataStatFunds(_funds); break;
        }
    }

    /// <summary>
    /// Makes this a product chart that answers: the product's base price as a faint line, and the
    /// <see cref="ChartDesk"/> over the plot (crosshair, the player's trades, the news that moved it).
    /// Call before each <see cref="SetData"/> of the product's prices.
    /// </summary>
    public void ShowDesk(string productKey, float baseCost)
    {
        Desk ??= _chart.Add(new ChartDesk(Ctx, _chart));
        Desk.Stretch();
        _deskProduct = productKey;
        _baseCost = baseCost;
        _base ??= _chart.AddDataSet(_theme.TextSecondary.WithAlpha(0.45f));
        _base.LineThickness = 2f;
        _base.ShowMarkers = false;
    }

    private string? _deskProduct;

    /// <summary>The base price line across the shown days, the range widened to hold it, and the desk's data.</summary>
    private void DrawDesk()
    {
        if (_deskProduct is null || _base is null || Desk is null) return;
        _base.Clear();
        if (_type != GraphType.Generic || _main.Count == 0)
        {
            Desk.SetData(_deskProduct, Array.Empty<float>());
            return;
        }
        _base.Add(0, _baseCost);
        _base.Add(_main.Count - 1, _baseCost);
        var (low, high) = (_chart.YMin ?? _baseCost, _chart.YMax ?? _baseCost);
        if (_baseCost < low || _baseCost > high) SetRange(MathF.Min(low, _baseCost * 0.999f), MathF.Max(high, _baseCost * 1.001f));
        Desk.SetData(_deskProduct, _main.Entries.Select(e => e.Y).ToList());
    }

    // ---- drawings -----------------------------------------------------------------------

    /// <summary>Draws a price history (oldest first).</summary>
    public void SetData(List<float> costs)
    {
        Store(costs, GraphType.Generic);
        DrawCosts(out var low, out var high);
        _level.Clear();
        _expiry.Clear();
        if (_main.Count > 0) SetRange(low * 0.999f, high * 1.001f);
        Finish();
    }

    /// <summary>Draws a price history with an order's open price; <paramref name="turn"/> is the order's day counter.</summary>
    public void SetDataOrder(List<float> costs, float openCost, int turn)
    {
        Store(costs, GraphType.Order);
        this.openCost = openCost;
        _turn = turn;
        DrawCosts(out var low, out var high);
        _level.Clear();
        _expiry.Clear();
        int n = _numCosts;
        if (turn >= 1)
        {
            if (turn < n)
            {
                // A mark on the opening day rising to the open price, then the level up to today.
                _level.Add(n - turn - 1, low);
                _level.Add(n - turn - 1, openCost);
                _level.Add(n - 1, openCost);
            }
            else
            {
                _level.Add(0, openCost);
                _level.Add(n - 1, openCost);
            }
            low = MathF.Min(low, openCost);
            high = MathF.Max(high, openCost);
        }
        if (_main.Count > 0) SetRange(low * 0.999f, high * 1.001f);
        Finish();
    }

    /// <summary>Draws an option's bet window; <paramref name="turn"/> is the option's day counter.</summary>
    public void SetDataOption(List<float> costs, int turn)
    {
        Store(costs, GraphType.Option);
        _turn = turn;
        _main.Clear();
        _level.Clear();
        _expiry.Clear();
        int n = _numCosts;
        int size = _costs.Count;
        if (size > 0)
        {
            // A counter beyond the history (or below 0) cannot come from a real option: keep to the data.
            float start = _costs[Math.Clamp(size - 1 - turn, 0, size - 1)];
            float last = _costs[size - 1];

            int shown = Math.Clamp(turn + n - optionPeriod, 1, size);
            float low = float.MaxValue, high = float.MinValue;
            for (int i = 0; i < shown; i++)
            {
                float v = _costs[size - shown + i];
                _main.Add(i, v);
                low = MathF.Min(low, v);
                high = MathF.Max(high, v);
            }

            SetMainColor(last == start ? _theme.NormalColor
                : colorDirection == GraphColorDirection.Normal ? (last > start ? _theme.UpColor : _theme.DownColor)
                : (last > start ? _theme.DownColor : _theme.UpColor));

            // Centred on the start price, so a rise and a fall of the same size look the same.
            float lower, upper;
            if (start - low > high - start)
            {
                lower = low;
                upper = start + (start - low);
            }
            else
            {
                lower = start - (high - start);
                upper = high;
            }
            lower *= 0.999f;
            upper *= 1.001f;
            SetRange(lower, upper);

            _level.Add(0, start);
            _level.Add(n + 1, start);
            _expiry.Add(n, lower);
            _expiry.Add(n, upper);
        }
        Finish();
    }

    /// <summary>Draws the funds history (oldest first) followed by today's own funds.</summary>
    public void SetDataStatFunds(List<double> funds)
    {
        ArgumentNullException.ThrowIfNull(funds);
        if (!ReferenceEquals(funds, _funds))
        {
            _funds.Clear();
            _funds.AddRange(funds);
        }
        _type = GraphType.Funds;
        _hasData = true;
        _level.Clear();
        _expiry.Clear();
        _main.Clear();

        int length = _funds.Count + 1;
        int shown = Math.Min(_numCosts, length);
        double current = CurrentFunds();
        float low = float.MaxValue, high = float.MinValue, lastValue = 0f;
        for (int i = 0; i < shown; i++)
        {
            int index = length - shown + i;
            float v = (float)(index < _funds.Count ? _funds[index] : current);
            _main.Add(i, v);
            low = MathF.Min(low, v);
            high = MathF.Max(high, v);
            lastValue = v;
        }

        if (low == high)
        {
            // A flat series is stretched to zero, so that it reads as a level and not as noise.
            if (low > 0) low = 0;
            else high = 0;
        }
        SetRange(low, high);

        if (shown >= 2) SetMainColor(lastValue >= 0 ? _theme.UpColor : _theme.DownColor);
        Finish();
    }

    /// <summary>Copies a price history into the stored inputs (the list may be the stored one itself).</summary>
    private void Store(List<float> costs, GraphType type)
    {
        ArgumentNullException.ThrowIfNull(costs);
        if (!ReferenceEquals(costs, _costs))
        {
            _costs.Clear();
            _costs.AddRange(costs);
        }
        _type = type;
        _hasData = true;
    }

    /// <summary>The last n prices into data set 0 from x = 0, and the colour of the latest movement.</summary>
    private void DrawCosts(out float low, out float high)
    {
        _main.Clear();
        int size = _costs.Count;
        int shown = Math.Min(_numCosts, size);
        low = float.MaxValue;
        high = float.MinValue;
        for (int i = 0; i < shown; i++)
        {
            float v = _costs[size - shown + i];
            _main.Add(i, v);
            low = MathF.Min(low, v);
            high = MathF.Max(high, v);
        }
        if (size < 2) return;
        float last = _costs[size - 1], previous = _costs[size - 2];
        SetMainColor(colorDirection switch
        {
            GraphColorDirection.Neutral => _theme.NormalColor,
            GraphColorDirection.Normal => last >= previous ? _theme.UpColor : _theme.DownColor,
            _ => last >= previous ? _theme.DownColor : _theme.UpColor,
        });
    }

    private void SetMainColor(Color color)
    {
        _main.LineColor = color;
        _main.FillColor = color;
    }

    private void SetRange(float low, float high)
    {
        _chart.SetYRange(low, high);
        _maxLabel.Text = ValueFormat(high);
        _minLabel.Text = ValueFormat(low);
    }

    /// <summary>Markers by the number of days, the horizontal extent of what was drawn, and the redraw.</summary>
    private void Finish()
    {
        DrawDesk();
        _chart.ShowMarkers = _numCosts < MARKERS_BELOW_NUM_COSTS;
        float maxX = 0;
        for (int s = 0; s < _chart.DataSets.Count; s++)
        {
            var entries = _chart.DataSets[s].Entries;
            for (int i = 0; i < entries.Count; i++) maxX = MathF.Max(maxX, entries[i].X);
        }
        _chart.XMin = 0;
        _chart.XMax = MathF.Max(1, maxX);
        if (_main.Count == 0)
        {
            _chart.YMin = _chart.YMax = null;
            _maxLabel.Text = _minLabel.Text = "";
        }
        _chart.Redraw();
    }

    // ---- period switch ------------------------------------------------------------------

    /// <summary>Shows a row of period buttons under the chart; each calls <see cref="PeriodSwitch"/> with its days.</summary>
    public void ShowPeriodSwitch(IReadOnlyList<int>? periods = null)
    {
        periods ??= DefaultPeriods;
        _periodRow?.Destroy();
        _periodButtons.Clear();
        _periodRow = Add(new HorizontalLayout("Periods") { Spacing = _theme.SpacingSmall, ControlChildWidth = true });
        foreach (var days in periods)
        {
            if (days < 1) throw new ArgumentOutOfRangeException(nameof(periods), days, "A period is at least one day.");
            var button = _periodRow.Add(new Button(PeriodText(days), ButtonStyle.Ghost, "Period" + days) { CornerRadius = _theme.CornerRadiusSmall });
            button.Label!.FontSize = _theme.FontSmall;
            int d = days;
            button.Clicked += () => PeriodSwitch(d);
            _periodButtons.Add((days, button));
        }
        UpdatePeriodButtons();
        PlaceChildren();
    }

    private string PeriodText(int days) =>
        _localization?.TranslatePlural(PeriodLabelKey, days) ?? days.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void UpdatePeriodButtons()
    {
        foreach (var (days, button) in _periodButtons)
        {
            bool selected = days == _numCosts;
            button.Style = selected ? ButtonStyle.Secondary : ButtonStyle.Ghost;
            button.TextColor = selected ? _theme.TextPrimary : _theme.TextSecondary;
        }
    }

    private void OnLanguageChanged()
    {
        foreach (var (days, button) in _periodButtons) button.Text = PeriodText(days);
    }

    private void PlaceChildren()
    {
        float bottom = _periodRow is null ? Inset : Inset + SwitchHeight + _theme.SpacingSmall;
        _chart.Stretch(Inset, Inset, AxisGutter, bottom);
        // The axis labels sit in the right gutter, level with the top and bottom of the plotted area.
        var labelHeight = _theme.FontSmall * 1.3f;
        _maxLabel.SetAnchors(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-AxisGutter + 8, Inset + 14 - labelHeight / 2),
            new Vector2(-Inset, Inset + 14 + labelHeight / 2));
        _minLabel.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-AxisGutter + 8, -bottom - 14 - labelHeight / 2),
            new Vector2(-Inset, -bottom - 14 + labelHeight / 2));
        _periodRow?.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(Inset, -Inset - SwitchHeight), new Vector2(-Inset, -Inset));
    }

    // ---- drawing ------------------------------------------------------------------------

    /// <summary>The card behind the chart and faint horizontal grid lines across the plotted area.</summary>
    protected override void OnDraw(IRenderer renderer, in DrawContext ctx)
    {
        var r = ctx.Rect;
        renderer.FillRect(r, ctx.Fade(_theme.Panel), Panel.ClampRadius(_theme.CornerRadius, r));
        var chart = _chart.LocalRect;
        var pad = _chart.Padding;
        float left = r.X + chart.X + pad.Left, right = r.X + chart.Right - pad.Right;
        float top = r.Y + chart.Y + pad.Top, bottom = r.Y + chart.Bottom - pad.Bottom;
        var grid = ctx.Fade(_theme.ChartGrid);
        for (int i = 0; i < GridLines; i++)
        {
            float y = top + (bottom - top) * i / (GridLines - 1);
            renderer.DrawLine(new Vector2(left, y), new Vector2(right, y), 2f, grid);
        }
    }

    protected override void OnDestroyed()
    {
        if (_localization is not null) _localization.LanguageChanged -= OnLanguageChanged;
    }
}
