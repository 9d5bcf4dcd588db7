using System.Globalization;
using System.Text.Json;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Services.Platform;

/// <summary>
/// The desktop analytics client: every event and user property becomes one JSON line in
/// <c>&lt;data dir&gt;/analytics/analytics.jsonl</c>. Nothing goes over the network. The file is
/// rotated at a size limit (<c>analytics.1.jsonl</c> is the newest old file) and only a few old
/// files are kept. The API key is never written: any text that contains it is redacted.
/// A file that cannot be written drops the line with one warning (warnings are not sent back to analytics).
/// The caller's thread (the frame's) only notes the time and what to write; a writer task makes the
/// lines, appends them and rotates the file, one batch at a time in the order they came.
/// <see cref="Flush"/> waits for what was handed over so far, and <see cref="Dispose"/> does too.
/// The maps handed in are kept until written: callers make a new one for each call.
/// </summary>
public sealed class JsonLinesAnalyticsClient : IAnalyticsClient, IDisposable
{
    public const string FolderName = "analytics";
    public const string FileName = "analytics.jsonl";
    private const string Redacted = "[redacted]";

    private readonly object _lock = new();
    private readonly string _folder;
    private readonly Log _log;
    private readonly long _maxBytes;
    private readonly int _maxFiles;
    private readonly Func<DateTimeOffset> _now;
    private string _endpoint = "";
    private string _secret = "";
    private bool _warned;

    // Lines waiting for the writer (the time each was asked for, and how to write it); _lock is the file's.
    private readonly Lock _queueGate = new();
    private List<(DateTimeOffset Time, Action<Utf8JsonWriter> Body)> _pending = new();
    private List<(DateTimeOffset Time, Action<Utf8JsonWriter> Body)> _spare = new();
    private Task _writer = Task.CompletedTask;
    private bool _writing;

    /// <param name="dataDir">The game's data directory.</param>
    /// <param name="maxBytes">Size at which the file is rotated.</param>
    /// <param name="maxFiles">How many rotated files are kept besides the current one.</param>
    /// <param name="now">The clock for the time stamps; the system clock when null.</param>
    public JsonLinesAnalyticsClient(string dataDir, Log log, long maxBytes = 512 * 1024, int maxFiles = 3, Func<DateTimeOffset>? now = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        _log = log;
        _folder = Path.Combine(dataDir, FolderName);
        _maxBytes = Math.Max(1024, maxBytes);
        _maxFiles = Math.Max(1, maxFiles);
        _now = now ?? (() => DateTimeOffset.Now);
    }

    /// <summary>The file lines are appended to.</summary>
    public string FilePath => Path.Combine(_folder, FileName);

    public string RotatedPath(int n) => Path.Combine(_folder, $"analytics.{n.ToString(CultureInfo.InvariantCulture)}.jsonl");

    public void LogEvent(string key, OrderedDictionary<string, object>? properties) => Append(w =>
    {
        w.WriteString("type", "event");
        w.WriteString("name", Scrub(key));
        if (properties is not null) WriteMap(w, "properties", properties);
    });

    public void SetUserProperties(OrderedDictionary<string, object> values) => Append(w =>
    {
        w.WriteString("type", "user_properties");
        WriteMap(w, "properties", values);
    });

    public void SetOnceUserProperty(string key, long value) => Append(w =>
    {
        w.WriteString("type", "user_property_once");
        w.WriteString("name", Scrub(key));
        w.WriteNumber("value", value);
    });

    public void SetServerUrl(string endpoint) => _endpoint = endpoint ?? "";

    public void Init(string apiKey)
    {
        lock (_lock) _secret = apiKey ?? "";
        Append(w =>
        {
            w.WriteString("type", "init");
            w.WriteString("endpoint", Scrub(_endpoint));
            w.WriteBoolean("apiKeySet", _secret.Length > 0);
        });
    }

    private void WriteMap(Utf8JsonWriter w, string name, OrderedDictionary<string, object> map)
    {
        w.WriteStartObject(name);
        foreach (var (key, value) in map)
        {
            var k = Scrub(key);
            switch (value)
            {
                case bool b: w.WriteBoolean(k, b); break;
                case int i: w.WriteNumber(k, i); break;
                case long l: w.WriteNumber(k, l); break;
                case float f when float.IsFinite(f): w.WriteNumber(k, f); break;
                case double d when double.IsFinite(d): w.WriteNumber(k, d); break;
                case decimal m: w.WriteNumber(k, m); break;
                case null: w.WriteNull(k); break;
                default: w.WriteString(k, Scrub(Convert.ToString(value, CultureInfo.InvariantCulture) ?? "")); break;
            }
        }
        w.WriteEndObject();
    }

    private string Scrub(string text) =>
        _secret.Length > 0 && text.Contains(_secret, StringComparison.Ordinal) ? text.Replace(_secret, Redacted, StringComparison.Ordinal) : text;

    private void Append(Action<Utf8JsonWriter> body)
    {
        var time = _now();
        lock (_queueGate)
        {
            _pending.Add((time, body));
            if (_writing) return;
            _writing = true;
            _writer = Task.Run(Drain);
        }
    }

    /// <summary>Waits until every line handed over so far is written (or dropped with the warning).</summary>
    public void Flush()
    {
        while (true)
        {
            Task writer;
            lock (_queueGate)
            {
                if (!_writing) return;
                writer = _writer;
            }
            writer.Wait();
        }
    }

    public void Dispose() => Flush();

    private void Drain()
    {
        while (true)
        {
            List<(DateTimeOffset Time, Action<Utf8JsonWriter> Body)> batch;
            lock (_queueGate)
            {
                if (_pending.Count == 0)
                {
                    _writing = false;
                    return;
                }
                batch = _pending;
                _pending = _spare;
                _spare = batch;
            }
            lock (_lock)
            {
                foreach (var (time, body) in batch)
                {
                    try
                    {
                        Write(time, body);
                    }
                    catch (Exception e) when (e is ArgumentException or InvalidOperationException)
                    {
                        // A line the JSON writer refuses (a broken text) must not stop the ones after it.
                        _log.Warning("Analytics: a line could not be written (" + e.Message + ").");
                    }
                }
            }
            batch.Clear();
        }
    }

    private void Write(DateTimeOffset time, Action<Utf8JsonWriter> body)
    {
        byte[] line;
        using (var buffer = new MemoryStream())
        {
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("time", time.ToString("yyyy-MM-ddTHH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
                body(w);
                w.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            line = buffer.ToArray();
        }

        try
        {
            Directory.CreateDirectory(_folder);
            var current = new FileInfo(FilePath);
            if (current.Exists && current.Length > 0 && current.Length + line.Length > _maxBytes) Rotate();
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_warned) return;
            _warned = true;
            _log.Warning("Analytics: events cannot be written to " + FilePath + " (" + e.Message + "); they are dropped.");
        }
    }

    private void Rotate()
    {
        var oldest = RotatedPath(_maxFiles);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (var n = _maxFiles - 1; n >= 1; n--)
            if (File.Exists(RotatedPath(n))) File.Move(RotatedPath(n), RotatedPath(n + 1));
        File.Move(FilePath, RotatedPath(1));
    }
}
