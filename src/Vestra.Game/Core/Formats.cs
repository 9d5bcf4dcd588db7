using System.Globalization;

namespace Vestra.Game.Core;

/// <summary>Money, count and percentage texts shared by every screen, and price rounding.</summary>
public static class Formats
{
    public static readonly CultureInfo culture = CultureInfo.GetCultureInfo("en-US");
    public static readonly double kilo = 1000;
    public static readonly double million = 1000000;
    public static readonly double billion = 1000000000;
    public static readonly double trillion = 1000000000000;
    /// <summary>Above a thousand trillions the texts switch to a power of ten ("1.37e16"), which stays short however long a game runs.</summary>
    public static readonly double exponentFrom = 1000 * trillion;

    public static string FormatMoney(double money)
    {
        var body = MoneyBody(money);
        // A sum that shows as $0 has no sign: never "-$0".
        return money >= 0 || ShowsAsZero(money) ? body : "-" + body;
    }

    public static string FormatMoney(double money, bool showSign)
    {
        if (ShowsAsZero(money)) return MoneyBody(0);
        if (money > 0) return showSign ? "+" + MoneyBody(money) : MoneyBody(money);
        return "-" + MoneyBody(money);
    }

    /// <summary>Whether a sum is written as $0 (under half a cent, or not a number).</summary>
    private static bool ShowsAsZero(double money) => !(Math.Abs(money) >= 0.005);

    /// <summary>Whether a percentage is written as 0 at <paramref name="decimals"/> decimals.</summary>
    private static bool PercentShowsAsZero(float value, int decimals) => !(Math.Abs(value) >= 0.5 * Math.Pow(10, -decimals));

    private static string MoneyBody(double money)
    {
        var a = Math.Abs(money);
        var symbol = culture.NumberFormat.CurrencySymbol;
        if (a > billion) return symbol + Large(a);
        if (a > million) return symbol + (a / million).ToString("0.##", culture) + "M";
        if (a > kilo * 10) return symbol + (a / kilo).ToString("0.##", culture) + "K";
        return symbol + a.ToString("0.##", culture);
    }

    public static string FormatLongInt(long value)
    {
        var a = Math.Abs((double)value);
        string text;
        if (a > billion) text = Large(a);
        else if (a > million) text = (a / million).ToString("0.##", culture) + "M";
        else if (a > kilo) text = (a / kilo).ToString("0.##", culture) + "K";
        else text = a.ToString("0", culture);
        return value < 0 ? "-" + text : text;
    }

    /// <summary>
    /// A value above a billion: with the suffix B, then T (the thresholds strict, as for K and M: exactly a
    /// trillion is "1000B"), above a thousand trillions as a mantissa of at most two decimals and a power of ten.
    /// </summary>
    private static string Large(double a)
    {
        if (a > exponentFrom) return Exponent(a);
        if (a > trillion) return (a / trillion).ToString("0.##", culture) + "T";
        return (a / billion).ToString("0.##", culture) + "B";
    }

    private static string Exponent(double a)
    {
        if (!double.IsFinite(a)) return a.ToString(culture);
        var exponent = (int)Math.Floor(Math.Log10(a));
        var mantissa = Math.Round(a / Math.Pow(10, exponent), 2);
        // 9.996e16 rounds up to a mantissa of 10: written 1e17.
        if (mantissa >= 10)
        {
            mantissa /= 10;
            exponent++;
        }
        return mantissa.ToString("0.##", culture) + "e" + exponent.ToString(culture);
    }

    /// <summary>Rounds to three decimals, ties to the even thousandth, in single precision.</summary>
    public static float FloatTruncate(float value)
    {
        float x = value * 1000f;
        float rounded = MathF.Round(x, MidpointRounding.ToEven);
        return rounded / 1000f;
    }

    /// <summary>A change in percent with its sign; one that rounds to nothing is "0%" (never "-0.00%").</summary>
    public static string ToPercentString(float value)
    {
        if (PercentShowsAsZero(value, 2)) return "0%";
        return (value > 0 ? "+" : "") + value.ToString("0.00", culture) + "%";
    }

    public static string ToPercentNoSignString(float value) =>
        (PercentShowsAsZero(value, 2) ? 0f : value).ToString("0.00", culture) + "%";

    public static string ToBigPercentString(float value)
    {
        if (PercentShowsAsZero(value, 0)) return "0%";
        return (value > 0 ? "+" : "") + value.ToString("F0", culture) + "%";
    }
}
