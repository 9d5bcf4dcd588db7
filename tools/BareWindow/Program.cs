using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Opens a 540 x 960 raylib window, clears it for N frames (default 1) and prints the time from
// process start to the first frame on screen and the median frame time, measured the same way
// as the game's --stats. With a frame rate as second argument the frames are paced like the
// game's (a sleep until the next frame is due), and the process CPU per frame after the first is
// printed as the game's --stats prints it.
var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;
var fps = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 0;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "bare");
var times = new List<double>();
TimeSpan? startup = null;
var cpuAtFirst = TimeSpan.Zero;
var clock = Stopwatch.StartNew();
var next = TimeSpan.Zero;
for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    var sw = Stopwatch.StartNew();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(14, 19, 29, 255));
    Raylib.EndDrawing();
    times.Add(sw.Elapsed.TotalMilliseconds);
    if (startup == null)
    {
        using var p = Process.GetCurrentProcess();
        startup = DateTime.Now - p.StartTime;
        cpuAtFirst = p.TotalProcessorTime;
    }
    if (fps > 0)
    {
        next += TimeSpan.FromSeconds(1.0 / fps);
        var wait = next - clock.Elapsed;
        if (wait > TimeSpan.FromMilliseconds(1)) Thread.Sleep(wait);
    }
}
var cpu = 0.0;
if (times.Count > 1)
{
    using var p = Process.GetCurrentProcess();
    cpu = (p.TotalProcessorTime - cpuAtFirst).TotalMilliseconds / (times.Count - 1);
}
Raylib.CloseWindow();
times.Sort();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"startup: {startup?.TotalMilliseconds ?? 0:F0} ms from process start to the first frame; frame ms p50 {times[times.Count / 2]:F2}"));
if (times.Count > 1) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cpu: {cpu:F2} ms per frame after the first"));
