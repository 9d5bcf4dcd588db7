/*
 * Tests sequences: timelines that place tweens, intervals, callbacks and other sequences at set
 * times and play them as one. Each test builds a sequence from a TweenEngine, moves time on with
 * Update and reads plain local variables that the tweens write through their setters. A sequence
 * starts by itself unless paused, and must be fully built before the first Update, as adding to a
 * playing one throws. Killing, completing, looping and restarting then act on the whole timeline,
 * including the callbacks inside it.
 */
using Vestra.UI.Toolkit.Tweens;

namespace Vestra.UI.Tests.Tweens;

public class SequenceTests
{
    private readonly TweenEngine _engine = new();

    /// <summary>
    /// Append puts the scale tween at 0 and Insert(0f) lays the shorter fade over it, so the
    /// duration is the longer of the two, 0.5 s, and not their sum.
    /// </summary>
    [Fact]
    public void Popup_opening_scale_and_fade_run_side_by_side_and_replay()
    {
        float scale = 1, alpha = 1;
        var fullVisible = false;
        var anim = _engine.Sequence();
        anim.Append(_engine.To(() => scale, v => scale = v, 1f, 0.5f).From(0f).SetEase(Ease.OutExpo));
        anim.Insert(0f, _engine.To(() => alpha, v => alpha = v, 1f, 0.3f).From(0f).AddOnComplete(() => fullVisible = true));
        // By default a finished tween is dropped by the engine; keeping it is what makes the
        // second Restart below possible.
        anim.SetAutoKill(false);
        anim.Pause();
        Assert.Equal(0f, scale); // applied when built

        anim.Restart();
        _engine.Update(0.25f);
        // Half way through 0.5 s, OutExpo gives 1 - 2^-5 = 0.96875.
        Assert.Equal(0.96875f, scale, 5);
        Assert.False(fullVisible);
        _engine.Update(0.05f);
        // The fade's own completion callback fires at 0.3 s, while the sequence around it is still
        // playing.
        Assert.True(fullVisible);
        Assert.Equal(1f, alpha);
        Assert.True(anim.IsPlaying);
        _engine.Update(0.2f);
        Assert.Equal(1f, scale);
        Assert.False(anim.IsPlaying);
        Assert.True(anim.IsComplete);
        Assert.Equal(0.5f, anim.Duration);

        fullVisible = false;
        anim.Restart();
        // Restart rewinds both values at once, without waiting for an Update, so no frame shows
        // the old end state.
        Assert.Equal(0f, scale);
        Assert.Equal(0f, alpha);
        anim.Complete();
        Assert.Equal(1f, scale);
        // Completing the sequence also completes its children, so the fade's callback runs
        // although no time has passed since the restart.
        Assert.True(fullVisible);
    }

