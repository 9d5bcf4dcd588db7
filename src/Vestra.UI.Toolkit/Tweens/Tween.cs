namespace Vestra.UI.Toolkit.Tweens;

/// <summary>How a tween with several loops plays each further loop.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the beginning.</summary>
    Restart,

    /// <summary>Odd loops play backwards, so the value swings to the end and back.</summary>
    Yoyo,
}

/// <summary>
/// Something that changes over time on a <see cref="TweenEngine"/>: a value tween, a punch or
/// shake, a text tween or a <see cref="Sequence"/>. A tween plays its delay once, then
/// <see cref="Loops"/> loops of <see cref="Duration"/> seconds each (−1 for endless loops).
/// Tweens start playing on the engine's next update; settings are made before that, with the
/// fluent <c>Set…</c> methods of <see cref="TweenSettings"/>. A tween placed in a sequence is driven by its sequence only.
/// </summary>
public abstract class Tween
{
    /// <summary>Times closer than this count as equal, so that stepped float clocks hit exact ends.</summary>
    internal const double Epsilon = 1e-5;

    /// <summary>An endless loop skips ahead instead of replaying more than this many loops in one step.</summary>
    private const int MaxLoopsPerStep = 64;

    private double _position;
    private double _delayLeft;
    private bool _rendered;
    private int _pass = -1;
    private bool _killed;

    protected Tween(TweenEngine engine, float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A duration must be a finite number of seconds, 0 or more.");
        Engine = engine;
        Duration = duration;
    }

