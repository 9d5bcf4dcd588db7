/*
 * Accumulates trade totals, order outcomes and a funds series ordered oldest first, which
 * TradingGame extends once per day turn, before the day advances.
 */
namespace Vestra.Game.Core;

/// <summary>Trading counters and the history of the player's own funds (at most 90 days).</summary>
public sealed class StatisticsData
{
    public const int MAX_FUNDS = 90;

    /// <summary>
    /// Public fields, because the JSON context writes fields (IncludeFields); renaming one changes
    /// the saved document.
    /// </summary>
    public double totalRollMoney;
    public int totalRollQuantity;
    public int ordersSuccess;
    public int ordersFail;
    public List<double> funds = new();

    public void AddFunds(double value)
    {
        funds.Add(value);
        // Drops one entry per call, so a loaded list already longer than the limit keeps its
        // length.
        if (funds.Count > MAX_FUNDS) funds.RemoveAt(0);
    }

    public List<double> GetFunds() => funds;

    public float GetOrdersSuccessPercent()
    {
        // Without closed orders the division below would be 0/0, which is NaN in float.
        if (ordersSuccess == 0 && ordersFail == 0) return 0f;
        // Three successes and one failure give 300 / 4 = 75.
        return (float)ordersSuccess * 100f / (ordersSuccess + ordersFail);
    }

    public double GetTotalRollMoney() => totalRollMoney;
    public void SetTotalRollMoney(double value) => totalRollMoney = value;
    public void AddTotalRollMoney(double value) => totalRollMoney += value;

    public int GetTotalRollQuantity() => totalRollQuantity;
    public void SetTotalRollQuantity(int value) => totalRollQuantity = value;
    public void AddTotalRollQuantity(int value) => totalRollQuantity += value;

    public int GetOrdersSuccess() => ordersSuccess;
    public void SetOrdersSuccess(int value) => ordersSuccess = value;
    public void AddOrdersSuccess() => ordersSuccess++;

    public double GetOrdersFail() => ordersFail;
    public void SetOrdersFail(int value) => ordersFail = value;
    public void AddOrdersFail() => ordersFail++;
}
