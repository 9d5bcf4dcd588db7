/*
 * Runs popups inside a complete test scene and judges them by what they leave in the game, the
 * preferences, the analytics events and the opened links. A test normally calls Open, which builds
 * the scene over the fakes held in fields and makes the adverts ready, then Shown, which opens a
 * popup and steps past its opening animation. Clicks by node path or direct handler calls follow,
 * with host steps in between so that animations and closing can finish. The fakes outlive a scene,
 * so a second Open acts as a restart with the stored data. A separate snapshot test walks through
 * several popups to capture their frames.
 */
using Vestra.Game.Core;
using Vestra.Game.Localization;
using Vestra.Game.Platform;
using Vestra.Game.Progress;
using Vestra.Game.Services;
using Vestra.UI.Finance;
using Vestra.UI.Settings;
using Vestra.UI.Common;
using Vestra.UI.Tests.Gui;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;
using Vestra.UI.Tutorial;
using Vestra.UI.Debug;

namespace Vestra.UI.Tests.Popups;

/// <summary>
/// The daily bonus, settings, rating, reset, info and money-blocker popups and the debug menu, over a
/// whole headless game with a stepped clock, a scripted random source and scripted advert services.
/// </summary>
public sealed class SmallPopupsTests
{
    /// <summary>
    /// A fixed moment lets the bonus wait be checked to the single tick.
    /// </summary>
    private static readonly DateTime Start = new(2026, 1, 15, 12, 0, 0);

    private readonly ScriptedPrimaryAdService _primary = new();
    private readonly ScriptedSecondaryAdService _secondary = new();
    /// <summary>
    /// Tests queue in Ints the draws they depend on, in the order in which the game will ask for
    /// them.
    /// </summary>
    private readonly ScriptedRandom _random = new(new SeededRandom(3));
    private readonly ManualClock _clock = new(Start);
    private readonly RecordingAnalyticsClient _analytics = new();
    private readonly RecordingLinkOpener _links = new();
    /// <summary>
    /// Shared by the scenes of one test, which is how a second Open sees the bonus time, rating
    /// count and tutorial step left by the first.
    /// </summary>
    private readonly MemoryPreferences _prefs = new();
    private readonly RecordingNotificationService _notifications = new();
    /// <summary>
    /// Null until a test calls Open or builds a scene itself; Game, Gui, Popup, Shown and WatchAd
    /// all read it, so none of them may be used earlier.
    /// </summary>
    private TestScene _t = null!;

    /// <summary>The addresses of a shipped game that has them all (the defaults have none).</summary>
    internal static readonly LinkSettings ConfiguredLinks = new()
    {
        rateLink = "https://store.example/rate",
        telegramChannel = "https://t.me/example_channel",
        iconCredits = "https://icons.example/credits",
    };

    /// <summary>
    /// Holds the expected addresses for the link assertions. Static fields are initialised in
    /// textual order, so this must stay below ConfiguredLinks or it would be built from null.
    /// </summary>
    private static readonly AppLinks Configured = AppLinks.FromSettings(ConfiguredLinks, null);


    /// <summary>
    /// An omitted argument falls back to the configured links and the recording opener, so only a
    /// test about missing links or a host that opens nothing has to pass its own.
    /// </summary>
    private PlatformServices NewServices(LinkSettings? links = null, ILinkOpener? opener = null) => new()
    {
        Preferences = _prefs,
        Random = _random,
        Clock = _clock,
        Analytics = _analytics,
        Notifications = _notifications,
        Links = opener ?? _links, // the scene hands the configured addresses and this opener to the views
        ServiceSettings = new ServiceSettings { links = links ?? ConfiguredLinks },
    };

    /// <summary>A game scene over the shared preferences and clock, started unless told; adverts ready.</summary>
    private TestScene Open(bool start = true, bool tutorial = false, bool debugTools = false)
    {
        // Starting is held back here so that the adverts can be prepared first. The language
        // service gets preferences of its own, which keeps the chosen language out of _prefs.
        _t = new TestScene(NewServices(), new LocalizationService(new MemoryPreferences(), "en-US"), start: false, tutorial: tutorial,
            primaryAds: _primary, secondaryAds: _secondary, debugTools: debugTools);
        var ads = _t.Scene.Ads;
        // The order matters: the service starts, its initialization is completed, Update lets the
        // scene react, and only then are the requested adverts marked as loaded.
        ads.Start();
        _primary.CompleteInitialization();
        ads.Update();
        foreach (var ad in _primary.Ads) ad.FinishLoad();
        // A step of zero seconds runs the start-up, including the check for a due bonus, without
        // moving any animation on.
        if (start) _t.Host.Step(0f);
        return _t;
    }

    /// <summary>
    /// Looked up through the scene on each use, so after a reset or a second Open the tests see the
    /// current game and not a stale one.
    /// </summary>
    private TradingGame Game => _t.Scene.Game;
    private GameShell Gui => _t.Gui;

