using Vestra.Desktop.Services;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Hosting;

/// <summary>The file-backed services the desktop hands to the app it runs.</summary>
internal sealed record DesktopServices(string DataDir, FilePreferences Preferences, PlatformServices Platform)
{
    /// <summary>True when the preferences file was unreadable and a fresh one was started; the UI tells the player.</summary>
    public bool PreferencesWereReset => Preferences.RecoveredFromUnreadableFile;

    /// <summary>A link opener limited to the app's fixed addresses (its settings).</summary>
    public static ILinkOpener Links(IEnumerable<string> allowedAddresses) => new LinkOpener(allowedAddresses);

    public static DesktopServices Create(string dataDir)
    {
        var prefs = FilePreferences.Open(dataDir);
        return new DesktopServices(dataDir, prefs, new PlatformServices
        {
            Preferences = prefs,
            Random = new SeededRandom(Random.Shared.Next()),
            Clock = new SystemClock(),
        });
    }
}
