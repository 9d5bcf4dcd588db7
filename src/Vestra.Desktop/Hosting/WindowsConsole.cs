using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Vestra.Desktop.Hosting;

/// <summary>
/// The Windows build is a windowed program: it gets no console of its own, so what it prints
/// (--help, --version, the one-line errors of exit codes 1 to 4) would go nowhere when it is typed
/// in a console. At start it takes the console of the program that started it, when there is one
/// and its output is not already going somewhere (a pipe, a file). Started from Explorer there is
/// none and nothing changes. Elsewhere this does nothing.
/// </summary>
internal static class WindowsConsole
{
    private const uint AttachParentProcess = uint.MaxValue;
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint GenericWrite = 0x40000000;
    private const uint FileShareReadWrite = 0x3;
    private const uint OpenExisting = 3;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        var output = Usable(GetStdHandle(StdOutput));
        var error = Usable(GetStdHandle(StdError));
        if ((output && error) || !AttachConsole(AttachParentProcess)) return;
        if (!output && Open() is { } stdout) Console.SetOut(stdout);
        if (!error && Open() is { } stderr) Console.SetError(stderr);
    }

    private static bool Usable(IntPtr handle) => handle != IntPtr.Zero && handle != new IntPtr(-1);

    private static TextWriter? Open()
    {
        var handle = CreateFileW("CONOUT$", GenericWrite, FileShareReadWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
        if (handle.IsInvalid) return null;
        Encoding encoding;
        try
        {
            encoding = Console.OutputEncoding;
        }
        catch (IOException)
        {
            encoding = Encoding.UTF8;
        }
        // The console's own code page, without a byte-order mark in front of the first line.
        encoding = (Encoding)encoding.Clone();
        if (encoding is UTF8Encoding) encoding = new UTF8Encoding(false);
        return new StreamWriter(new FileStream(handle, FileAccess.Write), encoding) { AutoFlush = true };
    }

    [DllImport("kernel32", SetLastError = true)]
    private static extern bool AttachConsole(uint processId);

    [DllImport("kernel32", SetLastError = true)]
    private static extern IntPtr GetStdHandle(int which);

    [DllImport("kernel32", SetLastError = true, CharSet = CharSet.Unicode)]
    private static extern SafeFileHandle CreateFileW(string name, uint access, uint share, IntPtr security, uint disposition, uint flags, IntPtr template);
}
