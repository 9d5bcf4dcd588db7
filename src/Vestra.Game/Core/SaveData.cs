using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vestra.Game.Core;

/// <summary>
/// The whole state of one game. Managers hold references into this tree and change it in place;
/// it is written whole as one JSON document (<see cref="ToJson"/>).
/// </summary>
public sealed partial class SaveData
{
    public int day;
    public List<ProductData> products = new();
    public string currentStock = "";
    public List<NewsData> news = new();
    public List<OrderData> orders = new();
    public List<OptionData> options = new();
    public int maxOrderSize;
    public int maxOrdersNum;
    public List<UpgradeData> evolutions = new();
    public long exp;
    public List<MissionDataInvesting> missionsInvesting = new();
    public List<MissionDataInside> missionsInside = new();
    public List<MissionDataOrder> missionsOrder = new();
    public List<MissionCoinForMoney> missionsCoinForMoney = new();
    public Wallet wallet = new();
    [JsonConverter(typeof(StatisticsConverter))]
    public StatisticsData? statistics;
    public List<BoostProductionData> boosts = new();
    /// <summary>The trade journal's newest entries, oldest first (<see cref="TradeJournal"/>).</summary>
    public List<JournalEntry> journal = new();
    /// <summary>The journal's running totals per kind and product.</summary>
    public List<JournalTotal> journalTotals = new();
    /// <summary>The news that began in the last days, oldest first, for the price charts.</summary>
    public List<NewsHistoryEntry> newsHistory = new();
    /// <summary>The player's price alerts waiting to be reached.</summary>
    public List<PriceAlert> priceAlerts = new();

    public const int NEW_GAME_ORDER_SIZE = 10;
    public const int NEW_GAME_ORDERS_NUM = 1;

    /// <summary>Fills this record as a new game and returns it.</summary>
    public SaveData InitializeNewData(Balance balance, IRandomSource random)
    {
        wallet = new Wallet(Wallet.STARTUP_MONEY, 0, 0);
        products = new List<ProductData>();
        foreach (var exchange in balance.GetDefExchanges().Values)
        {
            foreach (var productKey in exchange.products)
            {
                var product = new ProductData(productKey, balance.GetDefProduct(productKey).baseCost, random);
                if (productKey == "wheat") product.unlocked = true;
                products.Add(product);
            }
        }
        currentStock = balance.GetFirstExchange() ?? "";
        news = new List<NewsData>();
        orders = new List<OrderData>();
        options = new List<OptionData>();
        maxOrderSize = NEW_GAME_ORDER_SIZE;
        maxOrdersNum = NEW_GAME_ORDERS_NUM;
        evolutions = new List<UpgradeData>();
        statistics = new StatisticsData();
        for (var i = 0; i < 3; i++) statistics.AddFunds(wallet.money);
        missionsInvesting = new List<MissionDataInvesting>();
        missionsInside = new List<MissionDataInside>();
        missionsOrder = new List<MissionDataOrder>();
        missionsCoinForMoney = new List<MissionCoinForMoney>();
        boosts = new List<BoostProductionData>();
        journal = new List<JournalEntry>();
        journalTotals = new List<JournalTotal>();
        newsHistory = new List<NewsHistoryEntry>();
        priceAlerts = new List<PriceAlert>();
        return this;
    }

    public List<OrderData> GetOrders() => orders;
    public List<OptionData> GetOptions() => options;
    public List<BoostProductionData> GetBoosts() => boosts;

    public int GetOrderMaxSize() => maxOrderSize;
    public void IncreaseOrderMaxSize(int value) => maxOrderSize += value;
    public int GetOrdersMaxNum() => maxOrdersNum;
    public void IncreaseOrdersMaxNum(int value) => maxOrdersNum += value;
    public long GetExp() => exp;
    /// <summary>Experience stops at the largest total instead of wrapping negative.</summary>
    public void AddExp(long value) => exp = value > 0 && exp > long.MaxValue - value ? long.MaxValue : exp + value;
    public int GetDay() => day;
    /// <summary>The day stops at the largest one instead of wrapping negative.</summary>
    public void AddDay()
    {
        if (day < int.MaxValue) day++;
    }

    /// <summary>The statistics record; created on first use (with the current cash three times) when absent.</summary>
    public StatisticsData GetStatistics()
    {
        if (statistics is null)
        {
            statistics = new StatisticsData();
            for (var i = 0; i < 3; i++) statistics.AddFunds(wallet.money);
        }
        return statistics;
    }

    /// <summary>The compact save document.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, SaveJsonContext.Default.SaveData);

    /// <summary>
    /// Reads a save document value by value (<see cref="Normalize"/>): a value of the wrong type takes
    /// the value it has in <paramref name="newGame"/> (when given; else it reads as missing), with a
    /// warning to <paramref name="log"/>. Throws <see cref="JsonException"/> only when the text is not a
    /// game document at all.
    /// </summary>
    public static SaveData FromJson(string json, Func<SaveData>? newGame = null, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        var normalized = Normalize(System.Text.Encoding.UTF8.GetBytes(json), newGame, log ?? new Log());
        var data = JsonSerializer.Deserialize(normalized, SaveJsonContext.Default.SaveData)
            ?? throw new JsonException("The save document is null.");
        data.FillAbsent();
        return data;
    }