    /// <summary>
    /// Takes the last popup of the type that is not yet destroyed. One that is still closing
    /// counts, so a test that closes a popup and expects another must first step until the old one
    /// is gone.
    /// </summary>
    private T? Popup<T>() where T : PopupController =>
        Gui.Popups.Layer.Find("DynamicPopups")!.Children.OfType<T>().LastOrDefault(p => !p.IsDestroyed);

    private T Shown<T>(Action show) where T : PopupController
    {
        show();
        // The extra 0.1 second carries the popup past its opening time, so that callers get one
        // that is fully open and ready for clicks.
        _t.Host.Step(PopupController.OpenSeconds + 0.1f);
        var popup = Popup<T>();
        Assert.NotNull(popup);
        Assert.True(popup!.IsOpen);
        return popup;
    }

    /// <summary>
    /// Pairs each event with its first property value as text, or with null when it has no
    /// properties; further properties are not looked at.
    /// </summary>
    private List<(string Key, string? Value)> EventsNamed(string key) =>
        _analytics.Events.Where(e => e.Key == key)
            .Select(e => (e.Key, e.Properties is { Count: > 0 } p ? p.Values.First()?.ToString() : null)).ToList();

    /// <summary>
    /// Plays the newest advert of a placement to its end. The reward is earned before the advert
    /// closes, and the scene's advert object then needs an Update to handle both. A placement
    /// without an advert fails here with a null reference.
    /// </summary>
    private void WatchAd(string tag)
    {
        var ad = _primary.Latest("desktop/" + tag)!;
        ad.EarnReward();
        ad.Close();
        _t.Scene.Ads!.Update();
    }

    // ---- daily bonus: when it is due ------------------------------------------------------------

    [Fact]
    public void First_start_stores_the_moment_and_shows_no_bonus_until_more_than_two_hours_later()
    {
        // With nothing stored, the first start only writes the current time, from which the wait
        // is counted.
        Open();
        Assert.Null(Popup<DailyBonusPopup>());
        Assert.Equal(DailyBonus.Encode(Start).ToString(System.Globalization.CultureInfo.InvariantCulture), _prefs.GetString(DailyBonus.PREFS_KEY));

        // The limit is strict: exactly two hours is still too early, and one tick more is enough.
        _clock.Now = Start.AddHours(2);
        Assert.False(DailyBonusPopup.IsReadyToShow(Game));
        _clock.Now = Start.AddHours(2).AddTicks(1);
        Assert.True(DailyBonusPopup.IsReadyToShow(Game));

        // A start after the wait shows it, and the showing restarts the wait.
        Open();
        Assert.NotNull(Popup<DailyBonusPopup>());
        // The clock has not moved since the popup appeared, so the bonus can be unready only
        // because showing it stored a new moment.
        Assert.False(DailyBonusPopup.IsReadyToShow(Game));
    }

    [Fact]
    public void During_the_tutorial_no_bonus_at_start_up_nor_on_day_25()
    {
        // A bonus stored one day earlier is long due, so only the running tutorial can be holding
        // it back.
        _prefs.SetString(DailyBonus.PREFS_KEY, DailyBonus.Encode(Start).ToString(System.Globalization.CultureInfo.InvariantCulture));
        _clock.Now = Start.AddDays(1);
        Open(tutorial: true); // a new game runs the tutorial from its first step
        Assert.Null(Popup<DailyBonusPopup>());
        // Setting day 24 and making one turn reaches day 25, which outside the tutorial forces a
        // bonus.
        Game.data.day = 24;
        Game.MakeTurn();
        Assert.Equal(25, Game.GetDay());
        Assert.Null(Popup<DailyBonusPopup>());
    }

    [Fact]
    public void Day_25_forces_the_bonus_minutes_after_the_last_one_and_restarts_the_wait()
    {
        Open();
        Gui.debugMenu.ShowDailyBonus();
        var first = Popup<DailyBonusPopup>()!;
        // The first popup must be closed and destroyed before the turn, otherwise the later lookup
        // could find it instead of a new one.
        first.Close();
        _t.Host.Step(1f);
        // Five minutes is far inside the two-hour wait, so a popup now can come only from the rule
        // for day 25.
        _clock.Now = Start.AddMinutes(5);
        Game.data.day = 24;
        Game.MakeTurn();
        Assert.NotNull(Popup<DailyBonusPopup>());
        Assert.Equal(DailyBonus.Encode(_clock.Now).ToString(System.Globalization.CultureInfo.InvariantCulture), _prefs.GetString(DailyBonus.PREFS_KEY));
    }

