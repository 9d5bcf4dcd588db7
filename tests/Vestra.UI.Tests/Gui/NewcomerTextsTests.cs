/*
 * Headless tests that start a TestScene, let the stepped host run the animations and then read the
 * texts and states a player would see. Game data is changed before the popup opens or the turn is
 * made, since the texts are read after that. The second class times the saved mark in the status
 * bar that a turn brings up.
 */
using Vestra.Game.Platform;
using Vestra.Game.Progress;
using Vestra.UI.Missions;
using Vestra.UI.Settings;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.UI.Tests.Gui;

/// <summary>Texts and controls a new player meets first, as the screens show them.</summary>
public class NewcomerTextsTests
{
    [Theory]
    [InlineData(UpgradeType.ORDER_PROFIT_SUCCESS_PLUS, "While the mission runs, profits of closed orders grow by +49%")]
    [InlineData(UpgradeType.NEWS_STRENGTH_PLUS, "While the mission runs, news move prices +49% more")]
    [InlineData(UpgradeType.EXP_PLUS, "While the mission runs, every experience award grows by +49%")]
    public void The_inside_mission_says_its_own_effect_with_the_figure_it_shows(UpgradeType type, string expected)
    {
        var t = new TestScene();
        // The mission's 49 has to come back as +49% in both the description and the value, so a
        // text with its own fixed figure would fail here.
        var mission = new MissionDataInside(30, type, 49);
        t.Game.data.missionsInside.Add(mission);
        t.Ctx.Popups.Open(new MissionInsidePopup(t.Ctx, mission));
        t.Host.Step(0.5f);
        var popup = Assert.IsType<MissionInsidePopup>(t.Gui.TopmostPopup);
        Assert.Equal(expected, popup.Description.Text);
        Assert.Contains("+49%", popup.Value.Value.Text);
        Assert.DoesNotContain("internet", popup.InternetHint.Text, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Days 100 and 101 are the two sides of the boundary: at 100 the list still names day 101, and
    /// at 101 it switches to the general wording.
    /// </summary>
    [Theory]
    [InlineData(50, "from day 101")]
    [InlineData(100, "from day 101")]
    [InlineData(101, "from time to time")]
    [InlineData(129, "from time to time")]
    public void The_empty_offers_list_says_when_offers_come(int day, string expected)
    {
        var t = new TestScene();
        // The turn moves the day on by one, so the data starts one day early: for the case 101 it
        // is set to 100 and the list is read on 101. A null Blocker proves that the turn really
        // ran.
        t.Game.data.day = day - 1;
        Assert.Null(t.Game.MakeTurn().Blocker);
        t.Host.Step(0.5f);
        Assert.Contains(expected, t.Gui.missionsScreen.NoWaitedMissionsNotify.Text, StringComparison.Ordinal);
    }

    private sealed class FakeFolder : IDataFolder
    {
        /// <summary>
        /// Counts the calls, so the test can tell one opening from none or two.
        /// </summary>
        public int Opened;
        public string? Path => "/home/player/.local/share/Vestra";
        public bool Open() { Opened++; return true; }
    }

    [Fact]
    public void The_settings_show_the_data_folder_and_open_it()
    {
        var folder = new FakeFolder();
        var services = PlatformServices.ForTests();
        // A second instance carries the fake folder; the other four services are taken over from
        // the test set.
        services = new PlatformServices
        {
            Preferences = services.Preferences, Random = services.Random, Clock = services.Clock, Sound = services.Sound, DataFolder = folder,
        };
        var t = new TestScene(services);
        t.Host.Click("ProductScreen/Header/Settings");
        t.Host.Step(0.5f);
        var settings = Assert.IsType<SettingsPopup>(t.Gui.TopmostPopup);
        Assert.Equal("Saved in /home/player/.local/share/Vestra", settings.DataFolder.Text);
        settings.OpenDataFolder.PerformClick();
        Assert.Equal(1, folder.Opened);
    }

    [Fact]
    public void The_tutorial_button_takes_the_keyboard_focus_so_enter_goes_on()
    {
        var t = new TestScene(tutorial: true);
        t.Host.Step(5f);
        var guide = t.Scene.Tutorial;
        Assert.True(guide.TutorialButton.Visible);
        Assert.Same(guide.TutorialButton, t.Scene.Root.Focus.Focused);
        // Read before the key press, because Enter moves guide.step on and the test compares with
        // the old value.
        var step = guide.step;
        t.Host.Key(UiKey.Enter);
        Assert.Equal(step + 1, guide.step);
    }
}

public class SavedMarkTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_shows_a_short_saved_mark_in_the_status_bar(bool reduceMotion)
    {
        var t = new TestScene();
        t.Ctx.HostSettings.ReduceMotion = reduceMotion;
        t.Host.Step(0.5f);
        var mark = t.Gui.MenuButtons!.StatisticsButton.Saved;
        Assert.False(mark.Visible);
        Assert.Null(t.Game.MakeTurn().Blocker);
        t.Host.Step(0.5f);
        Assert.True(mark.Visible);
        Assert.Equal("✓ Saved", mark.Text);
        // Compared to two decimals, so an alpha a hair below 1 still passes.
        Assert.Equal(1f, mark.Alpha, 2);
        // Half a second has already run since the turn, so the mark gets 1.5 seconds beyond
        // SavedSeconds to disappear, with or without reduced motion.
        t.Host.Step(Vestra.UI.MenuBar.StatusBar.SavedSeconds + 1f);
        Assert.False(mark.Visible);
    }
}
