namespace Vestra.Game.Progress;

/// <summary>
/// Missions: keeps the four mission lists of the state (newest last), offers new missions during
/// the day turn from day 101 on, starts, advances and closes them, pays their results and answers
/// what other rules ask about running missions (the inside-information bonus, the money lent by
/// investors, the turn block).
/// </summary>
public sealed partial class MissionsManager
{
    /// <summary>Message shown in the notify panel when a mission is offered.</summary>
    public const string NEW_MISSION_MESSAGE = "newMissionTitle";

    /// <summary>Missions are offered only on the days after this one.</summary>
    public const int FirstMissionDay = 100;

    /// <summary>Share of the result for each grade (LOW, MEDIUM, HIGH).</summary>
    private const float LOW_SHARE = 0.25f;
    private const float MEDIUM_SHARE = 0.35f;
    private const float HIGH_SHARE = 0.5f;

    private readonly List<MissionDataInvesting> _invests;
    private readonly List<MissionDataInside> _insides;
    private readonly List<MissionDataOrder> _orders;
    private readonly List<MissionCoinForMoney> _coins;

    /// <summary>A mission was created; also raised for every mission by <see cref="ForceUpdate"/>.</summary>
    public event Action<MissionData>? AddMissionEvent;
    /// <summary>A mission was started.</summary>
    public event Action<MissionData>? UpdateMissionEvent;
    /// <summary>A mission was closed or its offer expired.</summary>
    public event Action<MissionData>? RemoveMissionEvent;
    /// <summary>Raised with whether the day turn may be made.</summary>
    public event Action<bool>? BlockerEvent;

    private readonly TradingGame _game;

    /// <summary>The missions graded here whose result adverts may still multiply, with the result shown.</summary>
    private readonly AdvertBonusLedger<MissionData> _resultAdverts = new();

    public MissionsManager(TradingGame game, List<MissionDataInvesting> invests, List<MissionDataInside> insides,
        List<MissionDataOrder> orders, List<MissionCoinForMoney> coins)
    {
        _game = game;
        _invests = invests;
        _insides = insides;
        _orders = orders;
        _coins = coins;
    }

    public IReadOnlyList<MissionDataInvesting> GetInvestingMissions() => _invests;
    public IReadOnlyList<MissionDataInside> GetInsideMissions() => _insides;
    public IReadOnlyList<MissionDataOrder> GetOrderMissions() => _orders;
    public IReadOnlyList<MissionCoinForMoney> GetCoinForMoneyMissions() => _coins;

    // ---- Daily step ------------------------------------------------------------------------

    /// <summary>
    /// The daily step: every mission ages; offers that were not accepted in time and ended
    /// inside-information missions are closed; new missions may appear when
    /// <paramref name="spawnNew"/>. Accepted order and investing missions are never closed here:
    /// from their last day on they block the turn until the player closes them.
    /// </summary>
    public void MakeTurn(bool spawnNew)
    {
        for (var i = _orders.Count - 1; i >= 0; i--)
        {
            var mission = _orders[i];
            mission.MakeTurn();
            if (mission.IsExpired() && mission.state == MissionState.WAIT) CloseMission(mission);
        }
        for (var i = _invests.Count - 1; i >= 0; i--)
        {
            var mission = _invests[i];
            mission.MakeTurn();
            if (mission.IsExpired() && mission.state == MissionState.WAIT) CloseMission(mission);
        }
        for (var i = _insides.Count - 1; i >= 0; i--)
        {
            var mission = _insides[i];
            mission.MakeTurn();
            if (mission.IsExpired()) CloseMission(mission);
        }
        for (var i = _coins.Count - 1; i >= 0; i--)
        {
            var mission = _coins[i];
            mission.MakeTurn();
            if (mission.IsExpired()) CloseMission(mission);
        }

        if (spawnNew) SpawnNewMissions();
        BlockerEvent?.Invoke(CanMakeTurn());
    }

    /// <summary>
    /// The daily draws, in this order: from day 301 a chance of an investing or order mission,
    /// otherwise a chance of an investing mission; then a chance of inside information; then of
    /// a coins-for-money offer.
    /// </summary>
    private void SpawnNewMissions()
    {
        var secondChance = true;
        if (_game.GetDay() >= 301 && _game.Random.Range(0, 300) <= 2)
        {
            secondChance = false;
            var created = false;
            if (_game.Random.Range(0, 2) == 0 && !HasInvesting()) created = AddMissionInvesting();
            if (!created) AddMissionOrder();
        }
        if (secondChance && _game.Random.Range(0, 300) <= 2)
        {
            if (_game.Random.Range(0, 2) == 0 && !HasInvesting()) AddMissionInvesting();
        }
        if (_game.Random.Range(0, 300) <= 7) AddMissionInside();
        if (_game.Random.Range(0, 600) == 0) AddMissionCoinsForMoney();
    }

