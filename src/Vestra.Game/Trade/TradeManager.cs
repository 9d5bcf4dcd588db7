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
