using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>A product: price, production, news and the ways to trade it.</summary>
public class ProductPopup : PlaceholderPopup
{
    public ProductPopup() : base("ProductPopup") { }

    private string? _productKey;

    public string? ProductKey => _productKey;

    public void SetData(string productKey)
    {
        _productKey = productKey;
        UpdateLabels();
    }

    protected override string? TitleText() => _productKey is null ? null : LocalizationManager.Translate(_productKey);
}
