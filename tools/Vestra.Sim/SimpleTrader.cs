namespace Vestra.Sim;

/// <summary>
/// A small rule-based player. Before each day turn it closes positions that reached their target or
/// their stop, accepts missions it can carry, opens orders and options on the products that moved
/// most (an order from a share of the money it may spend), buys capacity when its own closed orders
/// show that a step repays its price in time, buys upgrades, and finally clears whatever would keep
/// the turn button blocked, as a player would: closing the mission that waits to be closed, taking
/// credit or closing positions to pay the day's costs.
/// <para>
/// Like the popups, it checks money, slots and coins before every call, so the managers are never
/// asked for something a player could not do. It draws no random numbers: a run depends on the seed
/// of the game alone.
/// </para>
/// </summary>
public sealed class SimpleTrader : ITrader
{
    /// <summary>A position is closed when its price gain reaches this share of its value...</summary>
    public const double TAKE_PROFIT = 0.04;
    /// <summary>...or its price loss reaches this share...</summary>
    public const double STOP_LOSS = -0.04;
    /// <summary>...or it has been held this many days.</summary>
    public const int MAX_HOLD_DAYS = 15;
    /// <summary>Days of costs kept in hand when spending.</summary>
    public const int CUSHION_DAYS = 20;
    public const double CREDIT_STEP = 1000;
    /// <summary>Every this many positions opened, one is an option instead of an order.</summary>
    public const int OPTION_EVERY = 3;
    /// <summary>Days over which a product's move is measured.</summary>
    public const int MOMENTUM_DAYS = 3;
    /// <summary>The share of the money it may spend that one order holds at most.</summary>
    public const double ORDER_SHARE = 0.25;
    /// <summary>The share of the cash an order-size step may cost at most...</summary>
    public const double SIZE_STEP_SHARE = 0.1;
    /// <summary>...and a slot.</summary>
    public const double SLOT_SHARE = 0.25;

    private readonly TradingGame _game;
    private readonly PlayerOperations _ops;
    private readonly GainWindow _sizeGain = new(NewsTrader.WINDOW_DAYS);
    private readonly GainWindow _slotGain = new(NewsTrader.WINDOW_DAYS);
    /// <summary>The own orders opened while the order size, not the money, held them back.</summary>
    private readonly HashSet<OrderData> _sizeBound = new();
    private int _positionsOpened;

    public SimpleTrader(TradingGame game, PlayerOperations operations)
    {
        _game = game;
        _ops = operations;
    }

    private WalletManager Wallet => _game.walletManager;
    private TradeManager Trade => _game.tradeManager;
    private SaveData Data => _game.data;

    /// <summary>The player's own choices of the day, before the turn button is pressed.</summary>
    public void MakeChoices()
    {
        ClosePositions();
        AcceptMissions();
        OpenPositions();
        BuyCapacity();
        MissionMoves.BuyUpgrades(_game, _ops);
        RepayCredit();
        _sizeGain.NextDay();
        _slotGain.NextDay();
    }

    /// <summary>Whether the game would refuse the turn now (the question the turn button asks).</summary>
    public static bool IsTurnBlocked(TradingGame game) => game.GetTurnBlocker() is not null;

    /// <summary>Does what the blocked turn button asks of the player. False when the turn stays blocked.</summary>
    public bool ResolveBlock()
    {
        MissionMoves.CloseBlockingMissions(_game, _ops);
        PayForTheDay();
        return !IsTurnBlocked(_game);
    }

    /// <summary>Credit first (it costs nothing), then positions, largest first, until the day is paid.</summary>
    private void PayForTheDay()
    {
        var guard = 0;
        while (Wallet.IsShortOfMoneyForTurn() && guard++ < 1000)
        {
            if (CanChangeCredit() && Wallet.GetMaxCredit() >= Wallet.GetCredit() + CREDIT_STEP)
            {
                Wallet.AddCredit(CREDIT_STEP);
                continue;
            }
            var order = TraderMoves.LargestPlayerOrder(Trade);
            if (order is not null && _ops.CloseOrder is not null)
            {
                Close(order);
                if (Trade.GetOrders().Contains(order)) return;
                continue;
            }
            var mission = FirstStartedOrderMission();
            if (mission is not null && _ops.CloseMission is not null)
            {
                _ops.CloseMission(mission);
                if (_game.missionsManager.IsListed(mission)) return;
                continue;
            }
            return;
        }
    }

