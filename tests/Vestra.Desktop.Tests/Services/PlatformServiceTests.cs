/*
 * Tests the desktop's local services: analytics written as JSON lines, scheduled notifications,
 * and the settings file that configures them. xUnit makes a new instance of the test class for
 * every test and disposes it afterwards, so the TempDir field gives each test an empty folder of
 * its own. Where the time, the way to show a notification or the environment matters, the test
 * passes a delegate or a fake, so the result does not hang on the machine. Restarts are played by
 * making a second service on the same folder.
 */
using System.Text.Json;
using Vestra.Desktop.Services.Platform;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Tests.Services;

/// <summary>
/// Owns a new folder from construction to Dispose, which deletes it with everything inside. The
/// system adds a unique ending to the prefix, so tests running side by side do not meet in one
/// folder.
/// </summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("vestra-services-").FullName;
    public void Dispose() => Directory.Delete(Path, recursive: true);
}

public sealed class JsonLinesAnalyticsClientTests : IDisposable
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// A fixed time with its own offset lets the expected text, +01:00 included, be spelled out
    /// whatever the machine's time zone.
    /// </summary>
    private static readonly DateTimeOffset Time = new(2026, 12, 22, 19, 0, 0, TimeSpan.FromHours(1));

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The default limit of 64 KiB is far above what the short tests write, so they do not rotate
    /// the file by accident; the rotation test passes 1024.
    /// </summary>
    private JsonLinesAnalyticsClient Client(long maxBytes = 64 * 1024, int maxFiles = 2) => new(_dir.Path, new Log(), maxBytes, maxFiles, () => Time);

    /// <summary>
    /// Every line is parsed by itself, so a torn line, or two run together, throws and fails the
    /// test.
    /// </summary>
    private static JsonElement[] Lines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToArray();

    [Fact]
    public void Events_and_user_properties_become_json_lines_with_typed_values()
    {
        var client = Client();
        client.LogEvent("Session start", null);
        // JSON has no number for NaN, so the value is expected back as the string "NaN" while
        // 1500.5 stays a number.
        client.LogEvent("Investment", new OrderedDictionary<string, object> { { "status", "finished" }, { "investments", 1500.5 }, { "bad", double.NaN } });
        client.SetUserProperties(new OrderedDictionary<string, object> { { "TurnNumber", 12 }, { "MoneyCurrent", "2000.00" } });
        client.SetOnceUserProperty("cohort_day", 31);
        // The file is read next, so the events must have been written out by then.
        client.Flush();

        var lines = Lines(client.FilePath);
        Assert.Equal(4, lines.Length);
        Assert.Equal("2026-12-22T19:00:00.000+01:00", lines[0].GetProperty("time").GetString());
        Assert.Equal("Session start", lines[0].GetProperty("name").GetString());
        // Null properties leave the field out altogether; a field holding null would make
        // TryGetProperty return true.
        Assert.False(lines[0].TryGetProperty("properties", out _));
        Assert.Equal(1500.5, lines[1].GetProperty("properties").GetProperty("investments").GetDouble());
        Assert.Equal("NaN", lines[1].GetProperty("properties").GetProperty("bad").GetString());
        Assert.Equal(12, lines[2].GetProperty("properties").GetProperty("TurnNumber").GetInt32());
        Assert.Equal("user_property_once", lines[3].GetProperty("type").GetString());
    }

    [Fact]
    public void The_api_key_is_never_written()
    {
        const string key = "0123456789abcdef0123456789abcdef";
        var client = Client();
        client.SetServerUrl("https://analytics.example/v1");
        client.Init(key);
        // The key goes in twice, through Init and inside an event's own text, so leaving it out of
        // the Init line alone would not pass.
        client.LogEvent("Error", new OrderedDictionary<string, object> { { "Error", "request with key " + key + " failed" } });
        client.Flush();

        var text = File.ReadAllText(client.FilePath);
        Assert.DoesNotContain(key, text, StringComparison.Ordinal);
        Assert.Contains("[redacted]", text, StringComparison.Ordinal);
        Assert.True(Lines(client.FilePath)[0].GetProperty("apiKeySet").GetBoolean());
    }

    [Fact]
    public void The_file_is_rotated_at_its_limit_and_only_a_few_old_files_are_kept()
    {
        var client = Client(maxBytes: 1024, maxFiles: 2);
        // From several threads at once, as the game's worker and frame threads may: each line whole, the file rotated on the writer.
        Parallel.For(0, 4, t =>
        {
            // Each thread logs a rising block of its own, such as 50 to 74 for thread 2, so its
            // order can be checked afterwards.
            for (var i = t * 25; i < t * 25 + 25; i++) client.LogEvent("Hide", new OrderedDictionary<string, object> { { "n", i }, { "thread", t } });
        });
        // Parallel.For has returned, so this is the last event handed over. It has no "thread"
        // property, which keeps it out of the per-thread check.
        client.LogEvent("Hide", new OrderedDictionary<string, object> { { "n", 99 } });
        // Closing the client ends the writing, so the files checked below no longer change.
        client.Dispose();

        Assert.True(new FileInfo(client.FilePath).Length <= 1024);
        Assert.True(File.Exists(client.RotatedPath(1)));
        Assert.True(File.Exists(client.RotatedPath(2)));
        Assert.False(File.Exists(client.RotatedPath(3)));
        // The last line handed over is the last written; each thread's lines keep their order across the files.
        var all = Lines(client.RotatedPath(2)).Concat(Lines(client.RotatedPath(1))).Concat(Lines(client.FilePath))
            .Select(l => l.GetProperty("properties")).ToList();
        Assert.Equal(99, all[^1].GetProperty("n").GetInt32());
        for (var t = 0; t < 4; t++)
        {
            // Early lines may have gone with a dropped file, so the order is compared and not the
            // count.
            var mine = all.Where(p => p.TryGetProperty("thread", out var th) && th.GetInt32() == t).Select(p => p.GetProperty("n").GetInt32()).ToList();
            Assert.Equal(mine.OrderBy(n => n), mine);
        }
    }

    [Fact]
    public void An_unwritable_folder_drops_events_without_throwing()
    {
        // A plain file stands where the folder should be, so no folder can be created beneath it.
        // The second event checks that the client also copes after the first failure.
        var blocked = System.IO.Path.Combine(_dir.Path, "file-not-folder");
        File.WriteAllText(blocked, "");
        var client = new JsonLinesAnalyticsClient(blocked, new Log());
        client.LogEvent("Session start", null);
        client.LogEvent("Session end", null);
        client.Flush();
        Assert.False(Directory.Exists(System.IO.Path.Combine(blocked, JsonLinesAnalyticsClient.FolderName)));
    }
}

