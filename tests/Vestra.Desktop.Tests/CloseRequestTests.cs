using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Vestra.Desktop.Hosting;

namespace Vestra.Desktop.Tests;

/// <summary>
/// One close request (the WM_DELETE_WINDOW a window manager's close button and Alt+F4 send) ends an
/// idle game. On a TCP display the loop cannot sleep on the X connection and polls on a timer, so
/// the request arrives in one of the polls between frames, where raylib forgets it at the next poll.
/// </summary>
public sealed class CloseRequestTests
{
    [WindowFact]
    public void An_idle_game_on_a_tcp_display_ends_on_one_close_request()
    {
        if (DisplayProbe.FindXvfb() is not { } xvfb)
        {
            Assert.Fail("this test starts an Xvfb of its own that listens on TCP: Xvfb is not installed");
            return;
        }
        using var server = TcpXvfb.Start(xvfb);
        using var dir = new TempDir();
        var data = dir.File("data");
        var log = Path.Combine(data, "vestra.log");
        using var game = Process.Start(ProgramProcess.Start(new Dictionary<string, string?> { ["DISPLAY"] = server.Display }, "--data-dir", data))!;
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            ProgramProcess.WaitForLog(game, log, "Polling the window's events on a timer.", stderr);
            // Past the loop's idle threshold: frames come at the idle rate and the wait polls between them.
            Thread.Sleep(FrameLoop.IdleAfter + TimeSpan.FromSeconds(1));
            using var x = XClient.Connect(server.Display) ?? throw new InvalidOperationException("cannot connect to " + server.Display);
            var windows = x.WindowsTitled("Vestra");
            Assert.Single(windows);

            x.RequestClose(windows[0]);

            // A hang guard only (the game ends within a frame or two); a lost request never ends it.
            Assert.True(game.WaitForExit(60_000), "the game ignored one close request");
            Assert.Equal(0, game.ExitCode);
            Assert.Contains("Close requested (the window's close request)", ProgramProcess.ReadShared(log), StringComparison.Ordinal);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            game.WaitForExit();
            _ = stderr.Result;
        }
    }

    /// <summary>A private Xvfb that listens on TCP; its DISPLAY is 127.0.0.1:N.</summary>
    private sealed class TcpXvfb : IDisposable
    {
        private readonly Process _process;

        private TcpXvfb(Process process, int number)
        {
            _process = process;
            Display = $"127.0.0.1:{number}";
        }

        public string Display { get; }

        public static TcpXvfb Start(string xvfb)
        {
            for (var n = 140; n < 170; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}") || !PortFree(6000 + n)) continue;
                var p = DisplayProbe.StartQuiet(xvfb, $":{n} -listen tcp -screen 0 1280x1024x24");
                var deadline = DateTime.UtcNow.AddSeconds(10);
                while (!p.HasExited && DateTime.UtcNow < deadline && PortFree(6000 + n)) Thread.Sleep(20);
                if (!p.HasExited && !PortFree(6000 + n)) return new TcpXvfb(p, n);
                if (!p.HasExited && (kill(p.Id, 15) != 0 || !p.WaitForExit(5000))) p.Kill();
                p.Dispose();
            }
            throw new InvalidOperationException("no Xvfb could listen on TCP on displays 140-169");
        }

        [System.Runtime.InteropServices.DllImport("libc")]
        private static extern int kill(int pid, int signal);

        private static bool PortFree(int port)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return false;
            }
            catch (SocketException)
            {
                return true;
            }
        }

        public void Dispose()
        {
            // SIGTERM lets Xvfb remove its lock file; SIGKILL only if it does not go.
            if (!_process.HasExited && (kill(_process.Id, 15) != 0 || !_process.WaitForExit(5000))) _process.Kill();
            _process.Dispose();
        }
    }
}
