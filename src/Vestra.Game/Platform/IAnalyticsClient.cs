namespace Vestra.Game.Platform;

/// <summary>The analytics backend: events with ordered property maps and user properties.</summary>
public interface IAnalyticsClient
{
    void LogEvent(string key, OrderedDictionary<string, object>? properties);
    void SetUserProperties(OrderedDictionary<string, object> values);
}

public sealed class NullAnalyticsClient : IAnalyticsClient
{
    public void LogEvent(string key, OrderedDictionary<string, object>? properties) { }
    public void SetUserProperties(OrderedDictionary<string, object> values) { }
}

/// <summary>Keeps every event and user-property call, for tests.</summary>
public sealed class RecordingAnalyticsClient : IAnalyticsClient
{
    public List<(string Key, OrderedDictionary<string, object>? Properties)> Events { get; } = new();
    public List<OrderedDictionary<string, object>> UserProperties { get; } = new();

    public void LogEvent(string key, OrderedDictionary<string, object>? properties) => Events.Add((key, properties));
    public void SetUserProperties(OrderedDictionary<string, object> values) => UserProperties.Add(values);
}