public sealed class DesktopNotificationServiceTests : IDisposable
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// The service reads the time through a delegate over this field, so assigning it moves the
    /// service's clock.
    /// </summary>
    private DateTime _now = new(2026, 3, 10, 18, 0, 0);
    private readonly FakePresenter _presenter = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Records what would have been shown as "title | text", and lets a test switch availability
    /// off.
    /// </summary>
    private sealed class FakePresenter : INotificationPresenter
    {
        public bool IsAvailable { get; set; } = true;
        public List<string> Shown { get; } = new();
        public void Show(string title, string text) => Shown.Add(title + " | " + text);
    }

    /// <summary>
    /// Periodic checking is off, so notifications come due when the test calls ShowDue and at no
    /// other moment.
    /// </summary>
    private DesktopNotificationService Service() => new(_dir.Path, new Log(), _presenter, () => _now, checkPeriodically: false);

    private static LocalNotification Daily(string title, DateTime at) =>
        new(title, "text", "small_icon", "large_icon", at, TimeSpan.FromDays(1), true);

    [Fact]
    public void A_daily_notification_shows_once_when_due_and_moves_to_the_next_day()
    {
        var service = Service();
        service.SendNotification(Daily("Bonus", new DateTime(2026, 3, 10, 19, 0, 0)), "default");
        Assert.Equal(0, service.ShowDue());

        _now = new DateTime(2026, 3, 13, 19, 30, 0); // three days missed: shown once
        Assert.Equal(1, service.ShowDue());
        Assert.Equal(["Bonus | text"], _presenter.Shown);
        // The next time keeps its hour and skips the missed days: seen from 13 March 19:30, the
        // first 19:00 still ahead is on the 14th.
        Assert.Equal(new DateTime(2026, 3, 14, 19, 0, 0), Assert.Single(service.Scheduled).fireTime);
        Assert.Equal(0, service.ShowDue());
    }

    [Fact]
    public void The_schedule_and_its_identifiers_survive_a_restart_and_cancelling()
    {
        var first = Service();
        var a = first.SendNotification(Daily("A", _now.AddHours(1)), "default");
        var b = first.SendNotification(Daily("B", _now.AddHours(1)), "default");
        first.CancelNotification(a);

        // A second service on the same folder must read back what the first one stored.
        var again = Service();
        Assert.Equal([b], again.Scheduled.Select(n => n.id));
        // Numbering goes on after the highest stored identifier, so a new notification cannot take
        // the identifier of one still scheduled.
        Assert.Equal(b + 1, again.SendNotification(Daily("C", _now), "default"));
        // Cancelling an unknown identifier changes nothing: B and C remain.
        again.CancelNotification(999);
        Assert.Equal(2, again.Scheduled.Count);
    }

    [Fact]
    public void Without_a_way_to_show_nothing_is_shown_and_the_schedule_still_moves_on()
    {
        _presenter.IsAvailable = false;
        var service = Service();
        service.SendNotification(Daily("Bonus", _now), "default");
        // ShowDue counts what came due, not what was shown, and a time equal to now already counts
        // as due.
        Assert.Equal(1, service.ShowDue());
        Assert.Empty(_presenter.Shown);
    }

    [Fact]
    public void A_broken_schedule_file_starts_an_empty_schedule()
    {
        File.WriteAllText(System.IO.Path.Combine(_dir.Path, DesktopNotificationService.FileName), "{ broken");
        var service = Service();
        Assert.Empty(service.Scheduled);
        // The broken file is no obstacle to scheduling, and numbering starts at 1.
        Assert.Equal(1, service.SendNotification(Daily("A", _now), "default"));
    }

    [Fact]
    public void Notify_send_gets_title_and_text_as_plain_arguments_after_the_options()
    {
        var bin = Directory.CreateDirectory(System.IO.Path.Combine(_dir.Path, "bin")).FullName;
        // An empty file with the right name is enough to be found; the program is not run here.
        File.WriteAllText(System.IO.Path.Combine(bin, "notify-send"), "");
        // The relative entry comes first in the path and must be passed over in favour of the
        // absolute one.
        var presenter = new NotifySendPresenter(new Log(), iconPath: null, pathVariable: "relative/bin" + System.IO.Path.PathSeparator + bin);
        Assert.True(presenter.IsAvailable);
        // "--" ends the options, so a title starting with a dash is not read as one. Quotes and
        // $() stay as they are because the arguments form a list, not a shell line.
        Assert.Equal(["--app-name=Vestra", "--", "-rf; $(reboot)", "text \"quoted\""], presenter.Arguments("-rf; $(reboot)", "text \"quoted\""));
        Assert.False(new NotifySendPresenter(new Log(), pathVariable: "relative/bin").IsAvailable);
    }
}