    // ---- daily bonus: cases, advert, collecting -------------------------------------------------

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Any_case_opens_the_reward_drawn_at_opening_then_the_buttons_appear(int caseNumber)
    {
        Open();
        // The reward is drawn when the popup opens: the first number picks the kind and the second
        // the amount. Both are queued after Open, so that start-up cannot use them up, and before
        // the popup is shown.
        _random.Ints.Enqueue(3);   // ingots
        _random.Ints.Enqueue(7);   // seven of them
        var popup = Shown<DailyBonusPopup>(() => Gui.OpenDailyBonus());
        Assert.Equal(1, popup.rewardType);
        Assert.Equal(7f, popup.rewardValue);
        Assert.False(popup.adsBonusButton.Visible);
        Assert.False(popup.getButton.Visible);
        Assert.Equal("Get X2", popup.bonusButtonLabel.Text);

        // The case number plays no part in the reward: all three cases must reveal the same 7
        // ingots.
        _t.Host.Click($"DailyBonusPopup/Window/Content/CasesBox/Cases/Case{caseNumber}");
        Assert.True(popup.Opened);
        // Checks both sides of the delay: 0.2 seconds before its end the buttons are still hidden,
        // and 0.4 seconds later, 0.2 past it, they are visible.
        _t.Host.Step(DailyBonusPopup.ButtonsDelay - 0.2f);
        Assert.False(popup.getButton.Visible);
        _t.Host.Step(0.4f);
        Assert.True(popup.adsBonusButton.Visible);
        Assert.True(popup.getButton.Visible);
        _t.Host.Step(1f);
        Assert.Equal(1f, popup.caseOpened.Alpha, 3);
        Assert.Equal(1f, popup.rewardGO.Scale.X, 2);
        Assert.Equal("7", popup.rewardValueText.Text);
        Assert.Equal(7f, popup.rewardValue);
    }

