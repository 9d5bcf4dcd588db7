using Vestra.Game.Platform;

namespace Vestra.Game.Legacy;

/// <summary>
/// Access to the previous version's preferences file "Pelvora_v2": its saved game under "GameData"
/// and a few loose values. The file is only ever read. Every failure to read it is logged and
/// reported as "nothing stored", so start-up goes on as if there were no previous version.
/// </summary>
public sealed class Loader(ILegacyPreferencesStore preferences, Log log)
{
    public const string PreferencesFileName = "Pelvora_v2";
    public const string GameDataKey = "GameData";

    /// <summary>Where the previous version's preferences are read from.</summary>
    public ILegacyPreferencesStore Preferences { get; } = preferences ?? throw new ArgumentNullException(nameof(preferences));

    /// <summary>The previous version's saved game; null when none is stored or it cannot be read (logged).</summary>
    public Save? GetSavedGame() => GetSavedGame(out _);

    /// <summary>
    /// The previous version's saved game; null when none is stored or it cannot be read (logged,
    /// and <paramref name="unreadable"/> set: a save was there and is lost to the player).
    /// </summary>
    public Save? GetSavedGame(out bool unreadable)
    {
        // As characters, not a string: a large save is held once, not twice.
        var text = Read(PreferencesFileName, file => file.GetText(GameDataKey), out unreadable);
        if (text is not { } chars) return null;
        if (LegacySaveReader.TryRead(chars, log, out var save, out var error)) return save;
        if (error is not null)
        {
            log.Error(error);
            unreadable = true;
        }
        return null;
    }

    /// <summary>
    /// The files read so far, kept until <see cref="ReleaseFiles"/>: the conversion reads the saved game
    /// and then a few loose values of the same file, which is parsed once, not once a value.
    /// </summary>
    private readonly Dictionary<string, ILegacyPreferences?> _opened = new(StringComparer.Ordinal);

    /// <summary>Lets go of the files read (a saved game may be hundreds of megabytes); a later read opens them anew.</summary>
    public void ReleaseFiles() => _opened.Clear();

    /// <summary>The string under <paramref name="key"/> in "Pelvora_v2", or null.</summary>
    public string? GetSavedString(string key) => getStringPref(PreferencesFileName, key);

    /// <summary>
    /// The string under <paramref name="key"/> in the preferences file <paramref name="fileName"/>, or
    /// null when the file, the key or a string under it is missing, or the file cannot be read (logged).
    /// </summary>
    public string? getStringPref(string fileName, string key) => getStringPref(fileName, key, out _);

    /// <summary>
    /// <see cref="getStringPref(string, string)"/>; <paramref name="unreadable"/> tells that the file is
    /// there but could not be read (damaged, cut short, not a regular file), so whatever it held is lost
    /// to the player, who is then told, as for a damaged stored game.
    /// </summary>
    public string? getStringPref(string fileName, string key, out bool unreadable) =>
        Read(fileName, file => file.GetString(key), out unreadable);

    private T? Read<T>(string fileName, Func<ILegacyPreferences, T?> get, out bool unreadable)
    {
        unreadable = false;
        try
        {
            if (!_opened.TryGetValue(fileName, out var file)) _opened[fileName] = file = Preferences.Open(fileName);
            return file is null ? default : get(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            log.Error($"The legacy preferences \"{fileName}\" could not be read: {e.Message}");
            unreadable = true;
            return default;
        }
    }
}
