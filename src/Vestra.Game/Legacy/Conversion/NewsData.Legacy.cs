using Vestra.Game.Legacy;

namespace Vestra.Game.Market;

public sealed partial class NewsData
{
    /// <summary>The previous version's running news; whether an analyst found it is not kept.</summary>
    public NewsData(NewsItem item)
    {
        newsKey = item.newsKey ?? "";
        productKey = item.productKey ?? "";
        countries = item.countries is null ? new List<string>() : new List<string>(item.countries);
        period = item.period;
        turn = item.turn;
        strength = item.strength;
        randomShift = item.randomShift;
    }
}
