namespace Vestra.Game.Market;

/// <summary>A production boost bought with ingots for one country and product.</summary>
public sealed partial class BoostProductionData
{
    public int bars;
    public string countryKey = "";
    public string productKey = "";
    public int period;
    public int turn;

    public BoostProductionData() { }

    public BoostProductionData(string countryKey, string productKey, int bars, int period)
    {
        this.countryKey = countryKey;
        this.productKey = productKey;
        this.bars = bars;
        this.period = period;
        turn = 0;
    }

    public int GetBars() => bars;
    public string GetCountryKey() => countryKey;
    public string GetProductKey() => productKey;
    public int GetPeriod() => period;

    /// <summary>Days left: counts down from the period to 0 over the turns.</summary>
    public int GetDaysLeft() => period - turn;

    public void MakeTurn() => turn++;
    public bool isExpired() => period - turn < 0;
    public bool isFirstDay() => turn == 0;
}