    [Fact]
    public void The_advert_doubles_7_ingots_to_14_and_collecting_books_and_reports_them()
    {
        Open();
        // A draw of 4 gives ingots just as 3 does in the test above, and the second number again
        // sets the amount to 7.
        _random.Ints.Enqueue(4);
        _random.Ints.Enqueue(7);
        var popup = Shown<DailyBonusPopup>(() => Gui.OpenDailyBonus());
        popup.CaseClick(2);
        _t.Host.Step(DailyBonusPopup.ButtonsDelay + 0.1f);
        // Read just before the advert, so the later difference of 14 is due to the collected
        // reward alone.
        var ingots = Game.walletManager.GetIngots();

        _t.Host.Click("DailyBonusPopup/Window/Content/AdsButton");
        WatchAd(DailyBonusPopup.AdTag);
        _t.Host.Step(0.1f);
        Assert.False(popup.adsBonusButton.Visible);
        // The label keeps the base amount with the factor, "7 X2", while rewardValue already holds
        // the 14 that will be booked.
        Assert.Equal("7 X2", popup.rewardValueText.Text);
        Assert.Equal(14f, popup.rewardValue);

        _t.Host.Click("DailyBonusPopup/Window/Content/GetButton");
        Assert.Equal(ingots + 14, Game.walletManager.GetIngots());
        // The array comparison also proves that the event is sent once, with the doubled amount
        // and under the name of the currency.
        Assert.Equal(new[] { ("DailyBonus", (string?)"14") }, EventsNamed("DailyBonus"));
        Assert.Equal(new[] { "ingots" }, _analytics.Events.Single(e => e.Key == "DailyBonus").Properties!.Keys);
        _t.Host.Step(1f);
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void Closing_without_collecting_pays_nothing_and_a_late_advert_reward_is_dropped()
    {
        Open();
        // A draw of 9 gives a single coin, and no second number is queued for an amount.
        _random.Ints.Enqueue(9);   // one coin
        var popup = Shown<DailyBonusPopup>(() => Gui.OpenDailyBonus());
        popup.CaseClick(1);
        _t.Host.Step(DailyBonusPopup.ButtonsDelay + 0.1f);
        var coins = Game.walletManager.GetCoins();
        // The advert is requested while the popup is open but rewarded only after it has closed
        // and a second has passed, so the reward arrives with nobody left to collect it.
        popup.AdsClick();
        popup.Close();
        _t.Host.Step(1f);
        WatchAd(DailyBonusPopup.AdTag);
        Assert.Equal(coins, Game.walletManager.GetCoins());
        Assert.Empty(EventsNamed("DailyBonus"));
    }

    [Fact]
    public void Once_a_reward_is_revealed_only_collecting_leaves_and_the_reward_is_saved_at_once()
    {
        Open();
        _random.Ints.Enqueue(9);   // one coin
        var popup = Shown<DailyBonusPopup>(() => Gui.OpenDailyBonus());
        // Until a case is opened the popup may be left freely; the same two ways out are tried
        // again after the reveal.
        Assert.True(popup.CloseButton.Visible && popup.ClosesOnEscape);

        popup.CaseClick(1);
        _t.Host.Step(DailyBonusPopup.ButtonsDelay + 1.5f);
        _t.Snapshot("daily-bonus-revealed");
        Assert.False(popup.CloseButton.Visible);
        _t.Host.Key(UiKey.Escape);
        _t.Host.Step(1f);
        Assert.True(popup.IsOpen);
        // Nor does a click on the dim beside the window.
        Assert.False(popup.ClosesOnOutsideClick);
        // Aims 10 units outside the window's edge at its horizontal centre, which hits the dim and
        // not the window.
        _t.Host.ClickAt(new System.Numerics.Vector2(popup.window.WorldRect.Center.X, popup.window.WorldRect.Y - 10));
        _t.Host.Step(1f);
        Assert.True(popup.IsOpen);

        // The expected coin is looked for in the JSON held by the preferences, not in the running
        // game, because only that shows it was written.
        var coins = Game.walletManager.GetCoins();
        _t.Host.Click("DailyBonusPopup/Window/Content/GetButton");
        // Written at once: a game closed now without a save keeps the coin.
        Assert.Equal(coins + 1, SaveData.FromJson(_prefs.GetString("data_v2")).wallet.coins);
    }

    [Fact]
    public void An_advert_reward_is_saved_when_it_is_booked()
    {
        Open();
        // The negative balance makes the sum easy to follow: after the advert the saved money must
        // be -500 plus the offer, with no explicit save call in between.
        Game.data.wallet.money = -500;
        var popup = Shown<MoneyBlockerPopup>(Gui.OpenMoneyBlocker);
        var offer = popup.bonusMoney;
        popup.AdsClick();
        WatchAd(MoneyBlockerPopup.AdTag);
        _t.Host.Step(0.1f);
        Assert.Equal(-500 + offer, SaveData.FromJson(_prefs.GetString("data_v2")).wallet.money);
    }

    // ---- settings and rating --------------------------------------------------------------------

    [Theory]
    [InlineData(300, null, false)]
    [InlineData(301, 150, true)]
    [InlineData(301, 100000, false)]
    public void The_settings_offer_the_rating_after_day_300_until_stars_were_given(int day, int? rate, bool shown)
    {
        // A null rate leaves the key unset. The two rows for day 301 differ only in the stored
        // number, so that number alone decides whether the button shows.
        if (rate is { } r) _prefs.SetInt(RatingCountdown.RateKey, r);
        Open();
        Game.data.day = day;
        var popup = Shown<SettingsPopup>(Gui.OpenSettings);
        Assert.Equal(shown, popup.RateGameButton.Visible);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Stars_end_the_requests_and_only_4_or_5_open_the_store_page(int stars, bool opensStore)
    {
        // Starts from an unfinished count, so the Rated value found afterwards must have been
        // written by the click on the star.
        _prefs.SetInt(RatingCountdown.RateKey, 5);
        Open();
        var popup = Shown<RateGamePopup>(() => Gui.OpenRateGame());
        _t.Host.Click($"RateGamePopup/Window/Content/StarsBox/Stars/Star{stars}");
        Assert.Equal(RatingCountdown.Rated, _prefs.GetInt(RatingCountdown.RateKey));
        Assert.False(Game.ratingCountdown.CanStillRate());
        // Three stars must leave the list of opened links empty; four or five open the rating
        // address exactly once.
        Assert.Equal(opensStore ? new[] { Configured.RateLink } : Array.Empty<string>(), _links.Opened);
        Assert.Equal(new[] { ("Rate", (string?)stars.ToString()) }, EventsNamed("Rate"));
        _t.Host.Step(1f);
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void The_rating_countdown_asks_on_the_202nd_turn_then_every_fourth_and_later_lets_1001_pass()
    {
        Open();
        // ReadyToShow counts a turn on each call, so the query must run exactly once, which ToList
        // ensures. The numbers it keeps are the turns that asked: 202, then 206 and 210.
        var asked = Enumerable.Range(1, 210).Where(_ => Game.ratingCountdown.ReadyToShow()).ToList();
        Assert.Equal(new[] { 202, 206, 210 }, asked);

        var popup = Shown<RateGamePopup>(() => Gui.OpenRateGame());
        _t.Host.Click("RateGamePopup/Window/Content/Later");
        // Postponing replaces the running count with the Later value, so the next count of turns
        // begins afresh from there.
        Assert.Equal(RatingCountdown.Later, _prefs.GetInt(RatingCountdown.RateKey));
        // 1001 turns pass without a request; the one after asks.
        Assert.Equal(1002, Enumerable.Range(1, 1100).First(_ => Game.ratingCountdown.ReadyToShow()));
        Assert.True(Game.ratingCountdown.CanStillRate());
        _t.Host.Step(1f);
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void Choosing_a_language_reports_it_and_switches_but_the_first_selection_does_not()
    {
        Open();
        var popup = Shown<SettingsPopup>(Gui.OpenSettings);
        // Filling the language list selects the current language while the popup opens, and that
        // selection must not be reported as a choice by the player.
        Assert.Empty(EventsNamed("MyLocale"));
        var l10n = _t.Localization!;
        // Takes any language other than the current one, because choosing the same one again would
        // switch nothing.
        var target = l10n.AvailableLanguages.First(c => c != l10n.CurrentLanguage);
        popup.languageButton.SelectedIndex = l10n.AvailableLanguages.ToList().IndexOf(target);
        Assert.Equal(target, l10n.CurrentLanguage);
        Assert.Equal(new[] { ("MyLocale", (string?)target) }, EventsNamed("MyLocale"));
        Assert.True(popup.IsOpen && !popup.IsClosing);
    }

    [Fact]
    public void Display_choices_apply_at_once_persist_and_come_back_in_a_new_popup()
    {
        Open();
        var prefs = _prefs;   // without a host of its own, the choices live in the game's preferences
        var changed = new List<string>();
        _t.Scene.HostSettings.Changed += changed.Add;
        var popup = Shown<SettingsPopup>(Gui.OpenSettings);
        popup.FrameRate.SelectedIndex = 1;
        popup.Fullscreen.IsOn = true;
        popup.ReduceMotion.IsOn = true;
        popup.ColorBlind.IsOn = true;
        popup.WindowSizeDropdown.SelectedIndex = 2;
        popup.UiScale.SelectedIndex = 4;
        Assert.Equal(60, _t.Scene.HostSettings.FrameRate);
        // The list is compared in full, so each setter must announce its change once, in the order
        // of the assignments above.
        Assert.Equal(new[] { "FrameRate", "Fullscreen", "ReduceMotion", "ColorBlind", "WindowSizeIndex", "UiScale" }, changed);

        // A second reader over the same preferences can know the values only if they were stored.
        // Index 1 of the frame rates stands for 60 and index 4 of the scales for 1.5.
        var reread = new PreferencesHostSettings(prefs);
        Assert.Equal((60, true, true, true, 2, 1.5f),
            (reread.FrameRate, reread.Fullscreen, reread.ReduceMotion, reread.ColorBlind, reread.WindowSizeIndex, reread.UiScale));
        popup.Close();
        _t.Host.Step(1f);
        var again = Shown<SettingsPopup>(Gui.OpenSettings);
        Assert.Equal(1, again.FrameRate.SelectedIndex);
        Assert.True(again.Fullscreen.IsOn);
        Assert.True(again.ColorBlind.IsOn);
    }

    [Fact]
    public void The_window_size_list_marks_the_real_size_and_every_pick_from_it_sets_the_size()
    {
        Open();
        var host = (PreferencesHostSettings)_t.Scene.HostSettings;
        var real = (Width: 1280, Height: 720);
        // The lambda captures the variable, not its value, so assigning real further down acts
        // like the player resizing the window.
        host.WindowSizeSource = () => real;
        var changed = new List<string>();
        host.Changed += changed.Add;
        var hd = host.WindowSizes.ToList().FindIndex(s => s.Width == 1280 && s.Height == 720);
        Assert.NotEqual(hd, host.WindowSizeIndex); // stored: the default portrait size; the window was opened larger

        var popup = Shown<SettingsPopup>(Gui.OpenSettings);
        Assert.Equal(hd, popup.WindowSizeDropdown.SelectedIndex);
        Assert.Equal("1280 × 720", popup.WindowSizeDropdown.Caption.Text);

        // Resized by hand to a size that is no choice: the stored size stays marked, and picking it resizes.
        popup.Close();
        // Lets the old popup finish closing, so that the next one is built anew and reads the
        // window size again.
        _t.Host.Step(1f);
        real = (1000, 700);
        popup = Shown<SettingsPopup>(Gui.OpenSettings);
        var stored = host.WindowSizeIndex;
        Assert.Equal(stored, popup.WindowSizeDropdown.SelectedIndex);
        // The first click unfolds the list and the second picks the entry already marked. Even so
        // the pick must raise a change, because the real window has another size.
        _t.Host.Click("SettingsPopup/Window/Content/Scroll/Content/WindowSize/Value");
        _t.Host.Click("Option" + stored);
        Assert.Equal(new[] { "WindowSizeIndex" }, changed);
        Assert.Equal(stored, host.WindowSizeIndex);
    }

    [Fact]
    public void The_fullscreen_switch_follows_a_change_made_outside_the_open_popup()
    {
        Open();
        var popup = Shown<SettingsPopup>(Gui.OpenSettings);
        Assert.False(popup.Fullscreen.IsOn);
        _t.Scene.HostSettings.Fullscreen = true;   // what F11 does on the desktop
        // The switch follows the host's setting directly, with no step of the scene in between.
        Assert.True(popup.Fullscreen.IsOn);
        _t.Scene.HostSettings.Fullscreen = false;
        Assert.False(popup.Fullscreen.IsOn);
        popup.Close();
        _t.Host.Step(1f);
        _t.Scene.HostSettings.Fullscreen = true;   // a closed popup no longer listens
        Assert.False(popup.Fullscreen.IsOn);
    }

    [Fact]
    public void The_links_open_only_the_fixed_addresses()
    {
        Open();
        var popup = Shown<SettingsPopup>(Gui.OpenSettings);
        Assert.True(popup.Telegram.Visible && popup.Flaticon.Visible);
        // The handlers are called in a known order, since the recorded addresses are compared in
        // sequence. The empty message list shows that a successful opening stays silent.
        popup.TelegramClick();
        popup.FlaticonClick();
        Assert.Equal(new[] { Configured.TelegramUrl, Configured.FlaticonUrl }, _links.Opened);
        Assert.Empty(_t.Gui.notifyPanel.Messages);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("   ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://icons.example/credits", false)]
    public void A_link_without_a_usable_address_has_no_button(string iconCredits, bool hostOpensLinks)
    {
        // As read from services.json: addresses are trimmed.
        var json = new System.Text.Json.Nodes.JsonObject
        {
            ["links"] = new System.Text.Json.Nodes.JsonObject { ["telegramChannel"] = ConfiguredLinks.telegramChannel, ["iconCredits"] = iconCredits },
        };
        var links = ServiceSettings.Parse(json.ToJsonString()).links;
        // Built here and not through Open, which takes neither links nor an opener. The result
        // still goes into _t because Shown and Gui read it.
        _t = new TestScene(NewServices(links, hostOpensLinks ? _links : NoLinkOpener.Instance), new LocalizationService(new MemoryPreferences(), "en-US"));
        var popup = Shown<SettingsPopup>(Gui.OpenSettings);
        Assert.False(popup.Flaticon.Visible);
        Assert.Equal(hostOpensLinks, popup.Telegram.Visible); // a host that opens nothing shows no link at all
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("rating")]
    public void A_link_the_system_cannot_open_tells_the_player(string from)
    {
        // The opener notes the address and then reports failure, so one recorded attempt together
        // with the message proves that the popup tried once and told the player.
        _links.Fails = true;
        Open();
        if (from == "settings") Shown<SettingsPopup>(Gui.OpenSettings).TelegramClick();
        else
        {
            Shown<RateGamePopup>(() => Gui.OpenRateGame());
            _t.Host.Click("RateGamePopup/Window/Content/StarsBox/Stars/Star5");
        }
        Assert.Single(_links.Opened);
        Assert.Contains("The page could not be opened in your browser.", _t.Gui.notifyPanel.Messages);
    }

    // ---- reset --------------------------------------------------------------------------------

    [Fact]
    public void Each_reset_is_counted_from_0_and_starts_a_fresh_game_on_a_rebuilt_scene()
    {
        Open();
        // A stored step other than 0 gives the reset something to clear; otherwise the check for
        // step 0 would prove less.
        _prefs.SetInt(TutorialGuide.StepKey, 5);
        // Two rounds are needed to see the counter go on: the first reset stores 0 and the second
        // 1.
        for (int expected = 0; expected < 2; expected++)
        {
            // Day 40 and the extra coins make the game differ from a new one, so day 0 afterwards
            // can come only from the reset.
            Game.data.day = 40;
            Game.walletManager.AddCoins(30);
            var scene = _t.Scene;
            // The same scene object is kept and rebuilt, and its rising generation number is the
            // proof.
            var generation = scene.Generation;
            // The settings only open the confirmation popup; the game is reset by the click on
            // that popup's button after it has had a second to open.
            Shown<SettingsPopup>(Gui.OpenSettings).ResetGameClick();
            _t.Host.Step(1f);
            _t.Host.Click("ResetGamePopup/Window/Content/Reset");
            _t.Host.Step(0.1f);
            Assert.Equal(expected, _prefs.GetInt(ResetGamePopup.RestartGameKey));
            Assert.Equal(0, Game.GetDay());
            Assert.True(scene.Generation > generation);
            Assert.Null(Popup<SettingsPopup>());
            // The reset deletes the stored step; the fresh game's tutorial then starts again at step 0.
            Assert.Equal(0, _prefs.GetInt(TutorialGuide.StepKey, -1));
            // Leave the fresh game's tutorial so that the next round reaches the settings again.
            _prefs.SetInt(TutorialGuide.StepKey, TutorialGuide.FinishedStep);
            // The stored step is read when the scene is built, so marking the tutorial as finished
            // takes effect only with this rebuild.
            _t.Scene.Rebuild();
            _t.Host.Step(0.1f);
        }
        Assert.Equal(new[] { ("RestartGame", (string?)"0"), ("RestartGame", "1") }, EventsNamed("RestartGame"));
    }

    // ---- info -----------------------------------------------------------------------------------

    [Fact]
    public void Info_shows_the_first_key_as_header_and_each_further_key_followed_by_an_empty_line()
    {
        Open();
        var popup = Shown<InfoPopup>(() => Gui.OpenInfo(new[] { "infoNewsTitle", "infoNewsText", "infoMissionsText" }));
        Assert.Equal("News", popup.Header.Text);
        var l = _t.Localization!;
        // Each text is followed by two line breaks, the last one included, so the description ends
        // with an empty line. With a header key alone it is the empty string.
        Assert.Equal(l.Translate("infoNewsText") + "\n\n" + l.Translate("infoMissionsText") + "\n\n", popup.Description.Text);
        Assert.Equal("", popup.BuildDescription(new[] { "infoNewsTitle" }));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("ru-RU")]
    [InlineData("es-ES")]
    public void Every_screen_help_and_popup_text_is_translated(string language)
    {
        Open();
        _t.Localization!.SetLanguage(language);
        var keys = new[]
        {
            "infoProductsTitle", "infoProductsText", "infoNewsTitle", "infoNewsText", "infoMissionsTitle", "infoMissionsText",
            "infoEvolutionTitle", "infoEvolutionText", "dailyBonusHint", "dailyBonusCollect", "rateGameText", "rateGameLater",
            "moneyBlockerText", "moneyBlockerButton", "settingsDisplay", "settingsWindowSize", "settingsFullscreen",
            "settingsUiScale", "settingsFrameRate", "settingsReduceMotion", "settingsColorBlind", "settingsTelegram", "settingsFlaticon", "settingsVersion",
            "paneHint",
        };
        // A translation equal to its own key counts as missing. The keys are listed by hand, so a
        // new help or popup text is covered only once it is added here.
        Assert.All(keys, k => Assert.NotEqual(k, _t.Localization.Translate(k)));
    }

    // ---- money blocker --------------------------------------------------------------------------

    [Fact]
    public void The_money_blocker_closes_at_once_and_the_advert_pays_the_offer_afterwards()
    {
        Open();
        Game.data.wallet.money = -500;
        var popup = Shown<MoneyBlockerPopup>(Gui.OpenMoneyBlocker);
        var offer = Game.walletManager.GetMoneyBlockerOffer();
        Assert.Equal(offer, popup.bonusMoney);
        // Compares the target of the rolling amount, because the visible text may still be on its
        // way there.
        Assert.Equal(Formats.FormatMoney(offer), ((Vestra.UI.Common.TextMoney)popup.bonusMoneyText).TargetText);
        var money = Game.walletManager.GetAvailableMoney();
        _t.Host.Click("MoneyBlockerPopup/Window/Content/AdsButton");
        _t.Host.Step(1f);
        // The popup is already gone when the advert ends. Unlike the daily bonus, which drops a
        // late reward, this offer must still be paid.
        Assert.True(popup.IsDestroyed);
        WatchAd(MoneyBlockerPopup.AdTag);
        Assert.Equal(money + offer, Game.walletManager.GetAvailableMoney());
    }

    // ---- debug menu -----------------------------------------------------------------------------

    [Fact]
    public void Without_the_debug_switch_F12_reveals_nothing()
    {
        Open();
        // Tries every way in: the key alone, the key with Ctrl and Shift, the call that shows the
        // button, and the button's own handler. None may show anything or send an event.
        _t.Host.Key(UiKey.F12);
        _t.Host.Key(UiKey.F12, ctrl: true, shift: true);
        Gui.ShowDebugButton();
        Gui.debugMenu.DebugButtonClick();
        Assert.False(Gui.DebugButton.Visible);
        Assert.False(Gui.debugMenu.IsOpen);
        Assert.Empty(EventsNamed("Debug"));
    }

    [Fact]
    public void F12_reveals_the_debug_button_which_toggles_the_panel()
    {
        Open(debugTools: true);
        Assert.False(Gui.DebugButton.Visible);
        _t.Host.Key(UiKey.F12);
        Assert.True(Gui.DebugButton.Visible);
        Assert.Single(EventsNamed("Debug"));
        _t.Host.Step(0.1f);
        _t.Host.Click("DebugButton");
        Assert.True(Gui.debugMenu.IsOpen);
        _t.Host.Click("DebugButton");
        Assert.False(Gui.debugMenu.IsOpen);
        // With Ctrl and Shift the key opens the closed panel directly, without a click on the
        // button.
        _t.Host.Key(UiKey.F12, ctrl: true, shift: true);
        Assert.True(Gui.debugMenu.IsOpen);
    }

    [Fact]
    public void Debug_operations_add_missions_and_wallet_values_and_show_the_old_save()
    {
        Open(debugTools: true);
        var menu = Gui.debugMenu;
        var w = Game.walletManager;
        // Taken as one tuple before the debug calls, so that the three additions can be checked
        // together as differences.
        var (money, ingots, coins) = (w.GetAvailableMoney(), w.GetIngots(), w.GetCoins());
        menu.AddMoney10k();
        menu.AddIngots200();
        menu.AddCoins50();
        Assert.Equal((money + 10000, ingots + 200, coins + 50), (w.GetAvailableMoney(), w.GetIngots(), w.GetCoins()));

        var added = 0;
        Game.missionsManager.AddMissionEvent += _ => added++;
        menu.MissionInside();
        menu.MissionInvesting();
        menu.MissionOrder();
        menu.MissionCoinsForMoney();
        // Three announcements from four calls are enough, so one of them may add no mission
        // without failing the test.
        Assert.True(added >= 3, $"{added} missions were announced");

        menu.GetOldSaveString();
        // The text field sits two levels inside the box that the call makes visible. No old save
        // is stored here, so the field stays empty.
        Assert.True(menu.InputField.Parent!.Parent!.Visible);
        Assert.Equal("", menu.InputField.Text);

        // Cleared first, so that a reminder found afterwards must come from the debug call.
        _notifications.Scheduled.Clear();
        menu.ScheduleReminderNotification();
        Assert.Contains(_notifications.Scheduled.Values, n => n.Title == DebugMenu.ReminderTitle);
        // Moving the clock by a minute makes the new stored moment differ from the one written at
        // start-up, although the normal wait is far from over.
        _clock.Now = Start.AddMinutes(1);
        menu.ShowDailyBonus();
        Assert.NotNull(Popup<DailyBonusPopup>());
        Assert.Equal(DailyBonus.Encode(_clock.Now).ToString(System.Globalization.CultureInfo.InvariantCulture), _prefs.GetString(DailyBonus.PREFS_KEY));
    }
}

/// <summary>Records the addresses asked for instead of opening them.</summary>
internal sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();

    /// <summary>Every open fails, as when the system has no browser.</summary>
    public bool Fails { get; set; }

    public bool Open(string address)
    {
        // Noted before the result is returned, so failed attempts are recorded as well and tests
        // can count them.
        Opened.Add(address);
        return !Fails;
    }
}

/// <summary>Frames of the small popups for looking at them (written only when VESTRA_SNAPSHOT_DIR is set).</summary>
public sealed class SmallPopupsSnapshots
{

    [Fact]
    public void Daily_bonus_settings_and_money_blocker_frames()
    {
        var random = new ScriptedRandom(new SeededRandom(5));
        // Only the preferences and the clock of the ready-made set are used; the random source,
        // links and settings are replaced so that the frames show known content.
        var services = PlatformServices.ForTests();
        var t = new TestScene(new PlatformServices
        {
            Preferences = services.Preferences, Random = random, Clock = services.Clock, Links = new RecordingLinkOpener(),
            ServiceSettings = new ServiceSettings { links = SmallPopupsTests.ConfiguredLinks },
        }, new LocalizationService(new MemoryPreferences(), "en-US"));
        // Queued after the scene exists, so that its start-up cannot take the numbers meant for
        // the bonus.
        random.Ints.Enqueue(0);
        random.Ints.Enqueue(3);
        t.Gui.OpenDailyBonus();
        t.Host.Step(1f);
        t.Snapshot("daily-bonus-closed");
        var bonus = t.Gui.Popups.Layer.Find("DynamicPopups")!.Children.OfType<DailyBonusPopup>().Single();
        bonus.CaseClick(3);
        t.Host.Step(4f);
        Assert.True(bonus.getButton.Visible);
        t.Snapshot("daily-bonus-opened");
        // Closed from code, because the popup hides its own close button once a reward is
        // revealed. The step after each close lets the popup go before the next one opens.
        bonus.Close();
        t.Host.Step(1f);

        // Day 320 is past the limit of 300, so the settings frame includes the rating button.
        t.Scene.Game.data.day = 320;
        t.Gui.OpenSettings();
        t.Host.Step(1f);
        t.Snapshot("settings");
        t.Gui.TopmostPopup!.Close();
        t.Host.Step(1f);

        t.Gui.OpenMoneyBlocker();
        t.Host.Step(1f);
        t.Snapshot("money-blocker");
        t.Gui.TopmostPopup!.Close();
        t.Host.Step(1f);
        t.Gui.OpenRateGame();
        t.Host.Step(1f);
        t.Snapshot("rate-game");
        t.Gui.TopmostPopup!.Close();
        t.Host.Step(1f);
        // Uses the help keys of the product screen's own header, so the frame shows a help text as
        // the player would meet it.
        t.Gui.OpenInfo(t.Gui.productScreen.Header.infoTags);
        t.Host.Step(1f);
        t.Snapshot("info");
        t.Gui.TopmostPopup!.Close();
        t.Host.Step(1f);
        t.Host.Key(UiKey.F12, ctrl: true, shift: true);
        t.Host.Step(0.2f);
        t.Snapshot("debug-menu");
    }
}
