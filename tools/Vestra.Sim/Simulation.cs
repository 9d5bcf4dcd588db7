using System.Diagnostics;

namespace Vestra.Sim;

/// <summary>
/// Runs day turns of a new game, with one of the <see cref="TraderStyles"/> playing, and gathers a
/// <see cref="SimulationReport"/>. Counts are read from the model itself (new records appearing in
/// the state, the managers' events), not from what the trader believes it did.
/// </summary>
public sealed class Simulation
{
    private readonly SimGame _game;

    /// <summary>The services the simulated game runs on (its in-memory preferences hold the stored game).</summary>
    public PlatformServices Services => _game.Services;
    private readonly ITrader? _trader;
    private readonly PlayerOperations _operations;
    private readonly SimulationReport _report;
    private readonly NewRecords<NewsData> _news = new();
    private readonly NewRecords<MissionDataInvesting> _investing = new();
    private readonly NewRecords<MissionDataInside> _inside = new();
    private readonly NewRecords<MissionDataOrder> _orderMissions = new();
    private readonly NewRecords<MissionCoinForMoney> _coinOffers = new();
    private readonly float[] _min;
    private readonly float[] _max;

    /// <summary>The simulated game.</summary>
    public TradingGame Game => _game.Game;

    /// <param name="operations">
    /// The player operations the trader calls; by default the managers' own
    /// (<see cref="PlayerOperations.Bind"/>).
    /// </param>
    public Simulation(int seed, bool withTrader, Func<TradingGame, PlayerOperations>? operations = null)
        : this(seed, withTrader ? TraderStyles.SIMPLE : TraderStyles.NONE, operations)
    {
    }

    /// <param name="style">One of <see cref="TraderStyles.All"/>.</param>
    public Simulation(int seed, string style, Func<TradingGame, PlayerOperations>? operations = null)
    {
        TraderStyles.EnsureKnown(style);
        _game = SimGame.Create(seed);
        _operations = operations?.Invoke(_game.Game) ?? PlayerOperations.Bind(_game.Game);
        _trader = TraderStyles.Create(style, _game.Game, _operations, seed);
        _report = new SimulationReport { seed = seed, trader = style };

        var products = Game.data.products;
        _min = new float[products.Count];
        _max = new float[products.Count];
        for (var i = 0; i < products.Count; i++) _min[i] = _max[i] = products[i].GetLastCost();

        // The first frame has announced the saved state already; from here on every event is news.
        Game.tradeManager.OrderChangedEvent += (_, added) =>
        {
            if (added) _report.ordersOpened++;
            else _report.ordersClosed++;
        };
        Game.tradeManager.OptionChangedEvent += (_, added) =>
        {
            if (added) _report.optionsPlaced++;
        };
        Game.upgradeManager.UpgradeEvent += _ => _report.upgradesBought++;
        Game.missionsManager.UpdateMissionEvent += _ => _report.missionsStarted++;

        _news.Count(Game.data.news);
        CountMissions();
    }

    /// <summary>A new game with <paramref name="seed"/>, <paramref name="days"/> day turns, and the report.</summary>
    public static SimulationReport Run(int days, int seed, string style)
    {
        var simulation = new Simulation(seed, style);
        simulation.RunDays(days);
        return simulation.Report();
    }

    public void RunDays(int days)
    {
        var errors = 0;
        void CountError(LogLevel level, string _)
        {
            if (level >= LogLevel.Error) errors++;
        }

        Game.Log.MessageLogged += CountError;
        var clock = Stopwatch.StartNew();
        try
        {
            for (var i = 0; i < days; i++) RunDay();
        }
        catch (Exception e) when (e is not SimulationException)
        {
            throw new SimulationException(
                $"the game failed on day {Game.data.day}: {e.GetType().Name}: {e.Message}", e);
        }
        finally
        {
            clock.Stop();
            Game.Log.MessageLogged -= CountError;
        }
        _report.days += days;
        _report.elapsedMs += clock.Elapsed.TotalMilliseconds;
        _report.errorsLogged += errors;
    }

