using System.Numerics;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Common;

/// <summary>
/// A screen header: a title and, when <see cref="infoTags"/> holds keys, an info button that opens the
/// info popup with them (the first key is its title, the others its paragraphs). Screens can add more
/// icon actions; they line up from the right edge.
/// </summary>
public class SimpleHeader : Panel
{
    private readonly UiContext Ctx;

    public const float HeaderHeight = 150f;
    private const float ActionSize = 96f;

    private readonly string _titleKey;
    private readonly Label _title;
    private float _nextActionRight = 28f;

    /// <summary>Info title and paragraph keys; the info button shows only when there is at least one.</summary>
    public readonly string[] infoTags;

    public readonly IconButton infoButton;

    public SimpleHeader(UiContext ctx, string titleKey, string[]? infoTags = null, string? name = null) : base(PanelStyle.Background, name ?? "Header")
    {

        Ctx = ctx;
        _titleKey = titleKey;
        this.infoTags = infoTags ?? Array.Empty<string>();
        CornerRadius = 0;
        StretchHorizontally(0, HeaderHeight);

        _title = Add(new Label("", "Title") { FontSize = 60, Weight = FontWeight.Bold, Truncate = true });
        infoButton = AddAction("ui/info", "Info", ShowInfoClick).WithTooltip(Ctx, "tooltipInfo");
        infoButton.Visible = this.infoTags.Length > 0;
        if (!infoButton.Visible) _nextActionRight = 28f;
        LayoutTitle();
        UpdateLabels();
        _language = Ctx.OnLanguageChanged(UpdateLabels);
    }

    private readonly IDisposable _language;

    protected override void OnDestroyed()
    {
        _language.Dispose();
        base.OnDestroyed();
    }

    public Label Title => _title;

    /// <summary>Adds an icon button left of the existing ones.</summary>
    public IconButton AddAction(string sprite, string name, Action onClick)
    {
        var b = Add(new IconButton(sprite, name));
        b.Place(Anchor.CenterRight, new Vector2(ActionSize, ActionSize), new Vector2(-_nextActionRight, 6));
        b.Clicked += onClick;
        _nextActionRight += ActionSize + 12f;
        LayoutTitle();
        return b;
    }

    private void LayoutTitle() => _title.SetAnchors(new Vector2(0, 0), new Vector2(1, 1), new Vector2(44, 12), new Vector2(-_nextActionRight - 8, 0));

    public void ShowInfoClick() => Ctx.Popups.Open(new InfoPopup(Ctx, infoTags));

    public void UpdateLabels() => _title.Text = Ctx.Translate(_titleKey);
}
