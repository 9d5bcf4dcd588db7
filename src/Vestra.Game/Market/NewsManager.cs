using System.Collections.Immutable;

namespace Vestra.Game.Market;

/// <summary>
/// The running news: creates them at the end of a day turn, ages them at the start of the next,
/// and turns them into the daily pressure on every product's price in every producing country.
/// </summary>
/// <remarks>
/// Each day every kind of news (the keys of the modifier table, in table order) is tried once,
/// country by country; a kind yields at most one news a day, in one country (one-product kinds)
/// or one or two. The pressure side reads the news, the modifier table, the product controllers
/// and the boosts and changes nothing.
/// </remarks>
public sealed class NewsManager
{
    /// <summary>Half-width of the random base factor of a strength.</summary>
    public const float STRENGTH_DELTA = 0.3f;

    /// <summary>Weight of each strength level 1 to 16 (index 0 is not a level).</summary>
    public static readonly ImmutableArray<int> STRENGTH_CHANCE =
        [0, 50, 200, 500, 800, 2000, 1000, 700, 600, 550, 450, 400, 350, 300, 250, 200, 100];

    /// <summary>The sum of the weights of levels 1 to 16.</summary>
    public const int STRENGTH_CHANCE_SUM = 8450;

    /// <summary>Shortest duration of a news, in days.</summary>
    public const int MIN_NEWS_PERIOD = 7;

    /// <summary>Base of the longest duration, in days (see <see cref="GetMaxNewsDuration"/>).</summary>
    public const int MAX_NEWS_PERIOD = 25;

    /// <summary>Strong news (strength as a percent above this) last a week longer.</summary>
    public const double STRONG_NEWS_PERCENT = 0.3;
    public const int STRONG_NEWS_EXTRA_DAYS = 7;

    /// <summary>The chance-table key of kinds that can happen in every country.</summary>
    public const string ALL_COUNTRIES = "all";
    /// <summary>"all" kinds use this kind's country list, each with the "all" weight times <see cref="ALL_WEIGHT_FACTOR"/>.</summary>
    public const string EARTHQUAKE = "earthquake";
    public const float ALL_WEIGHT_FACTOR = 20f;

    public const string TUTORIAL_NEWS = "frost";
    public const string TUTORIAL_COUNTRY = "china";

    /// <summary>The products whose strength levels stand for a news that moves all its products.</summary>
    public const string AGRICULTURE_PRODUCT = "wheat";
    public const string INDUSTRY_PRODUCT = "aluminium";

    private readonly List<NewsData> _news;
    private readonly OrderedDictionary<string, DefNewsChance> _chances;
    private readonly OrderedDictionary<string, DefNewsModifier> _modifiers;
    private readonly string[] _allNews;
    private readonly NewsPressure _pressure;
    /// <summary>Per kind (in <see cref="_allNews"/> order): the countries it is tried in and their weights.</summary>
    private readonly KindDice?[] _dice;
    /// <summary>Per kind: the products of its modifier table in table order (none without a table).</summary>
    private readonly string[][] _kindProducts;
    /// <summary>Per kind: the price lookups of those products (null for a product the balance lacks).</summary>
    private readonly NewsPressure.ProductTable?[][] _kindTables;

    /// <summary>Raised when the list of running news has changed (or should be shown again).</summary>
    public event Action? ChangeNewsEvent;

    private readonly TradingGame _game;

