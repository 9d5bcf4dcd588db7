/*
 * Checks AnalyticsManager: what it sends at launch, on pause and quit, and for errors written to
 * the game's log, and how it configures its client. Tests run it against a recording client and
 * compare event keys and properties in order. A started manager listens to the log, so tests that
 * start one register it through Track or Of, and Dispose releases it when the test ends. Several
 * tests clear the recorded events after Start, so that launch events do not mix with the ones
 * under test.
 */
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Game.Services;

namespace Vestra.Game.Tests.Services;

public sealed class AnalyticsManagerTests : IDisposable
{
    private readonly List<AnalyticsManager> _managers = new();

    public void Dispose()
    {
        // Some tests have already disposed their manager by now, so disposing a manager twice has
        // to be harmless.
        foreach (var manager in _managers) manager.Dispose();
    }

    /// <summary>The game's manager, released when the test ends (it listens to the log once started).</summary>
    private AnalyticsManager Track(AnalyticsManager manager)
    {
        _managers.Add(manager);
        return manager;
    }

    /// <summary>
    /// Registers the manager the game built for itself, for tests that do not construct their own.
    /// </summary>
    private AnalyticsManager Of(TestGame game)
    {
        _managers.Add(game.Game.analytics);
        return game.Game.analytics;
    }

    /// <summary>
    /// The expected week is the day of the year divided by 7, rounded down: 31 gives 4, 366 gives
    /// 52 and 1 gives 0. The second row is a leap year's last day.
    /// </summary>
    [Theory]
    [InlineData(2027, 1, 31, 31, 4, 1)]
    [InlineData(2028, 12, 31, 366, 52, 12)]
    [InlineData(2026, 1, 1, 1, 0, 1)]
    public void First_start_reports_the_launch_after_the_session_with_cohort_properties(int y, int m, int d, int day, int week, int month)
    {
        // The clock is set in the prepare step, which runs before the game is created, so nothing
        // can read another date.
        var game = new TestGame(1, s => ((ManualClock)s.Clock).Now = new DateTime(y, m, d, 9, 30, 0));
        Of(game).Start();

        Assert.Equal(["Session start", "Launch first time"], game.Analytics.EventKeys);
        Assert.Equal([("cohort_day", (long)day), ("cohort_week", (long)week), ("cohort_month", (long)month)], game.Analytics.SetOnceProperties);
        // Storing the flag, with one save, is what keeps the next start from reporting a first
        // launch again.
        Assert.Equal(1, game.Prefs.GetInt(AnalyticsManager.FIRST_START_KEY));
        Assert.Equal(1, game.Prefs.SaveCount);
    }

    /// <summary>
    /// The stored flag suppresses the launch event and the cohort properties. Starting the same
    /// manager again, through the rebuilt game, must not open a second session.
    /// </summary>
    [Fact]
    public void Later_starts_only_report_the_session_and_a_reset_keeps_the_manager()
    {
        var game = new TestGame(1, s => s.Preferences.SetInt(AnalyticsManager.FIRST_START_KEY, 1));
        var manager = Of(game);
        manager.Start();
        var again = TradingGame.Create(game.Services, manager); // a reset rebuilds the game over the same services and manager
        again.Start();
        Assert.Same(manager, again.analytics);
        again.analytics.Start();

        Assert.Equal(["Session start"], game.Analytics.EventKeys);
        Assert.Empty(game.Analytics.SetOnceProperties);
    }

    [Fact]
    public void The_client_is_configured_before_the_first_event_and_never_sees_the_key_in_events()
    {
        var game = new TestGame(1, s => { });
        var settings = new AnalyticsSettings { endpoint = "https://analytics.example/v1", apiKey = "0123456789abcdef0123456789abcdef" };
        var manager = Track(new AnalyticsManager(game.Analytics, game.Services, settings));
        manager.Start();
        manager.Dispose();
        Assert.Equal(["SetServerUrl https://analytics.example/v1", "SetLogging True", "TrackSessionEvents True", "UseAdvertisingIdForDeviceId", "Init with key"],
            game.Analytics.Configuration);
        // Events may carry no properties, hence the fallback to an empty list. The check covers
        // property values, not event keys.
        Assert.DoesNotContain(game.Analytics.Events.SelectMany(e => (IEnumerable<object>?)e.Properties?.Values ?? []), v => v.ToString()!.Contains(settings.apiKey, StringComparison.Ordinal));
    }

    /// <summary>
    /// Both levels that are sent use the event key "Error"; the level shows only in the name of the
    /// first property. The key comparison also fixes the order, with the message before the trace.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, null)]
    [InlineData(LogLevel.Warning, null)]
    [InlineData(LogLevel.Error, "Error")]
    [InlineData(LogLevel.Exception, "Exception")]
    public void Only_errors_and_exceptions_of_the_log_are_sent(LogLevel level, string? property)
    {
        var game = new TestGame();
        Of(game).Start();
        game.Analytics.Events.Clear();

        game.Services.Log.Write(level, "something happened");

        if (property is null)
        {
            Assert.Empty(game.Analytics.Events);
            return;
        }
        var (key, props) = Assert.Single(game.Analytics.Events);
        Assert.Equal("Error", key);
        Assert.Equal([property, "StackTrace:"], props!.Keys);
        Assert.Equal("something happened", props[property]);
    }

