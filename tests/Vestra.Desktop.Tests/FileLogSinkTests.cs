/*
 * Checks FileLogSink against real files: each test points a sink at its own temporary directory,
 * writes lines, disposes the sink and then reads back what is on disk. A StringWriter takes the
 * place of stderr where the messages sent there matter.
 */
using Vestra.Desktop.Services;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Tests;

public class FileLogSinkTests
{
    [Fact]
    public void The_log_rotates_and_stays_within_its_bound()
    {
        using var dir = new TempDir();
        const int max = 1000;
        using (var sink = new FileLogSink(dir.Path, maxFileBytes: max, keptFiles: 2))
        {
            // At 50 characters or more a line, 500 lines come to over 25,000, far beyond the three
            // files of 1000 bytes, so the oldest must be dropped.
            for (var i = 0; i < 500; i++) sink.Write(LogLevel.Info, $"line {i:D4} " + new string('x', 40));
            sink.Write(LogLevel.Info, "a line longer than a whole file " + new string('y', 5000));
            sink.Write(LogLevel.Info, "the last line");
        }

        var files = Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "vestra.log", "vestra.log.1", "vestra.log.2" }, files);
        // The range also covers the 5000-character line: it has to be cut, since whole it would
        // exceed a file's limit fivefold.
        foreach (var f in files) Assert.InRange(new FileInfo(dir.File(f!)).Length, 1, max);
        Assert.Contains("the last line", File.ReadAllText(dir.File("vestra.log")), StringComparison.Ordinal);
        Assert.Contains("a line longer than a whole file", File.ReadAllText(dir.File("vestra.log.1")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_disk_stops_the_log_once_and_closing_it_never_throws()
    {
        // Without this device, as on systems other than Linux, the test passes having checked
        // nothing.
        if (!File.Exists("/dev/full")) return;
        using var dir = new TempDir();
        // Every write to /dev/full fails with "no space left on device".
        File.CreateSymbolicLink(dir.File(FileLogSink.FileName), "/dev/full");
        var stderr = new StringWriter();
        var sink = new FileLogSink(dir.Path, stderr: stderr);
        sink.Write(LogLevel.Info, "first");
        sink.Write(LogLevel.Info, "second");
        sink.Dispose();
        sink.Dispose();
        // Two writes and two closings together may give this message just once; other stderr lines
        // would not fail the check.
        Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("logging to it stops", StringComparison.Ordinal));
    }

    [Fact]
    public void Warnings_and_errors_also_go_to_stderr()
    {
        using var dir = new TempDir();
        var stderr = new StringWriter();
        using (var sink = new FileLogSink(dir.Path, stderr: stderr))
        {
            sink.Write(LogLevel.Info, "quiet");
            sink.Write(LogLevel.Warning, "careful");
            sink.Write(LogLevel.Error, "broken");
            // The break is \r\n, so the expected text below also proves that no \r is left at the
            // end of the stderr line.
            sink.Write(LogLevel.Exception, "System.IO.IOException: disk full\r\n   at A.B() in /src/A.cs:line 1");
        }
        // Only the first line of an exception: its stack trace stays in the file.
        Assert.Equal("vestra: warning: careful\nvestra: error: broken\nvestra: exception: System.IO.IOException: disk full\n", stderr.ToString());
        var log = File.ReadAllText(dir.File(FileLogSink.FileName));
        Assert.Contains("[Info] quiet", log, StringComparison.Ordinal);
        Assert.Contains("[Error] broken", log, StringComparison.Ordinal);
        Assert.Contains("   at A.B() in /src/A.cs:line 1", log, StringComparison.Ordinal);
    }
}
