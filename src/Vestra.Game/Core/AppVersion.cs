using System.Reflection;

namespace Vestra.Game.Core;

/// <summary>
/// The game's version, for <c>--version</c>, the settings popup and the log. It has one source:
/// <c>&lt;Version&gt;</c> in <c>Directory.Build.props</c>, which every assembly of the game is
/// stamped with at build time.
/// </summary>
public static class AppVersion
{
    /// <summary>"major.minor.patch", with a pre-release suffix when the version has one ("0.2.0-beta.1").</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        var assembly = typeof(AppVersion).Assembly;
        // The informational version is the <Version> text plus "+<commit>" when the build knows it.
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational)) return informational.Split('+')[0];
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
