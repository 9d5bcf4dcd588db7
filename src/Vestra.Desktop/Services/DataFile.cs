using System.Runtime.InteropServices;

namespace Vestra.Desktop.Services;

/// <summary>
/// A file of the data folder that is there but cannot be used as one: not a regular file (a named
/// pipe, a device such as a link to /dev/zero, a directory), larger than its cap, or not readable.
/// The file is left as it is; the host tells the player and ends with exit code 1.
/// </summary>
internal sealed class DataFileException(string message, Exception? inner = null) : IOException(message, inner);

/// <summary>
/// Reads the data folder's own files (preferences, service settings, the previous version's save) only
/// when they are regular files (links followed) and up to a size cap, so that a named pipe never
/// blocks the start, a link to a device never fills the memory, and a directory in a file's place is
/// named instead of making a game that can never be saved.
/// </summary>
internal static class DataFile
{
    public enum Kind { Missing, Regular, Directory, Other }

    /// <summary>What stands at <paramref name="path"/>, links followed ("a named pipe", "a device" …) for messages.</summary>
    public static (Kind Kind, string What) KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && StatxMode(path) is { } mode)
        {
            return (mode & S_IFMT) switch
            {
                0 => (Kind.Missing, "nothing"),
                S_IFREG => (Kind.Regular, "a file"),
                S_IFDIR => (Kind.Directory, "a directory"),
                S_IFIFO => (Kind.Other, "a named pipe"),
                S_IFCHR or S_IFBLK => (Kind.Other, "a device"),
                S_IFSOCK => (Kind.Other, "a socket"),
                _ => (Kind.Other, "not a regular file"),
            };
        }
        if (Directory.Exists(path)) return (Kind.Directory, "a directory");
        return File.Exists(path) ? (Kind.Regular, "a file") : (Kind.Missing, "nothing");
    }

    /// <summary>
    /// Fails with <see cref="DataFileException"/> when something other than a regular file stands at
    /// <paramref name="path"/>; nothing there is fine.
    /// </summary>
    public static void RequireRegularOrMissing(string path, string role)
    {
        var (kind, what) = KindOf(path);
        if (kind is Kind.Missing or Kind.Regular) return;
        throw new DataFileException($"the {role} {path} is {what}, not a regular file; it was left as it is (move it away to start)");
    }

    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/>, or null when there is none. Throws
    /// <see cref="DataFileException"/> for anything else there, a file above <paramref name="maxBytes"/>,
    /// or one that cannot be read (no permission, an I/O error); the file is never changed.
    /// </summary>
    public static byte[]? Read(string path, long maxBytes, string role)
    {
        using var stream = OpenRead(path, maxBytes, role);
        if (stream is null) return null;
        try
        {
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            // A file that grew while being read is read only up to the size it had.
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException($"the {role} {path} cannot be read ({e.Message}); it was left as it is", e);
        }
    }

    /// <summary>The regular file at <paramref name="path"/> opened for reading (null when there is none), checked as <see cref="Read"/> does.</summary>
    public static FileStream? OpenRead(string path, long maxBytes, string role)
    {
        var (kind, what) = KindOf(path);
        if (kind == Kind.Missing) return null;
        if (kind != Kind.Regular)
            throw new DataFileException($"the {role} {path} is {what}, not a regular file; it was left as it is (move it away to start)");
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException($"the {role} {path} cannot be read ({e.Message}); it was left as it is", e);
        }
        if (stream.Length > maxBytes)
        {
            stream.Dispose();
            throw new DataFileException(
                $"the {role} {path} is larger than the {maxBytes / (1 << 20)} MB the game reads; it was left as it is");
        }
        return stream;
    }

    private const int S_IFMT = 0xF000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFDIR = 0x4000, S_IFBLK = 0x6000,
        S_IFREG = 0x8000, S_IFSOCK = 0xC000;

    /// <summary>
    /// The file-type bits of <paramref name="path"/> (links followed) from statx, whose layout is the
    /// same on every Linux architecture; 0 when nothing is there, null when statx cannot be called.
    /// </summary>
    private static int? StatxMode(string path)
    {
        const int AT_FDCWD = -100, STATX_TYPE = 0x1, ENOENT = 2, ENOTDIR = 20;
        var buffer = new byte[256];
        try
        {
            if (Native.statx(AT_FDCWD, path, 0, STATX_TYPE, buffer) == 0) return BitConverter.ToUInt16(buffer, 28);
            var errno = Marshal.GetLastPInvokeError();
            return errno is ENOENT or ENOTDIR ? 0 : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
    }
}
