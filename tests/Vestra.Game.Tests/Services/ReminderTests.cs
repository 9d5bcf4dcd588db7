/*
 * Checks the daily reminder: when it fires, how a new one replaces an old one, and where its texts
 * come from. Reminder keeps the id of the scheduled notification in the preferences, and most
 * tests compare that id with what the recording notification service holds. NotificationsManager
 * and the game's own start both lead to a reminder, so their order is tested as well.
 */
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Game.Services;
using Vestra.Game.Tests.Localization;

namespace Vestra.Game.Tests.Services;

public sealed class ReminderTests
{
    private readonly TestGame _game;

    /// <summary>
    /// One minute before seven in the evening, so by default the next reminder is due the same day.
    /// </summary>
    public ReminderTests() => _game = new TestGame(1, s => ((ManualClock)s.Clock).Now = new DateTime(2026, 3, 10, 18, 59, 0));

    private RecordingNotificationService Notifications => (RecordingNotificationService)_game.Services.Notifications;
    private ManualClock Clock => (ManualClock)_game.Services.Clock;

    /// <summary>
    /// Exactly 19:00 still counts as today; one minute later moves the reminder to the next day.
    /// </summary>
    [Theory]
    [InlineData(18, 59, "2026-03-10 19:00:00")]
    [InlineData(19, 0, "2026-03-10 19:00:00")]
    [InlineData(19, 1, "2026-03-11 19:00:00")]
    [InlineData(0, 0, "2026-03-10 19:00:00")]
    public void The_first_reminder_fires_at_the_next_seven_pm(int hour, int minute, string expected)
    {
        Clock.Now = new DateTime(2026, 3, 10, hour, minute, 0);
        _game.Game.reminder.Reschedule(false, "T", "X");
        var (id, sent) = Assert.Single(Notifications.Scheduled);
        Assert.Equal(expected, sent.FireTime.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(TimeSpan.FromDays(1), sent.RepeatInterval);
        Assert.Equal(("small_icon", "large_icon", true), (sent.SmallIcon, sent.LargeIcon, sent.AutoCancel));
        // The stored id must be that of the scheduled notification, since later calls use it to
        // cancel.
        Assert.Equal(id, _game.Prefs.GetInt(Reminder.PREF_NAME));
    }

    /// <summary>
    /// A stored id means a reminder is already scheduled, so an unforced call removes only the
    /// displayed notification and keeps both the schedule and the id.
    /// </summary>
    [Fact]
    public void Unforced_with_a_stored_reminder_only_clears_the_tray()
    {
        _game.Prefs.SetInt(Reminder.PREF_NAME, 42);
        Notifications.Calls.Clear();
        _game.Game.reminder.Reschedule(false, "T", "X");
        Assert.Equal(["CancelDisplayed 42"], Notifications.Calls);
        Assert.Equal(42, _game.Prefs.GetInt(Reminder.PREF_NAME));
    }

    /// <summary>
    /// Cancelling by id happens only when one is stored, while the channel is cancelled in both
    /// rows. Cancelling has to come before sending, or the new reminder on the same channel would
    /// go too.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "CancelChannel default", "Send 1 default 2026-03-10 19:00:00 T" })]
    [InlineData(true, new[] { "Cancel 42", "CancelChannel default", "Send 1 default 2026-03-10 19:00:00 T" })]
    public void Forced_cancels_a_stored_reminder_and_schedules_a_new_one(bool stored, string[] calls)
    {
        if (stored) _game.Prefs.SetInt(Reminder.PREF_NAME, 42);
        Notifications.Calls.Clear();
        _game.Game.reminder.Reschedule(true, "T", "X");
        Assert.Equal(calls, Notifications.Calls);
        Assert.Equal(1, _game.Prefs.GetInt(Reminder.PREF_NAME));
    }

    /// <summary>
    /// Either order must end with one scheduled reminder, its id stored, and a title other than the
    /// game's built-in one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_start_up_one_localized_reminder_remains_whichever_caller_runs_first(bool controllerFirst)
    {
        var manager = new NotificationsManager(LocalizationChecks.Shipped(), _game.Services);
        if (controllerFirst) _game.Game.Start();
        manager.Start();
        if (!controllerFirst) _game.Game.Start();

        var (id, reminder) = Assert.Single(Notifications.Scheduled);
        Assert.Equal(id, _game.Prefs.GetInt(Reminder.PREF_NAME));
        Assert.NotEqual(TradingGame.REMINDER_TITLE, reminder.Title);
        Assert.Contains("RegisterChannel default", Notifications.Calls);
    }

    /// <summary>
    /// Without the stored id the old reminder cannot be cancelled by number, yet the second call
    /// must not leave two that both repeat daily.
    /// </summary>
    [Fact]
    public void Starting_with_lost_preferences_leaves_one_reminder_scheduled()
    {
        _game.Game.reminder.Reschedule(false, "T", "X");
        _game.Prefs.DeleteKey(Reminder.PREF_NAME); // the preferences were lost, the schedule was not
        _game.Game.reminder.Reschedule(false, "T", "X");
        var (id, _) = Assert.Single(Notifications.Scheduled);
        Assert.Equal(id, _game.Prefs.GetInt(Reminder.PREF_NAME));
    }

    [Fact]
    public void The_title_and_text_come_from_the_same_drawn_number()
    {
        var random = new ScriptedRandom();
        // A single number is queued, and both texts must carry its suffix, so a title cannot
        // appear with the text of another number.
        random.Ints.Enqueue(7);
        var services = new PlatformServices
        {
            Preferences = new MemoryPreferences(), Random = random, Clock = new ManualClock(new DateTime(2026, 3, 10, 12, 0, 0)),
            Notifications = new RecordingNotificationService(),
        };
        var localization = LocalizationChecks.Shipped();
        new NotificationsManager(localization, services).Start();
        var sent = Assert.Single(((RecordingNotificationService)services.Notifications).Scheduled).Value;
        Assert.Equal(localization.Translate("notificationTitle_7"), sent.Title);
        Assert.Equal(localization.Translate("notificationText_7"), sent.Text);
    }

    [Fact]
    public void Every_reminder_text_exists_in_every_language()
    {
        // The texts are numbered from 1 up to and including TEXT_COUNT, with a title key and a
        // text key for each number.
        var keys = Enumerable.Range(1, NotificationsManager.TEXT_COUNT)
            .SelectMany(n => new[] { NotificationsManager.TITLE_KEY + n, NotificationsManager.TEXT_KEY + n });
        LocalizationChecks.AssertKeysExistInEveryLanguage(keys);
    }
}