    /// <summary>
    /// Members written as null read like missing ones: empty lists, empty text, zero records.
    /// A null element of a list reads as no element.
    /// </summary>
    private void FillAbsent()
    {
        products ??= new();
        currentStock ??= "";
        news ??= new();
        orders ??= new();
        options ??= new();
        evolutions ??= new();
        missionsInvesting ??= new();
        missionsInside ??= new();
        missionsOrder ??= new();
        missionsCoinForMoney ??= new();
        wallet ??= new();
        boosts ??= new();
        journal ??= new();
        journalTotals ??= new();
        newsHistory ??= new();
        priceAlerts ??= new();
        journal.RemoveAll(e => e is null);
        journalTotals.RemoveAll(t => t is null);
        newsHistory.RemoveAll(h => h is null);
        priceAlerts.RemoveAll(a => a is null);
        products.RemoveAll(p => p is null);
        news.RemoveAll(n => n is null);
        orders.RemoveAll(o => o is null);
        options.RemoveAll(o => o is null);
        evolutions.RemoveAll(e => e is null);
        missionsInvesting.RemoveAll(m => m is null);
        missionsInside.RemoveAll(m => m is null);
        missionsOrder.RemoveAll(m => m is null);
        missionsCoinForMoney.RemoveAll(m => m is null);
        boosts.RemoveAll(b => b is null);
        foreach (var p in products)
        {
            p.key ??= "";
            p.costs ??= new();
        }
        foreach (var n in news)
        {
            n.newsKey ??= "";
            n.productKey ??= "";
            n.countries ??= new();
            n.countries.RemoveAll(c => c is null);
        }
        foreach (var o in orders) o.productKey ??= "";
        foreach (var o in options) o.productKey ??= "";
        foreach (var m in missionsOrder) m.productKey ??= "";
        foreach (var b in boosts)
        {
            b.countryKey ??= "";
            b.productKey ??= "";
        }
        if (statistics is not null) statistics.funds ??= new();
    }

    /// <summary>
    /// Largest magnitude of a stored sum of money. The 0.5 % daily income compounds, so a rich
    /// player's cash grows without bound, but reaching this takes hundreds of thousands of
    /// days; a sum beyond it would overflow to infinity within a few turns.
    /// </summary>
    public const double MAX_STORED_MONEY = 1e300;

    /// <summary>Largest stored unit price; real prices stay within a few times the base price.</summary>
    public const float MAX_STORED_PRICE = 1e12f;

    /// <summary>
    /// Why this state cannot be played with <paramref name="balance"/>, or "" when it can. A
    /// state this game wrote always passes; what fails here would crash a manager or turn money
    /// and prices into NaN or infinity (which cannot even be written back): keys the balance does
    /// not know, a product missing or listed twice, a price history shorter than two days, prices
    /// that are not positive, a trend outside −1 to 1, non-finite numbers, quantities that are not
    /// positive, news without a duration, enumeration values outside their members.
    /// </summary>
    public string FindProblem(Balance balance)
    {
        var defProducts = balance.GetDefProducts();
        if (products.Count == 0) return "it holds no products";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in products)
        {
            if (!defProducts.ContainsKey(p.key)) return $"unknown product \"{p.key}\"";
            if (!seen.Add(p.key)) return $"product \"{p.key}\" is listed twice";
            if (ProductProblem(p) is { } problem) return problem;
        }
        foreach (var key in defProducts.Keys)
            if (!seen.Contains(key)) return $"product \"{key}\" is missing";
        foreach (var p in products)
            if (p.costs.Count > MAX_KEPT_COSTS) return $"product \"{p.key}\" has a longer price history than the game keeps";
        if (!balance.GetDefExchanges().ContainsKey(currentStock)) return $"unknown exchange \"{currentStock}\"";

        if (!IsMoney(wallet.money) || !IsMoney(wallet.credit)) return "the wallet holds a sum that is not a number";
        if (maxOrderSize <= 0 || maxOrdersNum <= 0) return "a trading limit is not positive";
        if (statistics is not null && (!IsMoney(statistics.totalRollMoney) || !statistics.funds.TrueForAll(IsMoney)))
            return "the statistics hold a sum that is not a number";

        foreach (var n in news)
            if (NewsProblem(n, balance) is { } problem) return problem;
        foreach (var o in orders)
            if (OrderProblem(o, balance) is { } problem) return problem;
        foreach (var o in options)
            if (OptionProblem(o, balance) is { } problem) return problem;
        foreach (var e in evolutions)
            if (!Enum.IsDefined(e.type) || e.value < 0) return $"an upgrade record is not valid ({(int)e.type}, {e.value})";

