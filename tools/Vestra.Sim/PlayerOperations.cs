namespace Vestra.Sim;

/// <summary>
/// The manager operations a player's choices call (the ones the popups call): opening and closing
/// orders, placing options, buying capacity and upgrades, accepting and closing missions.
/// <para>
/// <see cref="Bind"/> gives every operation of a game; a test's stand-in desk may set only some of
/// them, and the trader does not use an operation that is null.
/// </para>
/// </summary>
public sealed class PlayerOperations
{
    // TradeManager: orders, options, capacity.
    public Action<OrderData>? AddOrder { get; init; }
    public Action<OrderData>? CloseOrder { get; init; }
    public Action<OptionData>? AddOption { get; init; }
    public Func<string, float>? GetOpenCommissionPercent { get; init; }
    public Func<string, float>? GetDayCommissionPercent { get; init; }
    /// <summary>The largest quantity of a product the player can order now.</summary>
    public Func<string, int>? GetOrderMaxSizeForProduct { get; init; }
    public Func<double>? GetOrderSizeUpgradeCost { get; init; }
    public Action? IncreaseOrderMaxSize { get; init; }
    public Func<double>? GetOrdersNumUpgradeCost { get; init; }
    public Action? IncreaseOrdersNum { get; init; }

    // MissionsManager.
    public Action<MissionData>? StartMission { get; init; }
    public Action<MissionData>? CloseMission { get; init; }
    /// <summary>Why a waiting mission cannot be accepted now (the popup's message key), or null.</summary>
    public Func<MissionData, string?>? GetStartRefusal { get; init; }
    /// <summary>One completed advert of an inside-information mission: the reward is paid and the mission starts.</summary>
    public Action<MissionDataInside>? OnInsideAdvertWatched { get; init; }
    /// <summary>MissionDataInvesting.RecalculateData: measures the capital, as the mission's popup does when shown.</summary>
    public Action<MissionDataInvesting>? RecalculateData { get; init; }

    // UpgradeManager.
    public Action<UpgradeType>? Upgrade { get; init; }
    public Func<int>? GetPlayerLevel { get; init; }

    /// <summary>The operations left out of this set (a stand-in desk may offer only some); the trader skips them.</summary>
    public IReadOnlyList<string> Missing
    {
        get
        {
            var missing = new List<string>();
            void Check(Delegate? operation, string name) { if (operation is null) missing.Add(name); }
            Check(AddOrder, "TradeManager.AddOrder");
            Check(CloseOrder, "TradeManager.CloseOrder");
            Check(AddOption, "TradeManager.AddOption");
            Check(GetOpenCommissionPercent, "TradeManager.GetOpenComissionPercent");
            Check(GetDayCommissionPercent, "TradeManager.GetDayComissionPercent");
            Check(GetOrderMaxSizeForProduct, "TradeManager.GetOrderMaxSize");
            Check(GetOrderSizeUpgradeCost, "TradeManager.GetOrderSizeUpgradeCost");
            Check(IncreaseOrderMaxSize, "TradeManager.IncreaseOrderMaxSize");
            Check(GetOrdersNumUpgradeCost, "TradeManager.GetOrdersNumUpgradeCost");
            Check(IncreaseOrdersNum, "TradeManager.IncreaseOrdersNum");
            Check(StartMission, "MissionsManager.StartMission");
            Check(CloseMission, "MissionsManager.CloseMission");
            Check(GetStartRefusal, "MissionsManager.GetStartRefusal");
            Check(OnInsideAdvertWatched, "MissionsManager.OnInsideAdvertWatched");
            Check(RecalculateData, "MissionDataInvesting.RecalculateData");
            Check(Upgrade, "EvolutionManager.Upgrade");
            Check(GetPlayerLevel, "EvolutionManager.GetPlayerLevel");
            return missing;
        }
    }

    /// <summary>Every operation of <paramref name="logic"/>'s managers.</summary>
    public static PlayerOperations Bind(TradingGame game)
    {
        var trade = game.tradeManager;
        var missions = game.missionsManager;
        var evolution = game.upgradeManager;
        return new PlayerOperations
        {
            AddOrder = order => trade.AddOrder(order),
            CloseOrder = trade.CloseOrder,
            AddOption = option => trade.AddOption(option),
            GetOpenCommissionPercent = trade.GetOpenCommissionPercent,
            GetDayCommissionPercent = trade.GetDayCommissionPercent,
            GetOrderMaxSizeForProduct = trade.GetOrderMaxSize,
            GetOrderSizeUpgradeCost = trade.GetOrderSizeUpgradeCost,
            IncreaseOrderMaxSize = () => trade.IncreaseOrderMaxSize(),
            GetOrdersNumUpgradeCost = trade.GetOrdersNumUpgradeCost,
            IncreaseOrdersNum = () => trade.IncreaseOrdersNum(),

            StartMission = missions.StartMission,
            CloseMission = missions.CloseMission,
            GetStartRefusal = missions.GetStartRefusal,
            OnInsideAdvertWatched = missions.OnInsideAdvertWatched,
            RecalculateData = mission => mission.RecalculateData(game.walletManager),

            Upgrade = type => evolution.Upgrade(type),
            GetPlayerLevel = evolution.GetPlayerLevel,
        };
    }
}
