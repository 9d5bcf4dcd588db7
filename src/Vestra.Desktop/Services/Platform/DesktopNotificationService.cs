using System.Text.Json;
using System.Text.Json.Serialization;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Services.Platform;

/// <summary>Shows one notification on the desktop.</summary>
public interface INotificationPresenter
{
    /// <summary>False where the desktop has no way to show notifications.</summary>
    bool IsAvailable { get; }

    void Show(string title, string text);
}

/// <summary>
/// Local notifications on the desktop. The schedule is kept in <c>&lt;data dir&gt;/notifications.json</c>
/// so identifiers stay meaningful across starts; while the game runs, a notification whose time
/// has come is shown once through the presenter and, when it repeats, moved on to its next time
/// (missed repeats are not shown one by one). Where the presenter is unavailable nothing is shown,
/// and the schedule is kept all the same.
/// </summary>
public sealed class DesktopNotificationService : INotificationService, IDisposable
{
    public const string FileName = "notifications.json";
    public static readonly TimeSpan CheckInterval = TimeSpan.FromSeconds(30);

    private readonly object _lock = new();
    private readonly string _path;
    private readonly Log _log;
    private readonly INotificationPresenter _presenter;
    private readonly Func<DateTime> _now;
    private readonly Dictionary<string, NotificationChannel> _channels = new();
    private readonly Timer? _timer;
    private NotificationSchedule _schedule;

    /// <param name="dataDir">Where the schedule is kept.</param>
    /// <param name="presenter">How notifications are shown; <c>notify-send</c> when null.</param>
    /// <param name="now">The local clock; the system's when null.</param>
    /// <param name="checkPeriodically">Checks for due notifications every <see cref="CheckInterval"/> on a timer.</param>
    public DesktopNotificationService(string dataDir, Log log, INotificationPresenter? presenter = null, Func<DateTime>? now = null,
        bool checkPeriodically = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        _log = log;
        _path = Path.Combine(dataDir, FileName);
        _presenter = presenter ?? new NotifySendPresenter(log);
        _now = now ?? (() => DateTime.Now);
        _schedule = Read(_path);
        if (checkPeriodically) _timer = new Timer(_ => ShowDue(), null, CheckInterval, CheckInterval);
    }

    /// <summary>The scheduled notifications, in identifier order.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled
    {
        get { lock (_lock) return _schedule.scheduled.OrderBy(n => n.id).ToArray(); }
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        lock (_lock) _channels[channel.Id] = channel;
    }

    public int SendNotification(LocalNotification notification, string channelId)
    {
        lock (_lock)
        {
            var id = _schedule.nextId++;
            _schedule.scheduled.Add(new ScheduledNotification
            {
                id = id,
                channel = channelId,
                title = notification.Title,
                text = notification.Text,
                fireTime = notification.FireTime,
                repeatSeconds = notification.RepeatInterval is { } r ? Math.Max(60, (long)r.TotalSeconds) : 0,
            });
            Write();
            return id;
        }
    }

    public void CancelNotification(int id)
    {
        lock (_lock)
        {
            if (_schedule.scheduled.RemoveAll(n => n.id == id) > 0) Write();
        }
    }

    /// <summary>Desktop notifications leave the tray by themselves; the schedule is not touched.</summary>
    public void CancelDisplayedNotification(int id) { }

    public void CancelChannelNotifications(string channelId)
    {
        lock (_lock)
        {
            if (_schedule.scheduled.RemoveAll(n => n.channel == channelId) > 0) Write();
        }
    }

    /// <summary>Shows every notification whose time has come; returns how many were due.</summary>
    public int ShowDue()
    {
        List<(string Title, string Text)> due = new();
        lock (_lock)
        {
            var now = _now();
            foreach (var n in _schedule.scheduled.ToArray())
            {
                if (n.fireTime > now) continue;
                due.Add((n.title, n.text));
                if (n.repeatSeconds <= 0)
                {
                    _schedule.scheduled.Remove(n);
                    continue;
                }
                var step = TimeSpan.FromSeconds(n.repeatSeconds);
                var missed = (long)((now - n.fireTime).Ticks / step.Ticks) + 1;
                n.fireTime += TimeSpan.FromTicks(step.Ticks * missed);
            }
            if (due.Count > 0) Write();
        }
        if (_presenter.IsAvailable)
            foreach (var (title, text) in due) _presenter.Show(title, text);
        return due.Count;
    }

    public void Dispose() => _timer?.Dispose();

    private NotificationSchedule Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return new NotificationSchedule();
            var schedule = JsonSerializer.Deserialize(File.ReadAllText(path), NotificationJsonContext.Default.NotificationSchedule);
            if (schedule is null) return new NotificationSchedule();
            schedule.scheduled ??= new List<ScheduledNotification>();
            schedule.scheduled.RemoveAll(n => n is null);
            foreach (var n in schedule.scheduled)
            {
                n.title ??= "";
                n.text ??= "";
                n.channel ??= "";
            }
            schedule.nextId = Math.Max(schedule.nextId, schedule.scheduled.Select(n => n.id + 1).DefaultIfEmpty(1).Max());
            return schedule;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Notifications: the schedule in {path} cannot be read ({e.Message}); starting an empty one.");
            return new NotificationSchedule();
        }
    }

    private void Write()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var temp = _path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(_schedule, NotificationJsonContext.Default.NotificationSchedule));
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Notifications: the schedule cannot be written to {_path} ({e.Message}).");
        }
    }
}

public sealed class NotificationSchedule
{
    public int nextId = 1;
    public List<ScheduledNotification> scheduled = new();
}

public sealed class ScheduledNotification
{
    public int id;
    public string channel = "";
    public string title = "";
    public string text = "";
    public DateTime fireTime;
    /// <summary>0 for a notification that does not repeat.</summary>
    public long repeatSeconds;
}

[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true)]
[JsonSerializable(typeof(NotificationSchedule))]
internal sealed partial class NotificationJsonContext : JsonSerializerContext;
