using System.Text.Json.Serialization;

namespace Vestra.Game.Progress;

public enum MissionState
{
    WAIT = 0,
    STARTED = 1,
    FINISHED = 2,
}

public enum MissionCoinForMoneyType
{
    Coins = 0,
    Ingots = 1,
}

/// <summary>Fields every mission has; they come first in each mission record's document.</summary>
public abstract class MissionData
{
    [JsonPropertyOrder(-1)] public MissionState state;
    [JsonPropertyOrder(-1)] public int period;
    [JsonPropertyOrder(-1)] public int turn;
    [JsonPropertyOrder(-1)] public int adsWatched;
}

/// <summary>Inside information: adds to the effect of one upgrade kind while it runs.</summary>
public sealed partial class MissionDataInside : MissionData
{
    public EvoType type;
    public int value;
}

/// <summary>An investor's money to grow.</summary>
public sealed partial class MissionDataInvesting : MissionData
{
    public double investing;
    public double moneyBefore;
    public double moneyAfter;
}

/// <summary>A client's order to hold.</summary>
public sealed partial class MissionDataOrder : MissionData
{
    public bool raise;
    public string productKey = "";
    public int productQuantity;
    public float productOpenCost;
}

/// <summary>An offer of coins or ingots for cash.</summary>
public sealed partial class MissionCoinForMoney : MissionData
{
    public MissionCoinForMoneyType rewardType;
    public double cost;
    public int rewardAmount;
}
