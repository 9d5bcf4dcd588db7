using System.Text.Json.Nodes;
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.Game.Platform;
using Vestra.Game.Progress;
using Vestra.Game.Trade;

namespace Vestra.Game.Tests.Reliability;

/// <summary>
/// A real save document with something in every list (orders, options, news, missions of all
/// four kinds, upgrades, boosts), and the check that a stored text either gives a game that plays
/// or the recovery path.
/// </summary>
public static class StoredGame
{
    private static readonly Lazy<string> _document = new(Build);

    /// <summary>
    /// The document of a game played 130 days, with positions, news and missions set up in the
    /// state: a player order and a mission order, an option, two news, a started and a waiting
    /// mission of the kinds that can be started, upgrades, a boost and credit.
    /// </summary>
    public static string Document => _document.Value;

    private static string Build()
    {
        var game = new TestGame(seed: 5);
        var logic = game.Game;
        for (var i = 0; i < 120; i++) logic.MakeTurn();
        // Slots for the order, the option and the mission order.
        logic.data.maxOrdersNum = 4;

        var wheat = logic.productsManager.GetProductController("wheat").GetLastCost();
        var order = new OrderData(true, false, "wheat", 4, wheat,
            logic.tradeManager.GetOpenCommissionPercent("wheat"), logic.tradeManager.GetDayCommissionPercent("wheat"));
        order.Start();
        logic.tradeManager.AddOrder(order);
        // Credit cannot change while the investing mission below runs.
        logic.walletManager.AddCredit(500);

        var frost = new NewsData("frost", null, 12, 4.5f);
        frost.AddCountry("china");
        frost.AddCountry("usa");
        logic.data.news.Add(frost);
        var quake = new NewsData("earthquake", "copper", 9, 2.25f) { turn = 3, randomShift = 0.9f };
        quake.AddCountry("chile");
        logic.data.news.Add(quake);

        var missions = logic.missionsManager;
        missions.AddMissionInside();
        missions.StartMission(logic.data.missionsInside[^1]);
        missions.AddMissionInvesting();
        missions.StartMission(logic.data.missionsInvesting[^1]);
        missions.AddMissionOrder();
        missions.StartMission(logic.data.missionsOrder[^1]);
        missions.AddMissionOrder();
        missions.AddMissionCoinsForMoney();
        logic.upgradeManager.Add(UpgradeType.EXP_PLUS);
        logic.upgradeManager.Add(UpgradeType.ORDER_OPEN_COMMISSION_MINUS);
        logic.data.boosts.Add(new BoostProductionData("china", "wheat", 3, 50));

        for (var i = 0; i < 10; i++) logic.MakeTurn();
        // Placed last: an option runs five days, on the first product without a position (the mission
        // order's product is drawn).
        var free = logic.GetBalance().GetDefProducts().Keys.First(k => !logic.data.orders.Exists(o => o.productKey == k));
        logic.tradeManager.AddOption(new OptionData(free, 0, OptionData.DEFAULT_PERIOD) { raise = true });
        if (logic.data.options.Count == 0) throw new InvalidOperationException("The fixture's option was refused.");
        logic.SaveGame();
        var text = game.Prefs.GetString("data_v2");

        // The fixture must hold what the hostile cases edit.
        if (!logic.data.orders.Exists(o => o.missionOrder) || !logic.data.missionsInvesting.Exists(m => m.state == MissionState.STARTED))
            throw new InvalidOperationException("The fixture document has no mission order or no started investing mission.");
        var root = JsonNode.Parse(text)!;
        foreach (var list in new[] { "news", "orders", "options", "evolutions", "missionsInvesting", "missionsInside", "missionsOrder", "missionsCoinForMoney", "boosts" })
            if (root[list]!.AsArray().Count == 0) throw new InvalidOperationException($"The fixture document has no {list}.");
        return text;
    }

    /// <summary>The document as a tree to edit.</summary>
    public static JsonObject Tree() => JsonNode.Parse(Document)!.AsObject();

    /// <summary>What a stored text led to.</summary>
    public enum Outcome
    {
        Loaded,
        Recovered,
    }

