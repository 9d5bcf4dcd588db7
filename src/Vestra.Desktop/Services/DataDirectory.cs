namespace Vestra.Desktop.Services;

/// <summary>The desktop systems whose data folders differ.</summary>
public enum HostSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>Where the game keeps its files: preferences, the log, imported legacy files.</summary>
internal static class DataDirectory
{
    /// <summary>The folder's name on Linux (lower case, as XDG folders are).</summary>
    public const string AppFolder = "vestra";

    /// <summary>The folder's name on Windows and macOS.</summary>
    public const string AppFolderTitle = "Vestra";

    public static HostSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    /// <summary>
    /// The data directory: <paramref name="overridePath"/> when given; else on Windows
    /// <c>%APPDATA%\Vestra</c>, on macOS <c>~/Library/Application Support/Vestra</c>, and elsewhere
    /// <c>$XDG_DATA_HOME/vestra</c> (an absolute XDG_DATA_HOME only, as the XDG rules ask), else
    /// <c>~/.local/share/vestra</c>.
    /// </summary>
    public static string Resolve(string? overridePath, Func<string, string?>? getEnv = null, HostSystem? system = null)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        getEnv ??= Environment.GetEnvironmentVariable;
        switch (system ?? CurrentSystem)
        {
            case HostSystem.Windows:
                var appData = getEnv("APPDATA");
                if (string.IsNullOrEmpty(appData) || !Path.IsPathRooted(appData))
                    appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
                return Path.Combine(appData, AppFolderTitle);
            case HostSystem.MacOS:
                return Path.Combine(Home(getEnv), "Library", "Application Support", AppFolderTitle);
            default:
                return XdgDataFolder(getEnv);
        }
    }

    /// <summary>
    /// Where earlier versions kept the data on every system (the XDG place); on Windows and macOS
    /// a folder found there is moved once to <see cref="Resolve"/>'s place. Null on Linux, where
    /// the place has not changed.
    /// </summary>
    public static string? OldPlace(Func<string, string?>? getEnv = null, HostSystem? system = null) =>
        (system ?? CurrentSystem) == HostSystem.Linux ? null : XdgDataFolder(getEnv ?? Environment.GetEnvironmentVariable);

    /// <summary>
    /// Moves the data folder of an earlier version from <paramref name="oldDir"/> to
    /// <paramref name="newDir"/> when only the old one exists, and says which folder to use and what
    /// happened (for the log; null when there was nothing to move). A move that fails leaves
    /// everything where it was and keeps the game on the old folder, so nothing is lost.
    /// </summary>
    public static (string DataDir, string? Note) MoveFromOldPlace(string? oldDir, string newDir)
    {
        if (oldDir is null || Directory.Exists(newDir) || !Directory.Exists(oldDir)) return (newDir, null);
        try
        {
            var parent = Path.GetDirectoryName(Path.GetFullPath(newDir));
            if (parent is not null) Directory.CreateDirectory(parent);
            Directory.Move(oldDir, newDir);
            return (newDir, $"The data folder was moved from {oldDir} to {newDir}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another copy starting at the same moment may have moved it first.
            if (Directory.Exists(newDir) && !Directory.Exists(oldDir)) return (newDir, null);
            return (oldDir, $"The data folder {oldDir} could not be moved to {newDir} ({e.Message}); it stays where it is.");
        }
    }

    /// <summary>The folder where files of the previous version are looked for (<c>legacy/&lt;name&gt;.xml</c>).</summary>
    public static string Legacy(string dataDir) => Path.Combine(dataDir, "legacy");

    private static string XdgDataFolder(Func<string, string?> getEnv)
    {
        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        return Path.Combine(Home(getEnv), ".local", "share", AppFolder);
    }

    private static string Home(Func<string, string?> getEnv)
    {
        var home = getEnv("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }
}
