using System.Globalization;

namespace Vestra.Game.Trade;

/// <summary>
/// Orders, options and trading capacity. Keeps the open orders and options of the state (the
/// very lists of <see cref="SaveData"/>, in opening order), opens and closes them, settles them
/// once per day turn, prices the two capacity upgrades and keeps the trading tab's alert mark.
/// Opening an order and placing an option check their own rules (quantity, slots, one position per
/// product, money) and take today's price from the market; the popups check the same before they call,
/// to show the player why. Advert bonuses are paid only for results booked here, each advert once.
/// </summary>
public sealed class TradeManager
{
    /// <summary>The flag of the change events: the product now has a position.</summary>
    public static readonly bool Added = true;
    /// <summary>The flag of the change events: the product no longer has a position.</summary>
    public static readonly bool Closed = false;

    /// <summary>Share of the stake a won option pays.</summary>
    public const float OPTION_PROFIT_PERCENT = 0.7f;
    /// <summary>Share of the stake a lost option costs.</summary>
    public const float OPTION_PENALTY_PERCENT = -1f;

    /// <summary>Days on which the day turn awards <see cref="EXP.turns"/>.</summary>
    private static readonly int[] TURNS_AWARD_DAYS = { 100, 500, 1000, 2500, 5000, 10000, 25000, 50000, 100000, 250000 };

    private readonly SaveData saveData;
    private readonly List<OrderData> _orders;
    private readonly List<OptionData> _options;
    private AlertMarkState _alertMarkState;
    private readonly AdvertBonusLedger<OrderData> _orderAdverts = new();
    private readonly AdvertBonusLedger<OptionData> _optionAdverts = new();

    /// <summary>(product key, <see cref="Added"/> or <see cref="Closed"/>).</summary>
    public event Action<string, bool>? OrderChangedEvent;
    /// <summary>(product key, <see cref="Added"/> or <see cref="Closed"/>).</summary>
    public event Action<string, bool>? OptionChangedEvent;

    private readonly TradingGame _game;

    public TradeManager(TradingGame game, SaveData data)
    {
        _game = game;
        saveData = data;
        _orders = data.orders;
        _options = data.options;
        UpdateAlertState();
    }

    public List<OrderData> GetOrders() => _orders;
    public List<OptionData> GetOptions() => _options;

    public OrderData? GetOrder(string productKey) => _orders.Find(o => o.productKey == productKey);
    public OptionData? GetOption(string productKey) => _options.Find(o => o.productKey == productKey);

    // ---- Orders ----

    /// <summary>Opening share of the product's exchange, scaled by the upgrade (single precision).</summary>
    public float GetOpenCommissionPercent(string productKey)
    {
        float plus = 1f + _game.upgradeManager.GetValue(UpgradeType.ORDER_OPEN_COMMISSION_MINUS);
        return plus * _game.exchangesManager.GetDefExchangeByProduct(productKey).orderComission;
    }

    /// <summary>Daily share: a tenth of the exchange's commission, scaled by the upgrade (single precision).</summary>
    public float GetDayCommissionPercent(string productKey)
    {
        float plus = 1f + _game.upgradeManager.GetValue(UpgradeType.ORDER_PER_DAY_COMMISSION_MINUS);
        float share = plus * _game.exchangesManager.GetDefExchangeByProduct(productKey).orderComission;
        return share / 10f;
    }

    /// <summary>
    /// Why the player's <paramref name="order"/> cannot be opened now, or null when it can. The order is
    /// judged as <see cref="AddOrder"/> would open it: at today's price and the product's commission
    /// shares, whatever the record holds. Refused are a mission order (it opens only with its mission), a
    /// product the game does not trade, a quantity of 0 or less or above the order size, no free trading
    /// slot, an order or option already open on the product, and a value and opening commission the
    /// available money does not cover.
    /// </summary>
    public string? GetOrderRefusal(OrderData order)
    {
        if (order.missionOrder) return "a mission order opens only when its mission starts";
        if (!IsTraded(order.productKey)) return $"\"{order.productKey}\" is not traded";
        return GetRefusal(order, MarketPrice(order.productKey), GetOpenCommissionPercent(order.productKey));
    }

