using Vestra.Game.Platform;

namespace Vestra.UI.Gui;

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

    /// <summary>Forgets the service (end of the app, or a test).</summary>
    public static void Release() => instance = null;
}
