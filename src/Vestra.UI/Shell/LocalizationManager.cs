using Vestra.Game.Platform;

namespace Vestra.UI.Shell;

/// <summary>
/// The localization service the views use. The game scene sets it once; it outlives scene rebuilds.
/// Null before that (views then show keys) and after <see cref="Release"/>, so subscribers can tell
/// whether the service still exists when they are destroyed.
/// </summary>
public static class LocalizationManager
{
    public static ILocalization? instance { get; set; }

    /// <summary>The text of <paramref name="key"/> in the current language, or the key when no service is set.</summary>
    public static string Translate(string key) => instance?.Translate(key) ?? key;

    public static string Translate(string key, params object?[] args) =>
        instance?.Translate(key, args) ?? key;

    /// <summary>
    /// Runs <paramref name="handler"/> on every language change of the current service until the result is
    /// disposed; disposing skips the release when the service is gone. Views subscribe when built and
    /// dispose when destroyed.
    /// </summary>
    public static IDisposable OnLanguageChanged(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var service = instance;
        if (service is null) return Subscription.None;
        service.LanguageChanged += handler;
        return new Subscription(service, handler);
    }

    private sealed class Subscription(ILocalization? service, Action? handler) : IDisposable
    {
        public static readonly Subscription None = new(null, null);

        public void Dispose()
        {
            if (service is null || handler is null) return;
            if (instance is not null) service.LanguageChanged -= handler;
            service = null;
        }
    }

    /// <summary>Forgets the service (end of the app, or a test).</summary>
    public static void Release() => instance = null;
}
