namespace Vestra.Game.Services;

/// <summary>
/// The game's analytics wrapper. Minimal for now: events and user properties are passed to the
/// client as given; the event catalogue, the start report and error forwarding come later.
/// </summary>
public sealed class AnalyticsManager
{
    /// <summary>Set by <c>Logic.Create</c> before the controller is built.</summary>
    public static AnalyticsManager instance = null!;

    private readonly IAnalyticsClient _client;

    public AnalyticsManager(IAnalyticsClient client) => _client = client;

    public void LogEvent(string key) => _client.LogEvent(key, null);

    public void LogEvent(string key, string paramName, string paramValue) =>
        _client.LogEvent(key, new OrderedDictionary<string, object> { { paramName, paramValue } });

    public void LogEvent(string key, OrderedDictionary<string, object> eventProps) => _client.LogEvent(key, eventProps);

    public void SetUserProperty(string key, object value) =>
        _client.SetUserProperties(new OrderedDictionary<string, object> { { key, value } });

    public void SetUserProperties(OrderedDictionary<string, object> values) => _client.SetUserProperties(values);
}
