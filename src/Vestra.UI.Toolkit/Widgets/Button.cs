using System.Numerics;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.UI.Toolkit.Widgets;

/// <summary>Colour families of buttons; all come from the theme.</summary>
public enum ButtonStyle
{
    /// <summary>The accent colour: the main action of a popup.</summary>
    Primary,
    /// <summary>A raised neutral surface.</summary>
    Secondary,
    /// <summary>No fill of its own: a tappable row or icon; hover and press show as a light veil.</summary>
    Ghost,
    /// <summary>The rise colour (buy).</summary>
    Up,
    /// <summary>The fall colour (sell, close).</summary>
    Down,
}

/// <summary>Simple icons drawn with lines in a button's text colour (sharp at any size, no font needed).</summary>
public enum LineIcon
{
    None,
    Plus,
    Minus,
    Close,
    Check,
    ChevronLeft,
    ChevronRight,
    ChevronUp,
    ChevronDown,
}

/// <summary>
/// A pressable box with optional text. Looks: normal, hover (lighter), pressed (darker), disabled
/// (theme's disabled colours). <see cref="Clicked"/> fires when press and release both land on it
/// without a drag. Any children (icons, labels, a mini chart) may sit inside it.
/// </summary>
public class Button : Node
{
    private UiTimers.Timer? _enableTimer;
    private float _pendingDisableSeconds = -1f;

    public Button(string? text = null, ButtonStyle style = ButtonStyle.Primary, string? name = null) : base(name)
    {
        Style = style;
        BlocksRaycasts = true;
        if (text is not null)
        {
            Label = Add(new Label(text, "Label") { Align = TextAlign.Center, Weight = FontWeight.Bold, Truncate = true });
            Label.Stretch(16, 0, 16, 0);
        }
    }

    public event Action? Clicked;

    public ButtonStyle Style { get; set; }

    /// <summary>The text label, when the button was made with text.</summary>
    public Label? Label { get; }

    public string Text
    {
        get => Label?.Text ?? "";
        set { if (Label is not null) Label.Text = value; }
    }

    /// <summary>A line icon drawn in the middle of the button (use it instead of text, or with a label placed beside it).</summary>
    public LineIcon Icon { get; set; }

    /// <summary>Icon size as a share of the button's shorter side.</summary>
    public float IconScale { get; set; } = 0.36f;

    /// <summary>Overrides the style's fill colour.</summary>
    public Color? Color { get; set; }

    /// <summary>Overrides the style's text colour.</summary>
    public Color? TextColor { get; set; }

    public float? CornerRadius { get; set; }

    public bool IsPressed => Root?.PressedNode == this && IsPointerOver;

    /// <summary>Whether a tap would click it now.</summary>
    public bool IsEnabled => IsInteractableInHierarchy && !IsDestroyed;

    protected internal override bool HandlesPointer => true;

    /// <summary>
    /// Makes the button non-interactable at once and interactable again after <paramref name="seconds"/> of
    /// real time, if it still exists. A later call restarts the wait.
    /// </summary>
    public void DisableFor(float seconds)
    {
        if (IsDestroyed) return;
        Interactable = false;
        _enableTimer?.Cancel();
        _enableTimer = null;
        if (Root is null)
        {
            // Detached (being built): the wait starts when it joins a tree.
            _pendingDisableSeconds = seconds;
            return;
        }
        _enableTimer = Root.Timers.After(seconds, ReEnable);
    }

    private void ReEnable()
    {
        _enableTimer = null;
        if (!IsDestroyed) Interactable = true;
    }

    protected override void OnAttached()
    {
        if (_pendingDisableSeconds >= 0 && Root is not null)
        {
            var s = _pendingDisableSeconds;
            _pendingDisableSeconds = -1f;
            _enableTimer = Root.Timers.After(s, ReEnable);
        }
    }

    protected override void OnDestroyed()
    {
        _enableTimer?.Cancel();
        Clicked = null;
    }

    protected internal override void OnClick(PointerEvent e) => PerformClick();

    /// <summary>Runs the click as if tapped (used by keyboard shortcuts and tests); ignored when disabled.</summary>
    public void PerformClick()
    {
        if (!IsEnabled) return;
        Root?.OnButtonClicked(this);
        Clicked?.Invoke();
    }

