using System.Globalization;

namespace Vestra.Game.Core;

public sealed partial class SaveData
{
    /// <summary>
    /// The longest price history kept: ten times what the price model keeps, so a previous
    /// version's longer history comes over whole, while an absurd one cannot make every save huge
    /// (the price model trims a history by one day per new price only).
    /// </summary>
    public const int MAX_KEPT_COSTS = 10 * ProductData.MAX_SAVED_COSTS;

    /// <summary>How many repairs are logged one by one; the rest are counted in one line.</summary>
    private const int LOGGED_REPAIRS = 20;

    /// <summary>
    /// <see cref="Reconcile"/>, then the record checks over what it left: an empty text when the
    /// state can be played, else why not. The stored game and a converted legacy save both start so.
    /// </summary>
    public string ReconcileAndCheck(Balance balance, IRandomSource random, Log log) =>
        Reconcile(balance, random, log) ?? FindProblem(balance);

    /// <summary>
    /// Makes this state one <paramref name="balance"/> can run, record by record, so that one bad
    /// record costs that record and not the game (the stored game and a converted legacy save go
    /// through here alike). A record that cannot be used (a product the balance does not trade,
    /// news of an unknown kind or on an unknown product, a position or mission on an unknown product
    /// or without quantity or price) is left out; a product the state lacks, or whose prices cannot
    /// be used, starts fresh; a trend outside -1 to 1 is clamped; a price history longer than
    /// <see cref="MAX_KEPT_COSTS"/> is cut to its newest days; a trading limit of 0 or less and a sum that is
    /// not a number take the new-game value. Every repair is logged as a warning.
    /// Returns null when the state can be played, or why it is not a game at all (none of the
    /// balance's products).
    /// </summary>
    public string? Reconcile(Balance balance, IRandomSource random, Log log)
    {
        var defProducts = balance.GetDefProducts();
        if (!products.Exists(p => defProducts.ContainsKey(p.key))) return "it holds none of this game's products";
        var repairs = new Repairs(log);

        ReconcileProducts(balance, random, repairs);
        if (!balance.GetDefExchanges().ContainsKey(currentStock))
        {
            var first = balance.GetFirstExchange() ?? "";
            repairs.Add($"the exchange \"{currentStock}\" is not one of this game's; the game goes on at \"{first}\"");
            currentStock = first;
        }

        if (!IsMoney(wallet.money))
        {
            repairs.Add($"the cash {Show(wallet.money)} is not a sum; it starts again at {Show(Wallet.STARTUP_MONEY)}");
            wallet.money = Wallet.STARTUP_MONEY;
        }
        if (!IsMoney(wallet.credit) || wallet.credit < 0)
        {
            repairs.Add($"the credit {Show(wallet.credit)} is not a sum the game can owe; it is cleared");
            wallet.credit = 0;
        }
        if (wallet.coins < 0)
        {
            repairs.Add($"the coins {wallet.coins.ToString(CultureInfo.InvariantCulture)} are fewer than none; they start again at 0");
            wallet.coins = 0;
        }
        if (wallet.ingots < 0)
        {
            repairs.Add($"the ingots {wallet.ingots.ToString(CultureInfo.InvariantCulture)} are fewer than none; they start again at 0");
            wallet.ingots = 0;
        }
        if (maxOrderSize <= 0)
        {
            repairs.Add($"the order size {maxOrderSize.ToString(CultureInfo.InvariantCulture)} takes the new-game value {NEW_GAME_ORDER_SIZE.ToString(CultureInfo.InvariantCulture)}");
            maxOrderSize = NEW_GAME_ORDER_SIZE;
        }
        if (maxOrdersNum <= 0)
        {
            repairs.Add($"the slot count {maxOrdersNum.ToString(CultureInfo.InvariantCulture)} takes the new-game value {NEW_GAME_ORDERS_NUM.ToString(CultureInfo.InvariantCulture)}");
            maxOrdersNum = NEW_GAME_ORDERS_NUM;
        }
        if (statistics is not null)
        {
            if (statistics.funds.RemoveAll(f => !IsMoney(f)) > 0) repairs.Add("funds history entries that are not sums were left out");
            if (!IsMoney(statistics.totalRollMoney))
            {
                repairs.Add("the traded total is not a sum; it is cleared");
                statistics.totalRollMoney = 0;
            }
        }

        DropUnusableRecords(balance, repairs);
        repairs.Flush();
        return null;
    }

