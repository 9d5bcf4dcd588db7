/*
 * Stores the product key handed to SetData and then refreshes the labels; the title is the fixed
 * text "boostsTitle" and does not depend on the product.
 */
using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>Production boosts for a product's countries.</summary>
public class BoostsPopup : PlaceholderPopup
{
    public BoostsPopup() : base("BoostsPopup") { }

    private string? _productKey;

    public string? ProductKey => _productKey;

    public void SetData(string productKey)
    {
        _productKey = productKey;
        UpdateLabels();
    }

    protected override string? TitleText() => LocalizationManager.Translate("boostsTitle");
}
