namespace Vestra.Game.Market;

/// <summary>
/// Running news: aging, creation and their pressure on prices.
/// MINIMAL BODY: creates no news and exerts no pressure yet; the news work fills these in.
/// </summary>
public sealed class NewsManager
{
    private readonly List<NewsData> _allNews;
    private readonly Balance _balance;

    public event Action? ChangeNewsEvent;

    public NewsManager(List<NewsData> newsDatas, Balance balance)
    {
        _allNews = newsDatas;
        _balance = balance;
    }

    public List<NewsData> GetAll() => _allNews;

    /// <summary>Ages the running news (day turn). Minimal: nothing ages yet.</summary>
    public void MakeOldNewsTurn() { }

    /// <summary>Creates the day's news and raises <see cref="ChangeNewsEvent"/>. Minimal: creates none.</summary>
    public void AddNewNews() => RaiseChangeNewsEvent();

    public void RaiseChangeNewsEvent() => ChangeNewsEvent?.Invoke();

    /// <summary>The news pressure of a country on a product, weighted by its share. Minimal: 0.</summary>
    public float GetDeltaForce(string countryKey, string productKey) => 0f;
}
