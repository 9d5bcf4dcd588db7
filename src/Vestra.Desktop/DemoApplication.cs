/*
 * Paints a fixed 1080 by 1920 scene and keeps just enough state to show input and animation at
 * work. The constructor computes the chart's points once; Update turns a press on a tab into a new
 * selection and a short pulse, and Draw only reads that state. The pulse runs down only through
 * Update. TabRect serves both hit testing and painting, so the clickable area and the drawn tab
 * stay together.
 */
using System.Numerics;
using Vestra.Desktop.Hosting;
using Vestra.UI.Hosting;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.Desktop;

/// <summary>
/// A stand-in scene until the game's GUI is wired in: a status bar, product rows with names in
/// three alphabets, a filled price chart and a menu bar whose tabs react to clicks. It exercises
/// every renderer feature the real screens use, so screenshots and the window tests mean something.
/// </summary>
internal sealed class DemoApplication : IUiApplication, IFontSizeHints
{
    public const float Width = 1080f;
    public const float Height = 1920f;
    public const float MenuBarHeight = 190f;
    public static readonly string[] Tabs = { "Products", "News", "Missions", "Evolution" };

    private const float PulseSeconds = 0.4f;

    private static readonly Color Background = Color.FromHex("#0E131D");
    private static readonly Color Panel = Color.FromHex("#1A2231");
    private static readonly Color PanelEdge = Color.FromHex("#2C374B");
    private static readonly Color Text = Color.FromHex("#E8EDF5");
    private static readonly Color MutedText = Color.FromHex("#8C98AD");
    private static readonly Color Up = Color.FromHex("#3CC57A");
    private static readonly Color Down = Color.FromHex("#E5534B");
    private static readonly Color Accent = Color.FromHex("#F2B233");
    private static readonly Color MenuBar = Color.FromHex("#151C29");

    /// <summary>
    /// Change is a percentage whose sign picks the arrow, the wording and the colour of the row.
    /// </summary>
    private static readonly (string Name, string Local, float Price, float Change)[] Products =
    {
        ("Wheat", "Пшеница · Trigo", 212.45f, 2.4f),
        ("Coffee", "Кофе · Café", 1890.10f, -1.2f),
        ("Gold", "Золото · Oro", 2034.75f, 0.6f),
        ("Palm oil", "Пальмовое масло · Aceite de palma", 845.00f, -3.1f),
    };

    /// <summary>
    /// Points are in scene coordinates, already placed inside the chart panel, so drawing needs no
    /// further mapping.
    /// </summary>
    private readonly Vector2[] _chart = new Vector2[60];
    private float _pulse;
    private float _time;

    public DemoApplication(DesktopServices? services = null)
    {
        Services = services;
        for (var i = 0; i < _chart.Length; i++)
        {
            // Dividing by Length - 1 makes t run from exactly 0 to 1, so the line reaches both
            // ends; the cast avoids integer division.
            var t = i / (float)(_chart.Length - 1);
            // The result stays between -0.02 and 0.87, with larger values meaning a higher price.
            var y = 0.5f + 0.25f * MathF.Sin(t * 7.1f) + 0.12f * MathF.Sin(t * 23.3f + 1f) - 0.15f * t;
            // Screen y grows downwards, hence 1 - y. The first point has y of about 0.60 and lands
            // near (70, 1320); the last has x = 1010.
            _chart[i] = new Vector2(ChartRect.X + 30 + t * (ChartRect.Width - 60), ChartRect.Y + 90 + (1 - y) * (ChartRect.Height - 150));
        }
    }

    public DesktopServices? Services { get; }
    public int SelectedTab { get; private set; }
    public int ClickCount { get; private set; }
    public bool Started { get; private set; }
    public bool Paused { get; private set; }
    public bool Quit { get; private set; }

    public bool IsAnimating => _pulse > 0;

