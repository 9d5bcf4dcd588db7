namespace Vestra.Game.Platform;

/// <summary>
/// Key-value preferences: the game state document and a handful of small records live here.
/// Values are kept in memory; <see cref="Save"/> makes them durable. A key holds one kind of
/// value; reading it as another kind returns the default.
/// </summary>
public interface IPreferences
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Writes the values to durable storage. Implementations may throw <see cref="IOException"/>.</summary>
    void Save();

    /// <summary>
    /// Like <see cref="Save"/>; <paramref name="whenDurable"/> runs once these values (or newer ones)
    /// are on durable storage, and never when that write fails. A store that writes before
    /// <see cref="Save"/> returns runs it at once; one that writes later runs it on its writer.
    /// </summary>
    void Save(Action whenDurable)
    {
        ArgumentNullException.ThrowIfNull(whenDurable);
        Save();
        whenDurable();
    }
}
