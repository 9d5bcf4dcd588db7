namespace Vestra.Game.Trade;

/// <summary>
/// Orders, options and trading capacity.
/// MINIMAL BODY: the day turn settles nothing and open positions count for nothing yet;
/// the orders and options work fills these in.
/// </summary>
public sealed class TradeManager
{
    private readonly SaveData _data;
    private readonly List<OrderData> _orders;
    private readonly List<OptionData> _options;

    /// <summary>(product key, true when the product now has an open order).</summary>
    public event Action<string, bool>? OrderChangedEvent;
    /// <summary>(product key, true when the product now has an open option).</summary>
    public event Action<string, bool>? OptionChangedEvent;

    public TradeManager(SaveData data)
    {
        _data = data;
        _orders = data.orders;
        _options = data.options;
    }

    public List<OrderData> GetOrders() => _orders;
    public List<OptionData> GetOptions() => _options;

    public OrderData? GetOrder(string productKey) => _orders.Find(o => o.productKey == productKey);
    public OptionData? GetOption(string productKey) => _options.Find(o => o.productKey == productKey);

    /// <summary>
    /// Opens an order: the player pays its value and the opening commission. Callers make sure
    /// the order can be paid and a slot is free.
    /// MINIMAL BODY (booking, statistics and event only); the orders work completes it.
    /// </summary>
    public void AddOrder(OrderData order)
    {
        _orders.Add(order);
        var x = order.GetOrderOpenCost();
        Logic.instance.walletManager.AddMoney(-(x + x * order.openCommissionPercent), false);
        var stat = Logic.instance.GetStat();
        stat.totalRollMoney += x;
        stat.totalRollQuantity += order.quantity;
        OrderChangedEvent?.Invoke(order.productKey, true);
    }

    /// <summary>
    /// Closes an order: its value comes back with its profit and the commissions already paid.
    /// MINIMAL BODY (booking, notice and event only: no experience, statistics or best values yet);
    /// the orders work completes it.
    /// </summary>
    public void CloseOrder(OrderData order)
    {
        _orders.Remove(order);
        var profit = GetOrderProfit(order);
        var x = order.GetOrderOpenCost();
        Logic.instance.walletManager.AddMoney(
            profit + x + x * order.openCommissionPercent + x * order.dayComissionPercent * order.turn, false);
        Logic.instance.ui.AddMoney(profit);
        OrderChangedEvent?.Invoke(order.productKey, false);
    }

    /// <summary>The order's profit after the profit upgrades and running inside-information missions.</summary>
    public double GetOrderProfit(OrderData order)
    {
        var p = order.GetProfit();
        var evolution = Logic.instance.evolutionManager;
        var missions = Logic.instance.missionsManager;
        return p >= 0
            ? p * (1 + (double)evolution.GetValue(EvoType.ORDER_PROFIT_SUCCESS_PLUS)
                     + missions.GetInsideValue(EvoType.ORDER_PROFIT_SUCCESS_PLUS))
            : p * (1 + (double)evolution.GetValue(EvoType.ORDER_PROFIT_FAIL_MINUS)
                     - missions.GetInsideValue(EvoType.ORDER_PROFIT_FAIL_MINUS));
    }

    /// <summary>True when the open orders and options fill every trading slot.</summary>
    public bool IsOrdersLimitReached() => _orders.Count + _options.Count >= _data.maxOrdersNum;

    /// <summary>Daily settlement of orders and options. Minimal: nothing yet.</summary>
    public void MakeTurn() { }

    /// <summary>Current value of all open positions. Minimal: 0.</summary>
    public double GetTotalOrdersCost() => 0;

    /// <summary>Sum of the open orders' daily commissions. Minimal: 0.</summary>
    public double GetTotalOrdersPayPerTurn() => 0;

    public int GetOrderMaxSize() => _data.maxOrderSize;
    public int GetOrdersMaxNum() => _data.maxOrdersNum;

    internal void RaiseOrderChangedEvent(string productKey, bool has) => OrderChangedEvent?.Invoke(productKey, has);
    internal void RaiseOptionChangedEvent(string productKey, bool has) => OptionChangedEvent?.Invoke(productKey, has);
}