    /// <summary>The credit popup allows no change while an investing mission runs.</summary>
    private bool CanChangeCredit() => !MissionMoves.HasStartedInvesting(_game);

    private MissionDataOrder? FirstStartedOrderMission()
    {
        foreach (var m in Data.missionsOrder)
            if (m.state == MissionState.STARTED) return m;
        return null;
    }

    private void ClosePositions()
    {
        if (_ops.CloseOrder is not null)
        {
            var orders = Trade.GetOrders();
            for (var i = orders.Count - 1; i >= 0; i--)
            {
                var order = orders[i];
                if (order.missionOrder || order.turn < 1) continue;
                var gain = PriceGainShare(order.raise, order.openCost, order.currentCost);
                if (gain >= TAKE_PROFIT || gain <= STOP_LOSS || order.turn >= MAX_HOLD_DAYS)
                    Close(order);
                i = Math.Min(i, orders.Count);
            }
        }

        if (_ops.CloseMission is not null)
        {
            var missions = Data.missionsOrder;
            for (var i = missions.Count - 1; i >= 0; i--)
            {
                var mission = missions[i];
                if (mission.state != MissionState.STARTED) continue;
                var order = Trade.GetOrder(mission.productKey);
                if (order is null || !order.missionOrder) continue;
                // The middle grade of an order mission is a 5 % move the right way.
                if (PriceGainShare(order.raise, order.openCost, order.currentCost) >= 0.05)
                    _ops.CloseMission(mission);
                i = Math.Min(i, missions.Count);
            }
        }
    }

    /// <summary>
    /// Closes an own order and notes what it earned, less the income its money forgone while held:
    /// for a slot its share of the slots, for an order-size step one unit of an order the size held back.
    /// </summary>
    private void Close(OrderData order)
    {
        var profit = Trade.GetOrderProfit(order);
        _ops.CloseOrder!(order);
        if (Trade.GetOrders().Contains(order)) return;
        var net = profit - (double)WalletManager.DAILY_PERCENT * order.GetOrderOpenCost() * order.turn;
        _slotGain.Add(net / Trade.GetOrdersMaxNum());
        if (_sizeBound.Remove(order) && order.quantity > 0) _sizeGain.Add(net / order.quantity);
    }

    /// <summary>The price move in the position's favour, as a share of the opening price.</summary>
    private static double PriceGainShare(bool raise, float openCost, float currentCost)
    {
        if (openCost <= 0) return 0;
        double move = (double)currentCost - openCost;
        return (raise ? move : -move) / openCost;
    }

    private double Cushion() => CUSHION_DAYS * Math.Max(Wallet.GetPayPerTurn(), 1.0);

    private double Spendable() => Wallet.GetAvailableMoney() - Cushion();

    private int FreeSlots() => Trade.GetOrdersMaxNum() - Trade.GetOrders().Count - Trade.GetOptions().Count;

    private bool IsProductFree(string productKey) =>
        Trade.GetOrder(productKey) is null && Trade.GetOption(productKey) is null;

    private void AcceptMissions()
    {
        if (_ops.StartMission is null) return;
        MissionMoves.StartInvesting(_game, _ops);

        foreach (var mission in Data.missionsOrder.ToArray())
        {
            if (mission.state != MissionState.WAIT || mission.turn > mission.period) continue;
            if (!IsProductFree(mission.productKey) || FreeSlots() <= 0) continue;
            var price = CurrentPrice(mission.productKey);
            if (Spendable() < (double)price * mission.productQuantity || MissionMoves.IsRefused(_ops, mission)) continue;
            mission.raise = Momentum(mission.productKey) >= 0;
            _ops.StartMission(mission);
        }

        MissionMoves.WatchInsideAdverts(_game, _ops);
        MissionMoves.BuyCoinOffers(_game, _ops, offer => offer.cost <= NewsTrader.COIN_OFFER_SHARE * (Wallet.GetMoney() - Cushion()));
    }

