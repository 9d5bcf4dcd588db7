namespace Vestra.Desktop.Services;

/// <summary>Where the game keeps its files: preferences, the log, imported legacy files.</summary>
internal static class DataDirectory
{
    public const string AppFolder = "vestra";

    /// <summary>
    /// The data directory: <paramref name="overridePath"/> when given, else
    /// <c>$XDG_DATA_HOME/vestra</c> (an absolute XDG_DATA_HOME only, as the XDG rules ask),
    /// else <c>~/.local/share/vestra</c>.
    /// </summary>
    public static string Resolve(string? overridePath, Func<string, string?>? getEnv = null)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        getEnv ??= Environment.GetEnvironmentVariable;
        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        var home = getEnv("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolder);
    }

    /// <summary>The folder where files of the previous version are looked for (<c>legacy/&lt;name&gt;.xml</c>).</summary>
    public static string Legacy(string dataDir) => Path.Combine(dataDir, "legacy");
}
