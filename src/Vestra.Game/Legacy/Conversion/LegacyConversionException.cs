namespace Vestra.Game.Legacy;

/// <summary>
/// A previous version's save cannot be converted at all. Values the current game cannot run on
/// (a price of more than <see cref="LegacyNumbers.MAX_PRICE"/>, a trend outside -1 to 1) no longer
/// stop the conversion: the reconciliation repairs or leaves out the record that holds them.
/// </summary>
public sealed class LegacyConversionException : Exception
{
    public LegacyConversionException(string message) : base(message) { }
}

/// <summary>Number conversions from the previous version's decimals.</summary>
internal static class LegacyNumbers
{
    /// <summary>
    /// The largest unit price taken over: far above any price the price model reaches from the
    /// balance, far below the prices whose rounding to three decimals (a thousandfold in single
    /// precision) or a day's rise would overflow to infinity.
    /// </summary>
    public const float MAX_PRICE = 1e12f;

    /// <summary>
    /// A unit price as the nearest single-precision value. One beyond <see cref="MAX_PRICE"/> comes
    /// over as it is; the reconciliation after the conversion leaves out the record that holds it
    /// (a product starts fresh), rather than the whole save.
    /// </summary>
    public static float ToPrice(double value) => (float)value;
}
