namespace Vestra.Game.Platform;

/// <summary>Preferences held in memory only: for tests and the simulator.</summary>
public class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, object> _values = new();

    /// <summary>How many times <see cref="Save"/> was called.</summary>
    public int SaveCount { get; private set; }

    /// <summary>Every key with its value, in no particular order.</summary>
    public IReadOnlyDictionary<string, object> Values => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public void SetFloat(string key, float value) => _values[key] = value;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => _values[key] = value;

    public void DeleteKey(string key) => _values.Remove(key);

    public virtual void Save() => SaveCount++;
}
