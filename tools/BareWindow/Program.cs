using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Opens a 540 x 960 raylib window, clears it for N frames (default 1) and prints the time from
// process start to the first frame on screen and the median frame time, measured the same way
// as the game's --stats.
var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "bare");
var times = new List<double>();
TimeSpan? startup = null;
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
    }
}
Raylib.CloseWindow();
times.Sort();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"startup: {startup?.TotalMilliseconds ?? 0:F0} ms from process start to the first frame; frame ms p50 {times[times.Count / 2]:F2}"));
