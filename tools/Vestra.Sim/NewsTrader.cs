namespace Vestra.Sim;

/// <summary>
/// A player who trades on the running news. It reads only what the screens show: each news's kind
/// (and so the products it moves, which way and how hard, as the country popups show), its
/// product, countries and days run, the duration range and the strength bars of the news popup,
/// the production shares of the country popups, the prices, the wallet and the credit
/// popup. From these it forecasts each product's news pressure over the coming days, opens the buy
/// or sell order with the best expected gain after commissions and the daily income the money
/// would have earned, and closes a position once holding it no longer promises a gain.
/// <para>
/// Its <see cref="NewsReading"/> says which news it notices, how late, and how well it reads their
/// strength and duration; by default it reads every news exactly on the day it appears.
/// With <c>buysCapacity</c> it buys an order-size step or a slot when the gain such a step would
/// have brought over the last days pays back its price within <see cref="PAYBACK_DAYS"/>. It takes
/// the missions that the screens show to pay (investors' money, inside information, an order offer
/// its forecast carries past the first grade, coins that cost little of the cash) and spends its
/// coins on upgrades.
/// </para>
/// </summary>
public sealed class NewsTrader : ITrader
{
    /// <summary>Days looked ahead; no news lasts longer.</summary>
    public const int HORIZON = 28;
    /// <summary>The mean of a news's daily damping factor, which the screens do not show.</summary>
    public const float MEAN_RANDOM_SHIFT = 0.9f;
    /// <summary>The strength assumed for a general news whose bars show nothing.</summary>
    public const float UNMEASURED_STRENGTH = 3.5f;
    /// <summary>The expected gain, as a share of the position, below which no order is opened.</summary>
    public const double MIN_EDGE = 0.01;
    /// <summary>A capacity step is bought when the gain it would have brought lately repays it within this many days.</summary>
    public const int PAYBACK_DAYS = 100;
    /// <summary>Days over which the gains of a capacity step are measured.</summary>
    public const int WINDOW_DAYS = 100;

    private readonly TradingGame _game;
    private readonly PlayerOperations _ops;
    private readonly bool _buysCapacity;
    private readonly NewsReading _reading;
    private readonly List<NewsView> _news = new();
    private readonly Dictionary<string, double[]> _pressure = new();
    private readonly Dictionary<OrderData, Opening> _openings = new();
    private readonly GainWindow _sizeGain = new(WINDOW_DAYS);
    private readonly GainWindow _slotGain = new(WINDOW_DAYS);

    public NewsTrader(TradingGame game, PlayerOperations operations, bool buysCapacity, NewsReading? reading = null)
    {
        _game = game;
        _ops = operations;
        _buysCapacity = buysCapacity;
        _reading = reading ?? NewsReading.Exact();
    }

    private WalletManager Wallet => _game.walletManager;
    private TradeManager Trade => _game.tradeManager;
    private NewsManager News => _game.newsManager;

    /// <summary>
    /// What the player noted when opening an order: whether the order size held it back, and the
    /// share of the daily income its money no longer earns.
    /// </summary>
    private readonly record struct Opening(bool SizeBound, double CapitalRate);

    /// <summary>A running news as the screens show it: the strength and duration the player infers from them.</summary>
    private readonly record struct NewsView(NewsData Data, float Strength, int Period);

    public void MakeChoices()
    {
        ReadNews();
        ForecastPressure();
        ClosePositions();
        CloseOrderMissions();
        TakeCredit();
        AcceptMissions();
        OpenPositions();
        if (_buysCapacity) BuyCapacity();
        MissionMoves.BuyUpgrades(_game, _ops);
        _sizeGain.NextDay();
        _slotGain.NextDay();
    }

    public bool ResolveBlock()
    {
        MissionMoves.CloseBlockingMissions(_game, _ops);
        var guard = 0;
        while (Wallet.IsShortOfMoneyForTurn() && guard++ < 1000)
        {
            if (CanChangeCredit() && Wallet.GetMaxCredit() >= Wallet.GetCredit() + SimpleTrader.CREDIT_STEP)
            {
                Wallet.AddCredit(SimpleTrader.CREDIT_STEP);
                continue;
            }
            var order = TraderMoves.LargestPlayerOrder(Trade);
            if (order is null || _ops.CloseOrder is null) break;
            Close(order);
            if (Trade.GetOrders().Contains(order)) break;
        }
        return !SimpleTrader.IsTurnBlocked(_game);
    }

