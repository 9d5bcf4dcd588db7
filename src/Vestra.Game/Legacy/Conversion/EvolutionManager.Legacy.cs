namespace Vestra.Game.Progress;

public sealed partial class EvolutionManager
{
    private static readonly Dictionary<string, EvoType> EvoTypesByName =
        Enum.GetValues<EvoType>().ToDictionary(t => t.ToString(), StringComparer.Ordinal);

    /// <summary>
    /// The upgrade kind a previous version's save names: the kind of exactly that name (case and
    /// all); any other text, numbers included, is <see cref="EvoType.STOCK_UNLOCK_COST_MINUS"/>.
    /// </summary>
    public static EvoType GetEvoTypeByOldSaveStringName(string evoName) =>
        EvoTypesByName.TryGetValue(evoName, out var type) ? type : EvoType.STOCK_UNLOCK_COST_MINUS;
}
