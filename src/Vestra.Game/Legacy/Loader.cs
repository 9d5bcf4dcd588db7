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
        var text = getStringPref(PreferencesFileName, GameDataKey, out unreadable);
        if (text is null) return null;
        if (LegacySaveReader.TryRead(text, log, out var save, out var error)) return save;
        if (error is not null)
        {
            log.Error(error);
            unreadable = true;
        }
        return null;
    }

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
    public string? getStringPref(string fileName, string key, out bool unreadable)
    {
        unreadable = false;
        try
        {
            return Preferences.Open(fileName)?.GetString(key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            log.Error($"The legacy preferences \"{fileName}\" could not be read: {e.Message}");
            unreadable = true;
            return null;
        }
    }
}
