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
///
/// Opened with <c>background: true</c>, <see cref="Save"/> only takes a copy of the values and hands
/// it to a writer task, so the caller (the frame thread) never waits for the disk. One write runs at a
/// time; saves asked for while it runs replace each other, and the newest copy is written after it, so
/// the file always ends with the latest values. A write that failed is reported by the next
/// <see cref="Save"/> and by <see cref="WaitForPendingSave"/>, which a quitting host calls.
/// </summary>
internal sealed class FilePreferences : IPreferences
{
    public const string FileName = "preferences.json";

    /// <summary>The largest preferences file read (a stored game is tens of kilobytes; a converted one with long price histories a few megabytes).</summary>
    public const long MaxFileBytes = 256L << 20;
    private const int FormatVersion = 1;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Func<DateTime> _now;

    // The background writer's state, all under _queueLock.
    private readonly object _queueLock = new();
    private KeyValuePair<string, object>[]? _queued;
    private readonly List<Action> _queuedCallbacks = new();
    private Task _writer = Task.CompletedTask;
    private bool _writing;
    private IOException? _lastWriteFailure;

    /// <summary>True while an unreadable file could not be moved aside; saving would destroy it, so it tries again first.</summary>
    private bool _unreadablePending;

    private readonly Log _log;

    private FilePreferences(string path, Log log, Func<DateTime> now, bool background)
    {
        FilePath = path;
        _log = log;
        _now = now;
        WritesInBackground = background;
    }

    public string FilePath { get; }

    /// <summary>True when <see cref="Save"/> hands the writing to a background task.</summary>
    public bool WritesInBackground { get; }

    /// <summary>Runs just before each write of the file (tests hold a background write here); null normally.</summary>
    internal Action? BeforeWrite { get; set; }

    /// <summary>How many times the file has been written (each write is one whole, atomic file).</summary>
    public int WriteCount => Volatile.Read(ref _writeCount);

    private int _writeCount;

    /// <summary>True when the file found at start could not be read and a fresh set of preferences began.</summary>
    public bool RecoveredFromUnreadableFile { get; private set; }

    /// <summary>Where the unreadable file was moved, when it was.</summary>
    public string? UnreadableFileMovedTo { get; private set; }

    /// <summary>Loads <see cref="FileName"/> from <paramref name="directory"/> (created when missing).</summary>
    /// <param name="background">Write in a background task (see the class); otherwise <see cref="Save"/> writes before it returns.</param>
    public static FilePreferences Open(string directory, Log log, Func<DateTime>? now = null, bool background = false)
    {
        Directory.CreateDirectory(directory);
        var prefs = new FilePreferences(Path.Combine(directory, FileName), log, now ?? (() => DateTime.Now), background);
        prefs.Load();
        return prefs;
    }

