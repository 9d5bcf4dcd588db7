namespace Vestra.Game.Market;

/// <summary>
/// The day's news factor of every product, computed in one walk over the running news per product
/// instead of one walk per product and producing country.
/// </summary>
/// <remarks>
/// The lookups are built once from the balance, which does not change while a game runs: every
/// country and product as a number, each product's production countries by position, each kind's
/// modifier on each product. <see cref="Take"/> then reads the running news once (their strength of
/// the day, kind, product and countries as numbers); the news cannot change while the prices are
/// computed from it, and nothing is kept from one call to the next. Each country's pressure is
/// summed over the news in list order and the countries' terms in production order, with the
/// expressions of <see cref="NewsManager.GetTotalNewsStrength"/> and
/// <see cref="NewsManager.GetDeltaForce"/>, so the factor is the same to the last bit as summing
/// those two over the production table.
/// </remarks>
internal sealed class NewsPressure
{
    /// <summary>Product index of a news that moves every product of its kind.</summary>
    private const int ALL_PRODUCTS = -1;
    /// <summary>Product index of a news whose product is not in the balance: it moves nothing.</summary>
    private const int UNKNOWN_PRODUCT = -2;

    /// <summary>One product's side of the lookups.</summary>
    internal sealed class ProductTable
    {
        public required string key;
        public required int index;
        /// <summary>The production table's countries, in table order.</summary>
        public required string[] countries;
        /// <summary>Country number → position in <see cref="countries"/>, or -1 when the product is not produced there.</summary>
        public required int[] positionByCountry;
        /// <summary>The position of "other countries", or -1 when the table lacks it.</summary>
        public required int otherPosition;
        /// <summary>Kind number → the kind's modifier on the product (percent / 100), 0 when the kind does not list it.</summary>
        public required float[] modifierByKind;

        /// <summary>True when the production table lists the country (<see cref="ProductController.IsProducedByCountry"/>).</summary>
        public bool IsProducedByCountry(int countryId) => countryId >= 0 && positionByCountry[countryId] >= 0;
    }

    private readonly Dictionary<string, int> _countryIds = new();
    private readonly Dictionary<string, int> _kindIds = new();
    private readonly Dictionary<string, ProductTable> _products = new();

    // The running news, read by Take: parallel arrays, grown as needed and reused.
    private int _newsCount;
    private float[] _smooth = [];
    private int[] _kind = [];
    private int[] _product = [];
    private int[] _countriesFrom = new int[1];
    private int[] _countryBuffer = [];

    // One product's countries while its factor is summed.
    private float[] _sums = [];
    private float[] _boosts = [];
    private int[] _reached = [];

    public NewsPressure(Balance balance, IReadOnlyList<string> kinds)
    {
        for (var k = 0; k < kinds.Count; k++) _kindIds.TryAdd(kinds[k], k);
        foreach (var product in balance.GetDefProducts().Values)
            foreach (var country in product.production.Keys) CountryId(country);
        foreach (var chance in balance.GetDefChances().Values)
            foreach (var country in chance.country.Keys) CountryId(country);

        var modifiers = balance.GetDefModifiers();
        var index = 0;
        foreach (var (key, product) in balance.GetDefProducts())
        {
            var countries = product.production.Keys.ToArray();
            var positions = new int[_countryIds.Count];
            Array.Fill(positions, -1);
            for (var p = 0; p < countries.Length; p++) positions[_countryIds[countries[p]]] = p;
            var byKind = new float[kinds.Count];
            for (var k = 0; k < kinds.Count; k++)
                if (modifiers.TryGetValue(kinds[k], out var modifier) && modifier.products.TryGetValue(key, out var percent))
                    byKind[k] = percent / 100f;
            _products[key] = new ProductTable
            {
                key = key, index = index++, countries = countries, positionByCountry = positions,
                otherPosition = Array.IndexOf(countries, ProductController.OTHER_COUNTRIES), modifierByKind = byKind,
            };
            if (countries.Length > _sums.Length)
            {
                _sums = new float[countries.Length];
                _boosts = new float[countries.Length];
            }
        }
    }

