namespace Vestra.Game.Platform;

/// <summary>
/// The analytics backend: events with ordered property maps and user properties. Sending is
/// fire-and-forget; the game never waits for it or checks a result. The configuration calls have
/// empty defaults for clients that need none.
/// </summary>
public interface IAnalyticsClient
{
    void LogEvent(string key, OrderedDictionary<string, object>? properties);
    void SetUserProperties(OrderedDictionary<string, object> values);

    /// <summary>True for a client that throws everything away: then the game need not build what it would send.</summary>
    bool DiscardsAll => false;

    /// <summary>Sets a whole-number user property unless it was ever set before.</summary>
    void SetOnceUserProperty(string key, long value) =>
        SetUserProperties(new OrderedDictionary<string, object> { { key, value } });

    /// <summary>The service endpoint.</summary>
    void SetServerUrl(string endpoint) { }

    /// <summary>The client's own diagnostic logging.</summary>
    void SetLogging(bool enabled) { }

    /// <summary>Automatic tracking of app visits.</summary>
    void TrackSessionEvents(bool enabled) { }

    void UseAdvertisingIdForDeviceId() { }

    /// <summary>Starts the client. The key is a secret: implementations never log or write it.</summary>
    void Init(string apiKey) { }
}

public sealed class NullAnalyticsClient : IAnalyticsClient
{
    public bool DiscardsAll => true;

    public void LogEvent(string key, OrderedDictionary<string, object>? properties) { }
    public void SetUserProperties(OrderedDictionary<string, object> values) { }
    public void SetOnceUserProperty(string key, long value) { }
}

/// <summary>Keeps every event and user-property call, for tests.</summary>
public sealed class RecordingAnalyticsClient : IAnalyticsClient
{
    public List<(string Key, OrderedDictionary<string, object>? Properties)> Events { get; } = new();
    public List<OrderedDictionary<string, object>> UserProperties { get; } = new();
    public List<(string Key, long Value)> SetOnceProperties { get; } = new();

    /// <summary>The configuration calls in order ("SetServerUrl https://…", "Init"); the key itself is not kept.</summary>
    public List<string> Configuration { get; } = new();

    public void LogEvent(string key, OrderedDictionary<string, object>? properties) => Events.Add((key, properties));
    public void SetUserProperties(OrderedDictionary<string, object> values) => UserProperties.Add(values);
    public void SetOnceUserProperty(string key, long value) => SetOnceProperties.Add((key, value));
    public void SetServerUrl(string endpoint) => Configuration.Add("SetServerUrl " + endpoint);
    public void SetLogging(bool enabled) => Configuration.Add($"SetLogging {enabled}");
    public void TrackSessionEvents(bool enabled) => Configuration.Add($"TrackSessionEvents {enabled}");
    public void UseAdvertisingIdForDeviceId() => Configuration.Add("UseAdvertisingIdForDeviceId");
    public void Init(string apiKey) => Configuration.Add(apiKey.Length > 0 ? "Init with key" : "Init without key");

    /// <summary>The event names in order.</summary>
    public IEnumerable<string> EventKeys => Events.Select(e => e.Key);
}
