/*
 * Uses the translated product key as its title, so SetData must store the key before it refreshes
 * the labels; without a key TitleText returns null.
 */
using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>Buys an option on a product.</summary>
public class OptionPopup : PlaceholderPopup
{
    public OptionPopup() : base("OptionPopup") { }

    private string? _productKey;

    public string? ProductKey => _productKey;

    public void SetData(string productKey)
    {
        _productKey = productKey;
        UpdateLabels();
    }

    protected override string? TitleText() => _productKey is null ? null : LocalizationManager.Translate(_productKey);
}
