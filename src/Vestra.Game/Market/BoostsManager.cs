namespace Vestra.Game.Market;

/// <summary>
/// Production boosts bought with ingots. A boost lasts <see cref="BOOST_PERIOD"/> days and
/// strengthens the news that reach its country for its product (see
/// <see cref="NewsManager.GetTotalNewsStrength"/>); it never moves a price by itself.
/// </summary>
public sealed class BoostsManager
{
    /// <summary>Days a bought boost runs.</summary>
    public const int BOOST_PERIOD = 50;

    /// <summary>What each running boost adds to its country's boost level, whatever it cost.</summary>
    public const float BOOST_STEP = 0.1f;

    /// <summary>How many countries of a product's production table can be boosted (the first ones).</summary>
    public const int BOOSTABLE_COUNTRIES = 5;

    private readonly List<BoostProductionData> _boosts;
    private readonly TradingGame _game;

    /// <summary>Raised with (country key, product key) when a boost was bought.</summary>
    public event Action<string, string>? UpdateBoostEvent;

    public BoostsManager(TradingGame game, List<BoostProductionData> boosts)
    {
        _game = game;
        _boosts = boosts;
        // A hand-edited or damaged save can hold null entries; they would stop every day turn.
        _boosts.RemoveAll(b => b is null);
    }

    /// <summary>The running boosts, by reference, in the order bought.</summary>
    public List<BoostProductionData> GetBoosts() => _boosts;

    /// <summary>
    /// The ingots a boost of the country costs for the product: <see cref="BOOSTABLE_COUNTRIES"/> for
    /// the first country of its production table, one less for each after it; 0 for a country that
    /// cannot be boosted (not among the first ones, or not a producer of a known product).
    /// </summary>
    public int GetBoostCost(string countryKey, string productKey)
    {
        if (!_game.GetBalance().GetDefProducts().TryGetValue(productKey, out var product)) return 0;
        var position = product.production.IndexOf(countryKey);
        return position is >= 0 and < BOOSTABLE_COUNTRIES ? BOOSTABLE_COUNTRIES - position : 0;
    }

    /// <summary>
    /// Buys a boost: takes its <see cref="GetBoostCost"/> in ingots and records it. False (nothing
    /// changes) for a country that cannot be boosted or when the ingots do not cover the cost.
    /// </summary>
    public bool BuyBoost(string countryKey, string productKey)
    {
        var cost = GetBoostCost(countryKey, productKey);
        var wallet = _game.walletManager;
        if (cost <= 0 || wallet.GetIngots() < cost) return false;
        wallet.AddIngots(-cost);
        AddBoost(countryKey, productKey, cost);
        return true;
    }

    /// <summary>Records a boost without charging for it (<see cref="BuyBoost"/> charges) and announces it.</summary>
    public void AddBoost(string countryKey, string productKey, int bars)
    {
        _boosts.Add(new BoostProductionData(countryKey, productKey, bars, BOOST_PERIOD));
        RaiseUpdateBoostEvent(countryKey, productKey);
    }

    /// <summary>The boost level of a country for a product: 0.1 per running boost of both.</summary>
    public float GetCountryBoost(string countryKey, string productKey)
    {
        int count = 0;
        foreach (var boost in _boosts)
            if (boost.GetCountryKey() == countryKey && boost.GetProductKey() == productKey) count++;
        return BOOST_STEP * count;
    }

    /// <summary>Ages the boosts by one day and removes those whose days have run out.</summary>
    public void MakeTurn()
    {
        for (var i = _boosts.Count - 1; i >= 0; i--)
        {
            _boosts[i].MakeTurn();
            if (_boosts[i].isExpired()) _boosts.RemoveAt(i);
        }
    }

    /// <summary>
    /// The filled length of a production bar with a boost: each 0.1 of boost adds a shrinking
    /// step towards twice <paramref name="baseForce"/>, never longer than 0.92.
    /// </summary>
    public float GetBarBoostPercent(float boost, float baseForce)
    {
        float v = (2f - MathF.Pow(0.9f, boost * 10f)) * baseForce;
        v = MathF.Min(v, 0.9f);
        return v < 0.95f && v != baseForce ? v + 0.02f : v;
    }

    internal void RaiseUpdateBoostEvent(string countryKey, string productKey) => UpdateBoostEvent?.Invoke(countryKey, productKey);
}