    [Fact]
    public void Insert_append_join_interval_and_callbacks_land_at_their_times()
    {
        float a = 0, b = 0, c = 0;
        var calls = new List<string>();
        var seq = _engine.Sequence();
        seq.Append(_engine.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear));   // 0..1
        seq.AppendInterval(0.5f);                                                     // 1..1.5
        seq.AppendCallback(() => calls.Add("after-interval"));                         // 1.5
        seq.Append(_engine.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear));   // 1.5..2.5
        // Join starts from the start of the last appended tween (1.5), and the tween's own delay
        // is added to that. It ends at 2.25, before b does, so the total stays 2.5.
        seq.Join(_engine.To(() => c, v => c = v, 1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f)); // 1.75..2.25
        seq.InsertCallback(0.2f, () => calls.Add("at-0.2"));
        Assert.Equal(2.5f, seq.Duration);

        _engine.Update(0.1f);
        Assert.Empty(calls);
        _engine.Update(0.1f);
        Assert.Equal(["at-0.2"], calls);
        // Lands on 1.5, where one tween has ended, the callback is due and the next tween has made
        // no progress yet.
        _engine.Update(1.3f);
        Assert.Equal(1f, a);
        Assert.Equal(0f, b);
        Assert.Equal(["at-0.2", "after-interval"], calls);
        _engine.Update(0.5f); // 2.0
        Assert.Equal(0.5f, b, 4);
        // At 2.0, c is 0.25 s into its 0.5 s, and b is 0.5 s into its 1 s.
        Assert.Equal(0.5f, c, 4);
        _engine.Update(0.5f);
        Assert.Equal(1f, b);
        Assert.Equal(1f, c);
        Assert.Equal(2, calls.Count);
        Assert.False(_engine.IsAnimating);
    }

    /// <summary>
    /// The By tween is created while x is 0 but must read x when its turn comes, at 10. Captured
    /// too early, it would end on 5 instead of 15.
    /// </summary>
    [Fact]
    public void Later_tweens_capture_their_start_when_they_begin()
    {
        var x = 0f;
        var seq = _engine.Sequence();
        seq.Append(_engine.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear));
        seq.Append(_engine.By(() => x, v => x = v, 5f, 1f).SetEase(Ease.Linear));
        // A single update crosses the border between the tweens, so the first has to write its end
        // value before the second reads its start: 10 + 5 * 0.5 = 12.5.
        _engine.Update(1.5f);
        Assert.Equal(12.5f, x, 4);
        _engine.Update(0.5f);
        Assert.Equal(15f, x, 4);
    }

    [Fact]
    public void Endless_relative_loop_returns_to_its_start_each_loop()
    {
        // The tutorial arrow: up by 100 in 1 s, down by 100 in 0.3 s, forever.
        var y = 50f;
        var seq = _engine.Sequence();
        seq.Append(_engine.By(() => y, v => y = v, 100f, 1f).SetEase(Ease.OutSine));
        seq.Append(_engine.By(() => y, v => y = v, -100f, 0.3f).SetEase(Ease.InSine));
        seq.SetLoops(-1);
        // One loop lasts 1.3 s, so 100 quarter steps make 25 loops. Relative moves that picked up
        // a little error per loop would have drifted away from 50 by then.
        for (var i = 0; i < 100; i++) _engine.Update(1.3f / 4f);
        Assert.Equal(50f, y, 3);
        _engine.Update(1f);
        Assert.Equal(150f, y, 3);
        Assert.True(_engine.IsAnimating);
    }

    [Fact]
    public void Yoyo_sequence_plays_backwards_on_odd_loops()
    {
        var x = 0f;
        var seq = _engine.Sequence();
        seq.Append(_engine.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear));
        seq.SetLoops(2, LoopType.Yoyo);
        _engine.Update(1.25f);
        // 0.25 s into the second loop, which runs backwards: 1 - 0.25.
        Assert.Equal(0.75f, x, 4);
        _engine.Update(1f);
        // An even number of yoyo loops finishes on the start value, so being complete does not
        // imply x = 1. The update goes 0.25 s past the end, and the surplus is ignored.
        Assert.Equal(0f, x);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Finite_loops_with_an_interval_and_a_start_delay()
    {
        // The daily bonus idle: shakes then a 2 s pause, after 3 s, 20 times.
        var r = 0f;
        var seq = _engine.Sequence();
        seq.Append(_engine.Shake(() => r, v => r = v, 30f, 1f, 10, 50f));
        seq.AppendInterval(2f);
        seq.SetLoops(20).SetDelay(3f);
        var done = false;
        seq.OnComplete += () => done = true;
        // Uses up the delay exactly; the shake is at its time 0 and must not have moved anything
        // yet.
        _engine.Update(3f);
        Assert.Equal(0f, r);
        _engine.Update(0.5f);
        Assert.NotEqual(0f, r);
        // Skips the remaining loops, pauses included. A finite loop count has an end to jump to,
        // and a shake ends where it started.
        seq.Complete();
        Assert.True(done);
        Assert.Equal(0f, r);
    }

    /// <summary>
    /// Neither sequence has been updated when it is ended, so both callbacks at 0.5 s are still
    /// pending. Complete runs them before OnComplete; Kill raises OnKill alone. The later Update
    /// shows that nothing is left over to fire.
    /// </summary>
    [Fact]
    public void Complete_runs_pending_callbacks_and_kill_skips_them()
    {
        var calls = new List<string>();
        var s1 = _engine.Sequence();
        s1.AppendInterval(1f).InsertCallback(0.5f, () => calls.Add("s1-cb"));
        s1.OnComplete += () => calls.Add("s1-done");
        var s2 = _engine.Sequence();
        s2.AppendInterval(1f).InsertCallback(0.5f, () => calls.Add("s2-cb"));
        s2.OnComplete += () => calls.Add("s2-done");
        s2.OnKill += () => calls.Add("s2-killed");

        s1.Complete();
        s2.Kill();
        _engine.Update(1f);
        Assert.Equal(["s1-cb", "s1-done", "s2-killed"], calls);
    }

    [Fact]
    public void Nested_sequences_and_misuse()
    {
        var x = 0f;
        var inner = _engine.Sequence();
        inner.Append(_engine.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear));
        var outer = _engine.Sequence();
        outer.AppendInterval(1f).Append(inner);
        // The inner sequence occupies 1..2 s of the outer one, so at 1.5 s it is half done.
        _engine.Update(1.5f);
        Assert.Equal(0.5f, x, 4);

        // Once appended, inner is controlled by outer and can't be killed separately.
        Assert.Throws<InvalidOperationException>(() => inner.Kill());
        // Two rules apply here: inner already has a parent, and outer has started playing.
        Assert.Throws<InvalidOperationException>(() => outer.Append(inner));
        var endless = _engine.To(() => x, v => x = v, 1f, 1f).SetLoops(-1);
        // An endless child would leave the sequence without a length, and nothing could follow it.
        Assert.Throws<InvalidOperationException>(() => _engine.Sequence().Append(endless));
        Assert.Throws<InvalidOperationException>(() => outer.AppendInterval(1f)); // already playing
    }

    /// <summary>
    /// A paused sequence does not count as animating, and time spent paused is not made up later:
    /// after Play it still needs its full second.
    /// </summary>
    [Fact]
    public void Paused_sequence_does_not_animate_until_played()
    {
        var x = 0f;
        var seq = _engine.Sequence();
        seq.Append(_engine.To(() => x, v => x = v, 1f, 1f));
        seq.Pause();
        _engine.Update(1f);
        Assert.Equal(0f, x);
        Assert.False(_engine.IsAnimating);
        seq.Play();
        Assert.True(_engine.IsAnimating);
        _engine.Update(1f);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void Callbacks_run_once_per_loop_and_again_after_a_restart()
    {
        var hits = 0;
        var seq = _engine.Sequence();
        seq.AppendInterval(1f).InsertCallback(0.5f, () => hits++);
        seq.SetLoops(-1);
        _engine.Update(0.6f);
        Assert.Equal(1, hits);
        // At 0.9 s the callback's time has passed but the loop has not ended, so it must not fire
        // again.
        _engine.Update(0.3f);
        Assert.Equal(1, hits);
        // Takes the time to 2.9 s in one step. A callback that was merely compared with the
        // current position would miss one of the two.
        _engine.Update(2f); // passes 1.5 and 2.5
        Assert.Equal(3, hits);
        seq.Restart();
        _engine.Update(0.5f);
        Assert.Equal(4, hits);
    }

    /// <summary>
    /// KillAll is called from inside Update, while the engine is still working through its tweens,
    /// so the engine has to tolerate its list being emptied under it. Pending delayed calls are
    /// removed too: 1.2 s pass in all, yet the call due at 0.5 s does not set b to -1.
    /// </summary>
    [Fact]
    public void A_callback_may_kill_everything_while_the_engine_updates()
    {
        float a = 0, b = 0;
        _engine.To(() => a, v => a = v, 1f, 0.1f).AddOnComplete(() => _engine.KillAll());
        _engine.To(() => b, v => b = v, 1f, 1f);
        _engine.DelayedCall(0.5f, () => b = -1f);
        _engine.Update(0.2f);
        Assert.Equal(1f, a);
        Assert.False(_engine.IsAnimating);
        _engine.Update(1f);
        // The exact value of b is left open, as it depends on whether b was updated before the
        // kill.
        Assert.NotEqual(-1f, b);
    }

    [Fact]
    public void Notify_panel_style_kept_sequence_completes_on_tap_and_replays()
    {
        var scale = 0f;
        var cleared = 0;
        var anim = _engine.Sequence();
        anim.Append(_engine.To(() => scale, v => scale = v, 1f, 0.5f).SetEase(Ease.OutBounce));
        anim.AppendInterval(4.5f);
        anim.Append(_engine.To(() => scale, v => scale = v, 0f, 0.5f).SetEase(Ease.InExpo));
        anim.SetAutoKill(false).AddOnComplete(() => cleared++);
        anim.Pause();

        anim.Restart();
        // At 1 s the sequence is inside the 4.5 s hold, with the opening bounce finished at 0.5 s.
        _engine.Update(1f);
        Assert.Equal(1f, scale);
        Assert.True(anim.IsPlaying);
        anim.Complete(); // the tap
        // Completing during the hold also plays out the closing tween that had not begun, so the
        // scale ends on 0 and not on 1.
        Assert.Equal(0f, scale);
        Assert.Equal(1, cleared);
        Assert.False(anim.IsPlaying);

        anim.Restart();
        // The whole 0.5 + 4.5 + 0.5 s in one update must still complete exactly once.
        _engine.Update(5.5f);
        Assert.Equal(0f, scale);
        Assert.Equal(2, cleared);
        Assert.True(anim.IsActive);
    }

    [Fact]
    public void Killing_a_target_spares_tweens_inside_sequences()
    {
        var window = new object();
        float scale = 0, stray = 0;
        var anim = _engine.Sequence();
        anim.Append(_engine.To(() => scale, v => scale = v, 1f, 0.5f).SetTarget(window));
        _engine.To(() => stray, v => stray = v, 1f, 0.5f).SetTarget(window);
        // Both tweens carry the same target, but the count is 1: the one owned by the sequence is
        // neither killed nor counted.
        Assert.Equal(1, _engine.Kill(window));
        _engine.Update(0.5f);
        Assert.Equal(1f, scale);
        Assert.Equal(0f, stray);
    }

    [Fact]
    public void Complete_during_the_delay_skips_the_wait()
    {
        var x = 0f;
        var seq = _engine.Sequence();
        // The delay belongs to the sequence, since Append returns the sequence and not the tween.
        seq.Append(_engine.To(() => x, v => x = v, 1f, 1f)).SetDelay(3f);
        _engine.Update(1f);
        Assert.Equal(0f, x);
        seq.Complete();
        Assert.Equal(1f, x);
        Assert.False(seq.IsActive);
    }
}
