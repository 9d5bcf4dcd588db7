namespace Vestra.Game.Services;

/// <summary>
/// The game's analytics wrapper: every event and user property goes through here. It lives for
/// the whole process: the composition root makes one and hands it to every game it builds (a reset
/// builds a new game, not a new manager). On the first frame <see cref="Start"/> forwards every error and exception of the
/// log as "Error", configures the client and reports "Session start" (and, once ever,
/// "Launch first time" with the cohort properties).
/// </summary>
public sealed class AnalyticsManager : IDisposable
{
    /// <summary>Preferences key of the first-start marker: absent until the first start was reported, then 1.</summary>
    public const string FIRST_START_KEY = "Vestra_first_start";

    private readonly IAnalyticsClient _client;
    private readonly PlatformServices _services;
    private readonly AnalyticsSettings _settings;
    private bool _started;
    private bool _subscribed;
    private bool _inLogger;
    private bool? _paused;

    /// <summary>What takes the machine's paths and names out of the "Error" events.</summary>
    public PrivateText Private { get; init; } = PrivateText.ForThisMachine;

    /// <param name="services">Preferences and clock for the first-start report.</param>
    /// <param name="settings">The client's settings; defaults (enabled, no endpoint, no key) when null.</param>
    public AnalyticsManager(IAnalyticsClient client, PlatformServices services, AnalyticsSettings? settings = null)
    {
        _client = client ?? throw new ArgumentNullException(nameof(client));
        _services = services ?? throw new ArgumentNullException(nameof(services));
        _settings = settings ?? new AnalyticsSettings();
    }

    /// <summary>A manager over the services' own client and settings.</summary>
    public static AnalyticsManager For(PlatformServices services) =>
        new(services.Analytics, services, services.ServiceSettings.analytics);

    /// <summary>False when the settings switch analytics off: then nothing is sent.</summary>
    public bool Enabled => _settings.enabled;

    /// <summary>
    /// Whether what is sent reaches anything: false when analytics are off or the client throws
    /// everything away (the simulator's), so the day turn's user properties need not be built.
    /// </summary>
    public bool Sends => Enabled && !_client.DiscardsAll;

    /// <summary>The first frame. Runs once per manager.</summary>
    public void Start()
    {
        if (_started) return;
        _started = true;
        if (!Enabled) return;

        _services.Log.MessageLogged += OnMessageLogged;
        _subscribed = true;

        _client.SetServerUrl(_settings.endpoint);
        _client.SetLogging(true);
        _client.TrackSessionEvents(true);
        _client.UseAdvertisingIdForDeviceId();
        _client.Init(_settings.apiKey);

        LogEvent("Session start");

        var services = _services;
        var prefs = services.Preferences;
        if (prefs.GetInt(FIRST_START_KEY, -1) < 0)
        {
            prefs.SetInt(FIRST_START_KEY, 1);
            try
            {
                prefs.Save();
            }
            catch (IOException e)
            {
                _services.Log.Warning("The first-start marker could not be written: " + e.Message);
            }
            LogEvent("Launch first time");
            var today = services.Clock.Now;
            _client.SetOnceUserProperty("cohort_day", today.DayOfYear);
            _client.SetOnceUserProperty("cohort_week", today.DayOfYear / 7);
            _client.SetOnceUserProperty("cohort_month", today.Month);
        }
    }

    /// <summary>The app went to the background or came back: "Hide" on every change.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        LogEvent("Hide");
    }

    public void OnApplicationQuit() => LogEvent("Session end");

    public void LogEvent(string key)
    {
        if (Enabled) _client.LogEvent(key, null);
    }

    public void LogEvent(string key, string paramName, string paramValue) =>
        LogEvent(key, new OrderedDictionary<string, object> { { paramName, paramValue } });

    public void LogEvent(string key, OrderedDictionary<string, object> eventProps)
    {
        if (Enabled) _client.LogEvent(key, eventProps);
    }

    public void SetUserProperty(string key, object value) =>
        SetUserProperties(new OrderedDictionary<string, object> { { key, value } });

    public void SetUserProperties(OrderedDictionary<string, object> values)
    {
        if (Enabled) _client.SetUserProperties(values);
    }

    /// <summary>
    /// A log message: errors and exceptions are sent as "Error" with the message under the type's
    /// name ("Error" or "Exception") and the stack trace under "StackTrace:"; everything else is ignored.
    /// Both leave without the machine's paths and names (<see cref="PrivateText"/>).
    /// </summary>
    public void Logger(string text, string stackTrace, LogLevel type)
    {
        if (type is not (LogLevel.Error or LogLevel.Exception)) return;
        // A client that logs an error while sending must not start a loop.
        if (_inLogger) return;
        _inLogger = true;
        try
        {
            LogEvent("Error", new OrderedDictionary<string, object>
            {
                { type == LogLevel.Error ? "Error" : "Exception", Private.Strip(text) },
                { "StackTrace:", Private.Strip(stackTrace) },
            });
        }
        finally
        {
            _inLogger = false;
        }
    }

    private void OnMessageLogged(LogLevel level, string message)
    {
        var (text, stackTrace) = SplitStackTrace(message);
        Logger(text, stackTrace, level);
    }

    /// <summary>An exception's text is its message lines; the "   at …" lines after them are its stack trace.</summary>
    internal static (string Text, string StackTrace) SplitStackTrace(string message)
    {
        var at = message.IndexOf("\n   at ", StringComparison.Ordinal);
        if (at < 0) return (message, "");
        return (message[..at].TrimEnd('\r'), message[(at + 1)..]);
    }

    /// <summary>Stops listening to the log.</summary>
    public void Dispose()
    {
        if (_subscribed) _services.Log.MessageLogged -= OnMessageLogged;
        _subscribed = false;
    }
}
