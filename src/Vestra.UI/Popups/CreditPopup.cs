/*
 * Holds no data of its own: SetData only refreshes the labels, and the title key is constant.
 */
using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>Takes or repays credit.</summary>
public class CreditPopup : PlaceholderPopup
{
    public CreditPopup() : base("CreditPopup") { }

    public void SetData() => UpdateLabels();

    protected override string? TitleText() => LocalizationManager.Translate("creditTitle");
}
