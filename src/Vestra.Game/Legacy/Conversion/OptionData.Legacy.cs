using Vestra.Game.Legacy;

namespace Vestra.Game.Trade;

public sealed partial class OptionData
{
    /// <summary>
    /// The previous version's option. Its closing price starts at the opening price, so its profit
    /// is 0 until the next day turn prices it.
    /// </summary>
    public OptionData(ProductOrder old)
    {
        raise = old.raise;
        productKey = old.productKey ?? "";
        openCost = LegacyNumbers.ToPrice(old.productOpenCost);
        closeCost = openCost;
        period = old.optionPeriod;
        turn = old.period;
    }
}
