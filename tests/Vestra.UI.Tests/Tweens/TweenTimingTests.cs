/*
 * Pins down how single tweens keep time: delays, loops, pausing, time scale, rounding at the end,
 * and the order of completion and kill callbacks. Tests create tweens on a TweenEngine over local
 * variables and advance it with Update, either in one jump or through Step, which imitates a frame
 * clock. Many checks rely on Linear easing, so that the expected value is simply elapsed time over
 * duration. The engine's IsAnimating flag is checked alongside the values, as it must drop once no
 * running tween is left.
 */
using System.Numerics;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Tweens;

namespace Vestra.UI.Tests.Tweens;

public class TweenTimingTests
{
    private readonly TweenEngine _engine = new();

    /// <summary>
    /// Splits a span into frames and shortens the last one to fit. The 1e-6 limit drops the crumb
    /// that repeated float subtraction can leave, which would otherwise become an extra tiny frame.
    /// </summary>
    private static void Step(TweenEngine engine, float seconds, float frame = 1f / 30f)
    {
        while (seconds > 1e-6f)
        {
            var dt = MathF.Min(frame, seconds);
            engine.Update(dt);
            seconds -= dt;
        }
    }

    [Fact]
    public void Out_expo_scale_in_over_half_a_second()
    {
        var scale = 1f;
        _engine.To(() => scale, v => scale = v, 1f, 0.5f).From(0f).SetEase(Ease.OutExpo);
        Assert.Equal(0f, scale); // the start is shown at once

        // A zero delta is legal and must not advance the tween.
        _engine.Update(0f);
        Assert.Equal(0f, scale);
        _engine.Update(0.25f);
        Assert.Equal(0.96875f, scale, 5);
        _engine.Update(0.25f);
        Assert.Equal(1f, scale);
        Assert.False(_engine.IsAnimating);
    }

    [Fact]
    public void A_decorative_tween_moves_but_counts_as_decoration_not_animation()
    {
        var sway = 0f;
        var wave = 0f;
        // Decorative tweens move like others but are reported by IsDecorating, so one that is
        // running does not keep IsAnimating true.
        _engine.To(() => sway, v => sway = v, 1f, 1f).SetDecorative();
        Assert.False(_engine.IsAnimating);
        Assert.True(_engine.IsDecorating);
        _engine.To(() => wave, v => wave = v, 1f, 0.5f);
        Assert.True(_engine.IsAnimating);

        Step(_engine, 0.5f);
        Assert.Equal(1f, wave);
        // Sway is half way in time; the wide range avoids depending on the default ease.
        Assert.InRange(sway, 0.1f, 0.99f);
        Assert.False(_engine.IsAnimating);
        Assert.True(_engine.IsDecorating);
        _engine.Paused = true;
        // Pausing clears the flag without ending the tween, which goes on to 1 after the pause.
        Assert.False(_engine.IsDecorating);
        _engine.Paused = false;
        Step(_engine, 0.5f);
        Assert.Equal(1f, sway);
        Assert.False(_engine.IsDecorating);
    }

