using Vestra.UI.Toolkit.Rendering;

namespace Vestra.UI.Toolkit;

/// <summary>
/// Every colour, font size and spacing the UI uses. Widgets read it when they draw (from their root,
/// or <see cref="Default"/> while detached); views take colours from it and never spell out their own.
/// The look: a calm, dark trading app with green rises, red falls and amber for the middle.
/// </summary>
public sealed record Theme
{
    /// <summary>The game's theme.</summary>
    public static readonly Theme Default = new();

    // The four marking colours shared by every view (the game shell exposes them as
    // UpColor, DownColor, MiddleColor and NormalColor).
    /// <summary>Rises, gains, buys.</summary>
    public Color UpColor { get; init; } = Color.FromHex("#2EBD85");
    /// <summary>Falls, losses, sells, high levels.</summary>
    public Color DownColor { get; init; } = Color.FromHex("#FF5C70");
    /// <summary>Middle levels and secondary texts of product rows.</summary>
    public Color MiddleColor { get; init; } = Color.FromHex("#F0B90B");
    /// <summary>Neutral graph fill, low levels.</summary>
    public Color NormalColor { get; init; } = Color.FromHex("#8AA4CC");

    // Backgrounds, darkest first.
    public Color Background { get; init; } = Color.FromHex("#0B0F16");
    public Color Panel { get; init; } = Color.FromHex("#141B26");
    public Color PanelRaised { get; init; } = Color.FromHex("#1C2535");
    public Color PopupBackground { get; init; } = Color.FromHex("#182131");
    /// <summary>The full-screen dim behind a popup.</summary>
    public Color ScreenDim { get; init; } = new(3, 6, 12, 190);
    public Color Border { get; init; } = Color.FromHex("#2A3547");
    public Color Divider { get; init; } = Color.FromHex("#222C3C");

    // Text.
    public Color TextPrimary { get; init; } = Color.FromHex("#E9EEF6");
    public Color TextSecondary { get; init; } = Color.FromHex("#93A1B7");
    public Color TextMuted { get; init; } = Color.FromHex("#8E9BB0");
    public Color TextDisabled { get; init; } = Color.FromHex("#4A5568");
    public Color TextOnAccent { get; init; } = Color.FromHex("#FFFFFF");

    // Accent and controls.
    public Color Accent { get; init; } = Color.FromHex("#3B82F6");
    public Color ButtonSecondary { get; init; } = Color.FromHex("#263247");
    public Color ButtonDisabled { get; init; } = Color.FromHex("#1E2633");
    public Color Track { get; init; } = Color.FromHex("#2A3547");
    public Color Handle { get; init; } = Color.FromHex("#F3F6FB");
    /// <summary>The keyboard focus ring.</summary>
    public Color FocusRing { get; init; } = Color.FromHex("#FFD54A");
    public Color ChartGrid { get; init; } = Color.FromHex("#243046");
    /// <summary>Veils laid over a ghost button's content while hovered or pressed.</summary>
    public Color HoverVeil { get; init; } = new(255, 255, 255, 10);
    public Color PressVeil { get; init; } = new(255, 255, 255, 24);
    /// <summary>How much brighter a hovered control is, and how much darker a pressed one (0..1).</summary>
    public float HoverLighten { get; init; } = 0.10f;
    public float PressDarken { get; init; } = 0.18f;

    // Font sizes in design units of the 1080-wide canvas.
    public float FontSmall { get; init; } = 30f;
    public float FontBody { get; init; } = 38f;
    public float FontTitle { get; init; } = 50f;
    public float FontHuge { get; init; } = 84f;

    // Spacing and shapes.
    public float SpacingSmall { get; init; } = 8f;
    public float Spacing { get; init; } = 16f;
    public float SpacingLarge { get; init; } = 32f;
    public float CornerRadiusSmall { get; init; } = 12f;
    public float CornerRadius { get; init; } = 24f;
    public float CornerRadiusLarge { get; init; } = 40f;
    public float BorderThickness { get; init; } = 2f;
    public float ButtonHeight { get; init; } = 112f;
    public float RowHeight { get; init; } = 150f;

    /// <summary>The colour-blind palette's rise and fall: blue and orange, told apart by hue and lightness, not by red and green.</summary>
    public Color ColorBlindUp { get; init; } = Color.FromHex("#5AA2FF");
    public Color ColorBlindDown { get; init; } = Color.FromHex("#FFA24A");
    /// <summary>The colour-blind palette's middle (medium news, secondary row texts): a pale yellow, far lighter than the orange.</summary>
    public Color ColorBlindMiddle { get; init; } = Color.FromHex("#FFF0A0");

    /// <summary>The colour a panel style stands for.</summary>
    public Color For(PanelStyle style) => style switch
    {
        PanelStyle.Background => Background,
        PanelStyle.Panel => Panel,
        PanelStyle.Raised => PanelRaised,
        PanelStyle.Popup => PopupBackground,
        PanelStyle.Dim => ScreenDim,
        PanelStyle.Accent => Accent,
        PanelStyle.Up => UpColor,
        PanelStyle.Down => DownColor,
        PanelStyle.Middle => MiddleColor,
        PanelStyle.Normal => NormalColor,
        _ => Color.Transparent,
    };

    /// <summary>Mixes a colour towards white by <paramref name="amount"/> (0..1), keeping its alpha.</summary>
    public static Color Lighten(Color c, float amount) => Color.Lerp(c, new Color(255, 255, 255, c.A), amount);

    /// <summary>Mixes a colour towards black by <paramref name="amount"/> (0..1), keeping its alpha.</summary>
    public static Color Darken(Color c, float amount) => Color.Lerp(c, new Color(0, 0, 0, c.A), amount);
}

/// <summary>Named surfaces of the theme that panels and buttons take their colour from.</summary>
public enum PanelStyle
{
    Transparent,
    Background,
    Panel,
    Raised,
    Popup,
    Dim,
    Accent,
    Up,
    Down,
    Middle,
    Normal,
}
