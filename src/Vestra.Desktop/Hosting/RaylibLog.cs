using System.Runtime.InteropServices;
using Raylib_cs;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Hosting;

/// <summary>
/// Sends raylib's own messages (window, GL, font atlas packing) to a game log while it is installed.
/// raylib keeps one callback for the whole process: the last one installed gets the messages, and
/// disposing it hands raylib back its own (printing from the warning level up).
/// </summary>
internal sealed unsafe class RaylibLog : IDisposable
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void TraceLogCallback(int level, IntPtr text, IntPtr args);

    private readonly Log _log;
    // Held for as long as raylib may call it.
    private readonly TraceLogCallback _callback;
    private bool _installed;

    private RaylibLog(Log log)
    {
        _log = log;
        _callback = OnMessage;
    }

    public static RaylibLog Install(Log log)
    {
        var installed = new RaylibLog(log ?? throw new ArgumentNullException(nameof(log)));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)Marshal.GetFunctionPointerForDelegate(installed._callback));
        installed._installed = true;
        return installed;
    }

    private void OnMessage(int level, IntPtr text, IntPtr args)
    {
        try
        {
            var text1 = Logging.GetLogMessage(text, args);
            var message = "raylib: " + text1;
            // A machine without sound is normal; the sound player says so in one line of its own.
            if (level == (int)TraceLogLevel.Warning && text1.StartsWith("AUDIO:", StringComparison.Ordinal)) level = (int)TraceLogLevel.Info;
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning: _log.Warning(message); break;
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal: _log.Error(message); break;
                default: _log.Info(message); break;
            }
        }
        catch (Exception)
        {
            // Nothing may unwind into native code.
        }
    }

    public void Dispose()
    {
        if (!_installed) return;
        _installed = false;
        Raylib.SetTraceLogCallback(null);
        GC.KeepAlive(_callback);
    }
}
