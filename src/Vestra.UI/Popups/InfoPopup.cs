/*
 * Turns an array of translation keys into a title and a scrolling column of paragraphs. SetData
 * stores the keys and calls UpdateLabels, which rebuilds the column from them, so the same method
 * serves new data and a later refresh.
 */
using Vestra.UI.Gui;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Widgets;

namespace Vestra.UI.Popups;

/// <summary>
/// Explains a screen: the first key is the title, each further key a paragraph (a new copy each time,
/// destroyed when closed).
/// </summary>
public class InfoPopup : PopupController
{
    private readonly ScrollView _scroll;
    private string[] _infos = Array.Empty<string>();

    public InfoPopup() : base("InfoPopup", new System.Numerics.Vector2(960, 1000))
    {
        _scroll = Content.Add(new ScrollView(name: "Paragraphs"));
        _scroll.Stretch();
        if (_scroll.Content is VerticalLayout list) list.Spacing = Theme.Default.SpacingLarge;
        _scroll.Add(new ScrollAutoScroller());
    }

    public IReadOnlyList<string> Infos => _infos;

    public void SetData(string[] infos)
    {
        // A null array counts as empty, which gives a blank title and no paragraphs.
        _infos = infos ?? Array.Empty<string>();
        UpdateLabels();
    }

    public override void UpdateLabels()
    {
        Title.Text = _infos.Length > 0 ? LocalizationManager.Translate(_infos[0]) : "";
        // The old paragraphs go first, or each refresh would append another set; three keys then
        // give Paragraph1 and Paragraph2.
        _scroll.Content.DestroyChildren();
        for (int i = 1; i < _infos.Length; i++)
            _scroll.Content.Add(new Label(LocalizationManager.Translate(_infos[i]), "Paragraph" + i) { Wrap = true, FitHeight = true, FontSize = 38, Color = Theme.Default.TextSecondary });
    }
}
