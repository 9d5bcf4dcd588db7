using System.Runtime.InteropServices;

namespace Vestra.Desktop.Hosting;

/// <summary>
/// On Windows, the window library loads xinput1_4.dll (game controllers) when a window opens and
/// frees it when the window closes. Under Wine that DLL runs a thread of its own that outlives the
/// free and then jumps into the unloaded code: a second window in one process (the "already
/// running" notice after the hidden game window) ended in a page fault in most runs. Loaded once
/// more here and never freed, the DLL stays for the life of the process, which costs nothing on
/// Windows itself. Elsewhere this does nothing.
/// </summary>
internal static class XInputHold
{
    public static void Take()
    {
        if (!OperatingSystem.IsWindows()) return;
        _ = LoadLibraryW("xinput1_4.dll");
    }

    [DllImport("kernel32", CharSet = CharSet.Unicode, SetLastError = true)]
    private static extern IntPtr LoadLibraryW(string name);
}
