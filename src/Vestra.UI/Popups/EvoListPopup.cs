/*
 * Keeps no state of its own: SetData only refreshes the labels, and the title is one fixed
 * translated text.
 */
using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>Every evolution upgrade with its level.</summary>
public class EvoListPopup : PlaceholderPopup
{
    public EvoListPopup() : base("EvoListPopup") { }

    public void SetData() => UpdateLabels();

    protected override string? TitleText() => LocalizationManager.Translate("evoListTitle");
}
