using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.Game.Platform;
using Vestra.Game.Progress;
using Vestra.Game.Trade;
using Vestra.Sim;

namespace Vestra.Bench;

/// <summary>
/// A game in mid-play: 500 days played by the simple trader, topped up (where the trader left
/// fewer) to <see cref="RUNNING_NEWS"/> running news, <see cref="OPEN_ORDERS"/> open orders, one
/// option and one waiting mission of each kind.
/// </summary>
public static class MidGame
{
    public const int DAYS = 500;
    public const int RUNNING_NEWS = 30;
    public const int OPEN_ORDERS = 3;

    /// <summary>A game over in-memory services started from a stored mid-play state (<see cref="Build"/>'s save document).</summary>
    public static TradingGame Restore(string savedState)
    {
        var preferences = new MemoryPreferences();
        preferences.SetString(TradingGame.StoredGameKey, savedState);
        return SimGame.Create(seed: 1, preferences).Game;
    }

    public static Simulation Build(int seed = 1)
    {
        var simulation = new Simulation(seed, withTrader: true);
        simulation.RunDays(DAYS);
        var random = new Random(seed);
        AddNews(simulation.Game, random);
        AddPositions(simulation.Game.data);
        AddMissions(simulation.Game, random);
        RunPastTheMeasuredDays(simulation.Game.data);
        return simulation;
    }

    /// <summary>
    /// The missions the trader started run past the days measured: on its last day a started
    /// investing or order mission blocks the turn until the player closes it, and the benchmark
    /// plays no player.
    /// </summary>
    private static void RunPastTheMeasuredDays(SaveData data)
    {
        foreach (var m in data.missionsInvesting.Cast<MissionData>().Concat(data.missionsOrder))
            if (m.state != MissionState.WAIT) m.period = m.turn + 10 * DayTurnBenchmark.TURNS;
    }

    private static void AddPositions(SaveData data)
    {
        var free = data.products
            .Where(p => !data.orders.Exists(o => o.productKey == p.key) && !data.options.Exists(o => o.productKey == p.key))
            .ToList();
        var next = 0;
        for (var i = data.orders.Count; i < OPEN_ORDERS && next < free.Count; i++, next++)
        {
            var price = free[next].GetLastCost();
            data.orders.Add(new OrderData
            {
                raise = i % 2 == 0, productKey = free[next].key, quantity = 10, turn = 3,
                openCost = price, currentCost = price, openCommissionPercent = 0.01f, dayCommissionPercent = 0.001f,
            });
        }
        if (data.options.Count == 0 && next < free.Count)
        {
            var price = free[next].GetLastCost();
            data.options.Add(new OptionData { raise = true, productKey = free[next].key, openCost = price, closeCost = price, period = 5, turn = 1 });
        }
        data.maxOrdersNum = Math.Max(data.maxOrdersNum, data.orders.Count + data.options.Count);
    }

    private static void AddMissions(TradingGame game, Random random)
    {
        var data = game.data;
        if (data.missionsInside.Count == 0)
            data.missionsInside.Add(new MissionDataInside { period = 40, turn = 2, type = UpgradeType.EXP_PLUS, value = 50 });
        if (data.missionsInvesting.Count == 0)
            data.missionsInvesting.Add(new MissionDataInvesting { period = 50, turn = 2, investing = 5000 });
        if (data.missionsOrder.Count == 0)
        {
            var product = data.products[random.Next(data.products.Count)];
            data.missionsOrder.Add(new MissionDataOrder
            {
                period = 30, turn = 2, productKey = product.key, productQuantity = 20, productOpenCost = product.GetLastCost(),
            });
        }
        if (data.missionsCoinForMoney.Count == 0)
            data.missionsCoinForMoney.Add(new MissionCoinForMoney { period = 40, turn = 2, rewardType = MissionCoinForMoneyType.Ingots, rewardAmount = 15, cost = 300 });
    }

    /// <summary>News records of the balance's kinds, as the news manager would have made them.</summary>
    private static void AddNews(TradingGame game, Random random)
    {
        var balance = game.GetBalance();
        var kinds = balance.GetDefChances();
        var news = game.data.news;
        var running = news.Count(n => !n.IsExpired());
        for (var i = running; i < RUNNING_NEWS; i++)
        {
            var (key, chance) = kinds.GetAt(random.Next(kinds.Count));
            var modifiers = balance.GetDefModifiers().GetValueOrDefault(key)?.products;
            var productKey = modifiers is { Count: > 0 } && random.Next(2) == 0
                ? modifiers.GetAt(random.Next(modifiers.Count)).Key
                : null;
            var item = new NewsData(key, productKey, period: random.Next(10, 41), strength: 0.1f + 0.4f * random.NextSingle())
            {
                turn = random.Next(0, 10),
            };
            for (var c = random.Next(1, 4); c > 0; c--)
                item.AddCountry(chance.country.GetAt(random.Next(chance.country.Count)).Key);
            news.Add(item);
        }
    }
}
