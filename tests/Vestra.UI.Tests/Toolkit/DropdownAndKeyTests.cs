/*
 * Opens a three-option Dropdown by pointer and by keyboard, and checks how the root passes keys to
 * registered handlers. Languages builds the dropdown and collects SelectionChanged indices in a
 * list, so a test can tell a real choice from a list that was merely closed. Options are looked up
 * as Option0 to Option2, nodes that can be found while the list is open and are gone after a pick.
 */
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Tests.Toolkit;

public class DropdownAndKeyTests
{
    /// <summary>
    /// The y argument decides which way the list opens: 300 leaves room below the dropdown, 1750
    /// does not.
    /// </summary>
    private static (HeadlessHost host, Dropdown dropdown, List<int> picks) Languages(float y = 300)
    {
        var root = new UiRoot();
        var dropdown = root.Canvas.Add(new Dropdown(new[] { "en", "ru", "es" }, "Language"));
        dropdown.SetRect(100, y, 600, 110);
        var picks = new List<int>();
        dropdown.SelectionChanged += picks.Add;
        return (new HeadlessHost(root), dropdown, picks);
    }

    [Fact]
    public void Picking_an_option_closes_the_list_and_reports_the_choice()
    {
        var (host, dropdown, picks) = Languages();
        host.Click("Language");
        Assert.True(dropdown.IsOpen);
        Assert.Contains("es", host.Texts());
        Assert.True(host.Root.Find("Option2")!.WorldRect.Y > dropdown.WorldRect.Bottom);

        host.Click("Option2");
        Assert.False(dropdown.IsOpen);
        Assert.Equal(new[] { 2 }, picks);
        Assert.Equal("es", dropdown.CaptionText);
        Assert.Null(host.Root.Find("Option2"));
    }

    [Fact]
    public void The_list_covers_everything_and_a_tap_outside_or_escape_closes_it_without_a_change()
    {
        var (host, dropdown, picks) = Languages(y: 1750);
        var behind = host.Root.Canvas.Add(new Button("Behind", name: "Behind"));
        behind.SetRect(100, 1000, 300, 100);
        host.Click("Language");
        Assert.True(host.Root.Find("Option0")!.WorldRect.Bottom < dropdown.WorldRect.Y); // no room below: opens upwards
        // The button is visible and enabled, yet the click throws because the open list takes the
        // pointer outside its options too.
        Assert.Throws<InvalidOperationException>(() => host.Click("Behind"));

        host.ClickAt(new System.Numerics.Vector2(900, 100));
        Assert.False(dropdown.IsOpen);
        host.Click("Language");
        host.Key(UiKey.Escape);
        Assert.False(dropdown.IsOpen);
        Assert.Empty(picks);
    }

    [Fact]
    public void From_the_keyboard_the_list_opens_on_the_current_choice_arrows_walk_it_and_the_focus_comes_back()
    {
        var (host, dropdown, picks) = Languages();
        var focus = host.Root.Focus;
        // Sets the choice without an event, so picks stays empty until the keyboard makes a
        // selection.
        dropdown.SetValueWithoutNotify(1);
        host.Key(UiKey.Tab);
        Assert.Same(dropdown, focus.Focused);
        host.Key(UiKey.Enter);
        Assert.True(dropdown.IsOpen);
        Assert.Equal("Option1", focus.Focused!.Name);
        host.Key(UiKey.Down);
        Assert.Equal("Option2", focus.Focused!.Name);
        host.Key(UiKey.Down);
        Assert.Equal("Option0", focus.Focused!.Name); // round the list
        // Up wraps from Option0 back to Option2, and Space then picks it, hence the single
        // reported index 2.
        host.Key(UiKey.Up);
        host.Key(UiKey.Space);
        Assert.False(dropdown.IsOpen);
        Assert.Equal(new[] { 2 }, picks);
        host.Key(UiKey.Tab);
        Assert.Same(dropdown, focus.Focused);
    }

    [Fact]
    public void Key_handlers_run_by_priority_until_one_consumes_the_key_and_can_be_removed()
    {
        var root = new UiRoot();
        var log = new List<string>();
        // This handler consumes whatever reaches it, while the other consumes only Escape. The
        // first Escape therefore logs high, Enter logs high then low, and Escape after the
        // disposal logs low.
        using var low = root.AddKeyHandler(k => { log.Add("low"); return true; }, priority: 0);
        var high = root.AddKeyHandler(k => { log.Add("high"); return k.Key == UiKey.Escape; }, priority: 10);

        Assert.True(root.DispatchKey(new KeyEvent(UiKey.Escape, false, false, false)));
        Assert.True(root.DispatchKey(new KeyEvent(UiKey.Enter, false, false, false)));
        high.Dispose();
        root.DispatchKey(new KeyEvent(UiKey.Escape, false, false, false));
        Assert.Equal(new[] { "high", "high", "low", "low" }, log);
    }
}