    // ---- Creating missions (also the debug menu's operations) ------------------------------

    /// <summary>A new inside-information offer: kind, value 30 to 70, period 30 to 50.</summary>
    public void AddMissionInside()
    {
        var type = _game.Random.Range(0, 3) switch
        {
            0 => UpgradeType.NEWS_STRENGTH_PLUS,
            1 => UpgradeType.EXP_PLUS,
            _ => UpgradeType.ORDER_PROFIT_SUCCESS_PLUS,
        };
        var value = _game.Random.Range(30, 71);
        var period = _game.Random.Range(30, 51);
        Announce(_insides, new MissionDataInside(period, type, value));
    }

    /// <summary>
    /// A new investing offer, unless an investing mission exists (waiting or running) or the
    /// player is too rich for one. Returns whether one was created.
    /// </summary>
    public bool AddMissionInvesting()
    {
        if (_invests.Count > 0) return false;
        var money = GetMissionInvestingRandomMoney();
        if (money <= 0) return false;
        var period = _game.Random.Range(40, GetMaxInvestingPeriodExclusive());
        Announce(_invests, new MissionDataInvesting(period, money));
        return true;
    }

    /// <summary>
    /// The upper bound (excluded) of a new investing mission's length: 70 days, lengthened by
    /// the investing duration upgrade (70, 80, 91, 101, 112, 122 for levels 0 to 5).
    /// </summary>
    public int GetMaxInvestingPeriodExclusive()
    {
        float plus = _game.upgradeManager.GetValue(UpgradeType.MISSION_INVESTING_DURATION_PLUS);
        float bound = (1f + plus) * 70f;
        return (int)bound;
    }

    /// <summary>
    /// The sum for a new investing mission: 20 % to 75 % of what the trading limits can move at
    /// the dearest price, or −1 for a player whose own funds reach 1.25 times that.
    /// </summary>
    public double GetMissionInvestingRandomMoney()
    {
        double capacity = (double)_game.productsManager.GetMaxAvailableGoodsCost()
                          * _game.tradeManager.GetOrderMaxSize() * _game.tradeManager.GetOrdersMaxNum();
        if (_game.walletManager.GetOwnFundsForGraph() < 1.25 * capacity)
            return capacity * _game.Random.Range(0.2f, 0.75f);
        return -1;
    }

    /// <summary>A new order offer: period 20 to 50, a random product at today's price, a random quantity.</summary>
    public void AddMissionOrder()
    {
        var period = _game.Random.Range(20, 51);
        var productKey = _game.productsManager.GetRandomProduct();
        var price = _game.productsManager.GetProductController(productKey).GetLastCost();
        var quantity = GetRandomOrderSize(productKey);
        Announce(_orders, new MissionDataOrder(period, productKey, price, quantity));
    }

    /// <summary>
    /// The quantity of a new order mission: from 1 to what 80 % of the own funds buy at today's
    /// price (at least 1, at most four order sizes).
    /// </summary>
    public int GetRandomOrderSize(string productKey)
    {
        var price = _game.productsManager.GetProductController(productKey).GetLastCost();
        var size = (float)(_game.walletManager.GetOwnFunds() * 0.800000011920929 / price);
        var top = (int)MathF.Round(size, MidpointRounding.ToEven);
        if (top < 2) top = 1;
        var cap = 4 * _game.tradeManager.GetOrderMaxSize();
        if (top > cap) top = cap;
        return _game.Random.Range(1, top + 1);
    }

    /// <summary>A new coins-for-money offer.</summary>
    public void AddMissionCoinsForMoney() => Announce(_coins, MissionCoinForMoneyGenerator.Generate(_game));

    private void Announce<T>(List<T> list, T mission) where T : MissionData
    {
        list.Add(mission);
        _game.Offered(mission);
        AddMissionEvent?.Invoke(mission);
        _game.Raise(new MessageNotice(NEW_MISSION_MESSAGE));
    }

    // ---- Accepting -------------------------------------------------------------------------