    // ---- reading the news screen ----

    private void ReadNews()
    {
        _news.Clear();
        _reading.BeginDay();
        foreach (var news in News.GetAll())
        {
            if (news.IsExpired()) continue;
            var seen = _reading.Perceive(news);
            if (!seen.Noticed || news.turn < seen.Delay) continue;
            var strength = ShownStrength(news);
            var period = _reading.Period(news.GetNewsDurationShortString(News.GetMaxNewsDuration()), strength);
            _news.Add(new NewsView(news, strength * seen.StrengthFactor, period));
        }
    }

    /// <summary>
    /// The news's strength as its popup's bars give it: a bar shows the strength level on the
    /// product (for a general news on wheat, else on aluminium), which is the strength times the
    /// kind's modifier of that product; a general news without either bar gets a typical strength.
    /// </summary>
    private float ShownStrength(NewsData news)
    {
        if (!news.ForAllProducts()) return StrengthFromBar(news, news.productKey);
        foreach (var measured in new[] { NewsManager.AGRICULTURE_PRODUCT, NewsManager.INDUSTRY_PRODUCT })
        {
            var strength = StrengthFromBar(news, measured);
            if (strength > 0) return strength;
        }
        return UNMEASURED_STRENGTH;
    }

    private float StrengthFromBar(NewsData news, string productKey)
    {
        var modifier = MathF.Abs(News.GetModifier(news.newsKey, productKey));
        return modifier > 0 ? News.GetNewsStrengthLevel(news, productKey) / modifier : 0;
    }

    /// <summary>
    /// The duration behind a displayed range "lo-hi" (<see cref="NewsData.GetNewsDurationShortString"/>):
    /// the range is the duration widened by the strength's last digit on each side and cut to the
    /// shortest and longest durations, so the end that was not cut gives the duration back.
    /// </summary>
    internal static int InferPeriod(string range, float strength)
    {
        var dash = range.IndexOf('-', 1);
        if (dash < 0 || !int.TryParse(range.AsSpan(0, dash), out var low) || !int.TryParse(range.AsSpan(dash + 1), out var high))
            return NewsManager.MIN_NEWS_PERIOD;
        var spread = (int)strength % 10;
        if (spread == 0) return low;
        return low > NewsManager.MIN_NEWS_PERIOD ? low + spread : Math.Max(low, high - spread);
    }

    // ---- forecast ----

    /// <summary>The expected news factor of every product today (index 0) and on each of the next days.</summary>
    private void ForecastPressure()
    {
        var modifiers = _game.GetBalance().GetDefModifiers();
        foreach (var controller in _game.productsManager.GetProductControllers())
        {
            var key = controller.GetKey();
            if (!_pressure.TryGetValue(key, out var sums)) _pressure[key] = sums = new double[HORIZON + 1];
            Array.Clear(sums);
            foreach (var view in _news)
            {
                var news = view.Data;
                if (!news.ForAllProducts() && news.productKey != key) continue;
                if (!modifiers[news.newsKey].products.TryGetValue(key, out var percent)) continue;
                var weight = 0f;
                foreach (var country in news.countries)
                    if (controller.IsProducedByCountry(country)) weight += controller.GetCountryForce(country);
                if (weight == 0) weight = controller.GetCountryForce(ProductController.OTHER_COUNTRIES);
                var effect = view.Strength * MEAN_RANDOM_SHIFT * percent / 100f * weight;
                for (var h = 0; h <= HORIZON; h++) sums[h] += effect * Bump(news.turn + h, view.Period);
            }
        }
    }

    /// <summary>The news's rise and fall over its life: 0 at its start and end, 1 in its middle.</summary>
    private static double Bump(int turn, int period) =>
        turn <= 0 || turn > period ? 0 : (1 - Math.Cos(2 * Math.PI * turn / period)) / 2;

    private static double Factor(double s) => s >= 0 ? 1 + s : 1 / (1 - s);

    /// <summary>The expected price in <paramref name="days"/> relative to today's.</summary>
    private double PriceRatio(string productKey, int days)
    {
        var sums = _pressure[productKey];
        return Factor(sums[days]) / Factor(sums[0]);
    }

