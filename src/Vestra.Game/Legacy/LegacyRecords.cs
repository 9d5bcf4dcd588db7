namespace Vestra.Game.Legacy;

// The previous version's saved game, as plain records. Each field is read from the JSON member
// of the same name, letter for letter. A member that is absent or null leaves the field at its
// zero value. The previous version's decimals are held as double: the conversion turns each into
// a double or a float, and reading the text straight into a double gives the nearest one.

/// <summary>The root of the previous version's saved game.</summary>
public sealed class Save
{
    public int day;
    public double money;
    public double totalAddons;
    public long credit;
    public int bars;
    public double totalRollMoney;
    public int totalRollQuantity;
    public int ordersSuccess;
    public int ordersFail;
    public int orderMaxSize;
    public int orderMaxNum;
    /// <summary>History of funds, oldest first.</summary>
    public List<double>? lastMoney;
    public OrderedDictionary<string, Stock>? stocks;
    /// <summary>Keyed by product key, in the order of the saved text.</summary>
    public OrderedDictionary<string, Product>? products;
    public List<NewsItem>? news;
    /// <summary>Orders and options alike (<see cref="ProductOrder.isOption"/>).</summary>
    public List<ProductOrder>? orders;
    public List<IMarketMission>? missions;
    public List<IMarketEvent>? events;
    public Evolution? evolution;
    public string? currentStock;
    public GameAnalytic? analytic;
    public OrderedDictionary<string, PromoCounter>? promoCounters;
}

public sealed class Stock
{
    public List<string>? products;
    public float orderComission;
    public int payPerDay;
    public int accessCost;
    public int accessOrder;
    public bool unlocked;
    public float strengthMultiplyer;
    public int adReward;
}

public sealed class Product
{
    /// <summary>Keyed by country key.</summary>
    public OrderedDictionary<string, int>? production;
    /// <summary>Price history, oldest first.</summary>
    public List<double>? costs;
    public double trendCost;
    public double baseCost;
    public float trend;
    public bool unlocked;
    public List<BoostProduction>? boosts;
}

public sealed class BoostProduction
{
    public int bars;
    public string? countryKey;
    public int period;
    public int turn;
}

public sealed class NewsItem
{
    public string? newsKey;
    public string? productKey;
    public List<string>? countries;
    public int period;
    public int turn;
    public float strength;
    public bool byAnalytic;
    public float randomShift;
}

/// <summary>One record for both orders and options.</summary>
public sealed class ProductOrder
{
    public bool raise;
    public string? productKey;
    public int quantity;
    /// <summary>Days the order or option has been open.</summary>
    public int period;
    public double productOpenCost;
    public double productCurrentCost;
    public double orderOpenCost;
    public double totalPayPerTurn;
    public double lastTotalProfit;
    public double openCommission;
    public float stockCommission;
    public double profitMultiplier;
    public bool isOption;
    /// <summary>The option's length in days.</summary>
    public int optionPeriod;
}

public sealed class Evolution
{
    public long exp;
    public int coins;
    public int coinsTotal;
    public bool showedTutorial;
    /// <summary>Keyed by upgrade name, in the order of the saved text.</summary>
    public OrderedDictionary<string, UpgradeItem>? items;
}

public sealed class UpgradeItem
{
    /// <summary>The upgrade's level.</summary>
    public int value;
}

/// <summary>The previous version's upgrade kinds: the same names and numbers as the current ones.</summary>
public enum EvolutionType
{
    ORDER_PROFIT_SUCCESS_PLUS = 0,
    ORDER_PROFIT_FAIL_MINUS = 1,
    ORDER_OPEN_COMMISSION_MINUS = 2,
    ORDER_PER_DAY_COMMISSION_MINUS = 3,
    STOCK_PAY_PER_DAY_MINUS = 4,
    STOCK_UNLOCK_COST_MINUS = 5,
    EXP_PLUS = 6,
    ORDER_SIZE_COST_MINUS = 7,
    ORDER_NUMBER_COST_MINUS = 8,
    CREDIT_COMMISSION_MINUS = 9,
    NEWS_STRENGTH_PLUS = 10,
    NEWS_AMOUNT_PLUS = 11,
    NEWS_DURATION_MINUS = 12,
    MISSION_PENALTY_MINUS = 13,
    MISSION_BONUS_PLUS = 14,
    CREDIT_MAX_PLUS = 15,
    MISSION_INVESTING_DURATION_PLUS = 16,
}

/// <summary>A mission record; the member "class" of its JSON object names the kind.</summary>
public interface IMarketMission;

public sealed class MissionInside : IMarketMission
{
    public const string ClassName = "ru.ostren.pelvora.logic.objects.mission.MissionInside";

    /// <summary>0 waiting, 1 started, 2 finished.</summary>
    public int state;
    public int period;
    public int day;
    public bool expired;
    public int adViews;
    /// <summary>May hold a number that names no member.</summary>
    public EvolutionType type;
    public int value;
    public int adsWatched;
}

public sealed class MissionCoinsForMoney : IMarketMission
{
    public const string ClassName = "ru.ostren.pelvora.logic.objects.mission.MissionCoinsForMoney";

    public enum Type
    {
        COINS = 0,
        GOLD_BARS = 1,
    }

    public int adsWatched;
    public int state;
    public int daysFromStart;
    public bool expired;
    public int period;
    public Type offerType;
    public int offerAmt;
    public double cost;
}

public sealed class MissionInvesting : IMarketMission
{
    public const string ClassName = "ru.ostren.pelvora.logic.objects.mission.MissionInvesting";

    public int state;
    public int period;
    public int day;
    public bool expired;
    public double investing;
    public double moneyBefore;
    public double moneyAfter;
    public int adsWatched;
}

public sealed class MissionOrder : IMarketMission
{
    public const string ClassName = "ru.ostren.pelvora.logic.objects.mission.MissionOrder";

    public int state;
    public int period;
    public int day;
    public bool expired;
    public bool raise;
    public string? productKey;
    public double productOpenCost;
    public double productCloseCost;
    public int productQuantity;
    public int adsWatched;
}

/// <summary>An event record; the member "class" of its JSON object names the kind.</summary>
public interface IMarketEvent;

public sealed class EventInfo : IMarketEvent
{
    public const string ClassName = "EInfo";
    public int day;
    public string? info;
}

public sealed class EventTutorial : IMarketEvent
{
    public const string ClassName = "ETutorial";
    public int day;
    public string? info;
}

public sealed class EventUnlockedProduct : IMarketEvent
{
    public const string ClassName = "EUProduct";
    public int day;
    public string? info;
    public bool isBought;
}

public sealed class EventUnlockedStock : IMarketEvent
{
    public const string ClassName = "EUStock";
    public int day;
    public string? info;
}

public sealed class GameAnalytic
{
    public sealed class Value
    {
        public float value;
    }

    public List<List<Value>>? series;
}

public sealed class PromoCounter
{
    public string? key;
    public int value;
    public int max;
}