    protected override void OnDraw(IRenderer renderer, in DrawContext ctx)
    {
        var theme = ctx.Theme;
        bool enabled = IsInteractableInHierarchy;
        bool pressed = enabled && IsPressed;
        bool hover = enabled && !pressed && IsPointerOver && Root?.PressedNode is null;
        var radius = Panel.ClampRadius(CornerRadius ?? theme.CornerRadius, ctx.Rect);

        Color textColor;
        if (Style == ButtonStyle.Ghost && Color is null)
        {
            textColor = enabled ? TextColor ?? theme.TextPrimary : theme.TextDisabled;
        }
        else
        {
            var fill = Color ?? Style switch
            {
                ButtonStyle.Secondary => theme.ButtonSecondary,
                ButtonStyle.Up => theme.UpColor,
                ButtonStyle.Down => theme.DownColor,
                _ => theme.Accent,
            };
            if (!enabled) fill = theme.ButtonDisabled;
            else if (pressed) fill = Theme.Darken(fill, theme.PressDarken);
            else if (hover) fill = Theme.Lighten(fill, theme.HoverLighten);
            renderer.FillRect(ctx.Rect, ctx.Fade(fill), radius);
            textColor = enabled ? TextColor ?? (Style == ButtonStyle.Secondary ? theme.TextPrimary : theme.TextOnAccent) : theme.TextDisabled;
        }
        if (Label is not null) Label.Color = textColor;
        if (Icon != LineIcon.None) DrawIcon(renderer, Icon, ctx.Rect, MathF.Min(ctx.Rect.Width, ctx.Rect.Height) * IconScale, ctx.Fade(textColor));
    }

    /// <summary>Draws a line icon centred in <paramref name="rect"/>, <paramref name="size"/> units across.</summary>
    public static void DrawIcon(IRenderer renderer, LineIcon icon, Rect rect, float size, Color color)
    {
        var c = rect.Center;
        var h = size / 2f;
        var t = MathF.Max(3f, size * 0.14f);
        void L(float x0, float y0, float x1, float y1) => renderer.DrawLine(c + new Vector2(x0, y0), c + new Vector2(x1, y1), t, color);
        switch (icon)
        {
            case LineIcon.Plus: L(-h, 0, h, 0); L(0, -h, 0, h); break;
            case LineIcon.Minus: L(-h, 0, h, 0); break;
            case LineIcon.Close: L(-h, -h, h, h); L(-h, h, h, -h); break;
            case LineIcon.Check: L(-h, 0, -h / 3, h * 0.66f); L(-h / 3, h * 0.66f, h, -h * 0.66f); break;
            case LineIcon.ChevronLeft: L(h / 2, -h, -h / 2, 0); L(-h / 2, 0, h / 2, h); break;
            case LineIcon.ChevronRight: L(-h / 2, -h, h / 2, 0); L(h / 2, 0, -h / 2, h); break;
            case LineIcon.ChevronUp: L(-h, h / 2, 0, -h / 2); L(0, -h / 2, h, h / 2); break;
            case LineIcon.ChevronDown: L(-h, -h / 2, 0, h / 2); L(0, h / 2, h, -h / 2); break;
        }
    }

    /// <summary>A ghost button shows hover and press as a veil over its content (row cards, icons).</summary>
    protected override void OnDrawOver(IRenderer renderer, in DrawContext ctx)
    {
        if (Style != ButtonStyle.Ghost || Color is not null || !IsInteractableInHierarchy) return;
        var theme = ctx.Theme;
        var radius = Panel.ClampRadius(CornerRadius ?? theme.CornerRadius, ctx.Rect);
        if (IsPressed) renderer.FillRect(ctx.Rect, ctx.Fade(theme.PressVeil), radius);
        else if (IsPointerOver && Root?.PressedNode is null) renderer.FillRect(ctx.Rect, ctx.Fade(theme.HoverVeil), radius);
    }
}

/// <summary>An on/off switch (a pill with a knob). Tapping flips it and raises <see cref="ValueChanged"/>.</summary>
public class Toggle : Node
{
    private bool _isOn;

    public Toggle(bool isOn = false, string? name = null) : base(name)
    {
        _isOn = isOn;
        BlocksRaycasts = true;
    }

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    protected internal override bool HandlesPointer => true;

    protected internal override void OnClick(PointerEvent e)
    {
        if (IsInteractableInHierarchy) IsOn = !IsOn;
    }

    protected override void OnDraw(IRenderer renderer, in DrawContext ctx)
    {
        var theme = ctx.Theme;
        var r = ctx.Rect;
        // The switch keeps a 1.8 : 1 pill at the right end of its box.
        var h = MathF.Min(r.Height, r.Width / 1.8f);
        var w = h * 1.8f;
        var pill = new Rect(r.Right - w, r.Y + (r.Height - h) / 2, w, h);
        bool enabled = IsInteractableInHierarchy;
        var track = _isOn ? theme.Accent : theme.Track;
        if (!enabled) track = theme.ButtonDisabled;
        renderer.FillRect(pill, ctx.Fade(track), h / 2);
        var knobR = h / 2 - h * 0.1f;
        var cx = _isOn ? pill.Right - h / 2 : pill.X + h / 2;
        renderer.FillCircle(new System.Numerics.Vector2(cx, pill.Y + h / 2), knobR, ctx.Fade(enabled ? theme.Handle : theme.TextDisabled));
    }
}
