/*
 * Drives AppLifecycle with a fake window and a recording application. Each Observe call reads the
 * window's current focus and minimized flags, and the tests check which pause, resume and quit
 * calls reach the application, and in what order.
 */
using Vestra.Desktop.Hosting;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.Desktop.Tests;

public class LifecycleTests
{
    private sealed class FakeWindow : IWindowState
    {
        /// <summary>
        /// Starts focused and not minimized, the state in which Observe has nothing to report.
        /// </summary>
        public bool IsFocused { get; set; } = true;
        public bool IsMinimized { get; set; }
    }

    private sealed class RecordingApp : IUiApplication
    {
        public List<string> Calls { get; } = new();
        public bool ThrowOnPause { get; set; }
        public void Start() => Calls.Add("start");
        public void Update(InputSnapshot input, float deltaSeconds) { }
        public void Draw(IRenderer renderer) { }
        public bool IsAnimating => false;

        public void OnPause(bool paused)
        {
            // Recorded before the possible throw, so a failing pause still counts as a call.
            Calls.Add(paused ? "pause" : "resume");
            if (ThrowOnPause) throw new IOException("disk full");
        }

        public void OnQuit() => Calls.Add("quit");
    }

    [Fact]
    public void Losing_focus_or_minimizing_pauses_once_and_coming_back_resumes()
    {
        var app = new RecordingApp();
        var life = new AppLifecycle(app, new Log());
        var w = new FakeWindow();

        life.Observe(w);                 // focused: nothing to say
        w.IsFocused = false;
        life.Observe(w);
        life.Observe(w);                 // still unfocused: no second pause
        w.IsMinimized = true;
        life.Observe(w);                 // minimized as well: still one pause
        w.IsMinimized = false;
        w.IsFocused = true;
        life.Observe(w);
        w.IsMinimized = true;            // minimized while focused (some window managers)
        life.Observe(w);
        life.Quit();
        life.Quit();
        // The window is now focused and visible after a pause, which would bring a resume if Quit
        // had not come first.
        w.IsMinimized = false;
        life.Observe(w);                 // after quitting nothing more is said

        // Seven observations and two quits shrink to four calls: only a change between active and
        // inactive is passed on, and the second Quit adds nothing.
        Assert.Equal(new[] { "pause", "resume", "pause", "quit" }, app.Calls);
        Assert.True(life.HasQuit);
    }

    [Fact]
    public void A_failing_pause_handler_is_logged_and_does_not_stop_the_host()
    {
        var app = new RecordingApp { ThrowOnPause = true };
        var log = new Vestra.Game.Platform.MemoryLogSink();
        var life = new AppLifecycle(app, new Log(log));
        // An exception escaping from Observe would fail the test here, before the asserts.
        life.Observe(new FakeWindow { IsFocused = false });
        // The state moves to paused even though the handler threw.
        Assert.True(life.Paused);
        Assert.Contains(log.Lines, l => l.Message.Contains("OnPause failed: disk full", StringComparison.Ordinal));
    }
}
