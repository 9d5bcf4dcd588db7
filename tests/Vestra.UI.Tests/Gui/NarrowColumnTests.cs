/*
 * Checks the game's layout in narrow windows at enlarged interface sizes. A table of named actions
 * is crossed with window sizes; for each case a fresh scene is sized, the view is opened and
 * frames are run until it can be measured. The findings are then collected as readable strings,
 * and an empty list means the view fits. The measuring helpers work in canvas units and narrow
 * each node to the part its clipping ancestors leave visible, so content that is scrolled away is
 * not reported. Further tests use the same helpers on the tutorial, the notices, the settings
 * captions and scrolling.
 */
using System.Numerics;
using Vestra.Game.Market;
using Vestra.Game.Progress;
using Vestra.Game.Trade;
using Vestra.UI.Common;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Finance;
using Vestra.UI.Market;

namespace Vestra.UI.Tests.Gui;

/// <summary>
/// The game's column narrower than its screens' width (a large interface size in a narrow window): every
/// screen and popup reflows to it with its texts in their boxes, its controls in view and uncovered.
/// </summary>
public sealed class NarrowColumnTests
{
    /// <summary>Every screen and popup, by name, with how to show it in a started game.</summary>
    private static readonly Dictionary<string, Action<TestScene>> Views = new()
    {
        ["products"] = t => t.Host.Key(UiKey.D1),
        ["news"] = t => t.Host.Key(UiKey.D2),
        ["missions"] = t =>
        {
            // Both kinds of mission are added before the key press, so the screen has rows to
            // measure when it comes up.
            t.Game.missionsManager.AddMissionInside();
            t.Game.missionsManager.AddMissionCoinsForMoney();
            t.Host.Key(UiKey.D3);
        },
        ["upgrades"] = t => t.Host.Key(UiKey.D4),
        ["product"] = t => t.Gui.OpenProduct("wheat"),
        ["country"] = t => t.Gui.OpenCountry("usa"),
        ["boosts"] = t => t.Gui.OpenBoosts("wheat"),
        ["order"] = t => t.Gui.OpenOrder("wheat"),
        ["order result"] = t => t.Gui.OpenOrderResult(new OrderData(true, true, "wheat", 10, 100, 0, 0) { currentCost = 120 }),
        ["option"] = t => t.Gui.OpenOption("wheat"),
        ["option result"] = t => t.Gui.OpenOptionResult(new OptionData("wheat", 100, 5) { raise = true }),
        ["credit"] = t => t.Gui.OpenCredit(),
        ["trade upgrade"] = t => t.Gui.OpenTradeUpgrade(),
        ["statistics"] = t => t.Gui.OpenStatistics(),
        ["news popup"] = t => t.Gui.OpenNews(new NewsData("war", null, 14, 20f)),
        ["mission inside"] = t => t.Gui.OpenMission(new MissionDataInside(10, UpgradeType.ORDER_PROFIT_SUCCESS_PLUS, 20)),
        ["mission investing"] = t => t.Gui.OpenMission(new MissionDataInvesting(5, 1000)),
        ["mission order"] = t => t.Gui.OpenMission(new MissionDataOrder(3, "wheat", 100, 1) { raise = true }),
        ["mission coins"] = t => t.Gui.OpenMission(new MissionCoinForMoney(5, MissionCoinForMoneyType.Coins, 1, 1000)),
        ["mission result"] = t => t.Gui.OpenMissionResult(new MissionDataOrder(20, "wheat", 1, 1), true, 1000),
        ["upgrade list"] = t => t.Gui.OpenUpgradeList(),
        ["rich list"] = t => t.Gui.OpenRichList(),
        ["settings"] = t => t.Gui.OpenSettings(),
        ["reset"] = t => t.Gui.OpenResetGame(),
        ["info"] = t => t.Gui.OpenInfo(new[] { "tabProducts", "paneHint" }),
        ["money blocker"] = t => t.Gui.OpenMoneyBlocker(),
        ["daily bonus"] = t => t.Gui.OpenDailyBonus(),
        ["rate"] = t => t.Gui.OpenRateGame(),
    };

