using System.Runtime.InteropServices;
using System.Text;

namespace Vestra.Desktop.Hosting;

/// <summary>
/// The Windows build is a windowed program: it gets no console of its own, so what it prints
/// (--help, --version, the one-line errors of exit codes 1 to 4) would go nowhere when it is typed
/// in a console. Where its output or error stream goes nowhere (not to a pipe or a file), the first
/// text written to it takes the console of the program that started it, when there is one, and goes
/// there. Only then: a game that has nothing to say stays apart from that console, so a Ctrl+C typed
/// later at its prompt (which came back at once) does not reach the game and close it. Started from
/// Explorer there is no console and the text goes nowhere, as before. Elsewhere this does nothing.
/// </summary>
internal static class WindowsConsole
{
    private const uint AttachParentProcess = uint.MaxValue;
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint GenericRead = 0x80000000;
    private const uint GenericWrite = 0x40000000;
    private const uint FileShareReadWrite = 0x3;
    private const uint OpenExisting = 3;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        var output = Usable(GetStdHandle(StdOutput));
        var error = Usable(GetStdHandle(StdError));
        if (output && error) return;
        var parent = new ParentConsole();
        if (!output) Console.SetOut(TextWriter.Synchronized(new OnFirstWrite(parent, StdOutput)));
        if (!error) Console.SetError(TextWriter.Synchronized(new OnFirstWrite(parent, StdError)));
    }

    private static bool Usable(IntPtr handle) => handle != IntPtr.Zero && handle != new IntPtr(-1);

    /// <summary>The parent's console, attached once for both streams when the first text comes.</summary>
    private sealed class ParentConsole
    {
        private readonly Lazy<bool> _attached = new(() => AttachConsole(AttachParentProcess));
        private int _opened;

        /// <summary>A writer to the parent's console for the standard stream <paramref name="which"/>; null without one.</summary>
        public TextWriter? Open(int which)
        {
            if (!_attached.Value) return null;
            try
            {
                // The console's output handle becomes the stream's, and the runtime's own console stream
                // writes to it (a FileStream cannot take a console handle: "Invalid function").
                var handle = CreateFileW("CONOUT$", GenericRead | GenericWrite, FileShareReadWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
                if (handle == new IntPtr(-1) || !SetStdHandle(which, handle)) return null;
                var stream = which == StdError ? Console.OpenStandardError() : Console.OpenStandardOutput();
                // The console's own code page, without a byte-order mark in front of the first line.
                var encoding = (Encoding)Console.OutputEncoding.Clone();
                if (encoding is UTF8Encoding) encoding = new UTF8Encoding(false);
                var writer = new StreamWriter(stream, encoding) { AutoFlush = true };
                // The console's prompt came back at once (it does not wait for a windowed program): the
                // text starts on a line of its own rather than after the prompt.
                if (Interlocked.Exchange(ref _opened, 1) == 0) writer.WriteLine();
                return writer;
            }
            catch (IOException)
            {
                // Nothing to print to is no reason to stop the game.
                return null;
            }
        }
    }

    /// <summary>A stream that opens the parent's console on its first write (nothing, when there is none).</summary>
    private sealed class OnFirstWrite(ParentConsole console, int which) : TextWriter
    {
        private TextWriter? _inner;

        public override Encoding Encoding => _inner?.Encoding ?? Encoding.UTF8;

        private TextWriter Inner => _inner ??= console.Open(which) ?? Null;

        public override void Write(char value) => Inner.Write(value);

        public override void Write(string? value) => Inner.Write(value);

        public override void Write(char[] buffer, int index, int count) => Inner.Write(buffer, index, count);

        public override void WriteLine(string? value) => Inner.WriteLine(value);

        public override void Flush() => _inner?.Flush();
    }

    [DllImport("kernel32", SetLastError = true)]
    private static extern bool AttachConsole(uint processId);

    [DllImport("kernel32", SetLastError = true)]
    private static extern IntPtr GetStdHandle(int which);

    [DllImport("kernel32", SetLastError = true)]
    private static extern bool SetStdHandle(int which, IntPtr handle);

    [DllImport("kernel32", SetLastError = true, CharSet = CharSet.Unicode)]
    private static extern IntPtr CreateFileW(string name, uint access, uint share, IntPtr security, uint disposition, uint flags, IntPtr template);
}