    /// <summary>
    /// These pairs match the sizes and weights used by the draw methods below; a new text size
    /// there belongs here too.
    /// </summary>
    public IEnumerable<(float DesignSize, FontWeight Weight)> FontSizes { get; } = new (float, FontWeight)[]
    {
        (64, FontWeight.Bold), (54, FontWeight.Bold), (46, FontWeight.Bold), (30, FontWeight.Bold),
        (40, FontWeight.Regular), (36, FontWeight.Regular), (34, FontWeight.Regular), (32, FontWeight.Regular), (30, FontWeight.Regular),
    };

    private static Rect ChartRect => new(40, 1050, 1000, 600);

    public static Rect TabRect(int index)
    {
        // Four tabs give 270 units each, so tab 1 starts at x = 270 and all of them at y = 1730.
        var w = Width / Tabs.Length;
        return new Rect(index * w, Height - MenuBarHeight, w, MenuBarHeight);
    }

    public void Start() => Started = true;

    public void Update(InputSnapshot input, float deltaSeconds)
    {
        _time += deltaSeconds;
        // Stopping at zero lets IsAnimating turn false. The countdown comes before the press is
        // handled, so a new pulse starts at its full length.
        _pulse = MathF.Max(0, _pulse - deltaSeconds);
        if (!input.PointerPressed || input.Pointer is not { } p) return;
        for (var i = 0; i < Tabs.Length; i++)
        {
            if (!TabRect(i).Contains(p)) continue;
            // A press on the tab already selected also counts and restarts the pulse; a press
            // outside the tabs changes nothing.
            ClickCount++;
            SelectedTab = i;
            _pulse = PulseSeconds;
        }
    }

    public void Draw(IRenderer r)
    {
        // Later calls paint over earlier ones, so the background has to come first.
        r.FillRect(new Rect(0, 0, Width, Height), Background);
        DrawStatusBar(r);

        r.DrawText("Products", new Vector2(48, 200), 64, Text, FontWeight.Bold);
        r.DrawText("Товары · Productos · € $ ₽ • … ▲ ▼ − ×", new Vector2(48, 280), 34, MutedText);

        // Rows are 150 high at a step of 170, leaving gaps of 20; the fourth ends at 1010, 40
        // above the chart.
        for (var i = 0; i < Products.Length; i++) DrawProductRow(r, i, new Rect(40, 350 + i * 170, 1000, 150));
        DrawChart(r);
        DrawMenuBar(r);
    }

    private void DrawStatusBar(IRenderer r)
    {
        var bar = new Rect(24, 24, 1032, 140);
        r.FillRect(bar, Panel, 36);
        r.StrokeRect(bar, PanelEdge, 3, 36);
        r.FillCircle(new Vector2(100, 94), 40, Accent);
        // The image is centred on the circle's centre, (100, 94), which is also the bar's middle
        // height.
        r.DrawImage("ui/coin", new Rect(60, 54, 80, 80), Color.White);
        r.DrawText("$ 12 345.67", new Vector2(165, 66), 54, Text, FontWeight.Bold);
        var day = "Day 101";
        var size = r.MeasureText(day, 40);
        // The measured width is subtracted so that the text ends 40 units inside the bar however
        // long it is.
        r.DrawText(day, new Vector2(bar.Right - 40 - size.X, 94 - size.Y / 2), 40, MutedText);
    }

    private static void DrawProductRow(IRenderer r, int i, Rect row)
    {
        var (name, local, price, change) = Products[i];
        r.FillRect(row, Panel, 28);
        r.DrawText(name, new Vector2(row.X + 36, row.Y + 24), 46, Text, FontWeight.Bold);
        r.DrawText(local, new Vector2(row.X + 36, row.Y + 88), 32, MutedText);

        // The invariant culture gives "1,890.10" on every machine, whatever its regional settings.
        var priceText = price.ToString("N2", System.Globalization.CultureInfo.InvariantCulture);
        var ps = r.MeasureText(priceText, 46, FontWeight.Bold);
        r.DrawText(priceText, new Vector2(row.Right - 36 - ps.X, row.Y + 24), 46, Text, FontWeight.Bold);

        // An unchanged price counts as up.
        var up = change >= 0;
        // The sign comes from the prefix, so the number is made absolute first: -1.2 becomes "▼
        // −1.2 %" with one minus.
        var changeText = (up ? "▲ +" : "▼ −") + MathF.Abs(change).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " %";
        var cs = r.MeasureText(changeText, 32);
        // The pill is the text plus 14 units on each side, and its right edge lines up with the
        // price above.
        var pill = new Rect(row.Right - 36 - cs.X - 28, row.Y + 84, cs.X + 28, 46);
        // A radius of 23, half the height of 46, makes the ends fully round.
        r.FillRect(pill, (up ? Up : Down).WithAlpha(0.18f), 23);
        r.DrawText(changeText, new Vector2(pill.X + 14, pill.Y + (pill.Height - cs.Y) / 2), 32, up ? Up : Down);
    }

