using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>Confirms starting the game over (a new copy each time).</summary>
public class ResetGamePopup : PlaceholderPopup
{
    public ResetGamePopup() : base("ResetGamePopup") { }

    protected override string? TitleText() => LocalizationManager.Translate("resetGameTitle");
}
