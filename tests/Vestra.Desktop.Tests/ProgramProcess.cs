using System.Diagnostics;

namespace Vestra.Desktop.Tests;

/// <summary>The game program itself (the built Vestra.dll beside the tests), started as a child process.</summary>
internal static class ProgramProcess
{
    /// <param name="environment">Variables to set for the child; a null value removes the variable.</param>
    public static ProcessStartInfo Start(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Vestra.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        return info;
    }

    /// <summary>Runs the program to its end (a minute at most) and returns its exit code and output.</summary>
    public static (int Code, string Stdout, string Stderr) Run(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        using var p = Process.Start(Start(environment, args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill();
            Assert.Fail("the program did not exit within a minute");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Reads a file another process keeps open for writing (the log).</summary>
    public static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>
    /// Waits until the running program's log says <paramref name="text"/>; fails when the program ends
    /// first or when a minute passes (a hang guard: the program is then killed).
    /// </summary>
    /// <param name="stderr">The read of the program's standard error that the caller started; its text goes into the failure.</param>
    public static void WaitForLog(Process program, string log, string text, Task<string> stderr)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!LogSays(log, text))
        {
            if (program.HasExited)
            {
                // The last lines may have come just before the end.
                if (LogSays(log, text)) return;
                Assert.Fail($"the program ended (exit {program.ExitCode}) before its log said '{text}': {Finished(stderr)}");
            }
            if (DateTime.UtcNow >= deadline)
            {
                program.Kill(entireProcessTree: true);
                program.WaitForExit(10_000);
                Assert.Fail($"the log did not say '{text}' within a minute; it ends with:\n{Tail(log)}\nstandard error: {Finished(stderr)}");
            }
            Thread.Sleep(50);
        }
    }

    private static bool LogSays(string log, string text) => File.Exists(log) && ReadShared(log).Contains(text, StringComparison.Ordinal);

    private static string Tail(string log)
    {
        if (!File.Exists(log)) return "(no log was written)";
        var all = ReadShared(log);
        return all.Length <= 2000 ? all : "…" + all[^2000..];
    }

    /// <summary>The text of a read that ends with the program; a helper process left holding the stream open must not hang the report.</summary>
    private static string Finished(Task<string> read) => read.Wait(TimeSpan.FromSeconds(10)) ? read.Result : "(still open)";

    /// <summary>Without any display: DISPLAY and WAYLAND_DISPLAY removed.</summary>
    public static readonly IReadOnlyDictionary<string, string?> NoDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>An X display name with no server behind it (no socket for it exists).</summary>
    public static string DeadDisplay()
    {
        for (var n = 170; n < 260; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return $":{n}";
        throw new InvalidOperationException("no free display number");
    }
}
