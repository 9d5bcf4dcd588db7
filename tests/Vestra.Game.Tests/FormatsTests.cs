/*
 * Pins the exact texts in which money, counts and percentages are shown, and the way best results
 * are kept. FormatsTests compares the static Formats methods with literal strings, mostly at
 * thresholds and rounding edges. BestRecordsTests works on the records of a TestGame and on the
 * Prefs beneath them: SaveMax raises a value, saving or resetting the game writes it out, and a
 * new BestRecords over the same Prefs shows what was really stored.
 */
using Vestra.Game.Core;

namespace Vestra.Game.Tests;

public class FormatsTests
{
    /// <summary>
    /// A suffix starts past its threshold and not on it: 10000 keeps its digits, 25000 becomes
    /// $25K, and 1000000 is still $1000K. Above $1000T the exponent form takes over, where rounding
    /// can carry into the next power: 9.996e16 shows as 1e17.
    /// </summary>
    [Theory]
    [InlineData(2000, "$2000")]
    [InlineData(10000, "$10000")]
    [InlineData(25000, "$25K")]
    [InlineData(1000000, "$1000K")]
    [InlineData(1500000, "$1.5M")]
    [InlineData(1000000000, "$1000M")]
    [InlineData(-2500000000, "-$2.5B")]
    [InlineData(1e12, "$1000B")]
    [InlineData(219e12, "$219T")]
    [InlineData(1e15, "$1000T")]
    [InlineData(1.37e16, "$1.37e16")]
    [InlineData(1.37e25, "$1.37e25")]
    [InlineData(-9.996e16, "-$1e17")]
    [InlineData(double.MaxValue, "$1.8e308")]
    [InlineData(12.345, "$12.35")]
    [InlineData(0, "$0")]
    [InlineData(-0.001, "$0")] // an unchanged price's float noise: never "-$0"
    [InlineData(-0.004, "$0")]
    [InlineData(-0.006, "-$0.01")]
    public void FormatMoney_writes_suffixes_past_strict_thresholds(double money, string text) =>
        Assert.Equal(text, Formats.FormatMoney(money));

    /// <summary>
    /// The plus needs both showSign and an amount that is still above zero after rounding, so 0.001
    /// gives plain $0. A minus is shown with either setting.
    /// </summary>
    [Theory]
    [InlineData(0, true, "$0")]
    [InlineData(0, false, "$0")]
    [InlineData(150, true, "+$150")]
    [InlineData(150, false, "$150")]
    [InlineData(-150, false, "-$150")]
    [InlineData(-150, true, "-$150")]
    [InlineData(-0.001, true, "$0")]
    [InlineData(0.001, true, "$0")]
    public void FormatMoney_with_sign(double money, bool showSign, string text) =>
        Assert.Equal(text, Formats.FormatMoney(money, showSign));

    /// <summary>
    /// Counts switch to K right after 1000, much earlier than money does. Values past the T range,
    /// such as long.MaxValue, end in the exponent form.
    /// </summary>
    [Theory]
    [InlineData(1000, "1000")]
    [InlineData(1500, "1.5K")]
    [InlineData(-1500, "-1.5K")]
    [InlineData(2500000, "2.5M")]
    [InlineData(3000000001, "3B")]
    [InlineData(4_500_000_000_000, "4.5T")]
    [InlineData(long.MaxValue, "9.22e18")]
    [InlineData(-long.MaxValue, "-9.22e18")]
    [InlineData(0, "0")]
    public void FormatLongInt_uses_a_thousand_as_first_threshold(long value, string text) =>
        Assert.Equal(text, Formats.FormatLongInt(value));

    /// <summary>
    /// Columns are the signed, the unsigned and the big text. The unsigned one drops the plus but
    /// keeps a minus, and zero is 0% in one and 0.00% in the other. The big text has no decimals,
    /// so -0.4 becomes 0% without a sign.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%", "0.00%", "0%")]
    [InlineData(12.5f, "+12.50%", "12.50%", "+12%")]
    [InlineData(12.4f, "+12.40%", "12.40%", "+12%")]
    [InlineData(-3f, "-3.00%", "-3.00%", "-3%")]
    [InlineData(-0.001f, "0%", "0.00%", "0%")] // never "-0.00%" for an unchanged price
    [InlineData(-0.4f, "-0.40%", "-0.40%", "0%")]
    public void Percent_texts(float value, string signed, string noSign, string big)
    {
        Assert.Equal(signed, Formats.ToPercentString(value));
        Assert.Equal(noSign, Formats.ToPercentNoSignString(value));
        Assert.Equal(big, Formats.ToBigPercentString(value));
    }