    /// <summary>
    /// Accepts a waiting mission. For an order mission this opens the mission order at the
    /// mission's price, without commissions; the player pays its value. A mission that is no
    /// longer waiting is only re-announced (its order is never opened twice); one that is not
    /// listed, that <see cref="GetStartRefusal"/> refuses, or whose order the trade rules refuse, is
    /// left as it is with a warning.
    /// </summary>
    public void StartMission(MissionData mission)
    {
        if (!IsListed(mission))
        {
            _game.Log.Warning($"A {mission.GetType().Name} that is not offered was not started.");
            return;
        }
        var wasWaiting = mission.state == MissionState.WAIT;
        if (wasWaiting && GetStartRefusal(mission) is { } refusal)
        {
            _game.Log.Warning($"A {mission.GetType().Name} was not started ({refusal}).");
            return;
        }
        // An order mission starts only with its order open (the order's own rules can still refuse it).
        if (wasWaiting && mission is MissionDataOrder order && !_game.tradeManager.AddMissionOrder(MissionOrder(order)))
        {
            _game.Log.Warning($"A {mission.GetType().Name} was not started: its order was refused.");
            return;
        }
        if (wasWaiting) mission.state = MissionState.STARTED;
        UpdateMissionEvent?.Invoke(mission);
        BlockerEvent?.Invoke(CanMakeTurn());
        _game.walletManager.AddMoney(0, false);
    }

    /// <summary>
    /// Why a waiting order or coins-for-money mission cannot be accepted now, as the message
    /// key the popup shows ("orderSameProductRestriction", "reachedOrdersLimit",
    /// "notEnoughtMoney", and "missionOfferUnavailable" for whatever else the order's own rules refuse),
    /// or null when it can. A coins-for-money offer is paid from the money for purchases
    /// (<see cref="WalletManager.GetMoneyForPurchases"/>), not from an investor's sum. Other kinds are
    /// never refused.
    /// </summary>
    public string? GetStartRefusal(MissionData mission)
    {
        var trade = _game.tradeManager;
        var available = _game.walletManager.GetAvailableMoney();
        switch (mission)
        {
            case MissionDataOrder order:
                if (trade.GetOrder(order.productKey) is not null || trade.GetOption(order.productKey) is not null)
                    return "orderSameProductRestriction";
                if (trade.IsOrdersLimitReached()) return "reachedOrdersLimit";
                // The mission order is charged at the mission's price, not today's.
                var missionOrder = MissionOrder(order);
                if (available < missionOrder.GetOrderOpenCost()) return "notEnoughtMoney";
                // The order's own rules have the last word (a stored offer of a product no longer traded, say).
                return trade.GetMissionOrderRefusal(missionOrder) is null ? null : "missionOfferUnavailable";
            case MissionCoinForMoney offer:
                // Coins are a purchase for good: an investor's sum does not pay for them.
                return _game.walletManager.GetMoneyForPurchases() < offer.cost ? "notEnoughtMoney" : null;
            default:
                return null;
        }
    }

    /// <summary>The order an accepted order mission opens: at the mission's price, without commissions.</summary>
    private static OrderData MissionOrder(MissionDataOrder mission) =>
        new(mission.raise, true, mission.productKey, mission.productQuantity, mission.productOpenCost, 0, 0);

    /// <summary>Whether this very record is one of the game's missions.</summary>
    public bool IsListed(MissionData mission) => mission switch
    {
        MissionDataInside m => _insides.Exists(x => ReferenceEquals(x, m)),
        MissionDataInvesting m => _invests.Exists(x => ReferenceEquals(x, m)),
        MissionDataOrder m => _orders.Exists(x => ReferenceEquals(x, m)),
        MissionCoinForMoney m => _coins.Exists(x => ReferenceEquals(x, m)),
        _ => false,
    };

    /// <summary>The most adverts an inside-information mission takes (the popup offers two).</summary>
    public const int MAX_INSIDE_ADS = 2;

    /// <summary>The cash an inside-information advert pays: 250, 500 from day 1000, 1000 from day 2000.</summary>
    public double GetInsideRewardValue()
    {
        var day = _game.GetDay();
        return day < 1000 ? 250 : day < 2000 ? 500 : 1000;
    }

