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
    public List<EvolutionData> evolutions = new();
    public long exp;
    public List<MissionDataInvesting> missionsInvesting = new();
    public List<MissionDataInside> missionsInside = new();
    public List<MissionDataOrder> missionsOrder = new();
    public List<MissionCoinForMoney> missionsCoinForMoney = new();
    public Wallet wallet = new();
    [JsonConverter(typeof(StatisticsConverter))]
    public StatisticsData? statistics;
    public List<BoostProductionData> boosts = new();

    public const int NEW_GAME_ORDER_SIZE = 10;
    public const int NEW_GAME_ORDERS_NUM = 1;

    /// <summary>Fills this record as a new game and returns it.</summary>
    public SaveData InitializeNewData(Balance balance)
    {
        wallet = new Wallet(Wallet.STARTUP_MONEY, 0, 0);
        products = new List<ProductData>();
        foreach (var stock in balance.GetDefStocks().Values)
        {
            foreach (var productKey in stock.products)
            {
                var product = new ProductData(productKey, balance.GetDefProduct(productKey).baseCost);
                if (productKey == "wheat") product.unlocked = true;
                products.Add(product);
            }
        }
        currentStock = balance.GetFirstStock() ?? "";
        news = new List<NewsData>();
        orders = new List<OrderData>();
        options = new List<OptionData>();
        maxOrderSize = NEW_GAME_ORDER_SIZE;
        maxOrdersNum = NEW_GAME_ORDERS_NUM;
        evolutions = new List<EvolutionData>();
        statistics = new StatisticsData();
        for (var i = 0; i < 3; i++) statistics.AddFunds(wallet.money);
        missionsInvesting = new List<MissionDataInvesting>();
        missionsInside = new List<MissionDataInside>();
        missionsOrder = new List<MissionDataOrder>();
        missionsCoinForMoney = new List<MissionCoinForMoney>();
        boosts = new List<BoostProductionData>();
        return this;
    }

    public Wallet GetWallet() => wallet;
    public string GetCurrentStock() => currentStock;
    public void SetCurrentStock(string stockKey) => currentStock = stockKey;

    public List<ProductData> GetProducts() => products;
    public List<NewsData> GetNews() => news;
    public List<OrderData> GetOrders() => orders;
    public List<OptionData> GetOptions() => options;
    public List<EvolutionData> GetEvolutionDatas() => evolutions;
    public List<BoostProductionData> GetBoosts() => boosts;
    public List<MissionDataInvesting> GetMissionDataInvestings() => missionsInvesting;
    public List<MissionDataInside> GetMissionDataInsides() => missionsInside;
    public List<MissionDataOrder> GetMissionDataOrders() => missionsOrder;
    public List<MissionCoinForMoney> GetMissionCoinForMoneys() => missionsCoinForMoney;

    public int GetOrderMaxSize() => maxOrderSize;
    public void IncreaseOrderMaxSize(int value) => maxOrderSize += value;
    public int GetOrdersMaxNum() => maxOrdersNum;
    public void IncreaseOrdersMaxNum(int value) => maxOrdersNum += value;
    public long GetExp() => exp;
    public void AddExp(long value) => exp += value;
    public int GetDay() => day;
    public void AddDay() => day++;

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

    /// <summary>Reads a save document; throws <see cref="JsonException"/> when it is not one.</summary>
    public static SaveData FromJson(string json)
    {
        var data = JsonSerializer.Deserialize(json, SaveJsonContext.Default.SaveData)
            ?? throw new JsonException("The save document is null.");
        data.FillAbsent();
        return data;
    }

    /// <summary>Members written as null read like missing ones: empty lists, empty text, zero records.</summary>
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
        products.RemoveAll(p => p is null);
        foreach (var p in products)
        {
            p.key ??= "";
            p.costs ??= new();
        }
        foreach (var n in news)
        {
            if (n is null) continue;
            n.newsKey ??= "";
            n.productKey ??= "";
            n.countries ??= new();
        }
        if (statistics is not null) statistics.funds ??= new();
    }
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
