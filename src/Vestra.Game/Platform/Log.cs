namespace Vestra.Game.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>Where log lines end up (a file, the console, a test's list).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The game's log, one per host, handed out with the platform services. Lines go to <see cref="Sink"/>
/// (a host sets it once its log file is open); listeners hear every line through <see cref="MessageLogged"/>
/// (analytics reports errors through it).
/// </summary>
public sealed class Log(ILogSink? sink = null)
{
    public ILogSink Sink { get; set; } = sink ?? NullLogSink.Instance;

    /// <summary>Raised after every line is written.</summary>
    public event Action<LogLevel, string>? MessageLogged;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);
    public void Exception(Exception exception) => Write(LogLevel.Exception, exception.ToString());

    public void Write(LogLevel level, string message)
    {
        try
        {
            Sink.Write(level, message);
        }
        catch (IOException)
        {
            // A log that cannot be written must never take the game down.
        }
        MessageLogged?.Invoke(level, message);
    }
}

public sealed class NullLogSink : ILogSink
{
    public static readonly NullLogSink Instance = new();
    public void Write(LogLevel level, string message) { }
}

/// <summary>Keeps every line in memory: for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }
}
