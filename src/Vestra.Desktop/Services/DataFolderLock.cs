using System.Globalization;
using System.Text;

namespace Vestra.Desktop.Services;

/// <summary>
/// Keeps a second copy of the game off a data folder that one copy already uses: the first holds
/// <c>vestra.lock</c> in the folder open without sharing (an OS lock: flock on Linux and macOS, a
/// share lock on Windows). The OS drops the lock when the process ends in any way, a crash or a
/// kill included, so no stale lock is ever left to clear. The file stays in the folder; only its
/// being open counts. It holds the owner's process id, for people looking at the folder.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "vestra.lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        Path = path;
    }

    public string Path { get; }

    /// <summary>
    /// Takes the lock on <paramref name="dataDir"/> (which must exist); null when another process
    /// holds it. Other failures (a folder that cannot be written) throw <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataDir)
    {
        var path = System.IO.Path.Combine(dataDir, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
        }
        catch (IOException e) when (IsHeldByAnother(e))
        {
            return null;
        }
        try
        {
            var pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(pid);
            stream.Flush();
        }
        catch (IOException)
        {
            // The lock is what matters; the process id is only a note.
        }
        return new DataFolderLock(stream, path);
    }

    /// <summary>Whether another process holds the lock on <paramref name="dataDir"/> now (false when the folder cannot be used at all).</summary>
    public static bool IsHeld(string dataDir)
    {
        try
        {
            using var probe = TryAcquire(dataDir);
            return probe == null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Whether opening failed because another process holds the file (rather than the folder being
    /// unusable): a sharing or lock violation on Windows, the lock's "would block" (EWOULDBLOCK:
    /// 11 on Linux, 35 on macOS and the BSDs) elsewhere, which .NET reports as the error number.
    /// </summary>
    internal static bool IsHeldByAnother(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
