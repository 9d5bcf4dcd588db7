namespace Vestra.Game.Trade;

/// <summary>An open order (a position held over days). Profit rules live with the trade manager.</summary>
public sealed class OrderData
{
    public bool raise;
    public bool missionOrder;
    public string productKey = "";
    public int quantity;
    public int turn;
    public float openCost;
    public float currentCost;
    public double previousProfit;
    public float openCommissionPercent;
    public float dayComissionPercent;

    public OrderData() { }

    /// <summary>An order that is built but not yet placed (<see cref="turn"/> −1) at its open price.</summary>
    public OrderData(bool raise, bool missionOrder, string productKey, int quantity, float openCost,
        float openComissionPercent, float dayComissionPercent)
    {
        this.raise = raise;
        this.missionOrder = missionOrder;
        this.productKey = productKey;
        this.quantity = quantity;
        turn = -1;
        this.openCost = openCost;
        currentCost = openCost;
        previousProfit = 0;
        openCommissionPercent = openComissionPercent;
        this.dayComissionPercent = dayComissionPercent;
    }

    public double GetOrderOpenCost() => (double)openCost * quantity;
    public double GetOrderCloseCost() => (double)currentCost * quantity;
    public double GetOpenComission() => GetOrderOpenCost() * openCommissionPercent;
    public double GetDayComission() => GetOrderOpenCost() * dayComissionPercent;

    /// <summary>
    /// The price gain, less the opening and the day commissions paid so far; a mission order
    /// bears no commissions.
    /// </summary>
    public double GetProfit()
    {
        double q = quantity;
        var gain = raise ? currentCost * q - q * openCost : openCost * q - q * currentCost;
        if (missionOrder) return gain;
        var x = GetOrderOpenCost();
        return gain - (x * openCommissionPercent + x * dayComissionPercent * turn);
    }
}
