namespace Vestra.Game.Market;

/// <summary>All products: the daily price step and the lookups.</summary>
public sealed class ProductsManager
{
    private readonly OrderedDictionary<string, ProductController> _products = new();
    public readonly List<string> orderedKeys;

    private readonly TradingGame _game;

    public ProductsManager(TradingGame game, List<ProductData> productDatas, Balance balance)
    {
        _game = game;
        orderedKeys = Enumerable.Repeat("", balance.GetDefProducts().Count).ToList();
        foreach (var data in productDatas)
        {
            var def = balance.GetDefProduct(data.key);
            _products[data.key] = new ProductController(game, data, def);
            orderedKeys[def.orderNumber] = data.key;
        }
    }

    /// <summary>
    /// The day's price step of every product. The running news are read once for all products:
    /// nothing a product's step changes (its price and trend) is read by another's news factor.
    /// </summary>
    public void MakeTurn()
    {
        var news = _game.newsManager;
        news.TakeNewsForPrices();
        foreach (var controller in _products.Values) controller.MakeTurnWithNewsFactor(news.GetTakenNewsFactor(controller));
    }

    public ProductController GetProductController(string key) => _products[key];

    public IEnumerable<ProductController> GetProductControllers() => _products.Values;

    public string? GetProductByIndex(int index) =>
        index < 0 || index >= orderedKeys.Count ? null : orderedKeys[index];

    public string GetRandomProduct() => _products.GetAt(_game.Random.Range(0, _products.Count)).Key;

    public float GetMaxAvailableGoodsCost()
    {
        float max = 0;
        foreach (var controller in _products.Values)
        {
            var cost = controller.GetLastCost();
            if (cost > max) max = cost;
        }
        return max;
    }
}
