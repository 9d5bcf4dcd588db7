using System.Numerics;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.UI.Toolkit.Tweens;

/// <summary>How a value type is interpolated and added, for <see cref="Tweener{T}"/>.</summary>
public sealed class TweenMath<T>
{
    public TweenMath(Func<T, T, float, T> lerp, Func<T, T, T> add)
    {
        Lerp = lerp;
        Add = add;
    }

    /// <summary>Interpolates without clamping, so overshooting eases (back, elastic) overshoot.</summary>
    public Func<T, T, float, T> Lerp { get; }

    public Func<T, T, T> Add { get; }
}

/// <summary>The interpolations of the value types the engine tweens.</summary>
public static class TweenMaths
{
    public static readonly TweenMath<float> Float = new((a, b, t) => a + (b - a) * t, (a, b) => a + b);

    public static readonly TweenMath<Vector2> Vector2 = new((a, b, t) => a + (b - a) * t, (a, b) => a + b);

    public static readonly TweenMath<Color> Color = new(LerpColor, AddColor);

    private static Color LerpColor(Color a, Color b, float t)
    {
        static byte L(byte x, byte y, float t) => (byte)Math.Clamp(MathF.Round(x + (y - x) * t), 0, 255);
        return new Color(L(a.R, b.R, t), L(a.G, b.G, t), L(a.B, b.B, t), L(a.A, b.A, t));
    }

    private static Color AddColor(Color a, Color b)
    {
        static byte S(byte x, byte y) => (byte)Math.Min(255, x + y);
        return new Color(S(a.R, b.R), S(a.G, b.G), S(a.B, b.B), S(a.A, b.A));
    }
}

/// <summary>
/// Tweens one value from a start to an end through a getter and a setter. The start is read
/// from the getter when the tween first plays, unless <see cref="From(T)"/> gave it; a
/// relative tween (<see cref="SetRelative"/>) treats its end as an offset from the start.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenMath<T> _math;
    private T _start = default!;
    private T _end;
    private bool _hasStart;
    private bool _relative;

    internal Tweener(TweenEngine engine, Func<T> getter, Action<T> setter, T end, float duration, TweenMath<T> math)
        : base(engine, duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _end = end;
        _math = math;
        Ease = engine.DefaultEase;
    }

    public Ease Ease { get; private set; }

    /// <summary>The start value, once known (after <see cref="From(T)"/> or the first frame).</summary>
    public T StartValue => _start;

    public T EndValue => _end;

    public Tweener<T> SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>The end given is an offset added to the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        EnsureEditable();
        _relative = relative;
        return this;
    }

    /// <summary>Starts from <paramref name="start"/> instead of the current value, and shows it at once.</summary>
    public Tweener<T> From(T start)
    {
        EnsureEditable();
        _start = start;
        _hasStart = true;
        _setter(start);
        return this;
    }

    private protected override void Startup()
    {
        if (!_hasStart)
        {
            _start = _getter();
            _hasStart = true;
        }
        if (_relative)
        {
            _end = _math.Add(_start, _end);
            _relative = false;
        }
    }

    private protected override void Render(double from, double to, bool fire) =>
        _setter(_math.Lerp(_start, _end, Progress(to, Ease)));
}
