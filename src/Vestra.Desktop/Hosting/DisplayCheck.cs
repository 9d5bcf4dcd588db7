using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Hosting;

/// <summary>
/// Finds out, before the game window opens, whether it can: raylib does not survive a missing X
/// server or a driver without OpenGL 3.3 (the process dies on a segmentation fault), so both are
/// checked first and reported as one line for the player.
/// <list type="bullet">
/// <item>On X11 systems (Linux and the like), in this process: <c>DISPLAY</c> is set, libX11 can
/// connect to it (<c>XOpenDisplay</c>) and GLX makes an OpenGL 3.3 core context there, the one
/// raylib asks for (X errors are caught by a handler of our own, so a refusal is only an answer).</item>
/// <item>On Windows, where a driver without OpenGL 3.3 is common (virtual machines, remote
/// sessions): a child copy of the program (<see cref="ProbeSwitch"/>) opens a hidden window with
/// an OpenGL 3.3 context and says whether that worked; a driver that crashes takes only the child
/// down.</item>
/// <item>macOS always has OpenGL 3.3 (4.1) and a display: nothing is checked.</item>
/// </list>
/// The X11 part is cheap and runs on every start. The OpenGL part costs about as much as opening
/// the window itself (a driver loaded, a context made; on Windows a second process), so it runs only
/// when <see cref="WindowStartRecord"/> gives a reason: the first start in a data folder, after an
/// update, or after a start that never reached its first frame (a driver that crashed the game then
/// is named on the next start). It runs beside the start-up and is waited for just before the window opens.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>The hidden switch of the child that tries the window.</summary>
    public const string ProbeSwitch = "--probe-display";

    /// <summary>What the child prints when the window opened with OpenGL 3.3.</summary>
    public const string ProbeOk = "display ok";

    /// <summary>How long the child may take before the display counts as not answering.</summary>
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(30);

    private const string GlAdvice = "update the graphics driver, or install Mesa (e.g. libgl1-mesa-dri) for software OpenGL";

    /// <summary>
    /// Starts the X11 part on a thread of its own (it loads libX11 and waits for the X server), so it
    /// runs beside other start-up work; hand its answer to <see cref="Continue"/>. Complete at once
    /// where X is not how windows are shown.
    /// </summary>
    /// <param name="afterwards">Start-up work without a thread of its own, run on this one once the X display has answered.</param>
    public static Task<string?> StartX11Part(Action? afterwards = null)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            if (afterwards != null) Task.Factory.StartNew(afterwards, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            return Task.FromResult<string?>(null);
        }
        // The answer is given before the other work runs: the caller waits for the answer only.
        var answer = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        Task.Factory.StartNew(() =>
        {
            try
            {
                answer.SetResult(X11Part());
            }
            catch (Exception e)
            {
                answer.SetException(e);
            }
            afterwards?.Invoke();
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return answer.Task;
    }

    /// <summary>
    /// The rest of the check once the X11 part (<see cref="StartX11Part"/>) has answered
    /// (<paramref name="x11Problem"/>, null when the display answers): that problem, or the OpenGL
    /// part when asked for (see <see cref="WindowStartRecord"/> for when). The task's result is null
    /// when the window can open, else the problem; a missing X display is known at once.
    /// </summary>
    public static Task<string?> Continue(string? x11Problem, bool openGl, Log log)
    {
        var kind = Kind(OperatingSystem.IsWindows(), OperatingSystem.IsMacOS(), openGl);
        if (kind == CheckKind.None) return Task.FromResult<string?>(null);
        if (kind == CheckKind.WindowInChild) return Task.Run(() => Guarded(ProbeInChild, log));
        if (x11Problem != null || kind == CheckKind.X11) return Task.FromResult(x11Problem);
        return Task.Run(() => Guarded(() => GlxProblem(Environment.GetEnvironmentVariable("DISPLAY")!), log));
    }

    private static string? X11Part() => X11Problem(Environment.GetEnvironmentVariable, TryXOpenDisplay);

    /// <summary>What is checked before the window opens.</summary>
    public enum CheckKind
    {
        /// <summary>Nothing (macOS; Windows when the last start showed its window).</summary>
        None,
        /// <summary>The X display only.</summary>
        X11,
        /// <summary>The X display, then an OpenGL 3.3 context through GLX.</summary>
        X11AndGlx,
        /// <summary>A child process opens a hidden window (Windows).</summary>
        WindowInChild,
    }

    /// <summary>The check for a system, with or without the OpenGL part.</summary>
    public static CheckKind Kind(bool windows, bool macOS, bool openGl) =>
        macOS ? CheckKind.None
        : windows ? (openGl ? CheckKind.WindowInChild : CheckKind.None)
        : openGl ? CheckKind.X11AndGlx : CheckKind.X11;

    /// <summary>A check that fails in itself says nothing about the display: the window is tried.</summary>
    private static string? Guarded(Func<string?> check, Log log)
    {
        try
        {
            return check();
        }
        catch (Exception e)
        {
            log.Warning($"The display check could not run ({e.GetType().Name}: {e.Message}); opening the window without it.");
            return null;
        }
    }

    /// <summary>
    /// The X11 part: null when X is not how this system shows windows (Windows, macOS) or the
    /// display answers; else what is missing and how to get it.
    /// </summary>
    /// <param name="tryOpen">Connects to the named display: true when it answers, false when not, null when libX11 is missing.</param>
    public static string? X11Problem(Func<string, string?> getEnv, Func<string, bool?> tryOpen)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var display = getEnv("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return !string.IsNullOrWhiteSpace(getEnv("WAYLAND_DISPLAY"))
                ? "no X display: DISPLAY is not set; Vestra needs X11 or XWayland (enable XWayland in the desktop's settings)"
                : "no display: DISPLAY is not set; start Vestra from a desktop session (X11 or XWayland), or under a virtual X server such as Xvfb";
        }
        return tryOpen(display) switch
        {
            null => "no X11 library: libX11.so.6 cannot be loaded; install it (e.g. the package libx11-6)",
            false => $"no display: the X display '{display}' does not answer; check that the X server runs and that DISPLAY is right (and, for another user's display, xhost or XAUTHORITY)",
            true => null,
        };
    }

    /// <summary>The child's answer: null when it reported the window open, else the problem.</summary>
    public static string? ProbeInChild()
    {
        using var child = Process.Start(ChildStart()) ?? throw new InvalidOperationException("no process");
        var output = child.StandardOutput.ReadToEndAsync();
        _ = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(ProbeTimeout))
        {
            child.Kill();
            return $"no display: opening a window did not finish within {ProbeTimeout.TotalSeconds:0} s; check the display and the graphics driver";
        }
        child.WaitForExit();
        return ChildAnswer(child.ExitCode, output.Result);
    }

    /// <summary>What the child's exit code and output mean: null for a window that opened, else the problem.</summary>
    public static string? ChildAnswer(int exitCode, string output)
    {
        var said = output.Trim();
        if (exitCode == 0 && said == ProbeOk) return null;
        return exitCode == 1 && said.StartsWith("no ", StringComparison.Ordinal)
            ? said
            : $"no OpenGL 3.3: the graphics driver failed while opening a window (exit code {exitCode}); {GlAdvice}";
    }

    /// <summary>
    /// The child's side: a hidden window with OpenGL 3.3, closed at once. Prints <see cref="ProbeOk"/>
    /// and returns 0 when it opened, else prints the problem and returns 1.
    /// </summary>
    public static int RunProbe(TextWriter output)
    {
        // The child has no log file: raylib's messages go nowhere.
        using var raylibLog = RaylibLog.Install(new Log());
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, GameWindow.Title);
        if (!Raylib.IsWindowReady())
        {
            output.WriteLine($"no OpenGL 3.3: no window with an OpenGL 3.3 context could be opened; {GlAdvice}");
            return 1;
        }
        var version = Rlgl.GetVersion();
        Raylib.CloseWindow();
        if (version < GlVersion.OpenGl33 || version >= GlVersion.OpenGlEs20)
        {
            output.WriteLine($"no OpenGL 3.3: the window got {version}; {GlAdvice}");
            return 1;
        }
        output.WriteLine(ProbeOk);
        return 0;
    }

    private static ProcessStartInfo ChildStart()
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("the program's path is not known");
        var info = new ProcessStartInfo(process) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Run through the dotnet host ("dotnet Vestra.dll"): the child needs the program's own assembly.
        if (Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory,
                (Assembly.GetEntryAssembly()?.GetName().Name ?? throw new InvalidOperationException("the program's assembly is not known")) + ".dll"));
        info.ArgumentList.Add(ProbeSwitch);
        return info;
    }

    /// <summary>
    /// The OpenGL part on X11: null when GLX makes a 3.3 core context on <paramref name="display"/>
    /// (with a double-buffered window configuration, as raylib's), else the problem.
    /// </summary>
    public static string? GlxProblem(string display)
    {
        IntPtr x;
        try
        {
            x = XOpenDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return X11Problem(_ => display, _ => null);
        }
        if (x == IntPtr.Zero) return X11Problem(_ => display, _ => false);
        IntPtr previous = IntPtr.Zero;
        try
        {
            previous = XSetErrorHandler(&OnXError);
            s_xErrors = 0;
            return GlxContextProblem(x);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"no OpenGL: libGL.so.1 cannot be loaded ({e.Message}); {GlAdvice}";
        }
        finally
        {
            XSync(x, 0);
            XSetErrorHandler(previous);
            XCloseDisplay(x);
        }
    }

    private static string? GlxContextProblem(IntPtr x)
    {
        if (glXQueryExtension(x, out _, out _) == 0) return $"no OpenGL: the X display has no GLX; {GlAdvice}";
        int* configAttribs = stackalloc int[]
        {
            GLX_X_RENDERABLE, 1, GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT, GLX_RENDER_TYPE, GLX_RGBA_BIT, GLX_DOUBLEBUFFER, 1, 0,
        };
        var configs = glXChooseFBConfig(x, XDefaultScreen(x), configAttribs, out var count);
        if (configs == IntPtr.Zero || count < 1)
        {
            if (configs != IntPtr.Zero) XFree(configs);
            return $"no OpenGL: the X display offers no double-buffered OpenGL window; {GlAdvice}";
        }
        try
        {
            var create = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)glXGetProcAddressARB("glXCreateContextAttribsARB");
            if (create == null) return $"no OpenGL 3.3: the driver cannot make versioned OpenGL contexts (GLX_ARB_create_context); {GlAdvice}";
            int* contextAttribs = stackalloc int[]
            {
                GLX_CONTEXT_MAJOR_VERSION_ARB, 3, GLX_CONTEXT_MINOR_VERSION_ARB, 3,
                GLX_CONTEXT_PROFILE_MASK_ARB, GLX_CONTEXT_CORE_PROFILE_BIT_ARB, 0,
            };
            var context = create(x, *(IntPtr*)configs, IntPtr.Zero, 1, contextAttribs);
            XSync(x, 0);
            if (context == IntPtr.Zero || s_xErrors > 0)
            {
                if (context != IntPtr.Zero) glXDestroyContext(x, context);
                return $"no OpenGL 3.3: the graphics driver offers no OpenGL 3.3 core context on this display; {GlAdvice}";
            }
            glXDestroyContext(x, context);
            return null;
        }
        finally
        {
            XFree(configs);
        }
    }

    private static volatile int s_xErrors;

    /// <summary>Counts an X error instead of Xlib's default, which would end the process.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnXError(IntPtr display, IntPtr errorEvent)
    {
        s_xErrors++;
        return 0;
    }

    private const int GLX_DOUBLEBUFFER = 5;
    private const int GLX_DRAWABLE_TYPE = 0x8010;
    private const int GLX_RENDER_TYPE = 0x8011;
    private const int GLX_X_RENDERABLE = 0x8012;
    private const int GLX_WINDOW_BIT = 1;
    private const int GLX_RGBA_BIT = 1;
    private const int GLX_CONTEXT_MAJOR_VERSION_ARB = 0x2091;
    private const int GLX_CONTEXT_MINOR_VERSION_ARB = 0x2092;
    private const int GLX_CONTEXT_PROFILE_MASK_ARB = 0x9126;
    private const int GLX_CONTEXT_CORE_PROFILE_BIT_ARB = 1;

    /// <summary>The X connection the X11 part opened, held until <see cref="ReleaseDisplay"/>.</summary>
    private static IntPtr s_heldDisplay;

    /// <summary>
    /// Closes the X connection the check kept open; call once the window has its own. An X server
    /// whose last client disconnects resets itself (a virtual X server such as Xvfb, a bare X
    /// session), and a window connecting meanwhile waits for that reset: about 30 ms, and all of it
    /// on the way to the first frame. Holding the check's connection until then avoids it. Call it
    /// before <see cref="X11EventWait.Find"/>, which needs the window's connection to be the only one.
    /// </summary>
    public static void ReleaseDisplay()
    {
        var held = Interlocked.Exchange(ref s_heldDisplay, IntPtr.Zero);
        if (held != IntPtr.Zero) XCloseDisplay(held);
    }

    /// <summary>
    /// What tells this X display from another, read from the connection the X11 part holds: the display's
    /// name, the X server's vendor and release, and whether it offers GLX (one round trip, no OpenGL
    /// library loaded). Null when no connection is held (no X, or it is released already).
    /// </summary>
    public static string? DisplayIdentity()
    {
        var x = Volatile.Read(ref s_heldDisplay);
        if (x == IntPtr.Zero) return null;
        try
        {
            var name = Marshal.PtrToStringUTF8(XDisplayString(x)) ?? "";
            var vendor = Marshal.PtrToStringUTF8(XServerVendor(x)) ?? "";
            var glx = XQueryExtension(x, "GLX", out _, out _, out _) != 0 ? "glx" : "no glx";
            // One line in the record: nothing of the server's text may break it.
            return $"{name} | {vendor} {XVendorRelease(x).ToString(System.Globalization.CultureInfo.InvariantCulture)} | {glx}"
                .Replace('\n', ' ').Replace('\r', ' ');
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDisplayString(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XServerVendor(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XVendorRelease(IntPtr display);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    private static bool? TryXOpenDisplay(string display)
    {
        try
        {
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero) return false;
            if (Interlocked.CompareExchange(ref s_heldDisplay, handle, IntPtr.Zero) != IntPtr.Zero) XCloseDisplay(handle);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XOpenDisplay(string displayName);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(IntPtr handler);

    [DllImport("libGL.so.1")]
    private static extern int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXChooseFBConfig(IntPtr display, int screen, int* attribs, out int count);

    [DllImport("libGL.so.1", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr glXGetProcAddressARB(string name);

    [DllImport("libGL.so.1")]
    private static extern void glXDestroyContext(IntPtr display, IntPtr context);
}