    /// <summary>
    /// One completed advert for an inside-information mission: counts it, doubles the period
    /// from the second advert on, pays the reward with a notice and starts the mission. A reward
    /// beyond the second, or for a mission that is gone (a late advert callback), is ignored with
    /// a warning.
    /// </summary>
    public void OnInsideAdvertWatched(MissionDataInside mission)
    {
        if (!IsListed(mission) || mission.adsWatched >= MAX_INSIDE_ADS)
        {
            _game.Log.Warning("An inside-information advert reward was ignored: the mission is gone or has had its two adverts.");
            return;
        }
        mission.IncreaseAdsWatched();
        if (mission.adsWatched >= 2) mission.SetDoublePeriod();
        _game.walletManager.AddMoney(GetInsideRewardValue(), true);
        _game.journal.Reward(JournalKind.Advert, "inside", GetInsideRewardValue());
        StartMission(mission);
    }

    // ---- Questions from other rules --------------------------------------------------------

    /// <summary>False while an accepted order or investing mission has reached its last day.</summary>
    public bool CanMakeTurn() => GetFirstBlockedMission() is null;

    /// <summary>The first mission that blocks the turn: investing missions first, then order missions.</summary>
    public MissionData? GetFirstBlockedMission()
    {
        foreach (var m in _invests)
            if (m.WaitsToClose) return m;
        foreach (var m in _orders)
            if (m.WaitsToClose) return m;
        return null;
    }

    /// <summary>The running inside-information bonus for a rule: the started missions' percentages / 100.</summary>
    public float GetInsideValue(UpgradeType type)
    {
        var sum = 0;
        foreach (var m in _insides)
            if (m.state == MissionState.STARTED && m.type == type) sum += m.GetValue();
        return sum / 100f;
    }

    public bool HasInsideMission(UpgradeType type) =>
        _insides.Exists(m => m.state == MissionState.STARTED && m.type == type);

    /// <summary>The money lent by running investing missions; it counts as available money.</summary>
    public double GetTakenInvesting()
    {
        double sum = 0;
        foreach (var m in _invests)
            if (m.state == MissionState.STARTED) sum += m.investing;
        return sum;
    }

    public bool HasInvesting() => _invests.Exists(m => m.state == MissionState.STARTED);

    /// <summary>The investors' share of the gains of running investing missions.</summary>
    public double GetTotalInvestingProfit()
    {
        double sum = 0;
        foreach (var m in _invests)
            if (m.state == MissionState.STARTED) sum += m.GetInvestingProfit();
        return sum;
    }

    /// <summary>The started order mission on the order's product, or null.</summary>
    public MissionDataOrder? GetOrderMission(OrderData order) =>
        _orders.Find(m => m.state == MissionState.STARTED && m.productKey == order.productKey);

    /// <summary>
    /// The missions menu mark: red for an accepted order or investing mission that must be
    /// closed, green for a mission that appeared today, first match wins.
    /// </summary>
    public AlertMarkState GetAlertMarkState()
    {
        foreach (var m in _orders)
        {
            if (m.WaitsToClose) return AlertMarkState.Red;
            if (m.turn == 0) return AlertMarkState.Green;
        }
        foreach (var m in _invests)
        {
            if (m.WaitsToClose) return AlertMarkState.Red;
            if (m.turn == 0) return AlertMarkState.Green;
        }
        foreach (var m in _insides)
            if (m.turn == 0) return AlertMarkState.Green;
        foreach (var m in _coins)
            if (m.turn == 0) return AlertMarkState.Green;
        return AlertMarkState.None;
    }

    /// <summary>Re-announces all missions, then the blocker state (the UI's first refresh).</summary>
    public void ForceUpdate()
    {
        foreach (var m in _orders) AddMissionEvent?.Invoke(m);
        foreach (var m in _insides) AddMissionEvent?.Invoke(m);
        foreach (var m in _invests) AddMissionEvent?.Invoke(m);
        foreach (var m in _coins) AddMissionEvent?.Invoke(m);
        BlockerEvent?.Invoke(CanMakeTurn());
    }

    // ---- Results ---------------------------------------------------------------------------

