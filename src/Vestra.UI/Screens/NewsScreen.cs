using Vestra.UI.Gui;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Screens;

/// <summary>The news running in the world, newest first. Its list is not built yet: the screen shows its header and a note.</summary>
public class NewsScreen : ScreenController
{
    private readonly Label _note;

    public NewsScreen() : base("NewsScreen")
    {
        Header = Add(new SimpleHeader("tabNews", new[] { "infoNewsTitle", "infoNewsText" }));
        _note = Add(new Label("", "Note") { Align = TextAlign.Center, Wrap = true, Color = Toolkit.Theme.Default.TextSecondary });
        _note.Stretch(80, SimpleHeader.HeaderHeight + 80, 80, 0);
        _note.VerticalAlign = VerticalAlign.Top;
    }

    public SimpleHeader Header { get; }

    private IDisposable? _language;

    public override void Initialize()
    {
        UpdateLabels();
        _language = LocalizationManager.OnLanguageChanged(UpdateLabels);
    }

    protected override void OnDestroyed()
    {
        _language?.Dispose();
        base.OnDestroyed();
    }

    public void UpdateLabels() => _note.Text = LocalizationManager.Translate("popupComingSoon");
}
