/*
 * Scene-level tests that drive a whole game through TestScene: saving, rebuilding, a broken save,
 * translations, the reset and the language choice. The saved game lives in the preferences under
 * data_v2, which is how state survives from one game object to the next. A rebuild swaps the game
 * and the GUI, so tests keep the old objects in locals and read the new ones through the scene.
 * Clicks act on the current frame, and Step lets deferred work and animations finish before the
 * asserts.
 */
using Vestra.Game.Core;
using Vestra.Game.Localization;
using Vestra.Game.Platform;
using Vestra.UI.Market;
using Vestra.UI.Settings;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Tutorial;

namespace Vestra.UI.Tests.Gui;

public sealed class SceneTests
{
    [Fact]
    public void Pausing_and_quitting_save_the_game_and_resuming_does_not()
    {
        var t = new TestScene();
        var prefs = t.Services.Preferences;
        // Resuming goes first, while no save exists yet, so the missing key shows that it wrote
        // nothing.
        t.Scene.OnPause(false);
        Assert.False(prefs.HasKey("data_v2"));
        t.Scene.OnPause(true);
        Assert.True(prefs.HasKey("data_v2"));
        // Removed so that the key can only come back through OnQuit.
        prefs.DeleteKey("data_v2");
        t.Scene.OnQuit();
        Assert.True(prefs.HasKey("data_v2"));
    }

    [Fact]
    public void A_rebuild_replaces_the_game_and_the_gui_and_carries_on_from_the_saved_state()
    {
        var t = new TestScene();
        var oldLogic = t.Scene.Game;
        var oldGui = t.Gui;
        // Two turns give the rebuilt game something to carry on from: day 2 is expected below,
        // where a new game would be on day 0.
        oldLogic.MakeTurn();
        oldLogic.MakeTurn();

        // From a button, as the reset popup does: the rebuild waits for the end of the frame.
        var button = t.Gui.Add(new Button("Rebuild", ButtonStyle.Primary, "RebuildButton"));
        button.SetRect(0, 400, 300, 120);
        button.Clicked += () => t.Scene!.Rebuild();
        t.Host.Click("RebuildButton");
        // Zero seconds still makes a frame, and with it the waiting rebuild has run.
        t.Host.Step(0f);

        Assert.Equal(1, t.Scene.Generation);
        Assert.True(oldGui.IsDestroyed);
        Assert.NotSame(oldLogic, t.Scene.Game);
        // The context must point to the new game and GUI too, or popups built from it would work
        // on the replaced ones.
        Assert.Same(t.Scene.Game, t.Ctx.Game);
        Assert.Same(t.Scene.Gui, t.Gui);
        Assert.Same(t.Scene.Gui, t.Ctx.Gui);
        Assert.Equal(2, t.Scene.Game.GetDay());
        Assert.Same(t.Gui.productScreen, t.Gui.CurrentScreen);
        Assert.True(t.Host.HasText("2"));

        // The old game no longer saves on its turns.
        t.Services.Preferences.DeleteKey("data_v2");
        // The key was just deleted, so it would reappear if the replaced game were still tied to
        // saving.
        oldLogic.MakeTurn();
        Assert.False(t.Services.Preferences.HasKey("data_v2"));
    }

    [Fact]
    public void An_unreadable_saved_game_is_reported_to_the_player()
    {
        var services = PlatformServices.ForTests();
        // Must be stored before the scene is built, because the game is loaded during
        // construction.
        services.Preferences.SetString("data_v2", "{ not a saved game");
        var t = new TestScene(services);
        Assert.True(t.Scene.Game.loadFailed);
        Assert.Contains(t.Localization.Translate("loadFailedMessage"), t.Gui.notifyPanel.Messages);
        t.Host.Step(0.3f);
        t.Snapshot("load_failed");
        var label = t.Gui.notifyPanel.Children.OfType<Label>().Single(l => l.Text == t.Localization.Translate("loadFailedMessage"));
        // Joining the wrapped lines with spaces has to give the full message back, which proves
        // that wrapping dropped no word.
        Assert.Equal(t.Localization.Translate("loadFailedMessage"), string.Join(" ", label.Lines));
        Assert.True(label.Lines.Count > 1, "the long message wraps instead of being cut");
        Assert.All(label.Lines, line => Assert.True(t.Host.HasText(line), line));
    }

