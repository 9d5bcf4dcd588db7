using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vestra.Desktop.Hosting;

/// <summary>
/// Compiles the methods of the first frame's hot types on a worker thread while the window opens,
/// so the first frame does not wait for the JIT.
/// </summary>
internal static class JitWarmup
{
    private const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static Task Start(params Type[] types) => Task.Run(() =>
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
    });
}