    private void OpenPositions()
    {
        var guard = 0;
        while (FreeSlots() > 0 && guard++ < 8)
        {
            var productKey = MostMovedFreeProduct();
            if (productKey is null) return;
            var raise = Momentum(productKey) >= 0;
            var placed = _positionsOpened % OPTION_EVERY == OPTION_EVERY - 1
                ? PlaceOption(productKey, raise) || OpenOrder(productKey, raise)
                : OpenOrder(productKey, raise) || PlaceOption(productKey, raise);
            if (!placed) return;
            _positionsOpened++;
        }
    }

    private bool OpenOrder(string productKey, bool raise)
    {
        var spendable = ORDER_SHARE * Spendable();
        var order = TraderMoves.OpenLargestOrder(_game, _ops, productKey, raise, spendable);
        if (order is null) return false;
        if (order.quantity == Trade.GetOrderMaxSize() && spendable >= (order.quantity + 1) * (double)order.openCost * (1 + order.openCommissionPercent))
            _sizeBound.Add(order);
        return true;
    }

    private bool PlaceOption(string productKey, bool raise)
    {
        if (_ops.AddOption is null) return false;
        var price = CurrentPrice(productKey);
        if (Spendable() < price) return false;
        var option = new OptionData
        {
            raise = raise,
            productKey = productKey,
            openCost = price,
            closeCost = price,
            period = 5,
            turn = 0,
        };
        _ops.AddOption(option);
        return Trade.GetOptions().Contains(option);
    }

    /// <summary>The product without a position whose price moved most, relative to its price, lately.</summary>
    private string? MostMovedFreeProduct()
    {
        string? best = null;
        var bestMove = 0.0;
        foreach (var product in Data.products)
        {
            if (!IsProductFree(product.key)) continue;
            var move = Math.Abs(Momentum(product.key));
            if (best is null || move > bestMove)
            {
                best = product.key;
                bestMove = move;
            }
        }
        return best;
    }

    /// <summary>The relative price change over the last few days; positive when rising.</summary>
    private double Momentum(string productKey)
    {
        var costs = _game.productsManager.GetProductController(productKey).GetCosts();
        if (costs.Count < 2) return 0;
        var back = costs[Math.Max(0, costs.Count - 1 - MOMENTUM_DAYS)];
        return back <= 0 ? 0 : ((double)costs[^1] - back) / back;
    }

    private float CurrentPrice(string productKey) =>
        _game.productsManager.GetProductController(productKey).GetLastCost();

    /// <summary>
    /// A slot or an order-size step, when it costs a small part of the cash and what its own closed
    /// orders earned over the last days (a slot: what a slot's orders earned; a step: one unit of the
    /// orders the size held back), less the income their money forwent, repays it within <see cref="NewsTrader.PAYBACK_DAYS"/>.
    /// </summary>
    private void BuyCapacity() =>
        TraderMoves.BuyCapacity(_ops, _sizeGain, _slotGain, Wallet.GetMoney() - Cushion(), SIZE_STEP_SHARE, SLOT_SHARE, NewsTrader.PAYBACK_DAYS);

    /// <summary>Pays credit back when the cash is comfortably above it (as the credit popup allows).</summary>
    private void RepayCredit()
    {
        var guard = 0;
        while (Wallet.GetCredit() >= CREDIT_STEP && CanChangeCredit()
               && Wallet.GetMoney() - CREDIT_STEP >= 4 * Cushion()
               && Wallet.GetAvailableMoney() >= CREDIT_STEP && guard++ < 1000)
            Wallet.AddCredit(-CREDIT_STEP);
    }
}
