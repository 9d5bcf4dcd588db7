using System.Text;
using System.Text.RegularExpressions;

namespace Vestra.Game.Services;

/// <summary>
/// Takes out of a text what would tell whose machine it came from, before the text leaves the game
/// (the analytics "Error" events): a path into the game's own source tree (as stack traces carry it)
/// becomes project-relative ("src/Vestra.Game/Core/Logic.cs"), the home folder becomes "~", any
/// other absolute path keeps only its last part ("…/preferences.json"), and the user's and the
/// machine's names, where they appear as words, become "&lt;user&gt;" and "&lt;machine&gt;".
/// </summary>
public sealed partial class PrivateText
{
    /// <summary>The top folders of the source tree: a path through "&lt;folder&gt;/Vestra.*" is cut to start there.</summary>
    private static readonly string[] ProjectFolders = { "src", "tests", "tools", "bench" };

    private const int MinNameLength = 3;

    private readonly string? _home;
    private readonly Regex? _names;
    private readonly Dictionary<string, string> _nameReplacements = new(StringComparer.OrdinalIgnoreCase);

    /// <param name="home">The user's home folder (replaced by "~"); null or empty: none.</param>
    /// <param name="userName">Replaced by "&lt;user&gt;" where it stands as a word (names under three letters are left).</param>
    /// <param name="machineName">Replaced by "&lt;machine&gt;" likewise.</param>
    public PrivateText(string? home, string? userName, string? machineName)
    {
        _home = string.IsNullOrEmpty(home) ? null : home.TrimEnd('/', '\\');
        if (_home is { Length: <= 1 }) _home = null; // a home of "/" would turn every path into "~"
        foreach (var (name, replacement) in new[] { (userName, "<user>"), (machineName, "<machine>") })
            if (name is { Length: >= MinNameLength } && !_nameReplacements.ContainsKey(name)) _nameReplacements[name] = replacement;
        if (_nameReplacements.Count > 0)
            _names = new Regex(@"(?<![\w-])(" + string.Join("|", _nameReplacements.Keys.Select(Regex.Escape)) + @")(?![\w-])",
                RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    }

    /// <summary>For this process: its user's home, user name and machine name.</summary>
    public static PrivateText ForThisMachine { get; } = new(
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        SafeGet(() => Environment.UserName),
        SafeGet(() => Environment.MachineName));

    public string Strip(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        var result = text;
        if (_home is not null)
        {
            result = result.Replace(_home + "/", "~/", StringComparison.OrdinalIgnoreCase)
                .Replace(_home + "\\", "~\\", StringComparison.OrdinalIgnoreCase);
        }
        result = AbsolutePath().Replace(result, m => m.Groups["lead"].Value + StripPath(m.Groups["path"].Value));
        if (_names is not null) result = _names.Replace(result, m => _nameReplacements[m.Value]);
        return result;
    }

    /// <summary>
    /// One absolute (or home-relative) path: project-relative when it runs through the source tree,
    /// else kept under "~", else its last part.
    /// </summary>
    private static string StripPath(string path)
    {
        var parts = path.Split('/', '\\');
        for (var i = 0; i < parts.Length - 1; i++)
        {
            if (ProjectFolders.Contains(parts[i], StringComparer.Ordinal) && parts[i + 1].StartsWith("Vestra.", StringComparison.Ordinal))
                return string.Join('/', parts[i..]);
        }
        if (path[0] == '~') return path; // under the home folder: nothing of the user's is left in it
        var last = parts[^1];
        var separator = path.Contains('\\') && !path.Contains('/') ? "\\" : "/";
        return "…" + separator + last;
    }

    private static string? SafeGet(Func<string> get)
    {
        try
        {
            return get();
        }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// An absolute or home-relative path at the start of the text or after a space, a quote, a
    /// bracket or "=": "/a/b", "~/a/b", "C:\a\b", "C:/a/b", "\\server\share\a". It runs to the
    /// next space, quote, bracket or colon (so "Logic.cs:line 42" keeps its line).
    /// </summary>
    [GeneratedRegex("""(?<lead>^|[\s"'(\[<=])(?<path>(?:~[\\/]|[A-Za-z]:[\\/]|\\\\|/)[^\s"'()\[\]<>:|]*[\\/][^\s"'()\[\]<>:|]*)""", RegexOptions.CultureInvariant)]
    private static partial Regex AbsolutePath();
}
