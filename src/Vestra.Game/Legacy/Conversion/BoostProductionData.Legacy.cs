using Vestra.Game.Legacy;

namespace Vestra.Game.Market;

public sealed partial class BoostProductionData
{
    /// <summary>A boost of the previous version; it belonged to the product stored under <paramref name="productKey"/>.</summary>
    public BoostProductionData(string productKey, BoostProduction old)
    {
        this.productKey = productKey;
        countryKey = old.countryKey ?? "";
        bars = old.bars;
        period = old.period;
        turn = old.turn;
    }
}
