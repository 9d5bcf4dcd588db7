/*
 * Builds a demo screen on a root's canvas: a header, a page area and a tab bar, with two pages
 * stacked in the same area. Build creates both pages at once and shows one at a time by flipping
 * their Visible flags, so controls keep their nodes while the other page is up. The product page
 * is a scrolling stack of blocks whose rows get their numbers from a formula on the row index, so
 * each build gives the same data. Sizes and colours come from the root's theme while the tree is
 * built.
 */
using System.Numerics;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Toolkit.Gallery;

/// <summary>
/// A developer gallery of the toolkit: a product-style list of 24 rows with mini charts (the heaviest
/// screen of the game, also used to measure frame cost) and a page of controls. Data are made up and
/// deterministic. Run it in the desktop host to look at the widgets, or headless in benchmarks.
/// </summary>
public static class ToolkitGallery
{
    public const int Blocks = 6;
    public const int RowsPerBlock = 4;

    /// <summary>Builds the gallery into <paramref name="root"/>'s canvas and returns it.</summary>
    public static UiRoot Build(UiRoot root)
    {
        var theme = root.Theme;
        var canvas = root.Canvas;
        // Goes in first so that the nodes added after it draw on top. Build only adds and never
        // clears the canvas, so a second call on the same root would stack a second gallery over
        // the first.
        canvas.Add(new Panel(PanelStyle.Background, "Background") { CornerRadius = 0 }).Stretch();

        var header = canvas.Add(new Panel(PanelStyle.Panel, "Header") { CornerRadius = 0 });
        header.StretchHorizontally(0, 160);
        header.Add(new Label("Markets", "Title") { FontSize = theme.FontTitle, Weight = FontWeight.Bold }).Stretch(40, 0, 40, 0);

        var pages = canvas.Add(new Node("Pages"));
        // The insets 160 and 200 match the header's height and the menu bar's height below; change
        // them together or the pages will overlap the bars or leave a gap.
        pages.Stretch(0, 160, 0, 200);
        var products = pages.Add(BuildProducts(theme));
        var controls = pages.Add(BuildControls(theme));
        controls.Visible = false;

        var menu = canvas.Add(new Panel(PanelStyle.Panel, "MenuBar") { CornerRadius = 0 });
        menu.SetAnchors(Anchor.BottomLeft, Anchor.BottomRight, new Vector2(0, -200), Vector2.Zero);
        var tabs = menu.Add(new HorizontalLayout("Tabs") { ControlChildWidth = true, Spacing = theme.Spacing, Padding = Insets.All(theme.Spacing) });
        tabs.Stretch();
        var productsTab = tabs.Add(new Button("Products", ButtonStyle.Secondary, "ProductsTab"));
        var controlsTab = tabs.Add(new Button("Controls", ButtonStyle.Secondary, "ControlsTab"));
        // Each handler sets both flags, so exactly one page is visible after a click, and clicking
        // the tab already shown changes nothing.
        productsTab.Clicked += () => { products.Visible = true; controls.Visible = false; };
        controlsTab.Clicked += () => { products.Visible = false; controls.Visible = true; };
        return root;
    }

    private static Node BuildProducts(Theme theme)
    {
        var scroll = new ScrollView(name: "ProductList");
        scroll.Stretch();
        // Spacing and padding exist only on layout groups, hence the type test; with another kind
        // of content the blocks are still added, just without these settings.
        if (scroll.Content is VerticalLayout list)
        {
            list.Spacing = theme.Spacing;
            list.Padding = Insets.All(theme.Spacing);
        }
        int n = 0;
        for (int b = 0; b < Blocks; b++)
        {
            // The block takes its height from its children: a 50-unit label, four rows and the
            // four gaps between them. The stack leaves child heights alone, which is why the label
            // and each row set their own Height.
            var block = scroll.Content.Add(new VerticalLayout($"Stock{b}") { FitHeight = true, Spacing = theme.SpacingSmall });
            block.Add(new Label($"Exchange {b + 1}", "StockName") { Color = theme.TextSecondary, FontSize = theme.FontSmall }).Height = 50;
            // The index n runs on across blocks, so rows are named Row0 to Row23 without repeats
            // and can be found by name.
            for (int r = 0; r < RowsPerBlock; r++, n++) block.Add(BuildRow(theme, n));
        }
        return scroll;
    }

