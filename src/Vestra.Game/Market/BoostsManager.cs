namespace Vestra.Game.Market;

/// <summary>
/// Production boosts bought with ingots.
/// MINIMAL BODY: boosts do not age or act yet; the boosts work fills these in.
/// </summary>
public sealed class BoostsManager
{
    private readonly List<BoostProductionData> _boosts;

    /// <summary>Raised with (country key, product key) when a boost was bought.</summary>
    public event Action<string, string>? UpdateBoostEvent;

    public BoostsManager(List<BoostProductionData> boosts) => _boosts = boosts;

    public List<BoostProductionData> GetBoosts() => _boosts;

    /// <summary>Ages the boosts (day turn). Minimal: nothing yet.</summary>
    public void MakeTurn() { }

    /// <summary>The boost level of a country for a product. Minimal: 0.</summary>
    public float GetCountryBoost(string countryKey, string productKey) => 0f;

    internal void RaiseUpdateBoostEvent(string countryKey, string productKey) => UpdateBoostEvent?.Invoke(countryKey, productKey);
}