    private void DrawChart(IRenderer r)
    {
        var rect = ChartRect;
        r.FillRect(rect, Panel, 32);
        r.DrawText("Wheat, 60 days", new Vector2(rect.X + 30, rect.Y + 24), 36, MutedText);
        // Everything up to PopClip is cut to the panel less 12 units; the two calls must stay
        // paired.
        r.PushClip(rect.Inset(12));
        for (var g = 1; g <= 4; g++)
        {
            // Divides the 450-unit plot height into five bands of 90, with lines at 1230, 1320,
            // 1410 and 1500.
            var y = rect.Y + 90 + g * (rect.Height - 150) / 5f;
            r.DrawLine(new Vector2(rect.X + 30, y), new Vector2(rect.Right - 30, y), 2, PanelEdge);
        }
        // Tabs 0 and 2 give green, 1 and 3 the accent colour, so a click visibly changes the chart
        // too.
        var color = SelectedTab % 2 == 0 ? Up : Accent;
        // The area's base, y = 1590, is where a chart value of 0 is mapped.
        r.FillArea(_chart, rect.Bottom - 60, color.WithAlpha(0.22f));
        r.DrawPolyline(_chart, 6, color);
        var last = _chart[^1];
        r.FillCircle(last, 14, color);
        // The smaller circle in the background colour turns the end marker into a ring.
        r.FillCircle(last, 6, Background);
        r.PopClip();
    }

    private void DrawMenuBar(IRenderer r)
    {
        r.FillRect(new Rect(0, Height - MenuBarHeight, Width, MenuBarHeight), MenuBar);
        r.DrawLine(new Vector2(0, Height - MenuBarHeight), new Vector2(Width, Height - MenuBarHeight), 2, PanelEdge);
        for (var i = 0; i < Tabs.Length; i++)
        {
            var tab = TabRect(i);
            var selected = i == SelectedTab;
            // Half a sine wave: the scale is 1 at 0.4 s left, peaks at 1.08 at 0.2 s and returns
            // to 1 at zero, so the icon doesn't jump at either end.
            var grow = selected && _pulse > 0 ? 1f + 0.08f * MathF.Sin(_pulse / PulseSeconds * MathF.PI) : 1f;
            var icon = tab.Center - new Vector2(0, 22);
            // Scaling about the icon's own centre keeps it in place; the transform is popped
            // before the label, which therefore doesn't grow.
            r.PushTransform(Matrix3x2.CreateScale(grow, icon));
            r.FillRect(new Rect(icon.X - 60, icon.Y - 42, 120, 84), selected ? Accent : PanelEdge, 26);
            r.PopTransform();
            var label = Tabs[i];
            // Measured in the weight it is drawn in, since bold and regular widths differ and the
            // label would sit off centre.
            var s = r.MeasureText(label, 30, selected ? FontWeight.Bold : FontWeight.Regular);
            r.DrawText(label, new Vector2(tab.Center.X - s.X / 2, tab.Bottom - 62), 30, selected ? Text : MutedText, selected ? FontWeight.Bold : FontWeight.Regular);
        }
    }

    public void OnPause(bool paused) => Paused = paused;

    public void OnQuit()
    {
        // Set before the check below, so quitting is recorded even without services.
        Quit = true;
        if (Services == null) return;
        // The demo keeps how often it ran, so the preferences file is exercised end to end.
        var prefs = Services.Preferences;
        prefs.SetInt("demo_runs", prefs.GetInt("demo_runs") + 1);
        prefs.Save();
    }
}
