/*
 * Titles the popup with the translated country key: SetData stores the key first and then
 * refreshes the labels, and until a key is set TitleText returns null.
 */
using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>A country and what it produces.</summary>
public class CountryPopup : PlaceholderPopup
{
    public CountryPopup() : base("CountryPopup") { }

    private string? _countryKey;

    public string? CountryKey => _countryKey;

    public void SetData(string countryKey)
    {
        _countryKey = countryKey;
        UpdateLabels();
    }

    protected override string? TitleText() => _countryKey is null ? null : LocalizationManager.Translate(_countryKey);
}