    /// <summary>
    /// The best expected gain share of holding a position for 1 to <see cref="HORIZON"/> more days,
    /// after the day commission and the daily income forgone, and the number of days.
    /// </summary>
    private (double Gain, int Days) BestHold(string productKey, bool raise, double dayCost)
    {
        var best = double.NegativeInfinity;
        var bestDays = 1;
        for (var h = 1; h <= HORIZON; h++)
        {
            var ratio = PriceRatio(productKey, h);
            var gain = (raise ? ratio - 1 : 1 - ratio) - h * dayCost;
            if (gain > best)
            {
                best = gain;
                bestDays = h;
            }
        }
        return (best, bestDays);
    }

    // ---- trading ----

    /// <summary>The share of the daily income a position of <paramref name="value"/> takes from the cash it is paid from.</summary>
    private static double CapitalRate(double value, double cash)
    {
        if (value <= 0) return 0;
        var fromCash = Math.Clamp(cash, 0, value);
        return fromCash / value * WalletManager.DAILY_PERCENT;
    }

    private void ClosePositions()
    {
        if (_ops.CloseOrder is null) return;
        var orders = Trade.GetOrders();
        for (var i = orders.Count - 1; i >= 0; i--)
        {
            var order = orders[i];
            if (order.missionOrder || order.turn < 1) continue;
            var rate = _openings.TryGetValue(order, out var opening) ? opening.CapitalRate : WalletManager.DAILY_PERCENT;
            var (gain, _) = BestHold(order.productKey, order.raise, order.dayCommissionPercent + rate);
            if (gain <= 0) Close(order);
            i = Math.Min(i, orders.Count);
        }
    }

    private void Close(OrderData order)
    {
        var profit = Trade.GetOrderProfit(order);
        _ops.CloseOrder!(order);
        if (Trade.GetOrders().Contains(order)) return;
        if (_openings.Remove(order, out var opening) && opening.SizeBound && order.quantity > 0)
        {
            // One more unit would have brought the same gain per unit, less the income its price forgoes.
            var perUnit = profit / order.quantity - opening.CapitalRate * order.openCost * order.turn;
            _sizeGain.Add(perUnit);
        }
    }

    private double Cushion() => SimpleTrader.CUSHION_DAYS * Math.Max(Wallet.GetPayPerTurn(), 1.0);

    /// <summary>The credit popup allows no change while an investing mission runs.</summary>
    private bool CanChangeCredit() => !MissionMoves.HasStartedInvesting(_game);

    /// <summary>The credit line costs nothing: the player draws it whole, as the credit popup allows.</summary>
    private void TakeCredit()
    {
        if (!CanChangeCredit()) return;
        var guard = 0;
        while (Wallet.GetMaxCredit() >= Wallet.GetCredit() + SimpleTrader.CREDIT_STEP && guard++ < 10_000)
            Wallet.AddCredit(SimpleTrader.CREDIT_STEP);
    }

    private int FreeSlots() => Trade.GetOrdersMaxNum() - Trade.GetOrders().Count - Trade.GetOptions().Count;

    private readonly record struct Candidate(string ProductKey, bool Raise, double Gain, int Days, double Value);

    private void OpenPositions()
    {
        var candidates = Candidates();
        candidates.Sort((a, b) => (b.Gain * b.Value / b.Days).CompareTo(a.Gain * a.Value / a.Days));
        var opened = 0;
        foreach (var candidate in candidates)
        {
            if (FreeSlots() <= 0)
            {
                // What one more slot would have earned today, as a rate.
                _slotGain.Add(candidate.Gain * candidate.Value / candidate.Days);
                break;
            }
            if (Open(candidate)) opened++;
        }
    }

    private List<Candidate> Candidates()
    {
        var list = new List<Candidate>();
        if (_ops.GetOpenCommissionPercent is null || _ops.GetDayCommissionPercent is null) return list;
        var spendable = Wallet.GetAvailableMoney() - Cushion();
        foreach (var controller in _game.productsManager.GetProductControllers())
        {
            var key = controller.GetKey();
            if (Trade.GetOrder(key) is not null || Trade.GetOption(key) is not null) continue;
            var price = (double)controller.GetLastCost();
            var open = _ops.GetOpenCommissionPercent(key);
            var quantity = Math.Min(Math.Floor(spendable / (price * (1 + open))), Trade.GetOrderMaxSize());
            if (quantity < 1) continue;
            var value = quantity * price;
            var dayCost = _ops.GetDayCommissionPercent(key) + CapitalRate(value, Wallet.GetMoney());
            foreach (var raise in new[] { true, false })
            {
                var (gain, days) = BestHold(key, raise, dayCost);
                gain -= open;
                if (gain >= MIN_EDGE) list.Add(new Candidate(key, raise, gain, days, value));
            }
        }
        return list;
    }

