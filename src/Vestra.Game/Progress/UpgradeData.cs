/*
 * Caps an upgrade's level when it is read or raised, not when it is constructed or assigned.
 */
namespace Vestra.Game.Progress;

/// <summary>The level (0 to 5) bought of one upgrade kind.</summary>
public sealed class UpgradeData
{
    public const int MAX_LEVEL = 5;

    public int value;
    public UpgradeType type;

    public UpgradeData() { }

    public UpgradeData(int value, UpgradeType type)
    {
        this.value = value;
        this.type = type;
    }

    /// <summary>
    /// A stored 7 reads as 5, while the field keeps 7.
    /// </summary>
    public int GetValue() => Math.Min(value, MAX_LEVEL);
    public void AddValue() => value = Math.Min(value + 1, MAX_LEVEL);
}
