/*
 * Checks Button and Toggle through a headless host, from pointer input to click events, timed
 * disabling and drawn colours. OneButton supplies a root with a single button and a log that gains
 * an entry per click. Click looks a node up by name and throws when it cannot be clicked, while
 * ClickAt and Frame send raw pointer input that may simply have no effect. Time moves only when a
 * test steps the host, which is what ends DisableFor and the guard on buttons that have just
 * appeared.
 */
using System.Numerics;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Tests.Toolkit;

public class ButtonTests
{
    private static (HeadlessHost host, Button button, List<string> log) OneButton()
    {
        var root = new UiRoot();
        var log = new List<string>();
        var button = root.Canvas.Add(new Button("Buy", name: "Buy"));
        // The button spans x 100 to 400 and y 100 to 220, so the tests use (150, 150) as a point
        // inside it and (800, 800) as one outside.
        button.SetRect(100, 100, 300, 120);
        button.Clicked += () => log.Add("click");
        return (new HeadlessHost(root), button, log);
    }

    [Fact]
    public void Click_fires_once_and_a_press_released_elsewhere_does_not_click()
    {
        var (host, _, log) = OneButton();
        host.Click("Buy");
        Assert.Equal(new[] { "click" }, log);

        // Press and release go in as separate frames, because a click needs both to land on the
        // button.
        host.Frame(new InputSnapshot { Pointer = new Vector2(150, 150), PointerDown = true, PointerPressed = true });
        host.Frame(new InputSnapshot { Pointer = new Vector2(800, 800), PointerReleased = true });
        Assert.Single(log);
        Assert.True(host.HasText("Buy"));
    }

    [Fact]
    public void A_modal_layer_or_a_zero_scale_swallows_or_drops_the_click()
    {
        var (host, button, log) = OneButton();
        // The modal node is given no size, yet it must still swallow presses meant for what lies
        // beneath it.
        var modal = host.Root.Canvas.Add(new Node("Modal") { IsModal = true });
        host.ClickAt(new Vector2(150, 150));
        Assert.Empty(log);

        modal.Destroy();
        button.Scale = Vector2.Zero;   // a popup window before it scales in
        host.ClickAt(new Vector2(150, 150));
        Assert.Empty(log);
        Assert.False(host.HasText("Buy"));
        button.Scale = Vector2.One;
        // It just appeared under the resting pointer: a press that soon is the second click of a double-click.
        host.ClickAt(new Vector2(150, 150));
        Assert.Empty(log);
        host.Step(UiRoot.AppearGuardSeconds);
        host.ClickAt(new Vector2(150, 150));
        Assert.Single(log);
    }

    [Fact]
    public void DisableFor_blocks_clicks_for_that_many_seconds_of_real_time()
    {
        var (host, button, log) = OneButton();
        button.DisableFor(2f);
        Assert.False(button.Interactable);
        Assert.Throws<InvalidOperationException>(() => host.Click("Buy"));

        // 1.9 s + 0.1 s reaches the 2 s limit exactly: the button stays blocked just before it and
        // is released on it.
        host.Step(1.9f);
        Assert.False(button.Interactable);
        host.Step(0.1f);
        Assert.True(button.Interactable);
        host.Click("Buy");
        Assert.Single(log);
    }

    [Fact]
    public void DisableFor_on_a_button_destroyed_meanwhile_is_harmless_and_a_detached_button_waits_until_attached()
    {
        var (host, button, _) = OneButton();
        button.DisableFor(1f);
        button.Destroy();
        host.Step(2f);
        // Destroying the button drops its pending release, so it stays disabled even after more
        // than the full second.
        Assert.False(button.Interactable);

        var loose = new Button("Later");
        // The wait is asked for before the button has a root. It counts from the Add below: still
        // blocked after 0.5 s, free after 1 s.
        loose.DisableFor(1f);
        host.Root.Canvas.Add(loose);
        host.Step(0.5f);
        Assert.False(loose.Interactable);
        host.Step(0.5f);
        Assert.True(loose.Interactable);
    }

    [Fact]
    public void Headless_click_explains_why_a_node_cannot_be_clicked()
    {
        var (host, button, _) = OneButton();
        var ex = Assert.Throws<InvalidOperationException>(() => host.Click("Missing"));
        Assert.Contains("No node named 'Missing'", ex.Message);

        // A plain panel that is not modal also covers the button, and the message gives the
        // cover's type and full path.
        var cover = host.Root.Canvas.Add(new Panel(PanelStyle.Dim, "Cover"));
        cover.Stretch();
        ex = Assert.Throws<InvalidOperationException>(() => host.Click("Buy"));
        Assert.Contains("covered by Panel 'Root/Canvas/Cover'", ex.Message);
        cover.Destroy();

        var parent = host.Root.Canvas.Add(new Node("Popup"));
        // Adding the button to another node moves it there, so hiding that node hides the button
        // while its own Visible is untouched.
        parent.Add(button);
        parent.Visible = false;
        ex = Assert.Throws<InvalidOperationException>(() => host.Click("Buy"));
        Assert.Contains("ancestor 'Popup' is hidden", ex.Message);
    }

    [Fact]
    public void Looks_follow_hover_press_and_disabled_states()
    {
        var (host, button, _) = OneButton();
        var theme = host.Root.Theme;
        // The button is the only thing drawn, so the first filled rectangle is its background. A
        // frame has to run before each call, as this reads the latest drawing.
        Color Fill() => host.Renderer.CallsOf(DrawKind.FillRect)[0].Color;

        host.Frame();
        Assert.Equal(theme.Accent, Fill());
        host.Hover("Buy");
        Assert.Equal(Theme.Lighten(theme.Accent, theme.HoverLighten), Fill());
        host.Frame(new InputSnapshot { Pointer = new Vector2(150, 150), PointerDown = true, PointerPressed = true });
        Assert.Equal(Theme.Darken(theme.Accent, theme.PressDarken), Fill());
        Assert.True(button.IsPressed);
        // The press is released before the button is disabled, so the disabled colours are checked
        // without a press still held.
        host.Frame(new InputSnapshot { Pointer = new Vector2(150, 150), PointerReleased = true });
        button.Interactable = false;
        host.Frame();
        Assert.Equal(theme.ButtonDisabled, Fill());
        Assert.Equal(theme.TextDisabled, host.Renderer.CallsOf(DrawKind.Text)[0].Color);
    }

    [Fact]
    public void Toggle_flips_on_click_and_reports_the_new_state()
    {
        var root = new UiRoot();
        var toggle = root.Canvas.Add(new Toggle(name: "Sound"));
        toggle.SetRect(0, 0, 180, 100);
        var states = new List<bool>();
        toggle.ValueChanged += states.Add;
        var host = new HeadlessHost(root);
        host.Click("Sound");
        host.Click("Sound");
        // The two clicks leave the toggle off. This turns it on without adding to states, which is
        // why IsOn and the last reported value differ.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, states);
        Assert.True(toggle.IsOn);
    }
}
