using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Vestra.Desktop.Hosting;

/// <summary>Start-up time and per-frame work times, printed with <c>--stats</c>.</summary>
internal sealed class FrameStats
{
    private readonly List<double> _workMs = new(4096);
    private readonly List<double> _buildMs = new(4096);
    /// <summary>Time of each drawn frame since the first one, seconds.</summary>
    private readonly List<double> _at = new(4096);
    private readonly Stopwatch _sinceFirst = new();
    private TimeSpan _cpuAtFirstFrame;

    /// <summary>A frame that takes longer than this is a dropped frame at 30 frames a second.</summary>
    public const double SlowFrameMs = 33.0;

    /// <summary>From process start to the first frame on screen.</summary>
    public TimeSpan? StartupTime { get; private set; }

    public int Frames => _workMs.Count;

    // The process's start on the Stopwatch clock: the operating system's start time is read once (the
    // first read costs a few ms of the runtime's first use of the process API), later calls only subtract.
    private static readonly Lazy<long> ProcessStartTimestamp = new(() =>
    {
        using var p = Process.GetCurrentProcess();
        var since = DateTime.Now - p.StartTime;
        return Stopwatch.GetTimestamp() - (long)(since.TotalSeconds * Stopwatch.Frequency);
    });

    /// <summary>
    /// Reads the process's start time now, so that <see cref="SinceProcessStart"/> is cheap later; the
    /// host calls it on a start-up thread that has time to spare.
    /// </summary>
    public static void ReadProcessStart() => _ = ProcessStartTimestamp.Value;

    /// <summary>Time since the operating system started the process (the same figure a bare window prints).</summary>
    public static TimeSpan SinceProcessStart() => Stopwatch.GetElapsedTime(ProcessStartTimestamp.Value);

    public void FirstFramePresented()
    {
        StartupTime ??= SinceProcessStart();
        using var p = Process.GetCurrentProcess();
        _cpuAtFirstFrame = p.TotalProcessorTime;
        _sinceFirst.Restart();
    }

    /// <summary>
    /// One drawn frame: <paramref name="buildMs"/> is the game's own work (input, update, the draw
    /// calls), <paramref name="workMs"/> adds the GL flush and buffer swap (the driver's share).
    /// </summary>
    public void AddFrame(double buildMs, double workMs)
    {
        _buildMs.Add(buildMs);
        _workMs.Add(workMs);
        _at.Add(_sinceFirst.Elapsed.TotalSeconds);
    }

    /// <summary>Frames after the first second whose whole work took longer than <see cref="SlowFrameMs"/>: (seconds after the first frame, ms).</summary>
    public IEnumerable<(double At, double Ms)> SlowFramesAfterFirstSecond()
    {
        for (var i = 0; i < _workMs.Count; i++)
            if (_at[i] >= 1.0 && _workMs[i] > SlowFrameMs) yield return (_at[i], _workMs[i]);
    }

    public static double Percentile(IReadOnlyList<double> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        var rank = p / 100.0 * (sorted.Count - 1);
        var lo = (int)Math.Floor(rank);
        var hi = Math.Min(sorted.Count - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public string Report()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(inv, $"startup: {StartupTime?.TotalMilliseconds ?? 0:F0} ms from process start to the first frame\n");
        var sorted = _workMs.Order().ToList();
        var build = _buildMs.Order().ToList();
        sb.Append(inv, $"frames: {sorted.Count} drawn\n");
        sb.Append(inv, $"frame build ms (input, update, draw calls): p50 {Percentile(build, 50):F2}  p90 {Percentile(build, 90):F2}  p99 {Percentile(build, 99):F2}  max {(build.Count > 0 ? build[^1] : 0):F2}\n");
        sb.Append(inv, $"frame total ms (plus GL flush and swap):   p50 {Percentile(sorted, 50):F2}  p90 {Percentile(sorted, 90):F2}  p99 {Percentile(sorted, 99):F2}  max {(sorted.Count > 0 ? sorted[^1] : 0):F2}\n");
        var settled = _buildMs.Where((_, i) => _at[i] >= 1.0).Order().ToList();
        if (settled.Count > 0)
            sb.Append(inv, $"frame build ms after the first second:       p50 {Percentile(settled, 50):F2}  p90 {Percentile(settled, 90):F2}  p99 {Percentile(settled, 99):F2}  max {settled[^1]:F2}\n");
        var slow = SlowFramesAfterFirstSecond().ToList();
        sb.Append(inv, $"frames above {SlowFrameMs:F0} ms after the first second: {slow.Count}");
        if (slow.Count > 0) sb.Append(inv, $" (worst {slow.Max(f => f.Ms):F1} ms, at {string.Join(", ", slow.Take(5).Select(f => f.At.ToString("F1", inv) + " s"))})");
        sb.Append('\n');
        if (sorted.Count > 1)
        {
            using var p = Process.GetCurrentProcess();
            var cpu = (p.TotalProcessorTime - _cpuAtFirstFrame).TotalMilliseconds / (sorted.Count - 1);
            sb.Append(inv, $"cpu: {cpu:F2} ms per frame after the first (all threads of the process, the GL driver's included)\n");
        }
        return sb.ToString();
    }
}
