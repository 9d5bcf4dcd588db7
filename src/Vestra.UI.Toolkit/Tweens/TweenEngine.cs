using System.Numerics;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.UI.Toolkit.Tweens;

/// <summary>
/// Creates and drives tweens. Nothing moves until the host calls <see cref="Update"/> with the
/// frame's delta, so tests step it like a clock. New tweens play from the next update on.
/// Tweens advance on the scaled clock (<see cref="TimeScale"/>, stopped while
/// <see cref="Paused"/>) unless they ignore the time scale; delayed calls always run on real time.
/// </summary>
public sealed class TweenEngine
{
    private readonly List<Tween> _tweens = new();
    private readonly List<DelayedCall> _calls = new();
    private int _nextSeed = 1;
    private bool _updating;

    /// <summary>Multiplies the delta for tweens that do not ignore the time scale.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Stops every tween that does not ignore the time scale.</summary>
    public bool Paused { get; set; }

    /// <summary>The ease of new value tweens: out-quad, a gentle and natural default.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>True while a tween that is not decorative can move (its delay included) or a delayed call waits.</summary>
    public bool IsAnimating
    {
        get
        {
            foreach (var t in _tweens)
                if (!t.Decorative && CanMove(t)) return true;
            foreach (var c in _calls)
                if (c.IsActive) return true;
            return false;
        }
    }

    /// <summary>True while a decorative tween can move.</summary>
    public bool IsDecorating
    {
        get
        {
            foreach (var t in _tweens)
                if (t.Decorative && CanMove(t)) return true;
            return false;
        }
    }

    private bool CanMove(Tween t) =>
        t.IsActive && t.IsPlaying && t.Parent == null && ((!Paused && TimeScale > 0f) || t.IgnoreTimeScale);

    /// <summary>Number of tweens the engine drives directly (killed ones excluded).</summary>
    public int ActiveCount => _tweens.Count(t => t.IsActive && t.Parent == null);

    /// <summary>
    /// Reduce motion: a tween that loops (idle wiggles, swaying, pointing arrows, shines) or is marked
    /// decorative is held at its start, paused, instead of playing; a later restart is held again on the
    /// next update. One-shot tweens that carry meaning (a popup opening, a spin) still play.
    /// </summary>
    public bool HoldLoopingTweens { get; set; }

    public void Update(float deltaSeconds)
    {
        if (!(deltaSeconds >= 0f) || float.IsInfinity(deltaSeconds))
            throw new ArgumentOutOfRangeException(nameof(deltaSeconds), deltaSeconds, "The frame delta must be 0 or more seconds.");
        double real = deltaSeconds;
        var scaled = Paused ? 0 : real * Math.Max(0f, TimeScale);

        // Tweens and calls created by callbacks during this update join the lists and run from
        // the next one; killed ones are dropped at the end.
        _updating = true;
        try
        {
            for (int i = 0, n = _tweens.Count; i < n; i++)
            {
                var t = _tweens[i];
                if (!t.IsActive || !t.IsPlaying || t.Parent != null) continue;
                if (HoldLoopingTweens && (t.Loops != 1 || t.Decorative))
                {
                    t.Rewind();
                    continue;
                }
                var dt = t.IgnoreTimeScale ? real : scaled;
                if (dt > 0 || !t.HasRendered) t.Step(dt);
            }
            for (int i = 0, n = _calls.Count; i < n; i++) _calls[i].Step(real);
        }
        finally
        {
            _updating = false;
            Prune();
        }
    }

