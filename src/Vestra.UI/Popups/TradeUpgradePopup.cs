using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>Raises the order size and the number of orders.</summary>
public class TradeUpgradePopup : PlaceholderPopup
{
    public TradeUpgradePopup() : base("TradeUpgradePopup") { }

    public void SetData() => UpdateLabels();

    protected override string? TitleText() => LocalizationManager.Translate("tradeUpgradeTitle");
}