    /// <summary>
    /// Whether the turn button refused the last day turn for want of money for the day, or for any
    /// reason the player could not clear; a mission the player closed at once does not count.
    /// </summary>
    public bool LastTurnBlocked { get; private set; }

    private void RunDay()
    {
        LastTurnBlocked = false;
        _trader?.MakeChoices();
        if (SimpleTrader.IsTurnBlocked(Game))
        {
            _report.blockedTurns++;
            LastTurnBlocked = Game.walletManager.IsShortOfMoneyForTurn();
            // Without a trader nobody clears the block.
            _trader?.ResolveBlock();
        }

        // The game refuses a day it blocks: the day is not made, and counted.
        if (Game.MakeTurn().Blocker is not null)
        {
            _report.refusedTurns++;
            LastTurnBlocked = true;
            return;
        }

        var news = Game.data.news;
        _report.newsCreated += _news.Count(news);
        var running = 0;
        foreach (var item in news)
            if (!item.IsExpired()) running++;
        if (running > _report.maxRunningNews) _report.maxRunningNews = running;

        CountMissions();

        var products = Game.data.products;
        for (var i = 0; i < products.Count; i++)
        {
            var cost = products[i].GetLastCost();
            if (cost < _min[i]) _min[i] = cost;
            if (cost > _max[i]) _max[i] = cost;
        }
    }

    private void CountMissions()
    {
        var data = Game.data;
        _report.missionsInvesting += _investing.Count(data.missionsInvesting);
        _report.missionsInside += _inside.Count(data.missionsInside);
        _report.missionsOrder += _orderMissions.Count(data.missionsOrder);
        _report.missionsCoinsForMoney += _coinOffers.Count(data.missionsCoinForMoney);
    }

    public SimulationReport Report()
    {
        var game = Game;
        var wallet = game.walletManager;
        var r = _report;
        r.day = game.data.day;
        r.ownFunds = wallet.GetOwnFunds();
        r.money = wallet.GetMoney();
        r.credit = wallet.GetCredit();
        r.coins = wallet.GetCoins();
        r.ingots = wallet.GetIngots();
        r.exp = game.data.exp;
        r.level = _operations.GetPlayerLevel?.Invoke() ?? 1;
        r.orderSize = game.data.maxOrderSize;
        r.slots = game.data.maxOrdersNum;
        r.openOrders = game.data.orders.Count;
        r.openOptions = game.data.options.Count;
        r.journalEntries = game.journal.Entries.Count;
        r.journalResult = game.journal.TotalResult;
        r.unavailableOperations = _trader is null ? [] : _operations.Missing.ToArray();
        r.products.Clear();
        var products = game.data.products;
        for (var i = 0; i < products.Count; i++)
            r.products.Add(new ProductSummary(products[i].key, _min[i], _max[i], products[i].GetLastCost(), products[i].baseCost));
        return r;
    }
}

/// <summary>
/// Counts the records of a list that were not in it at the previous count (by identity). The lists
/// hold a few dozen records, so a scan of the previous ones is cheaper than hashing (an object's
/// identity hash is slow to take the first time) and allocates nothing once the buffer has grown.
/// </summary>
internal sealed class NewRecords<T> where T : class
{
    private T[] _seen = [];
    private int _seenCount;

    public int Count(List<T> list)
    {
        var added = 0;
        var from = 0;
        foreach (var item in list)
        {
            // The lists keep their order, so the next known record is usually the one after the last.
            var at = IndexOf(item, from);
            if (at < 0) at = IndexOf(item, 0);
            if (at < 0) added++;
            else from = at + 1;
        }
        if (_seen.Length < list.Count) _seen = new T[Math.Max(list.Count, 2 * _seen.Length)];
        list.CopyTo(_seen);
        Array.Clear(_seen, list.Count, _seenCount > list.Count ? _seenCount - list.Count : 0);
        _seenCount = list.Count;
        return added;
    }

    private int IndexOf(T item, int from)
    {
        for (var i = from; i < _seenCount; i++)
            if (ReferenceEquals(_seen[i], item)) return i;
        return -1;
    }
}