    /// <summary>
    /// Products in the balance's order: the state's record where it has a usable one (the first of
    /// a key listed twice), otherwise a fresh one; records of products the balance does not trade
    /// are left out.
    /// </summary>
    private void ReconcileProducts(Balance balance, IRandomSource random, Repairs repairs)
    {
        var defProducts = balance.GetDefProducts();
        var byKey = new Dictionary<string, ProductData>(StringComparer.Ordinal);
        foreach (var p in products)
        {
            if (!defProducts.ContainsKey(p.key)) repairs.Add($"the product \"{p.key}\" is not traded in this game; its record was left out");
            else if (byKey.ContainsKey(p.key)) repairs.Add($"the product \"{p.key}\" is listed twice; the second record was left out");
            else if (RepairProduct(p, defProducts[p.key].baseCost, repairs)) byKey[p.key] = p;
        }

        products = new List<ProductData>(defProducts.Count);
        foreach (var exchange in balance.GetDefExchanges().Values)
        {
            foreach (var productKey in exchange.products)
            {
                if (!byKey.Remove(productKey, out var product))
                {
                    if (!repairs.IsFresh(productKey))
                        repairs.Add($"the product \"{productKey}\" is missing; it starts fresh");
                    product = new ProductData(productKey, balance.GetDefProduct(productKey).baseCost, random);
                    if (productKey == "wheat") product.unlocked = true;
                }
                products.Add(product);
            }
        }
    }

    /// <summary>
    /// Repairs a product's prices in place: prices that cannot be used leave the history, which keeps
    /// its newest <see cref="MAX_KEPT_COSTS"/> days; a base or trend price that cannot be
    /// used is taken from the balance or the last price; the trend is clamped. False when fewer than
    /// two prices are left: the product then starts fresh.
    /// </summary>
    private static bool RepairProduct(ProductData p, float defaultBaseCost, Repairs repairs)
    {
        if (p.costs.RemoveAll(c => !IsPrice(c)) > 0) repairs.Add($"prices of \"{p.key}\" that are not positive numbers were left out");
        if (p.costs.Count < 2)
        {
            repairs.Add($"the product \"{p.key}\" has no price history to go on; it starts fresh");
            repairs.MarkFresh(p.key);
            return false;
        }
        if (p.costs.Count > MAX_KEPT_COSTS)
        {
            repairs.Add($"the price history of \"{p.key}\" ({p.costs.Count.ToString(CultureInfo.InvariantCulture)} days) keeps its newest {MAX_KEPT_COSTS.ToString(CultureInfo.InvariantCulture)}");
            p.costs.RemoveRange(0, p.costs.Count - MAX_KEPT_COSTS);
        }
        if (!IsPrice(p.baseCost))
        {
            repairs.Add($"the base price of \"{p.key}\" is not a positive number; the balance's is taken");
            p.baseCost = defaultBaseCost;
        }
        if (!IsPrice(p.trendCost))
        {
            repairs.Add($"the trend price of \"{p.key}\" is not a positive number; the last price is taken");
            p.trendCost = p.costs[^1];
        }
        // The trend turns back at the band's edges, so a trend price a little outside is an honest
        // one; far outside (a tenth beyond an edge) it would take months to come back.
        var low = p.baseCost * ProductData.BOTTOM_TREND_COST_PERCENT;
        var high = p.baseCost * ProductData.TOP_TREND_COST_PERCENT;
        if (p.trendCost < low * 0.9f || p.trendCost > high * 1.1f)
        {
            var clamped = Formats.FloatTruncate(Math.Clamp(p.trendCost, low, high));
            repairs.Add($"the trend price of \"{p.key}\" {Show(p.trendCost)} is far outside its band {Show(low)} to {Show(high)}; it is clamped to {Show(clamped)}");
            p.trendCost = clamped;
        }
        if (!(Math.Abs(p.trend) <= 1f))
        {
            repairs.Add($"the trend of \"{p.key}\" {Show(p.trend)} is outside -1 to 1; it is clamped");
            p.trend = float.IsNaN(p.trend) ? 0f : Math.Clamp(p.trend, -1f, 1f);
        }
        return true;
    }