    /// <summary>
    /// Ends a mission of any kind: removes it and books what it pays. An accepted order mission
    /// closes its mission order and pays the graded bonus; an accepted investing mission pays the
    /// graded bonus less the investor's share of the gain; an accepted coins-for-money offer
    /// books the purchase. Expired offers pay nothing. A mission that is not listed (closed
    /// already) is ignored with a warning, so a repeated close pays nothing.
    /// </summary>
    public void CloseMission(MissionData mission)
    {
        if (!IsListed(mission))
        {
            _game.Log.Warning($"A {mission.GetType().Name} that is not open was not closed again.");
            return;
        }
        double result = 0;
        switch (mission)
        {
            case MissionDataInside inside:
                _insides.Remove(inside);
                break;
            case MissionDataInvesting investing:
                _invests.Remove(investing);
                if (investing.state != MissionState.WAIT) result = CloseInvesting(investing);
                break;
            case MissionDataOrder order:
                _orders.Remove(order);
                if (order.state == MissionState.STARTED) result = CloseOrderMission(order);
                break;
            case MissionCoinForMoney offer:
                _coins.Remove(offer);
                CloseCoinForMoney(offer);
                break;
        }
        RemoveMissionEvent?.Invoke(mission);
        BlockerEvent?.Invoke(CanMakeTurn());
        _game.walletManager.AddMoney(result, false);
        if (mission is MissionDataInvesting { state: not MissionState.WAIT } or MissionDataOrder { state: MissionState.STARTED })
            _game.journal.MissionClosed(mission, result);
    }

    /// <summary>
    /// What closing an accepted investing mission books: the graded bonus less the investor's
    /// share of the gain; nothing for a failed mission (the investor takes nothing from it either).
    /// </summary>
    public double GetMissionInvestingNetResult(MissionDataInvesting mission)
    {
        var bonus = GetMissionInvestingResult(mission);
        if (bonus <= 0) return 0;
        var profit = mission.GetInvestingProfit();
        return bonus - (profit >= 0 ? profit : 0);
    }

    private double CloseInvesting(MissionDataInvesting mission)
    {
        var bonus = GetMissionInvestingResult(mission);
        var net = GetMissionInvestingNetResult(mission);
        // The popup and the notify panel show what the cash receives; its adverts multiply that.
        Graded(mission, net);
        AwardResultExp(GetMissionInvestingResultType(mission));
        _game.Raise(new MoneyNotice(net));
        _game.analytics.LogEvent("Investment", new OrderedDictionary<string, object>
        {
            { "status", "finished" },
            { "investments", mission.investing },
            { "result", bonus },
        });
        return net;
    }

    private double CloseOrderMission(MissionDataOrder mission)
    {
        var order = _game.tradeManager.GetOrder(mission.productKey);
        if (order is null || !order.missionOrder) return 0;
        _game.tradeManager.CloseOrder(order, JournalClosedBy.MissionEnd);
        var bonus = GetMissionOrderResult(order, mission);
        Graded(mission, bonus);
        AwardResultExp(GetMissionOrderResultType(order));
        _game.Raise(new MoneyNotice(bonus));
        return bonus;
    }

    /// <summary>Records a graded result for its adverts (a failure multiplies nothing) and asks for the result popup.</summary>
    /// <summary>A mission was graded: it succeeded when it paid something.</summary>
    private void Graded(MissionData mission, double result)
    {
        _resultAdverts.Register(mission, result > 0 ? result : 0);
        _game.Raise(new MissionGraded(mission, result > 0, result));
    }

    private void CloseCoinForMoney(MissionCoinForMoney offer)
    {
        if (offer.state == MissionState.STARTED)
        {
            var ingots = offer.rewardType == MissionCoinForMoneyType.Ingots;
            if (ingots) _game.walletManager.AddIngots(offer.rewardAmount);
            else _game.walletManager.AddCoins(offer.rewardAmount);
            _game.walletManager.AddMoney(-offer.cost, true);
            _game.journal.MissionClosed(offer, -offer.cost, ingots ? 0 : offer.rewardAmount, ingots ? offer.rewardAmount : 0);
        }
        _game.analytics.LogEvent("CoinsForMoney", new OrderedDictionary<string, object>
        {
            { "status", "finished" },
            { "cost", offer.cost },
        });
    }

    private void AwardResultExp(MissionResultType grade)
    {
        var evolution = _game.upgradeManager;
        switch (grade)
        {
            case MissionResultType.LOW: evolution.AddExp(EXP.mission_success, "1"); break;
            case MissionResultType.MEDIUM: evolution.AddExp(EXP.mission_success, "2"); break;
            case MissionResultType.HIGH: evolution.AddExp(EXP.mission_success, "3"); break;
            default: evolution.AddExp(EXP.mission_penalty, null); break;
        }
    }

