namespace Vestra.Game.Market;

/// <summary>One product at run time: its record, its balance definition, its exchange and production shares.</summary>
public sealed class ProductController
{
    public const string OTHER_COUNTRIES = "other countries";
    /// <summary>"other countries" stands for this many countries sharing its weight.</summary>
    public const int OTHER_COUNTRIES_COUNT = 30;

    private readonly ProductData _data;
    private readonly DefProduct _defProduct;
    private readonly string? _stockKey;
    public readonly OrderedDictionary<string, float> forces = new();

    public ProductController(ProductData data, DefProduct defProduct)
    {
        _data = data;
        _defProduct = defProduct;
        _stockKey = Logic.instance.stocksManager.GetStockKeyByProductKey(data.key);
        SetupForces();
    }

    public void SetupForces()
    {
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

    /// <summary>Today's price: the trend price pushed by the news in the producing countries.</summary>
    public float GetCurrentProductCost()
    {
        float t = _data.trendCost;
        float s = 0;
        var news = Logic.instance.newsManager;
        foreach (var country in _defProduct.production.Keys)
            s += news.GetDeltaForce(country, _data.key);
        return s >= 0 ? t * (1f + s) : t / (1f + MathF.Abs(s));
    }

    public void MakeTurn()
    {
        float price = GetCurrentProductCost();
        _data.AddCost(price);
        _data.TrendUpdate();
    }

    public string GetKey() => _data.key;
    public string? GetStockKey() => _stockKey;
    public List<float> GetCosts() => _data.costs;
    public float GetLastCost() => _data.GetLastCost();
    public float GetTrendCost() => _data.trendCost;
    public double GetDiffCost() => _data.GetDiff();
    public float GetDiffPercent() => _data.GetDiffPercent();
    public bool IsProducedByCountry(string countryKey) => _defProduct.production.ContainsKey(countryKey);
    public OrderedDictionary<string, float> GetProduction() => _defProduct.production;
    public int GetOrderedIndex() => _defProduct.orderNumber;
}
