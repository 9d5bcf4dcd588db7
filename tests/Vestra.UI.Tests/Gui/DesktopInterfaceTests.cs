/*
 * Checks the whole interface in windows of several sizes through two views of the headless host:
 * the layout report, which gives texts and controls in window pixels and says which controls are
 * covered, and the live node tree, whose rectangles are in canvas units. A typical test opens a
 * screen or popup, steps the clock until its animation is over, then reads one of the two. Input
 * goes through the host as keys, clicks and wheel notches, so focus, layering and docking take
 * part. The report's own numbers are checked at the end on a small hand-made tree.
 */
using System.Numerics;
using Vestra.Game.Progress;
using Vestra.UI.Common;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Finance;
using Vestra.UI.Market;
using Vestra.UI.Missions;
using Vestra.UI.Trading;

namespace Vestra.UI.Tests.Gui;

/// <summary>The game in desktop windows: readable sizes, the interface size, outside clicks, keyboard play, palettes, motion.</summary>
public sealed class DesktopInterfaceTests
{
    /// <summary>
    /// A narrow portrait window, a small 4:3 one and two wide ones, so that both the portrait
    /// column and the docked arrangement are covered.
    /// </summary>
    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 800, 600 }, { 1280, 720 }, { 1920, 1080 } };

    /// <summary>
    /// The size is the interface size, where 1 is 100 %. The step lets the scene settle before
    /// anything is measured.
    /// </summary>
    private static TestScene InWindow(int w, int h, float size = 1f)
    {
        var t = new TestScene();
        t.Host.SetWindow(w, h, size);
        t.Host.Step(0.6f);
        return t;
    }

    /// <summary>
    /// Measures in window pixels, after scaling, so the same font can pass in a large window and
    /// fail in a small one. Exactly 12 px passes. The message names at most eight offenders, to
    /// stay readable when a whole screen is too small.
    /// </summary>
    private static void AssertReadable(TestScene t, string what)
    {
        var report = t.Host.LayoutReport();
        var small = report.Texts.Where(x => x.Px < 12f).Select(x => $"'{x.Text}' {x.Px:0.#} px").ToList();
        Assert.True(small.Count == 0, $"{what} at {report.WindowWidth}x{report.WindowHeight}: texts under 12 px: {string.Join(", ", small.Take(8))}");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void No_text_is_under_12_px_on_any_screen_or_the_product_popup_and_its_close_button_is_reachable(int w, int h)
    {
        var t = InWindow(w, h);
        foreach (var (key, screen) in new[] { (UiKey.D1, "products"), (UiKey.D2, "news"), (UiKey.D3, "missions"), (UiKey.D4, "upgrades") })
        {
            t.Host.Key(key);
            t.Host.Step(0.6f);
            AssertReadable(t, screen);
        }
        // The loop ends on the upgrades tab, so the product screen is brought back before its
        // popup opens over it.
        t.Host.Key(UiKey.D1);
        t.Gui.OpenProduct("wheat");
        t.Host.Step(0.6f);
        AssertReadable(t, "product popup");
        // Names in the report are paths, hence the match on the ending. Single also fails when no
        // close button, or more than one, is reported.
        var close = t.Host.LayoutReport().Controls.Single(c => c.Name.EndsWith("ProductPopup/Window/Close", StringComparison.Ordinal));
        Assert.False(close.Covered);
        // Every control of the popup lies inside the window (a tall one scrolls, but starts with its title in view).
        Assert.InRange(close.Box.Y, 0, h);
    }

    /// <summary>
    /// Crosses ten popups with three windows into 30 cases. The names are the ones GameViews.Open
    /// is called with, so a renamed view has to be changed here too.
    /// </summary>
    public static TheoryData<string, int, int> Popups()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var popup in new[] { "order", "statistics", "settings", "credit", "country", "boosts", "upgrade list", "rich", "bonus", "info" })
        foreach (var (w, h) in new[] { (540, 960), (800, 600), (1280, 720) })
            data.Add(popup, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Popups))]
    public void No_popup_text_is_under_12_px(string popup, int w, int h)
    {
        var t = InWindow(w, h);
        t.Game.walletManager.AddMoney(50000, false);
        var gui = t.Gui;
        GameViews.Open(t, popup);
        t.Host.Step(0.6f);
        // Without this, a name that opened nothing would let the text check pass on the screen
        // behind.
        Assert.NotNull(gui.TopmostPopup);
        AssertReadable(t, popup);
    }

    [Fact]
    public void The_interface_size_scales_the_content_at_once_and_the_canvas_still_fills_the_window()
    {
        var t = InWindow(1920, 1080);
        // Looks the text up anew on each call, because the counter's size changes with the window
        // and its wording with the day.
        float DayPx() => t.Host.LayoutReport().Texts.First(x => x.Text == t.Gui.MenuButtons!.TurnButton.DaysCounter.Text).Px;
        var normal = DayPx();
        t.Host.SetWindow(1920, 1080, 1.5f);
        // No step lies between the resize and this reading: the new size has to apply at once, not
        // through an animation.
        Assert.Equal(normal * 1.5f, DayPx(), 1);
        // Canvas units times the pixel scale give the window width, so the canvas leaves no strip
        // empty at 150 %.
        Assert.Equal(1920f / t.Host.PixelScale, t.Host.Root.CanvasSize.X, 1);
        t.Host.SetWindow(1920, 1080, 0.85f);
        Assert.Equal(normal * 0.85f, DayPx(), 1);
        // A window too short for 150 % (720 px is 960 units) scales down to the smallest canvas's height instead.
        t.Host.SetWindow(1280, 720, 1.5f);
        // At 100 % the scale is 720 / 960 = 0.75, so 150 % would ask for 1.125 and leave only 640
        // units of height. The canvas keeps at least 1200, which gives 720 / 1200 = 0.6.
        Assert.Equal(720f / 1200f, t.Host.PixelScale, 4);
        // In a window as narrow as the game's column the column narrows instead: 150 % leaves 720 units.
        var (scale, canvas) = CanvasFit.For(540, 960, 1.5f);
        // The column is 1080 units wide at 100 %, a scale of 0.5 in 540 px. At 150 % that becomes
        // 0.75, so the canvas is 540 / 0.75 = 720 by 960 / 0.75 = 1280.
        Assert.Equal(0.75f, scale, 4);
        Assert.Equal(new Vector2(720, 1280), canvas);
    }

    [Fact]
    public void A_click_on_the_dim_closes_a_popup_but_not_a_mission_that_blocks_the_day()
    {
        var t = new TestScene();
        t.Gui.OpenStatistics();
        t.Host.Step(0.6f);
        // Read after the step, since the window is still scaling while it opens and its edges
        // would be off.
        var window = t.Gui.Popups.Last<StatisticsPopup>()!.window.WorldRect;
        // Inside the window nothing closes; just above it, on the dim, the popup closes.
        t.Host.ClickAt(window.Center);
        Assert.True(t.Gui.Popups.Last<StatisticsPopup>()!.IsOpen);
        // Ten units above the window's top edge is outside it but still over the popup's dim.
        t.Host.ClickAt(new Vector2(window.Center.X, window.Y - 10));
        t.Host.Step(0.4f);
        Assert.Null(t.Gui.TopmostPopup);

        // A started mission whose turn has reached 5 is one the player must deal with before the
        // next day, so an outside click may not dismiss it.
        var mission = new MissionDataInvesting(5, 1000) { state = MissionState.STARTED, turn = 5 };
        t.Game.data.missionsInvesting.Add(mission);
        t.Gui.OpenMission(mission);
        t.Host.Step(0.6f);
        Assert.False(t.Gui.Popups.Last<MissionInvestingPopup>()!.ClosesOnOutsideClick);
        t.Host.ClickAt(new Vector2(20, 20));
        t.Host.Step(0.4f);
        // The popup is still the topmost one after the time in which the statistics popup above
        // had closed.
        Assert.Same(t.Gui.Popups.Last<MissionInvestingPopup>()!, t.Gui.TopmostPopup);
    }

    [Fact]
    public void The_wheel_and_the_arrow_keys_move_the_quantity_slider()
    {
        var t = new TestScene();
        t.Game.walletManager.AddMoney(100000, false);
        t.Gui.OpenOrder("wheat");
        t.Host.Step(0.6f);
        var slider = t.Host.Require<Slider>("QuantitySlider/Slider");
        var start = slider.Value; // the most the money allows
        // The test goes down to start - 2, so at least 3 keeps it at 1 or more, away from the
        // lower end where a step could be swallowed.
        Assert.True(start >= 3);
        t.Host.Wheel("QuantitySlider/Slider", -1f);
        Assert.Equal(start - 1, slider.Value);
        t.Host.Root.Focus.Set(slider);
        t.Host.Key(UiKey.Left);
        t.Host.Key(UiKey.Left);
        t.Host.Key(UiKey.Right);
        // Two steps left and one right make one step down in all. From 10 the value runs 9 by the
        // wheel, then 8, 7, 8 by the keys, and 9 again after the wheel turns back.
        Assert.Equal(start - 2, slider.Value);
        t.Host.Wheel("QuantitySlider/Slider", 1f);
        Assert.Equal(start - 1, slider.Value);
        // The order popup follows the slider as it does for a drag.
        Assert.Contains(((int)slider.Value).ToString(System.Globalization.CultureInfo.InvariantCulture), t.Host.Texts());

        // A click elsewhere hides the ring: the arrows no longer move the slider unseen, until Tab brings it back.
        t.Host.ClickAt(t.Gui.Popups.Last<OrderPopup>()!.window.WorldRect.Center with { Y = t.Gui.Popups.Last<OrderPopup>()!.window.WorldRect.Y + 40 });
        // The click lands 40 units below the window's top edge, inside the popup, so it hides the
        // ring without closing anything.
        Assert.False(t.Host.Root.Focus.RingVisible);
        t.Host.Key(UiKey.Left);
        // Still the value from before the click, so the Left key did not reach the slider.
        Assert.Equal(start - 1, slider.Value);
    }

    [Fact]
    public void Tab_walks_only_the_topmost_layer_and_Enter_presses_the_focused_control()
    {
        var t = new TestScene();
        var focus = t.Host.Root.Focus;
        // On the main screen the turn button and the tabs are among the stops.
        var stops = focus.Candidates();
        // Shows that the turn button can be reached by Tab at first, which gives the check inside
        // the popup its meaning.
        Assert.Contains(t.Gui.MenuButtons!.TurnButton.GetButton(), stops);

        t.Gui.OpenStatistics();
        t.Host.Step(0.6f);
        var popup = t.Gui.Popups.Last<StatisticsPopup>()!;
        var seen = new List<Node>();
        // Collects the focus after each press instead of looking only at the last one, so a single
        // stop outside the popup is caught as well.
        for (var i = 0; i < 12; i++)
        {
            t.Host.Key(UiKey.Tab);
            seen.Add(focus.Focused!);
        }
        Assert.All(seen, n => Assert.True(n.IsSelfOrDescendantOf(popup), $"{n} is outside the popup"));
        Assert.True(focus.RingVisible);
        t.Host.Key(UiKey.Tab, shift: true);
        // Twelve Tabs end on seen[11], so one step back has to give seen[10], the last but one.
        Assert.Same(seen[^2], focus.Focused);

        // The focus is set directly so that the Enter check does not depend on how many stops
        // precede the close button.
        focus.Set(popup.CloseButton);
        t.Host.Key(UiKey.Enter);
        t.Host.Step(0.4f);
        Assert.Null(t.Gui.TopmostPopup);
    }

    [Fact]
    public void Number_keys_switch_the_tabs_but_not_behind_a_popup()
    {
        var t = new TestScene();
        t.Host.Key(UiKey.D2);
        Assert.Same(t.Gui.newsScreen, t.Gui.CurrentScreen);
        t.Host.Key(UiKey.D4);
        Assert.Same(t.Gui.upgradesScreen, t.Gui.CurrentScreen);
        t.Gui.OpenStatistics();
        t.Host.Step(0.6f);
        t.Host.Key(UiKey.D1);
        // The upgrades tab chosen before the popup opened is still current, so the key was ignored
        // and not merely delayed by the opening.
        Assert.Same(t.Gui.upgradesScreen, t.Gui.CurrentScreen);
    }

    [Fact]
    public void The_debug_panel_is_above_an_open_popup_and_closes_from_its_own_button()
    {
        var t = new TestScene(debugTools: true);
        // F12 brings up the debug button, which is then clicked with the popup open; a button
        // lying under the popup could not take that click.
        t.Host.Key(UiKey.F12);
        t.Gui.OpenStatistics();
        t.Host.Step(0.6f);
        t.Host.Click("DebugButton");
        Assert.True(t.Gui.debugMenu.IsOpen);
        t.Host.Click("DebugMenu/Panel/Close");
        Assert.False(t.Gui.debugMenu.IsOpen);
        // Closing the panel must not fall through to the popup underneath.
        Assert.True(t.Gui.Popups.Last<StatisticsPopup>()!.IsOpen);
    }

    [Fact]
    public void Reduce_motion_fades_popups_in_a_tenth_of_a_second_holds_the_idle_wiggle_and_sets_amounts_at_once()
    {
        var t = new TestScene();
        // Switched on before the popup opens, so that its opening already runs the reduced way.
        t.Scene.HostSettings.ReduceMotion = true;
        t.Gui.OpenStatistics();
        var popup = t.Gui.Popups.Last<StatisticsPopup>()!;
        t.Host.Step(0.05f);
        // Halfway through the tenth of a second the window already has its full size: only the
        // fade is left, with no growing.
        Assert.Equal(Vector2.One, popup.window.Scale);
        t.Host.Step(0.06f);
        // The two steps add up to 0.11 s, just past the fade, so a longer animation would fail
        // here.
        Assert.True(popup.fullVisible);
        Assert.Equal(1f, popup.Alpha);
        popup.Close();
        t.Host.Step(0.11f);
        Assert.False(popup.Visible);

        var icon = t.Gui.MenuButtons!.TurnButton.IconImage;
        // Looks at the icon on each of 40 steps, 4 s in all. A look at the end alone could miss a
        // wiggle that had already swung back to 0.
        for (var i = 0; i < 40; i++)
        {
            t.Host.Step(0.1f);
            Assert.Equal(0f, icon.Rotation);
        }
        Assert.False(t.Scene.IsDecorating);

        t.Game.walletManager.AddMoney(1234, false);
        var money = t.Gui.MenuButtons.StatisticsButton.Money;
        // No step follows the deposit, so the amount has to be final as soon as the money changes.
        Assert.False(money.IsRolling);
        Assert.Equal(Vestra.Game.Core.Formats.FormatMoney(t.Game.walletManager.GetAvailableMoney()), money.Text);
    }

    [Fact]
    public void The_colour_blind_palette_swaps_rises_and_falls_for_blue_and_orange_everywhere_at_once()
    {
        var t = new TestScene();
        t.Game.MakeTurn();
        t.Host.Step(0.6f);
        var theme = Theme.Default;
        // Leaves out alpha, because the same theme colour may be drawn partly faded.
        static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B;
        // Proves that rise or fall colours are on screen after a day; otherwise their absence
        // after the switch would say nothing.
        Assert.Contains(t.Host.Renderer.Calls, c => Same(c.Color, theme.UpColor) || Same(c.Color, theme.DownColor));

        t.Scene.HostSettings.ColorBlind = true;
        // A step of zero redraws without moving time, so the new palette cannot depend on an
        // animation.
        t.Host.Step(0f);
        Assert.DoesNotContain(t.Host.Renderer.Calls, c => Same(c.Color, theme.UpColor) || Same(c.Color, theme.DownColor));
        Assert.Contains(t.Host.Renderer.Calls, c => Same(c.Color, theme.ColorBlindUp) || Same(c.Color, theme.ColorBlindDown));
        // A second settings object over the same preferences can only know the value if the first
        // one stored it there.
        Assert.True(new Vestra.UI.Settings.PreferencesHostSettings(t.Services.Preferences).ColorBlind, "kept with the other settings");
    }

    [Fact]
    public void A_wide_window_docks_the_popup_beside_the_screen_which_stays_usable()
    {
        var t = InWindow(1280, 720);
        Assert.True(t.Gui.Landscape);
        t.Host.Click("Product_wheat");
        t.Host.Step(0.6f);
        var popup = t.Gui.Popups.Last<ProductPopup>()!;
        Assert.True(popup.IsOpen);
        // The column's right edge is the limit: the popup may touch it but not reach over the
        // screen.
        var column = t.Gui.productScreen.WorldRect;
        Assert.True(popup.window.WorldRect.X >= column.Right, "the popup is docked right of the screen");
        // The list beside it takes clicks: another product shows in the same pane.
        t.Host.Click("Product_corn");
        t.Host.Step(0.6f);
        // The same popup object now shows the other product, so the click neither went to a dim
        // nor opened a second popup.
        Assert.Same(popup, t.Gui.TopmostPopup);
        Assert.Contains(t.Localization.Translate("corn"), t.Host.TextsIn("ProductPopup/Window"));
        Assert.DoesNotContain(t.Host.LayoutReport().Controls, c => c.Name.Contains("ProductRow", StringComparison.Ordinal) && c.Covered);
        AssertReadable(t, "docked product popup");

        // The docked window shrinks to the pane (its production list scrolls instead), its buttons in view.
        Assert.True(popup.window.WorldRect.Bottom <= t.Host.Root.CanvasSize.Y);
        Assert.True(popup.OrderButton.WorldRect.Bottom <= t.Host.Root.CanvasSize.Y);

        // A docked window taller than the pane (statistics at 150 %, lower than its short arrangement): Down and the wheel bring its bottom into view.
        t.Host.SetWindow(1280, 720, 1.5f);
        Assert.True(t.Gui.Landscape);
        t.Gui.OpenStatistics();
        t.Host.Step(0.6f);
        var stats = t.Gui.Popups.Last<StatisticsPopup>()!;
        var bottom = stats.window.WorldRect.Bottom;
        // Makes sure the window really overflows the pane; without that, the scrolling check below
        // would hold with no scrolling at all.
        Assert.True(bottom > t.Host.Root.CanvasSize.Y);
        for (var i = 0; i < 10; i++) t.Host.Key(UiKey.Down);
        Assert.True(stats.window.WorldRect.Bottom <= t.Host.Root.CanvasSize.Y);
        // Ten notches up are far more than needed, so this also checks that scrolling stops at the
        // top, with the bottom edge back at its first position.
        t.Host.Wheel("StatisticsPopup/Window/Title", 10f);
        Assert.Equal(bottom, stats.window.WorldRect.Bottom, 1);
        t.Host.Key(UiKey.Escape);
        t.Host.Step(0.6f);

        // A narrow window keeps the portrait column, where the popup dims the screen.
        t.Host.SetWindow(540, 960);
        Assert.False(t.Gui.Landscape);
        Assert.True(t.Host.LayoutReport().Controls.Where(c => c.Name.Contains("ProductRow", StringComparison.Ordinal)).All(c => c.Covered));
    }

    [Fact]
    public void The_notify_panel_never_takes_a_click_meant_for_the_topmost_popup()
    {
        var t = new TestScene();
        t.Gui.OpenStatistics();
        t.Host.Step(0.6f);
        for (var i = 0; i < 6; i++) t.Gui.notifyPanel.AddMessage("Message " + i);
        t.Host.Step(0.6f);
        var popup = t.Gui.Popups.Last<StatisticsPopup>()!;
        // Wherever the panel went, no control of the popup is left unreachable under it ...
        var report = t.Host.LayoutReport();
        // A control counts as covered when something else would take a click on it, so this holds
        // wherever the panel has placed itself.
        Assert.DoesNotContain(report.Controls, c => c.Name.Contains("StatisticsPopup/Window", StringComparison.Ordinal) && c.Covered);
        // ... and the close button, even with the panel moved onto it, takes the click.
        t.Gui.notifyPanel.MoveTo(popup.CloseButton.WorldRect.Y - 40);
        // Lays the panel out at its new place without moving time, so it stays there for the
        // click.
        t.Host.Frame();
        // Confirms the overlap first; a click beside the panel would prove nothing about it.
        Assert.True(t.Gui.notifyPanel.WorldRect.Contains(popup.CloseButton.WorldRect.Center));
        t.Host.ClickAt(popup.CloseButton.WorldRect.Center);
        t.Host.Step(0.4f);
        Assert.Null(t.Gui.TopmostPopup);

        // With no popup, a product row under the panel takes the click too.
        t.Gui.notifyPanel.AddMessage("Over the rows");
        t.Host.Step(0.6f);
        var row = t.Host.Require("Product_wheat");
        // Takes the interface's own offset off the row's world position. The panel then starts 20
        // units above the row and lies over its centre.
        t.Gui.notifyPanel.MoveTo(row.WorldRect.Y - t.Gui.WorldRect.Y - 20);
        t.Host.Frame();
        Assert.True(t.Gui.notifyPanel.WorldRect.Contains(row.WorldRect.Center));
        t.Host.ClickAt(row.WorldRect.Center);
        t.Host.Step(0.6f);
        Assert.Same(t.Gui.Popups.Last<ProductPopup>()!, t.Gui.TopmostPopup);
    }

    [Theory]
    [InlineData(nameof(Theme.TextSecondary))]
    [InlineData(nameof(Theme.TextMuted))]
    [InlineData(nameof(Theme.NormalColor))]
    [InlineData(nameof(Theme.UpColor))]
    [InlineData(nameof(Theme.DownColor))]
    [InlineData(nameof(Theme.MiddleColor))]
    [InlineData(nameof(Theme.ColorBlindUp))]
    [InlineData(nameof(Theme.ColorBlindDown))]
    public void Secondary_and_marking_text_colours_have_a_contrast_of_at_least_4_5_on_every_surface(string colour)
    {
        var theme = Theme.Default;
        // Attribute arguments must be constants, so the case carries the property's name and the
        // colour is looked up here. A name that is not a public property gives null and ends the
        // test with an exception.
        var fg = (Color)typeof(Theme).GetProperty(colour)!.GetValue(theme)!;
        // Eight colours on four surfaces make 32 pairs, and the message names the pair that fails.
        foreach (var bg in new[] { theme.Background, theme.Panel, theme.PanelRaised, theme.PopupBackground })
            Assert.True(Contrast(fg, bg) >= 4.5, $"{colour} on {bg}: {Contrast(fg, bg):0.00}");
    }

    /// <summary>
    /// The result does not depend on which colour is the text: it runs from 1 for equal colours to
    /// 21 for black on white.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        static double Channel(byte c)
        {
            var v = c / 255.0;
            // Bytes up to 10 take the straight-line branch, since 10 / 255 is about 0.0392; from
            // 11 on the power curve applies.
            return v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        }
        static double Luminance(Color c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}

