using Vestra.Game.Legacy;

namespace Vestra.Game.Progress;

// The previous version's missions. Their day counters become `turn`, their states go through
// MissionsManager.GetMissionStateByOldSaveStringName; only inside information kept a count of
// adverts watched that means the same today.

public sealed partial class MissionDataInvesting
{

    public MissionDataInvesting(MissionInvesting old)
    {
        state = MissionsManager.GetMissionStateByOldSaveStringName(old.state);
        period = old.period;
        turn = old.day;
        adsWatched = 0;
        investing = old.investing;
        moneyBefore = old.moneyBefore;
        moneyAfter = old.moneyAfter;
    }
}

public sealed partial class MissionDataInside
{
    /// <summary>A legacy upgrade number that names no kind lands on the same kind as an unknown name.</summary>
    public MissionDataInside(MissionInside old)
    {
        state = MissionsManager.GetMissionStateByOldSaveStringName(old.state);
        period = old.period;
        turn = old.day;
        adsWatched = old.adsWatched;
        type = UpgradeManager.GetUpgradeTypeByOldSaveStringName(Enum.IsDefined(old.type) ? old.type.ToString() : "");
        value = old.value;
    }
}

public sealed partial class MissionDataOrder
{

    public MissionDataOrder(MissionOrder old)
    {
        state = MissionsManager.GetMissionStateByOldSaveStringName(old.state);
        period = old.period;
        turn = old.day;
        adsWatched = 0;
        raise = old.raise;
        productKey = old.productKey ?? "";
        productQuantity = old.productQuantity;
        productOpenCost = LegacyNumbers.ToPrice(old.productOpenCost);
    }
}

public sealed partial class MissionCoinForMoney
{
    /// <summary>Anything the previous version offered other than coins was gold bars: ingots now.</summary>
    public MissionCoinForMoney(MissionCoinsForMoney old)
    {
        state = MissionsManager.GetMissionStateByOldSaveStringName(old.state);
        period = old.period;
        turn = old.daysFromStart;
        adsWatched = 0;
        rewardType = old.offerType == MissionCoinsForMoney.Type.COINS
            ? MissionCoinForMoneyType.Coins
            : MissionCoinForMoneyType.Ingots;
        rewardAmount = old.offerAmt;
        cost = old.cost;
    }
}
