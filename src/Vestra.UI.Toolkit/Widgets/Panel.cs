using Vestra.UI.Toolkit.Rendering;

namespace Vestra.UI.Toolkit.Widgets;

/// <summary>Which way a partly filled panel or image grows.</summary>
public enum FillDirection
{
    /// <summary>From the left edge to the right.</summary>
    Horizontal,
    /// <summary>From the bottom edge up.</summary>
    Vertical,
}

/// <summary>
/// A rounded box in a theme colour: backgrounds, cards, bars. <see cref="FillAmount"/> below 1 draws
/// only part of it (progress and strength bars).
/// </summary>
public class Panel : Node
{
    private float _fillAmount = 1f;

    public Panel(PanelStyle style = PanelStyle.Panel, string? name = null) : base(name)
    {
        Style = style;
        BlocksRaycasts = true;
    }

    public PanelStyle Style { get; set; }

    /// <summary>Overrides the style's colour (views pass theme colours, such as the marking colours).</summary>
    public Color? Color { get; set; }

    /// <summary>Corner radius; null uses the theme's.</summary>
    public float? CornerRadius { get; set; }

    /// <summary>An outline drawn over the fill; null draws none.</summary>
    public Color? BorderColor { get; set; }

    /// <summary>Outline thickness; null uses the theme's.</summary>
    public float? BorderThickness { get; set; }

    /// <summary>Part of the panel drawn, 0..1.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    public FillDirection FillDirection { get; set; } = FillDirection.Horizontal;

    /// <summary>The colour drawn, before inherited alpha.</summary>
    public Color EffectiveColor => Color ?? Theme.For(Style);

    protected override void OnDraw(IRenderer renderer, in DrawContext ctx)
    {
        var color = Color ?? ctx.Theme.For(Style);
        var radius = CornerRadius ?? ctx.Theme.CornerRadius;
        var rect = FilledPart(ctx.Rect, _fillAmount, FillDirection);
        if (color.A > 0 && rect.Width > 0 && rect.Height > 0)
            renderer.FillRect(rect, ctx.Fade(color), ClampRadius(radius, rect));
        if (BorderColor is { } border)
            renderer.StrokeRect(ctx.Rect, ctx.Fade(border), BorderThickness ?? ctx.Theme.BorderThickness, ClampRadius(radius, ctx.Rect));
    }

    internal static float ClampRadius(float radius, Rect r) => MathF.Max(0, MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2f));

    internal static Rect FilledPart(Rect r, float amount, FillDirection direction) => direction == FillDirection.Horizontal
        ? new Rect(r.X, r.Y, r.Width * amount, r.Height)
        : new Rect(r.X, r.Y + r.Height * (1 - amount), r.Width, r.Height * amount);
}

/// <summary>A sprite, tinted; optionally keeping its aspect ratio and partly filled.</summary>
public class Image : Node
{
    private float _fillAmount = 1f;

    public Image(string? sprite = null, string? name = null) : base(name)
    {
        Sprite = sprite;
    }

    /// <summary>Sprite name; null or unknown draws nothing.</summary>
    public string? Sprite { get; set; }

    /// <summary>Multiplies the sprite's colours (white draws it as it is).</summary>
    public Color Tint { get; set; } = Rendering.Color.White;

    /// <summary>Fits the sprite inside the rect without stretching it.</summary>
    public bool PreserveAspect { get; set; }

    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    public FillDirection FillDirection { get; set; } = FillDirection.Horizontal;

    protected override void OnDraw(IRenderer renderer, in DrawContext ctx)
    {
        if (string.IsNullOrEmpty(Sprite) || _fillAmount <= 0f) return;
        var dest = ctx.Rect;
        if (PreserveAspect && renderer.GetImageSize(Sprite) is { X: > 0, Y: > 0 } px)
        {
            var s = MathF.Min(dest.Width / px.X, dest.Height / px.Y);
            var size = px * s;
            dest = new Rect(dest.X + (dest.Width - size.X) / 2, dest.Y + (dest.Height - size.Y) / 2, size.X, size.Y);
        }
        Rect? source = null;
        if (_fillAmount < 1f)
        {
            source = FillDirection == FillDirection.Horizontal
                ? new Rect(0, 0, _fillAmount, 1)
                : new Rect(0, 1 - _fillAmount, 1, _fillAmount);
            dest = Panel.FilledPart(dest, _fillAmount, FillDirection);
        }
        renderer.DrawImage(Sprite, dest, ctx.Fade(Tint), source);
    }
}

/// <summary>An invisible area that takes clicks: a tap-outside-to-close backdrop, a hot spot.</summary>
public class ClickArea : Node
{
    public ClickArea(string? name = null) : base(name)
    {
        BlocksRaycasts = true;
    }

    public event Action? Clicked;

    /// <summary>False for a backdrop: Esc closes what it closes, so Tab skips it.</summary>
    public bool TakesFocus { get; init; } = true;

    public override bool IsFocusable => TakesFocus;

    protected internal override bool HandlesPointer => true;

    protected internal override void OnClick(PointerEvent e)
    {
        if (IsInteractableInHierarchy) Clicked?.Invoke();
    }
}
