using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vestra.Desktop.Hosting;

/// <summary>
/// Compiles the methods of the first frame's hot types on a worker thread while the window opens,
/// so the first frame does not wait for the JIT.
/// </summary>
internal static class JitWarmup
{
    private const string WarmupOnly = "Only methods that survive trimming can be called, and only those need compiling.";
    private const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Runs work whose result is thrown away on a worker thread, so the runtime's first use of the
    /// code it goes through (type loading, JIT) is paid there; any failure is the real call's to report.
    /// </summary>
    public static Task Run(Action work) => Task.Run(() =>
    {
        try
        {
            work();
        }
        catch (Exception)
        {
            // The real call reports it.
        }
    });

    /// <summary>
    /// Starts the warm-up on a thread of its own (not the thread pool's: starting the pool costs the
    /// caller several ms on first use); a native (ahead-of-time) build has no JIT and does nothing.
    /// </summary>
    public static Task Start(params Type[] types) =>
        RuntimeFeature.IsDynamicCodeCompiled
            ? Task.Factory.StartNew(() => Prepare(types), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)
            : Task.CompletedTask;

    // Best effort: in a trimmed build a method the trimmer removed is never called, so there is
    // nothing to compile for it.
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = WarmupOnly)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = WarmupOnly)]
    private static void Prepare(Type[] types)
    {
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(All))
            {
                if (method.IsAbstract || method.ContainsGenericParameters) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException)
                {
                    // Not every method can be compiled ahead of its first call; that one waits.
                }
            }
        }
    }
}