    public NewsManager(TradingGame game, List<NewsData> newsDatas, Balance balance)
    {
        _game = game;
        _news = newsDatas;
        // A hand-edited or damaged save can hold null entries; they would stop every day turn.
        _news.RemoveAll(n => n is null);
        _chances = balance.GetDefChances();
        _modifiers = balance.GetDefModifiers();
        _allNews = _modifiers.Keys.ToArray();
        _pressure = new NewsPressure(balance, _allNews);
        _dice = new KindDice?[_allNews.Length];
        _kindProducts = new string[_allNews.Length][];
        _kindTables = new NewsPressure.ProductTable?[_allNews.Length][];
        for (var k = 0; k < _allNews.Length; k++)
        {
            _dice[k] = BuildDice(_allNews[k]);
            _kindProducts[k] = _modifiers.TryGetValue(_allNews[k], out var modifier) ? modifier.products.Keys.ToArray() : [];
            _kindTables[k] = _kindProducts[k].Select(_pressure.GetProduct).ToArray();
            if (_dice[k] is { } dice)
                foreach (var product in _kindProducts[k])
                    if (_pressure.GetProduct(product) is { } table) dice.ProducersOf(table);
        }
    }

    /// <summary>The running news, by reference, oldest first.</summary>
    public List<NewsData> GetAll() => _news;

    public void RaiseChangeNewsEvent() => ChangeNewsEvent?.Invoke();

    // ---- Generation ----

    /// <summary>Ages the running news by one day and removes the ones that have expired.</summary>
    public void MakeOldNewsTurn()
    {
        for (var i = _news.Count - 1; i >= 0; i--)
            if (_news[i].MakeTurn(_game.Random)) _news.RemoveAt(i);
    }

    /// <summary>Tries every kind of news once and appends what the dice allow; then raises <see cref="ChangeNewsEvent"/>.</summary>
    public void AddNewNews()
    {
        // The exchange, the upgrades and the random source cannot change while the news are made:
        // the dice's range is the same for every throw of the call (taken at the first throw), and
        // the few hundred throws go to the source directly.
        float range = float.NaN;
        var random = _game.Random;
        for (var k = 0; k < _allNews.Length; k++)
        {
            var news = TryCreateNews(k, random, ref range);
            if (news is null) continue;

            news.SetStrength(GetRandomNewsStrength());
            int maxDuration = GetMaxNewsDuration();
            int period = _game.Random.Range(MIN_NEWS_PERIOD, maxDuration);
            if ((double)StrengthToPercent(GetNewsMaxStrength(news)) > STRONG_NEWS_PERCENT)
                period += STRONG_NEWS_EXTRA_DAYS;
            news.SetPeriod(Math.Min(period, maxDuration));
            _news.Add(news);
            _game.Published(news);
            Remember(news);
        }
        RaiseChangeNewsEvent();
    }

    /// <summary>The countries a kind is tried in, their numbers in the price lookups, and the weight of each.</summary>
    private sealed record KindDice(string[] countries, int[] countryIds, float[] weights)
    {
        /// <summary>Every position, in order.</summary>
        public readonly int[] all = Enumerable.Range(0, countries.Length).ToArray();

        // Per product (by index): the positions of the countries that produce it; made with the game
        // for the kind's own products, on first use for any other.
        private int[]?[] _producers = [];

        public int[] ProducersOf(NewsPressure.ProductTable product)
        {
            if (product.index >= _producers.Length) Array.Resize(ref _producers, product.index + 1);
            return _producers[product.index] ??= Producing(product);
        }

        // Apart from ProducersOf: the lambda's captured product would be allocated on every call there.
        private int[] Producing(NewsPressure.ProductTable product) => all.Where(i => product.IsProducedByCountry(countryIds[i])).ToArray();
    }

    /// <summary>
    /// The countries a kind is tried in, in table order: the "earthquake" countries for an "all"
    /// kind, otherwise its own; null (nothing to try) when the kind or the list is missing. The
    /// weights are those of <see cref="IsPossibleCountryHasNews"/>.
    /// </summary>
    private KindDice? BuildDice(string newsKey)
    {
        if (!_chances.TryGetValue(newsKey, out var chance)) return null;
        var table = chance.country;
        string[] countries;
        if (!table.ContainsKey(ALL_COUNTRIES)) countries = table.Keys.ToArray();
        else if (_chances.TryGetValue(EARTHQUAKE, out var master)) countries = master.country.Keys.ToArray();
        else return null;

        var ids = new int[countries.Length];
        var weights = new float[countries.Length];
        for (var i = 0; i < countries.Length; i++)
        {
            ids[i] = _pressure.GetCountryId(countries[i]);
            weights[i] = GetCountryWeight(table, countries[i]);
        }
        return new KindDice(countries, ids, weights);
    }

