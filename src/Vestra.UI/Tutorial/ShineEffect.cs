using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Tweens;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Tutorial;

/// <summary>
/// A band of light that sweeps across its parent (a highlighted button) from left to right, then rests
/// before the next pass, a given number of times (or for as long as it lives). Add it as the button's last child so it is drawn over the
/// button's content; it never takes the pointer.
/// </summary>
public sealed class ShineEffect : Node
{
    private readonly UiContext Ctx;

    public const float PassSeconds = 0.8f;
    public const float BandShare = 0.35f;

    private Sequence? _loop;

    public ShineEffect(UiContext ctx) : base("Shine")
    {

        Ctx = ctx;
        IgnoreLayout = true;
        Stretch();
    }

    /// <summary>Where the band is: 0 before the left edge, 1 past the right edge.</summary>
    public float EffectFactor { get; set; }

    /// <summary>Starts the sweep from the beginning: a pass, then <paramref name="pauseSeconds"/> of rest, <paramref name="passes"/> times (−1: endless).</summary>
    public ShineEffect Play(float pauseSeconds, int passes = -1)
    {
        _loop?.Kill();
        EffectFactor = 0f;
        var engine = Ctx.Tweens;
        var pass = engine.To(() => EffectFactor, v => EffectFactor = v, 1f, PassSeconds).From(0f).SetEase(Ease.InOutSine);
        _loop = engine.Sequence().Append(pass).AppendInterval(pauseSeconds).SetLoops(passes).SetTarget(this);
        return this;
    }

    protected override void OnUpdate(float deltaSeconds)
    {
        if (_loop is { IsPlaying: true }) Root?.RequestAnimationFrame();
    }

    protected override void OnDraw(IRenderer renderer, in DrawContext ctx)
    {
        if (EffectFactor <= 0f || EffectFactor >= 1f) return;
        var r = ctx.Rect;
        var band = MathF.Max(24f, r.Width * BandShare);
        var x = r.X - band + EffectFactor * (r.Width + band);
        var white = ctx.Theme.TextOnAccent;
        renderer.PushClip(r);
        // A soft band: a faint wide glow with a brighter core.
        renderer.FillRect(new Rect(x, r.Y, band, r.Height), ctx.Fade(white.WithAlpha(0.10f)));
        renderer.FillRect(new Rect(x + band * 0.3f, r.Y, band * 0.4f, r.Height), ctx.Fade(white.WithAlpha(0.18f)));
        renderer.PopClip();
    }

    protected override void OnDestroyed()
    {
        _loop?.Kill();
        _loop = null;
        base.OnDestroyed();
    }
}
