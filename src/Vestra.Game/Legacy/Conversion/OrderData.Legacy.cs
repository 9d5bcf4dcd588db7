using Vestra.Game.Legacy;

namespace Vestra.Game.Trade;

public sealed partial class OrderData
{
    /// <summary>
    /// The previous version's order. It kept its opening commission as a sum; the shares of the
    /// opening value are derived from it, the daily share being a tenth of the opening one. An
    /// order without an opening value (quantity or price 0) has no shares to derive, and shares
    /// too large for single precision make no sense either: both are then 0.
    /// </summary>
    public OrderData(ProductOrder old, bool isMissionOrder)
    {
        raise = old.raise;
        missionOrder = isMissionOrder;
        productKey = old.productKey ?? "";
        quantity = old.quantity;
        turn = old.period;
        openCost = LegacyNumbers.ToPrice(old.productOpenCost);
        currentCost = LegacyNumbers.ToPrice(old.productCurrentCost);
        // The profit reported before the commission shares are stored: the bare price gain.
        previousProfit = raise
            ? (double)currentCost * quantity - (double)quantity * openCost
            : (double)openCost * quantity - (double)quantity * currentCost;

        var commission = (float)old.openCommission;
        var openShare = commission / (float)(openCost * quantity);
        var dayShare = commission / (float)(openCost * (float)(quantity * 10L));
        if (!float.IsFinite(openShare) || !float.IsFinite(dayShare))
        {
            openShare = 0;
            dayShare = 0;
        }
        openCommissionPercent = openShare;
        dayCommissionPercent = dayShare;
    }
}
