namespace Vestra.Sim;

/// <summary>
/// The mission and upgrade moves every trading player makes the same way, as the missions screen,
/// their popups and the upgrades screen allow them: each checks what the popup checks before it
/// calls the manager.
/// </summary>
internal static class MissionMoves
{
    /// <summary>Closes the missions that keep the turn button blocked; stops when the manager keeps one.</summary>
    public static void CloseBlockingMissions(TradingGame game, PlayerOperations ops)
    {
        if (ops.CloseMission is null) return;
        var guard = 0;
        while (game.GetTurnBlocker() is { reason: TurnBlockReason.MissionToClose, mission: { } mission } && guard++ < 32)
        {
            if (mission is MissionDataInvesting investing) ops.RecalculateData?.Invoke(investing);
            ops.CloseMission(mission);
            if (game.missionsManager.IsListed(mission)) return; // the manager kept it: nothing more a player can do
        }
    }

    public static bool HasStartedInvesting(TradingGame game) =>
        game.data.missionsInvesting.Exists(m => m.state == MissionState.STARTED);

    /// <summary>
    /// Accepts the waiting investing offer: it costs nothing, the lent money is available for trading, and a
    /// mission that fails pays nothing and takes nothing. The popup measures the capital when shown and after the start.
    /// </summary>
    public static void StartInvesting(TradingGame game, PlayerOperations ops)
    {
        if (ops.StartMission is null) return;
        foreach (var mission in game.data.missionsInvesting.ToArray())
        {
            if (mission.state != MissionState.WAIT || mission.turn > mission.period || HasStartedInvesting(game)) continue;
            ops.RecalculateData?.Invoke(mission);
            ops.StartMission(mission);
            ops.RecalculateData?.Invoke(mission);
        }
    }

    /// <summary>Inside information starts with a rewarded advert, which also pays cash.</summary>
    public static void WatchInsideAdverts(TradingGame game, PlayerOperations ops)
    {
        if (ops.StartMission is null) return;
        foreach (var mission in game.data.missionsInside.ToArray())
        {
            if (mission.state != MissionState.WAIT || mission.turn > mission.period) continue;
            if (ops.OnInsideAdvertWatched is not null)
            {
                ops.OnInsideAdvertWatched(mission);
                continue;
            }
            mission.adsWatched++;
            game.walletManager.AddMoney(InsideAdvertReward(game.data.day), true);
            ops.StartMission(mission);
        }
    }

    private static double InsideAdvertReward(int day) => day < 1000 ? 250 : day < 2000 ? 500 : 1000;

    /// <summary>Buys the coins-for-money offers that <paramref name="pays"/> accepts and the popup does not refuse.</summary>
    public static void BuyCoinOffers(TradingGame game, PlayerOperations ops, Func<MissionCoinForMoney, bool> pays)
    {
        if (ops.StartMission is null || ops.CloseMission is null) return;
        foreach (var offer in game.data.missionsCoinForMoney.ToArray())
        {
            if (offer.state != MissionState.WAIT || offer.turn > offer.period) continue;
            if (!pays(offer) || IsRefused(ops, offer)) continue;
            ops.StartMission(offer);
            ops.CloseMission(offer);
        }
    }

    /// <summary>The mission popup's own check, where the model offers one.</summary>
    public static bool IsRefused(PlayerOperations ops, MissionData mission) => ops.GetStartRefusal?.Invoke(mission) is not null;

    /// <summary>Upgrades that help a trader, the cheapest level first, while the coins last.</summary>
    private static readonly UpgradeType[] UPGRADES =
    {
        UpgradeType.ORDER_PROFIT_SUCCESS_PLUS, UpgradeType.ORDER_PROFIT_FAIL_MINUS, UpgradeType.ORDER_OPEN_COMMISSION_MINUS,
        UpgradeType.ORDER_PER_DAY_COMMISSION_MINUS, UpgradeType.STOCK_PAY_PER_DAY_MINUS, UpgradeType.EXP_PLUS,
        UpgradeType.ORDER_SIZE_COST_MINUS, UpgradeType.ORDER_NUMBER_COST_MINUS, UpgradeType.NEWS_STRENGTH_PLUS,
        UpgradeType.NEWS_AMOUNT_PLUS, UpgradeType.MISSION_BONUS_PLUS, UpgradeType.CREDIT_MAX_PLUS,
        UpgradeType.MISSION_INVESTING_DURATION_PLUS, UpgradeType.NEWS_DURATION_MINUS,
    };

    /// <summary>Buys upgrades, the cheapest level of <paramref name="upgrades"/> (by default every helpful kind) first, while the coins last.</summary>
    public static void BuyUpgrades(TradingGame game, PlayerOperations ops, IReadOnlyList<UpgradeType>? upgrades = null)
    {
        if (ops.Upgrade is null) return;
        upgrades ??= UPGRADES;
        var evolution = game.upgradeManager;
        var guard = 0;
        while (guard++ < 100)
        {
            UpgradeType? cheapest = null;
            foreach (var type in upgrades)
            {
                var level = evolution.GetLevel(type);
                if (level < 5 && (cheapest is null || level < evolution.GetLevel(cheapest.Value))) cheapest = type;
            }
            if (cheapest is null) return;
            var before = evolution.GetLevel(cheapest.Value);
            if (game.walletManager.GetCoins() < before + 1) return;
            ops.Upgrade(cheapest.Value);
            if (evolution.GetLevel(cheapest.Value) == before) return; // the manager refused: try again tomorrow
        }
    }
}
