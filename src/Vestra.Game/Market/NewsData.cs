namespace Vestra.Game.Market;

/// <summary>One running news. An empty <see cref="productKey"/> means it moves every product of its kind.</summary>
public sealed partial class NewsData
{
    public string newsKey = "";
    public string productKey = "";
    public List<string> countries = new();
    public int period;
    public int turn;
    public float strength;
    public float randomShift;

    public NewsData() { }

    public NewsData(string newsKey, string? productKey, int period, float strength)
    {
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
    public bool ContainCountry(string countryKey) => countries.Contains(countryKey);
    public bool ForAllProducts() => string.IsNullOrEmpty(productKey);
    public bool IsExpired() => period < turn;
    public void SetExired() => turn = period + 1;
    public bool IsLastNews() => turn == 0;
    // The aging, damping and display rules belong to the news subsystem and are added there.
}
