using System.Numerics;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Tweens;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Common;

/// <summary>
/// A button with an icon, a name and a strength bar (the news popup shows how hard a news item hits a
/// product or a sector). The bar fills from 0 to its amount in 1 s; above 0.6 it is drawn in the fall
/// colour, above 0.3 in the middle colour, else in the rise colour.
/// </summary>
public class BarButton : Node
{
    private readonly UiContext Ctx;

    public const float FillSeconds = 1f;

    private readonly Image _icon;
    private readonly Label _buttonName;
    private readonly Button _button;
    private string _nameTag = "";

    /// <summary>The bar; its fill amount runs from 0 to 1.</summary>
    public readonly Panel fill;

    public BarButton(UiContext ctx, string? name = null) : base(name)
    {

        Ctx = ctx;
        _button = Add(new Button(null, ButtonStyle.Secondary, "Button") { CornerRadius = 24 });
        _button.Stretch();
        _icon = _button.Add(new Image(null, "Icon") { PreserveAspect = true });
        _icon.Place(Anchor.CenterLeft, new Vector2(72, 72), new Vector2(20, 0));
        _buttonName = _button.Add(new Label("", "Name") { Truncate = true, FontSize = 34, Weight = FontWeight.Bold });
        _buttonName.SetAnchors(new Vector2(0, 0), new Vector2(1, 0.6f), new Vector2(108, 6), new Vector2(-20, 0));
        var track = _button.Add(new Panel(PanelStyle.Transparent, "Track") { CornerRadius = 8, Color = Theme.Default.Track });
        track.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(108, -34), new Vector2(-24, -18));
        fill = track.Add(new Panel(PanelStyle.Up, "Fill") { CornerRadius = 8, FillAmount = 0f });
        fill.Stretch();
    }

    public event Action? Clicked
    {
        add => _button.Clicked += value;
        remove => _button.Clicked -= value;
    }

    public string NameTag => _nameTag;

    public void SetData(string nameTag, string? iconSprite, float fillAmount)
    {
        _nameTag = nameTag ?? "";
        _icon.Sprite = iconSprite;
        Ctx.Tweens.KillTweens(fill);
        fill.FillAmount = 0f;
        Ctx.Tweens.To(() => fill.FillAmount, v => fill.FillAmount = v, fillAmount, FillSeconds).SetTarget(fill);
        var gui = Ctx.Gui;
        var theme = Root?.Theme ?? Theme.Default;
        fill.Color = FillColor(fillAmount, gui?.UpColor ?? theme.UpColor, gui?.MiddleColor ?? theme.MiddleColor, gui?.DownColor ?? theme.DownColor);
        UpdateLabels();
    }

    /// <summary>The bar colour for a fill amount: strictly above 0.6 down, strictly above 0.3 middle, else up.</summary>
    public static Color FillColor(float fillAmount, Color up, Color middle, Color down) =>
        fillAmount > 0.6f ? down : fillAmount > 0.3f ? middle : up;

    public void SetInteractable(bool interactable) => _button.Interactable = interactable;

    public void UpdateLabels() => _buttonName.Text = Ctx.Translate(_nameTag);

    public Button GetButton() => _button;
}
