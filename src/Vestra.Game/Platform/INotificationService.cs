namespace Vestra.Game.Platform;

/// <summary>Local notifications: channels, scheduled repeating notifications, cancelling.</summary>
public interface INotificationService
{
    void RegisterChannel(string id, string name, string description);

    /// <summary>Schedules a notification; returns its identifier.</summary>
    int Schedule(string channelId, string title, string text, DateTime fireTime, TimeSpan? repeatInterval);

    void Cancel(int id);
    void RemoveDelivered();
}

/// <summary>Records the calls; identifiers count up from 1. For tests and hosts without notifications.</summary>
public sealed class RecordingNotificationService : INotificationService
{
    private int _nextId = 1;

    public List<string> Calls { get; } = new();

    public void RegisterChannel(string id, string name, string description) => Calls.Add($"RegisterChannel {id}");

    public int Schedule(string channelId, string title, string text, DateTime fireTime, TimeSpan? repeatInterval)
    {
        Calls.Add(FormattableString.Invariant($"Schedule {channelId} {title} {fireTime:O}"));
        return _nextId++;
    }

    public void Cancel(int id) => Calls.Add($"Cancel {id}");
    public void RemoveDelivered() => Calls.Add("RemoveDelivered");
}
