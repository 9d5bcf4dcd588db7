namespace Vestra.Game.Trade;

/// <summary>An open order (a position held over days). Profit rules live with the trade manager.</summary>
public sealed partial class OrderData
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

    public double GetOrderOpenCost() => (double)openCost * quantity;
    public double GetOrderCloseCost() => (double)currentCost * quantity;
    public double GetOpenComission() => GetOrderOpenCost() * openCommissionPercent;
    public double GetDayComission() => GetOrderOpenCost() * dayComissionPercent;
}