    /// <summary>
    /// Despite the name this rounds to the nearest thousandth: 1.0006 goes up to 1.001, and -2.0006
    /// goes away from zero to -2.001.
    /// </summary>
    [Theory]
    [InlineData(1.0004f, 1.0f)]
    [InlineData(1.0006f, 1.001f)]
    [InlineData(95.2380952f, 95.238f)]
    [InlineData(-2.0006f, -2.001f)]
    public void FloatTruncate_rounds_to_three_decimals(float value, float expected) =>
        Assert.Equal(expected, Formats.FloatTruncate(value));

    [Theory]
    [InlineData(2.5f, 0.002f)]
    [InlineData(3.5f, 0.004f)]
    public void FloatTruncate_sends_ties_to_the_even_thousandth(float thousandfold, float expected)
    {
        float value = thousandfold / 1000f;
        Assert.Equal(thousandfold, value * 1000f); // the premise: an exact tie
        // 2.5 thousandths go down to 2 and 3.5 go up to 4, since both ties move to the even
        // neighbour.
        Assert.Equal(expected, Formats.FloatTruncate(value));
    }
}

public class BestRecordsTests
{
    [Fact]
    public void Best_values_round_trip_and_only_rise()
    {
        var game = new TestGame();
        var records = game.Game.bestRecords;
        var key = BestRecords.bestProfitKey;
        // A key that was never stored reads as 0.
        Assert.Equal(0, records.Get(key));
        // In doubles 0.1 + 0.2 is slightly more than 0.3. Reading it back equal shows that no
        // digits are lost, and the 0.3 offered next is lower and must not replace it.
        records.SaveMax(key, 0.1 + 0.2);
        Assert.Equal(0.1 + 0.2, records.Get(key));
        records.SaveMax(key, 0.3);
        Assert.Equal(0.1 + 0.2, records.Get(key));

        game.Prefs.SetString(key, "sentinel");
        records.SaveMax(key, -1);
        Assert.Equal("sentinel", game.Prefs.GetString(key)); // unreadable counts as 0: -1 is not higher
        records.SaveMax(key, 5);
        Assert.Equal(5, records.Get(key));
    }

    [Fact]
    public void An_equal_value_writes_nothing()
    {
        var game = new TestGame();
        var records = game.Game.bestRecords;
        // G17 would write this number as 4, so a rewrite of the equal value would show in the
        // text.
        game.Prefs.SetString(BestRecords.bestEarnedKey, "4.0");
        records.SaveMax(BestRecords.bestEarnedKey, 4);
        Assert.Equal("4.0", game.Prefs.GetString(BestRecords.bestEarnedKey));
    }

    [Fact]
    public void A_days_new_best_is_written_with_the_game_and_reads_back_the_same()
    {
        var game = new TestGame();
        var records = game.Game.bestRecords;
        var key = BestRecords.bestEarnedKey;
        var best = 1234.5678901234567;
        records.SaveMax(key, best);
        Assert.Equal(best, records.Get(key));
        Assert.False(game.Prefs.HasKey(key)); // written with the game, not on every rise

        Assert.True(game.Game.SaveGame());
        // Seventeen significant digits bring a double back exactly, and the invariant culture
        // keeps the decimal point whatever the machine's language.
        Assert.Equal(best.ToString("G17", System.Globalization.CultureInfo.InvariantCulture), game.Prefs.GetString(key));
        // The new object knows nothing of the SaveMax call above, so this value can only come from
        // Prefs.
        Assert.Equal(best, new BestRecords(game.Prefs).Get(key));

        records.SaveMax(key, best + 1);
        game.Game.ResetGame(); // a reset saves, and keeps the records
        Assert.Equal(best + 1, new BestRecords(game.Prefs).Get(key));
    }
}
