using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;
using Vestra.Desktop.Hosting;
using Vestra.Desktop.Rendering;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.Desktop.Tests;

/// <summary>The real window under a real (or virtual) X server, driven frame by frame on one thread.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class WindowTests : IClassFixture<DisplayFixture>
{
    private static readonly Raylib_cs.Color SpriteColor = new(255, 0, 255, 255);
    private readonly DisplayFixture _display;

    public WindowTests(DisplayFixture display) => _display = display;

    /// <summary>Input that the test writes: a queue of snapshots, then nothing.</summary>
    private sealed class ScriptedInput : IInputSource
    {
        public Queue<InputSnapshot> Frames { get; } = new();

        public InputSnapshot Read(CanvasLayout layout) => Frames.Count > 0 ? Frames.Dequeue() : InputSnapshot.None;

        public void Click(Vector2 at)
        {
            Frames.Enqueue(new InputSnapshot { Pointer = at, PointerDown = true, PointerPressed = true });
            Frames.Enqueue(new InputSnapshot { Pointer = at, PointerReleased = true });
        }
    }

    [WindowFact]
    public void The_demo_opens_draws_reacts_to_a_click_and_quits()
    {
        _display.RequireDisplay();
        using var dir = new TempDir();
        var sprites = Path.Combine(dir.Path, "sprites");
        Directory.CreateDirectory(Path.Combine(sprites, "ui"));
        var image = Raylib.GenImageColor(32, 32, SpriteColor);
        Assert.True(Raylib.ExportImage(image, Path.Combine(sprites, "ui", "coin.png")));
        Raylib.UnloadImage(image);

        byte[]? before = null, after = null;
        (int, int) fullscreen = default, restored = default, monitor = default;
        var app = new DemoApplication();
        OnWindowThread(() =>
        {
            var assets = AssetPaths.NextToExecutable() with { Sprites = sprites };
            using var window = GameWindow.Open((540, 960), assets);
            var input = new ScriptedInput();
            var loop = new FrameLoop(window, app, input, new FrameStats()) { DrawEveryFrame = true };
            for (var i = 0; i < 5; i++) loop.Step();
            loop.Step(capture: true);
            before = loop.LastCapture;

            input.Click(DemoApplication.TabRect(2).Center);
            for (var i = 0; i < 20; i++) loop.Step();
            loop.Step(capture: true);
            after = loop.LastCapture;

            // F11: borderless fullscreen on the monitor, then back to the window's own size.
            var f11 = new InputSnapshot { KeysPressed = new[] { UiKey.F11 } };
            input.Frames.Enqueue(f11);
            for (var i = 0; i < 5; i++) loop.Step();
            fullscreen = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            input.Frames.Enqueue(f11);
            for (var i = 0; i < 5; i++) loop.Step();
            restored = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            monitor = (Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()), Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()));
            loop.Lifecycle.Quit();
        });

        Assert.True(app.Started);
        Assert.Equal(1, app.ClickCount);
        Assert.Equal(2, app.SelectedTab);
        Assert.True(app.Quit);
        Assert.Equal(monitor, fullscreen);
        Assert.Equal((540, 960), restored);

        var (w, h, colours, a) = Decode(before!);
        Assert.Equal((540, 960), (w, h));
        Assert.True(colours >= 16, $"the first frame looks blank: {colours} distinct colours");
        // The sprite made above sits in the status bar's coin (design 60..140, 54..134 → pixels 30..70, 27..67).
        Assert.Equal(SpriteColor, a(50, 47));
        // The selected tab's highlight moved from the first tab to the third.
        var firstTab = DemoApplication.TabRect(0).Center / 2 - new Vector2(0, 11);
        var thirdTab = DemoApplication.TabRect(2).Center / 2 - new Vector2(0, 11);
        var (_, _, coloursAfter, b) = Decode(after!);
        Assert.True(coloursAfter >= 16);
        Assert.Equal(a((int)thirdTab.X, (int)thirdTab.Y), b((int)firstTab.X, (int)firstTab.Y));
        Assert.NotEqual(a((int)firstTab.X, (int)firstTab.Y), b((int)firstTab.X, (int)firstTab.Y));
    }

    [WindowFact]
    public void The_program_runs_a_scripted_session_and_writes_a_screenshot_and_its_preferences()
    {
        _display.RequireDisplay();
        using var dir = new TempDir();
        var shot = dir.File("shots/shot.png");
        var data = dir.File("data");
        var (code, stdout, stderr) = RunProgram("--frames", "30", "--screenshot", shot, "--data-dir", data, "--stats", "--window", "360x640");

        Assert.True(code == 0, $"exit code {code}; stderr: {stderr}");
        Assert.Contains("startup:", stdout, StringComparison.Ordinal);
        Assert.Contains("frames: 30 drawn", stdout, StringComparison.Ordinal);
        var (w, h, colours, _) = Decode(File.ReadAllBytes(shot));
        Assert.Equal((360, 640), (w, h));
        Assert.True(colours >= 16, $"the screenshot looks blank: {colours} distinct colours");

        using var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "preferences.json")));
        Assert.Equal(1, prefs.RootElement.GetProperty("ints").GetProperty("demo_runs").GetInt32());
        Assert.Contains("First frame on screen", File.ReadAllText(Path.Combine(data, "vestra.log")), StringComparison.Ordinal);
    }

    [WindowTheory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    public void A_quit_signal_saves_and_closes_cleanly(int signal, string name)
    {
        _display.RequireDisplay();
        using var dir = new TempDir();
        var data = dir.File("data");
        var log = Path.Combine(data, "vestra.log");
        using var p = Process.Start(ProgramStart("--data-dir", data))!;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!p.HasExited && DateTime.UtcNow < deadline && !(File.Exists(log) && ReadShared(log).Contains("First frame on screen", StringComparison.Ordinal)))
            Thread.Sleep(50);
        if (p.HasExited) Assert.Fail("the program ended before it was signalled: " + p.StandardError.ReadToEnd());

        Assert.Equal(0, kill(p.Id, signal));
        Assert.True(p.WaitForExit(20_000), "the program did not quit after the signal");
        Assert.Equal(0, p.ExitCode);
        Assert.Contains($"Signal {name} received", ReadShared(log), StringComparison.Ordinal);
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "preferences.json")));
        Assert.Equal(1, prefs.RootElement.GetProperty("ints").GetProperty("demo_runs").GetInt32());
    }

    [Theory]
    [InlineData(2, "vestra: unknown option '--turbo' (try --help)", "--turbo")]
    [InlineData(2, "vestra: option --frames needs a value", "--frames")]
    [InlineData(0, "", "--help")]
    [InlineData(0, "", "--version")]
    public void The_command_line_is_checked_before_any_window_opens(int expectedCode, string expectedError, params string[] args)
    {
        var (code, stdout, stderr) = RunProgram(args);
        Assert.Equal(expectedCode, code);
        Assert.Equal(expectedError, stderr.Trim());
        if (args[0] == "--help") Assert.Contains("--screenshot FILE", stdout, StringComparison.Ordinal);
        if (args[0] == "--version") Assert.StartsWith("Vestra 0.", stdout, StringComparison.Ordinal);
    }

    /// <summary>raylib's GL context belongs to the thread that made it: each window test runs on a thread of its own.</summary>
    private static void OnWindowThread(Action body)
    {
        Exception? error = null;
        var thread = new Thread(() =>
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                error = e;
            }
        }) { Name = "window test" };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(60)), "the window thread did not finish in time");
        if (error != null) throw new InvalidOperationException("The window thread failed: " + error.Message, error);
    }

    private static ProcessStartInfo ProgramStart(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Vestra.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int kill(int pid, int signal);

    private static (int Code, string Stdout, string Stderr) RunProgram(params string[] args)
    {
        using var p = Process.Start(ProgramStart(args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill();
            Assert.Fail("the program did not exit within a minute");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Decodes a PNG without a window (raylib's image code is CPU only).</summary>
    private static (int W, int H, int DistinctColours, Func<int, int, Raylib_cs.Color> At) Decode(byte[] png)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        Assert.True(image.Width > 0, "not a PNG");
        var w = image.Width;
        var h = image.Height;
        var pixels = new Raylib_cs.Color[w * h];
        var distinct = new HashSet<int>();
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                pixels[y * w + x] = c;
                distinct.Add(c.R << 16 | c.G << 8 | c.B);
            }
        Raylib.UnloadImage(image);
        return (w, h, distinct.Count, (x, y) => pixels[y * w + x]);
    }
}
