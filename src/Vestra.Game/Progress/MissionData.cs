using System.Text.Json.Serialization;

namespace Vestra.Game.Progress;

public enum MissionState
{
    WAIT = 0,
    STARTED = 1,
    /// <summary>Only in states converted from the previous version; such a mission no longer advances.</summary>
    FINISHED = 2,
}

public enum MissionCoinForMoneyType
{
    Coins = 0,
    Ingots = 1,
}

/// <summary>The grade of a closed order or investing mission.</summary>
public enum MissionResultType
{
    LOW = 0,
    MEDIUM = 1,
    HIGH = 2,
    FAIL = 3,
}

/// <summary>
/// Fields every mission has; they come first in each mission record's document. A mission is
/// offered (<see cref="MissionState.WAIT"/>), then accepted (<see cref="MissionState.STARTED"/>);
/// <see cref="turn"/> counts day turns since the offer appeared, not since it was accepted.
/// </summary>
public abstract partial class MissionData
{
    [JsonPropertyOrder(-1)] public MissionState state;
    [JsonPropertyOrder(-1)] public int period;
    [JsonPropertyOrder(-1)] public int turn;
    [JsonPropertyOrder(-1)] public int adsWatched;

    protected MissionData() { }

    protected MissionData(int period)
    {
        state = MissionState.WAIT;
        this.period = period;
        turn = 0;
    }

    public int GetDaysLeft() => period - turn;
    public bool IsLastDay() => turn >= period;
    /// <summary>Accepted and at its last day: it waits to be closed, and (for investing and order missions) holds the day turn.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool WaitsToClose => state != MissionState.WAIT && IsLastDay();
    public bool IsExpired() => turn > period;
    public int GetPeriod() => period;
    public int GetTurn() => turn;
    public MissionState GetState() => state;
    public void SetState(MissionState value) => state = value;
    public int GetAdsWatched() => adsWatched;
    public void IncreaseAdsWatched() => adsWatched++;

    /// <summary>One day passes, unless the mission is finished.</summary>
    public void MakeTurn()
    {
        if (state != MissionState.FINISHED) turn++;
    }
}

/// <summary>Inside information: adds to the effect of one upgrade kind while it runs.</summary>
public sealed partial class MissionDataInside : MissionData
{
    public UpgradeType type;
    /// <summary>Percent added to the rule; doubled from the second advert on.</summary>
    public int value;

    public MissionDataInside() { }

    public MissionDataInside(int period, UpgradeType type, int value) : base(period)
    {
        this.type = type;
        this.value = value;
    }

    /// <summary>The percentage in force: doubled once two adverts were watched.</summary>
    public int GetValue() => adsWatched < 2 ? value : 2 * value;

    public void SetDoublePeriod() => period *= 2;
}

/// <summary>An investor's money to grow. I = investing, B = moneyBefore, A = moneyAfter below.</summary>
public sealed partial class MissionDataInvesting : MissionData
{
    public double investing;
    public double moneyBefore;
    public double moneyAfter;

    public MissionDataInvesting() { }

    public MissionDataInvesting(int period, double investing) : base(period)
    {
        this.investing = investing;
        moneyBefore = 0;
        moneyAfter = 0;
    }

    public double GetInvesting() => investing;
    public double GetMoneyBefore() => moneyBefore;

    /// <summary>
    /// The capital the growth is measured from: the lent sum plus the player's own capital at the start,
    /// I + max(B, 0). A negative own capital (a debt) counts as 0, so a start near zero or below cannot
    /// turn a small gain into a huge growth factor; for B ≥ 0 this is I + B.
    /// </summary>
    public double GetMeasuredCapitalBefore() => investing + Math.Max(moneyBefore, 0);

    /// <summary>The investor's share of the capital, I / (I + max(B, 0)).</summary>
    public float GetInvestingPart() => (float)(investing / GetMeasuredCapitalBefore());

    /// <summary>The growth factor of the capital, (A + I) / (I + max(B, 0)).</summary>
    public float GetInvestingPercent() => (float)((moneyAfter + investing) / GetMeasuredCapitalBefore());

    public float GetInvestingPercentDiff() => GetInvestingPercent() * 100f - 100f;

    /// <summary>Whether the capital at the start is a positive sum the growth can be measured against (a positive lent sum).</summary>
    public bool HasMeasurableCapital() => GetMeasuredCapitalBefore() > 0;

    /// <summary>
    /// The investor's part of the gain over the measured capital (negative when the capital shrank); 0
    /// while that capital is not positive, where the share has no meaning.
    /// </summary>
    public double GetInvestingProfit() =>
        HasMeasurableCapital() ? (moneyAfter + investing - GetMeasuredCapitalBefore()) * (double)GetInvestingPart() : 0;

    /// <summary>
    /// Measures the capital: the latest measurement always, the starting one while the offer
    /// waits or when an accepted mission was never measured.
    /// </summary>
    public void RecalculateData(WalletManager wallet)
    {
        var funds = wallet.GetFundsForInvestingMission();
        moneyAfter = funds;
        if (state == MissionState.WAIT || (state == MissionState.STARTED && moneyBefore == 0))
            moneyBefore = funds;
    }
}

/// <summary>A client's order to hold: a quantity of one product at the price of the day the offer appeared.</summary>
public sealed partial class MissionDataOrder : MissionData
{
    /// <summary>Buy (true) or sell; chosen when the player accepts.</summary>
    public bool raise;
    public string productKey = "";
    public int productQuantity;
    public float productOpenCost;

    public MissionDataOrder() { }

    public MissionDataOrder(int period, string productKey, float productOpenCost, int productQuantity) : base(period)
    {
        this.productKey = productKey;
        this.productOpenCost = productOpenCost;
        this.productQuantity = productQuantity;
    }

    public void SetRaise(bool value) => raise = value;
    public bool IsRaise() => raise;
    public string GetProductKey() => productKey;
    public int GetAmount() => productQuantity;
    public float GetProductOpenCost() => productOpenCost;
}

/// <summary>An offer of coins or ingots for cash.</summary>
public sealed partial class MissionCoinForMoney : MissionData
{
    public MissionCoinForMoneyType rewardType;
    public double cost;
    public int rewardAmount;

    public MissionCoinForMoney() { }

    public MissionCoinForMoney(int period, MissionCoinForMoneyType rewardType, int rewardAmount, double cost) : base(period)
    {
        this.rewardType = rewardType;
        this.rewardAmount = rewardAmount;
        this.cost = cost;
    }

    public double GetCost() => cost;
    public int GetRewardAmount() => rewardAmount;
    public MissionCoinForMoneyType GetRewardType() => rewardType;
}