        IEnumerable<MissionData> missions = [.. missionsInvesting, .. missionsInside, .. missionsOrder, .. missionsCoinForMoney];
        foreach (var m in missions)
            if (MissionProblem(m, balance) is { } problem) return problem;
        return "";
    }

    // Record-level checks, shared by this check and by Reconcile (which leaves out the records
    // that fail them). Each returns the reason, or null for a sound record.

    internal static string? ProductProblem(ProductData p)
    {
        if (p.costs.Count < 2) return $"product \"{p.key}\" has no price history";
        if (!IsPrice(p.baseCost) || !IsPrice(p.trendCost) || !p.costs.TrueForAll(IsPrice))
            return $"product \"{p.key}\" has a price that is not a positive number";
        if (!(Math.Abs(p.trend) <= 1f)) return $"product \"{p.key}\" has a trend outside -1 to 1";
        return null;
    }

    internal static string? NewsProblem(NewsData n, Balance balance)
    {
        if (!balance.GetDefModifiers().ContainsKey(n.newsKey)) return $"unknown news \"{n.newsKey}\"";
        if (n.productKey.Length > 0 && !balance.GetDefProducts().ContainsKey(n.productKey)) return $"news \"{n.newsKey}\" names the unknown product \"{n.productKey}\"";
        if (n.period <= 0) return $"news \"{n.newsKey}\" has no duration";
        if (!IsNewsStrength(n.strength) || !float.IsFinite(n.randomShift)) return $"news \"{n.newsKey}\" has a strength that is not a number";
        // The daily damping factor is drawn within 0.8 to 1; a larger one would multiply the strength past the bound above.
        if (Math.Abs(n.randomShift) > 1) return $"news \"{n.newsKey}\" has a damping factor beyond 1";
        return null;
    }

    internal static string? OrderProblem(OrderData o, Balance balance)
    {
        if (!balance.GetDefProducts().ContainsKey(o.productKey)) return $"an order names the unknown product \"{o.productKey}\"";
        if (o.quantity <= 0) return $"the order for \"{o.productKey}\" has no quantity";
        if (!IsPrice(o.openCost) || !IsPrice(o.currentCost) || !IsMoney(o.previousProfit)
            || !float.IsFinite(o.openCommissionPercent) || !float.IsFinite(o.dayCommissionPercent))
            return $"the order for \"{o.productKey}\" holds a value that is not a number";
        return null;
    }

    internal static string? OptionProblem(OptionData o, Balance balance)
    {
        if (!balance.GetDefProducts().ContainsKey(o.productKey)) return $"an option names the unknown product \"{o.productKey}\"";
        if (!IsPrice(o.openCost) || !IsPrice(o.closeCost)) return $"the option for \"{o.productKey}\" has a price that is not a positive number";
        return null;
    }

    internal static string? MissionProblem(MissionData m, Balance balance)
    {
        if (!Enum.IsDefined(m.state)) return $"a mission has the unknown state {(int)m.state}";
        switch (m)
        {
            case MissionDataInvesting i when !(i.investing > 0) || !IsMoney(i.investing) || !IsMoney(i.moneyBefore) || !IsMoney(i.moneyAfter):
                return "an investing mission holds a sum that is not valid";
            case MissionDataInside i when !Enum.IsDefined(i.type):
                return $"an inside-information mission has the unknown kind {(int)i.type}";
            case MissionDataOrder o when !balance.GetDefProducts().ContainsKey(o.productKey):
                return $"an order mission names the unknown product \"{o.productKey}\"";
            case MissionDataOrder o when o.productQuantity <= 0 || !IsPrice(o.productOpenCost):
                return $"the order mission for \"{o.productKey}\" is not valid";
            case MissionCoinForMoney c when !Enum.IsDefined(c.rewardType) || !IsMoney(c.cost) || c.rewardAmount < 0:
                return "a coins-for-money offer is not valid";
        }
        return null;
    }

    /// <summary>
    /// Largest magnitude of a stored news strength. Drawn strengths stay below 25 (16 levels and a
    /// random factor); a running news far stronger would push prices past what can be stored.
    /// </summary>
    public const float MAX_STORED_NEWS_STRENGTH = 1000f;

    internal static bool IsNewsStrength(float value) => Math.Abs(value) <= MAX_STORED_NEWS_STRENGTH;

    private static bool IsPrice(float value) => value > 0 && value <= MAX_STORED_PRICE;

    private static bool IsMoney(double value) => Math.Abs(value) <= MAX_STORED_MONEY;
}

/// <summary>An absent statistics record is written as a record of zero values.</summary>
internal sealed class StatisticsConverter : JsonConverter<StatisticsData?>
{
    public override bool HandleNull => true;

    public override StatisticsData? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Null
            ? null
            : JsonSerializer.Deserialize(ref reader, StatisticsJsonContext.Default.StatisticsData);

    public override void Write(Utf8JsonWriter writer, StatisticsData? value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, value ?? new StatisticsData(), StatisticsJsonContext.Default.StatisticsData);
}

[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(StatisticsData))]
internal sealed partial class StatisticsJsonContext : JsonSerializerContext;
