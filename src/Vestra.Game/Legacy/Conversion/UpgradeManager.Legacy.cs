namespace Vestra.Game.Progress;

public sealed partial class UpgradeManager
{
    private static readonly Dictionary<string, UpgradeType> UpgradeTypesByName =
        Enum.GetValues<UpgradeType>().ToDictionary(t => t.ToString(), StringComparer.Ordinal);

    /// <summary>
    /// The upgrade kind a previous version's save names: the kind of exactly that name (case and
    /// all); any other text, numbers included, is <see cref="UpgradeType.STOCK_UNLOCK_COST_MINUS"/>.
    /// </summary>
    public static UpgradeType GetUpgradeTypeByOldSaveStringName(string evoName) =>
        UpgradeTypesByName.TryGetValue(evoName, out var type) ? type : UpgradeType.STOCK_UNLOCK_COST_MINUS;
}
