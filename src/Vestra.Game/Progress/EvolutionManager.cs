namespace Vestra.Game.Progress;

/// <summary>
/// Experience, levels and the upgrade levels.
/// The upgrade levels and their values are read from the state; buying upgrades and booking
/// experience are MINIMAL BODIES (AddExp books nothing and only raises <see cref="ChangeExpEvent"/>
/// with the current total); the experience and upgrade work fills these in.
/// </summary>
public sealed partial class EvolutionManager
{
    private readonly SaveData _data;
    private readonly Dictionary<EvoType, EvolutionData> _items = new();

    /// <summary>Value of one level of each kind, in the order of <see cref="EvoType"/>.</summary>
    private static readonly float[] STEPS =
    {
        0.05f, -0.15f, -0.1f, -0.1f, -0.15f, -0.1f, 0.1f, -0.1f, -0.1f, -0.15f, 0.15f, 0.1f, -0.1f, -0.15f, 0.15f, 0.15f, 0.15f,
    };

    /// <summary>Raised with the new total experience.</summary>
    public event Action<long>? ChangeExpEvent;
    public event Action? NewLevelEvent;
    /// <summary>Raised with the upgraded kind.</summary>
    public event Action<EvoType>? UpgradeEvent;

    public EvolutionManager(SaveData data)
    {
        _data = data;
        foreach (var item in data.evolutions) _items[item.type] = item;
    }

    /// <summary>Books one award. Minimal: books nothing, refreshes the views.</summary>
    public void AddExp(EXP type, string? value) => ChangeExpEvent?.Invoke(_data.exp);

    /// <summary>The level bought of a kind, 0 to 5 (0 without a record).</summary>
    public int GetLevel(EvoType type) => _items.TryGetValue(type, out var item) ? item.GetValue() : 0;

    /// <summary>The value of a kind at a level: level times the kind's step, in single precision.</summary>
    public float GetValue(EvoType type, int level)
    {
        var index = (int)type;
        return index < 0 || index >= STEPS.Length ? 0f : level * STEPS[index];
    }

    /// <summary>The current value of a kind.</summary>
    public float GetValue(EvoType type) => GetValue(type, GetLevel(type));

    internal void RaiseNewLevelEvent() => NewLevelEvent?.Invoke();
    internal void RaiseUpgradeEvent(EvoType type) => UpgradeEvent?.Invoke(type);
}
