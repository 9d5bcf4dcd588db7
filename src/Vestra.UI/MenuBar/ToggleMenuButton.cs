using System.Numerics;
using Vestra.Game.Trade;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.MenuBar;

/// <summary>
/// One tab of the menu bar: an icon over a caption, a marker while its screen is shown and an alert dot
/// (red, yellow or green, in the shared marking colours) when its screen wants attention.
/// </summary>
public class ToggleMenuButton : Node
{
    private readonly UiContext Ctx;

    private readonly Button _button;
    private readonly Image _icon;
    private readonly Label _caption;
    private readonly string _captionKey;

    /// <summary>The coloured dot on the tab.</summary>
    public readonly Panel AlertMark;

    /// <summary>The marker shown while the tab's screen is shown.</summary>
    public readonly Node Selected;

    public ToggleMenuButton(UiContext ctx, string name, string iconSprite, string captionKey) : base(name)
    {

        Ctx = ctx;
        _captionKey = captionKey;
        _button = Add(new Button(null, ButtonStyle.Ghost, "Button") { CornerRadius = 28 });
        _button.Stretch(6, 10, 6, 10);

        Selected = _button.Add(new Node("Selected"));
        Selected.Stretch();
        Selected.Visible = false;
        var glow = Selected.Add(new Panel(PanelStyle.Raised, "Glow") { CornerRadius = 28, BlocksRaycasts = false });
        glow.Stretch();
        var bar = Selected.Add(new Panel(PanelStyle.Accent, "Bar") { CornerRadius = 3, BlocksRaycasts = false });
        bar.Place(Anchor.TopCenter, new Vector2(64, 6), new Vector2(0, 0));

        _icon = _button.Add(new Image(iconSprite, "Icon") { PreserveAspect = true });
        _icon.Place(Anchor.TopCenter, new Vector2(84, 84), new Vector2(0, 26));

        _caption = _button.Add(new Label("", "Caption") { Align = TextAlign.Center, FontSize = 28, Truncate = true });
        _caption.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(4, -64), new Vector2(-4, -18));

        AlertMark = _button.Add(new Panel(PanelStyle.Down, "AlertMark") { CornerRadius = 14, BlocksRaycasts = false, BorderThickness = 4 });
        AlertMark.Place(Anchor.TopCenter, new Vector2(28, 28), new Vector2(38, 20));
        AlertMark.Visible = false;
        SetSelected(false);
        UpdateLabels();
    }

    /// <summary>Presses the tab as a tap would (the number keys); ignored while it is disabled.</summary>
    public void PerformClick() => _button.PerformClick();

    /// <summary>Raised when the tab is clicked.</summary>
    public event Action? Clicked
    {
        add => _button.Clicked += value;
        remove => _button.Clicked -= value;
    }

    public AlertMarkState AlertState { get; private set; }

    public bool IsSelected => Selected.Visible;

    /// <summary>None hides the dot; Red, Yellow and Green show it in the fall, middle and rise colours.</summary>
    public void SetState(AlertMarkState state)
    {
        AlertState = state;
        var color = MarkColor(state);
        AlertMark.Visible = color is not null;
        if (color is { } c)
        {
            AlertMark.Color = c;
            AlertMark.BorderColor = Root?.Theme.Panel ?? Theme.Default.Panel;
        }
    }

    /// <summary>The dot's colour for a state, null for <see cref="AlertMarkState.None"/>.</summary>
    public Color? MarkColor(AlertMarkState state)
    {
        var gui = Ctx.Gui;
        var theme = Root?.Theme ?? Theme.Default;
        return state switch
        {
            AlertMarkState.Red => gui?.DownColor ?? theme.DownColor,
            AlertMarkState.Yellow => gui?.MiddleColor ?? theme.MiddleColor,
            AlertMarkState.Green => gui?.UpColor ?? theme.UpColor,
            _ => null,
        };
    }

    public void SetSelected(bool selected)
    {
        Selected.Visible = selected;
        var theme = Root?.Theme ?? Theme.Default;
        _caption.Color = selected ? theme.TextPrimary : theme.TextSecondary;
        _caption.Weight = selected ? FontWeight.Bold : FontWeight.Regular;
        _icon.Tint = selected ? Color.White : Color.White.WithAlpha(0.6f);
    }

    /// <summary>The tab's button (the tutorial points at it).</summary>
    public Button GetButton() => _button;

    public void UpdateLabels() => _caption.Text = Ctx.Translate(_captionKey);
}
