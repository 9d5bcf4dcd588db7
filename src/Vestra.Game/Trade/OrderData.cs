using System.Text.Json.Serialization;

namespace Vestra.Game.Trade;

/// <summary>
/// An open order: a position in one product held over days. A buy order (<see cref="raise"/>)
/// gains when the price rises, a sell order when it falls. The record carries its own
/// arithmetic; upgrades and missions are applied on top by <see cref="TradeManager"/>.
/// Every product of a float price and the int quantity is taken in double precision.
/// </summary>
public sealed partial class OrderData
{
    public bool raise;
    /// <summary>Opened by an order mission: no commissions, and none in its profit.</summary>
    public bool missionOrder;
    public string productKey = "";
    public int quantity;
    /// <summary>Days held: −1 before the order is placed (and for a mission order until its first day turn), 0 on the day it is placed.</summary>
    public int turn;
    public float openCost;
    public float currentCost;
    /// <summary>The profit before the last day turn's price move.</summary>
    public double previousProfit;
    /// <summary>Share of the open cost charged once at opening (0.01 is 1 %).</summary>
    public float openCommissionPercent;
    /// <summary>Share of the open cost charged for every day held.</summary>
    [JsonPropertyName("dayComissionPercent")]
    public float dayCommissionPercent;

    /// <summary>For the save reader.</summary>
    public OrderData() { }

    /// <summary>A prepared order, not placed yet (<see cref="turn"/> −1, price unmoved).</summary>
    public OrderData(bool raise, bool missionOrder, string productKey, int quantity, float openCost,
        float openCommissionPercent, float dayCommissionPercent)
    {
        this.raise = raise;
        this.missionOrder = missionOrder;
        this.productKey = productKey;
        this.quantity = quantity;
        turn = -1;
        this.openCost = openCost;
        currentCost = openCost;
        // The price has not moved and no share is stored yet: the profit is 0.
        previousProfit = 0;
        this.openCommissionPercent = openCommissionPercent;
        this.dayCommissionPercent = dayCommissionPercent;
    }

    /// <summary>Places the order: its first day.</summary>
    public void Start() => turn = 0;

    public void SetQuantity(int value) => quantity = value;
    public void SetRaise(bool value) => raise = value;

    public int GetTurn() => turn;
    public string GetProductKey() => productKey;
    public bool IsRaise() => raise;
    public bool IsMission() => missionOrder;
    public float GetOpenCost() => openCost;
    public float GetCloseCost() => currentCost;
    public float GetOpenCommissionPercent() => openCommissionPercent;
    public float GetDayCommissionPercent() => dayCommissionPercent;

    /// <summary>Open price times quantity (x).</summary>
    public double GetOrderOpenCost() => (double)openCost * quantity;
    public double GetOrderCloseCost() => (double)currentCost * quantity;
    public double GetOpenCommission() => GetOrderOpenCost() * openCommissionPercent;
    public double GetDayCommission() => GetOrderOpenCost() * dayCommissionPercent;
    public double GetTotalDayPays() => GetOrderOpenCost() * dayCommissionPercent * turn;

    /// <summary>
    /// The price gain in the order's direction; for a player order less the opening commission
    /// and the day commissions paid so far.
    /// </summary>
    public double GetProfit()
    {
        double q = quantity, o = openCost, c = currentCost;
        var gain = raise ? c * q - q * o : o * q - q * c;
        if (missionOrder) return gain;
        var x = o * q;
        return gain - (x * openCommissionPercent + x * dayCommissionPercent * turn);
    }

    /// <summary>Profit as a share of the open cost.</summary>
    public float GetSuccessPercent() => (float)(GetProfit() / GetOrderOpenCost());

    /// <summary>How the last day turn changed the profit.</summary>
    public double GetProfitDiff() => GetProfit() - previousProfit;

    /// <summary>One day turn: one more day held, yesterday's profit kept, the new price taken.</summary>
    public void MakeTurn(float newCost)
    {
        turn++;
        previousProfit = GetProfit();
        currentCost = newCost;
    }
}