    /// <summary>The product draw and the country dice of one kind: a news with its countries, or null.</summary>
    private NewsData? TryCreateNews(int kind, IRandomSource random, ref float range)
    {
        var newsKey = _allNews[kind];
        // IsOneProductNews and GetRandomProduct over the kind's product list, with the same draws.
        var products = _kindProducts[kind];
        bool one = products.Length == 1;
        var drawn = one ? 0 : random.Range(0, 100) <= 49 && products.Length > 0 ? random.Range(0, products.Length) : -1;
        var product = drawn < 0 ? null : products[drawn];

        var dice = _dice[kind];
        if (dice is null) return null;

        NewsPressure.ProductTable? producers = null;
        if (product is not null)
        {
            producers = _kindTables[kind][drawn];
            // A product the balance does not hold fails here as it would when looked up.
            if (producers is null) _game.productsManager.GetProductController(product);
        }

        // The positions tried: every country of the kind, or those that produce the news's product.
        var tried = producers is null ? dice.all : dice.ProducersOf(producers);
        if (tried.Length == 0) return null;
        if (float.IsNaN(range)) range = GetDiceRange();
        // A one-product kind happens in one country, the others in one or two.
        Span<int> hits = stackalloc int[2];
        hits = hits[..(one ? 1 : 2)];
        var found = random is SeededRandom seeded
            ? seeded.Throw(range, dice.weights, tried, hits)
            : Throw(random, range, dice.weights, tried, hits);
        if (found == 0) return null;

        var news = new NewsData(newsKey, product, 0, 0, new List<string>(found));
        for (var h = 0; h < found; h++) news.AddCountry(dice.countries[hits[h]]);
        return news;
    }

    /// <summary><see cref="SeededRandom.Throw"/> on any random source, draw for draw.</summary>
    private static int Throw(IRandomSource random, float range, float[] weights, int[] positions, Span<int> hits)
    {
        var found = 0;
        foreach (var position in positions)
        {
            if (!(random.Range(0f, range) < weights[position])) continue;
            hits[found++] = position;
            if (found == hits.Length) break;
        }
        return found;
    }

    /// <summary>The tutorial's scripted news: a frost in China on every product the frost moves, for a week.</summary>
    public void AddTutorialNews()
    {
        var news = new NewsData(TUTORIAL_NEWS, null, MIN_NEWS_PERIOD, GetRandomNewsStrength());
        news.AddCountry(TUTORIAL_COUNTRY);
        _news.Add(news);
        _game.Published(news);
        Remember(news);
        RaiseChangeNewsEvent();
    }

    // ---- History ----

    /// <summary>How many days of begun news the history keeps (the price chart's span).</summary>
    public const int HISTORY_DAYS = ProductData.MAX_SAVED_COSTS;

    /// <summary>The begun news of the history that move <paramref name="productKey"/>, oldest first.</summary>
    public IEnumerable<NewsHistoryEntry> GetHistory(string productKey) =>
        _game.data.newsHistory.Where(h => GetDirection(h.newsKey, h.productKey, productKey) != 0);

    private void Remember(NewsData news)
    {
        var history = _game.data.newsHistory;
        var day = _game.GetDay();
        history.Add(new NewsHistoryEntry(day, news));
        TrimHistory(history, day);
    }

