using Vestra.Game.Core;
using Vestra.Game.Platform;

namespace Vestra.Bench;

/// <summary>
/// The floor of a day turn: only its arithmetic, on plain arrays made once from the balance. The
/// 24 products' news factor (each running news's strength of the day over the producing countries
/// it reaches, each country's pressure times its share), the price and the trend with their
/// rounding to 0.001, the 100-day price history shifted by one, the running news aged (one draw
/// each), and the dice of the day's new news (438 throws) on the same seeded source the game uses.
/// Nothing is looked up by name, nothing is allocated, no event is raised, no news is created.
/// <see cref="DayTurnBenchmark"/> runs it beside the real turn: their ratio is how far the turn is from it.
/// </summary>
public sealed class TurnFloor
{
    public const int NEWS = 30;
    public const int THROWS = 438;
    private const int HISTORY = 100;

    private readonly IRandomSource _random = new SeededRandom(1);
    private readonly int _products;
    private readonly float[][] _shares;          // product → the share of each production country
    private readonly int[][] _countryOf;         // product → the country number of each position
    private readonly float[][] _modifier;        // product → news → the news's kind modifier on it (0: not moved)
    private readonly int[][] _newsCountries;     // news → its 1 to 3 country numbers
    private readonly int[] _period = new int[NEWS];
    private readonly int[] _turn = new int[NEWS];
    private readonly float[] _strength = new float[NEWS];
    private readonly float[] _shift = new float[NEWS];
    private readonly float[] _smooth = new float[NEWS];
    private readonly float[] _sums = new float[64];
    private readonly float[] _trend;
    private readonly float[] _trendCost;
    private readonly float[] _baseCost;
    private readonly float[][] _history;
    private readonly int[] _position = new int[256];

    public TurnFloor()
    {
        var balance = new Balance();
        var products = balance.GetDefProducts().Values.ToArray();
        var countries = new Dictionary<string, int>();
        int Country(string key) => countries.TryGetValue(key, out var id) ? id : countries[key] = countries.Count;
        _products = products.Length;
        _shares = products.Select(p =>
        {
            var sum = p.production.Values.Sum();
            return p.production.Values.Select(v => v / sum).ToArray();
        }).ToArray();
        _countryOf = products.Select(p => p.production.Keys.Select(Country).ToArray()).ToArray();
        var random = new Random(7);
        var kinds = balance.GetDefModifiers().Values.ToArray();
        var allCountries = countries.Keys.ToArray();
        _newsCountries = new int[NEWS][];
        _modifier = products.Select(_ => new float[NEWS]).ToArray();
        var productKeys = balance.GetDefProducts().Keys.ToArray();
        for (var n = 0; n < NEWS; n++)
        {
            var kind = kinds[random.Next(kinds.Length)];
            // Two news in three move every product of their kind, the others one of them.
            var one = random.Next(3) == 0 ? kind.products.GetAt(random.Next(kind.products.Count)).Key : null;
            for (var p = 0; p < _products; p++)
                if ((one == null || one == productKeys[p]) && kind.products.TryGetValue(productKeys[p], out var percent))
                    _modifier[p][n] = percent / 100f;
            _newsCountries[n] = Enumerable.Range(0, random.Next(1, 4)).Select(_ => Country(allCountries[random.Next(allCountries.Length)])).Distinct().ToArray();
            _period[n] = random.Next(7, 29);
            _turn[n] = random.Next(0, _period[n]);
            _strength[n] = 0.1f + 4f * random.NextSingle();
        }
        _baseCost = products.Select(p => p.baseCost).ToArray();
        _trendCost = products.Select(p => p.baseCost).ToArray();
        _trend = new float[_products];
        _history = products.Select(p => Enumerable.Repeat(p.baseCost, HISTORY).ToArray()).ToArray();
    }

    /// <summary>One day.</summary>
    public float Turn()
    {
        var random = _random;
        for (var n = 0; n < NEWS; n++)
        {
            // The news age; one that ends starts again (the floor keeps 30 running).
            if (++_turn[n] > _period[n]) _turn[n] = 0;
            _shift[n] = random.Range(0.8f, 1f);
            float p = _period[n];
            _smooth[n] = _shift[n] * _strength[n] * ((MathF.Sin((_turn[n] - p * 0.25f) * MathF.PI / (p * 0.5f)) + 1f) * 0.5f);
        }

        float last = 0;
        for (var product = 0; product < _products; product++)
        {
            var countryOf = _countryOf[product];
            var position = _position;
            for (var c = 0; c < countryOf.Length; c++)
            {
                position[countryOf[c]] = c + 1;
                _sums[c] = 0;
            }
            var modifier = _modifier[product];
            for (var n = 0; n < NEWS; n++)
            {
                var m = modifier[n];
                if (m == 0) continue;
                var s = _smooth[n];
                var reached = false;
                foreach (var country in _newsCountries[n])
                {
                    var at = position[country] - 1;
                    if (at < 0) continue;
                    _sums[at] += s * m;
                    reached = true;
                }
                if (!reached) _sums[countryOf.Length - 1] += s * m;
            }
            float factor = 0;
            var shares = _shares[product];
            for (var c = 0; c < countryOf.Length; c++)
            {
                factor += _sums[c] * shares[c];
                position[countryOf[c]] = 0;
            }

            var trendCost = _trendCost[product];
            var price = factor >= 0 ? trendCost * (1f + factor) : trendCost / (1f + MathF.Abs(factor));
            var history = _history[product];
            Array.Copy(history, 1, history, 0, HISTORY - 1);
            history[HISTORY - 1] = MathF.Round(price * 1000f, MidpointRounding.ToEven) / 1000f;
            float target = trendCost < _baseCost[product] * 0.25f ? 1f : trendCost > _baseCost[product] * 5f ? -1f : random.Range(-1f, 1f);
            _trend[product] = (target + _trend[product] * 9f) / 10f;
            _trendCost[product] = MathF.Round(trendCost * (_trend[product] / 100f + 1f) * 1000f, MidpointRounding.ToEven) / 1000f;
            last += history[HISTORY - 1];
        }

        var hits = 0;
        for (var t = 0; t < THROWS; t++)
            if (random.Range(0f, 130f) < 4f) hits++;
        return last + hits;
    }
}
