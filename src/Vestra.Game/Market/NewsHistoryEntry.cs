namespace Vestra.Game.Market;

/// <summary>
/// A news as it began, kept after it ends so that a price chart can say which news moved the
/// price on a day (<see cref="NewsManager.GetHistory(string)"/>).
/// </summary>
public sealed class NewsHistoryEntry
{
    /// <summary>The day the news began (the day turn that published it).</summary>
    public int day;
    public string newsKey = "";
    /// <summary>The one product the news moves; empty when it moves every product of its kind.</summary>
    public string productKey = "";
    public List<string> countries;
    public int period;
    public float strength;

    public NewsHistoryEntry() => countries = new();

    public NewsHistoryEntry(int day, NewsData news)
    {
        this.day = day;
        newsKey = news.newsKey;
        productKey = news.productKey ?? "";
        // The news's own list: a news's countries are set while it is made and never change after
        // (the history keeps the news as it began, and a copy would be two more objects a news).
        countries = news.countries;
        period = news.period;
        strength = news.strength;
    }

    /// <summary>The news as it was on its first day (for the news popup).</summary>
    public NewsData ToNews()
    {
        var news = new NewsData(newsKey, productKey.Length == 0 ? null : productKey, period, strength);
        foreach (var country in countries) news.AddCountry(country);
        return news;
    }
}
