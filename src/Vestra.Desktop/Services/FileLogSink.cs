using System.Globalization;
using System.Text;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Services;

/// <summary>
/// Writes log lines to <c>vestra.log</c> in the data directory, rotating it to <c>vestra.log.1</c>
/// … <c>vestra.log.N</c> when it would grow past <see cref="MaxFileBytes"/>, so the log never takes
/// more than (N + 1) × <see cref="MaxFileBytes"/> on disk. Warnings and errors also go to stderr
/// (their first line: no stack traces there).
/// Thread-safe: raylib and signal handlers may log from other threads.
/// </summary>
internal sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "vestra.log";

    private readonly object _lock = new();
    private readonly string _path;
    private readonly TextWriter? _stderr;
    private FileStream? _stream;
    private bool _broken;

    public FileLogSink(string directory, long maxFileBytes = 1 << 20, int keptFiles = 3, TextWriter? stderr = null)
    {
        if (maxFileBytes < 256) throw new ArgumentOutOfRangeException(nameof(maxFileBytes));
        if (keptFiles < 1) throw new ArgumentOutOfRangeException(nameof(keptFiles));
        Directory = directory;
        MaxFileBytes = maxFileBytes;
        KeptFiles = keptFiles;
        _path = Path.Combine(directory, FileName);
        _stderr = stderr;
    }

    public string Directory { get; }
    public string CurrentPath => _path;
    public long MaxFileBytes { get; }
    public int KeptFiles { get; }

    public void Write(LogLevel level, string message)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{level}] {message}\n");
        if (level != LogLevel.Info) _stderr?.Write("vestra: " + level.ToString().ToLowerInvariant() + ": " + FirstLine(message) + "\n");

        var bytes = Encoding.UTF8.GetBytes(line);
        if (bytes.Length > MaxFileBytes) bytes = Truncate(bytes);

        lock (_lock)
        {
            if (_broken) return;
            try
            {
                _stream ??= Open();
                if (_stream.Length + bytes.Length > MaxFileBytes && _stream.Length > 0)
                {
                    _stream.Dispose();
                    _stream = null;
                    Rotate();
                    _stream = Open();
                }
                _stream.Write(bytes);
                _stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Keep playing without a log file; say so once. The bytes the stream still holds
                // could not be written either: it is let go without writing them again.
                _broken = true;
                CloseQuietly();
                _stderr?.Write($"vestra: the log file {_path} cannot be written ({e.Message}); logging to it stops\n");
            }
        }
    }

    /// <summary>stderr gets a message's first line: an exception's type and message, not its stack trace (that stays in the file).</summary>
    private static string FirstLine(string message)
    {
        var end = message.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? message : message[..end].TrimEnd('\r');
    }

    private byte[] Truncate(byte[] bytes)
    {
        const string marker = "…\n";
        var markerBytes = Encoding.UTF8.GetBytes(marker);
        var keep = (int)MaxFileBytes - markerBytes.Length;
        // Do not cut a UTF-8 sequence in half.
        while (keep > 0 && (bytes[keep] & 0xC0) == 0x80) keep--;
        var result = new byte[keep + markerBytes.Length];
        Array.Copy(bytes, result, keep);
        markerBytes.CopyTo(result, keep);
        return result;
    }

    private FileStream Open()
    {
        System.IO.Directory.CreateDirectory(Directory);
        return new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    private void Rotate()
    {
        var oldest = _path + "." + KeptFiles.ToString(CultureInfo.InvariantCulture);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (var i = KeptFiles - 1; i >= 1; i--)
        {
            var from = _path + "." + i.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(from)) File.Move(from, _path + "." + (i + 1).ToString(CultureInfo.InvariantCulture));
        }
        File.Move(_path, _path + ".1");
    }

    /// <summary>Closes the file; a last flush that fails (a full disk) is given up, never thrown at a quitting host.</summary>
    public void Dispose()
    {
        lock (_lock) CloseQuietly();
    }

    private void CloseQuietly()
    {
        var stream = _stream;
        _stream = null;
        if (stream is null) return;
        try
        {
            stream.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Disposing flushed the bytes a failed write left in the buffer, and failed again; a
            // second dispose only releases the handle.
            try
            {
                stream.Dispose();
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do for a file that cannot be written.
            }
        }
    }
}
