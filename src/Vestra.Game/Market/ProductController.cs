namespace Vestra.Game.Market;

/// <summary>One product at run time: its record, its balance definition, its exchange and production shares.</summary>
public sealed class ProductController
{
    public const string OTHER_COUNTRIES = "other countries";
    /// <summary>"other countries" stands for this many countries sharing its weight.</summary>
    public const int OTHER_COUNTRIES_COUNT = 30;

    private readonly ProductData _data;
    private readonly DefProduct _defProduct;
    private readonly string? _exchangeKey;
    public readonly OrderedDictionary<string, float> forces = new();
    /// <summary>The news manager's price lookups of this product (its game's; set on first use).</summary>
    internal NewsPressure.ProductTable? pressureTable;

    private readonly TradingGame _game;

    public ProductController(TradingGame game, ProductData data, DefProduct defProduct)
    {
        _game = game;
        _data = data;
        _defProduct = defProduct;
        _exchangeKey = _game.exchangesManager.GetExchangeKeyByProductKey(data.key);
        SetupForces();
    }

    public void SetupForces()
    {
        _forcesFor = null;
        forces.Clear();
        float sum = 0;
        foreach (var (country, weight) in _defProduct.production)
        {
            forces[country] = weight;
            sum += weight;
        }
        for (var i = 0; i < forces.Count; i++)
            forces.SetAt(i, forces.GetAt(i).Value / sum);
    }

    public float GetCountryForce(string countryKey)
    {
        if (countryKey == OTHER_COUNTRIES || !forces.TryGetValue(countryKey, out var force))
            return forces[OTHER_COUNTRIES] / OTHER_COUNTRIES_COUNT;
        return force;
    }

    /// <summary>
    /// The share of the product's production a row of its table stands for, as the player reads it:
    /// a listed country's share, and for "other countries" the whole group's (which
    /// <see cref="GetCountryForce"/> spreads over its countries for the price model); so the rows
    /// add up to 1. A country the table does not list gets its part of the group.
    /// </summary>
    public float GetProductionShare(string countryKey) =>
        forces.TryGetValue(countryKey, out var share) ? share : GetCountryForce(countryKey);

    /// <summary>
    /// The countries of the production table by share, largest first (table order among equals),
    /// with "other countries" last: the order the production bars are shown in.
    /// </summary>
    public IEnumerable<string> GetProductionCountriesByShare() =>
        forces.Keys.Where(k => k != OTHER_COUNTRIES).OrderByDescending(k => forces[k])
            .Concat(forces.ContainsKey(OTHER_COUNTRIES) ? [OTHER_COUNTRIES] : []);

    /// <summary>
    /// <see cref="GetCountryForce"/> of the country at a position of the production table, read by
    /// position: <see cref="forces"/> holds the production countries in table order.
    /// </summary>
    internal float GetCountryForceAt(int position, string countryKey)
    {
        if (position >= forces.Count) return GetCountryForce(countryKey);
        var (key, force) = forces.GetAt(position);
        if (key != countryKey) return GetCountryForce(countryKey);
        return countryKey == OTHER_COUNTRIES ? force / OTHER_COUNTRIES_COUNT : force;
    }

    // GetCountryForceAt of every position of a production table, kept for the table it was worked out for.
    private string[]? _forcesFor;
    private float[] _forcesByPosition = [];

    /// <summary>
    /// <see cref="GetCountryForceAt"/> of each position of <paramref name="countries"/> (a production
    /// table's countries in order), worked out once per table and kept until <see cref="SetupForces"/>.
    /// </summary>
    internal float[] GetForcesByPosition(string[] countries)
    {
        if (ReferenceEquals(_forcesFor, countries)) return _forcesByPosition;
        var byPosition = new float[countries.Length];
        for (var p = 0; p < countries.Length; p++) byPosition[p] = GetCountryForceAt(p, countries[p]);
        _forcesByPosition = byPosition;
        _forcesFor = countries;
        return byPosition;
    }

    /// <summary>Today's price: the trend price pushed by the news in the producing countries.</summary>
    public float GetCurrentProductCost() => ApplyNewsFactor(_game.newsManager.GetNewsFactor(this));

    /// <summary>The trend price pushed by a news factor: multiplied by 1 + s for a rise, divided by 1 + |s| for a fall.</summary>
    private float ApplyNewsFactor(float s)
    {
        float t = _data.trendCost;
        return s >= 0 ? t * (1f + s) : t / (1f + MathF.Abs(s));
    }

    public void MakeTurn() => MakeTurnWithNewsFactor(_game.newsManager.GetNewsFactor(this));

    /// <summary>The day's price step with the news factor already computed (<see cref="ProductsManager.MakeTurn"/>).</summary>
    internal void MakeTurnWithNewsFactor(float newsFactor)
    {
        _data.AddCost(ApplyNewsFactor(newsFactor));
        _data.TrendUpdate(_game.Random);
    }

    public string GetKey() => _data.key;
    public string? GetExchangeKey() => _exchangeKey;
    public List<float> GetCosts() => _data.costs;
    public float GetLastCost() => _data.GetLastCost();
    public float GetTrendCost() => _data.trendCost;
    public double GetDiffCost() => _data.GetDiff();
    public float GetDiffPercent() => _data.GetDiffPercent();
    public bool IsProducedByCountry(string countryKey) => _defProduct.production.ContainsKey(countryKey);
    public OrderedDictionary<string, float> GetProduction() => _defProduct.production;
    public int GetOrderedIndex() => _defProduct.orderNumber;
}
