namespace Vestra.Sim;

/// <summary>Moves every simulated player makes the same way, as the order popup does them.</summary>
internal static class TraderMoves
{
    /// <summary>The player's own open order with the largest opening value (mission orders excluded).</summary>
    public static OrderData? LargestPlayerOrder(TradeManager trade)
    {
        OrderData? best = null;
        foreach (var order in trade.GetOrders())
            if (!order.missionOrder && (best is null || order.GetOrderOpenCost() > best.GetOrderOpenCost()))
                best = order;
        return best;
    }

    /// <summary>
    /// Opens the largest order of <paramref name="productKey"/> that <paramref name="spendable"/> pays
    /// for with its opening commission, within the order size; null when not even one unit fits or
    /// the manager kept no order.
    /// </summary>
    public static OrderData? OpenLargestOrder(TradingGame game, PlayerOperations ops, string productKey, bool raise, double spendable)
    {
        if (ops.AddOrder is null || ops.GetOpenCommissionPercent is null || ops.GetDayCommissionPercent is null) return null;
        var trade = game.tradeManager;
        var price = game.productsManager.GetProductController(productKey).GetLastCost();
        var openShare = ops.GetOpenCommissionPercent(productKey);
        var unitCost = (double)price * (1 + openShare);
        if (unitCost <= 0) return null;
        var affordable = Math.Floor(spendable / unitCost);
        var limit = ops.GetOrderMaxSizeForProduct?.Invoke(productKey) ?? trade.GetOrderMaxSize();
        var quantity = (int)Math.Min(Math.Min(affordable, limit), trade.GetOrderMaxSize());
        if (quantity < 1) return null;
        var order = new OrderData
        {
            raise = raise,
            missionOrder = false,
            productKey = productKey,
            quantity = quantity,
            turn = 0,
            openCost = price,
            currentCost = price,
            previousProfit = 0,
            openCommissionPercent = openShare,
            dayCommissionPercent = ops.GetDayCommissionPercent(productKey),
        };
        ops.AddOrder(order);
        return trade.GetOrders().Contains(order) ? order : null;
    }

    /// <summary>
    /// An order-size step, then a slot, each bought when what it would have earned lately repays its
    /// price within <paramref name="paybackDays"/> and it costs at most its share of the cash left.
    /// </summary>
    public static void BuyCapacity(PlayerOperations ops, GainWindow sizeGain, GainWindow slotGain, double cash,
        double sizeShare, double slotShare, int paybackDays)
    {
        if (ops.GetOrderSizeUpgradeCost is not null && ops.IncreaseOrderMaxSize is not null)
        {
            var cost = ops.GetOrderSizeUpgradeCost();
            if (sizeGain.Repays(cost, sizeShare * cash, paybackDays))
            {
                ops.IncreaseOrderMaxSize();
                cash -= cost;
            }
        }
        if (ops.GetOrdersNumUpgradeCost is not null && ops.IncreaseOrdersNum is not null)
        {
            var cost = ops.GetOrdersNumUpgradeCost();
            if (slotGain.Repays(cost, slotShare * cash, paybackDays))
            {
                ops.IncreaseOrdersNum();
                slotGain.Clear();
            }
        }
    }
}