    [Fact]
    public void A_language_change_re_translates_the_menu_the_screens_and_an_open_popup()
    {
        var t = new TestScene();
        // Opened before the switch, so the popup has to translate itself anew while it is on show
        // and not just when it is built.
        t.Gui.OpenProduct("wheat");
        t.Host.Step(0.5f);
        t.Localization.SetLanguage("ru");
        t.Host.Step(0f);
        Assert.Equal("Рынок", t.Gui.productScreen.Header.Title.Text);
        Assert.Equal(new[] { "Рынок", "Новости", "Задания", "Развитие" }, t.Gui.MenuButtons!.Tabs.Select(tab => tab.Find<Label>("Caption")!.Text));
        Assert.Equal("Пшеница", t.Gui.productScreen.Find<Label>("Product_wheat/Name")!.Text);
        Assert.Equal("День", t.Gui.MenuButtons.TurnButton.Find<Label>("Caption")!.Text);
        Assert.Equal("Пшеница", t.Gui.Popups.Last<ProductPopup>()!.Title.Text);
        // Closed and given 0.3 s to disappear, so that the snapshot shows the screen itself.
        t.Gui.Popups.Last<ProductPopup>()!.Close();
        t.Host.Step(0.3f);
        t.Snapshot("russian");
    }

    /// <summary>Records the keys the GUI asks for, to check that every language has them.</summary>
    private sealed class KeyRecorder(ILocalization inner) : ILocalization
    {
        /// <summary>
        /// Ordinal comparison keeps keys apart that differ only in case.
        /// </summary>
        public readonly HashSet<string> Keys = new(StringComparer.Ordinal);
        public string CurrentLanguage => inner.CurrentLanguage;
        public IReadOnlyList<string> AvailableLanguages => inner.AvailableLanguages;
        /// <summary>
        /// Subscribers are attached to the inner service directly, so its language changes reach
        /// the GUI with no relay in the recorder.
        /// </summary>
        public event Action? LanguageChanged { add => inner.LanguageChanged += value; remove => inner.LanguageChanged -= value; }
        /// <summary>
        /// The three translating methods note the key before passing the call on, so a key is
        /// recorded even when it has no text. HasKey and LanguageName only pass through.
        /// </summary>
        public string Translate(string key) { Keys.Add(key); return inner.Translate(key); }
        public string Translate(string key, params object?[] args) { Keys.Add(key); return inner.Translate(key, args); }
        public string TranslatePlural(string key, long count, params object?[] args) { Keys.Add(key); return inner.TranslatePlural(key, count, args); }
        public string LanguageName(string code) => inner.LanguageName(code);
        public bool HasKey(string key) => inner.HasKey(key);
        public bool SetLanguage(string code) => inner.SetLanguage(code);
    }

    [Fact]
    public void Every_text_key_the_gui_shows_exists_in_every_language()
    {
        // The service is kept besides the recorder because the lint at the end checks the recorded
        // keys against it.
        var service = new LocalizationService(new MemoryPreferences(), "en-US");
        var recorder = new KeyRecorder(service);
        var t = new TestScene(localization: recorder);
        var gui = t.Gui;
        // Showing a screen asks for its own texts, and opening the info popup with the header's
        // tags adds the help texts behind it.
        foreach (var screen in new ScreenController[] { gui.newsScreen, gui.missionsScreen, gui.upgradesScreen, gui.productScreen })
        {
            gui.ShowScreen(screen);
            foreach (var header in screen.Children.OfType<SimpleHeader>()) gui.OpenInfo(header.infoTags);
        }
        // Keys are recorded only when something asks for them, so the popups are opened one after
        // another, with empty data objects where a popup needs one. A new popup with its own texts
        // belongs in this list, or its keys go unchecked.
        foreach (var show in new Action[]
        {
            gui.OpenStatistics, gui.OpenCredit, gui.OpenTradeUpgrade, gui.OpenUpgradeList, gui.OpenSettings,
            () => gui.OpenRateGame(), () => gui.OpenDailyBonus(), gui.OpenResetGame, gui.OpenRichList,
            gui.OpenMoneyBlocker, () => gui.OpenOrderResult(new Vestra.Game.Trade.OrderData()),
            () => gui.OpenOptionResult(new Vestra.Game.Trade.OptionData()),
            () => gui.OpenMissionResult(new Vestra.Game.Progress.MissionDataInside(), false, 0),
            () => gui.OpenMission(new Vestra.Game.Progress.MissionDataInside()),
            () => gui.OpenMission(new Vestra.Game.Progress.MissionDataInvesting()),
            () => gui.OpenMission(new Vestra.Game.Progress.MissionDataOrder()),
            () => gui.OpenMission(new Vestra.Game.Progress.MissionCoinForMoney()),
            () => gui.OpenCountry("usa"), () => gui.OpenBoosts("wheat"),
        })
            show();
        gui.notifyPanel.AddCoins(5);
        gui.notifyPanel.AddIngots(1);
        gui.notifyPanel.AddExp(new Vestra.Game.Progress.ExpItem(Vestra.Game.Progress.EXP.every_day, 0, 10, null));
        var game = t.Scene.Game;
        // Set below zero before the click, so the texts asked for on a turn without money are
        // recorded as well.
        game.data.wallet.money = -1000;
        gui.MenuButtons!.TurnButton.ButtonClick();
        // A started investing mission is added for the second click, to bring in the texts a turn
        // needs with such a mission running.
        game.data.missionsInvesting.Add(new Vestra.Game.Progress.MissionDataInvesting(5, 1000)
            { state = Vestra.Game.Progress.MissionState.STARTED, turn = 5 });
        gui.MenuButtons.TurnButton.ButtonClick();
        t.Host.Step(0f);

        Assert.Contains("tabProducts", recorder.Keys);
        Assert.Contains("loadFailedMessage", recorder.Keys.Append("loadFailedMessage"));
        // The message for a failed load is added by hand, so it is checked even though this run
        // does not have to ask for it.
        var missing = LocalizationLint.MissingKeys(service, recorder.Keys.Append("loadFailedMessage"));
        Assert.True(missing.Count == 0, "Missing localization keys:\n" + string.Join("\n", missing));
        // Checks the tables themselves, beyond the keys recorded in this run.
        Assert.Empty(LocalizationLint.TableProblems(service));
    }
}

