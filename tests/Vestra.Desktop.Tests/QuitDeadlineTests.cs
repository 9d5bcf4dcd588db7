/*
 * Checks the deadline of QuitSignals: the exit delegate completes a task instead of ending the
 * test process, and the 30-second wait only guards against a hang.
 */
using Vestra.Desktop.Hosting;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Tests;

public sealed class QuitDeadlineTests
{
    [Fact]
    public async Task A_quit_that_does_not_end_in_time_ends_the_process_with_1()
    {
        var ended = new TaskCompletionSource<int>();
        using var signals = new QuitSignals(new Log(), exit: code => ended.TrySetResult(code));

        signals.StartDeadline("SIGTERM", TimeSpan.FromMilliseconds(50));

        Assert.Equal(DesktopHost.ExitFailure, await ended.Task.WaitAsync(TimeSpan.FromSeconds(30)));
    }
}
