using Vestra.Game.Legacy;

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
        baseCost = LegacyNumbers.ToPrice(old.baseCost);
        costs = new List<float>();
        if (old.costs is not null)
            foreach (var cost in old.costs) costs.Add(LegacyNumbers.ToPrice(cost));
        trendCost = LegacyNumbers.ToPrice(old.trendCost);
        trend = old.trend;
        unlocked = old.unlocked;
    }
}