    public Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new Tweener<float>(this, getter, setter, end, duration, TweenMaths.Float));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Tweener<Vector2>(this, getter, setter, end, duration, TweenMaths.Vector2));

    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new Tweener<Color>(this, getter, setter, end, duration, TweenMaths.Color));

    /// <summary>Shows <paramref name="start"/> at once and tweens back to the current value.</summary>
    public Tweener<float> From(Func<float> getter, Action<float> setter, float start, float duration) =>
        To(getter, setter, getter(), duration).From(start);

    /// <inheritdoc cref="From(Func{float}, Action{float}, float, float)"/>
    public Tweener<Vector2> From(Func<Vector2> getter, Action<Vector2> setter, Vector2 start, float duration) =>
        To(getter, setter, getter(), duration).From(start);

    /// <inheritdoc cref="From(Func{float}, Action{float}, float, float)"/>
    public Tweener<Color> From(Func<Color> getter, Action<Color> setter, Color start, float duration) =>
        To(getter, setter, getter(), duration).From(start);

    /// <summary>Tweens by <paramref name="offset"/> from the value the tween starts at (a relative move or turn).</summary>
    public Tweener<float> By(Func<float> getter, Action<float> setter, float offset, float duration) =>
        To(getter, setter, offset, duration).SetRelative();

    /// <inheritdoc cref="By(Func{float}, Action{float}, float, float)"/>
    public Tweener<Vector2> By(Func<Vector2> getter, Action<Vector2> setter, Vector2 offset, float duration) =>
        To(getter, setter, offset, duration).SetRelative();

    public PunchTween Punch(Func<float> getter, Action<float> setter, float punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new PunchTween(this, () => new Vector2(getter(), 0f), v => setter(v.X), new Vector2(punch, 0f), duration, vibrato, elasticity));
    }

    public PunchTween Punch(Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTween(this, getter, setter, punch, duration, vibrato, elasticity));

    /// <summary>A shake along one axis; <paramref name="seed"/> fixes its path (the engine hands out seeds 1, 2, 3 … when none is given).</summary>
    public ShakeTween Shake(Func<float> getter, Action<float> setter, float strength, float duration, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, int? seed = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new ShakeTween(this, () => new Vector2(getter(), 0f), v => setter(v.X), new Vector2(strength, 0f), duration,
            vibrato, randomness, fadeOut, seed ?? _nextSeed++, oneAxis: true));
    }

    /// <summary>A shake in the plane; <paramref name="strength"/> scales each axis.</summary>
    public ShakeTween Shake(Func<Vector2> getter, Action<Vector2> setter, Vector2 strength, float duration, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, int? seed = null) =>
        Add(new ShakeTween(this, getter, setter, strength, duration, vibrato, randomness, fadeOut, seed ?? _nextSeed++, oneAxis: false));

    /// <summary>Types <paramref name="text"/> in over <paramref name="duration"/> seconds.</summary>
    public TypingTween Typing(Action<string> setter, string text, float duration) =>
        Add(new TypingTween(this, setter, text, duration));

    /// <summary>Rolls the digits of <paramref name="text"/> into place over <paramref name="duration"/> seconds.</summary>
    public ScrambleTween Scramble(Action<string> setter, string text, float duration, int? seed = null) =>
        Add(new ScrambleTween(this, setter, text, duration, seed ?? _nextSeed++));

    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time.</summary>
    public DelayedCall DelayedCall(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be 0 or more seconds.");
        var call = new DelayedCall(seconds, action);
        _calls.Add(call);
        return call;
    }

    /// <summary>Kills every tween the engine drives whose target is <paramref name="target"/>; tweens inside sequences are left alone. Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var matching = _tweens.Where(t => t.IsActive && t.Parent == null && Equals(t.Target, target)).ToList();
        foreach (var t in matching) t.Kill(complete);
        return matching.Count;
    }

    /// <summary>Whether a tween the engine drives plays on <paramref name="target"/>.</summary>
    public bool IsTweening(object target) =>
        _tweens.Any(t => t.IsActive && t.IsPlaying && t.Parent == null && Equals(t.Target, target));

    /// <summary>Kills every tween and cancels every delayed call.</summary>
    public void KillAll(bool complete = false)
    {
        foreach (var t in _tweens.ToList())
            if (t.IsActive && t.Parent == null) t.Kill(complete);
        foreach (var c in _calls.ToList()) c.Cancel();
        if (!_updating) Prune();
    }

    private void Prune()
    {
        _tweens.RemoveAll(t => !t.IsActive || t.Parent != null);
        _calls.RemoveAll(c => !c.IsActive);
    }

    private T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }
}