public sealed class ServiceSettingsFileTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Missing_file_gives_defaults_and_the_environment_key_wins()
    {
        // The variable's value is trimmed, " abc " becoming "abc", and applies even without a
        // settings file.
        var settings = ServiceSettingsFile.Load(_dir.Path, new Log(), name => name == ServiceSettingsFile.ApiKeyVariable ? " abc " : null);
        Assert.Equal("abc", settings.analytics.apiKey);
        Assert.Equal(5f, settings.ads.breakSeconds);
    }

    [Theory]
    [InlineData("{\"analytics\": {\"enabled\": false}}", false)]
    [InlineData("{ broken", true)]
    public void The_file_switches_analytics_and_a_broken_file_gives_defaults(string json, bool enabled)
    {
        File.WriteAllText(System.IO.Path.Combine(_dir.Path, ServiceSettingsFile.FileName), json);
        var settings = ServiceSettingsFile.Load(_dir.Path, new Log(), _ => null);
        // The broken file falls back to defaults, where analytics is enabled; the chosen client
        // type must follow the same switch.
        Assert.Equal(enabled, settings.analytics.enabled);
        Assert.Equal(enabled ? typeof(JsonLinesAnalyticsClient) : typeof(NullAnalyticsClient),
            ServiceSettingsFile.CreateAnalyticsClient(_dir.Path, settings.analytics, new Log()).GetType());
    }
}
