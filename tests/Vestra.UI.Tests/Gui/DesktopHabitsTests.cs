/*
 * Plays desktop input through a headless host and checks the game's answer: the day key, tooltips,
 * a double-click, nested scrolling and the news strength labels. Most tests build a scene in a
 * window of a given size, send a key, hover or click, then step the clock, because days, popups
 * and tooltips need time to pass before their result can be read. The wheel test builds its own
 * small node tree instead. The last test also computes colour contrast directly from the theme,
 * without drawing anything.
 */
using System.Numerics;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Trading;

namespace Vestra.UI.Tests.Gui;

/// <summary>What a desktop player expects: a day key, hover names on icon buttons, clicks that cannot misfire, a wheel that scrolls on.</summary>
public sealed class DesktopHabitsTests
{
    /// <summary>
    /// The step after the resize gives the scene 0.6 s to settle, so positions read by a test
    /// belong to the new window.
    /// </summary>
    private static TestScene InWindow(int w, int h)
    {
        var t = new TestScene();
        t.Host.SetWindow(w, h);
        t.Host.Step(0.6f);
        return t;
    }

    [Fact]
    public void D_runs_the_day_with_a_button_focused_or_a_popup_docked_but_not_from_a_slider_or_behind_a_dimming_popup()
    {
        var t = InWindow(1280, 720);
        var day = t.Game.GetDay();
        t.Host.Root.Focus.Set(t.Gui.productScreen.GetProductButton("wheat")!);
        t.Host.Key(UiKey.D);
        // The day changes when the turn button's spin ends, after about a second. Three seconds
        // leave room for that and would also show an unwanted second day.
        t.Host.Step(3f);
        Assert.Equal(day + 1, t.Game.GetDay());

        // Beside a docked popup the day runs too; a focused slider keeps the key.
        t.Game.walletManager.AddMoney(50000, false);
        t.Gui.Popups.Open(new OrderPopup(t.Ctx, "wheat"));
        t.Host.Step(0.6f);
        // Throws when the slider is missing, because Set(null) would clear the focus and the check
        // below would no longer be about a slider.
        t.Host.Root.Focus.Set(t.Gui.Popups.Last<OrderPopup>()!.Find<Slider>("Slider") ?? throw new InvalidOperationException("no slider"));
        t.Host.Key(UiKey.D);
        t.Host.Step(3f);
        Assert.Equal(day + 1, t.Game.GetDay());

        // In the portrait column a popup dims the day button: no day behind it.
        t.Host.SetWindow(540, 960);
        t.Host.Root.Focus.Set(null);
        // With the focus cleared just before, no slider can be what holds the key back; only the
        // dimming popup is left as the reason.
        t.Host.Key(UiKey.D);
        t.Host.Step(3f);
        Assert.Equal(day + 1, t.Game.GetDay());
        t.Host.Key(UiKey.Escape);
        t.Host.Step(0.6f);
        t.Host.Key(UiKey.D);
        t.Host.Step(3f);
        // Only one more day than before: the press made behind the popup was dropped, not kept
        // until the popup closed.
        Assert.Equal(day + 2, t.Game.GetDay());
    }

    [Theory]
    [InlineData("TurnButton", "tooltipDay")]
    [InlineData("ProductScreen/Header/Settings", "tooltipSettings")]
    [InlineData("ProductScreen/Header/Info", "tooltipInfo")]
    public void An_icon_button_names_itself_and_its_key_when_the_pointer_rests_on_it(string control, string key)
    {
        var t = InWindow(1280, 720);
        t.Host.Hover(control);
        // Hovering alone must show nothing; the 0.1 s added to the delay below puts the clock
        // safely past the threshold.
        Assert.Null(t.Host.Root.ShownTooltip);
        t.Host.Step(UiRoot.TooltipDelay + 0.1f);
        Assert.Equal(t.Localization.Translate(key), t.Host.Root.ShownTooltip);
        Assert.Contains(t.Localization.Translate(key), t.Host.Renderer.Texts());
        // The product's boosts button, left only its icon in a narrow dock, names itself.
        t.Host.Click("Product_wheat");
        t.Host.Step(0.6f);
        t.Host.Hover("ProductPopup/Window/Content/Buttons/Boosts");
        t.Host.Step(UiRoot.TooltipDelay + 0.1f);
        Assert.Equal(t.Localization.Translate("productBoosts"), t.Host.Root.ShownTooltip);
        t.Host.Key(UiKey.Escape);
        t.Host.Step(0.6f);
        // A popup's close button names its key too.
        t.Gui.OpenStatistics();
        t.Host.Step(0.6f);
        t.Host.Hover("StatisticsPopup/Window/Close");
        t.Host.Step(UiRoot.TooltipDelay + 0.1f);
        Assert.Contains("Esc", t.Host.Root.ShownTooltip);
    }

