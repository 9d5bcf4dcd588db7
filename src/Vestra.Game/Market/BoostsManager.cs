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

    private readonly List<BoostProductionData> _boosts;

    /// <summary>Raised with (country key, product key) when a boost was bought.</summary>
    public event Action<string, string>? UpdateBoostEvent;

    public BoostsManager(List<BoostProductionData> boosts)
    {
        _boosts = boosts;
        // A hand-edited or damaged save can hold null entries; they would stop every day turn.
        _boosts.RemoveAll(b => b is null);
    }

    /// <summary>The running boosts, by reference, in the order bought.</summary>
    public List<BoostProductionData> GetBoosts() => _boosts;

    /// <summary>Records a bought boost (the caller has taken the ingots) and announces it.</summary>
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