    /// <summary>
    /// Builds a game over <paramref name="stored"/> under "data_v2" and checks that it either plays
    /// <paramref name="turns"/> day turns with every sum finite and saves a readable document, or
    /// took the recovery path: a new game, the flag set, the text kept under "data_v2_unreadable".
    /// Any exception, or a broken invariant, fails with the input in the message.
    /// </summary>
    public static Outcome Check(string stored, int turns = 10, string? label = null)
    {
        TestGame game;
        var log = new MemoryLogSink();
        try
        {
            game = new TestGame(seed: 9, prepare: s => s.Preferences.SetString("data_v2", stored), log: log);
        }
        catch (Exception e)
        {
            throw Fail(stored, label, "TradingGame.Create threw", e);
        }

        var logic = game.Game;
        if (logic.loadFailed)
        {
            if (logic.unreadableSaveKey != TradingGame.UNREADABLE_SAVE_KEY || game.Prefs.GetString(TradingGame.UNREADABLE_SAVE_KEY) != stored)
                throw Fail(stored, label, "the unreadable text was not kept under " + TradingGame.UNREADABLE_SAVE_KEY, null);
            if (logic.GetDay() != 0) throw Fail(stored, label, "recovery did not start a new game", null);
            var errors = log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
            if (errors.Count != 1 || !errors[0].Message.Contains(TradingGame.UNREADABLE_SAVE_KEY, StringComparison.Ordinal) || errors[0].Message.Length > 600)
                throw Fail(stored, label, $"recovery should log one short error line naming the kept key, logged: {string.Join(" | ", errors.Select(e => e.Message))}", null);
            Play(game, Math.Min(turns, 1), stored, label);
            return Outcome.Recovered;
        }

        Play(game, turns, stored, label);
        return Outcome.Loaded;
    }

    private static void Play(TestGame game, int turns, string stored, string? label)
    {
        var logic = game.Game;
        try
        {
            logic.Start();
            for (var i = 0; i < turns; i++)
            {
                logic.MakeTurn();
                var problem = FindNonFinite(logic);
                if (problem is not null) throw Fail(stored, label, $"after turn {i + 1}: {problem}", null);
            }
            logic.SaveGame();
        }
        catch (Exception e) when (e is not FuzzFailure)
        {
            throw Fail(stored, label, "the game threw while playing", e);
        }

        var saved = game.Prefs.GetString("data_v2");
        string problemAfterSave;
        try
        {
            problemAfterSave = SaveData.FromJson(saved).FindProblem(logic.GetBalance());
        }
        catch (Exception e)
        {
            throw Fail(stored, label, "the next save is not a readable document", e);
        }
        if (problemAfterSave.Length > 0) throw Fail(stored, label, "the next save is refused: " + problemAfterSave, null);
    }

    /// <summary>The first sum, price or fund of the running game that is not finite, or null.</summary>
    public static string? FindNonFinite(TradingGame logic)
    {
        var w = logic.walletManager;
        var sums = new (string Name, double Value)[]
        {
            ("money", w.GetMoney()),
            ("credit", w.GetCredit()),
            ("available money", w.GetAvailableMoney()),
            ("own funds", w.GetOwnFundsForGraph()),
            ("total funds", w.GetTotalFunds()),
            ("pay per turn", w.GetPayPerTurn()),
            ("daily income", w.GetDailyIncome()),
            ("efficiency", w.GetEfficiency()),
        };
        foreach (var (name, value) in sums)
            if (!double.IsFinite(value)) return $"{name} is {value}";
        foreach (var p in logic.data.products)
        {
            if (!float.IsFinite(p.trendCost)) return $"trend price of {p.key} is {p.trendCost}";
            foreach (var c in p.costs)
                if (!float.IsFinite(c)) return $"a price of {p.key} is {c}";
        }
        foreach (var f in logic.GetStat().funds)
            if (!double.IsFinite(f)) return $"a funds entry is {f}";
        foreach (var o in logic.data.orders)
            if (!double.IsFinite(logic.tradeManager.GetOrderProfit(o))) return $"the profit of the {o.productKey} order is not finite";
        return null;
    }

    private static FuzzFailure Fail(string stored, string? label, string what, Exception? inner)
    {
        var path = Path.Combine(Path.GetTempPath(), $"vestra-hostile-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, stored);
        var shown = stored.Length <= 300 ? stored : stored[..150] + " … " + stored[^150..];
        return new FuzzFailure($"{label ?? "input"}: {what}. Input ({stored.Length} chars) kept in {path}: {shown}", inner);
    }

    private sealed class FuzzFailure(string message, Exception? inner) : Exception(message, inner);
}
