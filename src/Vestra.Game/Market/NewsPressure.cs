namespace Vestra.Game.Market;

/// <summary>
/// The day's news factor of every product, computed in one walk over the running news per product
/// instead of one walk per product and producing country.
/// </summary>
/// <remarks>
/// The lookups are built once from the balance, which does not change while a game runs: every
/// country and product as a number, each product's production countries by position, each kind's
/// modifier on each product. <see cref="Take"/> then reads the running news once (their strength of
/// the day, kind, product and countries as numbers, and the additions each makes to each product);
/// the news cannot change while the prices are computed from it. A news's numbers are kept from one
/// call to the next while it runs with the same key, product and countries; its strength of the day
/// and the boosts are read anew by every call. Each country's pressure is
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

    // What the last Take read of each news, and the one before it: a news that runs on keeps its
    // numbers from one day to the next, so only the news published since are looked up by key.
    private Seen[] _seen = [];
    private Seen[] _seenBefore = [];

    // The blocks of numbers of the news read (see Seen), appended as news are first read and
    // copied together now and then to drop the blocks of news that left (Compact).
    private Arena _arena = new();
    private Arena _spareArena = new();

    /// <summary>
    /// Each news's countries as numbers (each country once, only those the balance knows), and what it
    /// adds to when no boost is in play: (product, position) pairs in the order the additions are made
    /// (its countries in order, or "other countries" when it reaches none), for its own product or
    /// each product its kind moves. They depend only on the news and the balance.
    /// </summary>
    private sealed class Arena
    {
        public int[] countries = [];
        public int countriesUsed;
        public int[] reachProduct = [];
        public int[] reachSlot = [];
        public int reachUsed;

        public void Clear() => countriesUsed = reachUsed = 0;

        public void EnsureCountries(int more)
        {
            if (countries.Length < countriesUsed + more)
                Array.Resize(ref countries, Math.Max(countriesUsed + more, 2 * countries.Length));
        }

        /// <summary>Room for at least these many country numbers and additions in all (no more than asked for when it grows).</summary>
        public void Reserve(int countriesSize, int reachSize)
        {
            if (countries.Length < countriesSize) Array.Resize(ref countries, countriesSize);
            if (reachProduct.Length >= reachSize) return;
            Array.Resize(ref reachProduct, reachSize);
            Array.Resize(ref reachSlot, reachSize);
        }

        public void EnsureReach(int more)
        {
            if (reachProduct.Length >= reachUsed + more) return;
            var size = Math.Max(reachUsed + more, 2 * reachProduct.Length);
            Array.Resize(ref reachProduct, size);
            Array.Resize(ref reachSlot, size);
        }
    }

    /// <summary>A news as a Take read it: the instances its numbers were worked out from, and the numbers.</summary>
    private struct Seen
    {
        public NewsData news;
        public string newsKey;
        public string productKey;
        public List<string> countries;
        public int countryCount;
        public int kind;
        public int product;
        /// <summary>Its block of country numbers in the arena.</summary>
        public int countriesFrom, countriesLength;
        /// <summary>Its block of additions in the arena.</summary>
        public int reachFrom, reachLength;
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
        var before = _seenBefore;
        var countBefore = _newsCount;
        if (_seen.Length < count) _seen = new Seen[Math.Max(count, 2 * _seen.Length)];
        if (_smooth.Length < count)
        {
            var size = Math.Max(count, 2 * _smooth.Length);
            _smooth = new float[size];
            _kind = new int[size];
            _product = new int[size];
        }

        // Room for a few weeks of news from the first read on (a news adds a block or two a day).
        if (_arena.reachProduct.Length == 0)
        {
            _arena.Reserve(4 * count + 64, 16 * count + 128);
        }

        var seen = _seen;
        int liveCountries = 0, liveReach = 0;
        var j = 0;
        for (var i = 0; i < count; i++)
        {
            var item = news[i];
            _smooth[i] = item.GetSmoothNewsStrength();
            var k = j;
            while (k < countBefore && !ReferenceEquals(before[k].news, item)) k++;
            if (k < countBefore) j = k + 1;
            if (k < countBefore && IsSame(in before[k], item)) seen[i] = before[k];
            else seen[i] = Read(item);
            _kind[i] = seen[i].kind;
            _product[i] = seen[i].product;
            liveCountries += seen[i].countriesLength;
            liveReach += seen[i].reachLength;
        }
        // The news that left no longer need to be held.
        Array.Clear(before, 0, countBefore);
        _newsCount = count;
        // The blocks of news that left pile up at the front: copied out before the arena would have to grow.
        if (_arena.countriesUsed > _arena.countries.Length * 3 / 4 || _arena.reachUsed > _arena.reachProduct.Length * 3 / 4)
            Compact(liveCountries, liveReach);
        FillBuckets();
    }

    private static bool IsSame(in Seen old, NewsData item) =>
        ReferenceEquals(old.newsKey, item.newsKey) && ReferenceEquals(old.productKey, item.productKey)
        && ReferenceEquals(old.countries, item.countries) && old.countryCount == item.countries.Count;

    /// <summary>Works out a news's numbers, appending its blocks to the arena.</summary>
    private Seen Read(NewsData item)
    {
        var countries = item.countries;
        var read = new Seen
        {
            news = item, newsKey = item.newsKey, productKey = item.productKey, countries = countries, countryCount = countries.Count,
            kind = IdOf(_kindIdsByInstance, _kindIds, item.newsKey),
            product = string.IsNullOrEmpty(item.productKey) ? ALL_PRODUCTS : ProductIndexOf(item.productKey),
        };
        var arena = _arena;
        arena.EnsureCountries(countries.Count);
        var first = arena.countriesUsed;
        var next = first;
        foreach (var country in countries)
        {
            // A country no table names reaches no product's country; a country listed twice is one country.
            var id = IdOf(_countryIdsByInstance, _countryIds, country);
            if (id < 0 || Array.IndexOf(arena.countries, id, first, next - first) >= 0) continue;
            arena.countries[next++] = id;
        }
        arena.countriesUsed = next;
        read.countriesFrom = first;
        read.countriesLength = next - first;

        read.reachFrom = arena.reachUsed;
        if (read.product >= 0) AddReach(read.product, first, next);
        else if (read.product == ALL_PRODUCTS && read.kind >= 0)
            foreach (var mover in _kindMovers[read.kind]) AddReach(mover, first, next);
        read.reachLength = arena.reachUsed - read.reachFrom;
        return read;
    }

    /// <summary>The additions a news with the countries of the arena from <paramref name="first"/> to <paramref name="end"/> makes to one product.</summary>
    private void AddReach(int product, int first, int end)
    {
        var table = _productsByIndex[product];
        var positions = table.positionByCountry;
        var arena = _arena;
        arena.EnsureReach(Math.Max(1, end - first));
        var reached = false;
        for (var c = first; c < end; c++)
        {
            var p = positions[arena.countries[c]];
            if (p < 0) continue;
            arena.reachProduct[arena.reachUsed] = product;
            arena.reachSlot[arena.reachUsed++] = p;
            reached = true;
        }
        if (reached || table.otherPosition < 0) return;
        arena.reachProduct[arena.reachUsed] = product;
        arena.reachSlot[arena.reachUsed++] = table.otherPosition;
    }

    /// <summary>Copies the blocks of the news now running into the spare arena, which becomes the arena.</summary>
    private void Compact(int liveCountries, int liveReach)
    {
        var from = _arena;
        var to = _spareArena;
        to.Clear();
        // As large as the arena, and at least twice what is running, so that it fills slowly again.
        to.Reserve(Math.Max(from.countries.Length, 2 * liveCountries), Math.Max(from.reachProduct.Length, 2 * liveReach));
        for (var i = 0; i < _newsCount; i++)
        {
            ref var read = ref _seen[i];
            to.EnsureCountries(read.countriesLength);
            Array.Copy(from.countries, read.countriesFrom, to.countries, to.countriesUsed, read.countriesLength);
            read.countriesFrom = to.countriesUsed;
            to.countriesUsed += read.countriesLength;
            to.EnsureReach(read.reachLength);
            Array.Copy(from.reachProduct, read.reachFrom, to.reachProduct, to.reachUsed, read.reachLength);
            Array.Copy(from.reachSlot, read.reachFrom, to.reachSlot, to.reachUsed, read.reachLength);
            read.reachFrom = to.reachUsed;
            to.reachUsed += read.reachLength;
        }
        (_arena, _spareArena) = (to, from);
    }

    private void FillBuckets()
    {
        var from = _bucketFrom;
        Array.Clear(from);
        var reachProduct = _arena.reachProduct;
        var reachSlot = _arena.reachSlot;
        var seen = _seen;
        // Count each product's additions (shifted by one), turn the counts into starts, then fill in
        // list order: each product's bucket lists its additions in the order of the news.
        var total = 0;
        for (var i = 0; i < _newsCount; i++)
        {
            for (int e = seen[i].reachFrom, end = e + seen[i].reachLength; e < end; e++) from[reachProduct[e] + 1]++;
            total += seen[i].reachLength;
        }
        for (var t = 1; t < from.Length; t++) from[t] += from[t - 1];
        if (_bucket.Length < total)
        {
            _bucket = new int[Math.Max(total, 2 * _bucket.Length)];
            _bucketSlot = new int[_bucket.Length];
        }
        var bucket = _bucket;
        var bucketSlot = _bucketSlot;
        for (var i = 0; i < _newsCount; i++)
            for (int e = seen[i].reachFrom, end = e + seen[i].reachLength; e < end; e++)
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

        var countryBuffer = _arena.countries;
        var seen = _seen;
        var smooth = _smooth;
        var kinds = _kind;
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
                for (int c = seen[i].countriesFrom, to = c + seen[i].countriesLength; c < to; c++)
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