    private static Node BuildRow(Theme theme, int index)
    {
        var row = new Button(null, ButtonStyle.Ghost, $"Row{index}") { CornerRadius = theme.CornerRadius };
        row.Height = theme.RowHeight;
        // The card covers the whole row, so it must not block the pointer, which is meant for the
        // row's button.
        row.Add(new Panel(PanelStyle.Panel, "Card") { BlocksRaycasts = false }).Stretch();
        row.Add(new Image($"product{index}", "Icon") { PreserveAspect = true }).Place(Anchor.CenterLeft, new Vector2(90, 90), new Vector2(24, 0));

        var prices = new float[5];
        // A sine wave of at most 6 around 100 plus a drift of -1, 0 or +1 per step, chosen by
        // index % 3. Row 0 drifts down: its last two prices are about 97.85 and 91.46, giving
        // "-6.39" and "-6.5%". Prices stay at 90 or above, so the division for the percentage is
        // never by zero.
        for (int i = 0; i < prices.Length; i++) prices[i] = 100 + MathF.Sin(index * 1.7f + i) * 6 + i * (index % 3 - 1);
        bool up = prices[4] > prices[3];
        var mark = up ? theme.UpColor : theme.DownColor;

        row.Add(new Label($"Product {index + 1}", "Name") { Color = theme.MiddleColor, Truncate = true })
            .SetRect(136, 20, 330, 56);
        row.Add(new Label(prices[4].ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), "Cost") { Color = mark, Weight = FontWeight.Bold, FontSize = theme.FontTitle })
            .SetRect(136, 74, 330, 60);
        var delta = prices[4] - prices[3];
        row.Add(new Label((delta >= 0 ? "+" : "") + delta.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), "DeltaCost") { Color = theme.MiddleColor, Align = TextAlign.Right, FontSize = theme.FontSmall })
            .Place(Anchor.TopRight, new Vector2(200, 50), new Vector2(-24, 24));
        row.Add(new Label((delta / prices[3] * 100).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "%", "DeltaPercent") { Color = theme.MiddleColor, Align = TextAlign.Right, FontSize = theme.FontSmall })
            .Place(Anchor.BottomRight, new Vector2(200, 50), new Vector2(-24, -24));

        var chart = row.Add(new LineChart("Chart"));
        chart.Place(Anchor.Center, new Vector2(260, 100), new Vector2(130, 0));
        chart.AddDataSet(mark, mark).SetValues(prices);
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var p in prices)
        {
            lo = MathF.Min(lo, p);
            hi = MathF.Max(hi, p);
        }
        // Widens the range by 0.1 % at each end so the extremes do not sit on the chart's edge;
        // scaling this way widens only because the prices are positive.
        chart.SetYRange(lo * 0.999f, hi * 1.001f);
        return row;
    }

    private static Node BuildControls(Theme theme)
    {
        var page = new VerticalLayout("Controls") { Padding = Insets.All(theme.SpacingLarge), Spacing = theme.SpacingLarge };
        page.Stretch();
        page.Add(new Label("Buttons", "ButtonsTitle") { Weight = FontWeight.Bold }).Height = 60;
        // The four buttons share the width equally and take the row's height, so only the row
        // needs one.
        var buttons = page.Add(new HorizontalLayout("Buttons") { ControlChildWidth = true, Spacing = theme.Spacing });
        buttons.Height = theme.ButtonHeight;
        buttons.Add(new Button("Buy", ButtonStyle.Up, "BuyButton"));
        buttons.Add(new Button("Sell", ButtonStyle.Down, "SellButton"));
        buttons.Add(new Button("Info", ButtonStyle.Secondary, "InfoButton"));
        var wait = buttons.Add(new Button("Wait 2 s", ButtonStyle.Primary, "WaitButton"));
        wait.Clicked += () => wait.DisableFor(2f);

        page.Add(new Label("Quantity", "QuantityTitle") { Weight = FontWeight.Bold }).Height = 60;
        var quantity = page.Add(new StepperSlider(0, 20, 5, 1, "Quantity"));
        quantity.Slider.WholeNumbers = true;
        quantity.Height = theme.ButtonHeight;
        // The text starts as a literal because the handler below runs only on a change; keep it
        // equal to the slider's starting value, 5.
        var quantityValue = page.Add(new Label("5", "QuantityValue") { Align = TextAlign.Center, FontSize = theme.FontHuge, Weight = FontWeight.Bold });
        quantityValue.Height = 110;
        quantity.ValueChanged += v => quantityValue.Text = ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture);

        // A plain node does not lay out its children, so both are anchored by hand: the label
        // stops 200 short of the right edge, leaving room for the 180-wide toggle.
        var soundRow = page.Add(new Node("SoundRow"));
        soundRow.Height = theme.ButtonHeight;
        soundRow.Add(new Label("Sound", "SoundLabel")).Stretch(0, 0, 200, 0);
        soundRow.Add(new Toggle(true, "SoundToggle")).Place(Anchor.CenterRight, new Vector2(180, 96));

        page.Add(new Label("Language", "LanguageTitle") { Weight = FontWeight.Bold }).Height = 60;
        page.Add(new Dropdown(new[] { "English", "Русский", "Español" }, "Language")).Height = theme.ButtonHeight;

        var bar = page.Add(new Panel(PanelStyle.Raised, "BarBack"));
        bar.Height = 40;
        bar.Add(new Panel(PanelStyle.Middle, "BarFill") { FillAmount = 0.45f, BlocksRaycasts = false }).Stretch();
        return page;
    }
}
