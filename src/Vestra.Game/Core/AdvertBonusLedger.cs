namespace Vestra.Game.Core;

/// <summary>
/// The results that rewarded adverts may still add to: closed orders, settled options and graded
/// missions the model itself booked, each with the adverts already paid for it. An advert pays only
/// for a result listed here, only as the next one in order (1, then 2) and never beyond
/// <see cref="MaxAds"/>, so a repeated or invented call pays nothing. It holds the most recent
/// <see cref="Capacity"/> results: no more than that many result popups are ever open together.
/// </summary>
internal sealed class AdvertBonusLedger<T> where T : class
{
    public const int MaxAds = 2;
    public const int Capacity = 32;

    private readonly List<(T Result, int Paid, double Value)> _entries = new();

    /// <summary>A result the adverts may add to, none paid yet, with the sum they multiply (where the result is a sum).</summary>
    public void Register(T result, double value = 0)
    {
        Forget(result);
        if (_entries.Count >= Capacity) _entries.RemoveAt(0);
        _entries.Add((result, 0, value));
    }

    /// <summary>
    /// Whether the <paramref name="adsWatched"/>-th advert may pay for <paramref name="result"/>
    /// now, with the sum it was registered with; when it may, it counts as paid (the last one lets the
    /// result go).
    /// </summary>
    public bool TryPay(T result, int adsWatched, out double value)
    {
        value = 0;
        var i = _entries.FindIndex(e => ReferenceEquals(e.Result, result));
        if (i < 0 || adsWatched != _entries[i].Paid + 1 || adsWatched > MaxAds) return false;
        value = _entries[i].Value;
        if (adsWatched == MaxAds) _entries.RemoveAt(i);
        else _entries[i] = (result, adsWatched, value);
        return true;
    }

    public bool TryPay(T result, int adsWatched) => TryPay(result, adsWatched, out _);

    private void Forget(T result) => _entries.RemoveAll(e => ReferenceEquals(e.Result, result));
}