    [Fact]
    public void Fade_on_a_stepped_frame_clock_ends_exactly_and_completes_once()
    {
        var alpha = 0f;
        var completed = 0;
        _engine.To(() => alpha, v => alpha = v, 1f, 0.3f).SetEase(Ease.Linear).AddOnComplete(() => completed++);

        Step(_engine, 0.15f, 0.05f);
        Assert.Equal(0.5f, alpha, 4);
        Assert.Equal(0, completed);
        Step(_engine, 0.15f, 0.05f); // three float steps of 0.05 land on 0.3 within rounding
        Assert.Equal(1f, alpha);
        Assert.Equal(1, completed);
        // A further second past the end must not raise the completion again.
        Step(_engine, 1f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Delay_holds_the_start_then_the_rest_of_the_frame_counts()
    {
        var x = 0f;
        _engine.To(() => x, v => x = v, 10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        _engine.Update(0.4f);
        Assert.Equal(0f, x);
        // Waiting out a delay counts as animating, so a caller that polls the flag keeps sending
        // updates.
        Assert.True(_engine.IsAnimating);
        // Reaches 0.6 s, of which 0.1 s lies past the delay: 10 * 0.1 = 1. Dropping the remainder
        // of the frame would leave x at 0.
        _engine.Update(0.2f);
        Assert.Equal(1f, x, 4);
    }

    [Fact]
    public void Relative_turn_and_vector_and_colour_tweens()
    {
        var angle = 30f;
        var pos = new Vector2(10, 20);
        var colour = new Color(0, 0, 0, 0);
        _engine.By(() => angle, v => angle = v, -360f, 1f).SetEase(Ease.InOutExpo);
        _engine.To(() => pos, v => pos = v, new Vector2(20, 40), 1f).SetEase(Ease.Linear);
        _engine.To(() => colour, v => colour = v, new Color(200, 100, 50, 255), 1f).SetEase(Ease.Linear);

        _engine.Update(0.5f);
        // InOutExpo is 0.5 at half time, so half of the -360 turn is done.
        Assert.Equal(30f - 180f, angle, 3);
        Assert.Equal(new Vector2(15, 30), pos);
        // Half of 255 is 127.5, so the expected alpha of 128 requires rounding; truncation would
        // give 127.
        Assert.Equal(new Color(100, 50, 25, 128), colour);
        _engine.Update(0.5f);
        // The angle is a plain number and is not wrapped back to 30.
        Assert.Equal(-330f, angle, 3);
    }

    [Fact]
    public void Time_scale_and_pause_spare_tweens_that_ignore_them()
    {
        float a = 0, b = 0;
        _engine.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear);
        _engine.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear).SetIgnoreTimeScale();
        _engine.TimeScale = 0.5f;
        // The scale halves the delta for a alone: a gets 0.25 s, b the full 0.5 s.
        _engine.Update(0.5f);
        Assert.Equal(0.25f, a, 4);
        Assert.Equal(0.5f, b, 4);
        _engine.Paused = true;
        _engine.Update(0.25f);
        Assert.Equal(0.25f, a, 4);
        Assert.Equal(0.75f, b, 4);
        // Brings b to its end at 1 s. The other tween is unfinished but held by the pause, so it
        // does not count as animating.
        _engine.Update(0.25f);
        Assert.False(_engine.IsAnimating); // only the paused one is left
    }

    [Fact]
    public void Endless_yoyo_loop_swings_back_and_keeps_animating()
    {
        var x = 0f;
        var tween = _engine.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        _engine.Update(0.5f);
        Assert.Equal(0.5f, x, 4);
        _engine.Update(1f);
        Assert.Equal(0.5f, x, 4); // half way back
        _engine.Update(0.5f);
        Assert.Equal(0f, x, 4);
        // 2000 steps of 0.5 and one of 0.25 take the total time to 1002.25 s. Loop 1002 is even
        // and runs forwards, hence 0.25; the long run would expose time error that grows with the
        // loop count.
        Step(_engine, 1000.25f, 0.5f);
        Assert.Equal(0.25f, x, 3);
        Assert.True(tween.IsPlaying);
        Assert.True(_engine.IsAnimating);

        tween.Complete(); // no end to jump to
        Assert.True(tween.IsActive);
        tween.Kill();
        Assert.False(_engine.IsAnimating);
    }

    [Fact]
    public void Restart_loops_start_over_and_step_callbacks_count_them()
    {
        var x = 0f;
        var steps = 0;
        var completed = 0;
        var tween = _engine.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(3);
        tween.OnStepComplete += () => steps++;
        tween.OnComplete += () => completed++;
        _engine.Update(1.25f);
        Assert.Equal(0.25f, x, 4);
        // Overshoots the 3 s total by far. The value must stay on the end of the last loop instead
        // of wrapping into another.
        _engine.Update(5f);
        Assert.Equal(1f, x);
        // Three loops give two step callbacks, because the end of the last loop raises OnComplete
        // instead.
        Assert.Equal(2, steps);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Complete_runs_callbacks_but_kill_does_not()
    {
        float a = 0, b = 0;
        var log = new List<string>();
        var t1 = _engine.To(() => a, v => a = v, 5f, 1f);
        t1.OnComplete += () => log.Add("complete1");
        t1.OnKill += () => log.Add("kill1");
        var t2 = _engine.To(() => b, v => b = v, 5f, 1f);
        t2.OnComplete += () => log.Add("complete2");
        t2.OnKill += () => log.Add("kill2");
        _engine.Update(0.1f);

        t1.Complete();
        t2.Kill();
        Assert.Equal(5f, a);
        // Kill leaves the value wherever the last update put it.
        Assert.True(b is > 0f and < 5f);
        // A completed tween is also killed, as auto-kill is on by default, so OnKill follows
        // OnComplete. The killed one reports no completion.
        Assert.Equal(["complete1", "kill1", "kill2"], log);
        Assert.False(t1.IsActive);

        var c = 0f;
        var t3 = _engine.To(() => c, v => c = v, 2f, 1f);
        // Kill with complete set jumps to the end value first, even though no update has run.
        t3.Kill(complete: true);
        Assert.Equal(2f, c);
    }

    /// <summary>
    /// The callback adds a tween while Update is running, so the engine must accept additions at
    /// that point and keep the new one for the next frames.
    /// </summary>
    [Fact]
    public void A_completion_callback_can_start_a_new_tween()
    {
        float x = 0, y = 0;
        _engine.To(() => x, v => x = v, 1f, 0.5f).AddOnComplete(() =>
            _engine.To(() => y, v => y = v, 1f, 0.5f).SetEase(Ease.Linear));
        _engine.Update(0.5f);
        Assert.Equal(1f, x);
        Assert.True(_engine.IsAnimating);
        _engine.Update(0.25f);
        Assert.Equal(0.5f, y, 4);
        _engine.Update(0.25f);
        Assert.Equal(1f, y);
        Assert.False(_engine.IsAnimating);
    }

    [Fact]
    public void Kept_tween_restarts_from_its_start_value()
    {
        var x = 3f;
        var tween = _engine.To(() => x, v => x = v, 1f, 1f).SetAutoKill(false);
        _engine.Update(1f);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);
        tween.Restart();
        // The 3 was captured on the first run; reading x again at restart would have started from
        // 1.
        Assert.Equal(3f, x);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_target()
    {
        object window = new(), background = new();
        float a = 0, b = 0;
        _engine.To(() => a, v => a = v, 1f, 1f).SetTarget(window);
        _engine.To(() => b, v => b = v, 1f, 1f).SetTarget(background);
        // The return value is the number of tweens killed.
        Assert.Equal(1, _engine.Kill(window));
        _engine.Update(0.5f);
        Assert.Equal(0f, a);
        Assert.True(b > 0f);
        Assert.True(_engine.IsTweening(background));
        Assert.False(_engine.IsTweening(window));
    }

    /// <summary>
    /// NaN needs its own case because comparisons with it are false, so a check such as bad &lt; 0
    /// would let it through. Infinity would give a tween that can't end.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_durations_and_deltas_are_refused(float bad)
    {
        var x = 0f;
        Assert.Throws<ArgumentOutOfRangeException>(() => _engine.To(() => x, v => x = v, 1f, bad));
        Assert.Throws<ArgumentOutOfRangeException>(() => _engine.Update(bad));
    }

    [Fact]
    public void Zero_duration_tween_jumps_to_its_end_on_the_next_update()
    {
        var x = 0f;
        var done = false;
        _engine.To(() => x, v => x = v, 4f, 0f).AddOnComplete(() => done = true);
        // Even a zero delta finishes it. Progress can't be taken as elapsed over duration here,
        // since 0 / 0 is NaN.
        _engine.Update(0f);
        Assert.Equal(4f, x);
        Assert.True(done);
    }
}
