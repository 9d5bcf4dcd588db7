/*
 * Keeps the order given to SetData in a public field and then refreshes the labels; the title is a
 * fixed text that does not read the order.
 */
using Vestra.Game.Market;
using Vestra.Game.Progress;
using Vestra.Game.Trade;
using Vestra.UI.Gui;

namespace Vestra.UI.Popups;

/// <summary>The result of a closed order.</summary>
public class OrderResultPopup : PlaceholderPopup
{
    public OrderResultPopup() : base("OrderResultPopup") { }

    public OrderData? orderData;

    public void SetData(OrderData orderData)
    {
        this.orderData = orderData;
        UpdateLabels();
    }

    protected override string? TitleText() => LocalizationManager.Translate("orderResultTitle");
}
