namespace Vestra.Game.Platform;

/// <summary>One preferences file of the previous version of the game, read only.</summary>
public interface ILegacyPreferences
{
    /// <summary>The string stored under <paramref name="key"/>, or null when there is none.</summary>
    string? GetString(string key);

    /// <summary>
    /// The same text without making a string of it (a file may keep a very large one as characters
    /// only); null when there is none.
    /// </summary>
    ReadOnlyMemory<char>? GetText(string key) => GetString(key)?.AsMemory();
}

/// <summary>
/// Where the previous version's preferences files are found, by file name ("Pelvora_v2").
/// </summary>
public interface ILegacyPreferencesStore
{
    /// <summary>
    /// The named file, or null when it is not there. May throw <see cref="IOException"/>,
    /// <see cref="UnauthorizedAccessException"/> or <see cref="FormatException"/> for a file that
    /// is there but cannot be read.
    /// </summary>
    ILegacyPreferences? Open(string fileName);
}

/// <summary>A host without the previous version: nothing is stored.</summary>
public sealed class NoLegacyPreferences : ILegacyPreferencesStore
{
    public static readonly NoLegacyPreferences Instance = new();

    public ILegacyPreferences? Open(string fileName) => null;
}

/// <summary>Legacy preferences held in memory: for tests and the simulator.</summary>
public sealed class MemoryLegacyPreferences : ILegacyPreferencesStore
{
    private readonly Dictionary<string, Dictionary<string, string>> _files = new();

    public MemoryLegacyPreferences Set(string fileName, string key, string value)
    {
        if (!_files.TryGetValue(fileName, out var file)) _files[fileName] = file = new Dictionary<string, string>();
        file[key] = value;
        return this;
    }

    public ILegacyPreferences? Open(string fileName) =>
        _files.TryGetValue(fileName, out var file) ? new File(file) : null;

    private sealed class File(Dictionary<string, string> values) : ILegacyPreferences
    {
        public string? GetString(string key) => values.GetValueOrDefault(key);
    }
}