    /// <summary>
    /// Leaves out the records this game cannot run on. An order's opening value (quantity × open
    /// price, when that is a sum at all) goes back to the cash, so no money is lost with it.
    /// </summary>
    private void DropUnusableRecords(Balance balance, Repairs repairs)
    {
        foreach (var order in orders.ToList())
        {
            if (OrderProblem(order, balance) is not { } problem) continue;
            var refund = (double)order.openCost * order.quantity;
            if (!double.IsFinite(refund) || refund < 0 || refund > MAX_STORED_MONEY) refund = 0;
            wallet.AddMoney(refund);
            orders.Remove(order);
            repairs.Add($"an order was left out ({problem}); its opening value {Show(refund)} went back to the cash");
        }
        Drop(options, o => OptionProblem(o, balance), repairs);
        Drop(news, n => NewsProblem(n, balance), repairs);
        Drop(evolutions, e => !Enum.IsDefined(e.type) || e.value < 0 ? $"an upgrade record is not valid ({(int)e.type}, {e.value})" : null, repairs);
        Drop(missionsInvesting, m => MissionProblem(m, balance), repairs);
        Drop(missionsInside, m => MissionProblem(m, balance), repairs);
        Drop(missionsOrder, m => MissionProblem(m, balance), repairs);
        Drop(missionsCoinForMoney, m => MissionProblem(m, balance), repairs);
        DropUnusableDeskRecords(balance, repairs);
    }

    /// <summary>
    /// The journal, the news history and the price alerts: a record without its kind, product or
    /// news the balance knows, or with a sum that is not a number, is left out; the journal keeps its
    /// newest <see cref="TradeJournal.MAX_ENTRIES"/> entries and the history its last days.
    /// </summary>
    private void DropUnusableDeskRecords(Balance balance, Repairs repairs)
    {
        var defProducts = balance.GetDefProducts();
        foreach (var e in journal)
        {
            e.kind ??= "";
            e.product ??= "";
            e.exchange ??= "";
            e.direction ??= "";
            e.closedBy ??= "";
            e.detail ??= "";
        }
        Drop(journal, e => e.kind.Length == 0 ? "a journal entry without a kind"
            : !IsMoney(e.result) || !IsMoney(e.fees) ? "a journal entry with a sum that is not a number" : null, repairs);
        if (journal.Count > TradeJournal.MAX_ENTRIES)
        {
            repairs.Add($"the journal keeps its newest {TradeJournal.MAX_ENTRIES.ToString(CultureInfo.InvariantCulture)} entries");
            journal.RemoveRange(0, journal.Count - TradeJournal.MAX_ENTRIES);
        }
        foreach (var t in journalTotals)
        {
            t.kind ??= "";
            t.product ??= "";
        }
        Drop(journalTotals, t => t.kind.Length == 0 || !IsMoney(t.result) || !IsMoney(t.fees) ? "a journal total that is not valid" : null, repairs);

        foreach (var h in newsHistory)
        {
            h.newsKey ??= "";
            h.productKey ??= "";
            h.countries ??= new();
            h.countries.RemoveAll(c => c is null);
        }
        Drop(newsHistory, h => !balance.GetDefModifiers().ContainsKey(h.newsKey) ? $"a past news of the unknown kind \"{h.newsKey}\""
            : h.productKey.Length > 0 && !defProducts.ContainsKey(h.productKey) ? $"a past news on the unknown product \"{h.productKey}\""
            : !IsNewsStrength(h.strength) ? "a past news with a strength that is not a number" : null, repairs);
        NewsManager.TrimHistory(newsHistory, day);

        foreach (var a in priceAlerts) a.productKey ??= "";
        Drop(priceAlerts, a => !defProducts.ContainsKey(a.productKey) ? $"a price alert on the unknown product \"{a.productKey}\""
            : !IsPrice(a.price) ? "a price alert at a price that is not a positive number" : null, repairs);
    }

    private static void Drop<T>(List<T> records, Func<T, string?> problem, Repairs repairs)
    {
        records.RemoveAll(r =>
        {
            if (problem(r) is not { } reason) return false;
            repairs.Add($"a record was left out ({reason})");
            return true;
        });
    }

    private static string Show(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The repairs of one reconciliation: the first ones logged one by one, the rest counted.</summary>
    private sealed class Repairs(Log log)
    {
        private readonly HashSet<string> _fresh = new(StringComparer.Ordinal);
        private int _count;

        public void Add(string what)
        {
            if (++_count <= LOGGED_REPAIRS) log.Warning("The saved game was repaired: " + Shorten(what) + ".");
        }

        public void MarkFresh(string productKey) => _fresh.Add(productKey);

        public bool IsFresh(string productKey) => _fresh.Contains(productKey);

        public void Flush()
        {
            if (_count > LOGGED_REPAIRS)
                log.Warning($"The saved game was repaired in {(_count - LOGGED_REPAIRS).ToString(CultureInfo.InvariantCulture)} more places.");
        }

        // A key read from the text may be of any length; the log line stays readable.
        private static string Shorten(string text) => text.Length <= 300 ? text : text[..300] + "…";
    }
}