    /// <summary>
    /// Reads the preferences of <paramref name="directory"/> without changing anything there (for the
    /// commands that only read the stored game): a missing file reads as empty; an unreadable one
    /// throws <see cref="FormatException"/> and stays where it is; anything but a regular file there, or one
    /// too large, throws <see cref="DataFileException"/> (an <see cref="IOException"/>).
    /// </summary>
    public static FilePreferences ReadOnly(string directory, Log log)
    {
        var prefs = new FilePreferences(Path.Combine(directory, FileName), log, () => DateTime.Now, background: false);
        // Checked as Load checks it: a pipe, a device or an oversized file there throws DataFileException.
        var bytes = DataFile.Read(prefs.FilePath, MaxFileBytes, "preferences file");
        if (bytes is null) return prefs;
        try
        {
            prefs.Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new FormatException(e.Message, e);
        }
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
    /// Writing in the background, it returns once the values are queued, and throws the failure of
    /// the last finished write when that failed (the values just queued are tried all the same).
    /// </summary>
    public void Save() => Save(null);

    /// <summary>
    /// <see cref="Save()"/>, and <paramref name="whenDurable"/> runs once a write holding these values
    /// (or a newer copy that replaced them in the queue) is flushed to disk and renamed into place; it
    /// never runs for a write that failed. In the background it runs on the writer task.
    /// </summary>
    public void Save(Action? whenDurable)
    {
        if (_unreadablePending && File.Exists(FilePath)) MoveAside(throwOnFailure: true);
        _unreadablePending = false;

        // A copy of the references only; the writer sorts it (the caller may be the frame thread).
        var snapshot = _values.ToArray();
        if (!WritesInBackground)
        {
            Write(snapshot);
            whenDurable?.Invoke();
            return;
        }
        IOException? failure;
        lock (_queueLock)
        {
            failure = _lastWriteFailure;
            _queued = snapshot;
            if (whenDurable != null) _queuedCallbacks.Add(whenDurable);
            if (!_writing)
            {
                _writing = true;
                _writer = Task.Run(WriteQueued);
            }
        }
        if (failure != null) throw new IOException(failure.Message, failure);
    }

    /// <summary>
    /// Waits until every queued save is on disk (at once when nothing is queued, or when not writing in
    /// the background). Throws the <see cref="IOException"/> of the last write when it failed.
    /// </summary>
    public void WaitForPendingSave()
    {
        Task writer;
        lock (_queueLock) writer = _writer;
        writer.GetAwaiter().GetResult();
        IOException? failure;
        lock (_queueLock) failure = _lastWriteFailure;
        if (failure != null) throw new IOException(failure.Message, failure);
    }

    /// <summary>The background writer: writes the newest queued copy until none is left.</summary>
    private void WriteQueued()
    {
        while (true)
        {
            KeyValuePair<string, object>[] snapshot;
            Action[] callbacks;
            lock (_queueLock)
            {
                if (_queued == null)
                {
                    _writing = false;
                    return;
                }
                snapshot = _queued;
                _queued = null;
                callbacks = _queuedCallbacks.ToArray();
                _queuedCallbacks.Clear();
            }
            IOException? failure = null;
            try
            {
                Write(snapshot);
                RunDurableCallbacks(callbacks);
            }
            catch (Exception e)
            {
                // Anything else (a bug) is kept as a failed write too: the queue must not stop.
                failure = e as IOException ?? new IOException($"Could not save the preferences to {FilePath}: {e.Message}", e);
            }
            lock (_queueLock) _lastWriteFailure = failure;
        }
    }

    private void RunDurableCallbacks(Action[] callbacks)
    {
        foreach (var callback in callbacks)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                // The write itself worked; a failing follow-up must not count as a failed save.
                _log.Error($"After a save: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private void Write(KeyValuePair<string, object>[] snapshot)
    {
        BeforeWrite?.Invoke();
        var bytes = Serialize(snapshot);
        // A preferences file that is a link is written through it: the file it points at is replaced
        // (its temporary file beside it, so the rename stays on one file system) and the link is kept.
        var target = LinkTarget(FilePath);
        var temp = target + ".tmp";
        var created = false;
        var moved = false;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                created = true;
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
            moved = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Could not save the preferences to {FilePath}: {e.Message}", e);
        }
        finally
        {
            // Whatever stopped the write, the temporary file it began (empty on a full disk) goes.
            if (created && !moved) TryDelete(temp);
        }
        SyncDirectory(Path.GetDirectoryName(target)!);
        Interlocked.Increment(ref _writeCount);
    }

    /// <summary>The final target of <paramref name="path"/> when it is a link, else the path itself.</summary>
    private static string LinkTarget(string path)
    {
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
        }
        catch (IOException)
        {
            // A loop of links: written in place of the link, as a plain file.
            return path;
        }
    }

    /// <summary>
    /// Reads the file. One that is not a regular file, too large or cannot be read at all throws a
    /// <see cref="DataFileException"/> and is left as it is; one that reads but is not this format is
    /// damaged: moved aside, and the preferences start fresh.
    /// </summary>
    private void Load()
    {
        var bytes = DataFile.Read(FilePath, MaxFileBytes, "preferences file");
        if (bytes is null) return;
        try
        {
            Parse(bytes);
            return;
        }
        // InvalidOperationException: kept for safety; entries with text that cannot be read are left out one by one.
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            _values.Clear();
            RecoveredFromUnreadableFile = true;
            _log.Warning($"The preferences file {FilePath} cannot be read ({e.Message}); starting with fresh preferences.");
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
            _log.Warning($"The unreadable preferences file was kept as {target}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unreadablePending = true;
            if (throwOnFailure)
                throw new IOException($"Could not save the preferences: the unreadable file {FilePath} cannot be moved aside ({e.Message})", e);
            _log.Error($"The unreadable preferences file {FilePath} cannot be moved aside: {e.Message}");
        }
    }

    /// <summary>
    /// Reads the file entry by entry: an entry that cannot be used (a value of another kind than its
    /// section's, a key or text that is no text, a whole number out of range) is left out with a warning
    /// and the others are kept; a fraction in "ints" keeps its whole part. Only a file that is not this
    /// format at all (not JSON, not an object, no version 1) throws.
    /// </summary>
    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(AsUtf8(bytes));
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the document is not a JSON object");
        if (!root.TryGetProperty("version", out var version) || !IsVersion(version))
            throw new FormatException("unknown format version");

        var left = new List<string>();
        foreach (var (key, value) in Section(root, "ints", left))
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i)) _values[key] = i;
            else if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d) && Math.Truncate(d) is var whole
                     && whole >= int.MinValue && whole <= int.MaxValue)
            {
                _values[key] = (int)whole;
                _log.Warning($"The preference '{Shorten(key)}' holds the fraction {value.GetRawText()} where a whole number is kept; it keeps {whole.ToString(CultureInfo.InvariantCulture)}.");
            }
            else left.Add($"'{Shorten(key)}' is not a whole number");
        }
        foreach (var (key, value) in Section(root, "floats", left))
        {
            if (value.ValueKind == JsonValueKind.Number) _values[key] = value.GetSingle();
            else if (value.ValueKind == JsonValueKind.String && TryGetText(value, out var text)
                     && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) _values[key] = f;
            else left.Add($"'{Shorten(key)}' is not a number");
        }
        foreach (var (key, value) in Section(root, "strings", left))
        {
            if (value.ValueKind == JsonValueKind.String && TryGetText(value, out var text)) _values[key] = text;
            else left.Add($"'{Shorten(key)}' is not a text");
        }
        foreach (var what in left.Take(20)) _log.Warning($"A preference in {FilePath} was left out: {what}.");
        if (left.Count > 20) _log.Warning($"{(left.Count - 20).ToString(CultureInfo.InvariantCulture)} more preferences in {FilePath} were left out.");
    }

    /// <summary>Version 1, also when an editor wrote it as the text "1" or as 1.0.</summary>
    private static bool IsVersion(JsonElement version) => version.ValueKind switch
    {
        JsonValueKind.Number => version.TryGetDouble(out var v) && v == FormatVersion,
        JsonValueKind.String => TryGetText(version, out var text) && text.Trim() == FormatVersion.ToString(CultureInfo.InvariantCulture),
        _ => false,
    };

    /// <summary>
    /// The file as UTF-8: a UTF-8 byte-order mark is dropped, and a file an editor saved as UTF-16 (with
    /// its byte-order mark, or plain ASCII text with every other byte 0) is converted.
    /// </summary>
    private byte[] AsUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) return span[3..].ToArray();
        System.Text.Encoding? utf16 = null;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]))
        {
            utf16 = System.Text.Encoding.Unicode;
            span = span[2..];
        }
        else if (span.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
        {
            utf16 = System.Text.Encoding.BigEndianUnicode;
            span = span[2..];
        }
        else if (span.Length >= 2 && span.Length % 2 == 0 && span[0] != 0 && span[1] == 0) utf16 = System.Text.Encoding.Unicode;
        else if (span.Length >= 2 && span.Length % 2 == 0 && span[0] == 0 && span[1] != 0) utf16 = System.Text.Encoding.BigEndianUnicode;
        if (utf16 is null) return bytes;
        _log.Warning("The preferences file is written in UTF-16; it is read as such and saved as UTF-8.");
        return System.Text.Encoding.UTF8.GetBytes(utf16.GetString(span));
    }

    private static bool TryGetText(JsonElement value, out string text)
    {
        try
        {
            text = value.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            // Invalid UTF-8 or an escaped lone surrogate: no text.
            text = "";
            return false;
        }
    }

    /// <summary>A section's entries; a section that is not an object, and an entry whose key is no text, are left out.</summary>
    private static IEnumerable<(string, JsonElement)> Section(JsonElement root, string name, List<string> left)
    {
        if (!root.TryGetProperty(name, out var section)) yield break;
        if (section.ValueKind != JsonValueKind.Object)
        {
            left.Add($"the section '{name}' is not an object");
            yield break;
        }
        foreach (var p in section.EnumerateObject())
        {
            string key;
            try
            {
                key = p.Name;
            }
            catch (InvalidOperationException)
            {
                left.Add($"a key in '{name}' is not a text");
                continue;
            }
            yield return (key, p.Value);
        }
    }

    private static string Shorten(string key) => key.Length <= 80 ? key : key[..80] + "…";

    private static byte[] Serialize(KeyValuePair<string, object>[] values)
    {
        // Sorted by key, so the same values always make the same file.
        Array.Sort(values, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("ints");
            foreach (var (k, v) in values) if (v is int i) w.WriteNumber(k, i);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (k, v) in values)
            {
                if (v is not float f) continue;
                // JSON has no NaN or infinities; they are kept as text.
                if (float.IsFinite(f)) w.WriteNumber(k, f);
                else w.WriteString(k, f.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in values) if (v is string s) w.WriteString(k, s);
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