    /// <summary>Why an order mission's <paramref name="order"/> (at the mission's price, no commissions) cannot be opened now, or null.</summary>
    internal string? GetMissionOrderRefusal(OrderData order)
    {
        if (!IsTraded(order.productKey)) return $"\"{order.productKey}\" is not traded";
        return GetRefusal(order, order.openCost, 0f);
    }

    private string? GetRefusal(OrderData order, float price, float openShare)
    {
        if (order.quantity <= 0) return $"a quantity of {order.quantity.ToString(CultureInfo.InvariantCulture)}";
        // A mission order's quantity is the client's, up to four order sizes.
        if (!order.missionOrder && order.quantity > saveData.maxOrderSize)
            return $"a quantity of {order.quantity.ToString(CultureInfo.InvariantCulture)} above the order size {saveData.maxOrderSize.ToString(CultureInfo.InvariantCulture)}";
        if (!(price > 0) || !float.IsFinite(price) || !float.IsFinite(openShare) || openShare < 0)
            return "a price or commission that is not a positive number";
        if (_orders.Contains(order)) return "it is open already";
        if (GetOrder(order.productKey) is not null || GetOption(order.productKey) is not null)
            return $"\"{order.productKey}\" already has an open position";
        if (IsOrdersLimitReached()) return "every trading slot is taken";
        var x = (double)price * order.quantity;
        if (x + x * openShare > _game.walletManager.GetAvailableMoney()) return "the available money does not cover it";
        return null;
    }

    private bool IsTraded(string? productKey) =>
        productKey is not null && _game.GetBalance().GetDefProducts().ContainsKey(productKey);

    /// <summary>Today's price of a traded product.</summary>
    private float MarketPrice(string productKey) => _game.productsManager.GetProductController(productKey).GetLastCost();

    /// <summary>
    /// Opens the player's order at today's price with the product's commission shares (the record's own
    /// price and shares are replaced, so a popup left open since an earlier day opens at today's figures);
    /// the player pays its value and the opening commission, and the order is placed (day 0). An order
    /// <see cref="GetOrderRefusal"/> refuses changes nothing: false, with a warning.
    /// </summary>
    public bool AddOrder(OrderData order)
    {
        if (GetOrderRefusal(order) is { } refusal)
        {
            _game.Log.Warning($"An order for \"{order.productKey}\" was not opened: {refusal}.");
            return false;
        }
        var price = MarketPrice(order.productKey);
        order.openCost = price;
        order.currentCost = price;
        order.previousProfit = 0;
        order.openCommissionPercent = GetOpenCommissionPercent(order.productKey);
        order.dayCommissionPercent = GetDayCommissionPercent(order.productKey);
        order.Start();
        Book(order);
        return true;
    }

    /// <summary>
    /// Opens an accepted order mission's order: at the mission's price, without commissions, its day
    /// counter at −1 until the first day turn; the player pays its value. False (with a warning) when the
    /// order's rules refuse it.
    /// </summary>
    internal bool AddMissionOrder(OrderData order)
    {
        order.missionOrder = true;
        order.openCommissionPercent = 0;
        order.dayCommissionPercent = 0;
        if (GetMissionOrderRefusal(order) is { } refusal)
        {
            _game.Log.Warning($"A mission order for \"{order.productKey}\" was not opened: {refusal}.");
            return false;
        }
        Book(order);
        return true;
    }

    /// <summary>The one booking of an opening: the list, the payment, the statistics and the event.</summary>
    private void Book(OrderData order)
    {
        _orders.Add(order);
        var x = order.GetOrderOpenCost();
        _game.walletManager.AddMoney(-(x + x * order.openCommissionPercent), false);
        var stat = _game.GetStat();
        stat.AddTotalRollMoney(x);
        stat.AddTotalRollQuantity(order.quantity);
        OrderChangedEvent?.Invoke(order.productKey, Added);
        _game.Raise(new OrderOpened(order));
    }

    /// <summary>
    /// Closes an open order: its value comes back with the upgraded profit (and the commissions
    /// already paid, which the profit has deducted), so cash changes by the profit over the
    /// order's life. A record that is not open is ignored, so a repeated close pays nothing.
    /// </summary>
    public void CloseOrder(OrderData order) => CloseOrder(order, JournalClosedBy.Player);

