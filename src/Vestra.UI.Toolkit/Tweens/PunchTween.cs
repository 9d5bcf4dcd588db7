using System.Numerics;

namespace Vestra.UI.Toolkit.Tweens;

/// <summary>
/// Knocks a value by <c>punch</c> and lets it swing back to where it started, each swing
/// smaller than the last, ending exactly on the start value. <c>vibrato</c> is the number of
/// swings per second (rounded, at least 2 in all); <c>elasticity</c> (0..1) is how far the value swings
/// past its start on the way back: 0 never crosses the start, 1 swings as far back as forth.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector2> _getter;
    private readonly Action<Vector2> _setter;
    private readonly Vector2 _punch;
    private readonly float _elasticity;
    private readonly int _swings;
    private Vector2 _start;

    internal PunchTween(TweenEngine engine, Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration, int vibrato, float elasticity)
        : base(engine, duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _punch = punch;
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        _swings = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * duration));
    }

    public Ease Ease { get; private set; } = Ease.Linear;

    public PunchTween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>The offset from the start at eased progress <paramref name="t"/> (0..1).</summary>
    internal Vector2 OffsetAt(float t)
    {
        if (t <= 0f || t >= 1f) return Vector2.Zero;
        var s = MathF.Sin(MathF.PI * _swings * t);
        if (s < 0f) s *= _elasticity;
        return _punch * ((1f - t) * s);
    }

    private protected override void Startup() => _start = _getter();

    private protected override void Render(double from, double to, bool fire) =>
        _setter(_start + OffsetAt(Progress(to, Ease)));
}