    [Fact]
    public void An_exception_sends_its_message_and_its_stack_trace_apart()
    {
        var game = new TestGame();
        Of(game).Start();
        game.Analytics.Events.Clear();
        try
        {
            // The exception is really thrown because .NET fills in the stack trace only on
            // throwing; a merely constructed one has none.
            throw new InvalidOperationException("bad state");
        }
        catch (InvalidOperationException e)
        {
            game.Services.Log.Exception(e);
        }
        var props = Assert.Single(game.Analytics.Events).Properties!;
        Assert.Equal("System.InvalidOperationException: bad state", props["Exception"]);
        Assert.StartsWith("   at ", (string)props["StackTrace:"], StringComparison.Ordinal);
        // The trace names this file inside the source tree, never where the tree lies on this machine.
        var trace = (string)props["StackTrace:"];
        Assert.Contains(" in tests/Vestra.Game.Tests/Services/AnalyticsManagerTests.cs:line ", trace, StringComparison.Ordinal);
        // Takes the part of the assembly's folder before "/tests/", so for /x/tests/y/bin it is
        // /x, and requires that the trace does not contain it.
        Assert.DoesNotContain(Path.GetDirectoryName(typeof(AnalyticsManagerTests).Assembly.Location)!.Split("/tests/")[0], trace, StringComparison.Ordinal);
    }

    [Fact]
    public void An_error_naming_a_file_in_the_home_folder_is_sent_without_it()
    {
        var game = new TestGame();
        Of(game).Start();
        game.Analytics.Events.Clear();
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        // The home folder is read from the machine at run time, so the expected "~" holds for
        // whichever user runs the test.
        game.Services.Log.Error($"Cannot use the data directory {home}/.local/share/vestra: disk full");

        var sent = (string)Assert.Single(game.Analytics.Events).Properties!["Error"];
        Assert.Equal("Cannot use the data directory ~/.local/share/vestra: disk full", sent);
    }

    [Fact]
    public void A_client_that_logs_errors_while_sending_does_not_loop()
    {
        var client = new ErrorLoggingClient();
        var game = new TestGame(1, _ => { });
        // The client has to write to the same log the manager listens to, otherwise its own error
        // could never come back as an event.
        client.Log = game.Services.Log;
        var manager = Track(new AnalyticsManager(client, game.Services, null));
        manager.Start();
        game.Services.Log.Error("first");
        manager.Dispose();
        // Only "first" is sent; the error the client logs while handling it is not. Disposing adds
        // no event either.
        Assert.Equal(["Session start", "Launch first time", "Error"], client.Keys);
    }

    private sealed class ErrorLoggingClient : IAnalyticsClient
    {
        public List<string> Keys { get; } = new();

        public Log? Log { get; set; }

        public void LogEvent(string key, OrderedDictionary<string, object>? properties)
        {
            Keys.Add(key);
            // Answers an "Error" event with another logged error, which would recurse without end
            // if the manager forwarded errors raised during sending.
            if (key == "Error") Log?.Error("could not send");
        }

        public void SetUserProperties(OrderedDictionary<string, object> values) { }
    }

    /// <summary>
    /// Only a change of the pause state sends "Hide", so true, true, false gives two. The manager
    /// is not started here, which is why no "Session start" precedes them.
    /// </summary>
    [Fact]
    public void Background_and_return_send_hide_twice_and_quitting_ends_the_session()
    {
        var game = new TestGame();
        var manager = Of(game);
        manager.OnApplicationPause(true);
        manager.OnApplicationPause(true); // no change, no event
        manager.OnApplicationPause(false);
        manager.OnApplicationQuit();
        Assert.Equal(["Hide", "Hide", "Session end"], game.Analytics.EventKeys);
    }

    [Fact]
    public void Switched_off_nothing_is_sent_at_all()
    {
        var game = new TestGame(1, _ => { });
        var manager = Track(new AnalyticsManager(game.Analytics, game.Services, new AnalyticsSettings { enabled = false }));
        manager.Start();
        manager.LogEvent("Day100");
        manager.SetUserProperty("TurnNumber", 3);
        game.Services.Log.Error("broken");
        manager.OnApplicationPause(true);
        Assert.Empty(game.Analytics.Events);
        Assert.Empty(game.Analytics.UserProperties);
        Assert.Empty(game.Analytics.Configuration);
        // The flag stays unset while analytics are off, so a later start with analytics on still
        // counts as the first launch.
        Assert.False(game.Prefs.HasKey(AnalyticsManager.FIRST_START_KEY));
    }
}
