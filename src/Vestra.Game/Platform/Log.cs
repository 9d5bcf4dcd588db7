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
/// The process-wide log. Hosts set <see cref="Sink"/>; other parts of the game may listen to
/// <see cref="MessageLogged"/> (analytics reports errors through it).
/// </summary>
public static class Log
{
    public static ILogSink Sink { get; set; } = NullLogSink.Instance;

    /// <summary>Raised after every line is written.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception exception) => Write(LogLevel.Exception, exception.ToString());

    public static void Write(LogLevel level, string message)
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