    public TweenEngine Engine { get; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds before the first loop starts.</summary>
    public float Delay { get; private set; }

    /// <summary>Number of loops; −1 plays forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    /// <summary>Advance on real time, unaffected by <see cref="TweenEngine.TimeScale"/> and <see cref="TweenEngine.Paused"/>.</summary>
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>
    /// Decoration only (an idle sway): the engine does not count it in <see cref="TweenEngine.IsAnimating"/>
    /// but in <see cref="TweenEngine.IsDecorating"/>, so a host may draw it at a low frame rate.
    /// </summary>
    public bool Decorative { get; private set; }

    /// <summary>Kill the tween when it completes (the default). A kept tween can be restarted.</summary>
    public bool AutoKill { get; private set; } = true;

    /// <summary>What the tween animates, for <see cref="TweenEngine.Kill(object, bool)"/>; optional.</summary>
    public object? Target { get; private set; }

    /// <summary>The sequence this tween was placed in, if any.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>False once killed.</summary>
    public bool IsActive => !_killed;

    /// <summary>True while the engine advances the tween (its delay included).</summary>
    public bool IsPlaying { get; private set; } = true;

    /// <summary>True once the last loop has ended, until a restart.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float Elapsed => (float)_position;

    /// <summary>Delay excluded: the length of all loops, infinite for endless loops.</summary>
    public double FullDuration => Loops < 0 ? (Duration > 0f ? double.PositiveInfinity : 0) : (double)Duration * Loops;

    public event Action? OnComplete;
    public event Action? OnUpdate;
    public event Action? OnKill;

    /// <summary>Raised at the end of every loop but the last.</summary>
    public event Action? OnStepComplete;

    internal void ApplyDelay(float seconds)
    {
        EnsureEditable();
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be 0 or more seconds.");
        Delay = seconds;
        _delayLeft = seconds;
    }

    internal void ApplyLoops(int loops, LoopType type)
    {
        EnsureEditable();
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be −1 (endless) or at least 1.");
        Loops = loops;
        LoopType = type;
    }

    internal void ApplyIgnoreTimeScale(bool ignore) => IgnoreTimeScale = ignore;

    internal void ApplyDecorative(bool decorative) => Decorative = decorative;

    internal void ApplyAutoKill(bool autoKill) => AutoKill = autoKill;

    internal void ApplyTarget(object? target) => Target = target;

    /// <summary>Stops advancing; <see cref="Play"/> resumes where it stopped.</summary>
    public void Pause()
    {
        EnsureTopLevel();
        IsPlaying = false;
    }

    /// <summary>Resumes a paused tween. A completed tween stays complete (use <see cref="Restart"/>).</summary>
    public void Play()
    {
        EnsureTopLevel();
        if (_killed || IsComplete) return;
        IsPlaying = true;
    }

    /// <summary>Puts every value back to its start and plays again, the delay included unless told otherwise.</summary>
    public void Restart(bool includeDelay = true)
    {
        EnsureTopLevel();
        if (_killed) return;
        Reset();
        _delayLeft = includeDelay ? Delay : 0;
        IsPlaying = true;
    }

    /// <summary>Puts every value back to its start and pauses.</summary>
    public void Rewind()
    {
        EnsureTopLevel();
        if (_killed) return;
        Reset();
        _delayLeft = Delay;
        IsPlaying = false;
    }

    /// <summary>
    /// Jumps to the end at once: values take their end state, the callbacks on the way run,
    /// then <see cref="OnComplete"/>. Does nothing for endless loops or a completed tween.
    /// </summary>
    public void Complete()
    {
        EnsureTopLevel();
        if (_killed || IsComplete || double.IsInfinity(FullDuration)) return;
        _delayLeft = 0;
        GotoTime(FullDuration, true);
        FinishIfComplete();
    }

    /// <summary>Stops the tween for good (completing it first when asked) and removes it from the engine.</summary>
    public void Kill(bool complete = false)
    {
        EnsureTopLevel();
        if (_killed) return;
        if (complete)
        {
            Complete();
            if (_killed) return;
        }
        _killed = true;
        IsPlaying = false;
        OnKill?.Invoke();
    }

    /// <summary>Advances a top-level tween by <paramref name="dt"/> seconds of its clock.</summary>
    internal void Step(double dt)
    {
        if (_killed || !IsPlaying) return;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > Epsilon) return;
            dt = Math.Max(0, -_delayLeft);
            _delayLeft = 0;
        }
        GotoTime(_position + dt, true);
        FinishIfComplete();
    }

    /// <summary>Called when the tween is placed in a sequence: from now on its sequence drives it.</summary>
    internal void AttachTo(Sequence parent)
    {
        if (_killed) throw new InvalidOperationException("A killed tween cannot be placed in a sequence.");
        if (Parent != null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (_rendered) throw new InvalidOperationException("A tween that has started playing cannot be placed in a sequence.");
        if (Loops < 0) throw new InvalidOperationException("A tween with endless loops cannot be placed in a sequence.");
        Parent = parent;
        IsPlaying = false;
        _delayLeft = 0;
    }

    internal bool HasRendered => _rendered;

    /// <summary>
    /// Moves to <paramref name="to"/> seconds into the loops (delay excluded). Going forwards,
    /// every loop on the way is played through, so sequences run their callbacks; going
    /// backwards only the values are put back. <paramref name="fire"/> false runs no callbacks.
    /// </summary>
    internal void GotoTime(double to, bool fire)
    {
        var full = FullDuration;
        if (to > full - Epsilon) to = full;
        if (to < Epsilon) to = 0;
        if (_rendered && to == _position) return;

        if (!_rendered)
        {
            _rendered = true;
            _pass = -1;
            Startup();
        }

        if (to >= _position)
        {
            var first = LoopAt(_position);
            var last = LoopAt(to);
            if (last - first > MaxLoopsPerStep) first = last - 1;
            for (var loop = first; loop <= last; loop++)
            {
                var from = loop == first ? Local(_position, loop) : 0;
                var until = loop == last ? Local(to, loop) : Duration;
                EnterPass(loop);
                RenderSpan(loop, from, until, fire);
                if (loop < last && fire) OnStepComplete?.Invoke();
            }
        }
        else
        {
            var loop = LoopAt(to);
            var from = loop == LoopAt(_position) ? Local(_position, loop) : (double)Duration;
            EnterPass(loop);
            RenderSpan(loop, from, Local(to, loop), false);
            IsComplete = false;
        }

        _position = to;
        if (fire) OnUpdate?.Invoke();
        if (to >= full && !IsComplete)
        {
            IsComplete = true;
            if (Parent == null) IsPlaying = false;
            if (fire) OnComplete?.Invoke();
        }
    }

    /// <summary>Captures start values; runs once, on the first render.</summary>
    private protected virtual void Startup() { }

    /// <summary>Renders the span from <paramref name="from"/> to <paramref name="to"/> seconds of one loop's own timeline.</summary>
    private protected abstract void Render(double from, double to, bool fire);

    /// <summary>A new loop begins; <paramref name="restart"/> is true when it starts over from the beginning.</summary>
    private protected virtual void BeginLoop(bool backwards, bool restart) { }

    private void Reset()
    {
        if (_rendered) GotoTime(0, false);
        _position = 0;
        _pass = -1;
        IsComplete = false;
    }

    private void FinishIfComplete()
    {
        // A completion callback may have restarted or killed the tween already.
        if (IsComplete && !_killed && AutoKill) Kill();
    }

    private void EnterPass(int loop)
    {
        if (loop == _pass) return;
        var backwards = IsBackwards(loop);
        var restart = LoopType == LoopType.Restart && _pass >= 0;
        _pass = loop;
        BeginLoop(backwards, restart);
    }

    private void RenderSpan(int loop, double from, double to, bool fire)
    {
        if (IsBackwards(loop))
        {
            from = Duration - from;
            to = Duration - to;
        }
        Render(from, to, fire);
    }

    private bool IsBackwards(int loop) => LoopType == LoopType.Yoyo && loop % 2 == 1;

    private int LoopAt(double t)
    {
        if (Duration <= 0f) return 0;
        var loop = (int)Math.Min(int.MaxValue - 1, Math.Floor((t + Epsilon) / Duration));
        if (Loops > 0) loop = Math.Min(loop, Loops - 1);
        return Math.Max(0, loop);
    }

    private double Local(double t, int loop) => Math.Clamp(t - (double)loop * Duration, 0, Duration);

    /// <summary>Eased progress 0..1 at <paramref name="local"/> seconds of a loop.</summary>
    private protected float Progress(double local, Ease ease) =>
        Duration <= 0f ? 1f : Easing.Evaluate(ease, (float)Math.Clamp(local / Duration, 0, 1));

    private protected void EnsureEditable()
    {
        if (Parent != null) throw new InvalidOperationException("A tween inside a sequence cannot be changed.");
        if (_rendered) throw new InvalidOperationException("A tween cannot be changed once it has started.");
    }

    private void EnsureTopLevel()
    {
        if (Parent != null) throw new InvalidOperationException("A tween inside a sequence is controlled through its sequence.");
    }
}
