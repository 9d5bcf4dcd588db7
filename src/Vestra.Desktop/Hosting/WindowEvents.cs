using System.Runtime.InteropServices;
using System.Text;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Hosting;

/// <summary>How a wait for the window's events ended.</summary>
internal enum EventWaitResult
{
    /// <summary>The connection has something to read.</summary>
    Ready,
    /// <summary>The timeout passed, or a signal cut the wait short.</summary>
    TimedOut,
    /// <summary>The connection cannot be waited on (closed, or an error): poll on a timer from now on.</summary>
    Failed,
}

/// <summary>A way to sleep until the window has events to take, instead of waking on a timer to look.</summary>
internal interface IWindowEventWait
{
    /// <summary>Blocks until the window's connection has something to read, the timeout passes or <see cref="Wake"/> is called.</summary>
    EventWaitResult Wait(TimeSpan timeout);

    /// <summary>Ends a <see cref="Wait"/> in progress (or the next one) at once; safe from any thread.</summary>
    void Wake()
    {
    }
}

/// <summary>
/// Waits on the X server connection of the process: the socket whose peer is the local X socket of
/// <c>DISPLAY</c> (<c>/tmp/.X11-unix/X&lt;n&gt;</c>, as a path or an abstract name). Raylib gives
/// no handle to it, so it is looked up among the process's open files once the window is open.
/// Found only on Linux with a local display and exactly one such connection; otherwise there is no
/// wait (TCP displays, Wayland without XWayland, Windows, macOS) and the loop polls on a timer.
/// </summary>
internal sealed class X11EventWait : IWindowEventWait
{
    private const string SocketDirectory = "/tmp/.X11-unix/X";
    private const short AfUnix = 1;
    private const short PollIn = 0x001;
    private const short PollErr = 0x008;
    private const short PollHup = 0x010;
    private const short PollNval = 0x020;
    private const int EIntr = 4;
    private const int SockAddrUnSize = 110;

    private const int EfdCloexec = 0x80000;
    private const int EfdNonblock = 0x800;

    private readonly int _fd;
    // An eventfd that Wake makes readable (-1 when none could be made: then a wait runs to its timeout).
    private readonly int _wakeFd;

    private X11EventWait(int fd)
    {
        _fd = fd;
        _wakeFd = EventFd(0, EfdCloexec | EfdNonblock);
    }

    /// <summary>The file descriptor waited on.</summary>
    public int Descriptor => _fd;

    /// <summary>The wait on this process's X connection, or null when it cannot be told apart (see the class).</summary>
    public static X11EventWait? Find(Log log)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (DisplayNumber(Environment.GetEnvironmentVariable("DISPLAY")) is not { } display) return null;
        try
        {
            return Choose(UnixSocketPeers(), display) is { } fd ? new X11EventWait(fd) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"The window's events are polled on a timer: the X connection was not found ({e.Message}).");
            return null;
        }
    }

    /// <summary>
    /// The display number of a <c>DISPLAY</c> that Xlib reaches through the local socket
    /// (<c>:0</c>, <c>:1.0</c>, <c>unix:0</c>, <c>unix/:0</c>); null for a remote or TCP display, or none.
    /// </summary>
    public static int? DisplayNumber(string? display)
    {
        if (string.IsNullOrEmpty(display)) return null;
        var colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        var host = display[..colon];
        if (host.StartsWith("unix/", StringComparison.Ordinal)) host = host["unix/".Length..];
        if (host is not ("" or "unix")) return null;
        var number = display[(colon + 1)..];
        var dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) return null;
        return int.TryParse(number, out var n) ? n : null;
    }

    /// <summary>True when a socket's peer name is the local X socket of display <paramref name="display"/>.</summary>
    public static bool IsDisplaySocket(string? peer, int display) =>
        peer != null && peer.TrimStart('\0') == SocketDirectory + display;

    /// <summary>The one socket connected to the display; null when there is none or there are several.</summary>
    public static int? Choose(IEnumerable<(int Fd, string? Peer)> sockets, int display)
    {
        int? found = null;
        foreach (var (fd, peer) in sockets)
        {
            if (!IsDisplaySocket(peer, display)) continue;
            if (found != null) return null;
            found = fd;
        }
        return found;
    }

    public unsafe EventWaitResult Wait(TimeSpan timeout)
    {
        var ms = (int)Math.Clamp(timeout.TotalMilliseconds, 0, int.MaxValue);
        var polls = stackalloc PollFd[2];
        polls[0] = new PollFd { Fd = _fd, Events = PollIn };
        polls[1] = new PollFd { Fd = _wakeFd, Events = PollIn };
        var ready = Poll(polls, _wakeFd >= 0 ? 2u : 1u, ms);
        if (ready < 0) return Marshal.GetLastPInvokeError() == EIntr ? EventWaitResult.TimedOut : EventWaitResult.Failed;
        if (ready == 0) return EventWaitResult.TimedOut;
        // Woken: whoever woke it (the close flag) is what the caller looks at next; the eventfd stays readable.
        if (_wakeFd >= 0 && (polls[1].Revents & PollIn) != 0) return EventWaitResult.Ready;
        var poll = polls[0];
        // Hung up or not a valid descriptor any more: there is nothing left to wait on.
        if ((poll.Revents & (PollHup | PollErr | PollNval)) != 0 && (poll.Revents & PollIn) == 0) return EventWaitResult.Failed;
        return EventWaitResult.Ready;
    }

    public unsafe void Wake()
    {
        if (_wakeFd < 0) return;
        var one = 1UL;
        _ = Write(_wakeFd, &one, sizeof(ulong));
    }

    /// <summary>The open Unix sockets of this process and the names of their peers (null when not a Unix socket).</summary>
    private static IEnumerable<(int Fd, string? Peer)> UnixSocketPeers()
    {
        var list = new List<(int, string?)>();
        foreach (var entry in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
        {
            if (!int.TryParse(Path.GetFileName(entry), out var fd)) continue;
            string? target;
            try
            {
                target = new FileInfo(entry).LinkTarget;
            }
            catch (IOException)
            {
                continue; // closed meanwhile
            }
            if (target == null || !target.StartsWith("socket:", StringComparison.Ordinal)) continue;
            list.Add((fd, PeerName(fd)));
        }
        return list;
    }

    private static unsafe string? PeerName(int fd)
    {
        var address = stackalloc byte[SockAddrUnSize];
        var length = (uint)SockAddrUnSize;
        if (GetPeerName(fd, address, &length) != 0 || length <= 2 || *(short*)address != AfUnix) return null;
        var path = new ReadOnlySpan<byte>(address + 2, (int)Math.Min(length, SockAddrUnSize) - 2);
        // A path name ends at its NUL; an abstract name starts with one and runs to the length.
        if (path[0] != 0 && path.IndexOf((byte)0) is var end and >= 0) path = path[..end];
        return Encoding.UTF8.GetString(path);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [DllImport("libc", EntryPoint = "poll", SetLastError = true)]
    private static extern unsafe int Poll(PollFd* fds, nuint count, int timeoutMs);

    [DllImport("libc", EntryPoint = "eventfd", SetLastError = true)]
    private static extern int EventFd(uint initial, int flags);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern unsafe nint Write(int fd, void* buffer, nuint count);

    [DllImport("libc", EntryPoint = "getpeername", SetLastError = true)]
    private static extern unsafe int GetPeerName(int fd, byte* address, uint* length);
}
