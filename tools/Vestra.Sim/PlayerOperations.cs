using System.Linq.Expressions;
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
    public Action<OrderData>? AddOrder { get; init; }
    public Action<OrderData>? CloseOrder { get; init; }
    public Action<OptionData>? AddOption { get; init; }
    public Func<string, float>? GetOpenComissionPercent { get; init; }
    public Func<string, float>? GetDayComissionPercent { get; init; }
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

    // EvolutionManager.
    public Action<EvoType>? Upgrade { get; init; }
    public Func<int>? GetPlayerLevel { get; init; }

    /// <summary>"Manager.Operation" of every operation the model does not offer.</summary>
    public IReadOnlyList<string> Missing { get; init; } = [];

    /// <summary>The operations of <paramref name="logic"/>'s managers, as far as they exist.</summary>
    public static PlayerOperations Bind(Logic logic)
    {
        var missing = new List<string>();
        var trade = logic.tradeManager;
        var missions = logic.missionsManager;
        var evolution = logic.evolutionManager;
        return new PlayerOperations
        {
            AddOrder = Find<Action<OrderData>>(trade, "AddOrder", missing),
            CloseOrder = Find<Action<OrderData>>(trade, "CloseOrder", missing),
            AddOption = Find<Action<OptionData>>(trade, "AddOption", missing),
            GetOpenComissionPercent = Find<Func<string, float>>(trade, "GetOpenComissionPercent", missing),
            GetDayComissionPercent = Find<Func<string, float>>(trade, "GetDayComissionPercent", missing),
            GetOrderMaxSizeForProduct = Find<Func<string, int>>(trade, "GetOrderMaxSize", missing),
            GetOrderSizeUpgradeCost = Find<Func<double>>(trade, "GetOrderSizeUpgradeCost", missing),
            IncreaseOrderMaxSize = Find<Action>(trade, "IncreaseOrderMaxSize", missing),
            GetOrdersNumUpgradeCost = Find<Func<double>>(trade, "GetOrdersNumUpgradeCost", missing),
            IncreaseOrdersNum = Find<Action>(trade, "IncreaseOrdersNum", missing),

            StartMission = Find<Action<MissionData>>(missions, "StartMission", missing),
            CloseMission = Find<Action<MissionData>>(missions, "CloseMission", missing),
            GetStartRefusal = Find<Func<MissionData, string?>>(missions, "GetStartRefusal", missing),
            OnInsideAdvertWatched = Find<Action<MissionDataInside>>(missions, "OnInsideAdvertWatched", missing),
            RecalculateData = FindOpen<Action<MissionDataInvesting>>("RecalculateData", missing),

            Upgrade = Find<Action<EvoType>>(evolution, "Upgrade", missing),
            GetPlayerLevel = Find<Func<int>>(evolution, "GetPlayerLevel", missing),
            Missing = missing,
        };
    }

    /// <summary>
    /// A delegate to the public instance method <paramref name="name"/> of <paramref name="target"/>
    /// whose parameters are exactly those of <typeparamref name="T"/> and whose result fits it; null
    /// (and the name added to <paramref name="missing"/>) when there is none.
    /// </summary>
    internal static T? Find<T>(object target, string name, List<string> missing) where T : Delegate
    {
        var invoke = typeof(T).GetMethod("Invoke")!;
        var parameters = Array.ConvertAll(invoke.GetParameters(), p => p.ParameterType);
        var method = target.GetType().GetMethod(name, BindingFlags.Public | BindingFlags.Instance, parameters);
        if (method is not null && invoke.ReturnType.IsAssignableFrom(method.ReturnType)
            && Delegate.CreateDelegate(typeof(T), target, method, throwOnBindFailure: false) is T bound)
            return bound;
        if (method is not null && invoke.ReturnType == typeof(void))
            return IgnoringResult<T>(target, method);
        missing.Add(target.GetType().Name + "." + name);
        return null;
    }

    /// <summary>An action that calls a method which also returns something (Upgrade tells whether it bought).</summary>
    private static T IgnoringResult<T>(object target, MethodInfo method) where T : Delegate
    {
        var arguments = Array.ConvertAll(method.GetParameters(), p => Expression.Parameter(p.ParameterType, p.Name));
        var call = Expression.Call(Expression.Constant(target), method, arguments);
        return Expression.Lambda<T>(call, arguments).Compile();
    }

    /// <summary>
    /// A delegate to a parameterless public instance method of the record type that is the
    /// delegate's one parameter (called on the record passed in); null when there is none.
    /// </summary>
    private static T? FindOpen<T>(string name, List<string> missing) where T : Delegate
    {
        var invoke = typeof(T).GetMethod("Invoke")!;
        var recordType = invoke.GetParameters()[0].ParameterType;
        var method = recordType.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (method is not null && invoke.ReturnType.IsAssignableFrom(method.ReturnType)
            && Delegate.CreateDelegate(typeof(T), null, method, throwOnBindFailure: false) is T bound)
            return bound;
        missing.Add(recordType.Name + "." + name);
        return null;
    }
}
