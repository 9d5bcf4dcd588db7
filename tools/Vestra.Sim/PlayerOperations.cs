using System.Reflection;

namespace Vestra.Sim;

/// <summary>
/// The manager operations a player's choices call (the ones the popups call): opening and closing
/// orders, placing options, buying capacity and upgrades, accepting and closing missions.
/// <para>
/// They are bound by name and signature when a game starts, so that the simulator builds and runs
/// against a model in which some of them are not there yet; an operation that is missing is null
/// here and listed in <see cref="Missing"/>, and the trader simply does not use it.
/// </para>
/// </summary>
public sealed class PlayerOperations
{
    // TradeManager: orders, options, capacity.
    public readonly Action<OrderData>? AddOrder;
    public readonly Action<OrderData>? CloseOrder;
    public readonly Action<OptionData>? AddOption;
    public readonly Func<string, float>? GetOpenComissionPercent;
    public readonly Func<string, float>? GetDayComissionPercent;
    /// <summary>The largest quantity of a product the player can order now.</summary>
    public readonly Func<string, int>? GetOrderMaxSizeForProduct;
    public readonly Func<OrderData, double>? GetOrderProfit;
    public readonly Func<double>? GetOrderSizeUpgradeCost;
    public readonly Action? IncreaseOrderMaxSize;
    public readonly Func<double>? GetOrdersNumUpgradeCost;
    public readonly Action? IncreaseOrdersNum;

    // MissionsManager.
    public readonly Action<MissionData>? StartMission;
    public readonly Action<MissionData>? CloseMission;
    public readonly Func<MissionData?>? GetFirstBlockedMission;
    public readonly Func<bool>? HasInvesting;

    // EvolutionManager.
    public readonly Action<EvoType>? Upgrade;
    public readonly Func<int>? GetPlayerLevel;

    /// <summary>"Manager.Operation" of every operation the model does not offer.</summary>
    public IReadOnlyList<string> Missing => _missing;

    private readonly List<string> _missing = new();

    public PlayerOperations(Logic logic)
    {
        var trade = logic.tradeManager;
        AddOrder = Bind<Action<OrderData>>(trade, "AddOrder");
        CloseOrder = Bind<Action<OrderData>>(trade, "CloseOrder");
        AddOption = Bind<Action<OptionData>>(trade, "AddOption");
        GetOpenComissionPercent = Bind<Func<string, float>>(trade, "GetOpenComissionPercent");
        GetDayComissionPercent = Bind<Func<string, float>>(trade, "GetDayComissionPercent");
        GetOrderMaxSizeForProduct = Bind<Func<string, int>>(trade, "GetOrderMaxSize");
        GetOrderProfit = Bind<Func<OrderData, double>>(trade, "GetOrderProfit");
        GetOrderSizeUpgradeCost = Bind<Func<double>>(trade, "GetOrderSizeUpgradeCost");
        IncreaseOrderMaxSize = Bind<Action>(trade, "IncreaseOrderMaxSize");
        GetOrdersNumUpgradeCost = Bind<Func<double>>(trade, "GetOrdersNumUpgradeCost");
        IncreaseOrdersNum = Bind<Action>(trade, "IncreaseOrdersNum");

        var missions = logic.missionsManager;
        StartMission = Bind<Action<MissionData>>(missions, "StartMission");
        CloseMission = Bind<Action<MissionData>>(missions, "CloseMission");
        GetFirstBlockedMission = Bind<Func<MissionData?>>(missions, "GetFirstBlockedMission");
        HasInvesting = Bind<Func<bool>>(missions, "HasInvesting");

        var evolution = logic.evolutionManager;
        Upgrade = Bind<Action<EvoType>>(evolution, "Upgrade");
        GetPlayerLevel = Bind<Func<int>>(evolution, "GetPlayerLevel");
    }

    /// <summary>
    /// A delegate to the public instance method <paramref name="name"/> of <paramref name="target"/>
    /// whose parameters are exactly those of <typeparamref name="T"/> and whose result fits it.
    /// </summary>
    private T? Bind<T>(object target, string name) where T : Delegate
    {
        var invoke = typeof(T).GetMethod("Invoke")!;
        var parameters = Array.ConvertAll(invoke.GetParameters(), p => p.ParameterType);
        var method = target.GetType().GetMethod(name, BindingFlags.Public | BindingFlags.Instance, parameters);
        if (method is not null && invoke.ReturnType.IsAssignableFrom(method.ReturnType)
            && Delegate.CreateDelegate(typeof(T), target, method, throwOnBindFailure: false) is T bound)
            return bound;
        _missing.Add(target.GetType().Name + "." + name);
        return null;
    }
}
