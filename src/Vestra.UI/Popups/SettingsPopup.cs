using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>Language, links and the game reset (a new copy each time).</summary>
public class SettingsPopup : PlaceholderPopup
{
    public SettingsPopup() : base("SettingsPopup") { }

    public void SetData() => UpdateLabels();

    protected override string? TitleText() => LocalizationManager.Translate("settingsTitle");
}
