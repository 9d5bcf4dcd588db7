namespace Vestra.Game.Market;

/// <summary>Lookups over the stock exchanges and the player's current exchange.</summary>
public sealed class StocksManager
{
    public const int LAST_ACCESS_ORDER = 5;

    private readonly OrderedDictionary<string, DefStock> defStocks;
    private readonly SaveData data;

    private readonly TradingGame _game;

    public StocksManager(TradingGame game, Balance balance, SaveData data)
    {
        _game = game;
        defStocks = balance.GetDefStocks();
        this.data = data;
    }

    public DefStock GetCurrentDefStock() => defStocks[data.currentStock];

    public DefStock GetDefStock(string stockKey) => defStocks[stockKey];

    /// <summary>The first exchange, in table order, that lists the product; null when none does.</summary>
    public string? GetStockKeyByProductKey(string productKey)
    {
        foreach (var (key, stock) in defStocks)
            if (stock.products.Contains(productKey)) return key;
        return null;
    }

    public DefStock GetDefStockByProduct(string productKey) => GetDefStock(GetStockKeyByProductKey(productKey)!);

    public DefStock? GetLastDefStock()
    {
        foreach (var stock in defStocks.Values)
            if (stock.accessOrder == LAST_ACCESS_ORDER) return stock;
        return null;
    }

    /// <summary>The current exchange's daily fee, scaled by the fee upgrade.</summary>
    public float GetPayPerTurn()
    {
        float value = _game.upgradeManager.GetValue(UpgradeType.STOCK_PAY_PER_DAY_MINUS);
        return (value + 1f) * GetCurrentDefStock().payPerDay;
    }
}