    private int CountryId(string country)
    {
        if (!_countryIds.TryGetValue(country, out var id)) _countryIds[country] = id = _countryIds.Count;
        return id;
    }

    /// <summary>The country's number, or -1 for a country that no table of the balance names.</summary>
    public int GetCountryId(string country) => _countryIds.TryGetValue(country, out var id) ? id : -1;

    /// <summary>The product's lookups, or null for a product the balance does not hold.</summary>
    public ProductTable? GetProduct(string productKey) => _products.GetValueOrDefault(productKey);

    /// <summary>Reads the running news for the prices that follow; call again whenever the news may have changed.</summary>
    public void Take(List<NewsData> news)
    {
        var count = news.Count;
        if (_smooth.Length < count)
        {
            var size = Math.Max(count, 2 * _smooth.Length);
            _smooth = new float[size];
            _kind = new int[size];
            _product = new int[size];
            _countriesFrom = new int[size + 1];
        }

        var next = 0;
        for (var i = 0; i < count; i++)
        {
            var item = news[i];
            _smooth[i] = item.GetSmoothNewsStrength();
            _kind[i] = _kindIds.TryGetValue(item.newsKey, out var kind) ? kind : -1;
            _product[i] = string.IsNullOrEmpty(item.productKey) ? ALL_PRODUCTS
                : _products.TryGetValue(item.productKey, out var product) ? product.index : UNKNOWN_PRODUCT;
            _countriesFrom[i] = next;
            var countries = item.countries;
            if (_countryBuffer.Length < next + countries.Count)
                Array.Resize(ref _countryBuffer, Math.Max(next + countries.Count, 2 * _countryBuffer.Length));
            foreach (var country in countries) _countryBuffer[next++] = GetCountryId(country);
        }
        _countriesFrom[count] = next;
        _newsCount = count;
    }

    /// <summary>
    /// The product's news factor from the news last read by <see cref="Take"/>: over the production
    /// table, each country's pressure times its share (<see cref="ProductController.GetCountryForce"/>).
    /// </summary>
    public float GetNewsFactor(ProductTable table, ProductController controller, BoostsManager boosts)
    {
        var countries = table.countries;
        var positions = table.positionByCountry;
        var sums = _sums;
        var boostOf = _boosts;
        var anyBoost = boosts.GetBoosts().Count > 0;
        for (var p = 0; p < countries.Length; p++)
        {
            sums[p] = 0f;
            boostOf[p] = anyBoost ? boosts.GetCountryBoost(countries[p], table.key) : 0f;
        }

        for (var i = 0; i < _newsCount; i++)
        {
            var product = _product[i];
            if (product != ALL_PRODUCTS && product != table.index) continue;

            // The positions the news reaches: its producing countries, or "other countries" when it
            // has none (each once, as a country listed twice is still one country).
            int from = _countriesFrom[i], to = _countriesFrom[i + 1];
            if (_reached.Length < to - from + 1) _reached = new int[to - from + 1];
            var reached = 0;
            for (var c = from; c < to; c++)
            {
                var id = _countryBuffer[c];
                var p = id < 0 ? -1 : positions[id];
                if (p < 0 || Array.IndexOf(_reached, p, 0, reached) >= 0) continue;
                _reached[reached++] = p;
            }
            if (reached == 0)
            {
                if (table.otherPosition < 0) continue;
                _reached[reached++] = table.otherPosition;
            }

            float s = _smooth[i];
            float m = _kind[i] < 0 ? 0f : table.modifierByKind[_kind[i]];
            float sign = m >= 0 ? 1f : -1f;
            for (var r = 0; r < reached; r++)
            {
                var p = _reached[r];
                sums[p] += s * (m + boostOf[p] / 10f * sign);
            }
        }

        float factor = 0f;
        for (var p = 0; p < countries.Length; p++)
            factor += sums[p] * controller.GetCountryForceAt(p, countries[p]);
        return factor;
    }
}
