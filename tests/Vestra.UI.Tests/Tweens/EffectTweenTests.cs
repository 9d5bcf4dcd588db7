/*
 * Exercises the effect tweens (punch, shake, typing, scramble) and delayed calls by advancing a
 * TweenEngine by hand and recording what the setters receive. No real clock is involved: time
 * passes only through Update, so a run depends on the step sizes and, for random effects, on the
 * seed. The value effects are checked for their bounds and for landing exactly on the start value,
 * the text effects for the strings they emit on the way to the full text.
 */
using System.Numerics;
using Vestra.UI.Toolkit.Tweens;

namespace Vestra.UI.Tests.Tweens;

public class EffectTweenTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no tween leaks from one test
    /// into another.
    /// </summary>
    private readonly TweenEngine _engine = new();

    /// <summary>
    /// Updates first and reads afterwards, so the last sample is the value at the end of the run
    /// and the untouched start value is not in the list.
    /// </summary>
    private static List<float> Sample(TweenEngine engine, Func<float> read, float seconds, float step)
    {
        var values = new List<float>();
        // The 1e-4 margin absorbs float error in t: a hundred additions of 0.01 can stop just
        // short of 1, and without the margin that would cause a 101st update.
        for (var t = 0f; t < seconds - 1e-4f; t += step)
        {
            engine.Update(step);
            values.Add(read());
        }
        return values;
    }

    [Fact]
    public void Punch_swings_both_ways_and_ends_on_its_start()
    {
        var angle = 15f;
        _engine.Punch(() => angle, v => angle = v, 20f, 1f, vibrato: 10, elasticity: 1f);
        var values = Sample(_engine, () => angle, 1f, 0.01f);
        // With a start of 15 and a strength of 20, the first swing must pass 25 and the swing back
        // must drop below 10, while 35 is the ceiling.
        Assert.True(values.Max() > 15f + 10f);
        Assert.True(values.Min() < 15f - 5f);
        Assert.True(values.All(v => v <= 35f + 1e-3f));
        // Exact equality on purpose: the last frame has to write the start value itself, not a
        // nearly decayed offset.
        Assert.Equal(15f, angle);
    }

    [Fact]
    public void Punch_without_elasticity_never_crosses_its_start()
    {
        var x = 0f;
        _engine.Punch(() => x, v => x = v, 10f, 1f, 5, elasticity: 0f);
        var values = Sample(_engine, () => x, 1f, 0.01f);
        Assert.True(values.All(v => v >= -1e-4f));
        Assert.Equal(0f, x);
    }

    /// <summary>
    /// 30 s of a 0.3 s punch is about 100 loops. If a loop took its start from a slightly displaced
    /// value, the error would add up and break the limit of 20.
    /// </summary>
    [Fact]
    public void Endless_punch_stays_bounded()
    {
        var r = 0f;
        _engine.Punch(() => r, v => r = v, 20f, 0.3f, 10, 1f).SetLoops(-1);
        var values = Sample(_engine, () => r, 30f, 1f / 30f);
        Assert.True(values.All(v => MathF.Abs(v) <= 20f));
        Assert.True(_engine.IsAnimating);
    }

    [Fact]
    public void Shake_is_repeatable_by_seed_bounded_and_ends_on_its_start()
    {
        // Builds its own engine and start point for each call, so two runs share nothing but the
        // seed they are given.
        List<Vector2> Run(int seed)
        {
            var engine = new TweenEngine();
            var p = new Vector2(5, 5);
            engine.Shake(() => p, v => p = v, new Vector2(10, 4), 1f, 10, 90f, true, seed);
            var path = new List<Vector2>();
            for (var i = 0; i < 100; i++)
            {
                engine.Update(0.01f);
                path.Add(p);
            }
            return path;
        }

        var a = Run(7);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
        Assert.Equal(new Vector2(5, 5), a[^1]);
        // Strength applies per axis: X may stray 10 from 5, Y only 4.
        Assert.All(a, p => Assert.True(MathF.Abs(p.X - 5) <= 10f + 1e-3f && MathF.Abs(p.Y - 5) <= 4f + 1e-3f));
        // Guards against a shake that passes the limits above by hardly moving.
        Assert.Contains(a, p => MathF.Abs(p.X - 5) > 3f);
    }

    [Fact]
    public void Shake_fade_out_weakens_towards_the_end()
    {
        var x = 0f;
        _engine.Shake(() => x, v => x = v, 10f, 1f, 20, 90f, fadeOut: true, seed: 3);
        var values = Sample(_engine, () => x, 1f, 0.01f);
        // Compares peaks by absolute value, since the offset swings to both sides of 0: the first
        // 30 samples cover 0.01 to 0.30 s, the samples after 80 cover 0.81 to 1.00 s.
        var early = values.Take(30).Max(MathF.Abs);
        var late = values.Skip(80).Max(MathF.Abs);
        Assert.True(late < early / 2f);
        Assert.Equal(0f, x);
    }

    [Fact]
    public void Typing_reveals_letter_by_letter_and_ends_on_the_whole_text()
    {
        var shown = new List<string>();
        // Seven letters in 1.4 s is one per 0.2 s, so a 0.1 s frame can reveal one letter at most.
        _engine.Typing(s => shown.Add(s), "Привет!", 1.4f);
        for (var i = 0; i < 14; i++) _engine.Update(0.1f);
        Assert.Equal("", shown[0]);
        Assert.Equal("Привет!", shown[^1]);
        for (var i = 1; i < shown.Count; i++)
        {
            Assert.StartsWith(shown[i - 1], shown[i]);
            Assert.Equal(shown[i - 1].Length + 1, shown[i].Length);
        }
        // The empty string plus seven prefixes. With 14 updates this also shows that the setter is
        // not called while the text stays the same.
        Assert.Equal(8, shown.Count);
    }

    [Fact]
    public void Typing_never_splits_a_surrogate_pair()
    {
        var shown = new List<string>();
        // The emoji takes two chars in UTF-16, so the length goes from 1 to 3 in one step; cutting
        // by char index would emit a broken half in between.
        _engine.Typing(s => shown.Add(s), "a😀b", 0.3f);
        for (var i = 0; i < 30; i++) _engine.Update(0.01f);
        Assert.Equal(["", "a", "a😀", "a😀b"], shown);
    }

    [Fact]
    public void Scramble_keeps_shape_scrambles_only_digits_and_ends_on_the_target()
    {
        var shown = new List<string>();
        _engine.Scramble(s => shown.Add(s), "-$12.5K", 0.5f, seed: 1);
        for (var i = 0; i < 15; i++) _engine.Update(1f / 30f);
        Assert.Equal("-$12.5K", shown[^1]);
        // Indexes in "-$12.5K": digits sit at 2, 3 and 5, and the sign, currency, point and suffix
        // must hold still around them.
        foreach (var s in shown)
        {
            Assert.Equal(7, s.Length);
            Assert.Equal("-$", s[..2]);
            Assert.Equal('.', s[4]);
            Assert.Equal('K', s[6]);
            Assert.True(char.IsAsciiDigit(s[2]) && char.IsAsciiDigit(s[3]) && char.IsAsciiDigit(s[5]));
        }
        // Without this check, a setter that showed the target from the first frame would pass.
        Assert.Contains(shown, s => s != "-$12.5K");
    }

    [Fact]
    public void Scramble_completed_at_once_shows_the_target()
    {
        var text = "";
        var tween = _engine.Scramble(s => text = s, "$2000", 0.5f);
        _engine.Update(0.1f);
        tween.Complete();
        Assert.Equal("$2000", text);
    }

    [Fact]
    public void Delayed_calls_run_on_real_time_once_and_can_be_cancelled()
    {
        var ran = new List<string>();
        // Paused and a zero time scale would both stop an ordinary tween; delayed calls must count
        // down regardless.
        _engine.Paused = true;
        _engine.TimeScale = 0f;
        _engine.DelayedCall(2f, () => ran.Add("enable"));
        var cancelled = _engine.DelayedCall(1f, () => ran.Add("cancelled"));
        Assert.True(_engine.IsAnimating);
        cancelled.Cancel();
        // At 1.5 s the cancelled call's 1 s has passed and the other's 2 s has not, so an empty
        // list proves the cancellation.
        _engine.Update(1.5f);
        Assert.Empty(ran);
        _engine.Update(0.5f);
        Assert.Equal(["enable"], ran);
        _engine.Update(5f);
        Assert.Single(ran);
        // A waiting call counts as animating, as checked above; once it has run, nothing may keep
        // the engine busy.
        Assert.False(_engine.IsAnimating);
    }
}
