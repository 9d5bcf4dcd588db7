using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vestra.Sim;

/// <summary>
/// The range includes the price at the start and then the price after each day made, because
/// Simulation seeds min and max from the first GetLastCost.
/// </summary>
public sealed record ProductSummary(string key, float min, float max, float last, float baseCost);

/// <summary>What a simulation did, as a text summary or one JSON object (member names as below).</summary>
public sealed class SimulationReport
{
    public int days;
    /// <summary>The game's day at the end (the days simulated, as a new game starts on day 0).</summary>
    public int day;
    public int seed;
    public string trader = "none";
    /// <summary>Time spent in the day turns (and the trader's choices), not in building the game.</summary>
    public double elapsedMs;
    public int newsCreated;
    public int maxRunningNews;
    public double ownFunds;
    public double money;
    public double credit;
    public long coins;
    public long ingots;
    public long exp;
    public int level;
    public int missionsInvesting;
    public int missionsInside;
    public int missionsOrder;
    public int missionsCoinsForMoney;
    public int missionsStarted;
    public int ordersOpened;
    public int ordersClosed;
    public int openOrders;
    public int optionsPlaced;
    public int openOptions;
    public int upgradesBought;
    public int orderSize;
    public int slots;
    /// <summary>Turns on which the turn button would have refused the turn before the player acted.</summary>
    public int blockedTurns;
    /// <summary>Blocked turns the game refused because nothing cleared the block (the day was not made).</summary>
    public int refusedTurns;
    public int errorsLogged;
    /// <summary>Entries the trade journal keeps at the end.</summary>
    public int journalEntries;
    /// <summary>The sum of the results the journal booked, in dollars.</summary>
    public double journalResult;
    /// <summary>
    /// Stays empty when no trader plays, whatever operations are missing.
    /// </summary>
    public string[] unavailableOperations = [];
    /// <summary>
    /// Cleared and refilled by each Report call, so repeated calls do not duplicate rows.
    /// </summary>
    public readonly List<ProductSummary> products = new();

    /// <summary>
    /// 500 days in 250 ms give 500 / 0.25 = 2000; with no time measured the rate is 0 rather than a
    /// division by zero.
    /// </summary>
    public double TurnsPerSecond => elapsedMs > 0 ? days / (elapsedMs / 1000.0) : 0;
    /// <summary>
    /// The cast avoids integer division: 30 news in 100 days give 0.3, not 0.
    /// </summary>
    public double NewsPerDay => days > 0 ? (double)newsCreated / days : 0;

    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("days", days);
            w.WriteNumber("day", day);
            w.WriteNumber("seed", seed);
            w.WriteString("trader", trader);
            Number(w, "elapsedMs", Math.Round(elapsedMs, 3));
            Number(w, "turnsPerSecond", Math.Round(TurnsPerSecond, 1));
            w.WriteNumber("newsCreated", newsCreated);
            Number(w, "newsPerDay", NewsPerDay);
            w.WriteNumber("maxRunningNews", maxRunningNews);
            Number(w, "ownFunds", ownFunds);
            Number(w, "money", money);
            Number(w, "credit", credit);
            w.WriteNumber("coins", coins);
            w.WriteNumber("ingots", ingots);
            w.WriteNumber("exp", exp);
            w.WriteNumber("level", level);
            w.WriteStartObject("missionsCreated");
            w.WriteNumber("investing", missionsInvesting);
            w.WriteNumber("inside", missionsInside);
            w.WriteNumber("order", missionsOrder);
            w.WriteNumber("coinsForMoney", missionsCoinsForMoney);
            w.WriteEndObject();
            w.WriteNumber("missionsStarted", missionsStarted);
            w.WriteNumber("ordersOpened", ordersOpened);
            w.WriteNumber("ordersClosed", ordersClosed);
            w.WriteNumber("openOrders", openOrders);
            w.WriteNumber("optionsPlaced", optionsPlaced);
            w.WriteNumber("openOptions", openOptions);
            w.WriteNumber("upgradesBought", upgradesBought);
            w.WriteNumber("orderSize", orderSize);
            w.WriteNumber("slots", slots);
            w.WriteNumber("blockedTurns", blockedTurns);
            w.WriteNumber("refusedTurns", refusedTurns);
            w.WriteNumber("errorsLogged", errorsLogged);
            w.WriteNumber("journalEntries", journalEntries);
            Number(w, "journalResult", Math.Round(journalResult, 2));
            w.WriteStartArray("unavailableOperations");
            foreach (var name in unavailableOperations) w.WriteStringValue(name);
            w.WriteEndArray();
            w.WriteStartObject("products");
            foreach (var p in products)
            {
                w.WriteStartObject(p.key);
                Number(w, "min", p.min);
                Number(w, "max", p.max);
                Number(w, "last", p.last);
                Number(w, "baseCost", p.baseCost);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>JSON has no NaN or infinity: such a value is written as null, which a check then flags.</summary>
    private static void Number(Utf8JsonWriter w, string name, double value)
    {
        // WriteNumber throws on a non-finite value, which would lose the whole report.
        if (double.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteNull(name);
    }

    /// <summary>
    /// Kept apart from the double overload so that a float is written with its own short digits:
    /// 0.1f widened to double would come out as 0.10000000149011612.
    /// </summary>
    private static void Number(Utf8JsonWriter w, string name, float value)
    {
        if (float.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteNull(name);
    }

    /// <summary>Cents up to a trillion; beyond that (cash compounds by the daily income) in scientific notation.</summary>
    private static string Money(double value) =>
        value.ToString(Math.Abs(value) < 1e12 ? "0.00" : "0.000e+0", CultureInfo.InvariantCulture);

    public string ToText()
    {
        var c = CultureInfo.InvariantCulture;
        var s = new StringBuilder();
        s.AppendLine(c, $"{days} days (seed {seed}, trader {trader}) in {elapsedMs:0.0} ms: {TurnsPerSecond:0} turns/s");
        s.AppendLine(c, $"news: {newsCreated} created ({NewsPerDay:0.00} a day), at most {maxRunningNews} running");
        s.AppendLine(c, $"wallet: own funds {Money(ownFunds)}, cash {Money(money)}, credit {Money(credit)}, {coins} coins, {ingots} ingots");
        s.AppendLine(c, $"progress: level {level} ({exp} exp), {upgradesBought} upgrades, order size {orderSize}, {slots} slots");
        s.AppendLine(c, $"missions created: {missionsInvesting} investing, {missionsInside} inside, {missionsOrder} order, {missionsCoinsForMoney} coins for money; {missionsStarted} started");
        s.AppendLine(c, $"trading: {ordersOpened} orders opened, {ordersClosed} closed, {openOrders} open; {optionsPlaced} options placed, {openOptions} open");
        s.AppendLine(c, $"turns blocked: {blockedTurns} ({refusedTurns} refused); errors logged: {errorsLogged}");
        s.AppendLine(c, $"journal: {journalEntries} entries, results {Money(journalResult)}");
        if (unavailableOperations.Length > 0)
            s.AppendLine(c, $"operations the model does not offer yet: {string.Join(", ", unavailableOperations)}");
        s.AppendLine("product            min        max       last       base");
        foreach (var p in products)
            s.AppendLine(c, $"{p.key,-15}{p.min,11:0.000}{p.max,11:0.000}{p.last,11:0.000}{p.baseCost,11:0.000}");
        return s.ToString().TrimEnd();
    }
}
