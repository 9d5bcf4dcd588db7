using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Game.Services;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Adverts;

namespace Vestra.UI.Tests.Gui;

/// <summary>The scene's wiring of the platform services: start order, adverts on its root, pause and quit, saves that fail.</summary>
public sealed class SceneServicesTests
{
    /// <summary>Preferences whose Save fails like a full disk while <see cref="Failing"/> is set.</summary>
    private sealed class FlakyPreferences : MemoryPreferences
    {
        public bool Failing { get; set; }

        /// <summary>
        /// The throw comes before base.Save(), so a failing call never reaches the in-memory save
        /// and does not raise its SaveCount.
        /// </summary>
        public override void Save()
        {
            if (Failing) throw new IOException("No space left on device");
            base.Save();
        }
    }

    private static PlatformServices Services(IPreferences? preferences = null) => new()
    {
        Preferences = preferences ?? new MemoryPreferences(),
        Random = new SeededRandom(3),
        Clock = new ManualClock(new DateTime(2026, 1, 31, 12, 0, 0)),
        Analytics = new RecordingAnalyticsClient(),
        Notifications = new RecordingNotificationService(),
        ServiceSettings = new ServiceSettings { ads = { breakSeconds = 2f } },
    };

    [Fact]
    public void The_first_frame_starts_analytics_adverts_and_the_reminder_and_pause_and_quit_are_reported_and_saved()
    {
        var services = Services();
        var t = new TestScene(services);
        var analytics = (RecordingAnalyticsClient)services.Analytics;
        var notifications = (RecordingNotificationService)services.Notifications;

        Assert.Equal("Session start", analytics.EventKeys.First());
        Assert.Contains("Launch first time", analytics.EventKeys);
        Assert.NotNull(t.Scene.Ads);
        // The reminder manager replaced the controller's reminder with a localized one.
        var reminder = Assert.Single(notifications.Scheduled.Values);
        var titles = Enumerable.Range(1, NotificationsManager.TEXT_COUNT).Select(n => t.Localization.Translate(NotificationsManager.TITLE_KEY + n));
        Assert.Contains(reminder.Title, titles);

        t.Scene.OnPause(true);
        Assert.True(services.Preferences.HasKey("data_v2"));
        t.Scene.OnPause(false);
        services.Preferences.DeleteKey("data_v2");
        t.Scene.OnQuit();
        Assert.True(services.Preferences.HasKey("data_v2"));
        Assert.Equal(new[] { "Hide", "Hide", "Session end" }, analytics.EventKeys.TakeLast(3));
    }

    [Fact]
    public void An_advert_request_shows_the_break_on_the_scene_and_pays_after_a_rebuild_too()
    {
        var t = new TestScene(Services());
        for (var generation = 0; generation < 2; generation++)
        {
            t.Host.Step(0.2f); // initialisation and the loads finish on the root's timers
            var rewards = 0;
            t.Scene.Ads!.ShowRewardedAd("REWARD_BONUS", () => rewards++);
            t.Host.Step(0.1f);
            Assert.Contains(t.Scene.Root.Overlay.Children, c => c.Name == RewardedBreak.CardName);
            Assert.True(t.Scene.AdBreak.IsShowing);

            // (Past the moment a button that comes up under the resting pointer ignores presses: the second
            // round's button appears where the first round's click left the pointer.)
            t.Host.Step(2.2f + Vestra.UI.Toolkit.UiRoot.AppearGuardSeconds);
            t.Host.Click(RewardedBreak.ButtonName);
            t.Host.Step(0.1f);
            Assert.Equal(1, rewards);
            Assert.False(t.Scene.AdBreak.IsShowing);

            // A reset builds a new root: the advert manager must follow it.
            t.Scene.Rebuild();
            t.Host.Step(0f);
        }
    }

    [Fact]
    public void A_save_that_fails_is_told_once_the_game_keeps_running_and_the_next_trigger_tries_again()
    {
        var prefs = new FlakyPreferences();
        var t = new TestScene(Services(prefs));
        var message = t.Localization.Translate("saveFailedMessage");
        int Told() => t.Gui.notifyPanel.Messages.Count(m => m == message);

        prefs.Failing = true;
        t.Scene.Game.MakeTurn();
        t.Scene.OnPause(true);
        t.Scene.Game.MakeTurn();
        Assert.Equal(1, Told());
        Assert.Equal(2, t.Scene.Game.GetDay());

        prefs.Failing = false;
        var saves = prefs.SaveCount;
        t.Scene.OnQuit();
        Assert.Equal(saves + 1, prefs.SaveCount);
        Assert.Equal(1, Told());

        // After a save that worked, a new failure is worth telling again.
        prefs.Failing = true;
        t.Scene.Game.MakeTurn();
        Assert.Equal(2, Told());
    }

    [Fact]
    public void Preferences_that_were_moved_aside_are_told_once_even_after_a_rebuild()
    {
        var services = Services();
        var scene = new GameScene(services, new Vestra.Game.Localization.LocalizationService(services.Preferences, "en-US"))
        {
            PreferencesWereReset = true,
        };
        var host = new Vestra.UI.Toolkit.Hosting.HeadlessHost(scene, () => scene.Root);
        host.Step(0f);
        var message = scene.Localization.Translate("loadFailedMessage");
        Assert.Equal(1, scene.Gui.notifyPanel.Messages.Count(m => m == message));

        scene.Rebuild();
        host.Step(0f);
        Assert.DoesNotContain(message, scene.Gui.notifyPanel.Messages);
    }
}