    /// <summary>
    /// The grade of an order mission's order by how far the price moved the right way:
    /// 2 %, 5 % and 10 % for LOW, MEDIUM and HIGH.
    /// </summary>
    public MissionResultType GetMissionOrderResultType(OrderData order)
    {
        float o = order.openCost;
        float c = order.currentCost;
        if (order.raise)
        {
            if (c < 1.02f * o) return MissionResultType.FAIL;
            if (c < 1.05f * o) return MissionResultType.LOW;
            if (c < 1.1f * o) return MissionResultType.MEDIUM;
            return MissionResultType.HIGH;
        }
        if (c > 0.98f * o) return MissionResultType.FAIL;
        if (c > 0.95f * o) return MissionResultType.LOW;
        if (c > 0.9f * o) return MissionResultType.MEDIUM;
        return MissionResultType.HIGH;
    }

    /// <summary>The order mission's bonus: the order's price gain × grade share × bonus factor; 0 without an order.</summary>
    public double GetMissionOrderResult(OrderData? order, MissionDataOrder mission)
    {
        if (order is null) return 0;
        var share = GetResultShare(GetMissionOrderResultType(order));
        return share == 0 ? 0 : order.GetProfit() * share * GetBonusFactor();
    }

    /// <summary>
    /// The grade of an investing mission by the capital's growth factor: 1.02, 1.05, 1.1. The growth
    /// is measured from the lent sum plus the player's own capital at the start counted as at least 0
    /// (<see cref="MissionDataInvesting.GetMeasuredCapitalBefore"/>): a player in debt first has to
    /// climb out of it, and no start books more than the best grade pays on a capital of 0.
    /// </summary>
    public MissionResultType GetMissionInvestingResultType(MissionDataInvesting mission)
    {
        if (!mission.HasMeasurableCapital()) return MissionResultType.FAIL;
        var growth = GetGrowth(mission);
        if (growth < 1.02f) return MissionResultType.FAIL;
        if (growth >= 1.1f) return MissionResultType.HIGH;
        if (growth >= 1.05f) return MissionResultType.MEDIUM;
        return MissionResultType.LOW;
    }

    /// <summary>The investing mission's bonus: the lent sum × grade share × growth × bonus factor.</summary>
    public double GetMissionInvestingResult(MissionDataInvesting mission)
    {
        var share = GetResultShare(GetMissionInvestingResultType(mission));
        if (share == 0) return 0;
        float gain = GetGrowth(mission) - 1f;
        return mission.investing * share * gain * GetBonusFactor();
    }

    private static float GetGrowth(MissionDataInvesting mission) => mission.GetInvestingPercent();

    private static float GetResultShare(MissionResultType grade) => grade switch
    {
        MissionResultType.LOW => LOW_SHARE,
        MissionResultType.MEDIUM => MEDIUM_SHARE,
        MissionResultType.HIGH => HIGH_SHARE,
        _ => 0f,
    };

    /// <summary>10 times the gain, raised by the mission bonus upgrade (10, 11.5, 13 … for levels 0 to 5).</summary>
    private float GetBonusFactor()
    {
        float plus = _game.upgradeManager.GetValue(UpgradeType.MISSION_BONUS_PLUS);
        return (1f + plus) * 10f;
    }

    /// <summary>
    /// The share of a mission result added after <paramref name="adsWatched"/> adverts in all:
    /// 2 then 4 on success, −0.5 then −0.9 otherwise.
    /// </summary>
    public float GetMissionAdsBonusAddition(bool success, int adsWatched)
    {
        if (adsWatched <= 0) return 0f;
        if (adsWatched == 1) return success ? 2f : -0.5f;
        return success ? 4f : -0.9f;
    }

    /// <summary>
    /// Books what the <paramref name="adsWatched"/>-th completed advert adds to the result of
    /// <paramref name="mission"/>, which this game graded when it closed it. Each advert pays once and in
    /// order (1, then 2); a mission that was not graded here, or a repeated advert, pays nothing (false).
    /// A failed mission paid nothing, so its adverts add nothing either.
    /// </summary>
    public bool AddMissionBonusMoney(MissionData mission, int adsWatched)
    {
        if (!_resultAdverts.TryPay(mission, adsWatched, out var result))
        {
            _game.Log.Warning($"A mission advert bonus ({adsWatched.ToString(System.Globalization.CultureInfo.InvariantCulture)}) was not paid: the mission was not graded here or that advert was paid already.");
            return false;
        }
        if (!(result > 0)) return true;
        var share = GetMissionAdsBonusAddition(true, adsWatched) - GetMissionAdsBonusAddition(true, adsWatched - 1);
        _game.walletManager.AddMoney(share * result, false);
        _game.journal.Reward(JournalKind.Advert, JournalKind.Mission, share * result);
        return true;
    }
}
