namespace Vestra.Game.Trade;

/// <summary>"Tell me when the price of this product is above (or below) this": reached once, then gone.</summary>
public sealed class PriceAlert
{
    public string productKey = "";
    /// <summary>True: reached when the price is above <see cref="price"/>; false: when it is below.</summary>
    public bool above;
    public float price;
    /// <summary>The day the alert was set.</summary>
    public int day;

    /// <summary>Whether <paramref name="current"/> reaches the alert.</summary>
    public bool IsReachedBy(float current) => above ? current > price : current < price;
}

/// <summary>The player's price alerts: one above and one below per product, checked after each day's prices.</summary>
public sealed class PriceAlerts
{
    private readonly TradingGame _game;
    private readonly List<PriceAlert> _alerts;

    /// <summary>Raised when an alert was set or removed.</summary>
    public event Action<string>? AlertsChangedEvent;

    public PriceAlerts(TradingGame game, SaveData data)
    {
        _game = game;
        _alerts = data.priceAlerts;
    }

    public IReadOnlyList<PriceAlert> All => _alerts;

    public PriceAlert? Get(string productKey, bool above) => _alerts.Find(a => a.productKey == productKey && a.above == above);

    /// <summary>
    /// Sets (or replaces) the product's alert in that direction. Refused with a warning (false) for a
    /// product the game does not trade, a price that is not a positive number, or one the price is
    /// already past (it would be reached at once).
    /// </summary>
    public bool Set(string productKey, bool above, float price)
    {
        if (GetRefusal(productKey, above, price) is { } refusal)
        {
            _game.Log.Warning($"A price alert on \"{productKey}\" was not set: {refusal}.");
            return false;
        }
        Remove(productKey, above);
        _alerts.Add(new PriceAlert { productKey = productKey, above = above, price = price, day = _game.GetDay() });
        AlertsChangedEvent?.Invoke(productKey);
        return true;
    }

    /// <summary>Why the alert cannot be set, or null when it can.</summary>
    public string? GetRefusal(string productKey, bool above, float price)
    {
        if (!_game.GetBalance().GetDefProducts().ContainsKey(productKey)) return "the product is not traded";
        if (!(price > 0) || !float.IsFinite(price) || price > SaveData.MAX_STORED_PRICE) return "the price is not a positive number";
        var current = _game.productsManager.GetProductController(productKey).GetLastCost();
        if (new PriceAlert { above = above, price = price }.IsReachedBy(current)) return "the price is past it already";
        return null;
    }

    public void Remove(string productKey, bool above)
    {
        if (_alerts.RemoveAll(a => a.productKey == productKey && a.above == above) > 0) AlertsChangedEvent?.Invoke(productKey);
    }

    /// <summary>The day turn, after prices moved: every alert the new price reaches is raised and removed.</summary>
    internal void MakeTurn()
    {
        for (var i = 0; i < _alerts.Count; i++)
        {
            var alert = _alerts[i];
            var price = _game.productsManager.GetProductController(alert.productKey).GetLastCost();
            if (!alert.IsReachedBy(price)) continue;
            _alerts.RemoveAt(i--);
            _game.Raise(new PriceAlertReached(alert, price));
            AlertsChangedEvent?.Invoke(alert.productKey);
        }
    }
}
