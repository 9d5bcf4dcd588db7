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
    private readonly List<ProductTable> _productsByIndex = new();

    // The same lookups by the key's instance: the news's keys are mostly the balance's own strings
    // (or one loaded string per stored news), and an identity lookup skips hashing the text. A key
    // not found here is looked up by its text and remembered.
    private const int MAX_REMEMBERED_KEYS = 4096;
    private readonly Dictionary<string, int> _countryIdsByInstance = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _kindIdsByInstance = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _productIdsByInstance = new(ReferenceEqualityComparer.Instance);

    // The running news, read by Take: parallel arrays, grown as needed and reused.
    private int _newsCount;
    private float[] _smooth = [];
    private int[] _kind = [];
    private int[] _product = [];
    private int[] _countriesFrom = new int[1];
    // Each news's countries as numbers, each country once and only those the balance knows.
    private int[] _countryBuffer = [];

    // Per product, the news that move it when no boost is in play (its own news, and the news for
    // all products whose kind has a modifier on it), in list order: a news whose modifier on the
    // product is 0 adds exactly nothing then (its term is a zero). _bucketFrom is indexed by product.
    private int[] _bucketFrom = [];
    private int[] _bucket = [];
    /// <summary>Kind number → the products (by index) its modifier table moves.</summary>
    private readonly int[][] _kindMovers;

    // One product's countries while its factor is summed.
    private float[] _sums = [];
    private float[] _boosts = [];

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
            var table = new ProductTable
            {
                key = key, index = index++, countries = countries, positionByCountry = positions,
                otherPosition = Array.IndexOf(countries, ProductController.OTHER_COUNTRIES), modifierByKind = byKind,
            };
            _products[key] = table;
            _productsByIndex.Add(table);
            if (countries.Length > _sums.Length)
            {
                _sums = new float[countries.Length];
                _boosts = new float[countries.Length];
            }
        }
        _kindMovers = MoversOf(kinds.Count, _productsByIndex);
        _bucketFrom = new int[_productsByIndex.Count + 1];
    }

    private static int[][] MoversOf(int kinds, List<ProductTable> products)
    {
        var movers = new int[kinds][];
        for (var k = 0; k < kinds; k++)
            movers[k] = products.Where(t => t.modifierByKind[k] != 0f).Select(t => t.index).ToArray();
        return movers;
    }

    private int CountryId(string country)
    {
        if (!_countryIds.TryGetValue(country, out var id)) _countryIds[country] = id = _countryIds.Count;
        return id;
    }

    /// <summary>The country's number, or -1 for a country that no table of the balance names.</summary>
    public int GetCountryId(string country) => _countryIds.TryGetValue(country, out var id) ? id : -1;

    /// <summary>A number of <paramref name="byText"/> (-1 when missing), through the identity lookup <paramref name="byInstance"/>.</summary>
    private static int IdOf(Dictionary<string, int> byInstance, Dictionary<string, int> byText, string key)
    {
        if (byInstance.TryGetValue(key, out var id)) return id;
        id = byText.TryGetValue(key, out var found) ? found : -1;
        if (byInstance.Count >= MAX_REMEMBERED_KEYS) byInstance.Clear();
        byInstance[key] = id;
        return id;
    }

    private int ProductIndexOf(string productKey)
    {
        if (_productIdsByInstance.TryGetValue(productKey, out var index)) return index;
        index = _products.TryGetValue(productKey, out var product) ? product.index : UNKNOWN_PRODUCT;
        if (_productIdsByInstance.Count >= MAX_REMEMBERED_KEYS) _productIdsByInstance.Clear();
        _productIdsByInstance[productKey] = index;
        return index;
    }

    /// <summary>The product's lookups, or null for a product the balance does not hold.</summary>
    public ProductTable? GetProduct(string productKey) => ProductIndexOf(productKey) is var index and >= 0 ? _productsByIndex[index] : null;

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
            _kind[i] = IdOf(_kindIdsByInstance, _kindIds, item.newsKey);
            _product[i] = string.IsNullOrEmpty(item.productKey) ? ALL_PRODUCTS : ProductIndexOf(item.productKey);
            _countriesFrom[i] = next;
            var countries = item.countries;
            if (_countryBuffer.Length < next + countries.Count)
                Array.Resize(ref _countryBuffer, Math.Max(next + countries.Count, 2 * _countryBuffer.Length));
            var first = next;
            foreach (var country in countries)
            {
                // A country no table names reaches no product's country; a country listed twice is one country.
                var id = IdOf(_countryIdsByInstance, _countryIds, country);
                if (id < 0 || Array.IndexOf(_countryBuffer, id, first, next - first) >= 0) continue;
                _countryBuffer[next++] = id;
            }
        }
        _countriesFrom[count] = next;
        _newsCount = count;
        FillBuckets();
    }

    private void FillBuckets()
    {
        var from = _bucketFrom;
        Array.Clear(from);
        // Count each product's news (shifted by one), turn the counts into starts, then fill in list order.
        for (var i = 0; i < _newsCount; i++)
        {
            var product = _product[i];
            if (product >= 0) from[product + 1]++;
            else if (product == ALL_PRODUCTS && _kind[i] >= 0)
                foreach (var mover in _kindMovers[_kind[i]]) from[mover + 1]++;
        }
        for (var t = 1; t < from.Length; t++) from[t] += from[t - 1];
        if (_bucket.Length < from[^1]) _bucket = new int[Math.Max(from[^1], 2 * _bucket.Length)];
        for (var i = 0; i < _newsCount; i++)
        {
            var product = _product[i];
            // The starts move up as the buckets fill: from[t] ends as the end of bucket t, the start of t + 1.
            if (product >= 0) _bucket[from[product]++] = i;
            else if (product == ALL_PRODUCTS && _kind[i] >= 0)
                foreach (var mover in _kindMovers[_kind[i]]) _bucket[from[mover]++] = i;
        }
        // Shift back: bucket t runs from from[t] to from[t + 1].
        for (var t = from.Length - 1; t > 0; t--) from[t] = from[t - 1];
        from[0] = 0;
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
        var boosted = false;
        for (var p = 0; p < countries.Length; p++)
        {
            sums[p] = 0f;
            boostOf[p] = anyBoost ? boosts.GetCountryBoost(countries[p], table.key) : 0f;
            boosted |= boostOf[p] != 0f;
        }

        // Without a boost, only the news of the product's bucket; with one, every news that can reach it.
        var countryBuffer = _countryBuffer;
        var bucket = _bucket;
        var smooth = _smooth;
        var kinds = _kind;
        var newsProducts = _product;
        var countriesFrom = _countriesFrom;
        var modifiers = table.modifierByKind;
        var other = table.otherPosition;
        var index = table.index;
        if (boosted)
        {
            for (var i = 0; i < _newsCount; i++)
            {
                var product = newsProducts[i];
                if (product != ALL_PRODUCTS && product != index) continue;

                // The positions the news reaches: its producing countries (distinct countries are
                // distinct positions), or "other countries" when it has none.
                float s = smooth[i];
                var kind = kinds[i];
                float m = kind < 0 ? 0f : modifiers[kind];
                float sign = m >= 0 ? 1f : -1f;
                var reached = false;
                for (int c = countriesFrom[i], to = countriesFrom[i + 1]; c < to; c++)
                {
                    var p = positions[countryBuffer[c]];
                    if (p < 0) continue;
                    sums[p] += s * (m + boostOf[p] / 10f * sign);
                    reached = true;
                }
                if (!reached && other >= 0) sums[other] += s * (m + boostOf[other] / 10f * sign);
            }
        }
        else
        {
            // No boost: the term is the same for every country the news reaches. With a zero boost
            // m + boost / 10 * sign is m + 0 (a zero of the sign of m for a negative m, which leaves
            // it as it is), so s * (m + 0f) is the very same number.
            for (int n = _bucketFrom[index], end = _bucketFrom[index + 1]; n < end; n++)
            {
                var i = bucket[n];
                var kind = kinds[i];
                float term = smooth[i] * ((kind < 0 ? 0f : modifiers[kind]) + 0f);
                var reached = false;
                for (int c = countriesFrom[i], to = countriesFrom[i + 1]; c < to; c++)
                {
                    var p = positions[countryBuffer[c]];
                    if (p < 0) continue;
                    sums[p] += term;
                    reached = true;
                }
                if (!reached && other >= 0) sums[other] += term;
            }
        }

        float factor = 0f;
        var forces = controller.GetForcesByPosition(countries);
        for (var p = 0; p < countries.Length; p++) factor += sums[p] * forces[p];
        return factor;
    }
}
