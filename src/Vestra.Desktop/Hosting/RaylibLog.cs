using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Hosting;

/// <summary>Sends raylib's own messages (window, GL, font atlas packing) to the game log.</summary>
internal static unsafe class RaylibLog
{
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var text1 = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            var message = "raylib: " + text1;
            // A machine without sound is normal; the sound player says so in one line of its own.
            if (level == (int)TraceLogLevel.Warning && text1.StartsWith("AUDIO:", StringComparison.Ordinal)) level = (int)TraceLogLevel.Info;
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning: Log.Warning(message); break;
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal: Log.Error(message); break;
                default: Log.Info(message); break;
            }
        }
        catch (Exception)
        {
            // Nothing may unwind into native code.
        }
    }
}
