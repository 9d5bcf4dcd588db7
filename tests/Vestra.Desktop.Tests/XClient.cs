using System.Runtime.InteropServices;

namespace Vestra.Desktop.Tests;

/// <summary>
/// A small X client for the tests: finds a top-level window by its title and asks it to close the
/// way a window manager's close button and Alt+F4 do (a WM_DELETE_WINDOW client message).
/// </summary>
internal sealed class XClient : IDisposable
{
    private const int ClientMessage = 33;
    private IntPtr _display;

    private XClient(IntPtr display) => _display = display;

    /// <summary>Connects to <paramref name="display"/> (a DISPLAY value); null when it cannot.</summary>
    public static XClient? Connect(string display)
    {
        var d = XOpenDisplay(display);
        return d == IntPtr.Zero ? null : new XClient(d);
    }

    /// <summary>The mapped or unmapped top-level windows (children of the root) titled <paramref name="title"/>.</summary>
    public IReadOnlyList<ulong> WindowsTitled(string title)
    {
        var found = new List<ulong>();
        var root = XDefaultRootWindow(_display);
        if (XQueryTree(_display, root, out _, out _, out var children, out var count) == 0) return found;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var window = (ulong)Marshal.ReadInt64(children, i * 8);
                if (XFetchName(_display, window, out var name) == 0 || name == IntPtr.Zero) continue;
                var text = Marshal.PtrToStringUTF8(name);
                XFree(name);
                if (text == title) found.Add(window);
            }
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
        return found;
    }

    /// <summary>The process that made <paramref name="window"/> (its _NET_WM_PID), or null when it does not say.</summary>
    public int? ProcessOf(ulong window)
    {
        var atom = XInternAtom(_display, "_NET_WM_PID", true);
        if (atom == 0) return null;
        const ulong cardinal = 6;
        if (XGetWindowProperty(_display, window, atom, 0, 1, false, cardinal, out _, out var format, out var items, out _, out var data) != 0 || data == IntPtr.Zero)
            return null;
        try
        {
            return format == 32 && items == 1 ? (int)Marshal.ReadInt64(data) : null;
        }
        finally
        {
            XFree(data);
        }
    }

    /// <summary>True when the window is mapped (shown), as a window manager would see it.</summary>
    public bool IsViewable(ulong window)
    {
        var attributes = new byte[256];
        if (XGetWindowAttributes(_display, window, attributes) == 0) return false;
        // XWindowAttributes.map_state, by its offset on x86-64 (after the geometry, the visual, the root,
        // the class and gravities, the backing fields, save_under, the colormap and map_installed).
        return BitConverter.ToInt32(attributes, 92) == 2; // IsViewable
    }

    /// <summary>Sends WM_DELETE_WINDOW to <paramref name="window"/>.</summary>
    public void RequestClose(ulong window)
    {
        var protocols = XInternAtom(_display, "WM_PROTOCOLS", false);
        var delete = XInternAtom(_display, "WM_DELETE_WINDOW", false);
        var ev = new ClientMessageEvent
        {
            Type = ClientMessage,
            Window = window,
            MessageType = protocols,
            Format = 32,
            Data0 = (long)delete,
        };
        XSendEvent(_display, window, false, 0, ref ev);
        XFlush(_display);
    }

    /// <summary>Resizes <paramref name="window"/> from this connection (as a window manager would).</summary>
    public void Resize(ulong window, int width, int height)
    {
        XResizeWindow(_display, window, (uint)width, (uint)height);
        XFlush(_display);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    /// <summary>XClientMessageEvent in an XEvent's 192 bytes (x86-64 layout).</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public ulong Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
        [FieldOffset(64)] public long Data1;
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out int count);

    [DllImport("libX11.so.6")]
    private static extern int XFetchName(IntPtr display, ulong window, out IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowAttributes(IntPtr display, ulong window, byte[] attributes);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, ref ClientMessageEvent ev);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, bool delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern int XResizeWindow(IntPtr display, ulong window, uint width, uint height);
}
