namespace Vestra.UI.Toolkit.Tweens;

/// <summary>
/// The fluent settings every tween shares. They return the tween as its own type, so
/// <c>engine.To(…).SetDelay(1f).SetEase(Ease.OutExpo)</c> reads in any order.
/// </summary>
public static class TweenSettings
{
    /// <summary>Seconds to wait before the first loop. Set before the tween first plays.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.ApplyDelay(seconds);
        return tween;
    }

    /// <summary>Number of loops (−1 endless) and how further loops play. Set before the tween first plays.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.ApplyLoops(loops, type);
        return tween;
    }

    /// <summary>Advance on real time, unaffected by the engine's time scale and pause.</summary>
    public static T SetIgnoreTimeScale<T>(this T tween, bool ignore = true) where T : Tween
    {
        tween.ApplyIgnoreTimeScale(ignore);
        return tween;
    }

    /// <summary>False keeps the tween after it completes, so it can be restarted.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.ApplyAutoKill(autoKill);
        return tween;
    }

    /// <summary>What the tween animates, for <see cref="TweenEngine.Kill(object, bool)"/>.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.ApplyTarget(target);
        return tween;
    }

    /// <summary>Marks the tween as decoration only (see <see cref="Tween.Decorative"/>).</summary>
    public static T SetDecorative<T>(this T tween, bool decorative = true) where T : Tween
    {
        tween.ApplyDecorative(decorative);
        return tween;
    }

    public static T AddOnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.OnComplete += action;
        return tween;
    }

    public static T AddOnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.OnUpdate += action;
        return tween;
    }

    public static T AddOnKill<T>(this T tween, Action action) where T : Tween
    {
        tween.OnKill += action;
        return tween;
    }
}
