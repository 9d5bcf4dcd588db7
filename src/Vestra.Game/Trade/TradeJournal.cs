namespace Vestra.Game.Trade;

/// <summary>
/// The record of every closed order, settled option, graded mission and paid reward. It only
/// records: the managers that book the money tell it what they booked. The newest
/// <see cref="MAX_ENTRIES"/> entries are kept one by one (oldest first); the totals per kind and
/// product cover every entry ever booked.
/// </summary>
public sealed class TradeJournal
{
    /// <summary>How many entries the stored game keeps.</summary>
    public const int MAX_ENTRIES = 5000;

    private readonly TradingGame _game;
    private readonly List<JournalEntry> _entries;
    private readonly List<JournalTotal> _totals;

    /// <summary>Raised after an entry was booked.</summary>
    public event Action<JournalEntry>? EntryAdded;

    public TradeJournal(TradingGame game, SaveData data)
    {
        _game = game;
        _entries = data.journal;
        _totals = data.journalTotals;
    }

    /// <summary>The kept entries, oldest first, by reference.</summary>
    public IReadOnlyList<JournalEntry> Entries => _entries;

    /// <summary>The running totals, one per kind and product, in the order they first appeared.</summary>
    public IReadOnlyList<JournalTotal> Totals => _totals;

    /// <summary>The sum of every result ever booked.</summary>
    public double TotalResult => _totals.Sum(t => t.result);

    /// <summary>Trades (orders, options, missions) ever closed, and how many of them gained.</summary>
    public (int closed, int won) TradeCounts()
    {
        int closed = 0, won = 0;
        foreach (var t in _totals)
        {
            if (!JournalKind.IsTrade(t.kind)) continue;
            closed += t.count;
            won += t.won;
        }
        return (closed, won);
    }

    /// <summary>Adds an entry and its totals; the oldest entry leaves beyond <see cref="MAX_ENTRIES"/>.</summary>
    public void Add(JournalEntry entry)
    {
        _entries.Add(entry);
        if (_entries.Count > MAX_ENTRIES) _entries.RemoveRange(0, _entries.Count - MAX_ENTRIES);
        var total = _totals.Find(t => t.kind == entry.kind && t.product == entry.product);
        if (total is null)
        {
            total = new JournalTotal { kind = entry.kind, product = entry.product };
            _totals.Add(total);
        }
        total.count++;
        if (entry.Won) total.won++;
        if (entry.Lost) total.lost++;
        total.result += entry.result;
        total.fees += entry.fees;
        EntryAdded?.Invoke(entry);
    }

    // ---- What the managers book ----

    /// <summary>A closed order; <paramref name="result"/> is its upgraded profit (commissions deducted).</summary>
    internal void OrderClosed(OrderData order, double result, string closedBy)
    {
        var x = order.GetOrderOpenCost();
        var days = Math.Max(order.turn, 0);
        // A mission order's first day turn takes it from -1 to 0.
        var held = order.missionOrder ? order.turn + 1 : order.turn;
        Add(new JournalEntry
        {
            dayOpened = _game.GetDay() - Math.Max(held, 0),
            dayClosed = _game.GetDay(),
            kind = JournalKind.Order,
            product = order.productKey,
            exchange = ExchangeOf(order.productKey),
            direction = Direction(order.raise),
            quantity = order.quantity,
            openPrice = order.openCost,
            closePrice = order.currentCost,
            fees = order.missionOrder ? 0 : x * order.openCommissionPercent + x * order.dayCommissionPercent * days,
            result = result,
            closedBy = closedBy,
            detail = order.missionOrder ? "missionOrder" : "",
        });
    }

    /// <summary>A settled option: one unit's stake, won or lost.</summary>
    internal void OptionSettled(OptionData option, double result) => Add(new JournalEntry
    {
        dayOpened = _game.GetDay() - option.turn,
        dayClosed = _game.GetDay(),
        kind = JournalKind.Option,
        product = option.productKey,
        exchange = ExchangeOf(option.productKey),
        direction = Direction(option.raise),
        quantity = 1,
        openPrice = option.openCost,
        closePrice = option.closeCost,
        result = result,
        closedBy = JournalClosedBy.Expiry,
    });

    /// <summary>A mission closed with a result: an investing or order mission's bonus, a coins-for-money purchase.</summary>
    internal void MissionClosed(MissionData mission, double result, int coins = 0, int ingots = 0)
    {
        var entry = new JournalEntry
        {
            dayOpened = _game.GetDay() - Math.Max(mission.turn, 0),
            dayClosed = _game.GetDay(),
            kind = JournalKind.Mission,
            result = result,
            coins = coins,
            ingots = ingots,
            closedBy = JournalClosedBy.Player,
            detail = MissionDetail(mission),
        };
        if (mission is MissionDataOrder order)
        {
            entry.product = order.productKey;
            entry.exchange = ExchangeOf(order.productKey);
            entry.direction = Direction(order.raise);
            entry.quantity = order.productQuantity;
            entry.openPrice = order.productOpenCost;
            entry.closePrice = _game.productsManager.GetProductController(order.productKey).GetLastCost();
        }
        Add(entry);
    }

    /// <summary>A paid reward of <paramref name="kind"/> (advert, daily bonus, money offer).</summary>
    internal void Reward(string kind, string detail, double money, int coins = 0, int ingots = 0, string product = "") => Add(new JournalEntry
    {
        dayOpened = _game.GetDay(),
        dayClosed = _game.GetDay(),
        kind = kind,
        product = product,
        exchange = product.Length > 0 ? ExchangeOf(product) : "",
        result = money,
        coins = coins,
        ingots = ingots,
        closedBy = JournalClosedBy.Player,
        detail = detail,
    });

    internal static string MissionDetail(MissionData mission) => mission switch
    {
        MissionDataInvesting => "investing",
        MissionDataOrder => "order",
        MissionDataInside => "inside",
        MissionCoinForMoney c => c.rewardType == MissionCoinForMoneyType.Ingots ? "ingotsForMoney" : "coinsForMoney",
        _ => "",
    };

    private static string Direction(bool raise) => raise ? "up" : "down";

    private string ExchangeOf(string productKey) => _game.exchangesManager.GetExchangeKeyByProductKey(productKey) ?? "";
}