    /// <summary>Leaves out the history's news that began more than <see cref="HISTORY_DAYS"/> days before <paramref name="day"/>.</summary>
    internal static void TrimHistory(List<NewsHistoryEntry> history, int day)
    {
        // A loop rather than FindIndex: its predicate would capture the day, a closure every news.
        var first = 0;
        while (first < history.Count && history[first].day <= day - HISTORY_DAYS) first++;
        if (first > 0) history.RemoveRange(0, first);
    }

    /// <summary>
    /// Which way a news of <paramref name="newsKey"/> (on <paramref name="newsProduct"/>, or on every
    /// product of its kind when that is empty) pushes the price of <paramref name="productKey"/>:
    /// 1 up, -1 down, 0 not at all. A news reaches every product of its kind, through the producing
    /// countries or through "other countries".
    /// </summary>
    public int GetDirection(string newsKey, string? newsProduct, string productKey)
    {
        if (!string.IsNullOrEmpty(newsProduct) && newsProduct != productKey) return 0;
        var m = GetModifier(newsKey, productKey);
        return m > 0 ? 1 : m < 0 ? -1 : 0;
    }

    /// <summary>The products a news moves, each with its direction (1 up, -1 down), in product-table order.</summary>
    public List<(string productKey, int direction)> GetMovedProducts(string newsKey, string? newsProduct)
    {
        var moved = new List<(string, int)>();
        foreach (var controller in _game.productsManager.GetProductControllers())
        {
            var direction = GetDirection(newsKey, newsProduct, controller.GetKey());
            if (direction != 0) moved.Add((controller.GetKey(), direction));
        }
        return moved;
    }

    /// <summary>Dismisses a news: it counts as expired and leaves the list.</summary>
    public void RemoveNews(NewsData newsData)
    {
        newsData.SetExpired();
        _news.Remove(newsData);
        RaiseChangeNewsEvent();
    }

    /// <summary>
    /// The neighbour of <paramref name="current"/> in the list, wrapping round at both ends
    /// (a news not in the list counts as standing before the first). Null when no news runs.
    /// </summary>
    public NewsData? GetNextNews(NewsData current, bool toRight)
    {
        if (_news.Count == 0) return null;
        int i = _news.IndexOf(current);
        if (toRight)
        {
            i++;
            if (i >= _news.Count) i = 0;
        }
        else
        {
            i--;
            if (i < 0) i = _news.Count - 1;
        }
        return _news[i];
    }

    /// <summary>True when the kind moves exactly one product.</summary>
    public bool IsOneProductNews(string newsKey) =>
        _modifiers.TryGetValue(newsKey, out var modifier) && modifier.products.Count == 1;

    /// <summary>One product of the kind's modifier table, chosen uniformly; null when it lists none.</summary>
    public string? GetRandomProduct(string newsKey)
    {
        if (!_modifiers.TryGetValue(newsKey, out var modifier) || modifier.products.Count == 0) return null;
        return modifier.products.GetAt(_game.Random.Range(0, modifier.products.Count)).Key;
    }

    /// <summary>One throw of the dice: does a news of this kind happen in the country today?</summary>
    public bool IsPossibleCountryHasNews(string countryKey, string newsKey) =>
        _game.Random.Range(0f, GetDiceRange()) < GetCountryWeight(_chances[newsKey].country, countryKey);

    /// <summary>A country's weight in a kind's chance table: the "all" weight times 20 when the table has one.</summary>
    private float GetCountryWeight(OrderedDictionary<string, float> table, string countryKey) =>
        table.TryGetValue(ALL_COUNTRIES, out var all) ? all * ALL_WEIGHT_FACTOR : table.GetValueOrDefault(countryKey);

    /// <summary>The range the dice are thrown in: wider on later exchanges, narrower with the news-amount upgrade.</summary>
    private float GetDiceRange() =>
        (_game.exchangesManager.GetCurrentDefExchange().accessOrder / 10f + 1f) * 130f
        * (1f - _game.upgradeManager.GetValue(UpgradeType.NEWS_AMOUNT_PLUS));

