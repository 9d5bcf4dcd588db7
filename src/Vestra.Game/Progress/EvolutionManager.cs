namespace Vestra.Game.Progress;

/// <summary>
/// Experience, levels and the upgrade levels.
/// MINIMAL BODY: upgrade values are 0 and awards book nothing yet, except that
/// <see cref="AddExp"/> raises <see cref="ChangeExpEvent"/> with the current total; the
/// experience and upgrade work fills these in.
/// </summary>
public sealed class EvolutionManager
{
    private readonly SaveData _data;

    /// <summary>Raised with the new total experience.</summary>
    public event Action<long>? ChangeExpEvent;
    public event Action? NewLevelEvent;
    /// <summary>Raised with the upgraded kind.</summary>
    public event Action<EvoType>? UpgradeEvent;

    public EvolutionManager(SaveData data) => _data = data;

    /// <summary>Books one award. Minimal: books nothing, refreshes the views.</summary>
    public void AddExp(EXP type, string? value) => ChangeExpEvent?.Invoke(_data.exp);

    /// <summary>The current value of an upgrade kind. Minimal: 0.</summary>
    public float GetValue(EvoType type) => 0f;

    internal void RaiseNewLevelEvent() => NewLevelEvent?.Invoke();
    internal void RaiseUpgradeEvent(EvoType type) => UpgradeEvent?.Invoke(type);
}