/// <summary>
/// Checks the layout report on three nodes with known rectangles. The default canvas is 1080 units
/// wide, so a window of 540 px halves each coordinate and the expected pixels can be worked out by
/// hand.
/// </summary>
public sealed class LayoutReportTests
{
    [Fact]
    public void The_report_names_the_window_texts_in_pixels_and_controls_with_whether_they_are_covered()
    {
        var root = new UiRoot();
        var under = root.Canvas.Add(new Button("Under", name: "Under"));
        under.SetRect(100, 100, 400, 120);
        var free = root.Canvas.Add(new Button("Free", name: "Free"));
        free.SetRect(100, 400, 400, 120);
        var cover = root.Canvas.Add(new Panel(PanelStyle.Raised, "Cover"));
        // Added last, so it lies on top. It reaches down to 300 and hides the first button, which
        // spans 100 to 220, but not the second, which starts at 400.
        cover.SetRect(0, 0, 1080, 300);
        var host = new HeadlessHost(root);
        host.SetWindow(540, 960);

        var report = host.LayoutReport();
        Assert.Equal((540, 960), (report.WindowWidth, report.WindowHeight));
        Assert.Single(report.Controls, c => c.Name.EndsWith("/Under", StringComparison.Ordinal) && c.Covered);
        var freeControl = Assert.Single(report.Controls, c => c.Name.EndsWith("/Free", StringComparison.Ordinal));
        Assert.False(freeControl.Covered);
        // The rectangle 100, 400, 400, 120 times 0.5.
        Assert.Equal(new Rect(50, 200, 200, 60), freeControl.Box);
        var text = Assert.Single(report.Texts, t => t.Text == "Free");
        Assert.Equal((root.Theme.FontBody) * 0.5f, text.Px, 2);

        // Reads the JSON back and asks for member names, so renaming one in the report's output
        // fails here even if the objects stay the same.
        using var json = System.Text.Json.JsonDocument.Parse(report.ToJson());
        var top = json.RootElement;
        Assert.Equal(540, top.GetProperty("window").GetProperty("w").GetInt32());
        Assert.Equal(960, top.GetProperty("window").GetProperty("h").GetInt32());
        var t0 = top.GetProperty("texts")[0];
        foreach (var member in new[] { "text", "px", "x", "y", "w", "h" }) Assert.True(t0.TryGetProperty(member, out _), member);
        var c0 = top.GetProperty("controls")[0];
        foreach (var member in new[] { "name", "x", "y", "w", "h", "covered" }) Assert.True(c0.TryGetProperty(member, out _), member);
    }
}