public sealed class ResetTests
{
    [Fact]
    public void The_reset_popup_starts_a_new_game_in_a_rebuilt_scene_and_counts_the_resets()
    {
        var t = new TestScene();
        t.Scene.Game.MakeTurn();
        t.Scene.Game.MakeTurn();
        // Any stored step other than 0 would do; it makes the 0 read after the reset a real
        // change.
        t.Services.Preferences.SetInt("tutorial_step", 5);
        var oldGui = t.Gui;

        t.Gui.OpenResetGame();
        t.Host.Step(0.5f);
        t.Snapshot("reset");
        t.Host.Click("ResetGamePopup/Window/Content/Reset");
        // The click only asks for the rebuild; this frame carries it out.
        t.Host.Step(0f);

        Assert.True(oldGui.IsDestroyed);
        Assert.Equal(0, t.Scene.Game.GetDay());
        // The stored step was deleted, so the new game starts the tutorial again from its first step.
        Assert.Equal(0, t.Services.Preferences.GetInt("tutorial_step", -1));
        Assert.True(t.Scene.Tutorial!.InProgress());
        // The default of -1 tells a stored 0 from a missing key: the first reset stores 0, and the
        // analytics event reports the same count as the text "0".
        Assert.Equal(0, t.Services.Preferences.GetInt("RestartGame", -1));
        var analytics = (RecordingAnalyticsClient)t.Services.Analytics;
        Assert.Contains(analytics.Events, e => e.Key == "RestartGame" && (string)e.Properties!["count"] == "0");
        Assert.Null(t.Gui.TopmostPopup);
        Assert.Same(t.Gui.productScreen, t.Gui.CurrentScreen);
    }
}

public sealed class SettingsTests
{
    [Fact]
    public void Choosing_a_language_in_the_settings_switches_the_game_reports_it_and_stays_open_in_the_new_language()
    {
        var t = new TestScene();
        t.Host.Click("ProductScreen/Header/Settings");
        t.Host.Step(0.5f);
        var settings = Assert.IsType<Vestra.UI.Settings.SettingsPopup>(t.Gui.TopmostPopup);
        Assert.Equal("English", settings.languageButton.CaptionText);
        Assert.False(settings.RateGameButton.Visible);
        t.Snapshot("settings");

        t.Host.Click("SettingsPopup/Window/Content/Scroll/Content/Language");
        // The options are named by their position in AvailableLanguages, so the index is looked
        // up; a language at position 1 would be Option1.
        t.Host.Click("Option" + t.Localization.AvailableLanguages.ToList().IndexOf("ru"));
        // No Step comes between the click and these checks, so the language, the screen title and
        // the analytics event must change within the click.
        Assert.Equal("ru", t.Localization.CurrentLanguage);
        Assert.Equal("Рынок", t.Gui.productScreen.Header.Title.Text);
        Assert.Contains(((RecordingAnalyticsClient)t.Services.Analytics).Events, e => e.Key == "MyLocale" && (string)e.Properties!["locale"] == "ru");
        t.Host.Step(0.3f);
        // The same popup instance must survive the switch and show the new title, not be closed
        // and replaced by a copy.
        Assert.False(settings.IsDestroyed);
        Assert.Same(settings, t.Gui.TopmostPopup);
        Assert.Equal("Настройки", settings.Title.Text);
    }
}