    /// <summary><see cref="CloseOrder(OrderData)"/>, telling the journal what closed it.</summary>
    internal void CloseOrder(OrderData order, string closedBy)
    {
        if (!_orders.Contains(order))
        {
            _game.Log.Warning($"An order for \"{order.productKey}\" that is not open was not closed again.");
            return;
        }
        var a = GetOrderProfit(order);
        _orders.Remove(order);
        var x = order.GetOrderOpenCost();
        _game.walletManager.AddMoney(a + x + x * order.openCommissionPercent + x * order.dayCommissionPercent * order.turn, false);
        _game.journal.OrderClosed(order, a, closedBy);
        _game.Raise(new MoneyNotice(a));

        var stat = _game.GetStat();
        if (a >= 0)
        {
            stat.AddOrdersSuccess();
            _game.upgradeManager.AddExp(EXP.order_close_profit, GetProfitBand(a, x));
        }
        else
        {
            stat.AddOrdersFail();
            _game.upgradeManager.AddExp(EXP.order_close_fail, null);
        }

        _game.bestRecords.SaveMax(BestRecords.bestProfitKey, a);
        var closed = stat.ordersSuccess + stat.ordersFail;
        float bestSuccess = Math.Min(100, closed) * stat.GetOrdersSuccessPercent() / 100f;
        _game.bestRecords.SaveMax(BestRecords.bestSuccessKey, bestSuccess);

        // A player's closed order may take its advert bonus; a mission order's result is the mission's.
        if (!order.missionOrder) _orderAdverts.Register(order);
        UpdateAlertState();
        OrderChangedEvent?.Invoke(order.productKey, Closed);
        _game.Raise(new OrderClosed(order, a));
    }

    /// <summary>
    /// The detail text of the experience for a closed order in profit: the whole percentage of
    /// the profit on the open cost (truncated), in the bands "50", "20", "10", "2" and "0".
    /// </summary>
    internal static string GetProfitBand(double profit, double openCost)
    {
        var g = Math.Truncate(profit / openCost * 100);
        if (g >= 50) return "50";
        if (g >= 20) return "20";
        if (g >= 10) return "10";
        if (g >= 2) return "2";
        return "0";
    }

    /// <summary>The order's profit after the upgrades and running inside-information missions.</summary>
    public double GetOrderProfit(OrderData order)
    {
        var p = order.GetProfit();
        var evolution = _game.upgradeManager;
        var missions = _game.missionsManager;
        if (p >= 0)
            return p * (1 + (double)evolution.GetValue(UpgradeType.ORDER_PROFIT_SUCCESS_PLUS)
                          + missions.GetInsideValue(UpgradeType.ORDER_PROFIT_SUCCESS_PLUS));
        return p * (1 + (double)evolution.GetValue(UpgradeType.ORDER_PROFIT_FAIL_MINUS)
                      - missions.GetInsideValue(UpgradeType.ORDER_PROFIT_FAIL_MINUS));
    }

    /// <summary>Current value of all open orders: open cost plus upgraded profit.</summary>
    public double GetTotalOrdersCost()
    {
        double sum = 0;
        foreach (var order in _orders) sum += GetOrderProfit(order) + order.GetOrderOpenCost();
        return sum;
    }

    /// <summary>Sum of the open orders' daily commissions (booked by the day turn with the other costs).</summary>
    public double GetTotalOrdersPayPerTurn()
    {
        double sum = 0;
        foreach (var order in _orders) sum += order.GetDayCommission();
        return sum;
    }

    /// <summary>The share of a closed order's profit that <paramref name="adsWatched"/> adverts add (a loss is cut).</summary>
    public float GetOrderAdsBonusAddition(OrderData order, int adsWatched)
    {
        if (adsWatched <= 0) return 0f;
        var sign = order.GetProfit() > 0 ? 1f : -1f;
        return adsWatched == 1 ? 0.25f * sign : 0.5f * sign;
    }

