/*
 * Checks when RatingCountdown asks for a rating by counting calls to ReadyToShow, each standing
 * for one turn. Every test starts from an empty MemoryPreferences, and the order of calls matters
 * because each call moves the countdown on.
 */
using Vestra.Game.Platform;
using Vestra.Game.Progress;

namespace Vestra.Game.Tests;

public class RatingCountdownTests
{
    [Fact]
    public void The_first_request_comes_on_the_202nd_turn_then_every_fourth_and_later_waits_1001_turns()
    {
        var prefs = new MemoryPreferences();
        var countdown = new RatingCountdown(prefs);
        // ToArray runs all 210 calls here, so AskLater below starts right after the request on
        // turn 210.
        Assert.Equal(new[] { 202, 206, 210 }, Enumerable.Range(1, 210).Where(_ => countdown.ReadyToShow()).ToArray());

        countdown.AskLater();
        // First stops at the first true: 1001 refusals, then a request.
        Assert.Equal(1002, Enumerable.Range(1, 1100).First(_ => countdown.ReadyToShow()));
        Assert.True(countdown.CanStillRate());
    }

    [Fact]
    public void Stars_end_the_requests_for_good()
    {
        var prefs = new MemoryPreferences();
        var countdown = new RatingCountdown(prefs);
        Assert.False(countdown.CanStillRate()); // nothing stored yet: the settings do not offer it before the first request
        countdown.ReadyToShow();
        Assert.True(countdown.CanStillRate());
        countdown.MarkRated();
        Assert.Equal(RatingCountdown.Rated, prefs.GetInt(RatingCountdown.RateKey));
        Assert.False(countdown.CanStillRate());
        Assert.DoesNotContain(true, Enumerable.Range(1, 5000).Select(_ => countdown.ReadyToShow()));
    }
}
