using System.Globalization;

namespace Vestra.Game.Market;

/// <summary>
/// One running news: a kind, the countries it happens in, one product (or, with an empty
/// <see cref="productKey"/>, every product its kind lists), a strength and a duration.
/// Its effect grows from nothing to a peak in the middle of its life and fades out again.
/// </summary>
public sealed partial class NewsData
{
    /// <summary>Width of the daily damping factor: <see cref="randomShift"/> is drawn from [1 - this, 1].</summary>
    public const float NEWS_STRENGTH_RANDOMSHIFT = 0.2f;

    public string newsKey = "";
    public string productKey = "";
    public List<string> countries;
    public int period;
    public int turn;
    public float strength;
    public float randomShift;

    public NewsData() => countries = new();

    public NewsData(string newsKey, string? productKey, int period, float strength, List<string>? countries = null)
    {
        this.countries = countries ?? new();
        this.newsKey = newsKey;
        this.productKey = productKey ?? "";
        this.period = period;
        this.strength = strength;
        turn = 0;
        randomShift = 0;
    }

    public string GetKey() => newsKey;
    public string GetProductKey() => productKey;
    public List<string> GetCountries() => countries;
    public int GetPeriod() => period;
    public int GetTurn() => turn;
    public float GetConstantStrength() => strength;
    public void SetStrength(float value) => strength = value;
    public void SetPeriod(int value) => period = value;
    public void AddCountry(string countryKey) => countries.Add(countryKey);
    public bool ForAllProducts() => string.IsNullOrEmpty(productKey);
    public bool IsExpired() => period < turn;
    public void SetExpired() => turn = period + 1;

    /// <summary>True when the news appeared in the last day turn and has not aged yet.</summary>
    public bool IsLastNews() => turn == 0;

    /// <summary>One day of aging. True when the news has just expired; otherwise today's damping is drawn.</summary>
    public bool MakeTurn(IRandomSource random)
    {
        turn++;
        if (period < turn) return true;
        randomShift = random.Range(1f - NEWS_STRENGTH_RANDOMSHIFT, 1f);
        return false;
    }

    /// <summary>1 while the effect is growing (first half of the life), -1 while it fades.</summary>
    public float GetRaise() => turn <= period / 2 ? 1f : -1f;

    /// <summary>
    /// Today's effective strength: the drawn strength on a bump that is 0 on the first and last
    /// day and 1 in the middle, damped by today's <see cref="randomShift"/>.
    /// </summary>
    public float GetSmoothNewsStrength()
    {
        // A news without a duration has no life to spread its effect over (and would divide by zero).
        if (period <= 0) return 0f;
        float p = period;
        float bump = (MathF.Sin((turn - p * 0.25f) * MathF.PI / (p * 0.5f)) + 1f) * 0.5f;
        return randomShift * strength * bump;
    }

    /// <summary>
    /// A duration range for display, such as "12-18", spread by the strength around the period and
    /// capped at <paramref name="maxDuration"/> (<see cref="NewsManager.GetMaxNewsDuration"/>).
    /// </summary>
    public string GetNewsDurationShortString(int maxDuration)
    {
        int d = (int)strength % 10;
        int lo = Math.Max(period - d, NewsManager.MIN_NEWS_PERIOD);
        int hi = Math.Min(period + d, maxDuration);
        if (lo == hi) hi = lo + 1;
        return lo.ToString(CultureInfo.InvariantCulture) + "-" + hi.ToString(CultureInfo.InvariantCulture);
    }
}