    /// <summary>
    /// Pays what the <paramref name="adsWatched"/>-th advert adds to a closed order's result. Only an order
    /// this game closed (not a mission order) takes it, each advert once and in order (1, then 2): any
    /// other call pays nothing and returns false.
    /// </summary>
    public bool AddOrderBonusMoney(OrderData order, int adsWatched)
    {
        if (!_orderAdverts.TryPay(order, adsWatched))
        {
            _game.Log.Warning($"An order advert bonus ({adsWatched.ToString(CultureInfo.InvariantCulture)}) was not paid: the order was not closed here or that advert was paid already.");
            return false;
        }
        var share = AdsShare(GetOrderAdsBonusAddition(order, adsWatched),
            GetOrderAdsBonusAddition(order, adsWatched - 1), adsWatched);
        var money = GetOrderProfit(order) * share;
        _game.walletManager.AddMoney(money, true);
        if (share != 0) _game.journal.Reward(JournalKind.Advert, JournalKind.Order, money, product: order.productKey);
        return true;
    }

    private static float AdsShare(float addition, float previous, int adsWatched) =>
        adsWatched <= 0 ? 0f : adsWatched == 1 ? addition : addition - previous;

    // ---- Options ----

    /// <summary>
    /// Why <paramref name="option"/> cannot be placed now, or null when it can; judged at today's price,
    /// as <see cref="AddOption"/> would place it. Refused, as for orders: a product the game does not trade,
    /// a period other than <see cref="OptionData.DEFAULT_PERIOD"/>, a record placed already, an order or
    /// option already open on the product, no free trading slot, and a stake (today's price) above the
    /// available money.
    /// </summary>
    public string? GetOptionRefusal(OptionData option)
    {
        if (!IsTraded(option.productKey)) return $"\"{option.productKey}\" is not traded";
        if (option.period != OptionData.DEFAULT_PERIOD)
            return $"a period of {option.period.ToString(CultureInfo.InvariantCulture)} days";
        if (HasOption(option)) return "it is open already";
        if (GetOrder(option.productKey) is not null || GetOption(option.productKey) is not null)
            return $"\"{option.productKey}\" already has an open position";
        if (IsOrdersLimitReached()) return "every trading slot is taken";
        if (_game.walletManager.GetAvailableMoney() < MarketPrice(option.productKey)) return "the available money does not cover the stake";
        return null;
    }

    /// <summary>
    /// Places a bet at today's price (the record's price and day counter are replaced, so a popup left open
    /// since an earlier day bets at today's price). Nothing is paid now. An option
    /// <see cref="GetOptionRefusal"/> refuses changes nothing: false, with a warning.
    /// </summary>
    public bool AddOption(OptionData option)
    {
        if (GetOptionRefusal(option) is { } refusal)
        {
            _game.Log.Warning($"An option for \"{option.productKey}\" was not placed: {refusal}.");
            return false;
        }
        var price = MarketPrice(option.productKey);
        option.openCost = price;
        option.closeCost = price;
        option.turn = 0;
        _options.Add(option);
        OptionChangedEvent?.Invoke(option.productKey, Added);
        _game.Raise(new OptionPlaced(option));
        return true;
    }

    /// <summary>
    /// Settles an option: books its result, asks for the result popup and awards experience.
    /// A record that is not open is ignored, so a repeated settlement pays nothing.
    /// </summary>
    public void CloseOption(OptionData option)
    {
        if (!HasOption(option))
        {
            _game.Log.Warning($"An option for \"{option.productKey}\" that is not open was not settled again.");
            return;
        }
        var r = GetOptionProfit(option);
        _options.Remove(option);
        _game.walletManager.AddMoney(r, false);
        _game.journal.OptionSettled(option, r);
        _game.Raise(new MoneyNotice(r));
        _optionAdverts.Register(option);
        UpdateAlertState();
        OptionChangedEvent?.Invoke(option.productKey, Closed);
        _game.Raise(new OptionSettled(option));
        if (r >= 0) _game.upgradeManager.AddExp(EXP.order_close_profit, "0");
        else _game.upgradeManager.AddExp(EXP.order_close_fail, null);
    }