    /// <summary>
    /// A new news's strength: a base factor in [0.4, 1] times a level from 1 to 16 (5 the most
    /// likely), scaled by the current exchange and the strength upgrades.
    /// </summary>
    public float GetRandomNewsStrength()
    {
        float factor = _game.Random.Range(1f - STRENGTH_DELTA, STRENGTH_DELTA + 1f) - 0.3f;
        int r = _game.Random.Range(1, STRENGTH_CHANCE_SUM);
        int level = 1;
        int sum = 0;
        for (var i = 1; i < STRENGTH_CHANCE.Length; i++)
        {
            sum += STRENGTH_CHANCE[i];
            if (r < sum)
            {
                level = i;
                break;
            }
        }

        var game = _game;
        float bonus = 1f + game.upgradeManager.GetValue(UpgradeType.NEWS_STRENGTH_PLUS)
            + game.missionsManager.GetInsideValue(UpgradeType.NEWS_STRENGTH_PLUS);
        return factor * level * game.exchangesManager.GetCurrentDefExchange().strengthMultiplyer * bonus;
    }

    /// <summary>The longest duration of a news: 28 days, shortened by the duration upgrade.</summary>
    public int GetMaxNewsDuration()
    {
        float value = MAX_NEWS_PERIOD * 1.15f * (_game.upgradeManager.GetValue(UpgradeType.NEWS_DURATION_MINUS) + 1f);
        return (int)value;
    }

    /// <summary>The kind's effect factor on a product (percent / 100, sign = direction); 0 when it does not list it.</summary>
    public float GetModifier(string newsKey, string? productKey)
    {
        if (productKey is null || !_modifiers.TryGetValue(newsKey, out var modifier)) return 0f;
        return modifier.products.TryGetValue(productKey, out var percent) ? percent / 100f : 0f;
    }

    /// <summary>The news's strength on one product, regardless of direction.</summary>
    public float GetNewsStrengthLevel(NewsData newsData, string productKey) =>
        newsData.GetConstantStrength() * MathF.Abs(GetModifier(newsData.GetKey(), productKey));

    /// <summary>The news's strength on its product, or for an all-products news the larger of its wheat and aluminium levels.</summary>
    public float GetNewsMaxStrength(NewsData newsData)
    {
        if (!newsData.ForAllProducts()) return GetNewsStrengthLevel(newsData, newsData.GetProductKey());
        return MathF.Max(GetNewsStrengthLevel(newsData, AGRICULTURE_PRODUCT), GetNewsStrengthLevel(newsData, INDUSTRY_PRODUCT));
    }

    /// <summary>A strength mapped into [0, 1) for display and for the strong-news test.</summary>
    public float StrengthToPercent(float value) => MathF.Atan(MathF.Pow(value, 0.7f)) * 0.63661975f;

    // ---- Pressure on prices ----

    /// <summary>True when at least one of the news's countries produces the product.</summary>
    public bool IsNewsAffectGoods(NewsData news, string productKey) =>
        IsNewsAffectGoods(news, _game.productsManager.GetProductController(productKey));

    private static bool IsNewsAffectGoods(NewsData news, ProductController controller)
    {
        foreach (var country in news.GetCountries())
            if (controller.IsProducedByCountry(country)) return true;
        return false;
    }

    /// <summary>
    /// The pressure of the running news on a product in a country. A news reaches "other countries"
    /// when none of its countries produces the product. A boost in the country strengthens each
    /// news that reaches it in the news's own direction.
    /// </summary>
    public float GetTotalNewsStrength(string countryKey, string productKey)
    {
        bool otherCountries = countryKey == ProductController.OTHER_COUNTRIES;
        var controller = otherCountries ? _game.productsManager.GetProductController(productKey) : null;
        float boost = _game.boostsManager.GetCountryBoost(countryKey, productKey);
        float sum = 0f;
        foreach (var news in _news)
        {
            // This runs for every product and producing country each day: the cheap tests first.
            var newsProduct = news.productKey;
            if (!string.IsNullOrEmpty(newsProduct) && newsProduct != productKey) continue;
            bool reachesCountry = news.countries.Contains(countryKey)
                || (controller is not null && !IsNewsAffectGoods(news, controller));
            if (!reachesCountry) continue;

            float s = news.GetSmoothNewsStrength();
            float m = GetModifier(news.GetKey(), productKey);
            float sign = m >= 0 ? 1f : -1f;
            sum += s * (m + boost / 10f * sign);
        }
        return sum;
    }

