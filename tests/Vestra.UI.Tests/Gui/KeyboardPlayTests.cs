using Vestra.UI.Common;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Market;
using Vestra.UI.News;
using Vestra.UI.Trading;

namespace Vestra.UI.Tests.Gui;

/// <summary>The game played with the keyboard alone: Tab to a control, Enter or Space to press it, 1–4, Esc, F6.</summary>
public sealed class KeyboardPlayTests
{
    private static TestScene InWindow(int w, int h, bool tutorial = false)
    {
        var t = new TestScene(tutorial: tutorial);
        t.Host.SetWindow(w, h);
        t.Host.Step(0.6f);
        return t;
    }

    private static FocusRing Focus(TestScene t) => t.Host.Root.Focus;

    /// <summary>Presses Tab (Shift+Tab with <paramref name="back"/>) until the focus is on a control that matches; fails when a whole round never gets there.</summary>
    private static Node TabTo(TestScene t, Func<Node, bool> match, string what, bool back = false)
    {
        var focus = Focus(t);
        var round = focus.Candidates().Count + 1;
        for (var i = 0; i < round; i++)
        {
            t.Host.Key(UiKey.Tab, shift: back);
            if (focus.Focused is { } n && match(n)) return n;
        }
        throw new Xunit.Sdk.XunitException($"Tab never reaches {what}; the stops are: {string.Join(", ", focus.Candidates().Select(c => c.Path))}");
    }

    private static Node TabTo(TestScene t, Node control, string what, bool back = false) => TabTo(t, n => n == control, what, back);

    /// <summary>Tabs to the control, presses Enter and lets the frames after it run.</summary>
    private static void Press(TestScene t, Node control, string what, UiKey key = UiKey.Enter)
    {
        TabTo(t, control, what);
        t.Host.Key(key);
        t.Host.Step(0.6f);
    }

    internal static void AssertInView(TestScene t, Node control)
    {
        var canvas = new Rect(0, 0, t.Host.Root.CanvasSize.X, t.Host.Root.CanvasSize.Y);
        var r = control.WorldRect;
        Assert.True(canvas.Contains(r.Center), $"{control.Path} is focused but out of view at {r}");
        for (var p = control.Parent; p is not null; p = p.Parent)
            if (p.ClipChildren) Assert.True(p.WorldRect.Contains(r.Center), $"{control.Path} is focused but scrolled out of {p.Path}");
    }

    [Fact]
    public void The_tutorial_plays_through_with_Tab_and_Enter_alone()
    {
        var t = InWindow(1280, 720, tutorial: true);
        var guide = t.Scene.Tutorial!;
        for (var turns = 0; turns < 60 && guide.step < Vestra.UI.Tutorial.TutorialGuide.FinishedStep; turns++)
        {
            var step = guide.step;
            t.Host.Step(3.5f);
            Node target = guide.Mask.IsOpen ? guide.Mask.Control! : t.Host.Require("PanelBottom/OkButton");
            Press(t, target, $"the control of tutorial step {step}");
            Assert.True(guide.step > step, $"step {step} went on after Enter on its control");
        }
        Assert.Equal(Vestra.UI.Tutorial.TutorialGuide.FinishedStep, guide.step);
    }

    [Fact]
    public void Beside_a_docked_popup_Tab_walks_the_popup_then_the_screen_F6_jumps_and_1_to_4_switch_tabs()
    {
        var t = InWindow(1280, 720);
        var focus = Focus(t);
        var row = t.Gui.productScreen.GetProductButton("wheat")!;
        Press(t, row, "the wheat row");
        var popup = t.Gui.Popups.Last<ProductPopup>()!;
        Assert.Same(popup, t.Gui.TopmostPopup);

        // The next Tab goes into the popup that opened beside the row; a round walks the popup's stops, then the screen's.
        var stops = focus.Candidates();
        var own = stops.Count(s => s.IsSelfOrDescendantOf(popup));
        Assert.True(own > 0 && own < stops.Count);
        Assert.All(stops.Take(own), s => Assert.True(s.IsSelfOrDescendantOf(popup)));
        var order = new List<Node>();
        for (var i = 0; i < stops.Count; i++)
        {
            t.Host.Key(UiKey.Tab);
            order.Add(focus.Focused!);
        }
        Assert.Equal(stops, order);
        t.Host.Key(UiKey.Tab);
        Assert.Same(stops[0], focus.Focused);
        t.Host.Key(UiKey.Tab, shift: true);
        Assert.Same(stops[^1], focus.Focused);

        // F6 jumps between the popup and the screen, both ways.
        t.Host.Key(UiKey.F6);
        Assert.Same(stops[0], focus.Focused);
        t.Host.Key(UiKey.F6);
        Assert.Same(stops[own], focus.Focused);
        t.Host.Key(UiKey.F6, shift: true);
        Assert.Same(stops[0], focus.Focused);

        // Esc closes the docked popup and the focus goes back to the row that opened it.
        t.Host.Key(UiKey.Escape);
        t.Host.Step(0.6f);
        Assert.Null(t.Gui.TopmostPopup);
        t.Host.Key(UiKey.Tab);
        Assert.Same(row, focus.Focused);

        // With a popup docked, a number key does what a click on its tab does: the screen changes and its popups close.
        Press(t, row, "the wheat row");
        Assert.Same(t.Gui.Popups.Last<ProductPopup>()!, t.Gui.TopmostPopup);
        t.Host.Key(UiKey.D2);
        t.Host.Step(0.6f);
        Assert.Same(t.Gui.newsScreen, t.Gui.CurrentScreen);
        Assert.Null(t.Gui.TopmostPopup);

        // In the portrait column the popup dims the screen: no tab switch behind it, and the focus comes back after it too.
        t.Host.SetWindow(540, 960);
        t.Host.Key(UiKey.D1);
        t.Host.Step(0.6f);
        // The portrait column shows the list, not the table: its own wheat row.
        row = t.Gui.productScreen.GetProductButton("wheat")!;
        Press(t, row, "the wheat row");
        t.Host.Key(UiKey.D3);
        Assert.Same(t.Gui.productScreen, t.Gui.CurrentScreen);
        t.Host.Key(UiKey.Tab);
        Assert.True(focus.Focused!.IsSelfOrDescendantOf(t.Gui.Popups.Last<ProductPopup>()!));
        t.Host.Key(UiKey.Escape);
        t.Host.Step(0.6f);
        t.Host.Key(UiKey.Tab);
        Assert.Same(row, focus.Focused);
    }

