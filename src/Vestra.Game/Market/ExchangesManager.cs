namespace Vestra.Game.Market;

/// <summary>Lookups over the exchanges and the player's current exchange.</summary>
public sealed class ExchangesManager
{
    public const int LAST_ACCESS_ORDER = 5;

    private readonly OrderedDictionary<string, DefExchange> defExchanges;
    private readonly SaveData data;

    private readonly TradingGame _game;

    public ExchangesManager(TradingGame game, Balance balance, SaveData data)
    {
        _game = game;
        defExchanges = balance.GetDefExchanges();
        this.data = data;
    }

    public DefExchange GetCurrentDefExchange() => defExchanges[data.currentStock];

    public DefExchange GetDefExchange(string exchangeKey) => defExchanges[exchangeKey];

    /// <summary>The first exchange, in table order, that lists the product; null when none does.</summary>
    public string? GetExchangeKeyByProductKey(string productKey)
    {
        foreach (var (key, exchange) in defExchanges)
            if (exchange.products.Contains(productKey)) return key;
        return null;
    }

    public DefExchange GetDefExchangeByProduct(string productKey) => GetDefExchange(GetExchangeKeyByProductKey(productKey)!);

    public DefExchange? GetLastDefExchange()
    {
        foreach (var exchange in defExchanges.Values)
            if (exchange.accessOrder == LAST_ACCESS_ORDER) return exchange;
        return null;
    }

    /// <summary>The current exchange's daily fee, scaled by the fee upgrade.</summary>
    public float GetPayPerTurn()
    {
        float value = _game.upgradeManager.GetValue(UpgradeType.STOCK_PAY_PER_DAY_MINUS);
        return (value + 1f) * GetCurrentDefExchange().payPerDay;
    }
}
