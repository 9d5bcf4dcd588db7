namespace Vestra.Game.Progress;

/// <summary>
/// Makes and prices coins-for-money offers: one coin, or 15 to 20 ingots, at a fixed price
/// for a poor player and at a share of the cash for a rich one.
/// </summary>
public static class MissionCoinForMoneyGenerator
{
    /// <summary>Least price of one coin.</summary>
    public const float COIN_PRICE = 10000;
    /// <summary>Percent of the cash one coin costs for a rich player.</summary>
    public const float COIN_PERCENTAGE = 10;
    /// <summary>Least price of one ingot.</summary>
    public const float BAR_PRICE = 20;
    /// <summary>Percent of the cash per ingot for a rich player.</summary>
    public const float BAR_PERCENTAGE = 2;
    /// <summary>Shortest offer, in half periods.</summary>
    public const int MIN_PERIOD = 15;
    /// <summary>Longest offer, in half periods.</summary>
    public const int MAX_PERIOD = 25;

    /// <summary>A new waiting offer (draws: the kind, the number of ingots, the period).</summary>
    public static MissionCoinForMoney Generate(TradingGame game)
    {
        MissionCoinForMoneyType rewardType;
        int amount;
        double cost;
        if (game.Random.Range(0, 5) == 0)
        {
            rewardType = MissionCoinForMoneyType.Coins;
            amount = 1;
            cost = calculateCost(game.walletManager.GetMoney(), amount, COIN_PRICE, COIN_PERCENTAGE);
        }
        else
        {
            rewardType = MissionCoinForMoneyType.Ingots;
            amount = game.Random.Range(15, 21);
            cost = calculateCost(game.walletManager.GetMoney(), amount, BAR_PRICE, BAR_PERCENTAGE);
        }
        var period = 2 * game.Random.Range(MIN_PERIOD, MAX_PERIOD + 1);
        return new MissionCoinForMoney(period, rewardType, amount, cost);
    }

    /// <summary>
    /// The base price amount × pricePerUnit while the cash <paramref name="money"/> is below
    /// base × 100 / percentage, otherwise percentage × amount percent of the cash.
    /// </summary>
    public static double calculateCost(double money, int amount, float pricePerUnit, float percentage)
    {
        float basePrice = amount * pricePerUnit;
        if (money < (double)basePrice * 100 / percentage) return basePrice;
        return money * percentage * amount / 100;
    }
}