    /// <summary>
    /// A product's news factor of the day: <see cref="GetDeltaForce"/> summed over its production
    /// table, in table order, computed in one walk over the running news.
    /// </summary>
    public float GetNewsFactor(ProductController controller)
    {
        TakeNewsForPrices();
        return GetTakenNewsFactor(controller);
    }

    /// <summary>
    /// Every product's news factor (<see cref="GetNewsFactor"/>) from one read of the running news,
    /// by product key: for a view that shows them all.
    /// </summary>
    public void GetNewsFactors(IDictionary<string, float> factors)
    {
        TakeNewsForPrices();
        foreach (var controller in _game.productsManager.GetProductControllers())
            factors[controller.GetKey()] = GetTakenNewsFactor(controller);
    }

    /// <summary>Reads the running news for a series of <see cref="GetTakenNewsFactor"/> calls (the day's price step).</summary>
    internal void TakeNewsForPrices() => _pressure.Take(_news, _game.boostsManager.GetBoosts());

    /// <summary>A product's news factor from the news read by the last <see cref="TakeNewsForPrices"/>.</summary>
    internal float GetTakenNewsFactor(ProductController controller)
    {
        // The controller keeps its lookups (its product does not change): no search by key each day.
        var table = controller.pressureTable ??= _pressure.GetProduct(controller.GetKey());
        if (table is null)
        {
            float s = 0;
            foreach (var country in controller.GetProduction().Keys) s += GetDeltaForce(country, controller.GetKey());
            return s;
        }
        return _pressure.GetNewsFactor(table, controller);
    }

    /// <summary>The country's term of a product's daily news factor: its pressure times its production share.</summary>
    public float GetDeltaForce(string countryKey, string productKey) =>
        GetTotalNewsStrength(countryKey, productKey)
        * _game.productsManager.GetProductController(productKey).GetCountryForce(countryKey);

    /// <summary>The country's term as the price change in percent that it alone would cause.</summary>
    public float GetDeltaForceVisualPercent(string countryKey, string productKey) => DeltaToPercent(GetDeltaForce(countryKey, productKey));

    /// <summary>A news factor as a price change in percent: a rise multiplies by 1 + f, a fall divides by 1 + |f|.</summary>
    public static float DeltaToPercent(float f) => f < 0 ? 100f / (1f - f) - 100f : f * 100f;

    /// <summary>
    /// The modifier that gives a news's direction: its product's, or for an all-products news the
    /// largest rise of its kind, or without a rise its largest fall.
    /// </summary>
    public float GetNewsMaxStrengthModifier(string newsKey, string? productKey)
    {
        if (!string.IsNullOrEmpty(productKey)) return GetModifier(newsKey, productKey);
        float a = 0f, b = 0f;
        if (_modifiers.TryGetValue(newsKey, out var modifier))
            foreach (var percent in modifier.products.Values)
            {
                float m = percent / 100f;
                a = MathF.Max(a, m);
                b = MathF.Min(b, m);
            }
        return a != 0f ? a : b;
    }

    /// <summary>The direction of a news's current movement (only the sign matters): growing or fading, up or down.</summary>
    public float GetNewsRaise(NewsData newsData) =>
        newsData.GetRaise() * GetNewsMaxStrengthModifier(newsData.GetKey(), newsData.GetProductKey());
}
