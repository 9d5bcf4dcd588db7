/*
 * Shows a header with one action, which opens the Richmans popup, above a translated placeholder
 * note. The constructor builds the nodes with an empty note; Initialize fills it and subscribes to
 * language changes, and OnDestroyed ends that subscription.
 */
using Vestra.UI.Gui;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Screens;

/// <summary>Experience, level and the evolution upgrades. Its list is not built yet: the screen shows its header and a note.</summary>
public class EvoScreen : ScreenController
{
    private readonly Label _note;

    public EvoScreen() : base("EvoScreen")
    {
        Header = Add(new SimpleHeader("tabEvolution", new[] { "infoEvolutionTitle", "infoEvolutionText" }));
        Header.AddAction("ui/trophy", "Richmans", () => GUIManager.instance?.ShowRichmansPopup());
        _note = Add(new Label("", "Note") { Align = TextAlign.Center, Wrap = true, Color = Toolkit.Theme.Default.TextSecondary });
        // Leaves 80 units free at both sides and between the header's lower edge and the note.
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
        // Null when the screen is destroyed without Initialize having run.
        _language?.Dispose();
        base.OnDestroyed();
    }

    public void UpdateLabels() => _note.Text = LocalizationManager.Translate("popupComingSoon");
}
