namespace Vestra.Game.Market;

/// <summary>
/// The persisted price state of one product: the daily price history (last entry = today) and
/// the slow trend price from which the next day's price is derived.
/// </summary>
public sealed partial class ProductData
{
    public const int MAX_SAVED_COSTS = 100;
    public const float BOTTOM_TREND_COST_PERCENT = 0.25f;
    public const float TOP_TREND_COST_PERCENT = 5f;
    public const int EXPONENTIAL_MEDIUM_TURNS = 10;
    public const int TREND_DIVISOR = 100;

    public string key = "";
    public float baseCost;
    public List<float> costs = new();
    public float trend;
    public float trendCost;
    public bool unlocked;

    public ProductData() { }

    /// <summary>A new product with a full random history of trend prices, starting at the base price.</summary>
    public ProductData(string key, float baseCost, IRandomSource random)
    {
        this.key = key;
        this.baseCost = baseCost;
        trendCost = Formats.FloatTruncate(baseCost);
        trend = 0;
        for (var i = 0; i < MAX_SAVED_COSTS; i++)
        {
            AddCost(trendCost);
            TrendUpdate(random);
        }
    }

    public string GetKey() => key;
    public List<float> GetCosts() => costs;
    public float GetTrendCost() => trendCost;

    public void AddCost(float cost)
    {
        costs.Add(Formats.FloatTruncate(cost));
        if (costs.Count > MAX_SAVED_COSTS) costs.RemoveAt(0);
    }

    /// <summary>One step of the smoothed random trend, pulled back into the band around the base price.</summary>
    public void TrendUpdate(IRandomSource random)
    {
        float target;
        if (trendCost < baseCost * BOTTOM_TREND_COST_PERCENT) target = 1f;
        else if (trendCost > baseCost * TOP_TREND_COST_PERCENT) target = -1f;
        else target = random.Range(-1f, 1f);

        trend = (target + trend * (EXPONENTIAL_MEDIUM_TURNS - 1)) / EXPONENTIAL_MEDIUM_TURNS;
        float factor = trend / TREND_DIVISOR + 1f;
        trendCost = Formats.FloatTruncate(trendCost * factor);
    }

    public void MakeTurn(float currentCost, IRandomSource random)
    {
        AddCost(currentCost);
        TrendUpdate(random);
    }

    public float GetLastCost() => costs[^1];

    public float GetDiff() => costs[^1] - costs[^2];

    public float GetDiffPercent() => GetDiff() / GetLastCost();
}