    /// <summary>
    /// The names come from the keys of Views, so an entry added there is tested at all four sizes
    /// without a change here. Only strings and numbers are passed, and the test looks the action up
    /// by name.
    /// </summary>
    public static TheoryData<string, int, int, float> Cases()
    {
        var data = new TheoryData<string, int, int, float>();
        foreach (var view in Views.Keys)
        foreach (var (w, h, size) in new[] { (540, 960, 1.5f), (540, 960, 1.15f), (600, 1000, 1.3f), (540, 960, 1f) })
            data.Add(view, w, h, size);
        return data;
    }

    /// <summary>
    /// Builds a new scene for each call, so no state passes from one case to the next. A name that
    /// is not a key of Views throws.
    /// </summary>
    private static TestScene Showing(string view, int w, int h, float size)
    {
        var t = new TestScene();
        t.Game.walletManager.AddMoney(50000, false);
        // The window gets its size and some frames before the view opens, so the view is opened in
        // the narrow column; the later step lets it settle before anything is measured.
        t.Host.SetWindow(w, h, size);
        t.Host.Step(0.6f);
        Views[view](t);
        t.Host.Step(0.8f);
        return t;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_view_fits_the_column_with_its_texts_in_their_boxes_and_its_controls_reachable(string view, int w, int h, float size)
    {
        var t = Showing(view, w, h, size);
        // The pictures show the narrowest column only (150 % in 540 x 960); the other sizes are checked, not drawn.
        if (size >= CanvasFit.MaxInterfaceSize) t.Snapshot(FormattableString.Invariant($"narrow-{view.Replace(' ', '-')}-{w}x{h}-{size * 100:0}"));
        var problems = Problems(t);
        // The message carries at most 20 findings, which keeps it readable when one wrong width
        // upsets a whole view.
        Assert.True(problems.Count == 0, $"{view} at {w}x{h} {size:P0}:\n" + string.Join("\n", problems.Take(20)));
    }

    [Theory]
    [InlineData(540, 960, 1.15f)]
    [InlineData(540, 960, 1.5f)]
    [InlineData(600, 1000, 1.3f)]
    public void A_larger_interface_size_enlarges_the_content_of_a_narrow_window_and_the_column_follows_the_canvas(int w, int h, float size)
    {
        // Finds the header title among the drawn texts by its wording and returns its size in
        // pixels, not in canvas units. A title drawn at 20 px at size 1 must therefore be drawn at
        // 30 px at size 1.5.
        float TitlePx(TestScene scene) => scene.Host.LayoutReport().Texts.First(x => x.Text == scene.Gui.productScreen.Header.Title.Text).Px;
        var normal = Showing("products", w, h, 1f);
        var large = Showing("products", w, h, size);
        Assert.Equal(TitlePx(normal) * size, TitlePx(large), 1);
        // The column is the whole canvas (never under 720 units), so nothing is cut off at the sides.
        var canvas = large.Host.Root.CanvasSize;
        // The half unit allows for rounding at the lower bound. The upper bound confirms that the
        // canvas is no wider than the full column.
        Assert.InRange(canvas.X, CanvasFit.MinColumnWidth - 0.5f, CanvasFit.ColumnWidth);
        Assert.Equal(canvas.X, large.Gui.WorldRect.Width, 1);
        // A popup keeps its side margins inside the narrower column.
        large.Gui.OpenStatistics();
        large.Host.Step(0.8f);
        var window = large.Gui.Popups.Last<StatisticsPopup>()!.window.WorldRect;
        // The width leaves room for two margins and the next check centres the window; only
        // together do they show that the left and right margins are equal.
        Assert.Equal(canvas.X - 2 * PopupController.SideMargin, window.Width, 1);
        Assert.Equal(canvas.X / 2f, window.Center.X, 1);
    }

    [Theory]
    [InlineData(540, 960, 1.5f)]
    [InlineData(600, 1000, 1.3f)]
    public void The_tutorial_panel_fits_a_narrow_column_and_notices_stay_inside_it(int w, int h, float size)
    {
        var t = new TestScene(tutorial: true);
        t.Host.SetWindow(w, h, size);
        // The tutorial panel has to be on show before it is measured, hence the longer wait and
        // the PanelVisible check ahead of the findings.
        t.Host.Step(3.5f);
        t.Snapshot(FormattableString.Invariant($"narrow-tutorial-{w}x{h}-{size * 100:0}"));
        Assert.True(t.Scene.Tutorial.PanelVisible);
        // Naming the tutorial as the only node limits the walk to its subtree and measures it
        // against the column, even if a popup is open.
        var problems = Problems(t, t.Scene.Tutorial);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));