    /// <summary>Whether this very record is open (identity, not product key).</summary>
    public bool HasOption(OptionData option)
    {
        foreach (var open in _options)
            if (ReferenceEquals(open, option)) return true;
        return false;
    }

    /// <summary>What the option pays at settlement: 70 % of the stake when the price moved its way, else minus the stake.</summary>
    public float GetOptionProfit(OptionData option) =>
        option.GetProfit() > 0
            ? option.openCost * GetOptionProfitPercent()
            : option.openCost * GetOptionPenaltyPercent();

    public float GetOptionProfitPercent() => OPTION_PROFIT_PERCENT;
    public float GetOptionPenaltyPercent() => OPTION_PENALTY_PERCENT;

    /// <summary>The share of a settled option's result that <paramref name="adsWatched"/> adverts add (a loss is cut).</summary>
    public float GetOptionAdsBonusAddition(OptionData option, int adsWatched)
    {
        if (adsWatched <= 0) return 0f;
        var sign = option.GetProfit() > 0 ? 1f : -1f;
        return adsWatched == 1 ? 0.5f * sign : 1f * sign;
    }

    /// <summary>
    /// Pays what the <paramref name="adsWatched"/>-th advert adds to a settled option's result. Only an
    /// option this game settled takes it, each advert once and in order (1, then 2): any other call pays
    /// nothing and returns false.
    /// </summary>
    public bool AddOptionBonusMoney(OptionData option, int adsWatched)
    {
        if (!_optionAdverts.TryPay(option, adsWatched))
        {
            _game.Log.Warning($"An option advert bonus ({adsWatched.ToString(CultureInfo.InvariantCulture)}) was not paid: the option was not settled here or that advert was paid already.");
            return false;
        }
        var share = AdsShare(GetOptionAdsBonusAddition(option, adsWatched),
            GetOptionAdsBonusAddition(option, adsWatched - 1), adsWatched);
        var money = (double)GetOptionProfit(option) * share;
        _game.walletManager.AddMoney(money, false);
        if (share != 0) _game.journal.Reward(JournalKind.Advert, JournalKind.Option, money, product: option.productKey);
        return true;
    }

    // ---- Day turn ----

    /// <summary>
    /// The daily settlement, after all prices have moved: orders take the new prices, options
    /// move and settle when they expire, then the multiple-orders and milestone-day awards.
    /// The day commissions are booked by the day turn with the other daily costs.
    /// </summary>
    public void MakeTurn()
    {
        var products = _game.productsManager;
        foreach (var order in _orders)
            order.MakeTurn(products.GetProductController(order.productKey).GetLastCost());

        // Backwards, since settled options leave the list.
        for (var i = _options.Count - 1; i >= 0; i--)
        {
            var option = _options[i];
            option.MakeTurn(products.GetProductController(option.productKey).GetLastCost());
            if (option.IsExpired()) CloseOption(option);
        }

        // Only on a day when an order has just opened (a day-old order) is there an award to make.
        if (_orders.Count > 1 && _orders.Exists(static o => o.turn == 1))
        {
            var count = _orders.Count.ToString(CultureInfo.InvariantCulture);
            // A copy: an award may lead to code that changes the list.
            foreach (var order in _orders.ToArray())
                if (order.turn == 1) _game.upgradeManager.AddExp(EXP.order_multiple_orders_open, count);
        }

        var day = _game.GetDay();
        if (Array.IndexOf(TURNS_AWARD_DAYS, day) >= 0)
            _game.upgradeManager.AddExp(EXP.turns, day.ToString(CultureInfo.InvariantCulture));

        UpdateAlertState();
    }

    // ---- Capacity ----

    /// <summary>The most units one order may hold.</summary>
    public int GetOrderMaxSize() => saveData.maxOrderSize;

    /// <summary>
    /// The largest quantity of the product the available money pays now, opening commission
    /// included, capped by the order size. 0 when not even one unit is affordable, negative when
    /// the available money is negative.
    /// </summary>
    public int GetOrderMaxSize(string productKey)
    {
        float price = _game.productsManager.GetProductController(productKey).GetLastCost();
        float k = GetOpenCommissionPercent(productKey);
        float unit = price * (k + 1f);
        var d = _game.walletManager.GetAvailableMoney() / unit;
        return (int)Math.Min(Math.Truncate(d), saveData.maxOrderSize);
    }

