using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vestra.Desktop.Services;

/// <summary>
/// ALSA prints every failed device lookup to stderr on its own (a dozen lines on a machine with no sound
/// card). Before the audio device is opened on Linux, its error handler is set to one that says
/// nothing; the game's log already says whether there is sound.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static int _installed;

    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _installed, 1) == 1) return;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
            if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
        }
        catch (Exception)
        {
            // Only the noise on stderr is at stake.
        }
    }

    // ALSA calls it as a variadic function; on x86-64 and arm64 Linux the fixed arguments arrive
    // where a plain function expects them, and the rest are never read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
