/*
 * Shows the product's translated key as the title; SetData stores the key and then refreshes the
 * labels, and TitleText returns null before that.
 */
using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>Opens an order on a product.</summary>
public class OrderPopup : PlaceholderPopup
{
    public OrderPopup() : base("OrderPopup") { }

    private string? _productKey;

    public string? ProductKey => _productKey;

    public void SetData(string productKey)
    {
        _productKey = productKey;
        UpdateLabels();
    }

    protected override string? TitleText() => _productKey is null ? null : LocalizationManager.Translate(_productKey);
}