    [Fact]
    public void A_day_of_play_in_a_wide_window_needs_no_mouse()
    {
        var t = InWindow(1280, 720);
        Assert.True(t.Gui.Landscape);
        var game = t.Game;
        game.walletManager.AddMoney(1_000_000, false);
        var day = game.GetDay();

        // A stray Enter or Space with nothing focused runs no day.
        t.Host.Key(UiKey.Enter);
        t.Host.Key(UiKey.Space);
        t.Host.Step(2f);
        Assert.Equal(day, game.GetDay());

        // Market: a row opens its product beside the list, the product its order, the slider sets the quantity.
        Press(t, t.Gui.productScreen.GetProductButton("wheat")!, "the wheat row");
        Assert.Same(t.Gui.Popups.Last<ProductPopup>()!, t.Gui.TopmostPopup);
        Press(t, t.Gui.Popups.Last<ProductPopup>()!.OrderButton, "the product's order button");
        var order = t.Gui.Popups.Last<OrderPopup>()!;
        Assert.Same(order, t.Gui.TopmostPopup);
        var slider = (Slider)TabTo(t, n => n is Slider && n.IsSelfOrDescendantOf(order), "the quantity slider");
        var most = slider.Value;
        t.Host.Key(UiKey.Left);
        t.Host.Key(UiKey.Left);
        Assert.Equal(most - 2, slider.Value);
        Press(t, order.BuyButton, "the buy button");
        var placed = Assert.Single(game.tradeManager.GetOrders());
        Assert.Equal((int)(most - 2), placed.quantity);

        // Esc closes what is open; the turn button takes a day only from the focus, once per press.
        for (var i = 0; i < 4 && t.Gui.TopmostPopup is not null; i++)
        {
            t.Host.Key(UiKey.Escape);
            t.Host.Step(0.5f);
        }
        Assert.Null(t.Gui.TopmostPopup);
        Press(t, t.Gui.MenuButtons!.TurnButton.GetButton(), "the turn button");
        t.Host.Step(3f);
        Assert.Equal(day + 1, game.GetDay());
        while (t.Gui.TopmostPopup is { } result)
        {
            Press(t, result.CloseButton, $"the close button of {result.Name}");
            t.Host.Step(0.5f);
        }

        // News: 2, then a row opens its story; Esc closes it.
        var story = new Vestra.Game.Market.NewsData("frost", null, 10, 1f);
        story.AddCountry("china");
        game.newsManager.GetAll().Add(story);
        game.newsManager.RaiseChangeNewsEvent();
        t.Host.Key(UiKey.D2);
        t.Host.Step(1f);
        Assert.Same(t.Gui.newsScreen, t.Gui.CurrentScreen);
        Press(t, t.Gui.newsScreen.GetFirst()!.GetButton(), "the first news row");
        Assert.Same(t.Gui.Popups.Last<NewsPopup>()!, t.Gui.TopmostPopup);
        t.Host.Key(UiKey.Escape);
        t.Host.Step(0.5f);
        Assert.Null(t.Gui.TopmostPopup);

        // Missions: 3, then a mission on offer opens its popup.
        game.missionsManager.AddMissionInside();
        t.Host.Key(UiKey.D3);
        t.Host.Step(1f);
        Assert.Same(t.Gui.missionsScreen, t.Gui.CurrentScreen);
        Press(t, TabTo(t, n => n is Vestra.UI.Missions.MissionListView, "a mission row"), "a mission row");
        Assert.NotNull(t.Gui.TopmostPopup);
        t.Host.Key(UiKey.Escape);
        t.Host.Step(0.5f);

        // Upgrades: 4, then an upgrade's picture opens its list, where Enter buys the first level.
        game.walletManager.AddCoins(1000);
        t.Host.Key(UiKey.D4);
        t.Host.Step(1f);
        Assert.Same(t.Gui.upgradesScreen, t.Gui.CurrentScreen);
        Press(t, TabTo(t, n => n.Name == "Tap", "an upgrade"), "an upgrade");
        var upgrades = t.Gui.TopmostPopup!;
        var coins = game.walletManager.GetCoins();
        var buy = TabTo(t, n => n.Name == "Buy" && n.IsSelfOrDescendantOf(upgrades) && n.IsInteractableInHierarchy, "a buy button of the upgrade list");
        AssertInView(t, buy);
        t.Host.Key(UiKey.Enter);
        t.Host.Step(0.6f);
        Assert.True(game.walletManager.GetCoins() < coins, "Enter on the buy button bought the upgrade");

        // Settings: from the market's header, switch reduce motion on and pick an interface size from its list.
        t.Host.Key(UiKey.D1);
        Press(t, t.Host.Require("Settings"), "the settings button");
        var settings = t.Gui.TopmostPopup!;
        var reduce = t.Host.Require<Toggle>("ReduceMotion/Value");
        Press(t, reduce, "the reduce-motion switch", UiKey.Space);
        Assert.True(t.Ctx.HostSettings.ReduceMotion);
        AssertInView(t, reduce);
        var size = t.Host.Require<Dropdown>("UiScale/Value");
        Press(t, size, "the interface-size list");
        Assert.True(size.IsOpen);
        var last = TabTo(t, n => n.Name == $"Option{t.Ctx.HostSettings.UiScales.Count - 1}", "the last interface size");
        t.Host.Key(UiKey.Enter);
        t.Host.Step(0.3f);
        Assert.Equal(t.Ctx.HostSettings.UiScales[^1], t.Ctx.HostSettings.UiScale);
        Assert.Same(settings, t.Gui.TopmostPopup);
        _ = last;
    }
}

