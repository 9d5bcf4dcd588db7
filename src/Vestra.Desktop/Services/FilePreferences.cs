using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Services;

/// <summary>
/// Preferences kept in memory and stored as one JSON file:
/// <code>{"version":1,"ints":{...},"floats":{...},"strings":{...}}</code>
/// <see cref="Save"/> writes a temporary file next to the real one, flushes it to disk and renames
/// it over the old file, so a crash or kill during a save leaves either the old or the new file,
/// never a broken one. A file that cannot be read at start is moved aside (renamed with a time
/// stamp, never deleted) and the preferences start empty; <see cref="RecoveredFromUnreadableFile"/>
/// tells the UI so it can inform the player.
/// </summary>
internal sealed class FilePreferences : IPreferences
{
    public const string FileName = "preferences.json";
    private const int FormatVersion = 1;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Func<DateTime> _now;

    /// <summary>True while an unreadable file could not be moved aside; saving would destroy it, so it tries again first.</summary>
    private bool _unreadablePending;

    private FilePreferences(string path, Func<DateTime> now)
    {
        FilePath = path;
        _now = now;
    }

    public string FilePath { get; }
    private string TempPath => FilePath + ".tmp";

    /// <summary>True when the file found at start could not be read and a fresh set of preferences began.</summary>
    public bool RecoveredFromUnreadableFile { get; private set; }

    /// <summary>Where the unreadable file was moved, when it was.</summary>
    public string? UnreadableFileMovedTo { get; private set; }

    /// <summary>Loads <see cref="FileName"/> from <paramref name="directory"/> (created when missing).</summary>
    public static FilePreferences Open(string directory, Func<DateTime>? now = null)
    {
        Directory.CreateDirectory(directory);
        var prefs = new FilePreferences(Path.Combine(directory, FileName), now ?? (() => DateTime.Now));
        prefs.Load();
        return prefs;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public void SetFloat(string key, float value) => _values[key] = value;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => _values[key] = value ?? throw new ArgumentNullException(nameof(value));

    public void DeleteKey(string key) => _values.Remove(key);

    /// <summary>
    /// Writes every value to disk atomically. On failure throws an <see cref="IOException"/> that
    /// names the file and the reason; the values stay in memory and the previous file is untouched.
    /// </summary>
    public void Save()
    {
        if (_unreadablePending && File.Exists(FilePath)) MoveAside(throwOnFailure: true);
        _unreadablePending = false;

        var bytes = Serialize();
        try
        {
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            throw new IOException($"Could not save the preferences to {FilePath}: {e.Message}", e);
        }
        SyncDirectory(Path.GetDirectoryName(FilePath)!);
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            Parse(File.ReadAllBytes(FilePath));
            return;
        }
        // InvalidOperationException: text the reader cannot turn into a string (invalid UTF-8, a lone surrogate).
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            _values.Clear();
            RecoveredFromUnreadableFile = true;
            Log.Warning($"The preferences file {FilePath} cannot be read ({e.Message}); starting with fresh preferences.");
        }
        MoveAside(throwOnFailure: false);
    }

    private void MoveAside(bool throwOnFailure)
    {
        var stamp = _now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.unreadable-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{FilePath}.unreadable-{stamp}-{n}";
        try
        {
            File.Move(FilePath, target);
            UnreadableFileMovedTo = target;
            _unreadablePending = false;
            Log.Warning($"The unreadable preferences file was kept as {target}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unreadablePending = true;
            if (throwOnFailure)
                throw new IOException($"Could not save the preferences: the unreadable file {FilePath} cannot be moved aside ({e.Message})", e);
            Log.Error($"The unreadable preferences file {FilePath} cannot be moved aside: {e.Message}");
        }
    }

    private void Parse(byte[] bytes)
    {
        // An editor may put a UTF-8 byte-order mark in front; it is not part of the document.
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the document is not a JSON object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var v) || v != FormatVersion)
            throw new FormatException("unknown format version");

        foreach (var (key, value) in Section(root, "ints"))
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var i))
                throw new FormatException($"'{key}' is not a whole number");
            _values[key] = i;
        }
        foreach (var (key, value) in Section(root, "floats"))
            _values[key] = value.ValueKind switch
            {
                JsonValueKind.Number => value.GetSingle(),
                JsonValueKind.String => float.Parse(value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture),
                _ => throw new FormatException($"'{key}' is not a number"),
            };
        foreach (var (key, value) in Section(root, "strings"))
        {
            if (value.ValueKind != JsonValueKind.String) throw new FormatException($"'{key}' is not a string");
            _values[key] = value.GetString()!;
        }
    }

    private static IEnumerable<(string, JsonElement)> Section(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var section)) yield break;
        if (section.ValueKind != JsonValueKind.Object) throw new FormatException($"'{name}' is not an object");
        foreach (var p in section.EnumerateObject()) yield return (p.Name, p.Value);
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            var keys = _values.Keys.Order(StringComparer.Ordinal).ToList();
            w.WriteStartObject("ints");
            foreach (var k in keys) if (_values[k] is int i) w.WriteNumber(k, i);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var k in keys)
            {
                if (_values[k] is not float f) continue;
                // JSON has no NaN or infinities; they are kept as text.
                if (float.IsFinite(f)) w.WriteNumber(k, f);
                else w.WriteString(k, f.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var k in keys) if (_values[k] is string s) w.WriteString(k, s);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless: the next save replaces it.
        }
    }

    /// <summary>Makes the rename itself durable (POSIX: fsync the directory). Best effort.</summary>
    private static void SyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            var fd = Posix.open(directory, 0 /* O_RDONLY */);
            if (fd < 0) return;
            Posix.fsync(fd);
            Posix.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to call: the rename is still atomic, only not forced to disk yet.
        }
    }

    private static class Posix
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc")]
        public static extern int close(int fd);
    }
}
