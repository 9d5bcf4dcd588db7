namespace LegacySave;

/// <summary>
/// A previous version's save holds a value the current game cannot hold (a price beyond single
/// precision, for one). The conversion stops before it has written anything outside the new state.
/// </summary>
public sealed class LegacyConversionException : Exception
{
    public LegacyConversionException(string message) : base(message) { }
}

/// <summary>Number conversions from the previous version's decimals.</summary>
internal static class LegacyNumbers
{
    /// <summary>
    /// The nearest single-precision value. A value too large for one would become infinite, and
    /// infinite prices break the price model and the save document, so it stops the conversion.
    /// </summary>
    public static float ToFloat(double value, string what)
    {
        var narrowed = (float)value;
        if (!float.IsFinite(narrowed))
            throw new LegacyConversionException($"The legacy {what} {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is too large for the current game.");
        return narrowed;
    }
}
