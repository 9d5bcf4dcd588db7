using System.Text;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Common;

/// <summary>
/// Explains a screen (a new copy each time, destroyed when closed): the first key is the header, each
/// further key a paragraph followed by an empty line, in a scrolled description.
/// </summary>
public class InfoPopup : PopupController
{
    private readonly ScrollView _scroll;
    /// <summary>The header is the popup's title.</summary>
    public Label Header => Title;
    public readonly Label Description;
    private string[] _infos = Array.Empty<string>();

    private readonly string[] _given;

    /// <param name="infos">The header's key, then the keys of the paragraphs.</param>
    public InfoPopup(UiContext ctx, string[] infos) : base(ctx, "InfoPopup", new System.Numerics.Vector2(960, 1100))
    {
        _given = infos ?? Array.Empty<string>();
        _scroll = Content.Add(new ScrollView(name: "Paragraphs"));
        _scroll.Stretch();
        Description = _scroll.Content.Add(new Label("", "Description") { Wrap = true, FitHeight = true, FontSize = 38, Color = Theme.Default.TextSecondary });
        _scroll.Add(new ScrollAutoScroller());
    }

    public IReadOnlyList<string> Infos => _infos;

    protected override void OnShown()
    {
        SetData(_given);
    }

    private void SetData(string[] infos)
    {
        _infos = infos ?? Array.Empty<string>();
        UpdateLabels();
    }

    /// <summary>The translations of every key after the first, each followed by two line breaks.</summary>
    public string BuildDescription(IReadOnlyList<string> infos)
    {
        var text = new StringBuilder();
        for (int i = 1; i < infos.Count; i++)
            text.Append(Ctx.Translate(infos[i])).Append("\n\n");
        return text.ToString();
    }

    public override void UpdateLabels()
    {
        Title.Text = _infos.Length > 0 ? Ctx.Translate(_infos[0]) : "";
        // The trailing empty line is part of the text; the label shows it as space under the last paragraph.
        Description.Text = BuildDescription(_infos);
    }
}
