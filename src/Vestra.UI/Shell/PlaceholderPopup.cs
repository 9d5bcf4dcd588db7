using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Shell;

/// <summary>
/// A popup whose content is not built yet: its title and a short note. The real popup replaces the
/// class body and keeps the name and the SetData signature the GUI manager calls.
/// </summary>
public abstract class PlaceholderPopup : PopupController
{
    private readonly Label _note;

    protected PlaceholderPopup(string name) : base(name, new System.Numerics.Vector2(960, 760))
    {
        _note = Content.Add(new Label("", "Note") { Wrap = true, Truncate = true, Align = TextAlign.Center, Color = Toolkit.Theme.Default.TextSecondary });
        _note.Stretch(0, 40, 0, 40);
    }

    /// <summary>The title text (already translated); null leaves the title empty.</summary>
    protected abstract string? TitleText();

    public override void UpdateLabels()
    {
        Title.Text = TitleText() ?? "";
        _note.Text = LocalizationManager.Translate("popupComingSoon");
    }
}
