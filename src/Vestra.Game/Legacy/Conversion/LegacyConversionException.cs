namespace Vestra.Game.Legacy;

/// <summary>
/// A previous version's save holds a value the current game cannot run on (a price of more than
/// <see cref="LegacyNumbers.MAX_PRICE"/>, a trend outside -1 to 1). The conversion stops before it has written anything outside the new state.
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

    /// <summary>A unit price as the nearest single-precision value; beyond <see cref="MAX_PRICE"/> it stops the conversion.</summary>
    public static float ToPrice(double value, string what)
    {
        var narrowed = (float)value;
        if (!(Math.Abs(narrowed) <= MAX_PRICE))
            throw new LegacyConversionException($"The legacy {what} {Show(value)} is too large for the current game.");
        return narrowed;
    }

    /// <summary>
    /// A product's trend, which the price model keeps between -1 and 1 and turns into a daily
    /// factor; one outside that range would compound prices to infinity, so it stops the conversion.
    /// </summary>
    public static float CheckTrend(float trend, string productKey)
    {
        if (!(Math.Abs(trend) <= 1f))
            throw new LegacyConversionException($"The legacy trend of \"{productKey}\" {Show(trend)} is outside -1 to 1.");
        return trend;
    }

    private static string Show(double value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
