using System.Numerics;

namespace Vestra.UI.Toolkit.Tweens;

/// <summary>
/// Shakes a value around its start and ends exactly on it. The path is random-looking but
/// fixed by the seed. <c>vibrato</c> is the number of direction changes per second (rounded, at least
/// 2 in all); <c>randomness</c> (0..180 degrees) is how far each change may stray from
/// straight back; with <c>fadeOut</c> the shake weakens linearly to nothing. A float shake
/// moves along one axis and alternates its sign, the randomness varying the reach instead.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector2> _getter;
    private readonly Action<Vector2> _setter;
    private readonly Vector2[] _points;
    private Vector2 _start;

    internal ShakeTween(TweenEngine engine, Func<Vector2> getter, Action<Vector2> setter, Vector2 strength, float duration,
        int vibrato, float randomness, bool fadeOut, int seed, bool oneAxis)
        : base(engine, duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        Seed = seed;
        var segments = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * duration));
        _points = BuildPath(strength, segments, Math.Clamp(randomness, 0f, 180f), fadeOut, seed, oneAxis);
    }

    public int Seed { get; }

    public Ease Ease { get; private set; } = Ease.Linear;

    public ShakeTween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>The offset from the start at progress <paramref name="t"/> (0..1).</summary>
    internal Vector2 OffsetAt(float t)
    {
        if (t <= 0f || t >= 1f) return Vector2.Zero;
        var segments = _points.Length - 1;
        var x = t * segments;
        var i = Math.Min(segments - 1, (int)x);
        return Vector2.Lerp(_points[i], _points[i + 1], x - i);
    }

    private protected override void Startup() => _start = _getter();

    private protected override void Render(double from, double to, bool fire) =>
        _setter(_start + OffsetAt(Progress(to, Ease)));

    private static Vector2[] BuildPath(Vector2 strength, int segments, float randomness, bool fadeOut, int seed, bool oneAxis)
    {
        var random = new TweenRandom(seed);
        var points = new Vector2[segments + 1];
        var angle = random.Range(0f, 360f);
        for (var k = 1; k < segments; k++)
        {
            var reach = fadeOut ? 1f - k / (float)segments : 1f;
            if (oneAxis)
            {
                var sign = k % 2 == 1 ? 1f : -1f;
                var amount = 1f - random.NextFloat() * randomness / 360f;
                points[k] = strength * (sign * amount * reach);
            }
            else
            {
                if (k > 1) angle = angle - 180f + random.Range(-randomness, randomness);
                var rad = angle * MathF.PI / 180f;
                points[k] = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * strength * reach;
            }
        }
        return points;
    }
}