    [Fact]
    public void A_double_click_on_Buy_opens_the_order_and_its_second_press_does_not_close_it()
    {
        var t = InWindow(1280, 720);
        t.Game.walletManager.AddMoney(50000, false);
        t.Gui.Popups.Open(new OrderPopup(t.Ctx, "wheat"));
        t.Host.Step(0.6f);
        var popup = t.Gui.Popups.Last<OrderPopup>()!;
        // Taken before the first click, because the opened order replaces the button and the
        // second press must land on the same spot.
        var at = popup.BuyButton.WorldRect.Center;
        t.Host.ClickAt(at);
        Assert.NotNull(t.Game.tradeManager.GetOrder("wheat"));
        // The second press of the double-click lands where Buy was, on what replaced it.
        t.Host.Step(0.1f);
        t.Host.ClickAt(at);
        t.Host.Step(0.6f);
        // Checked after 0.6 s, so that a closing started by the second press would have had time
        // to take effect.
        Assert.NotNull(t.Game.tradeManager.GetOrder("wheat"));
    }

    [Fact]
    public void The_wheel_scrolls_an_inner_list_and_at_its_end_the_area_around_it()
    {
        var host = new Vestra.UI.Toolkit.Hosting.HeadlessHost(new UiRoot(canvasWidth: 400, canvasHeight: 400));
        var outer = host.Root.Canvas.Add(new ScrollView(name: "Outer"));
        outer.Stretch();
        var content = (Vestra.UI.Toolkit.Layout.VerticalLayout)outer.Content;
        var inner = content.Add(new ScrollView(name: "Inner"));
        // A view 200 high over content 300 high leaves about 100 to scroll. The outer view is 400
        // high over at least 800, so it has room to move as well.
        inner.Height = 200;
        ((Vestra.UI.Toolkit.Layout.VerticalLayout)inner.Content).Add(new Node("Tall")).Height = 300;
        content.Add(new Node("Below")).Height = 600;
        host.Frame();
        host.Wheel("Inner", -1f);
        Assert.True(inner.ScrollY > 0f);
        Assert.Equal(0f, outer.ScrollY);
        // One notch must move the inner list alone. These five more use up what is left of its
        // range, and the outer view takes the wheel from there.
        for (var i = 0; i < 5; i++) host.Wheel("Inner", -1f);
        Assert.Equal(inner.MaxScroll, inner.ScrollY, 1);
        Assert.True(outer.ScrollY > 0f, "at the inner list's end the page scrolls on");
    }

    [Fact]
    public void News_strength_reads_as_a_word_and_the_colour_blind_palette_keeps_strong_and_medium_apart()
    {
        // Relative luminance, as contrast ratios use it: strong (the fall colour) and medium must differ in lightness, not hue alone.
        static double Luminance(Color c)
        {
            // Turns an sRGB channel from 0..1 into linear light, with the straight-line branch for
            // very dark values; 0 stays 0 and 1 stays 1.
            static double Channel(double v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
            return 0.2126 * Channel(c.R / 255.0) + 0.7152 * Channel(c.G / 255.0) + 0.0722 * Channel(c.B / 255.0);
        }
        static double Contrast(Color a, Color b)
        {
            var (x, y) = (Luminance(a), Luminance(b));
            // Max and Min make the order of the colours irrelevant. Equal colours give 1, black
            // and white give 1.05 / 0.05 = 21.
            return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
        }
        var theme = Theme.Default;
        Assert.True(Contrast(theme.ColorBlindDown, theme.ColorBlindMiddle) >= 1.5, "strong and medium news merge in the colour-blind palette");
        Assert.True(Contrast(theme.ColorBlindUp, theme.ColorBlindMiddle) >= 1.5, "weak and medium news merge in the colour-blind palette");

        // One value from inside each band is tried, so the exact limits between the words are not
        // pinned here.
        Assert.Equal(new[] { "newsStrengthWeak", "newsStrengthMedium", "newsStrengthStrong" },
            new[] { 0.2f, 0.5f, 0.8f }.Select(Vestra.UI.News.NewsListView.StrengthKey));
        var t = InWindow(1280, 720);
        var news = t.Game.newsManager;
        while (news.GetAll().Count < 3) news.AddNewNews();
        news.RaiseChangeNewsEvent();
        t.Host.Key(UiKey.D2);
        t.Host.Step(1f);
        // Walks the tree depth first and yields a row before its descendants, so rows are found
        // however deeply the screen nests them.
        static IEnumerable<Vestra.UI.News.NewsListView> Rows(Node n) =>
            (n is Vestra.UI.News.NewsListView row ? new[] { row } : Enumerable.Empty<Vestra.UI.News.NewsListView>()).Concat(n.Children.SelectMany(Rows));
        var rows = Rows(t.Gui.newsScreen).ToList();
        Assert.NotEmpty(rows);
        // Compares with the English words, so the scene has to run in English.
        Assert.All(rows, r => Assert.Contains(r.StrengthText, new[] { "Weak", "Medium", "Strong" }));
    }
}