        var game = new TestScene();
        game.Host.SetWindow(w, h, size);
        game.Gui.AddMessage("A notice long enough to need most of the panel's width, and then some more words.");
        game.Host.Step(0.5f);
        var panel = game.Gui.notifyPanel.WorldRect;
        // The two range checks together keep 0 <= left <= right <= canvas width.
        Assert.InRange(panel.X, 0f, panel.Right);
        Assert.InRange(panel.Right, panel.X, game.Host.Root.CanvasSize.X);
        // Findings are told apart by their first word: those about texts begin with the quoted
        // text and fail the test, while those beginning with "control" are let through.
        Assert.DoesNotContain(Problems(game, game.Gui.notifyPanel), p => !p.StartsWith("control", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("es")]
    [InlineData("ru")]
    public void Settings_captions_beside_a_switch_use_the_row_and_are_not_cut_short(string language)
    {
        var t = new TestScene();
        t.Localization.SetLanguage(language);
        t.Host.SetWindow(540, 960, CanvasFit.MaxInterfaceSize);
        t.Host.Step(0.6f);
        t.Gui.OpenSettings();
        t.Host.Step(0.8f);
        // Takes only captions that have a Toggle as a sibling. The NotEmpty check below stops the
        // test from passing with nothing examined, for instance after a node is renamed.
        var captions = Visible<Label>(t.Gui.TopmostPopup!.window)
            .Where(l => l.Name == "Caption" && l.Parent!.Children.Any(c => c is Toggle)).ToList();
        Assert.NotEmpty(captions);
        // Shortening is recognised by a drawn line that ends in the label's ellipsis; the full
        // text is reported, so the failure shows which caption was cut.
        var cut = captions.Where(l => l.Lines.Any(line => line.EndsWith(Label.Ellipsis, StringComparison.Ordinal))).Select(l => l.Text);
        Assert.Empty(cut);
    }

    [Fact]
    public void A_tutorial_step_on_a_control_below_the_edge_of_a_tall_popup_scrolls_it_into_view()
    {
        var t = Showing("product", 540, 960, CanvasFit.MaxInterfaceSize);
        var order = t.Gui.Popups.Last<ProductPopup>()!.OrderButton;
        var canvas = t.Host.Root.CanvasSize;
        // A precondition: the button must start below the canvas edge, or the checks after the
        // mask opens would pass without any scrolling.
        Assert.True(order.WorldRect.Bottom > canvas.Y, "the popup fits: nothing to scroll");
        t.Scene.Tutorial.Mask.Play(order);
        t.Host.Step(0.3f);
        Assert.InRange(order.WorldRect.Bottom, 0f, canvas.Y);
        // Being inside the canvas is not enough, since the mask or another node could lie on top.
        // The hit may land on a child of the button, which counts as the button.
        Assert.True(t.Host.Root.HitTest(order.WorldRect.Center) is { } hit && hit.IsSelfOrDescendantOf(order), "a click on the control does not reach it");
    }

    /// <summary>What does not fit: texts past their box or out of the window, popups past the column, controls out of view or covered.</summary>
    private static List<string> Problems(TestScene t, Node? only = null)
    {
        var problems = new List<string>();
        var canvas = t.Host.Root.CanvasSize;
        // The column is centred, so half of the spare width lies on each side: a canvas 100 units
        // wider than its column gives left = 50.
        var column = CanvasFit.ColumnFor(canvas.X);
        var left = (canvas.X - column) / 2f;
        var popup = only is null ? t.Gui.TopmostPopup : null;
        // The layer is the subtree to walk and the area gives its side limits. With an open popup
        // both come from its window, so the screen behind it is not judged; otherwise the limits
        // are those of the column.
        Node layer = only ?? (popup is null ? t.Gui : popup.window);
        var area = popup is null ? new Rect(left, 0, column, canvas.Y) : popup.window.WorldRect;
        if (popup is not null && (area.X < left + 1f || area.Right > left + column - 1f))
            problems.Add($"window {area} past the column {left}..{left + column}");

        // The notify panel passes over everything for a moment: it is checked on its own.
        bool Notice(Node n) => only is null && n.IsSelfOrDescendantOf(t.Gui.notifyPanel);
        foreach (var label in Visible<Label>(layer))
        {
            if (Notice(label)) continue;
            // Empty, almost transparent and fully clipped labels are skipped, because nothing of
            // them can be seen to misfit.
            if (label.Text.Length == 0 || label.EffectiveAlpha <= 0.01f) continue;
            var box = label.WorldRect;
            var view = VisiblePart(label);
            if (view is null) continue;
            foreach (var line in label.Lines)
            {
                // Text is measured at the label's drawn font size, then scaled to canvas units so
                // that it can be compared with the world box. Two units of excess are tolerated.
                var width = t.Host.Renderer.MeasureText(line, label.DrawnFontSize, label.Weight).X * WorldScale(label);
                if (width > box.Width + 2f) problems.Add($"'{line}' ({label.Path}) is {width:0} wide in a {box.Width:0} box");
            }
            // Wrapped text within its box's height (a label that follows its text's height grows instead).
            var lineHeight = RecordingRenderer.LineHeight * label.DrawnFontSize * label.LineSpacing * WorldScale(label);
            // Half a line of excess is allowed: three lines of 20 need 60, so a box 50 tall passes
            // and one 49 tall is reported.
            if (label.Wrap && !label.FitHeight && label.Lines.Count * lineHeight > box.Height + lineHeight * 0.5f)
                problems.Add($"'{label.Text}' ({label.Path}) needs {label.Lines.Count} lines in a {box.Height:0} tall box");
            foreach (var text in TextBoxes(t, label))
            {
                // Only the visible part of a line is compared, and only sideways, as content may
                // run on below the edge of a scrolling list.
                var seen = text.Intersect(view.Value);
                if (seen.Width > 0 && (seen.X < area.X - 1f || seen.Right > area.Right + 1f))
                    problems.Add($"'{label.Text}' ({label.Path}) at {seen.X:0}..{seen.Right:0} outside {area.X:0}..{area.Right:0}");
            }
        }
        // Texts drawn over one another.
        var drawn = Visible<Label>(layer).Where(l => !Notice(l) && l.Text.Length > 0 && l.EffectiveAlpha > 0.01f && VisiblePart(l) is not null)
            .SelectMany(l => TextBoxes(t, l).Select(box => (l.Text, Box: box.Intersect(Shown(l))))).Where(x => x.Box.Width > 0 && x.Box.Height > 0).ToList();
        // Each pair is compared once, as j starts after i. The boxes are single lines, so two
        // lines of one label are compared as well.
        for (var i = 0; i < drawn.Count; i++)
        for (var j = i + 1; j < drawn.Count; j++)
        {
            var overlap = drawn[i].Box.Intersect(drawn[j].Box);
            // Both directions must exceed 4 units, so lines that merely touch are accepted: an
            // overlap 50 wide and 3 high is not reported.
            if (overlap.Width > 4f && overlap.Height > 4f)
                problems.Add($"'{drawn[i].Text}' {drawn[i].Box} overlaps '{drawn[j].Text}' {drawn[j].Box}");
        }
        foreach (var control in Visible<Node>(layer))
        {
            // Disabled, unfocusable and faded controls are left out, since a player could not use
            // them at that moment.
            if (!control.IsFocusable || !control.IsInteractableInHierarchy || control.EffectiveAlpha <= 0.01f || control.IsSelfOrDescendantOf(t.Gui.notifyPanel)) continue;
            if (VisiblePart(control) is not { } box) continue;
            if (box.X < area.X - 1f || box.Right > area.Right + 1f) problems.Add($"control {control.Path} at {box.X:0}..{box.Right:0} outside {area.X:0}..{area.Right:0}");
            // The probe is the centre of the visible part, not of the whole control, so a button
            // half scrolled out is tested where it can be clicked. A hit on one of its children
            // counts.
            if (t.Host.Root.HitTest(box.Center) is not { } hit || !hit.IsSelfOrDescendantOf(control)) problems.Add($"control {control.Path} is covered");
        }
        return problems;
    }

    /// <summary>The boxes a label's lines are drawn in (canvas units), as its alignment places them.</summary>
    private static IEnumerable<Rect> TextBoxes(TestScene t, Label label)
    {
        var rect = label.WorldRect;
        var size = label.DrawnFontSize * WorldScale(label);
        var lineHeight = RecordingRenderer.LineHeight * size * label.LineSpacing;
        var lines = label.Lines;
        var total = lineHeight * lines.Count;
        // In a box 100 tall, two lines of 20 start 60 below the top when aligned to the bottom and
        // 30 below it when centred.
        var y = label.VerticalAlign switch
        {
            VerticalAlign.Top => rect.Y,
            VerticalAlign.Bottom => rect.Bottom - total,
            _ => rect.Y + (rect.Height - total) / 2f,
        };
        foreach (var line in lines)
        {
            var w = line.Length * RecordingRenderer.CharWidth * size;
            // Text wider than its box gives a negative offset when centred: 120 in a box of 100
            // starts 10 to the left. The overflow thus stays visible to the checks instead of
            // being clamped.
            var x = label.Align switch { TextAlign.Center => rect.X + (rect.Width - w) / 2f, TextAlign.Right => rect.Right - w, _ => rect.X };
            // A blank line yields no box, yet y still moves on, so the lines after it keep their
            // places.
            if (line.Trim().Length > 0) yield return new Rect(x, y, w, lineHeight);
            y += lineHeight;
        }
    }

    /// <summary>
    /// Multiplies the scales from the node up to the root: 0.5 inside a parent of 0.8 gives 0.4.
    /// Callers use this X scale for heights too, which supposes even scaling.
    /// </summary>
    private static float WorldScale(Node node)
    {
        var s = 1f;
        for (var n = node; n is not null; n = n.Parent) s *= n.Scale.X;
        return s;
    }

    /// <summary>Where a node can be seen: its clipped part, and within its screen (the menu bar hides what lies below).</summary>
    private static Rect Shown(Node node)
    {
        // A node with no visible part becomes an empty rectangle, which the caller drops by its
        // width and height.
        var r = VisiblePart(node) ?? default;
        for (var p = node.Parent; p is not null; p = p.Parent)
            if (p is ScreenController) r = r.Intersect(p.Parent!.WorldRect);
        return r;
    }

    /// <summary>
    /// Cuts the node's rectangle by each clipping ancestor and returns null when no area is left.
    /// The walk starts at the parent, so a node's own ClipChildren does not limit the node itself.
    /// </summary>
    private static Rect? VisiblePart(Node node)
    {
        var r = node.WorldRect;
        for (var p = node.Parent; p is not null; p = p.Parent)
            if (p.ClipChildren) r = r.Intersect(p.WorldRect);
        return r.Width > 0 && r.Height > 0 ? r : null;
    }

    private static IEnumerable<T> Visible<T>(Node node) where T : Node
    {
        // A hidden node ends the walk for its whole subtree. A match does not, so nested matches
        // are found too, parents before children. Transparency is not considered here; callers
        // test EffectiveAlpha themselves.
        if (!node.Visible) yield break;
        if (node is T t) yield return t;
        foreach (var child in node.Children)
        foreach (var found in Visible<T>(child))
            yield return found;
    }
}
