namespace Vestra.Game.Platform;

/// <summary>A notification channel: identifier, name, importance (0 to 5; 3 is the default) and description.</summary>
public sealed record NotificationChannel(string Id, string Name, int Importance, string Description);

/// <summary>A local notification: what it says, its icons, when it first fires and how often it repeats.</summary>
public sealed record LocalNotification(
    string Title,
    string Text,
    string SmallIcon,
    string LargeIcon,
    DateTime FireTime,
    TimeSpan? RepeatInterval,
    bool AutoCancel);

/// <summary>
/// Local notifications: channels, scheduled (repeating) notifications, cancelling. Where the
/// platform has none, an implementation does nothing and hands out identifiers all the same.
/// </summary>
public interface INotificationService
{
    /// <summary>Registers a channel; registering the same channel again is harmless.</summary>
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules a notification on a channel; returns its identifier.</summary>
    int SendNotification(LocalNotification notification, string channelId);

    /// <summary>Cancels a scheduled notification; an unknown identifier is ignored.</summary>
    void CancelNotification(int id);

    /// <summary>Removes a delivered notification from the tray; it stays scheduled.</summary>
    void CancelDisplayedNotification(int id);

    /// <summary>Cancels every scheduled notification of a channel, also those whose identifier was lost.</summary>
    void CancelChannelNotifications(string channelId);
}

/// <summary>Records the calls; identifiers count up from 1. For tests and hosts without notifications.</summary>
public sealed class RecordingNotificationService : INotificationService
{
    private int _nextId = 1;

    public List<string> Calls { get; } = new();

    /// <summary>The notifications scheduled and not cancelled, by identifier.</summary>
    public Dictionary<int, LocalNotification> Scheduled { get; } = new();

    public void RegisterChannel(NotificationChannel channel) => Calls.Add($"RegisterChannel {channel.Id}");

    private readonly Dictionary<int, string> _channelOf = new();

    public int SendNotification(LocalNotification notification, string channelId)
    {
        var id = _nextId++;
        Calls.Add(FormattableString.Invariant($"Send {id} {channelId} {notification.FireTime:yyyy-MM-dd HH:mm:ss} {notification.Title}"));
        Scheduled[id] = notification;
        _channelOf[id] = channelId;
        return id;
    }

    public void CancelNotification(int id)
    {
        Calls.Add($"Cancel {id}");
        Scheduled.Remove(id);
    }

    public void CancelDisplayedNotification(int id) => Calls.Add($"CancelDisplayed {id}");

    public void CancelChannelNotifications(string channelId)
    {
        Calls.Add($"CancelChannel {channelId}");
        foreach (var (id, channel) in _channelOf)
            if (channel == channelId) Scheduled.Remove(id);
    }
}
