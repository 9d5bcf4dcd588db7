namespace Vestra.Game.Progress;

/// <summary>
/// Missions: offers, their daily step and results.
/// MINIMAL BODY: no missions appear and none blocks the turn yet; the missions work fills these in.
/// </summary>
public sealed partial class MissionsManager
{
    private readonly List<MissionDataInvesting> _investing;
    private readonly List<MissionDataInside> _inside;
    private readonly List<MissionDataOrder> _order;
    private readonly List<MissionCoinForMoney> _coinForMoney;

    public event Action<MissionData>? AddMissionEvent;
    public event Action<MissionData>? UpdateMissionEvent;
    public event Action<MissionData>? RemoveMissionEvent;
    /// <summary>Raised with whether the day turn may be made.</summary>
    public event Action<bool>? BlockerEvent;

    public MissionsManager(List<MissionDataInvesting> investing, List<MissionDataInside> inside,
        List<MissionDataOrder> order, List<MissionCoinForMoney> coinForMoney)
    {
        _investing = investing;
        _inside = inside;
        _order = order;
        _coinForMoney = coinForMoney;
    }

    /// <summary>The daily step; new missions only when <paramref name="spawnNew"/>. Minimal: announces the blocker state.</summary>
    public void MakeTurn(bool spawnNew) => BlockerEvent?.Invoke(CanMakeTurn());

    /// <summary>Re-announces all missions, then the blocker state.</summary>
    public void ForceUpdate()
    {
        foreach (var m in _order) AddMissionEvent?.Invoke(m);
        foreach (var m in _inside) AddMissionEvent?.Invoke(m);
        foreach (var m in _investing) AddMissionEvent?.Invoke(m);
        foreach (var m in _coinForMoney) AddMissionEvent?.Invoke(m);
        BlockerEvent?.Invoke(CanMakeTurn());
    }

    /// <summary>False while an accepted order or investing mission has reached its last day. Minimal: true.</summary>
    public bool CanMakeTurn() => true;

    /// <summary>Sum entrusted by running investing missions. Minimal: 0.</summary>
    public double GetTakenInvesting() => 0;

    /// <summary>Investors' share of the gains of running investing missions. Minimal: 0.</summary>
    public double GetTotalInvestingProfit() => 0;

    /// <summary>Running inside-information bonus for a rule. Minimal: 0.</summary>
    public float GetInsideValue(EvoType type) => 0f;

    internal void RaiseUpdateMissionEvent(MissionData m) => UpdateMissionEvent?.Invoke(m);
    internal void RaiseRemoveMissionEvent(MissionData m) => RemoveMissionEvent?.Invoke(m);
}
