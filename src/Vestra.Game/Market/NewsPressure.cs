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
        /// <summary>Where the product's positions start among all products' positions (<see cref="_boostCounts"/>).</summary>
        public required int offset;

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

    // What the last Take read of each news, and the one before it: a news that runs on keeps its
    // numbers from one day to the next, so only the news published since are looked up by key.
    private Seen[] _seen = [];
    private Seen[] _seenBefore = [];
    private int[] _kindBefore = [];
    private int[] _productBefore = [];
    private int[] _countryBufferBefore = [];
    private int[] _countriesFromBefore = new int[1];

    // What each news adds to when no boost is in play: (product, position) pairs in the order the
    // additions are made (its countries in order, or "other countries" when it reaches none), for
    // its own product or each product its kind moves. They depend only on the news and the balance,
    // so a news keeps them from one read to the next like its numbers.
    private int[] _reachProduct = [];
    private int[] _reachSlot = [];
    private int[] _reachFrom = new int[1];
    private int[] _reachProductBefore = [];
    private int[] _reachSlotBefore = [];
    private int[] _reachFromBefore = new int[1];

    /// <summary>A news as a Take read it: the instances its numbers were worked out from.</summary>
    private struct Seen
    {
        public NewsData news;
        public string newsKey;
        public string productKey;
        public List<string> countries;
        public int countryCount;
    }

    // Per product, the news that move it when no boost is in play (its own news, and the news for
    // all products whose kind has a modifier on it), in list order: a news whose modifier on the
    // product is 0 adds exactly nothing then (its term is a zero). _bucketFrom is indexed by product.
    private int[] _bucketFrom = [];
    private int[] _bucket = [];
    /// <summary>The position each bucket entry adds to (beside <see cref="_bucket"/>).</summary>
    private int[] _bucketSlot = [];
    /// <summary>Kind number → the products (by index) its modifier table moves.</summary>
    private readonly int[][] _kindMovers;

    // One product's countries while its factor is summed.
    private float[] _sums = [];
    private float[] _boosts = [];

    // The running boosts read by Take: per product and position of its production table (from the
    // product's offset), how many boosts run there; and which products have any.
    private readonly int[] _boostCounts;
    private readonly bool[] _boostedProducts;
    private bool _anyBoostCounted;

    public NewsPressure(Balance balance, IReadOnlyList<string> kinds)
    {
        for (var k = 0; k < kinds.Count; k++) _kindIds.TryAdd(kinds[k], k);
        foreach (var product in balance.GetDefProducts().Values)
            foreach (var country in product.production.Keys) CountryId(country);
        foreach (var chance in balance.GetDefChances().Values)
            foreach (var country in chance.country.Keys) CountryId(country);

        var modifiers = balance.GetDefModifiers();
        var index = 0;
        var offset = 0;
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
                offset = offset,
            };
            offset += countries.Length;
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
        _boostCounts = new int[offset];
        _boostedProducts = new bool[_productsByIndex.Count];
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

    /// <summary>Reads the running news and boosts for the prices that follow; call again whenever either may have changed.</summary>
    /// <remarks>
    /// A news's kind, product and countries are set while it is made and not changed after, so a
    /// news read by the last call with the same key, product and country list instances (and as
    /// many countries) keeps the numbers it had; the list keeps its order, news only leave it or
    /// join it at the end, so the two lists are walked side by side.
    /// </remarks>
    public void Take(List<NewsData> news, List<BoostProductionData> boosts)
    {
        TakeBoosts(boosts);
        var count = news.Count;
        (_seen, _seenBefore) = (_seenBefore, _seen);
        (_kind, _kindBefore) = (_kindBefore, _kind);
        (_product, _productBefore) = (_productBefore, _product);
        (_countryBuffer, _countryBufferBefore) = (_countryBufferBefore, _countryBuffer);
        (_countriesFrom, _countriesFromBefore) = (_countriesFromBefore, _countriesFrom);
        (_reachProduct, _reachProductBefore) = (_reachProductBefore, _reachProduct);
        (_reachSlot, _reachSlotBefore) = (_reachSlotBefore, _reachSlot);
        (_reachFrom, _reachFromBefore) = (_reachFromBefore, _reachFrom);
        var before = _seenBefore;
        var kindBefore = _kindBefore;
        var productBefore = _productBefore;
        var countBefore = _newsCount;
        // The arrays of one read grow together; the smoothed strengths are not kept from read to read.
        if (_smooth.Length < count) _smooth = new float[Math.Max(count, 2 * _smooth.Length)];
        if (_seen.Length < count)
        {
            var size = Math.Max(count, 2 * _seen.Length);
            _kind = new int[size];
            _product = new int[size];
            _seen = new Seen[size];
            _countriesFrom = new int[size + 1];
            _reachFrom = new int[size + 1];
        }

        var seen = _seen;
        var buffer = _countryBuffer;
        var bufferBefore = _countryBufferBefore;
        var fromBefore = _countriesFromBefore;
        var reachBefore = _reachFromBefore;
        var next = 0;
        _reachCount = 0;
        var j = 0;
        for (var i = 0; i < count; i++)
        {
            var item = news[i];
            _smooth[i] = item.GetSmoothNewsStrength();
            _countriesFrom[i] = next;
            _reachFrom[i] = _reachCount;
            var countries = item.countries;

            var k = j;
            while (k < countBefore && !ReferenceEquals(before[k].news, item)) k++;
            if (k < countBefore)
            {
                j = k + 1;
                ref var old = ref before[k];
                if (ReferenceEquals(old.newsKey, item.newsKey) && ReferenceEquals(old.productKey, item.productKey)
                    && ReferenceEquals(old.countries, countries) && old.countryCount == countries.Count)
                {
                    seen[i] = old;
                    _kind[i] = kindBefore[k];
                    _product[i] = productBefore[k];
                    int from = fromBefore[k], length = fromBefore[k + 1] - from;
                    if (buffer.Length < next + length) _countryBuffer = buffer = Grown(buffer, next + length);
                    for (var c = 0; c < length; c++) buffer[next + c] = bufferBefore[from + c];
                    next += length;
                    int reachFrom = reachBefore[k], reach = reachBefore[k + 1] - reachFrom;
                    EnsureReach(reach);
                    for (var r = 0; r < reach; r++)
                    {
                        _reachProduct[_reachCount + r] = _reachProductBefore[reachFrom + r];
                        _reachSlot[_reachCount + r] = _reachSlotBefore[reachFrom + r];
                    }
                    _reachCount += reach;
                    continue;
                }
            }

            seen[i] = new Seen { news = item, newsKey = item.newsKey, productKey = item.productKey, countries = countries, countryCount = countries.Count };
            _kind[i] = IdOf(_kindIdsByInstance, _kindIds, item.newsKey);
            _product[i] = string.IsNullOrEmpty(item.productKey) ? ALL_PRODUCTS : ProductIndexOf(item.productKey);
            if (buffer.Length < next + countries.Count) _countryBuffer = buffer = Grown(buffer, next + countries.Count);
            var first = next;
            foreach (var country in countries)
            {
                // A country no table names reaches no product's country; a country listed twice is one country.
                var id = IdOf(_countryIdsByInstance, _countryIds, country);
                if (id < 0 || Array.IndexOf(buffer, id, first, next - first) >= 0) continue;
                buffer[next++] = id;
            }
            var product = _product[i];
            if (product >= 0) AddReach(product, first, next);
            else if (product == ALL_PRODUCTS && _kind[i] >= 0)
                foreach (var mover in _kindMovers[_kind[i]]) AddReach(mover, first, next);
        }
        _countriesFrom[count] = next;
        _reachFrom[count] = _reachCount;
        // The news that left no longer need to be held.
        Array.Clear(before, 0, countBefore);
        _newsCount = count;
        FillBuckets();
    }

    private int _reachCount;

    private void EnsureReach(int more)
    {
        if (_reachProduct.Length >= _reachCount + more) return;
        var size = Math.Max(_reachCount + more, 2 * _reachProduct.Length);
        Array.Resize(ref _reachProduct, size);
        Array.Resize(ref _reachSlot, size);
    }

    /// <summary>The additions a news with the countries buffered from <paramref name="first"/> to <paramref name="end"/> makes to one product.</summary>
    private void AddReach(int product, int first, int end)
    {
        var table = _productsByIndex[product];
        var positions = table.positionByCountry;
        EnsureReach(Math.Max(1, end - first));
        var reached = false;
        for (var c = first; c < end; c++)
        {
            var p = positions[_countryBuffer[c]];
            if (p < 0) continue;
            _reachProduct[_reachCount] = product;
            _reachSlot[_reachCount++] = p;
            reached = true;
        }
        if (reached || table.otherPosition < 0) return;
        _reachProduct[_reachCount] = product;
        _reachSlot[_reachCount++] = table.otherPosition;
    }

    private static int[] Grown(int[] buffer, int size)
    {
        Array.Resize(ref buffer, Math.Max(size, 2 * buffer.Length));
        return buffer;
    }

    private void FillBuckets()
    {
        var from = _bucketFrom;
        Array.Clear(from);
        var reachProduct = _reachProduct;
        // Count each product's additions (shifted by one), turn the counts into starts, then fill in
        // list order: each product's bucket lists its additions in the order of the news.
        for (var e = 0; e < _reachCount; e++) from[reachProduct[e] + 1]++;
        for (var t = 1; t < from.Length; t++) from[t] += from[t - 1];
        if (_bucket.Length < _reachCount)
        {
            _bucket = new int[Math.Max(_reachCount, 2 * _bucket.Length)];
            _bucketSlot = new int[_bucket.Length];
        }
        var bucket = _bucket;
        var bucketSlot = _bucketSlot;
        var reachSlot = _reachSlot;
        var reachFrom = _reachFrom;
        for (var i = 0; i < _newsCount; i++)
            for (int e = reachFrom[i], end = reachFrom[i + 1]; e < end; e++)
            {
                // The starts move up as the buckets fill: from[t] ends as the end of bucket t, the start of t + 1.
                var at = from[reachProduct[e]]++;
                bucket[at] = i;
                bucketSlot[at] = reachSlot[e];
            }
        // Shift back: bucket t runs from from[t] to from[t + 1].
        for (var t = from.Length - 1; t > 0; t--) from[t] = from[t - 1];
        from[0] = 0;
    }

    /// <summary>
    /// The product's news factor from the news and boosts last read by <see cref="Take"/>: over the
    /// production table, each country's pressure times its share (<see cref="ProductController.GetCountryForce"/>).
    /// </summary>
    public float GetNewsFactor(ProductTable table, ProductController controller)
    {
        var countries = table.countries;
        var positions = table.positionByCountry;
        var sums = _sums;
        for (var p = 0; p < countries.Length; p++) sums[p] = 0f;

        var countryBuffer = _countryBuffer;
        var smooth = _smooth;
        var kinds = _kind;
        var countriesFrom = _countriesFrom;
        var modifiers = table.modifierByKind;
        var other = table.otherPosition;
        var index = table.index;
        if (_boostedProducts[index])
        {
            // A boost in one of its countries: every news that can reach the product, each country
            // with its own term.
            var boostOf = _boosts;
            var counts = _boostCounts;
            var offset = table.offset;
            for (var p = 0; p < countries.Length; p++) boostOf[p] = BoostsManager.BOOST_STEP * counts[offset + p];
            var newsProducts = _product;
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
            // No boost: each entry of the product's bucket is one addition (see AddReach), and the
            // term is the same for every country the news reaches. With a zero boost m + boost / 10
            // * sign is m + 0 (a zero of the sign of m for a negative m, which leaves it as it is),
            // so s * (m + 0f) is the very same number.
            var bucket = _bucket;
            var bucketSlot = _bucketSlot;
            for (int n = _bucketFrom[index], end = _bucketFrom[index + 1]; n < end; n++)
            {
                var i = bucket[n];
                var kind = kinds[i];
                sums[bucketSlot[n]] += smooth[i] * ((kind < 0 ? 0f : modifiers[kind]) + 0f);
            }
        }

        float factor = 0f;
        var forces = controller.GetForcesByPosition(countries);
        for (var p = 0; p < countries.Length; p++) factor += sums[p] * forces[p];
        return factor;
    }

    /// <summary>
    /// Counts the running boosts of each product's production countries (a boost in a country its
    /// table does not list, or of a product the balance lacks, moves nothing). A country's boost
    /// level is <see cref="BoostsManager.BOOST_STEP"/> times its count, as <see cref="BoostsManager.GetCountryBoost"/> gives it.
    /// </summary>
    private void TakeBoosts(List<BoostProductionData> boosts)
    {
        if (_anyBoostCounted)
        {
            Array.Clear(_boostCounts);
            Array.Clear(_boostedProducts);
            _anyBoostCounted = false;
        }
        foreach (var boost in boosts)
        {
            if (ProductIndexOf(boost.productKey) is not (>= 0 and var index)) continue;
            var table = _productsByIndex[index];
            var country = IdOf(_countryIdsByInstance, _countryIds, boost.countryKey);
            if (country < 0 || table.positionByCountry[country] is not (>= 0 and var position)) continue;
            _boostCounts[table.offset + position]++;
            _boostedProducts[index] = true;
            _anyBoostCounted = true;
        }
    }
}