    /// <summary>Price of the next order-size step.</summary>
    public double GetOrderSizeUpgradeCost()
    {
        var size = saveData.maxOrderSize;
        float v = _game.upgradeManager.GetValue(UpgradeType.ORDER_SIZE_COST_MINUS);
        float a = MathF.Atan((float)(size - 9) / 150f) * (float)(10 * size - 90);
        float b = MathF.Round(a, MidpointRounding.ToEven);
        float plus = 1f + v;
        return (double)plus * 100 * (b + 1f);
    }

    /// <summary>
    /// Buys one order-size step; false (a warning, nothing bought) when the money for purchases
    /// (<see cref="WalletManager.GetMoneyForPurchases"/>: not an investor's sum) does not cover it.
    /// </summary>
    public bool IncreaseOrderMaxSize()
    {
        if (!CanPay(GetOrderSizeUpgradeCost(), "an order-size step")) return false;
        _game.walletManager.AddMoney(-GetOrderSizeUpgradeCost(), true);
        saveData.IncreaseOrderMaxSize(1);
        _game.upgradeManager.AddExp(EXP.order_size, null);
        return true;
    }

    private bool CanPay(double cost, string what)
    {
        if (double.IsFinite(cost) && cost <= _game.walletManager.GetMoneyForPurchases()) return true;
        _game.Log.Warning($"{what} was not bought: the money for purchases (an investor's sum not included) does not cover its price.");
        return false;
    }

    /// <summary>The most orders and options open together.</summary>
    public int GetOrdersMaxNum() => saveData.maxOrdersNum;

    /// <summary>Price of the next trading slot.</summary>
    public double GetOrdersNumUpgradeCost()
    {
        float n = saveData.maxOrdersNum;
        float square = n * n;
        float plus = 1f + _game.upgradeManager.GetValue(UpgradeType.ORDER_NUMBER_COST_MINUS);
        return (double)plus * 15000 * square;
    }

    /// <summary>
    /// Buys one trading slot; false (a warning, nothing bought) when the money for purchases
    /// (<see cref="WalletManager.GetMoneyForPurchases"/>: not an investor's sum) does not cover it.
    /// </summary>
    public bool IncreaseOrdersNum()
    {
        if (!CanPay(GetOrdersNumUpgradeCost(), "a trading slot")) return false;
        _game.walletManager.AddMoney(-GetOrdersNumUpgradeCost(), true);
        saveData.IncreaseOrdersMaxNum(1);
        _game.upgradeManager.AddExp(EXP.order_number, null);
        _game.analytics.LogEvent("OrderAmmount", "number",
            saveData.maxOrdersNum.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>Whether every trading slot holds an order or an option.</summary>
    public bool IsOrdersLimitReached() => _orders.Count + _options.Count >= saveData.maxOrdersNum;

    // ---- Alert mark ----

    /// <summary>
    /// Recomputes the trading tab's mark from the positions' own profits, skipping those opened
    /// today: red when any is losing, green when all others are at or above zero, none without any.
    /// </summary>
    public void UpdateAlertState()
    {
        var state = AlertMarkState.None;
        foreach (var option in _options)
        {
            if (option.turn == 0) continue;
            state = Verdict(state, option.GetProfit() < 0);
        }
        foreach (var order in _orders)
        {
            if (order.turn == 0) continue;
            state = Verdict(state, order.GetProfit() < 0);
        }
        _alertMarkState = state;
    }

    private static AlertMarkState Verdict(AlertMarkState state, bool losing) =>
        losing || state == AlertMarkState.Red ? AlertMarkState.Red : AlertMarkState.Green;

    /// <summary>The last computed trading mark.</summary>
    public AlertMarkState GetAlertMarkState() => _alertMarkState;

    internal void RaiseOrderChangedEvent(string productKey, bool has) => OrderChangedEvent?.Invoke(productKey, has);
    internal void RaiseOptionChangedEvent(string productKey, bool has) => OptionChangedEvent?.Invoke(productKey, has);
}