    private bool Open(Candidate candidate)
    {
        var key = candidate.ProductKey;
        if (_ops.GetOpenCommissionPercent is null || Trade.GetOrder(key) is not null) return false;
        var price = (double)_game.productsManager.GetProductController(key).GetLastCost();
        var spendable = Wallet.GetAvailableMoney() - Cushion();
        var sizeBound = Math.Floor(spendable / (price * (1 + _ops.GetOpenCommissionPercent(key)))) > Trade.GetOrderMaxSize();
        var cashBefore = Wallet.GetMoney();
        var order = TraderMoves.OpenLargestOrder(_game, _ops, key, candidate.Raise, spendable);
        if (order is null) return false;
        var value = (double)order.openCost * order.quantity;
        _openings[order] = new Opening(sizeBound, CapitalRate(value, cashBefore));
        return true;
    }

    // ---- missions ----

    /// <summary>A coins-for-money offer pays when it costs at most this share of the cash.</summary>
    public const double COIN_OFFER_SHARE = 0.05;
    /// <summary>The price move, the right way from the mission's price, of an order mission's first grade.</summary>
    public const double ORDER_MISSION_FIRST_GRADE = 0.02;

    private void AcceptMissions()
    {
        if (_ops.StartMission is null) return;
        MissionMoves.StartInvesting(_game, _ops);
        foreach (var mission in _game.data.missionsOrder.ToArray())
        {
            if (mission.state != MissionState.WAIT || mission.turn > mission.period) continue;
            if (Trade.GetOrder(mission.productKey) is not null || Trade.GetOption(mission.productKey) is not null || FreeSlots() <= 0) continue;
            if (Wallet.GetAvailableMoney() - Cushion() < (double)mission.productOpenCost * mission.productQuantity) continue;
            if (OrderMissionDirection(mission) is not { } raise) continue;
            mission.raise = raise;
            if (MissionMoves.IsRefused(_ops, mission)) continue;
            _ops.StartMission(mission);
        }
        MissionMoves.WatchInsideAdverts(_game, _ops);
        MissionMoves.BuyCoinOffers(_game, _ops, offer => offer.cost <= COIN_OFFER_SHARE * (Wallet.GetMoney() - Cushion()));
    }

    /// <summary>
    /// The way to take an order offer: the direction in which the forecast, over the days the offer
    /// leaves, carries the price furthest from the mission's price, when that passes the first grade; null otherwise.
    /// </summary>
    private bool? OrderMissionDirection(MissionDataOrder mission)
    {
        if (!_pressure.ContainsKey(mission.productKey) || mission.productOpenCost <= 0) return null;
        var now = (double)_game.productsManager.GetProductController(mission.productKey).GetLastCost() / mission.productOpenCost;
        var days = Math.Clamp(mission.period - mission.turn, 1, HORIZON);
        double high = now, low = now;
        for (var h = 1; h <= days; h++)
        {
            var ratio = now * PriceRatio(mission.productKey, h);
            high = Math.Max(high, ratio);
            low = Math.Min(low, ratio);
        }
        var up = high - 1;
        var down = 1 - low;
        if (Math.Max(up, down) < ORDER_MISSION_FIRST_GRADE) return null;
        return up >= down;
    }

    /// <summary>Closes an accepted order mission once its forecast promises no better grade than it has.</summary>
    private void CloseOrderMissions()
    {
        if (_ops.CloseMission is null) return;
        foreach (var mission in _game.data.missionsOrder.ToArray())
        {
            if (mission.state != MissionState.STARTED) continue;
            var order = Trade.GetOrder(mission.productKey);
            if (order is null || !order.missionOrder || order.turn < 1) continue;
            var (gain, _) = BestHold(mission.productKey, mission.raise, 0);
            if (gain <= 0 && _game.missionsManager.GetMissionOrderResultType(order) != MissionResultType.FAIL)
                _ops.CloseMission(mission);
        }
    }

    // ---- capacity ----

    /// <summary>An order-size step or a slot, when what it would have earned lately repays its price in time.</summary>
    private void BuyCapacity() =>
        TraderMoves.BuyCapacity(_ops, _sizeGain, _slotGain, Wallet.GetMoney() - Cushion(), 1, 1, PAYBACK_DAYS);
}
