/*
 * Runs the whole interface without a window, on a TestScene whose headless host advances the clock
 * only when a test steps it. SmokeTests plays one continuous session, so each stage starts from
 * the state the last one left: the tabs, a day turn, the reusable product popup, then a per-use
 * info popup. LayoutTests goes over the screens and popups in one language at a time and collects
 * the labels whose laid-out text differs from their full text. Popups animate, so time has to be
 * stepped after opening or closing one before its state is read.
 */
using Vestra.Game.Core;
using Vestra.UI.Market;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Tests.Gui;

public sealed class SmokeTests
{
    [Fact]
    public void Whole_gui_runs_headless_tabs_turn_and_a_popup()
    {
        var t = new TestScene();
        var host = t.Host;
        host.Step(1f);
        t.Snapshot("products");
        Assert.Same(t.Gui.productScreen, t.Gui.CurrentScreen);
        Assert.True(host.HasText(Formats.FormatMoney(t.Scene.Game.walletManager.GetAvailableMoney())));
        Assert.True(host.HasText("Wheat"));

        // ProductsTab comes last on purpose: the loop has to end on the product screen, because
        // the later clicks on Product_wheat and the header's Info button need it showing.
        foreach (var (tab, screen) in new[] { ("NewsTab", (Node)t.Gui.newsScreen), ("MissionsTab", t.Gui.missionsScreen), ("EvolutionTab", t.Gui.upgradesScreen), ("ProductsTab", t.Gui.productScreen) })
        {
            host.Click(tab + "/Button");
            t.Snapshot(tab);
            Assert.True(screen.Visible, tab);
            Assert.Single(new Node[] { t.Gui.productScreen, t.Gui.newsScreen, t.Gui.missionsScreen, t.Gui.upgradesScreen }, s => s.Visible);
        }

        var day = t.Scene.Game.GetDay();
        host.Click("TurnButton");
        host.Step(0.5f);
        // The turn takes stepped time: at 0.5 s the day is unchanged, and at 1.1 s in total it has
        // advanced by exactly one.
        Assert.Equal(day, t.Scene.Game.GetDay());
        host.Step(0.6f);
        Assert.Equal(day + 1, t.Scene.Game.GetDay());
        Assert.True(host.HasText((day + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.True(t.Services.Preferences.HasKey("data_v2"), "a completed day turn saves the game");

        host.Click("Product_wheat");
        host.Step(0.5f);
        t.Snapshot("product_popup");
        Assert.True(t.Gui.Popups.Last<ProductPopup>()!.Visible);
        Assert.Equal("wheat", t.Gui.Popups.Last<ProductPopup>()!.ProductKey);
        host.Click("ProductPopup/Window/Close");
        host.Step(0.3f);
        // Closing only hides this popup, so the same instance can still be asked for. The info
        // popup below is destroyed instead.
        Assert.False(t.Gui.Popups.Last<ProductPopup>()!.Visible);

        host.Click("ProductScreen/Header/Info");
        host.Step(0.5f);
        t.Snapshot("info_popup");
        var info = Assert.Single(t.Gui.Popups.PerUse.Children.OfType<InfoPopup>());
        host.Key(UiKey.Escape);
        host.Step(0.3f);
        Assert.True(info.IsDestroyed);
    }
}

public sealed class LayoutTests
{
    /// <summary>
    /// No text of the screens, the menu bar and the popups is cut short, in any language. The recording
    /// renderer measures wider than the real font, so what fits here fits on screen.
    /// </summary>
    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    [InlineData("es")]
    public void No_text_is_cut_on_the_screens_and_popups(string language)
    {
        var t = new TestScene();
        t.Localization.SetLanguage(language);
        var gui = t.Gui;
        var cut = new List<string>();
        // Adds to the shared list instead of asserting, so one run reports every cut text together
        // with the place it was found.
        void Check(string where)
        {
            t.Host.Step(0.6f);
            foreach (var label in Visible(t.Scene.Root.RootNode).OfType<Vestra.UI.Toolkit.Widgets.Label>())
            {
                // Laid-out lines are joined with spaces and the text's own line breaks become
                // spaces too, so wrapping does not count as a cut: "Buy\nnow" laid out as two
                // lines compares equal.
                var shown = string.Join(" ", label.LayoutText(t.Host.Renderer));
                if (label.Text.Length > 0 && shown != label.Text.Replace("\n", " "))
                    cut.Add($"{where}: {label.Path} \"{label.Text}\" shows \"{shown}\"");
            }
        }
        foreach (var screen in new ScreenController[] { gui.productScreen, gui.newsScreen, gui.missionsScreen, gui.upgradesScreen })
        {
            gui.ShowScreen(screen);
            Check(screen.Name);
        }
        foreach (var show in new Action[]
        {
            gui.OpenStatistics, gui.OpenSettings, gui.OpenResetGame, gui.OpenTradeUpgrade, gui.OpenUpgradeList,
            () => gui.OpenProduct("orange juice"), () => gui.OpenCountry("saudi arabia"),
            () => gui.OpenInfo(gui.productScreen.Header.infoTags),
        })
        {
            show();
            var popup = gui.TopmostPopup!;
            Check(popup.Name);
            popup.Close();
            // Gives the closing popup time to go, so that TopmostPopup in the next round is the
            // newly opened one.
            t.Host.Step(0.3f);
        }
        Assert.True(cut.Count == 0, string.Join("\n", cut));
    }

    private static IEnumerable<Node> Visible(Node node)
    {
        // A hidden node ends the walk for its whole subtree, so labels below it are skipped even
        // if their own Visible is true.
        if (!node.Visible) yield break;
        yield return node;
        foreach (var child in node.Children)
            foreach (var n in Visible(child)) yield return n;
    }
}