/// <summary>Every popup and screen, walked with Tab: each stop comes into view when focused, and Esc or the close button leaves.</summary>
public sealed class KeyboardReachTests
{
    public static TheoryData<string, int, int> Views()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var view in new[]
        {
            "products", "news", "missions", "upgrades", "product", "order", "option", "statistics", "settings", "credit", "country", "boosts",
            "trade upgrade", "upgrade list", "rich", "bonus", "info", "reset", "rate", "money blocker", "mission inside", "mission coins",
        })
        foreach (var (w, h) in new[] { (540, 960), (1280, 720) })
            data.Add(view, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void Tab_brings_every_stop_into_view(string view, int w, int h)
    {
        var t = new TestScene();
        t.Host.SetWindow(w, h);
        t.Game.walletManager.AddMoney(50000, false);
        var gui = t.Gui;
        for (var i = 0; i < 12; i++) t.Game.newsManager.GetAll().Add(News(i));
        t.Game.newsManager.RaiseChangeNewsEvent();
        GameViews.Open(t, view);
        t.Host.Step(0.6f);
        var popup = gui.TopmostPopup;
        var focus = t.Host.Root.Focus;
        var stops = focus.Candidates();
        Assert.NotEmpty(stops);
        var seen = new HashSet<Node>();
        for (var i = 0; i < stops.Count; i++)
        {
            t.Host.Key(UiKey.Tab);
            t.Host.Step(0.1f);
            var n = focus.Focused!;
            seen.Add(n);
            if (popup is not null && i < stops.Count(s => s.IsSelfOrDescendantOf(popup)))
                Assert.True(n.IsSelfOrDescendantOf(popup), $"{n.Path} is focused before the popup's own stops are done");
            KeyboardPlayTests.AssertInView(t, n);
        }
        Assert.Equal(stops.Count, seen.Count);
        if (popup is null) return;
        // Shift+Tab walks back the same way.
        var last = focus.Focused;
        t.Host.Key(UiKey.Tab);
        t.Host.Key(UiKey.Tab, shift: true);
        Assert.Same(last, focus.Focused);
        if (popup.ClosesOnEscape)
        {
            t.Host.Key(UiKey.Escape);
            t.Host.Step(0.6f);
            Assert.False(popup.IsOpen);
        }
    }

    private static Vestra.Game.Market.NewsData News(int i)
    {
        var news = new Vestra.Game.Market.NewsData(i % 2 == 0 ? "frost" : "war", null, 10, 1f) { turn = i % 3 };
        news.AddCountry("china");
        return news;
    }
}
