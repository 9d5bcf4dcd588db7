using LegacySave;

namespace Vestra.Game.Market;

public sealed partial class ProductData
{
    /// <summary>
    /// The previous version's product, price history taken whole (it may be longer than
    /// <see cref="MAX_SAVED_COSTS"/>; the price model trims it as new prices come in).
    /// </summary>
    public ProductData(string key, Product old)
    {
        this.key = key;
        baseCost = LegacyNumbers.ToFloat(old.baseCost, $"base price of \"{key}\"");
        costs = new List<float>();
        if (old.costs is not null)
            foreach (var cost in old.costs) costs.Add(LegacyNumbers.ToFloat(cost, $"price of \"{key}\""));
        trendCost = LegacyNumbers.ToFloat(old.trendCost, $"trend price of \"{key}\"");
        trend = old.trend;
        unlocked = old.unlocked;
    }
}
